namespace Tarnwick.Engine.IO;

/// <summary>
/// The one containment check for paths that come from scripts, servers or files: a path is only
/// used when its full form lies inside one of the allowed roots.
/// </summary>
public static class SafePath
{
    /// <summary>Full path of <paramref name="path"/> (relative paths are taken under the first root), or an exception naming it.</summary>
    public static string Resolve(string path, params string[] roots)
    {
        if (roots.Length == 0) throw new ArgumentException("no allowed folder given", nameof(roots));
        if (string.IsNullOrEmpty(path)) throw new UnauthorizedAccessException("empty path refused");
        if (path.IndexOf('\0') >= 0) throw new UnauthorizedAccessException("path with a NUL character refused");
        string full = Path.IsPathRooted(path) ? Path.GetFullPath(path) : Path.GetFullPath(Path.Combine(roots[0], path));
        foreach (var root in roots)
            if (IsInside(full, root)) return full;
        throw new UnauthorizedAccessException($"path '{path}' lies outside the application's folders");
    }

    /// <summary>True when <paramref name="fullPath"/> is the root itself or lies below it.</summary>
    public static bool IsInside(string fullPath, string root)
    {
        string r = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string f = Path.GetFullPath(fullPath);
        var cmp = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (string.Equals(f, r, cmp)) return true;
        return f.StartsWith(r + Path.DirectorySeparatorChar, cmp);
    }

    /// <summary>
    /// Checks a relative name from outside (a manifest entry, a bundle name): no rooted paths, no "..",
    /// no empty segments, no backslashes or control characters.
    /// </summary>
    public static bool IsSafeRelativeName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 512) return false;
        if (name[0] == '/' || name.Contains('\\') || name.Contains(':')) return false;
        foreach (char c in name) if (char.IsControl(c)) return false;
        foreach (var seg in name.Split('/'))
            if (seg.Length == 0 || seg == "." || seg == "..") return false;
        return true;
    }
}
