/*
 * Converts JSON to .NET values, choosing the conversion by the member's declared type rather than
 * by the look of the JSON. Fill finds the member for each key and calls Read; Read handles
 * reference objects first, then simple types, then lists and records, and a record leads back into
 * Fill. Conversion errors are thrown up to the nearest Fill, which logs them and goes on with the
 * next key. The current field's place is kept in the instance during this recursion, so one reader
 * must not be used by two threads at once.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarnwick.Engine.Templates;

/// <summary>
/// Turns template JSON into field values: numbers, texts, enums, vectors, colours, rects, lists, value
/// records, references to objects of the same template ({"ref": "path#Type"}) and assets ({"asset": location}).
/// An asset field that names an asset of the wrong kind stays empty, with one warning per host naming the
/// template (<paramref name="source"/>), the field and the location, once per <paramref name="host"/>
/// (the host the objects are built in, whose asset loader fills asset fields; without one only the
/// engine's own shapes load).
/// </summary>
public sealed class ValueReader(Func<string, Type, object?> resolveReference, IReadOnlyList<object?>? externals = null,
    string? source = null, EngineHost? host = null)
{
    /// <summary>
    /// Dotted place of the member being read, set and restored by Fill. ReadAsset uses it in its
    /// message and in the key that limits repeats.
    /// </summary>
    string _field = "";

    public object? Read(JsonNode? node, Type type)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // JSON null becomes the default of a plain value type and null for everything else: 0 for
        // int, null for int?.
        if (node == null) return type.IsValueType && underlying == null ? Activator.CreateInstance(type) : null;
        if (underlying != null) type = underlying;

        if (node is JsonObject o)
        {
            // Returns the very instance that ValueWriter put in the side table, at the same index.
            // Without a table the key has no special meaning here.
            if (o.TryGetPropertyValue("extern", out var ext) && externals != null)
                return externals[ext!.GetValue<int>()];
            // These marker keys are tested before any type, so an object holding "ref" or "asset"
            // is not read as a record.
            if (o.TryGetPropertyValue("ref", out var r))
                return resolveReference(r?.GetValue<string>() ?? "", type);
            if (o.TryGetPropertyValue("asset", out var a))
                return a == null ? null : ReadAsset(a.GetValue<string>(), type);
        }

        // The member gets its own copy, so later changes to it do not reach the template's JSON.
        if (type == typeof(JsonNode) || type == typeof(JsonObject) || type == typeof(JsonArray)) return node.DeepClone();
        // Text fields accept other JSON too: 5 becomes "5", and a list or object becomes its JSON
        // text.
        if (type == typeof(string)) return node is JsonValue ? node.ToString() : node.ToJsonString();
        if (type == typeof(bool)) return node.GetValueKind() == JsonValueKind.Number ? ReadNumber(node) != 0 : node.GetValue<bool>();
        if (type.IsEnum) return ReadEnum(node, type);
        // Numbers pass through double and are rounded, not cut, for whole types, with halves going
        // to the even side: 2.5 gives 2 and 3.5 gives 4. A value out of range, such as 300 for a
        // byte, throws and Fill reports it.
        if (type.IsPrimitive || type == typeof(decimal)) return Convert.ChangeType(ReadNumber(node), type, CultureInfo.InvariantCulture);
        if (type == typeof(Vector2)) { var f = Floats(node, 2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(node, 3); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(node, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        // A missing w is 1, so a short list such as [0, 0, 0] still gives the identity rotation.
        if (type == typeof(Quaternion)) { var f = Floats(node, 4, w: 1); return new Quaternion(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Rect)) { var f = Floats(node, 4); return new Rect(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Color)) return ReadColor(node);
        if (type.IsArray) return ReadArray(node, type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(node, type);
        if (typeof(EngineObject).IsAssignableFrom(type)) return null; // only references and assets produce these
        if (node is JsonObject record) return ReadRecord(record, type);
        throw new FormatException($"cannot read {node.ToJsonString()} as {type.Name}");
    }

    object? ReadAsset(string location, Type type)
    {
        var asset = TemplateAssets.Resolve(host, location, type, out string? foundKind);
        if (foundKind != null)
        {
            string where = source != null ? $"Template '{source}'" : "Template";
            string message = $"{where}: {_field} asks for a {type.Name}, but '{location}' is a {foundKind}; the field stays empty";
            // The key joins template, field and location, so repeated copies of a template warn
            // once while another field or location still gets its own warning.
            if (host != null) host.WarnOnce($"asset-kind|{source}|{_field}|{location}", message);
            else Log.Warning(message);
        }
        return asset;
    }

    /// <summary>
    /// A node built in memory from an int or float, as ValueWriter does, may refuse to be taken as
    /// a double; its JSON text is parsed instead. Parsing ignores the machine's culture, so "1.5"
    /// reads the same everywhere.
    /// </summary>
    static double ReadNumber(JsonNode node) => node.GetValueKind() switch
    {
        JsonValueKind.Number => ((JsonValue)node).TryGetValue(out double d) ? d
            : double.Parse(node.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture),
        JsonValueKind.True => 1,
        JsonValueKind.False => 0,
        JsonValueKind.String => double.Parse(node.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture),
        _ => throw new FormatException($"'{node.ToJsonString()}' is not a number"),
    };

    static object ReadEnum(JsonNode node, Type type)
    {
        if (node.GetValueKind() == JsonValueKind.String)
        {
            var s = node.GetValue<string>();
            return Enum.TryParse(type, s, ignoreCase: true, out var e) ? e! : throw new FormatException($"'{s}' is not a {type.Name}");
        }
        // ValueWriter stores enums as numbers, which come back here. The cast drops any fraction,
        // and the number need not match a named value.
        return Enum.ToObject(type, (long)ReadNumber(node));
    }

    /// <summary>
    /// Reads up to n numbers from a list, or from an object with keys x, y, z and w. Missing ones
    /// keep their default and extra ones are ignored: [1, 2] read with n = 3 gives 1, 2, 0.
    /// </summary>
    static float[] Floats(JsonNode node, int n, float w = 0)
    {
        var result = new float[n];
        if (n == 4) result[3] = w;
        if (node is JsonArray arr)
        {
            for (int i = 0; i < n && i < arr.Count; i++) result[i] = (float)ReadNumber(arr[i]!);
        }
        else if (node is JsonObject o)
        {
            string[] keys = ["x", "y", "z", "w"];
            for (int i = 0; i < n; i++)
                if (o.TryGetPropertyValue(keys[i], out var v) && v != null) result[i] = (float)ReadNumber(v);
        }
        else throw new FormatException($"'{node.ToJsonString()}' is not a vector");
        return result;
    }

    static Color ReadColor(JsonNode node)
    {
        if (node.GetValueKind() == JsonValueKind.String)
            return Color.TryParseHex(node.GetValue<string>(), out var c) ? c : throw new FormatException($"'{node}' is not a colour");
        // Alpha defaults to 1, so [1, 0, 0] is an opaque red.
        var f = Floats(node, 4, w: 1);
        return new Color(f[0], f[1], f[2], f[3]);
    }

    Array ReadArray(JsonNode node, Type element)
    {
        var arr = node as JsonArray ?? throw new FormatException($"'{node.ToJsonString()}' is not a list");
        var result = Array.CreateInstance(element, arr.Count);
        // Elements follow the same rules as fields, so [1, null, 3] as int[] gives 1, 0, 3. An
        // element that throws abandons the whole array, and the member keeps its old value.
        for (int i = 0; i < arr.Count; i++) result.SetValue(Read(arr[i], element), i);
        return result;
    }

    object ReadList(JsonNode node, Type listType)
    {
        var element = listType.GetGenericArguments()[0];
        var arr = node as JsonArray ?? throw new FormatException($"'{node.ToJsonString()}' is not a list");
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in arr) list.Add(Read(item, element));
        return list;
    }

    object ReadRecord(JsonObject o, Type type)
    {
        // Keys missing from the data leave the values the new instance starts with. A struct is
        // held boxed as object, so the members Fill sets are in the value returned.
        var target = Activator.CreateInstance(type) ?? throw new FormatException($"cannot create {type.Name}");
        Fill(target, o, record: true);
        return target;
    }

    /// <summary>Sets the members of an object from a JSON object; unknown keys are reported once each.</summary>
    public void Fill(object target, JsonObject data, bool record, Action<string>? unknownKey = null)
    {
        var type = target.GetType();
        foreach (var (key, value) in data)
        {
            if (key == "type") continue;
            // Records also match public properties with a public setter; other targets match only
            // fields and marked properties.
            var member = record ? SerializedMembers.FindRecord(type, key) : SerializedMembers.Find(type, key);
            if (member == null) { unknownKey?.Invoke(key); continue; }
            // Kept so that the finally block can put it back after a nested record has changed it.
            string outer = _field;
            // the field's place, for messages: "Image.sprite" on an object; "Outer.record.field" inside a record
            _field = record && outer.Length > 0 ? outer + "." + member.Name : type.Name + "." + member.Name;
            try { member.Set(target, Read(value, member.Type)); }
            catch (Exception e) when (e is FormatException or InvalidOperationException or InvalidCastException or OverflowException or ArgumentException)
            {
                // The member keeps its former value and the remaining keys are still read. Inside
                // a record this loses one member, not the whole record.
                Log.Warning($"{type.Name}.{member.Name}: {e.Message}");
            }
            finally { _field = outer; }
        }
    }
}
