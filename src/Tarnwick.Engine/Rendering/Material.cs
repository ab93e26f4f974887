using System.Numerics;
using Tarnwick.Engine.Templates;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// A shader with values for its named properties (floats, vectors, colours, textures). Graphics share a
/// material unless they take a copy (<see cref="Material(Material)"/>), so a change to a shared material
/// shows on every graphic that uses it.
/// </summary>
public sealed class Material : EngineObject, IAssetLocated
{
    static readonly int ColorId = Shader.PropertyToId("_Color");
    static readonly int MainTexId = Shader.PropertyToId("_MainTex");

    readonly List<MaterialProperty> _properties = new();

    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    /// <summary>A copy with the same shader and property values, changed independently from then on.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        _properties.AddRange(source._properties);
        AssetLocation = source.AssetLocation;
    }

    static Material? _default;

    /// <summary>The shared material of graphics that set none.</summary>
    public static Material Default => _default ??= new Material(Shader.Default) { Name = "Default UI Material" };

    public Shader Shader { get; set; }

    public string? AssetLocation { get; set; }

    /// <summary>Bumped on every property change (the backend re-sends uniforms when it changes).</summary>
    public int Version { get; private set; }

    public IReadOnlyList<MaterialProperty> Properties => _properties;

    public Color Color { get => GetColor(ColorId); set => SetColor(ColorId, value); }

    public Texture? MainTexture { get => GetTexture(MainTexId); set => SetTexture(MainTexId, value); }

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToId(name));
    public bool HasProperty(int id) => IndexOf(id) >= 0;

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToId(name), value);
    public void SetFloat(int id, float value) => Put(new MaterialProperty(id, MaterialPropertyKind.Float, new Vector4(value, 0, 0, 0), null));
    public float GetFloat(string name) => GetFloat(Shader.PropertyToId(name));
    public float GetFloat(int id) => IndexOf(id) is var i and >= 0 ? _properties[i].Value.X : 0f;

    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToId(name), value);
    public void SetVector(int id, Vector4 value) => Put(new MaterialProperty(id, MaterialPropertyKind.Vector, value, null));
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToId(name));
    public Vector4 GetVector(int id) => IndexOf(id) is var i and >= 0 ? _properties[i].Value : Vector4.Zero;

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToId(name), value);
    public void SetColor(int id, Color value) => SetVector(id, new Vector4(value.R, value.G, value.B, value.A));
    public Color GetColor(string name) => GetColor(Shader.PropertyToId(name));

    public Color GetColor(int id)
    {
        int i = IndexOf(id);
        if (i < 0) return Color.White;
        var v = _properties[i].Value;
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToId(name), value);
    public void SetTexture(int id, Texture? value) => Put(new MaterialProperty(id, MaterialPropertyKind.Texture, Vector4.Zero, value));
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToId(name));
    public Texture? GetTexture(int id) => IndexOf(id) is var i and >= 0 ? _properties[i].Texture : null;

    /// <summary>Frees the material; graphics that still use it fall back to the default.</summary>
    public void Release() => MarkDestroyed();

    int IndexOf(int id)
    {
        for (int i = 0; i < _properties.Count; i++) if (_properties[i].Id == id) return i;
        return -1;
    }

    void Put(MaterialProperty p)
    {
        int i = IndexOf(p.Id);
        if (i >= 0)
        {
            if (_properties[i] == p) return;
            _properties[i] = p;
        }
        else _properties.Add(p);
        Version++;
    }
}
