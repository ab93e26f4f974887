using System.Numerics;
using Tarnwick.Engine.Assets;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// A shader's fragment stage on the CPU: the colour (straight alpha, channels 0..1) of one pixel, as its
/// GLSL stage computes it from the same inputs.
/// </summary>
public delegate Vector4 SoftwareFragment(in Fragment fragment);

/// <summary>
/// The inputs of one fragment drawn on the CPU, by the GLSL names: fragTexCoord, fragColor, gl_FragCoord,
/// _ScreenParams, _Time, texture0 and the material's uniforms. Unset uniforms read 0, as in GL.
/// </summary>
public readonly struct Fragment(Vector2 texCoord, Vector4 color, Vector2 fragCoord, Vector4 screenParams, float time,
    Texture2D mainTexture, Material material, Shader shader)
{
    /// <summary>fragTexCoord: origin at the texture's upper left.</summary>
    public Vector2 TexCoord { get; } = texCoord;

    /// <summary>fragColor: the interpolated vertex colour.</summary>
    public Vector4 Color { get; } = color;

    /// <summary>gl_FragCoord.xy: the pixel's centre, origin at the surface's lower left.</summary>
    public Vector2 FragCoord { get; } = fragCoord;

    /// <summary>_ScreenParams: width, height, 1 / width, 1 / height of the surface.</summary>
    public Vector4 ScreenParams { get; } = screenParams;

    /// <summary>_Time, seconds.</summary>
    public float Time { get; } = time;

    public Texture2D MainTexture { get; } = mainTexture;

    public Material Material { get; } = material;

    /// <summary>_MainTex_TexelSize: 1 / width, 1 / height, width, height of texture0.</summary>
    public Vector4 MainTexelSize => new(1f / MainTexture.Width, 1f / MainTexture.Height, MainTexture.Width, MainTexture.Height);

    /// <summary>texture(texture0, uv).</summary>
    public Vector4 SampleMain(Vector2 uv) => SampleTexture(MainTexture, uv);

    /// <summary>texture(slot, uv): the material's texture in the slot, or the shader's default for an empty one.</summary>
    public Vector4 Sample(string slot, Vector2 uv) =>
        SampleTexture(shader.SlotTexture(Material, slot) as Texture2D ?? shader.DefaultTexture(slot), uv);

    public float Float(string name) => Material.FloatTable.GetValueOrDefault(name);

    public Vector4 Vector(string name) => Material.VectorTable.GetValueOrDefault(name);

    public Vector4 Colour(string name) => Material.ColorTable.TryGetValue(name, out var c) ? new Vector4(c.R, c.G, c.B, c.A) : default;

    static Vector4 SampleTexture(Texture2D t, Vector2 uv)
    {
        var s = SoftwareRasterizer.Sample(t, uv.X, uv.Y, t.FilterMode, t.WrapMode);
        return new Vector4(s.R, s.G, s.B, s.A) / 255f;
    }

    /// <summary>GLSL fract.</summary>
    public static float Fract(float x) => x - MathF.Floor(x);

    /// <summary>GLSL smoothstep.</summary>
    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
