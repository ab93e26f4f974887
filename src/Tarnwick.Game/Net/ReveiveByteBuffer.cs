using System.Globalization;
using Tarnwick.Engine;

namespace NetClient;

/// <summary>
/// Reassembles game-server frames ([body length][message id][body], big-endian) from received chunks
/// into one fixed buffer and reports each complete frame, in wire order, inside <see cref="OnRead"/>.
/// Not thread-safe: the owner serialises every call.
/// </summary>
public sealed class ReveiveByteBuffer
{
    const int HeaderSize = 8;

    readonly byte[] buffer;
    readonly Action<int, byte[]> receiveCallback;
    // 0 while the length field is unread, else body length + 4 (message id and body).
    int msgLen;
    int curBufferLen;

    public ReveiveByteBuffer(int size, Action<int, byte[]> receiveCallback)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        ArgumentNullException.ThrowIfNull(receiveCallback);
        Size = size;
        buffer = new byte[size];
        this.receiveCallback = receiveCallback;
    }

    public int Size { get; set; }

    /// <summary>Bytes held that do not form a whole frame yet.</summary>
    public int HeldBytes => curBufferLen;

    /// <summary>
    /// Takes the first <paramref name="len"/> bytes of one received chunk. False when the chunk is refused
    /// or a length field is rejected; everything held is dropped then.
    /// </summary>
    public bool OnRead(byte[] bytes, int len)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentOutOfRangeException.ThrowIfNegative(len);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(len, bytes.Length);
        // long: a held frame near the limit plus a large chunk must not wrap around.
        long total = (long)curBufferLen + len;
        if (total > buffer.Length)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "当前消息超过最大消息限制! {0} , {1}", total, buffer.Length));
            Drop();
            return false;
        }
        Buffer.BlockCopy(bytes, 0, buffer, curBufferLen, len);
        curBufferLen += len;

        while (true)
        {
            if (msgLen == 0 && curBufferLen >= 4)
            {
                int bodyLen = ReadInt(buffer, 0);
                if (bodyLen < 0 || bodyLen > int.MaxValue - 4)
                {
                    Log.Error("当前读取的消息长度为0");
                    Drop();
                    return false;
                }
                msgLen = bodyLen + 4;
            }
            if (msgLen == 0) return true;
            long rest = (long)curBufferLen - msgLen - 4;
            if (rest < 0) return true;
            MessageParsing((int)rest);
            if (rest == 0) return true;
        }
    }

    /// <summary>The big-endian, two's complement 32-bit integer at <paramref name="startIndex"/>.</summary>
    public static int ReadInt(byte[] bytes, int startIndex) =>
        (bytes[startIndex] << 24) | (bytes[startIndex + 1] << 16) | (bytes[startIndex + 2] << 8) | bytes[startIndex + 3];

    /// <summary>Forgets a partial frame; a new connection must not start behind the last one's leftovers.</summary>
    public void Clear() => Drop();

    // Cuts out the complete frame at the start of the buffer. The bytes behind it move to the front
    // before the callback runs, so a throwing callback leaves the held bytes in order.
    void MessageParsing(int rest)
    {
        int n = msgLen - 4;
        msgLen = 0;
        int msgId = ReadInt(buffer, 4);
        byte[] body = n == 0 ? [] : new byte[n];
        Buffer.BlockCopy(buffer, HeaderSize, body, 0, n);
        if (rest > 0) Buffer.BlockCopy(buffer, n + HeaderSize, buffer, 0, rest);
        curBufferLen = rest;
        receiveCallback(msgId, body);
    }

    void Drop()
    {
        curBufferLen = 0;
        msgLen = 0;
    }
}
