using System.Numerics;
using Tarnwick.Engine.Templates;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// A named region of a texture: its rect in texture pixels (origin at the lower left), a pivot (fractions of
/// the rect) and borders in pixels (left, bottom, right, top) that stay unscaled when the image is sliced.
/// Sprites packed into one atlas share its texture, which keeps them in one draw call.
/// </summary>
public sealed class Sprite : EngineObject, IAssetLocated
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, Vector4 border = default, float pixelsPerUnit = 100)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentException($"sprite rect {rect} lies outside its {texture.Width}x{texture.Height} texture", nameof(rect));
        Rect = rect;
        Pivot = pivot;
        Border = Vector4.Max(border, Vector4.Zero);
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100;
        Name = texture.Name;
    }

    /// <summary>A sprite covering the whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture, string? name = null) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f)) { Name = name ?? texture.Name };

    public Texture2D Texture { get; }

    /// <summary>The region in texture pixels, origin at the lower left.</summary>
    public Rect Rect { get; }

    /// <summary>Same as <see cref="Rect"/>: the region inside the (possibly atlas) texture.</summary>
    public Rect TextureRect => Rect;

    /// <summary>The pivot as fractions of the rect.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Left, bottom, right, top borders in pixels.</summary>
    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }

    public string? AssetLocation { get; set; }

    /// <summary>The region as texture coordinates (0..1).</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>The size in pixels.</summary>
    public Vector2 Size => Rect.Size;
}
