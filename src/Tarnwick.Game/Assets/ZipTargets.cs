using System.IO.Compression;
using Tarnwick.Engine.IO;

/// <summary>
/// Where the entries of an archive land inside a target folder. Every entry is checked before anything is
/// written: an archive with one entry that would land outside the folder (a rooted name or a ".." part) is
/// refused as a whole, so a hostile archive writes nothing at all.
/// </summary>
static class ZipTargets
{
    /// <summary>The full target of each entry, in archive order; entries with an empty name get none.</summary>
    public static List<(ZipArchiveEntry Entry, string? Target)> Plan(ZipArchive archive, string folder)
    {
        string root = Path.GetFullPath(folder);
        var plan = new List<(ZipArchiveEntry, string?)>(archive.Entries.Count);
        foreach (var entry in archive.Entries)
        {
            string name = entry.FullName;
            if (name.Length == 0) { plan.Add((entry, null)); continue; }
            string relative = name.Replace('\\', '/');
            string target = Path.GetFullPath(Path.Combine(root, relative));
            if (Path.IsPathRooted(relative) || relative.Contains(':') || !SafePath.IsInside(target, root))
                throw new InvalidDataException($"archive entry '{name}' would be written outside '{root}'; the archive is refused");
            plan.Add((entry, target));
        }
        return plan;
    }

    public static bool IsFolder(ZipArchiveEntry entry) => entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\');

    /// <summary>Writes an entry's bytes to its target (replacing a file there), in pieces of the given size.</summary>
    public static void Extract(ZipArchiveEntry entry, string target, int bufferSize)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        using var from = entry.Open();
        using var to = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None);
        from.CopyTo(to, bufferSize);
    }
}
