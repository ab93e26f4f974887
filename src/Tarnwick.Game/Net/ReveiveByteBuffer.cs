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

        if (curBufferLen == 0) return Parse(bytes, 0, len);
        if (curBufferLen >= 4 && msgLen == 0)
        {
            // Held bytes whose frames were not reported yet (a receiver threw): the chunk joins them
            // and all is parsed from the buffer.
            Buffer.BlockCopy(bytes, 0, buffer, curBufferLen, len);
            int held = curBufferLen + len;
            curBufferLen = 0;
            return Parse(buffer, 0, held);
        }

        // A frame begun in an earlier chunk: only the bytes it lacks are gathered in the buffer, and
        // the frames behind it are cut straight out of the chunk.
        int pos = 0;
        if (curBufferLen < 4)
        {
            int n = Math.Min(4 - curBufferLen, len);
            Buffer.BlockCopy(bytes, 0, buffer, curBufferLen, n);
            curBufferLen += n;
            pos = n;
            if (curBufferLen < 4) return true;
            if (!ReadLength(buffer, 0)) return false;
        }
        int need = msgLen + 4 - curBufferLen;
        int take = Math.Min(need, len - pos);
        Buffer.BlockCopy(bytes, pos, buffer, curBufferLen, take);
        curBufferLen += take;
        pos += take;
        if (take < need) return true;
        curBufferLen = 0;
        MessageParsing(buffer, 0, bytes, pos, len);
        return Parse(bytes, pos, len);
    }

    // Reports every whole frame in source[pos..end) in order and holds the unfinished tail.
    bool Parse(byte[] source, int pos, int end)
    {
        while (end - pos >= 4)
        {
            if (!ReadLength(source, pos)) return false;
            if (end - pos - 4 < msgLen) break;
            int start = pos;
            pos += msgLen + 4;
            MessageParsing(source, start, source, pos, end);
        }
        Keep(source, pos, end);
        return true;
    }

    // Reads and checks the length field at offset; false (everything dropped) for a length no frame can have.
    bool ReadLength(byte[] source, int offset)
    {
        int bodyLen = ReadInt(source, offset);
        if (bodyLen < 0 || bodyLen > int.MaxValue - 4)
        {
            Log.Error("当前读取的消息长度为0");
            Drop();
            return false;
        }
        msgLen = bodyLen + 4;
        return true;
    }

    /// <summary>The big-endian, two's complement 32-bit integer at <paramref name="startIndex"/>.</summary>
    public static int ReadInt(byte[] bytes, int startIndex) =>
        (bytes[startIndex] << 24) | (bytes[startIndex + 1] << 16) | (bytes[startIndex + 2] << 8) | bytes[startIndex + 3];

    /// <summary>Forgets a partial frame; a new connection must not start behind the last one's leftovers.</summary>
    public void Clear() => Drop();

    // Reports the complete frame at frameStart (its length already in msgLen). Should the receiver
    // throw, the bytes still unread in the chunk (restStart..restEnd) are held, in order, first.
    void MessageParsing(byte[] source, int frameStart, byte[] rest, int restStart, int restEnd)
    {
        int n = msgLen - 4;
        msgLen = 0;
        int msgId = ReadInt(source, frameStart + 4);
        byte[] body = n == 0 ? [] : new byte[n];
        Buffer.BlockCopy(source, frameStart + HeaderSize, body, 0, n);
        try
        {
            receiveCallback(msgId, body);
        }
        catch
        {
            Keep(rest, restStart, restEnd);
            msgLen = 0;   // the held bytes start with a frame whose length is still to be read
            throw;
        }
    }

    // Holds the unfinished tail of a chunk at the start of the buffer.
    void Keep(byte[] source, int from, int end)
    {
        int n = end - from;
        if (n > 0) Buffer.BlockCopy(source, from, buffer, 0, n);
        curBufferLen = n;
        if (n < 4) msgLen = 0;
    }

    void Drop()
    {
        curBufferLen = 0;
        msgLen = 0;
    }
}
