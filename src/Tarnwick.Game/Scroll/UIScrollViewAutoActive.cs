using Tarnwick.Engine;
using Tarnwick.Engine.Ui;

/// <summary>
/// Marks an element of a long vertical list whose <see cref="activePrefab"/> is shown only while the
/// element lies within 550 units of the view; the roots beside the scroll rects do the checking.
/// </summary>
public class UIScrollViewAutoActive : Component
{
    public SceneObject? activePrefab;
    RectTransform? _rectTransform;
    readonly float _offsetY = 550;

    RectTransform? Rect => _rectTransform ??= Transform as RectTransform;

    internal float PosY => Rect is { } r ? r.AnchoredPosition.Y + r.Rect.Height / 2 : 0;

    protected override void OnEnable() => UIScrollViewAutoActiveRoot.ActivesOf(SceneObject.Host).Add(this);

    protected override void OnDisable() => UIScrollViewAutoActiveRoot.ActivesOf(SceneObject.Host).Remove(this);

    public void CheckShow(float contentY, float showHeight)
    {
        if (activePrefab is not { IsAlive: true } o) return;
        float y = PosY;
        bool shown = y < _offsetY - contentY && y > -contentY - showHeight - _offsetY;
        if (o.ActiveSelf != shown) o.SetActive(shown);
    }
}
