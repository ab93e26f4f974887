using System.Collections.Concurrent;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// A named GPU program for UI quads: a GLSL 330 fragment shader (the vertex stage is shared). Its inputs are
/// the quad's texture coordinate and colour (fragTexCoord, fragColor), the texture (texture0), the
/// renderer's time (_Time, seconds) and the material's properties as uniforms of the same names. A shader
/// without source draws the default textured, tinted quad. Materials name their shader.
/// </summary>
public sealed class Shader
{
    static readonly ConcurrentDictionary<string, Shader> ByName = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<int, string> Names = new();
    static int _nextId;

    public const string DefaultName = "UI/Default";

    public Shader(string name, string? fragmentSource = null)
    {
        Name = name;
        FragmentSource = fragmentSource;
    }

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

    /// <summary>The registered shader of that name (the built-in ones included), or null.</summary>
    /// <summary>Every registered shader (diagnostics and the compile check of the window tests).</summary>
    public static IReadOnlyCollection<Shader> Registered => ByName.Values.ToArray();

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
