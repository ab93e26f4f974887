/*
 * Writes to a temporary file beside the target, flushes it to disk, then renames it over the
 * target.
 */
using System.Text;

namespace Tarnwick.Engine.Storage;

/// <summary>Writes a whole file so that readers see either the old or the new content, never a half.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The same directory keeps the rename on one volume, and the GUID keeps concurrent writers
        // apart.
        string temp = full + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            // A failed delete is swallowed so that the first exception reaches the caller.
            try { File.Delete(temp); } catch (IOException) { }
            throw;
        }
    }
}
