/*
 * Holds the preferences in a dictionary that is loaded once by the constructor and written out in
 * full after each change. Getters answer from memory alone, and a lock on _gate guards the
 * dictionary and the saves.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarnwick.Engine.Storage;

/// <summary>
/// Texts, integers and floats by key, kept in one JSON file. Every write replaces the file atomically
/// (temp file, then rename), so a crash leaves either the old or the new content. A file that cannot be
/// read is moved aside and the store starts empty with one warning.
/// </summary>
public sealed class PreferenceStore
{
    readonly string _path;
    readonly Dictionary<string, JsonNode> _values = new(StringComparer.Ordinal);
    readonly object _gate = new();

    public PreferenceStore(string path)
    {
        _path = Path.GetFullPath(path);
        Load();
    }

    public string FilePath => _path;

    void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            // Valid JSON that is not an object is treated like a damaged file, by way of the same
            // catch.
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                       ?? throw new JsonException("the file does not hold a JSON object");
            foreach (var (key, value) in root)
                if (value is JsonValue v && IsStoredKind(v)) _values[key] = v.DeepClone();
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException or UnauthorizedAccessException)
        {
            // Loading may have failed halfway, so values already read are dropped too.
            _values.Clear();
            string aside = _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(_path, aside, overwrite: true); } catch (IOException) { }
            Log.Warning($"Preferences file '{_path}' could not be read ({e.Message}); moved to '{aside}', starting empty");
        }
    }

    /// <summary>
    /// Booleans, nulls, arrays and objects are not loaded, so they vanish from the file at the next
    /// save.
    /// </summary>
    static bool IsStoredKind(JsonValue v) =>
        v.GetValueKind() is JsonValueKind.String or JsonValueKind.Number;

    public bool HasKey(string key) { lock (_gate) return _values.ContainsKey(key); }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : defaultValue;
    }

    /// <summary>
    /// The default is returned for a missing key, for text, and for a number that is not a whole
    /// int, such as 2.5.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.GetValueKind() == JsonValueKind.Number && ((JsonValue)v).TryGetValue(out int i) ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v.GetValueKind() == JsonValueKind.Number && ((JsonValue)v).TryGetValue(out double d) ? (float)d : defaultValue;
    }

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? ""));
    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    /// <summary>
    /// A double holds any float exactly, so the cast back in GetFloat loses nothing.
    /// </summary>
    public void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));

    void Set(string key, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Saving inside the lock keeps the file writes in the same order as the changes.
            _values[key] = value;
            Save();
        }
    }

    public void DeleteKey(string key)
    {
        // Removing an unknown key leaves the file untouched.
        lock (_gate) if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            Save();
        }
    }

    /// <summary>Writes are already on disk when a setter returns; kept for callers that ask explicitly.</summary>
    public void Flush() { }

    /// <summary>
    /// Callers must hold _gate, since this walks the dictionary.
    /// </summary>
    void Save()
    {
        var obj = new JsonObject();
        // A JsonNode can have only one parent; without the clone the stored value would belong to
        // this object and the next save would throw.
        foreach (var (k, v) in _values) obj[k] = v.DeepClone();
        AtomicFile.WriteAllText(_path, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
