using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Engine.Ui.Events;

/// <summary>
/// A scroll rect that nests and pages. A drag that runs mainly across its own axis is handed to the nearest
/// enclosing scroller of this kind (which applies the same rule), so a horizontal pager can hold vertical
/// lists. After <see cref="SetPageGrid"/> it lays out equal pages side by side, moves at most one page per
/// drag (by fling speed or distance), glides to the chosen page each frame and reports pages through its
/// callbacks. Page numbers are 0-based.
/// </summary>
public class UIDynamicExpand : ScrollRect
{
    public enum Direction { Horizontal = 0, Vertical = 1 }

    /// <summary>A drag longer than this along x, in pixels, turns the page whatever its speed.</summary>
    const float FlingDistance = 400;
    /// <summary>The glide stops once the page is nearer than this, in pixels.</summary>
    const float SnapDistance = 2;
    const float GlideRate = 15;

    public Action<int>? action_dragPage;
    public Action<PointerEventData>? action_drag;
    public Action<int>? action_endDrageItem;
    public bool m_usePage;
    public float m_speedCritical = 20;
    public float m_pageOnewidth;
    public int m_pageCount;
    public float m_allPageWidth;

    bool m_useDrag = true;
    bool m_draging;
    bool m_bUpdateEnd;
    float m_speed;
    int m_curPage = -1;
    float m_scrollEndPos;
    Action<int>? action_PageTrunFinish;
    float m_beginDragPos, m_endDragPos;
    bool m_sendFinish;
    UIDynamicExpand? m_Parent;
    Direction m_Direction;
    Direction m_BeginDragDirection = Direction.Horizontal;

    public bool UseDrag
    {
        get => m_useDrag;
        set
        {
            m_useDrag = value;
            if (!value) m_draging = false;
        }
    }

    internal bool BoolDraging
    {
        get => m_draging;
        set
        {
            m_draging = value;
            if (value) m_sendFinish = false;
        }
    }

    internal int CurPage => m_curPage;
    internal float ScrollEndPos => m_scrollEndPos;
    internal UIDynamicExpand? ParentScroller => m_Parent;

    protected override void Awake()
    {
        base.Awake();
        m_Parent = Transform.Parent is { } p ? FindUp(p) : null;
        m_Direction = Horizontal ? Direction.Horizontal : Direction.Vertical;
        // Until a drag says otherwise the wheel belongs to this scroller's own axis.
        m_BeginDragDirection = m_Direction;
    }

    static UIDynamicExpand? FindUp(Transform? t)
    {
        for (; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<UIDynamicExpand>() is { } s) return s;
        return null;
    }

    /// <summary>The enclosing scroller, when it is still there to take a drag.</summary>
    SceneObject? LiveParent => m_Parent is { IsAlive: true } p ? p.SceneObject : null;

    /// <summary>Delivers the event to the enclosing scroller when the latest drag ran across this one's axis.</summary>
    bool HandedOn<T>(PointerEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        if (LiveParent is not { } parent || m_BeginDragDirection == m_Direction) return false;
        ExecuteEvents.Execute(parent, eventData, function);
        return true;
    }

    public void SetDragPageEvent(Action<int>? callback) => action_dragPage = callback;
    public void SetDragEvent(Action<PointerEventData>? callback) => action_drag = callback;
    public void SetEndDragItem(Action<int>? callback) => action_endDrageItem = callback;

    public override void OnBeginDrag(PointerEventData eventData) => OnBeginDragInternal(eventData);
    public override void OnDrag(PointerEventData eventData) => OnDragInternal(eventData);
    public override void OnEndDrag(PointerEventData eventData) => OnEndDragInternal(eventData);

    public override void OnScroll(PointerEventData eventData)
    {
        if (!HandedOn(eventData, ExecuteEvents.ScrollHandler)) base.OnScroll(eventData);
    }

    public void OnBeginDragInternal(PointerEventData eventData)
    {
        if (LiveParent != null)
        {
            var d = eventData.Delta;
            m_BeginDragDirection = Math.Abs(d.X) > Math.Abs(d.Y) ? Direction.Horizontal : Direction.Vertical;
            if (m_BeginDragDirection != m_Direction)
            {
                ExecuteEvents.Execute(LiveParent, eventData, ExecuteEvents.BeginDragHandler);
                return;
            }
        }
        if (!m_useDrag) return;
        base.OnBeginDrag(eventData);
        if (m_usePage) OnBeginDragPage(eventData);
    }

    public void OnDragInternal(PointerEventData eventData)
    {
        if (HandedOn(eventData, ExecuteEvents.DragHandler) || !m_useDrag) return;
        base.OnDrag(eventData);
        if (m_usePage) m_speed = eventData.Delta.X;
        action_drag?.Invoke(eventData);
    }

