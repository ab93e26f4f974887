/*
 * Writes 8-bit RGBA pixels as a PNG built in memory: signature, header, a single IDAT chunk with
 * the whole compressed image, and the end chunk. Rows are expected without padding, and WriteChunk
 * frames each part.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tarnwick.Engine.Imaging;

/// <summary>Writes RGBA images as PNG, byte for byte the same for the same pixels (atlas pages must build reproducibly).</summary>
public static class PngEncoder
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size");
        var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;
        header[9] = 6;
        WriteChunk(output, "IHDR"u8, header);

        var raw = new MemoryStream();
        // Has to be disposed before raw is read, because that writes the last compressed bytes;
        // leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = width * 4;
            var row = new byte[stride + 1];
            // Zeros stand in for the row above the first one, as the Up filter requires.
            var previous = new byte[stride];
            for (int y = 0; y < height; y++)
            {
                // Filter "Up": generated art has large flat areas, which it turns into runs of zeros.
                var line = rgba.Slice(y * stride, stride);
                row[0] = 2;
                // The difference wraps modulo 256: 5 - 10 is stored as 251, and a decoder adding
                // 10 gets 5 again.
                for (int i = 0; i < stride; i++) row[i + 1] = (byte)(line[i] - previous[i]);
                z.Write(row);
                line.CopyTo(previous);
            }
        }
        WriteChunk(output, "IDAT"u8, raw.ToArray());
        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    /// <summary>
    /// The length counts only the data, while the checksum covers type and data.
    /// </summary>
    static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        s.Write(type);
        s.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Compute(type, data));
        s.Write(word);
    }
}
