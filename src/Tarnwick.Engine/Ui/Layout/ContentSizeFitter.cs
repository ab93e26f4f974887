namespace Tarnwick.Engine.Ui.Layout;

/// <summary>
/// Sizes its own rect to the minimum or preferred size that the layout elements on its object report (a
/// text's size, or a layout group's total), per axis; unconstrained leaves an axis alone. The size is set
/// keeping the anchors, so the pivot decides which way the rect grows.
/// </summary>
public class ContentSizeFitter : Component, ILayoutSelfController, IRectChangeHandler
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    [SerializeField] FitMode horizontalFit;
    [SerializeField] FitMode verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set { if (horizontalFit == value) return; horizontalFit = value; SetDirty(); } }
    public FitMode VerticalFit { get => verticalFit; set { if (verticalFit == value) return; verticalFit = value; SetDirty(); } }

    public RectTransform RectTransform => (RectTransform)Transform;

    public virtual void SetLayoutHorizontal() => Fit(0, horizontalFit);
    public virtual void SetLayoutVertical() => Fit(1, verticalFit);

    void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rt) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectAxis)axis, size);
    }

    /// <summary>Asks for the size to be fitted again in this frame's layout step.</summary>
    protected void SetDirty()
    {
        if (IsAlive && Transform is RectTransform rt && SceneObject.ActiveInHierarchy) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable()
    {
        if (Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    void IRectChangeHandler.OnRectChanged() => OnRectChanged();

    /// <summary>The rect changed from outside layout: fit it again. Subclasses may add their own handling.</summary>
    protected virtual void OnRectChanged()
    {
        if (!UiSystem.IsRebuildingIn(SceneObject.Host)) SetDirty();
    }
}
