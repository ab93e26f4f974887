/*
 * Parses small JSON assets and reads their fields leniently. Only bytes that are not valid JSON,
 * or whose root is not an object, raise PackageException; a field that is missing or of the wrong
 * type yields the caller's fallback instead.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarnwick.Engine;

namespace Tarnwick.Platform.Assets.Kinds;

/// <summary>Reading helpers for the small JSON formats of materials, animations and sprite records.</summary>
static class KindJson
{
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 32 };

    public static JsonObject Object(byte[] bytes, string what)
    {
        try
        {
            return JsonNode.Parse(bytes, documentOptions: Options) as JsonObject ?? throw new PackageException($"{what} is not a JSON object");
        }
        catch (JsonException e) { throw new PackageException($"{what} is not valid JSON: {e.Message}", e); }
    }

    /// <summary>
    /// A number in quotes counts as the wrong type, so "2" gives the fallback, not 2.
    /// </summary>
    public static float Float(JsonNode? node, float fallback = 0f) =>
        node is JsonValue v && v.TryGetValue(out double d) ? (float)d : fallback;

    public static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    public static bool Bool(JsonNode? node, bool fallback = false) => node is JsonValue v && v.TryGetValue(out bool b) ? b : fallback;

    /// <summary>
    /// The result has exactly count elements whatever the input: [1, 2] read with count 4 and
    /// fallback 0 gives 1, 2, 0, 0, and surplus elements are ignored.
    /// </summary>
    public static float[] Floats(JsonNode? node, int count, float fallback = 0f)
    {
        var result = Enumerable.Repeat(fallback, count).ToArray();
        if (node is JsonArray a)
            for (int i = 0; i < Math.Min(count, a.Count); i++) result[i] = Float(a[i], fallback);
        return result;
    }

    public static Color Color(JsonNode? node)
    {
        // Absent components are 1, so [1, 0, 0] is opaque red and a missing colour is opaque
        // white.
        var f = Floats(node, 4, 1f);
        return new Color(f[0], f[1], f[2], f[3]);
    }

    public static string Number(float f) => f.ToString(CultureInfo.InvariantCulture);
}
