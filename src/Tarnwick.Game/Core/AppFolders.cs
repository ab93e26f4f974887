using Tarnwick.Engine;
using Tarnwick.Engine.IO;

/// <summary>
/// The folders the application's own file helpers may touch: its data folder, its content folder and the
/// read-only folder beside the executable. A path from a script outside them is refused.
/// </summary>
internal static class AppFolders
{
    public static string[] Roots => [AppInfo.PersistentDataPath, AppInfo.ContentPath, AppInfo.StreamingAssetsPath];

    public static string Resolve(string path) => SafePath.Resolve(path, Roots);

    /// <summary>A well-formed file URI for a local path, keeping a trailing slash.</summary>
    public static string ToFileUri(string path)
    {
        bool slash = path.EndsWith('/') || path.EndsWith('\\');
        string uri = new Uri(Path.GetFullPath(path)).AbsoluteUri;
        return slash && !uri.EndsWith('/') ? uri + "/" : uri;
    }
}