    public void OnEndDragInternal(PointerEventData eventData)
    {
        if (HandedOn(eventData, ExecuteEvents.EndDragHandler) || !m_useDrag) return;
        base.OnEndDrag(eventData);
        if (m_usePage) OnEndDragPage(eventData);
    }

    internal void OnBeginDragPage(PointerEventData eventData)
    {
        m_draging = true;
        m_sendFinish = false;
        m_beginDragPos = eventData.Position.X;
    }

    internal void OnDragPage(PointerEventData eventData) => m_speed = eventData.Delta.X;

    internal void OnEndDragPage(PointerEventData eventData)
    {
        m_endDragPos = eventData.Position.X;
        float moved = m_beginDragPos - m_endDragPos;
        if (Math.Abs(m_speed) > m_speedCritical || Math.Abs(moved) > FlingDistance)
        {
            // Ending right of the start shows the page on the left.
            int page = GetNextPage(m_curPage, moved < 0);
            m_curPage = Math.Clamp(page, 0, Math.Max(m_pageCount - 1, 0));
        }
        m_draging = false;
        m_bUpdateEnd = false;
        m_speed = 0;
        m_beginDragPos = 0;
        m_endDragPos = 0;
        UpdateScrollEndPos();
        action_endDrageItem?.Invoke(m_curPage);
    }

    protected override void Update()
    {
        if (m_usePage) OnUpdatePage();
    }

    internal void OnUpdatePage()
    {
        if (m_draging || m_sendFinish) return;
        if (Horizontal && !m_bUpdateEnd)
        {
            float p = HorizontalNormalizedPosition;
            HorizontalNormalizedPosition = p + (m_scrollEndPos - p) * Math.Clamp(Time.DeltaTime * GlideRate, 0, 1);
            float now = HorizontalNormalizedPosition;
            float width = Content is { IsAlive: true } c ? c.SizeDelta.X : 0;
            if (Math.Abs(now - m_scrollEndPos) * width < SnapDistance)
            {
                HorizontalNormalizedPosition = m_scrollEndPos;
                m_bUpdateEnd = true;
            }
        }
        if (m_bUpdateEnd)
        {
            action_PageTrunFinish?.Invoke(m_curPage);
            m_sendFinish = true;
        }
    }

    /// <summary>Turns paging on and lays the children of <paramref name="grid"/> out as pages, one view width apart.</summary>
    public void SetPageGrid(Transform? grid, int count)
    {
        m_usePage = true;
        if (Horizontal) m_pageOnewidth = 1080;
        float width = m_pageOnewidth;
        m_pageCount = count;
        m_allPageWidth = width * Math.Max(count - 1, 0);
        if (Content is { IsAlive: true } c) c.SizeDelta = new Vector2(m_allPageWidth, 0);
        if (grid == null) return;
        for (int i = 0; i < grid.ChildCount; i++)
        {
            if (grid.GetChild(i) is not RectTransform page) continue;
            page.AnchoredPosition = new Vector2(width * i - m_allPageWidth * 0.5f, 0);
            page.SizeDelta = new Vector2(-m_allPageWidth, 0);
        }
    }

    public void SetPage(int page, bool animate, Action<int>? onFinish = null)
    {
        if (page == m_curPage) return;
        if (onFinish != null) action_PageTrunFinish = onFinish;
        // Past either end the content would sit beyond its edge, fighting the elastic spring.
        if (m_pageCount >= 2) page = Math.Clamp(page, 0, m_pageCount - 1);
        m_curPage = page;
        action_dragPage?.Invoke(page);
        UpdateScrollEndPos();
        if (animate)
        {
            m_sendFinish = false;
            m_bUpdateEnd = false;
        }
        else if (Horizontal)
        {
            HorizontalNormalizedPosition = m_scrollEndPos;
            // Already there: idle at the page, so the frame step does not report the arrival again.
            m_bUpdateEnd = true;
            m_sendFinish = true;
            action_PageTrunFinish?.Invoke(page);
        }
        action_endDrageItem?.Invoke(page);
    }

    /// <summary>The current page's horizontal normalized position; the first page when there is only one.</summary>
    public void UpdateScrollEndPos() => m_scrollEndPos = m_pageCount >= 2 ? m_curPage / (float)(m_pageCount - 1) : 0;

    public int GetNextPage(int curIndex, bool left) => left ? curIndex - 1 : curIndex + 1;

    public void SetlNormalizedPosition(float y) => VerticalNormalizedPosition = y;
}
