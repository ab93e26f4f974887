using System.Numerics;
using Tarnwick.Engine.Assets;

namespace Tarnwick.Engine.Rendering;

/// <summary>What a fragment of a quad reads: as the GLSL stage sees fragTexCoord, fragColor, gl_FragCoord and the uniforms.</summary>
internal readonly ref struct Fragment(Vector2 uv, Vector4 tint, Vector2 fragCoord, Texture2D texture, Material material, float time, Vector2 screen)
{
    /// <summary>Texture coordinates, origin at the upper left.</summary>
    public Vector2 Uv { get; } = uv;
    /// <summary>The vertex colour, 0..1.</summary>
    public Vector4 Tint { get; } = tint;
    /// <summary>Window coordinates of the pixel centre, origin at the lower left (gl_FragCoord).</summary>
    public Vector2 FragCoord { get; } = fragCoord;
    public Texture2D Texture { get; } = texture;
    public Material Material { get; } = material;
    public float Time { get; } = time;
    public Vector2 Screen { get; } = screen;

    public Vector4 Sample(Vector2 at) => Sample(Texture, at);

    /// <summary>A texture of the material as GLSL's texture() reads it; an empty slot reads white.</summary>
    public static Vector4 Sample(Texture2D t, Vector2 at)
    {
        var c = SoftwareRasterizer.Sample(t, at.X, at.Y, t.FilterMode, t.WrapMode);
        return new Vector4(c.R, c.G, c.B, c.A) / 255f;
    }

    public Texture2D Slot(string name) => Material.GetTexture(name) as Texture2D is { IsAlive: true } t ? t : Texture2D.White;
    public float Float(string name) => Material.GetFloat(name);
    public Vector4 Vector(string name) => Material.GetVector(name);
    public Vector4 Colour(string name) => Material.Colors.TryGetValue(name, out var c) ? new Vector4(c.R, c.G, c.B, c.A) : Vector4.Zero;
}

internal delegate Vector4 FragmentShader(in Fragment f);

/// <summary>
/// The built-in shaders for the software rasterizer: each is the C# twin of the GLSL of the same name in
/// <see cref="BuiltinShaders"/>, line for line, so a headless picture shows what the window shows (the
/// screen tests' window half compares the two). Unset uniforms read 0, as in GL.
/// </summary>
internal static class SoftwareShaders
{
    static readonly Dictionary<string, FragmentShader> ByName = new(StringComparer.Ordinal)
    {
        ["UI/HollowMask"] = HollowMask,
        ["UI/TextOutline"] = TextOutline,
        ["UI/ScrollOffset"] = ScrollOffset,
        ["UI/FlowLight"] = FlowLight,
    };

    /// <summary>The twin of a shader, or null: the default textured, tinted quad.</summary>
    public static FragmentShader? Find(string shader) => ByName.GetValueOrDefault(shader);

    public static Vector4 Default(in Fragment f) => f.Sample(f.Uv) * f.Tint;

    static Vector4 HollowMask(in Fragment f)
    {
        var c = f.Sample(f.Uv) * f.Tint;
        var uv = f.FragCoord / f.Screen;
        var centre = f.Vector("_HollowCenter");
        var size = f.Vector("_HollowSize");
        float dist;
        if (f.Float("_ShapeType") < 0.5f)
        {
            float dx = MathF.Abs(uv.X - centre.X) - size.X * 0.5f, dy = MathF.Abs(uv.Y - centre.Y) - size.Y * 0.5f;
            dist = MathF.Max(dx, dy);
        }
        else
        {
            float ratio = f.Float("_AspectRatio");
            float aspect = ratio > 0 ? ratio : f.Screen.X / f.Screen.Y;
            var p = new Vector2((uv.X - centre.X) * aspect, uv.Y - centre.Y);
            dist = p.Length() - MathF.Max(size.X, size.Y) * 0.5f;
        }
        float soft = f.Float("_EdgeSoftness");
        float keep = soft > 0 ? SmoothStep(0, soft, dist) : dist < 0 ? 0 : 1;
        return c with { W = c.W * keep };
    }

    static Vector4 TextOutline(in Fragment f)
    {
        float width = f.Float("_OutlineWidth");
        float w = width > 0 ? width : 1;
        var t = new Vector2(1f / f.Texture.Width, 1f / f.Texture.Height) * w;
        float a = f.Sample(f.Uv).W;
        float around = 0;
        for (int i = 0; i < 8; i++)
        {
            float k = i * 0.78539816f;
            around = MathF.Max(around, f.Sample(f.Uv + new Vector2(MathF.Cos(k), MathF.Sin(k)) * t).W);
        }
        var outline = f.Colour("_OutlineColor");
        var face = new Vector4(f.Tint.X, f.Tint.Y, f.Tint.Z, 1);
        var edge = new Vector4(outline.X, outline.Y, outline.Z, 1);
        var c = Vector4.Lerp(edge, face, a);
        return c with { W = MathF.Max(a, around * outline.W) * f.Tint.W };
    }

    static Vector4 ScrollOffset(in Fragment f)
    {
        var uv = new Vector2(Fract(f.Uv.X + Fract(f.Float("_CurrentOffset"))), f.Uv.Y);
        return f.Sample(uv) * f.Tint;
    }

    static Vector4 FlowLight(in Fragment f)
    {
        var c = f.Sample(f.Uv) * f.Tint;
        var local = new Vector2((f.Uv.X - f.Float("_XOffset")) / MathF.Max(f.Float("_WidthRate"), 1e-5f),
                                (1 - f.Uv.Y - f.Float("_YOffset")) / MathF.Max(f.Float("_HeightRate"), 1e-5f));
        var tilingSet = f.Vector("_Tiling");
        var tiling = tilingSet.X == 0 && tilingSet.Y == 0 ? Vector2.One : new Vector2(tilingSet.X, tilingSet.Y);
        var flow = local * tiling;
        flow.X = flow.X / MathF.Max(f.Float("_Width"), 1e-5f) - Fract(f.Time * f.Float("_MoveSpeed") * 0.25f);
        var light = Fragment.Sample(f.Slot("_FlowTex"), new Vector2(Fract(flow.X), Fract(flow.Y))) * f.Colour("_FlowlightColor");
        float strength = light.W * (f.Float("_AmScale") / 0.05f) * c.W;
        return new Vector4(c.X + light.X * strength, c.Y + light.Y * strength, c.Z + light.Z * strength, c.W);
    }

    static float Fract(float x) => x - MathF.Floor(x);

    static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
