using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarnwick.Engine.IO;
using Tarnwick.Engine.Templates;

namespace Tarnwick.Engine;

/// <summary>
/// Built-in resources shipped in content/Resources: templates ("PatchWindow/PatchWindow" is
/// Resources/PatchWindow/PatchWindow.json) and typed settings assets, loaded by name.
/// </summary>
public static class Resources
{
    /// <summary>What one host has loaded: a host never sees another's copy (nor its changes to one).</summary>
    sealed class Loaded
    {
        public readonly ConcurrentDictionary<string, object> Entries = new(StringComparer.Ordinal);
    }

    /// <summary>The current host's resources; with no host running nothing is kept.</summary>
    static ConcurrentDictionary<string, object> Cache => EngineHost.Current?.Owned<Loaded>().Entries ?? new(StringComparer.Ordinal);

    public static string RootFolder => Path.Combine(AppInfo.ContentPath, "Resources");

    static string FileFor(string name)
    {
        if (!SafePath.IsSafeRelativeName(name)) throw new ArgumentException($"'{name}' is not a valid resource name");
        return SafePath.Resolve(name + ".json", RootFolder);
    }

    public static bool Exists(string name) =>
        SafePath.IsSafeRelativeName(name) && File.Exists(FileFor(name));

    /// <summary>The template of that name, or null (with an error logged) when it is missing or broken.</summary>
    public static Template? LoadTemplate(string name)
    {
        string key = RootFolder + "|T|" + name;
        if (Cache.TryGetValue(key, out var cached)) return (Template)cached;
        try
        {
            string file = FileFor(name);
            if (!File.Exists(file)) return null;
            var t = Template.Parse(File.ReadAllText(file), name);
            Cache[key] = t;
            return t;
        }
        catch (Exception e) when (e is FormatException or IOException or ArgumentException or UnauthorizedAccessException)
        {
            Log.Error($"Resource template '{name}' could not be loaded", e);
            return null;
        }
    }

    /// <summary>The settings asset of that name as T, or null when missing or broken (logged).</summary>
    public static T? LoadSettings<T>(string name) where T : SettingsAsset, new()
    {
        string key = RootFolder + "|S|" + typeof(T).FullName + "|" + name;
        if (Cache.TryGetValue(key, out var cached)) return (T)cached;
        try
        {
            string file = FileFor(name);
            if (!File.Exists(file)) return null;
            var asset = ReadSettings<T>(File.ReadAllText(file), name, EngineHost.Current);
            Cache[key] = asset;
            return asset;
        }
        catch (Exception e) when (e is FormatException or IOException or ArgumentException or JsonException or UnauthorizedAccessException)
        {
            Log.Error($"Resource settings '{name}' could not be loaded", e);
            return null;
        }
    }

    /// <summary>Reads a settings asset from its JSON text; asset fields load through <paramref name="host"/>'s loader.</summary>
    public static T ReadSettings<T>(string json, string name, EngineHost? host = null) where T : SettingsAsset, new()
    {
        var node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
                   as JsonObject ?? throw new FormatException($"settings '{name}' is not a JSON object");
        var asset = new T { Name = Path.GetFileName(name), AssetLocation = name };
        new ValueReader((_, _) => null, host: host).Fill(asset, node, record: true, key => Log.Warning($"{typeof(T).Name} '{name}' has no field '{key}'"));
        return asset;
    }

    /// <summary>Forgets the resources the current host has loaded (a content reload).</summary>
    public static void ClearCache() => Cache.Clear();
}
