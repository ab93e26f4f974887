using System.Text.Json.Nodes;

namespace Tarnwick.Engine.Templates;

/// <summary>
/// Builds live objects from template JSON. The tree is built while held inactive, every field is set
/// (references resolved against the new tree), then the root takes its own active flag: creation steps
/// run once, with their data in place, and only for objects that end up active.
/// </summary>
internal static class TemplateInstantiator
{

    /// <summary>The host a copy is built in: its parent's, or for a new root the host of the code asking.</summary>
    public static EngineHost HostFor(Transform? parent) => parent?.SceneObject.Host ?? EngineHost.RequireCurrent();

    public static SceneObject Instantiate(EngineHost host, JsonObject rootNode, Transform? parent, IReadOnlyList<object?>? externals)
    {
        var root = Build(host, rootNode, parent, externals, out bool rootActive);
        if (rootActive) root.SetActive(true);
        return root;
    }

    /// <summary>Builds and fills the tree but leaves its root inactive; the caller activates it.</summary>
    public static SceneObject Build(EngineHost host, JsonObject rootNode, Transform? parent, IReadOnlyList<object?>? externals, out bool rootActive)
    {
        var built = new List<(SceneObject Obj, JsonObject Node)>();
        var root = Build(host, rootNode, built);
        rootActive = rootNode["active"]?.GetValue<bool>() ?? true;
        if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);

        var reader = new ValueReader((path, type) => ResolveReference(root, path, type), externals, root.Name, root.Host);
        foreach (var (obj, node) in built) FillComponents(obj, node, reader);
        return root;
    }

    static SceneObject Build(EngineHost host, JsonObject node, List<(SceneObject, JsonObject)> built, Transform? parent = null)
    {
        var components = node["components"] as JsonArray;
        Type transformType = typeof(Transform);
        if (components is { Count: > 0 } && components[0]?["type"]?.GetValue<string>() is { } first
            && ComponentTypes.Resolve(first) is { } t && typeof(Transform).IsAssignableFrom(t))
            transformType = t;

        var obj = new SceneObject(host, node["name"]?.GetValue<string>() ?? "Object", transformType);
        // The root is held inactive until its data is in place; children keep their own flags.
        obj.SetActive(parent != null && (node["active"]?.GetValue<bool>() ?? true));
        if (node["layer"] is JsonValue layer) obj.Layer = layer.GetValue<int>();
        if (node["persistent"]?.GetValue<bool>() == true) obj.MarkPersistent();
        if (parent != null) obj.Transform.SetParent(parent, worldPositionStays: false);

        if (components != null)
        {
            foreach (var entry in components)
            {
                if (entry is not JsonObject data) continue;
                string typeName = data["type"]?.GetValue<string>() ?? "";
                var type = ComponentTypes.Resolve(typeName);
                if (type != null && typeof(Transform).IsAssignableFrom(type)) continue; // created with the object
                if (type == null)
                {
                    obj.Host.WarnOnce("unknown-type|" + typeName, $"Unknown component type '{typeName}' in template; kept as an empty slot");
                    var missing = new MissingComponent { TypeName = typeName, Data = (JsonObject)data.DeepClone() };
                    obj.AttachCreated(missing, awaken: false);
                    continue;
                }
                var c = (Component)Activator.CreateInstance(type)!;
                if (data["enabled"] is JsonValue en && !en.GetValue<bool>()) c.Enabled = false;
                obj.AttachCreated(c, awaken: false);
            }
        }
        built.Add((obj, node));
        if (node["children"] is JsonArray children)
            foreach (var child in children)
                if (child is JsonObject cn) Build(host, cn, built, obj.Transform);
        return obj;
    }

    static void FillComponents(SceneObject obj, JsonObject node, ValueReader reader)
    {
        if (node["components"] is not JsonArray components) return;
        // Index 0 belongs to the transform, hence the increment before use. For entries
        // RectTransform, Image, Button, the first fills obj.Transform, Image takes index 1 and
        // Button index 2. A transform entry never advances the index, wherever it stands.
        int index = 0;
        foreach (var entry in components)
        {
            if (entry is not JsonObject data) continue;
            var type = ComponentTypes.Resolve(data["type"]?.GetValue<string>() ?? "");
            Component target;
            if (type != null && typeof(Transform).IsAssignableFrom(type)) target = obj.Transform;
            else
            {
                index++;
                if (index >= obj.Components.Count) break;
                target = obj.Components[index];
                if (target is MissingComponent) continue;
            }
            reader.Fill(target, data, record: false, key =>
            {
                // The "enabled" key was applied when the component was created, so it is not
                // reported as unknown.
                if (key != "enabled") Log.Warning($"{target.GetType().Name} on '{obj.Name}' has no field '{key}'");
            });
        }
    }

    /// <summary>"Child/Path#Type": the object at the path below the root, or its component of that type.</summary>
    internal static object? ResolveReference(SceneObject root, string reference, Type wanted)
    {
        // For "Panel/Slider#Image" the hash is at 12, giving the path "Panel/Slider" and the type
        // name "Image". Without a hash the whole text is the path.
        string path = reference, typeName = "";
        int hash = reference.IndexOf('#');
        if (hash >= 0) { path = reference[..hash]; typeName = reference[(hash + 1)..]; }
        var t = root.Transform.Find(path);
        if (t == null)
        {
            Log.Warning($"Template reference '{reference}' not found below '{root.Name}'");
            return null;
        }
        var obj = t.SceneObject;
        // A field of type SceneObject ignores the type part; a field of type object gets the scene
        // object only when no type is named.
        if (wanted == typeof(SceneObject) || wanted == typeof(object) && typeName.Length == 0) return obj;
        var componentType = typeName.Length > 0 ? ComponentTypes.Resolve(typeName) ?? wanted : wanted;
        if (componentType == typeof(SceneObject)) return obj;
        var c = obj.GetComponent(componentType);
        // The named type may differ from the field's type, so the component found is checked
        // against the field; a mismatch is logged and gives null.
        if (c == null || !wanted.IsInstanceOfType(c)) Log.Warning($"Template reference '{reference}': no {wanted.Name} there");
        return c != null && wanted.IsInstanceOfType(c) ? c : null;
    }
}
