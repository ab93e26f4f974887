/*
 * Walks a live tree from its root and writes each object as JSON in the shape TemplateInstantiator
 * builds from. CaptureObject calls itself for the children and passes one ValueWriter down the
 * whole walk, so references at any depth are paths from the same root and outside values collect
 * in one list.
 */
using System.Text.Json.Nodes;

namespace Tarnwick.Engine.Templates;

/// <summary>Writes a live tree as template JSON; references inside the tree become relative paths.</summary>
internal static class TemplateCapture
{
    public static JsonObject Capture(SceneObject root, List<object?>? externals)
    {
        var writer = new ValueWriter(o => PathOf(root, o), externals);
        return CaptureObject(root, writer);
    }

    static JsonObject CaptureObject(SceneObject obj, ValueWriter writer)
    {
        var node = new JsonObject { ["name"] = obj.Name, ["active"] = obj.ActiveSelf };
        if (obj.Layer != 0) node["layer"] = obj.Layer;
        var components = new JsonArray();
        foreach (var c in obj.Components)
        {
            if (!c.IsAlive) continue;
            if (c is MissingComponent missing)
            {
                // The data kept for an unknown type is written back, so it survives a load and a
                // save. It is cloned because a JSON node can have only one parent.
                components.Add(missing.Data?.DeepClone() ?? new JsonObject { ["type"] = missing.TypeName });
                continue;
            }
            var data = new JsonObject { ["type"] = ComponentTypes.NameOf(c.GetType()) };
            if (!c.Enabled) data["enabled"] = false;
            foreach (var m in SerializedMembers.Of(c.GetType()))
            {
                var value = writer.Write(m.Get(c));
                // A null result leaves the key out, so an object built from this JSON keeps what
                // its constructor gave the member.
                if (value != null) data[m.DataName] = value;
            }
            components.Add(data);
        }
        node["components"] = components;
        if (obj.Transform.ChildCount > 0)
        {
            var children = new JsonArray();
            for (int i = 0; i < obj.Transform.ChildCount; i++) children.Add(CaptureObject(obj.Transform.GetChild(i).SceneObject, writer));
            node["children"] = children;
        }
        return node;
    }

    /// <summary>The reference text of an object or component inside the tree, or null when it lies outside.</summary>
    static string? PathOf(SceneObject root, EngineObject target)
    {
        SceneObject obj = target switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => null!,
        };
        if (obj == null || !obj.Transform.IsChildOf(root.Transform)) return null;
        var parts = new List<string>();
        // The check above ensures the climb meets the root before Parent runs out. The root's own
        // name is left out: Glow under Icon under the root gives "Icon/Glow".
        for (var t = obj.Transform; t != root.Transform; t = t.Parent!) parts.Insert(0, t.SceneObject.Name);
        string path = string.Join('/', parts);
        return target is Component comp ? path + "#" + ComponentTypes.NameOf(comp.GetType()) : path;
    }
}
