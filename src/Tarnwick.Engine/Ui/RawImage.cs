using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Ui;

/// <summary>
/// A graphic that draws a whole texture, or the part given by a uv rect (fractions of the texture from its
/// lower left; values outside 0..1 repeat when the texture wraps).
/// </summary>
public class RawImage : MaskableGraphic
{
    [SerializeField] Texture? texture;
    [SerializeField] Rect uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => texture; set { if (ReferenceEquals(texture, value)) return; texture = value; SetAllDirty(); } }

    public Rect UvRect { get => uvRect; set { if (uvRect == value) return; uvRect = value; SetVerticesDirty(); } }

    public override Texture MainTexture => texture is { IsAlive: true } t ? t : Material.MainTexture is { IsAlive: true } m ? m : Texture2D.White;

    /// <summary>Sizes the rect to the texture's pixel size times the uv rect, keeping the anchors.</summary>
    public void SetNativeSize()
    {
        if (texture == null) return;
        RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, MathF.Round(texture.Width * uvRect.Width));
        RectTransform.SetSizeWithCurrentAnchors(RectAxis.Vertical, MathF.Round(texture.Height * uvRect.Height));
    }

    /// <summary>The uv rect counts from the texture's lower left; the mesh takes texture coordinates from the top.</summary>
    protected override void OnPopulateMesh(MeshBuilder mesh) =>
        mesh.AddRect(RectTransform.Rect, Color, new Rect(uvRect.X, 1 - uvRect.Y - uvRect.Height, uvRect.Width, uvRect.Height));
}
