/*
 * Turns the bytes of a settings asset into an instance of a concrete settings class. Decode uses
 * the requested class when it can be constructed, otherwise it looks one up by the JSON's "type"
 * name. It then calls the generic Resources.ReadSettings through reflection, as the class is known
 * only at run time.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using Tarnwick.Engine;

namespace Tarnwick.Platform.Assets.Kinds;

/// <summary>
/// Settings assets: { "type": "ReportDotSettings", ...fields }. The type the caller asks for wins; a load
/// of any kind finds the class by the file's "type" name among the loaded settings classes.
/// </summary>
static class SettingsDecoder
{
    /// <summary>
    /// A null value records a name that matched no class, so that name does not cause another scan.
    /// </summary>
    static readonly ConcurrentDictionary<string, Type?> ByName = new(StringComparer.Ordinal);
    static readonly MethodInfo Read = typeof(Resources).GetMethod(nameof(Resources.ReadSettings))!;

    public static object Decode(AssetDecodeContext c)
    {
        string json = Encoding.UTF8.GetString(c.Bytes);
        var type = IsSettings(c.RequestedType) ? c.RequestedType : FindByName(json, c.Info.AssetPath);
        // Invoke wraps whatever ReadSettings throws, so the message and cause come from the inner
        // exception.
        try { return Read.MakeGenericMethod(type).Invoke(null, [json, c.Info.Location, c.Host])!; }
        catch (TargetInvocationException e) { throw new PackageException($"settings '{c.Info.AssetPath}' could not be read: {e.InnerException?.Message}", e.InnerException); }
    }

    static bool IsSettings(Type t) => typeof(SettingsAsset).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null;

    static Type FindByName(string json, string path)
    {
        string? name = null;
        // Malformed JSON, a root that is not an object and a non-string "type" all leave name
        // null.
        try { name = (JsonNode.Parse(json) as JsonObject)?["type"]?.GetValue<string>(); }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException) { }
        if (name == null) throw new PackageException($"settings '{path}' names no type");
        // Matching is by simple name without namespace, and the first usable class wins. An
        // assembly that loads only in part still offers the types that did load.
        return ByName.GetOrAdd(name, n => AppDomain.CurrentDomain.GetAssemblies()
                   .SelectMany(a => { try { return a.GetTypes(); } catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); } })
                   .FirstOrDefault(t => t.Name == n && IsSettings(t)))
               ?? throw new PackageException($"settings '{path}' is of unknown type '{name}'");
    }
}
