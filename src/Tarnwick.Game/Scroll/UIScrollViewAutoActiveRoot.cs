using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;

/// <summary>
/// Sits beside a scroll rect and, on every scroll, shows the objects of the registered elements near
/// the view and hides the others. The registry is one for all roots of a host.
/// </summary>
public class UIScrollViewAutoActiveRoot : Component
{
    public ScrollRect? scrollRect;
    static readonly PerHost<List<UIScrollViewAutoActive>> Registry = new(static () => new());

    public static List<UIScrollViewAutoActive> Actives => Registry.Value;

    /// <summary>The registry of one host (the elements and roots of that host's objects use it).</summary>
    internal static List<UIScrollViewAutoActive> ActivesOf(EngineHost host) => Registry.Of(host);
    float _posY;
    float _viewHeight;
    Action<Vector2>? _onScroll;

    protected override void Awake()
    {
        if (scrollRect is not { IsAlive: true } s) return;
        s.OnValueChanged.AddListener(_onScroll = _ => { if (ActivesOf(SceneObject.Host).Count > 0) CheckAll(); });
        _viewHeight = ((RectTransform)s.Transform).Rect.Height;
        _posY = s.Content?.AnchoredPosition.Y ?? 0;
    }

    protected override void OnDestroy()
    {
        if (_onScroll != null) scrollRect?.OnValueChanged.RemoveListener(_onScroll);
        ActivesOf(SceneObject.Host).Clear();
    }

    public void CheckAll()
    {
        if (scrollRect?.Content is not { IsAlive: true } c) return;
        _posY = c.AnchoredPosition.Y;
        // A check may hide an element's own child only, never the element, so the registry stays as it is.
        var actives = ActivesOf(SceneObject.Host);
        for (int i = 0; i < actives.Count; i++) actives[i].CheckShow(_posY, _viewHeight);
    }
}
