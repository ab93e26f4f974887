using Tarnwick.Engine.Templates;

namespace Tarnwick.Engine.Assets;

/// <summary>A shader by name with named float, colour and texture properties. Components that change it work on a copy.</summary>
public sealed class Material : EngineObject, IAssetLocated
{
    readonly Dictionary<string, float> _floats;
    readonly Dictionary<string, Color> _colors;
    readonly Dictionary<string, Texture?> _textures;

    public Material(string shader, string name = "")
    {
        Shader = shader;
        Name = name;
        _floats = new(StringComparer.Ordinal);
        _colors = new(StringComparer.Ordinal);
        _textures = new(StringComparer.Ordinal);
    }

    Material(Material from) : this(from.Shader, from.Name)
    {
        foreach (var (k, v) in from._floats) _floats[k] = v;
        foreach (var (k, v) in from._colors) _colors[k] = v;
        foreach (var (k, v) in from._textures) _textures[k] = v;
        AssetLocation = from.AssetLocation;
    }

    public string Shader { get; set; }
    public string? AssetLocation { get; set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name);

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetFloat(string name, float value) => _floats[name] = value;
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;
    public void SetColor(string name, Color value) => _colors[name] = value;
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);
    public void SetTexture(string name, Texture? value) => _textures[name] = value;

    /// <summary>A per-instance copy with the same shader and property values.</summary>
    public Material Clone() => new(this);
}
