using System.Globalization;

namespace Tarnwick.DevServer.Cdn;

/// <summary>A single "bytes=a-b", "bytes=a-" or "bytes=-n" range resolved against a file length.</summary>
readonly record struct ByteRange(long Start, long Length)
{
    public long End => Start + Length - 1;

    /// <summary>
    /// Null when there is no usable single range (the whole file is sent, as HTTP allows);
    /// <paramref name="unsatisfiable"/> is set when the range lies beyond the file.
    /// </summary>
    public static ByteRange? Parse(string? header, long fileLength, out bool unsatisfiable)
    {
        unsatisfiable = false;
        if (string.IsNullOrWhiteSpace(header) || !header.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase)) return null;
        string range = header[6..].Trim();
        if (range.Contains(',')) return null;
        int dash = range.IndexOf('-');
        if (dash < 0) return null;
        string a = range[..dash].Trim(), b = range[(dash + 1)..].Trim();
        const NumberStyles n = NumberStyles.None;
        var inv = CultureInfo.InvariantCulture;
        if (a.Length == 0)
        {
            if (!long.TryParse(b, n, inv, out long suffix) || suffix == 0) { unsatisfiable = b.Length > 0; return null; }
            long len = Math.Min(suffix, fileLength);
            if (len == 0) { unsatisfiable = true; return null; }
            return new ByteRange(fileLength - len, len);
        }
        if (!long.TryParse(a, n, inv, out long start)) return null;
        long end = fileLength - 1;
        if (b.Length > 0)
        {
            if (!long.TryParse(b, n, inv, out end) || end < start) return null;
            end = Math.Min(end, fileLength - 1);
        }
        if (start >= fileLength) { unsatisfiable = true; return null; }
        return new ByteRange(start, end - start + 1);
    }
}
