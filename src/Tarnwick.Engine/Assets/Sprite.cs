using System.Numerics;
using Tarnwick.Engine.Templates;

namespace Tarnwick.Engine.Assets;

/// <summary>
/// A named region of a texture (often an atlas page): its rect in texture pixels (top-left origin), the
/// pivot (0..1 of the rect, y up) and the nine-slice borders in pixels (left, bottom, right, top).
/// </summary>
public sealed class Sprite : EngineObject, IAssetLocated
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, Vector4 border = default, float pixelsPerUnit = 100f, string name = "")
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    public Texture Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }
    public string? AssetLocation { get; set; }

    /// <summary>The rect in texture coordinates 0..1 (top-left origin).</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
}
