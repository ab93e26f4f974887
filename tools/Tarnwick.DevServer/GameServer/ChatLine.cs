using System.Text;

namespace Tarnwick.DevServer.GameServer;

/// <summary>
/// The body of a chat message as the sample game's scripts encode it with "pb":
/// message ChatLine { string from = 1; string text = 2; }.
/// </summary>
public static class ChatLine
{
    public static byte[] Encode(string from, string text)
    {
        var output = new MemoryStream();
        WriteString(output, 1, from);
        WriteString(output, 2, text);
        return output.ToArray();
    }

    static void WriteString(MemoryStream output, int field, string value)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(value);
        WriteVarint(output, (uint)(field << 3 | 2));
        WriteVarint(output, (uint)bytes.Length);
        output.Write(bytes);
    }

    static void WriteVarint(MemoryStream output, uint value)
    {
        while (value >= 0x80)
        {
            output.WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        output.WriteByte((byte)value);
    }
}
