using System.Numerics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Templates;

namespace Tarnwick.Engine.Assets;

/// <summary>
/// A shader by name with named float, colour, vector and texture properties (the shader's uniforms of the
/// same names). Graphics share a material unless they take a copy; components that change one for
/// themselves work on a copy (<see cref="Material(Material)"/> or <see cref="Clone"/>).
/// </summary>
public sealed class Material : EngineObject, IAssetLocated
{
    readonly Dictionary<string, float> _floats;
    readonly Dictionary<string, Color> _colors;
    readonly Dictionary<string, Vector4> _vectors;
    readonly Dictionary<string, Texture?> _textures;
    string _shader;

    public Material(string shader, string name = "")
    {
        _shader = shader;
        Name = name;
        _floats = new(StringComparer.Ordinal);
        _colors = new(StringComparer.Ordinal);
        _vectors = new(StringComparer.Ordinal);
        _textures = new(StringComparer.Ordinal);
    }

    /// <summary>A copy with the same shader and property values, changed independently from then on.</summary>
    public Material(Material from) : this(from._shader, from.Name)
    {
        foreach (var (k, v) in from._floats) _floats[k] = v;
        foreach (var (k, v) in from._colors) _colors[k] = v;
        foreach (var (k, v) in from._vectors) _vectors[k] = v;
        foreach (var (k, v) in from._textures) _textures[k] = v;
        AssetLocation = from.AssetLocation;
    }

    static Material? _default;

    /// <summary>The shared material of graphics that set none (the default UI shader).</summary>
    public static Material Default => _default is { IsAlive: true } m ? m : _default = new Material(Rendering.Shader.DefaultName, "Default UI Material");

    /// <summary>The shader's name (see <see cref="Rendering.Shader.Find"/>).</summary>
    public string Shader { get => _shader; set { if (_shader == value) return; _shader = value; Version++; } }

    public string? AssetLocation { get; set; }

    /// <summary>Bumped on every change (the backend re-sends uniforms when it changes).</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    // The renderer walks these every frame; the concrete tables enumerate without allocating.
    internal Dictionary<string, float> FloatTable => _floats;
    internal Dictionary<string, Color> ColorTable => _colors;
    internal Dictionary<string, Vector4> VectorTable => _vectors;
    internal Dictionary<string, Texture?> TextureTable => _textures;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);
    public bool HasProperty(int id) => Rendering.Shader.PropertyName(id) is { } n && HasProperty(n);

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetFloat(string name, float value) { if (_floats.TryGetValue(name, out var v) && v == value) return; _floats[name] = value; Version++; }
    public float GetFloat(int id) => GetFloat(NameOf(id));
    public void SetFloat(int id, float value) => SetFloat(NameOf(id), value);

    public int GetInt(string name) => (int)GetFloat(name);
    public void SetInt(string name, int value) => SetFloat(name, value);

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;
    public void SetColor(string name, Color value) { if (_colors.TryGetValue(name, out var v) && v == value) return; _colors[name] = value; Version++; }
    public Color GetColor(int id) => GetColor(NameOf(id));
    public void SetColor(int id, Color value) => SetColor(NameOf(id), value);

    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);
    public void SetVector(string name, Vector4 value) { if (_vectors.TryGetValue(name, out var v) && v == value) return; _vectors[name] = value; Version++; }
    public Vector4 GetVector(int id) => GetVector(NameOf(id));
    public void SetVector(int id, Vector4 value) => SetVector(NameOf(id), value);

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);
    public void SetTexture(string name, Texture? value) { if (_textures.TryGetValue(name, out var v) && ReferenceEquals(v, value)) return; _textures[name] = value; Version++; }
    public Texture? GetTexture(int id) => GetTexture(NameOf(id));
    public void SetTexture(int id, Texture? value) => SetTexture(NameOf(id), value);

    /// <summary>The "_Color" property.</summary>
    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    /// <summary>The "_MainTex" property.</summary>
    public Texture? MainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    /// <summary>A per-instance copy with the same shader and property values.</summary>
    public Material Clone() => new(this);

    /// <summary>Frees the material; graphics that still use it fall back to the default.</summary>
    public void Release() => MarkDestroyed();

    static string NameOf(int id) => Rendering.Shader.PropertyName(id) ?? throw new ArgumentException($"{id} is not a property id", nameof(id));
}
