using Tarnwick.Engine.Assets;
using Tarnwick.Engine.IO;

/// <summary>
/// A script dictionary read straight from a scripts folder (the local-scripts run of the editor, and the
/// desktop run before the patch flow has cached the package's scripts): every "*.lua" file under the root,
/// keyed by its path below the root with "/" separators and without the extension ("Main/main").
/// </summary>
public static class LuaScriptFiles
{
    public static Dictionary<string, TextAsset> Load(string root)
    {
        var scripts = new Dictionary<string, TextAsset>(StringComparer.Ordinal);
        if (!Directory.Exists(root)) return scripts;
        string full = Path.GetFullPath(root);
        foreach (var file in Directory.EnumerateFiles(full, "*.lua", SearchOption.AllDirectories))
        {
            // A link may point anywhere: only files that really lie under the root are read.
            if (!SafePath.IsInside(file, full) || new FileInfo(file).LinkTarget != null) continue;
            string relative = Path.GetRelativePath(full, file).Replace(Path.DirectorySeparatorChar, '/');
            string key = relative[..^".lua".Length];
            scripts[key] = new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file)) { AssetLocation = "Assets/LuaScripts/" + key };
        }
        return scripts;
    }
}
