using System.Text.Json;
using System.Text.Json.Nodes;
using Tarnwick.Engine;

namespace Tarnwick.Platform.Settings;

/// <summary>
/// Values of this installation that do not belong in code: server addresses, keys and secrets, simulated
/// screen insets. Read once from a JSON file (the app's --settings, else the development file in the
/// content folder). Secrets here are never logged.
/// </summary>
public sealed class InstallationSettings
{
    public const string DevelopmentFile = "Resources/settings/dev-settings.json";

    /// <summary>Each host runs with its own settings: a test's overrides never reach the app beside it.</summary>
    static readonly PerHost<InstallationSettings?> InUse = new();

    readonly JsonObject _data;

    InstallationSettings(JsonObject data, string? source)
    {
        _data = data;
        Source = source;
    }

    /// <summary>The settings in use; empty settings until <see cref="Load"/> or <see cref="Use"/> is called.</summary>
    public static InstallationSettings Current => InUse.Value ??= new InstallationSettings(new JsonObject(), null);

    public string? Source { get; }

    /// <summary>Reads a settings file and makes it current. A missing or broken file is an error the caller reports.</summary>
    public static InstallationSettings Load(string path) => Use(Read(path));

    /// <summary>
    /// Reads a settings file without putting it in use: for reading on another thread, whose choice of
    /// settings would stay with that thread.
    /// </summary>
    public static InstallationSettings Read(string path)
    {
        var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
                   as JsonObject ?? throw new FormatException($"settings file '{path}' does not hold a JSON object");
        return new InstallationSettings(node, Path.GetFullPath(path));
    }

    public static InstallationSettings FromJson(string json) =>
        new(JsonNode.Parse(json) as JsonObject ?? throw new FormatException("settings text is not a JSON object"), null);

    public static InstallationSettings Use(InstallationSettings settings) => InUse.Value = settings;

    /// <summary>The development settings of a content folder, when the file is there.</summary>
    public static string DevelopmentPath(string contentFolder) => Path.Combine(contentFolder, DevelopmentFile);

    public string GetString(string key, string defaultValue = "") =>
        _data[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : defaultValue;

    public bool GetBool(string key, bool defaultValue = false) =>
        _data[key] is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? v.GetValue<bool>() : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _data[key] is JsonValue v && v.TryGetValue(out int i) ? i : defaultValue;

    public JsonNode? GetNode(string key) => _data[key]?.DeepClone();

    /// <summary>Sets a value in memory (tests and command-line overrides such as --cdn).</summary>
    public void Set(string key, JsonNode? value) => _data[key] = value;

    /// <summary>Root URL of the CDN that serves the packages ("…/" is appended by the callers).</summary>
    public string CdnRoot => GetString("cdnRoot", "http://127.0.0.1:8600");

    /// <summary>Simulated screen insets (left, top, right, bottom) in pixels.</summary>
    public (int Left, int Top, int Right, int Bottom) SafeAreaInsets
    {
        get
        {
            if (_data["safeAreaInsets"] is JsonArray { Count: 4 } a)
                return (a[0]!.GetValue<int>(), a[1]!.GetValue<int>(), a[2]!.GetValue<int>(), a[3]!.GetValue<int>());
            return (0, 0, 0, 0);
        }
    }

    public override string ToString() => $"installation settings from {Source ?? "memory"}";
}
