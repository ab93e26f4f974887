namespace Tarnwick.Engine.Ui;

/// <summary>
/// A graphic that masks above it clip (images, raw images and texts are maskable graphics). Turning
/// <see cref="Maskable"/> off lets it draw outside the rect and shape masks of its parents.
/// </summary>
public abstract class MaskableGraphic : Graphic
{
    [SerializeField] bool maskable = true;

    public bool Maskable { get => maskable; set { if (maskable == value) return; maskable = value; SetMaterialDirty(); } }
}
