/*
 * Both Show methods go through Prepare, which checks the marker and mask, activates them and lays
 * the marker over the guided control. The mask then reads its hole from the marker, not from the
 * control, so the marker has to be placed first.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;

/// <summary>The scripts' entry to the tutorial guide: places the marker over the guided control and cuts the mask's hole there.</summary>
public class UIGuideHollowTools : Component
{
    [SerializeField] public RectTransform? targetFlag;
    [SerializeField] public UIGuideMask? guideMask;

    public void SetMaskShow(bool flag)
    {
        if (targetFlag is { IsAlive: true }) targetFlag.SceneObject.SetActive(flag);
        if (guideMask is { IsAlive: true }) guideMask.SceneObject.SetActive(flag);
    }

    public void SetClickListener(Action? callback)
    {
        // Without a live mask the callback is dropped, not kept for later.
        if (guideMask is { IsAlive: true }) guideMask.ClickListener = callback;
    }

    public void SetClickResultListener(Action<bool>? callback)
    {
        if (guideMask is { IsAlive: true }) guideMask.ClickResultListener = callback;
    }

    public void ShowRectangleGuide(RectTransform guideRect, string? clickUiName, object? cam)
    {
        if (!Prepare(guideRect)) return;
        guideMask!.ShowCubeArea(targetFlag!, clickUiName, cam);
    }

    public void ShowCircleGuide(RectTransform guideRect, string? clickUiName, object? cam)
    {
        if (!Prepare(guideRect)) return;
        // The final true makes the circle's size follow the marker's width.
        guideMask!.ShowCircleArea(targetFlag!, clickUiName, cam, true);
    }

    bool Prepare(RectTransform guideRect)
    {
        // A null control throws, while a missing marker or mask only returns false and shows no
        // guide.
        ArgumentNullException.ThrowIfNull(guideRect);
        if (targetFlag is not { IsAlive: true } || guideMask is not { IsAlive: true }) return false;
        // One inactive object is enough to activate both.
        if (!targetFlag.SceneObject.ActiveSelf || !guideMask.SceneObject.ActiveSelf) SetMaskShow(true);
        UpdateTargetTransform(guideRect);
        return true;
    }

    void UpdateTargetTransform(RectTransform guideRect)
    {
        // Position is copied between rects that may have different parents; the mask later reads
        // the resulting AnchoredPosition.
        targetFlag!.Position = guideRect.Position;
        var size = guideRect.Rect.Size;
        targetFlag.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
        targetFlag.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
    }
}
