using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarnwick.Engine.Templates;

/// <summary>
/// A loaded scene template: a tree of objects, each with its components and their field values by name.
/// <code>
/// { "name": "PatchWindow", "active": true, "layer": 5,
///   "components": [ { "type": "RectTransform", "sizeDelta": [0, 0] }, { "type": "PatchWindow" } ],
///   "children": [ { "name": "UIWindow", "components": [ ... ], "children": [ ... ] } ] }
/// </code>
/// Field values: numbers, texts, enums (number or name), vectors as arrays, colours as arrays or "#RRGGBBAA",
/// lists, value records as objects, {"ref": "Child/Path#Type"} for an object or component of the same
/// template (an empty path is the root), {"asset": "location"} for an asset.
/// </summary>
public sealed class Template : IAssetLocated
{
    public Template(JsonObject root, string? location = null)
    {
        Root = root;
        AssetLocation = location;
    }

    public JsonObject Root { get; }
    public string Name => Root["name"]?.GetValue<string>() ?? "";
    public string? AssetLocation { get; }

    public static Template Parse(string json, string? location = null)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException($"template '{location}' is not valid JSON: {e.Message}", e); }
        return new Template(node as JsonObject ?? throw new FormatException($"template '{location}' is not a JSON object"), location);
    }

    public static Template Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Creates a live copy under the parent (keeping the template's local coordinates).</summary>
    public SceneObject Instantiate(Transform? parent = null) => TemplateInstantiator.Instantiate(TemplateInstantiator.HostFor(parent), Root, parent, null);

    public string ToJson() => Root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    /// <summary>Captures a live tree as a template.</summary>
    public static Template FromLive(SceneObject root) => new(TemplateCapture.Capture(root, null));

    public void Save(string path) => Storage.AtomicFile.WriteAllText(path, ToJson());
}
