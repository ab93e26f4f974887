using System.Numerics;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Typography;

namespace Tarnwick.Engine.Ui;

/// <summary>
/// Plain white shapes drawn at start-up onto one small atlas, for controls and test scenes that have no
/// art: "UISprite" (rounded box, sliced), "Background" (flatter rounded box, sliced), "Knob" (circle),
/// "Checkmark", "Arrow" (pointing down), "White"; and the texture "Checker" (repeating, for raw images).
/// Templates name them as {"asset": "builtin:Knob"}.
/// </summary>
public static class BuiltinSprites
{
    public const string Prefix = "builtin:";

    static readonly Lazy<Dictionary<string, object>> All = new(Build);

    /// <summary>The built-in sprite of that name, or null.</summary>
    public static Sprite? Get(string name) => All.Value.TryGetValue(name, out var o) ? o as Sprite : null;

    /// <summary>The shared atlas texture of the built-in sprites.</summary>
    public static Texture2D Atlas => (Texture2D)Get("White")!.Texture;

    /// <summary>Resolves "builtin:NAME" to a sprite, or its texture when a texture is asked for.</summary>
    public static bool TryResolve(string location, Type type, out object? asset) => TryResolve(location, type, out asset, out _);

    /// <summary>
    /// Resolves "builtin:NAME" as <see cref="TryResolve(string, Type, out object?)"/> does; when the built-in
    /// asset is of a kind the type cannot hold, <paramref name="foundKind"/> names it.
    /// </summary>
    public static bool TryResolve(string location, Type type, out object? asset, out string? foundKind)
    {
        asset = null;
        foundKind = null;
        if (!location.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        if (!All.Value.TryGetValue(location[Prefix.Length..], out var found))
        {
            Log.Warning($"No built-in asset '{location}'");
            return true;
        }
        asset = found switch
        {
            _ when type.IsInstanceOfType(found) => found,
            Sprite s when type.IsInstanceOfType(s.Texture) => s.Texture,
            _ => null,
        };
        if (asset == null) foundKind = found.GetType().Name;
        return true;
    }

    static Dictionary<string, object> Build()
    {
        var atlas = Texture2D.Filled(128, 96, new Color32(255, 255, 255, 0), "Builtin UI");
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        // Sprites sit 2 texels apart with their edge texels copied once around them: a magnified sprite samples
        // its own edge between its texels and the gutter, never the neighbour's (which showed as a thin line).
        void Add(string name, int x, int y, int w, int h, Func<float, float, float> coverage, Vector4 border = default)
        {
            for (int py = -1; py <= h; py++)
                for (int px = -1; px <= w; px++)
                {
                    // sample at the pixel centre, y up from the sprite's bottom edge
                    float cx = Math.Clamp(px, 0, w - 1) + 0.5f, cy = h - Math.Clamp(py, 0, h - 1) - 0.5f;
                    float a = Math.Clamp(coverage(cx, cy), 0, 1);
                    atlas.SetPixel32(x + px, y + py, new Color32(255, 255, 255, (byte)(a * 255 + 0.5f)));
                }
            map[name] = new Sprite(atlas, new Rect(x, y, w, h), new Vector2(0.5f, 0.5f), border, 100, name) { AssetLocation = Prefix + name };
        }

        Add("UISprite", 1, 1, 32, 32, (px, py) => RoundedBox(px, py, 32, 32, 10), new Vector4(12, 12, 12, 12));
        Add("Background", 35, 1, 32, 32, (px, py) => RoundedBox(px, py, 32, 32, 6), new Vector4(8, 8, 8, 8));
        Add("Knob", 69, 1, 48, 48, (px, py) => 0.5f - (Vector2.Distance(new(px, py), new(24, 24)) - 23));
        Add("White", 119, 1, 8, 8, (_, _) => 1);
        Add("Checkmark", 1, 51, 32, 32, (px, py) => 0.5f - (MathF.Min(Segment(new(px, py), new(6, 16), new(13, 8)), Segment(new(px, py), new(13, 8), new(26, 25))) - 3f));
        var arrow = new GlyphRasterizer().Fill([[new Vector2(3, 18), new Vector2(21, 18), new Vector2(12, 6)]], 24, 24);
        Add("Arrow", 35, 51, 24, 24, (px, py) => arrow[(int)py * 24 + (int)px] / 255f);
        atlas.Apply();

        var checker = new Texture2D(16, 16, null, "Checker") { WrapMode = TextureWrapMode.Repeat, FilterMode = FilterMode.Point };
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                checker.SetPixel32(x, y, ((x / 8) + (y / 8)) % 2 == 0 ? new Color32(235, 235, 235) : new Color32(150, 150, 160));
        checker.Apply();
        checker.AssetLocation = Prefix + "Checker";
        map["Checker"] = checker;
        return map;
    }

    /// <summary>Coverage of a rounded box of the given size and corner radius at a point (y up).</summary>
    static float RoundedBox(float px, float py, float w, float h, float r)
    {
        var q = new Vector2(MathF.Abs(px - w / 2) - (w / 2 - r), MathF.Abs(py - h / 2) - (h / 2 - r));
        float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0);
        return 0.5f - (outside - r + 0.5f);
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
