using System.IO.Compression;

namespace Tarnwick.Platform.Assets.Packing;

/// <summary>
/// Writes a bundle zip reproducibly: entries in ordinal order, a fixed time stamp, and no compression for
/// formats that are compressed already, so the same content always gives the same bytes and hash.
/// </summary>
public static class BundleWriter
{
    static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);
    static readonly HashSet<string> Stored = new(StringComparer.OrdinalIgnoreCase) { ".png", ".ogg", ".jpg", ".jpeg", ".gif" };

    public static byte[] Write(IEnumerable<KeyValuePair<string, byte[]>> entries)
    {
        var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                var level = Stored.Contains(Path.GetExtension(name)) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
                var entry = zip.CreateEntry(name, level);
                entry.LastWriteTime = FixedTime;
                using var s = entry.Open();
                s.Write(data);
            }
        }
        return output.ToArray();
    }
}
