using System.Text;
using System.Xml;

/// <summary>
/// Builds a tree of named elements and writes it as compact JSON. The analytics receiver checks
/// bodies byte for byte against its own writer, so the escaping here is fixed: printable ASCII stands
/// as it is (quote and backslash escaped), the five short escapes are used, everything else is a
/// \uXXXX escape with upper-case digits. Names must be XML names without a colon.
/// </summary>
public sealed class JsonBuilder
{
    public const string RootNode = "data";

    readonly Element _root;
    readonly Stack<Element> _open = new();

    public JsonBuilder() : this(RootNode) { }

    public JsonBuilder(string rootName)
    {
        _root = new Element(CheckName(rootName));
        _open.Push(_root);
    }

    Element Current => _open.Peek();

    public JsonBuilder AddNode(string name)
    {
        var child = new Element(CheckName(name));
        Current.Children.Add(child);
        _open.Push(child);
        return this;
    }

    public JsonBuilder AddValue(string key, object? value)
    {
        Current.Children.Add(new Element(CheckName(key)) { Text = ReportValueText.Of(value) });
        return this;
    }

    public JsonBuilder AddAttribute(string key, object? value)
    {
        CheckName(key);
        string text = ReportValueText.Of(value);
        int at = Current.Attributes.FindIndex(a => a.Key == key);
        if (at >= 0) Current.Attributes[at] = new(key, text);
        else Current.Attributes.Add(new(key, text));
        return this;
    }

    public JsonBuilder EndNode()
    {
        if (_open.Count > 1) _open.Pop();
        return this;
    }

    public string ToJson()
    {
        var sb = new StringBuilder();
        WriteObject(sb, _root);
        return sb.ToString();
    }

    static string CheckName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        try
        {
            XmlConvert.VerifyNCName(name);
        }
        catch (XmlException e)
        {
            throw new ArgumentException($"\"{name}\" is not a valid report key: {e.Message}", nameof(name), e);
        }
        return name;
    }

    // Attributes first, then children in order; a repeated name keeps its first place and takes the last value.
    static void WriteObject(StringBuilder sb, Element element)
    {
        var entries = new List<KeyValuePair<string, object>>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        void Put(string key, object value)
        {
            if (index.TryGetValue(key, out int at)) entries[at] = new(key, value);
            else
            {
                index[key] = entries.Count;
                entries.Add(new(key, value));
            }
        }
        foreach (var a in element.Attributes) Put(a.Key, a.Value);
        foreach (var c in element.Children)
            Put(c.Name, c.Children.Count > 0 || c.Attributes.Count > 0 ? c : c.Text ?? "");

        sb.Append('{');
        for (int i = 0; i < entries.Count; i++)
        {
            if (i > 0) sb.Append(',');
            WriteString(sb, entries[i].Key);
            sb.Append(':');
            if (entries[i].Value is Element child) WriteObject(sb, child);
            else WriteString(sb, (string)entries[i].Value);
        }
        sb.Append('}');
    }

    internal static void WriteString(StringBuilder sb, string text)
    {
        sb.Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\f': sb.Append("\\f"); break;
                case '\r': sb.Append("\\r"); break;
                default:
                    if (c >= ' ' && c <= '~') sb.Append(c);
                    else sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
        }
        sb.Append('"');
    }

    sealed class Element(string name)
    {
        public string Name { get; } = name;
        public string? Text { get; init; }
        public List<KeyValuePair<string, string>> Attributes { get; } = [];
        public List<Element> Children { get; } = [];
    }
}
