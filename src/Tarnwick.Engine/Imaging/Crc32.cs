/*
 * Hashes bytes with a 256-entry lookup table built once at type initialisation; PngDecoder
 * compares the result with the checksum stored in each chunk.
 */
namespace Tarnwick.Engine.Imaging;

/// <summary>The CRC-32 of PNG chunks (polynomial 0xEDB88320).</summary>
static class Crc32
{
    static readonly uint[] Table = Build();

    static uint[] Build()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Both spans are hashed as one run, so a chunk's type and data need not be joined.
    /// </summary>
    public static uint Compute(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b = default)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte x in a) c = Table[(c ^ x) & 0xFF] ^ (c >> 8);
        foreach (byte x in b) c = Table[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
