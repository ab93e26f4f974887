using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Tarnwick.Engine.Assets;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// A named GPU program for UI quads: a GLSL 330 fragment shader (the vertex stage is shared). Its inputs are
/// the quad's texture coordinate and colour (fragTexCoord, fragColor), the texture (texture0), the
/// renderer's time (_Time, seconds) and the material's properties as uniforms of the same names. A shader
/// without source draws the default textured, tinted quad. Materials name their shader.
/// Every sampler the source declares besides texture0 is a texture slot: a material that leaves a slot
/// empty draws with the slot's declared default (white unless declared), never with whatever texture a
/// previous draw left bound. A shader may bring a CPU twin of its fragment stage, so drawing without a
/// window shows what the window shows.
/// </summary>
public sealed partial class Shader
{
    static readonly ConcurrentDictionary<string, Shader> ByName = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<int, string> Names = new();
    static int _nextId;

    public const string DefaultName = "UI/Default";

    readonly IReadOnlyDictionary<string, TextureDefault> _defaults;

    public Shader(string name, string? fragmentSource = null, SoftwareFragment? software = null,
        IReadOnlyDictionary<string, TextureDefault>? textureDefaults = null)
    {
        Name = name;
        FragmentSource = fragmentSource;
        Software = software;
        _defaults = textureDefaults ?? new Dictionary<string, TextureDefault>();
        TextureSlots = fragmentSource == null ? [] :
            [.. SamplerPattern().Matches(fragmentSource).Select(m => m.Groups[1].Value).Where(n => n != "texture0").Distinct()];
    }

    [GeneratedRegex(@"\buniform\s+sampler2D\s+(\w+)\s*;")]
    private static partial Regex SamplerPattern();

    /// <summary>The samplers of the source besides texture0, in source order.</summary>
    public IReadOnlyList<string> TextureSlots { get; }

    /// <summary>The fragment stage on the CPU, or null when the shader has none (it then draws as the default).</summary>
    public SoftwareFragment? Software { get; }

    /// <summary>What a slot samples when the material leaves it empty.</summary>
    public Texture2D DefaultTexture(string slot) =>
        _defaults.GetValueOrDefault(slot) == TextureDefault.Black ? Texture2D.Black : Texture2D.White;

    /// <summary>The texture a slot samples for a material: its own when it holds a live one, else the default.</summary>
    public Texture SlotTexture(Material material, string slot) =>
        material.GetTexture(slot) is { IsAlive: true } t ? t : DefaultTexture(slot);

    public string Name { get; }

    /// <summary>GLSL 330 source of the fragment stage, or null for the default.</summary>
    public string? FragmentSource { get; }

    public static Shader Default { get; } = Register(new Shader(DefaultName));

    /// <summary>Makes a shader findable by its name (a later one of the same name replaces it).</summary>
    public static Shader Register(Shader shader)
    {
        ByName[shader.Name] = shader;
        return shader;
    }

    /// <summary>Every registered shader (diagnostics and the compile check of the window tests).</summary>
    public static IReadOnlyCollection<Shader> Registered => ByName.Values.ToArray();

    /// <summary>The registered shader of that name (the built-in ones included), or null.</summary>
    public static Shader? Find(string name)
    {
        BuiltinShaders.EnsureRegistered();
        return ByName.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>A stable id for a material property name, the same for every material and shader.</summary>
    public static int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Ids.GetOrAdd(name, n =>
        {
            int id = Interlocked.Increment(ref _nextId);
            Names[id] = n;
            return id;
        });
    }

    /// <summary>The property name of an id from <see cref="PropertyToId"/>.</summary>
    public static string? PropertyName(int id) => Names.TryGetValue(id, out var n) ? n : null;
}

/// <summary>What an empty texture slot samples.</summary>
public enum TextureDefault { White, Black }
