using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;

/// <summary>
/// Turns the scroll rect on its object into a vertical list of entries stacked from the top, each made
/// from one of several templates of their own heights. Only entries whose top lies within 500 units of
/// the view have objects; parked ones wait in one pool per template. New objects are reported to
/// <see cref="EnableItem"/> with a 0-based index, every shown entry to <see cref="UpdateItem"/> with a 1-based one.
/// </summary>
public class VerticalScrollView : Component
{
    public float topSpace;
    public float bottomSpace;
    public float space;
    public List<RectTransform> prefabList = new();
    public Func<int, int>? GetPrefabIndex;
    public Action<int, SceneObject>? UpdateItem;
    public Action<int, SceneObject>? EnableItem;

    bool _isInit;
    float _scrollHeight;
    float _outScreenValidSpace = 500;
    ScrollRect? _scrollRect;
    readonly Dictionary<int, List<SceneObject>> _pool = new();
    readonly List<VerticalScrollRectItem> _rectItemList = new();
    Action<Vector2>? _onScroll;

    public ScrollRect? ScrollRect => _scrollRect;

    protected override void Awake()
    {
        _isInit = false;
        _scrollRect = GetComponent<ScrollRect>() ?? AddComponent<ScrollRect>();
        _scrollRect.Horizontal = false;
        _scrollRect.Vertical = true;
        if (_scrollRect.Content is { IsAlive: true } c)
        {
            c.AnchorMin = c.AnchorMax = c.Pivot = new Vector2(0.5f, 1);
            c.AnchoredPosition = Vector2.Zero;
        }
        _scrollRect.OnValueChanged.AddListener(_onScroll = _ => { if (_isInit) UpdateView(); });
        foreach (var template in prefabList)
        {
            if (template is not { IsAlive: true }) continue;
            template.AnchorMin = template.AnchorMax = template.Pivot = new Vector2(0.5f, 1);
            template.SceneObject.SetActive(false);
        }
        var view = _scrollRect.Viewport is { IsAlive: true } v ? v : (RectTransform)Transform;
        _scrollHeight = view.Rect.Height;
        _outScreenValidSpace = 500;
    }

    protected override void OnDestroy()
    {
        if (_onScroll != null) _scrollRect?.OnValueChanged.RemoveListener(_onScroll);
        GetPrefabIndex = null;
        UpdateItem = null;
        EnableItem = null;
        _pool.Clear();
        _rectItemList.Clear();
    }

    public void AddListener(Func<int, int>? getTypeFunc, Action<int, SceneObject>? enableItemFunc, Action<int, SceneObject>? updateItemFunc)
    {
        GetPrefabIndex = getTypeFunc;
        EnableItem = enableItemFunc;
        UpdateItem = updateItemFunc;
    }

    int TemplateOf(int index) => GetPrefabIndex?.Invoke(index) ?? 0;

    public void InitScroll(int count)
    {
        if (count <= 0 || _scrollRect?.Content is not { IsAlive: true } c) return;
        foreach (var entry in _rectItemList) Park(entry);
        _rectItemList.Clear();
        float y = topSpace;
        for (int i = 0; i < count; i++)
        {
            _rectItemList.Add(new VerticalScrollRectItem { Index = i, Position = new Vector2(0, y) });
            y += prefabList[TemplateOf(i)].Rect.Height;
            if (i < count - 1) y += space;
        }
        c.SizeDelta = c.SizeDelta with { Y = y + bottomSpace };
        UpdateView();
        _isInit = true;
    }

    public void RefreshShowView()
    {
        foreach (var entry in _rectItemList)
            if (entry.Item != null) UpdateItem?.Invoke(entry.Index + 1, entry.Item);
    }

    /// <summary>Puts the top of entry <paramref name="index"/> <paramref name="addOffset"/> below the view's top, as far as the content allows.</summary>
    public void JumpToIndex(int index, float addOffset)
    {
        if (_scrollRect?.Content is not { IsAlive: true } c) return;
        float y = 0;
        foreach (var entry in _rectItemList)
            if (entry.Index == index) { y = entry.Position.Y; break; }
        y -= addOffset;
        // A content shorter than the view has nowhere to scroll to: it stays at the top.
        float end = Math.Max(c.Rect.Height - _scrollHeight, 0);
        y = y < 0 ? 0 : Math.Min(y, end);
        c.AnchoredPosition = c.AnchoredPosition with { Y = y };
        UpdateView();
    }

    void UpdateView()
    {
        if (_scrollRect?.Content is not { IsAlive: true } c) return;
        float a = c.AnchoredPosition.Y, b = _scrollHeight, v = _outScreenValidSpace;
        foreach (var entry in _rectItemList)
        {
            float top = entry.Position.Y;
            bool near = a - v < top && top < a + b + v;
            if (near && entry.Item == null)
            {
                var o = Take(entry.Index, c);
                entry.Item = o;
                if (o.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(0, -top);
                UpdateItem?.Invoke(entry.Index + 1, o);
            }
            else if (!near) Park(entry);
        }
    }

    SceneObject Take(int index, RectTransform c)
    {
        int kind = TemplateOf(index);
        if (_pool.TryGetValue(kind, out var parked) && parked.Count > 0)
        {
            var reused = parked[0];
            parked.RemoveAt(0);
            reused.SetActive(true);
            return reused;
        }
        var o = SceneObject.Instantiate(prefabList[kind].SceneObject, c);
        o.SetActive(true);
        EnableItem?.Invoke(index, o);
        return o;
    }

    void Park(VerticalScrollRectItem entry)
    {
        if (entry.Item == null) return;
        var o = entry.Item;
        entry.Item = null;
        o.SetActive(false);
        int kind = TemplateOf(entry.Index);
        if (!_pool.TryGetValue(kind, out var parked)) _pool[kind] = parked = new List<SceneObject>();
        parked.Add(o);
    }
}
