/*
 * Adds timed scrolling to the list: MoveToIndexByAnima queues a Glide with its start and target,
 * and Update advances the queued glides each frame, writes the scroll position and calls back at
 * the end. GetItemLocationValue turns the same kind of target into a distance without moving
 * anything.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;

/// <summary>A recycling grid list that can also glide to an item and tell where an item lies.</summary>
public class SimpleScroll : UIDynamic
{
    sealed class Glide
    {
        public int Axis;
        public float From, To, Duration, Elapsed;
        public Action? Done;
    }

    readonly List<Glide> _glides = new();

    public float PrefabWidth => goItemPrefab?.Transform is RectTransform rt ? rt.Rect.Width : 0;
    public float PrefabHeight => goItemPrefab?.Transform is RectTransform rt ? rt.Rect.Height : 0;

    float ContentExtentY() => Math.Max((content?.SizeDelta.Y ?? 0) - (scrollRectTrans?.SizeDelta.Y ?? 0), 0);

    /// <summary>Glides the scroll position to the line of <paramref name="index"/> over <paramref name="duration"/> seconds, easing out.</summary>
    public void MoveToIndexByAnima(int index, float duration, Action? callback = null)
    {
        // Without a live scroll rect and content nothing is queued, and the callback does not run.
        if (scrollRect is not { IsAlive: true } s || content is not { IsAlive: true }) return;
        Glide g;
        if (arrangement == Arrangement.Vertical)
            g = new Glide { Axis = 1, From = s.VerticalNormalizedPosition, To = VerticalTarget(index, PrefabHeight, ContentExtentY()) };
        else if (arrangement == Arrangement.Horizontal)
            g = new Glide { Axis = 0, From = s.HorizontalNormalizedPosition, To = HorizontalTarget(index, PrefabWidth) };
        else return;
        g.Duration = duration;
        g.Done = callback;
        _glides.Add(g);
    }

    protected override void Update()
    {
        if (_glides.Count == 0 || scrollRect is not { IsAlive: true } s) return;
        // Goes over a copy, because finished glides leave the list here and a callback may queue
        // new ones. With several on one axis, the one queued last decides the position.
        foreach (var g in _glides.ToArray())
        {
            g.Elapsed += Time.DeltaTime;
            float t = g.Duration > 0 ? Math.Clamp(g.Elapsed / g.Duration, 0, 1) : 1;
            // Fast at first, then slower: halfway in time, 1 - 0.5 * 0.5 = 0.75 of the way is
            // done.
            float eased = 1 - (1 - t) * (1 - t);
            float value = g.From + (g.To - g.From) * eased;
            if (g.Axis == 1) s.VerticalNormalizedPosition = value;
            else s.HorizontalNormalizedPosition = value;
            if (t < 1) continue;
            _glides.Remove(g);
            g.Done?.Invoke();
        }
    }

    public float GetItemLocationValue(int index)
    {
        if (scrollRect is not { IsAlive: true } s || s.Content is not { IsAlive: true } c || content is not { IsAlive: true }) return 0;
        var viewport = s.Viewport is { IsAlive: true } v ? v : (RectTransform)s.Transform;
        if (arrangement == Arrangement.Vertical)
        {
            float hc = c.Rect.Height, hv = viewport.Rect.Height;
            // Content 1000 high in a viewport 300 high with a target of 0.5 gives 1000 - 300 - 500
            // = 200.
            return hc - hv - hc * VerticalTarget(index, PrefabHeight, ContentExtentY());
        }
        if (arrangement == Arrangement.Horizontal)
        {
            float wc = c.Rect.Width, wv = viewport.Rect.Width;
            return wc - wv - wc * HorizontalTarget(index, PrefabWidth);
        }
        return 0;
    }
}
