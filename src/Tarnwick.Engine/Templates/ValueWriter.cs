/*
 * Chooses a JSON form from the runtime type of a value, in a form ValueReader can read back. Lists
 * and records call Write again for their parts. The externals list decides the mode: with a list,
 * values that have no in-tree path or plain form are stored there and written as an index; without
 * one, assets are written by location and what cannot be named is written as null.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Tarnwick.Engine.Templates;

/// <summary>
/// Turns field values back into template JSON. Objects and components inside the captured tree become
/// relative-path references; anything else is either an asset by location or, when cloning in memory,
/// kept as it is in a side table.
/// </summary>
public sealed class ValueWriter(Func<EngineObject, string?> pathOf, List<object?>? externals)
{
    public JsonNode? Write(object? value)
    {
        switch (value)
        {
            case null: return null;
            case string s: return JsonValue.Create(s);
            case bool b: return JsonValue.Create(b);
            // Written as a number, which ReadEnum turns back into the enum.
            case Enum e: return JsonValue.Create(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
            case float f: return JsonValue.Create(f);
            case double d: return JsonValue.Create(d);
            case int i: return JsonValue.Create(i);
            case long l: return JsonValue.Create(l);
            case Vector2 v: return new JsonArray(v.X, v.Y);
            case Vector3 v: return new JsonArray(v.X, v.Y, v.Z);
            case Vector4 v: return new JsonArray(v.X, v.Y, v.Z, v.W);
            case Quaternion q: return new JsonArray(q.X, q.Y, q.Z, q.W);
            case Rect r: return new JsonArray(r.X, r.Y, r.Width, r.Height);
            case Color c: return new JsonArray(c.R, c.G, c.B, c.A);
            case JsonNode n: return n.DeepClone();
            case EngineObject eo: return WriteObjectReference(eo);
            case IList list:
                {
                    var arr = new JsonArray();
                    // An item that cannot be written becomes a JSON null, so later items keep
                    // their positions.
                    foreach (var item in list) arr.Add(Write(item));
                    return arr;
                }
        }
        var type = value.GetType();
        if (type.IsPrimitive || type == typeof(decimal))
            return JsonValue.Create(Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture));
        // Must come before the asset case: a copy in memory then shares the loaded asset instead
        // of asking the loader for it again. Records pass by, so each copy gets its own.
        if (externals != null && !IsRecord(type)) return External(value);
        if (value is IAssetLocated { AssetLocation: { } loc }) return new JsonObject { ["asset"] = loc };
        if (IsRecord(type))
        {
            var o = new JsonObject();
            // Unlike component fields, null members stay in the JSON, and reading them back sets
            // null or the type's default.
            foreach (var m in SerializedMembers.OfRecord(type)) o[m.DataName] = Write(m.Get(value));
            return o;
        }
        return null;
    }

    JsonNode? WriteObjectReference(EngineObject eo)
    {
        // A destroyed object is written as null even when cloning, so it does not enter the side
        // table.
        if (!eo.IsAlive) return null;
        var path = pathOf(eo);
        if (path != null) return new JsonObject { ["ref"] = path };
        // An object outside the tree has no path that a saved template could use, so only an
        // in-memory copy keeps the link.
        return externals != null ? External(eo) : null;
    }

    JsonObject External(object value)
    {
        externals!.Add(value);
        // The index is the place just filled, 0 for the first value. The reader needs this same
        // list with its order unchanged.
        return new JsonObject { ["extern"] = externals.Count - 1 };
    }

    /// <summary>Plain value records (settings rows, presets) are written field by field.</summary>
    static bool IsRecord(Type t) =>
        t.IsDefined(typeof(SerializableAttribute), inherit: false)
        && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null)
        && !typeof(EngineObject).IsAssignableFrom(t) && !typeof(IAssetLocated).IsAssignableFrom(t)
        && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;
}
