using System.Numerics;
using Tarnwick.Engine.Templates;

namespace Tarnwick.Engine.Assets;

/// <summary>
/// A named region of a texture (often an atlas page): its rect in texture pixels (top-left origin), the
/// pivot (0..1 of the rect, y up) and the nine-slice borders in pixels (left, bottom, right, top).
/// Sprites of one atlas page share its texture, so images drawing them stay in one draw call.
/// </summary>
public sealed class Sprite : EngineObject, IAssetLocated
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, Vector4 border = default, float pixelsPerUnit = 100f, string name = "")
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        Name = name;
    }

    /// <summary>A sprite over the whole texture with its pivot at the centre.</summary>
    public static Sprite Create(Texture texture, string? name = null, Vector4 border = default) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), border, 100f, name ?? texture.Name);

    public Texture Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }
    public string? AssetLocation { get; set; }

    /// <summary>The rect with its origin at the texture's lower left (y of its bottom edge from the bottom row).</summary>
    public Rect RectFromBottomLeft => new(Rect.X, Texture.Height - Rect.YMax, Rect.Width, Rect.Height);

    /// <summary>The size in texture pixels.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The rect in texture coordinates 0..1 (top-left origin).</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
}
