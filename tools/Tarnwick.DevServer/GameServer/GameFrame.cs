using System.Buffers.Binary;

namespace Tarnwick.DevServer.GameServer;

/// <summary>The game's wire frame as the server sees it: [body length][message id][body], big-endian.</summary>
public static class GameFrame
{
    public const int HeaderSize = 8;

    public static byte[] Encode(int msgId, ReadOnlySpan<byte> body)
    {
        var frame = new byte[HeaderSize + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, body.Length);
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(4), msgId);
        body.CopyTo(frame.AsSpan(HeaderSize));
        return frame;
    }

    /// <summary>Splits one received message into whole frames; false when it is not made of whole, valid frames.</summary>
    public static bool TryDecodeAll(ReadOnlySpan<byte> message, List<(int MsgId, byte[] Body)> frames)
    {
        while (message.Length > 0)
        {
            if (message.Length < HeaderSize) return false;
            int length = BinaryPrimitives.ReadInt32BigEndian(message);
            if (length < 0 || length > message.Length - HeaderSize) return false;
            frames.Add((BinaryPrimitives.ReadInt32BigEndian(message[4..]), message.Slice(HeaderSize, length).ToArray()));
            message = message[(HeaderSize + length)..];
        }
        return true;
    }
}
