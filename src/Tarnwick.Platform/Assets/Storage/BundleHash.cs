using System.Buffers;
using System.Security.Cryptography;

namespace Tarnwick.Platform.Assets.Storage;

/// <summary>
/// Checks bundle bytes against the size and SHA-256 their manifest gives, without holding a file in
/// memory: a stream is hashed through one pooled buffer as it is read.
/// </summary>
static class BundleHash
{
    // Small enough to stay in the core's cache between the read that fills it and the hash that reads it.
    const int ChunkSize = 256 * 1024;

    /// <summary>True when the stream's bytes from its current position are exactly the bundle's.</summary>
    public static bool Matches(Stream stream, BundleRecord bundle)
    {
        if (stream is MemoryStream memory && memory.TryGetBuffer(out var held))
            return Matches(held.AsSpan((int)memory.Position), bundle);
        if (stream.CanSeek && stream.Length - stream.Position != bundle.Size) return false;
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            long total = 0;
            int n;
            while ((n = stream.Read(buffer, 0, ChunkSize)) > 0)
            {
                total += n;
                // A file that grew past its size cannot match: stop reading it.
                if (total > bundle.Size) return false;
                hash.AppendData(buffer, 0, n);
            }
            return total == bundle.Size && DigestIs(hash, bundle.Sha256);
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    public static bool Matches(ReadOnlySpan<byte> data, BundleRecord bundle)
    {
        if (data.Length != bundle.Size) return false;
        Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(data, digest);
        return DigestIs(digest, bundle.Sha256);
    }

    /// <summary>True when the hash's digest (which resets it) is the lower-case hex <paramref name="expected"/>.</summary>
    public static bool DigestIs(IncrementalHash hash, string expected)
    {
        Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
        return hash.GetHashAndReset(digest) == digest.Length && DigestIs(digest, expected);
    }

    static bool DigestIs(ReadOnlySpan<byte> digest, string expected)
    {
        Span<char> hex = stackalloc char[SHA256.HashSizeInBytes * 2];
        return Convert.TryToHexStringLower(digest, hex, out int written) && hex[..written].SequenceEqual(expected);
    }
}
