using System.Numerics;

namespace Tarnwick.Engine.Ui;

/// <summary>
/// Shows the subtree below its object only where the graphic on the same object has alpha (a circle
/// sprite makes a round window). The mask's own graphic is drawn unless <see cref="ShowMaskGraphic"/> is
/// off. Pointer hits below must lie inside the mask's rect. The shape follows the graphic's screen box, so
/// a rotated mask clips as its upright bounds.
/// </summary>
public class Mask : Component, IClipper
{
    [SerializeField] bool showMaskGraphic = true;

    public bool ShowMaskGraphic { get => showMaskGraphic; set { showMaskGraphic = value; NoteSceneChanged(); } }

    public bool IsClipping => IsActiveAndEnabled && SceneObject.GetComponent<Graphic>() is { IsActiveAndEnabled: true };

    public Graphic? Graphic => SceneObject.GetComponent<Graphic>();

    public bool ContainsScreenPoint(Vector2 screenPoint) => Transform is not RectTransform rt || rt.ContainsScreenPoint(screenPoint);

    protected internal override void OnEnable()
    {
        if (Transform is RectTransform rt) rt.Clipper = this;
    }

    protected internal override void OnDisable()
    {
        if (Transform is RectTransform rt && ReferenceEquals(rt.Clipper, this)) rt.Clipper = null;
    }
}
