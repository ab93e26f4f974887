/*
 * Turns the scripts' JSON into the flat list that ReportSigner signs: Parse checks the root and
 * collects the members, while ValueOf and NumberOf reduce each value to a type ReportValueText can
 * write, or throw.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

/// <summary>Reads the scripts' parameter text: a JSON object whose members become report parameters.</summary>
static class ReportParamJson
{
    public static List<ReportParamItem> Parse(string? jsonParams)
    {
        // A null text is read as the JSON literal null, so it fails the object check below with a
        // JsonException.
        using var doc = JsonDocument.Parse(jsonParams ?? "null");
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException("report parameters must be a JSON object, not " + KindName(doc.RootElement.ValueKind));

        // A key given twice takes the last value, like any map; the signer sorts the keys anyway.
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var member in doc.RootElement.EnumerateObject())
            map[member.Name] = ValueOf(member.Name, member.Value);
        return map.Select(kv => new ReportParamItem(kv.Key, kv.Value)).ToList();
    }

    static object? ValueOf(string key, JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Null => null,
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number => NumberOf(value),
        _ => throw new JsonException($"report parameter \"{key}\" holds {KindName(value.ValueKind)}; only texts, numbers, booleans and null can be reported"),
    };

    static object NumberOf(JsonElement value)
    {
        if (value.TryGetInt64(out long l)) return l;
        string raw = value.GetRawText();
        // An integer beyond long, such as 9223372036854775808, keeps every digit as a BigInteger;
        // a double would round it.
        if (raw.IndexOfAny(['.', 'e', 'E']) < 0) return BigInteger.Parse(raw, CultureInfo.InvariantCulture);
        // 1.0 and 1e3 end up here and are written as 1 and 1000; 1e400 becomes infinity and is
        // refused.
        if (value.TryGetDouble(out double d) && double.IsFinite(d)) return d;
        throw new JsonException("report parameter number " + raw + " is out of range");
    }

    /// <summary>
    /// Wording for the error messages only; JSON null takes the last arm.
    /// </summary>
    static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };
}
