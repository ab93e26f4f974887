/*
 * Shows a long list through a small set of recycled scene objects. Awake checks the references,
 * subscribes to the scroll rect and measures the cell, but nothing appears until Init supplies an
 * entry count. Init sizes the content and fills the first lines; after that, scroll events work
 * out the first visible line and refill when it changes. Both routes end in SetUpdateRectItem,
 * which parks items that left the window and then fills the entries that came into it. The content
 * size must be computed before the line, because the line lookup clamps against max.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;

/// <summary>
/// A grid of equal cells over a long list of entries inside a scroll rect. Only the items of
/// <see cref="viewCount"/> lines from the first visible one are alive; parked items are reused oldest
/// first. Items are reported to <see cref="UpdateItem"/> and <see cref="CollectItem"/> with 1-based indices.
/// </summary>
public class UIDynamic : Component
{
    public Action<SceneObject, int>? UpdateItem;
    public Action<SceneObject, int>? CollectItem;
    public Arrangement arrangement = Arrangement.Horizontal;
    public int maxPerLine = 1;
    /// <summary>
    /// Extra length added to the content height in the vertical arrangement; the horizontal one
    /// ignores it.
    /// </summary>
    public int XiuZhengNum;
    [SerializeField] protected float cellWidth = 200;
    [SerializeField] protected float cellHeight = 200;
    public float widthSpace;
    public float hegithSpace;
    /// <summary>
    /// Counted in lines, not cells. A view that cuts through a line needs one more: with a view of
    /// 600 and a pitch of 210, four lines can be visible at once.
    /// </summary>
    public int viewCount = 5;
    public ScrollRect? scrollRect;
    public RectTransform? content;
    public SceneObject? goItemPrefab;

    protected int dataCount;
    /// <summary>
    /// Stays -1 until the first Init, and scroll events are ignored while it does.
    /// </summary>
    protected int curScrollPerLineIndex = -1;
    protected List<UIDynamicItem> listItem = new();
    protected Queue<UIDynamicItem> unUseItem = new();
    RectTransform? _scrollRectTrans;
    /// <summary>
    /// Furthest scroll offset, signed like the content's anchored position: zero or above when
    /// vertical, zero or below when horizontal. Math.Clamp throws on crossed limits, so after a
    /// change of arrangement SetUpdateContentSize must run before the next line lookup.
    /// </summary>
    protected float max;
    Action<Vector2>? _onValueChanged;

    /// <summary>
    /// Hands out the live list itself, ordered by when items were shown rather than by index;
    /// scrolling alters it.
    /// </summary>
    public List<UIDynamicItem> useList => listItem;
    public Vector3 CollectPosition => new(-cellWidth - widthSpace, cellHeight + hegithSpace, 0);
    public RectTransform? scrollRectTrans => _scrollRectTrans ??= scrollRect?.Transform as RectTransform;
    public int DataCount => dataCount;
    public float CellWidth => cellWidth;
    public float CellHeight => cellHeight;

    /// <summary>
    /// Keeps the divisions by line length valid when maxPerLine is zero or negative.
    /// </summary>
    int Per => Math.Max(1, maxPerLine);
    Vector2 ViewSize => scrollRectTrans?.SizeDelta ?? Vector2.Zero;

    protected override void Awake()
    {
        if (scrollRect is not { IsAlive: true } || content is not { IsAlive: true } || goItemPrefab is not { IsAlive: true })
        {
            PrintErrorInfo();
            return;
        }
        // The delegate is kept in a field so that OnDestroy can remove this same listener.
        scrollRect.OnValueChanged.AddListener(_onValueChanged = OnValueChanged);
        if (goItemPrefab.Transform.IsChildOf(Transform)) goItemPrefab.Transform.LocalPosition = new Vector3(-10000, -10000, 0);
        // The template's measured size replaces the serialized cell size, so later layout follows
        // the template.
        if (goItemPrefab.Transform is RectTransform rt)
        {
            cellWidth = rt.Rect.Width;
            cellHeight = rt.Rect.Height;
        }
    }

    protected override void OnDestroy()
    {
        if (_onValueChanged != null) scrollRect?.OnValueChanged.RemoveListener(_onValueChanged);
        scrollRect = null;
        content = null;
        goItemPrefab = null;
        UpdateItem = null;
        listItem.Clear();
        unUseItem.Clear();
    }

    void PrintErrorInfo()
    {
        Log.Error("异常:请检测<" + Name + ">对象上UIWarpContent对应ScrollRect、Content、GoItemPrefab 是否存在值....");
        if (scrollRect is not { IsAlive: true }) Log.Error("动态容器UIDynamic:ScrollRect == null");
        if (content is not { IsAlive: true }) Log.Error("动态容器UIDynamic:content == null");
        if (goItemPrefab is not { IsAlive: true }) Log.Error("动态容器UIDynamic:goItemPrefab == null");
    }

    bool Ready => scrollRect is { IsAlive: true } && content is { IsAlive: true };

    public void Init(int dataCount)
    {
        if (!Ready) return;
        if (curScrollPerLineIndex == -1)
        {
            this.dataCount = Math.Max(0, dataCount);
            SetUpdateContentSize();
            SetUpdateRectItem(0, false);
            return;
        }
        int old = this.dataCount;
        this.dataCount = Math.Max(0, dataCount);
        SetUpdateContentSize();
        // A shorter list may have pulled the content back, so the line is read again from its
        // position; otherwise the current line still holds.
        SetUpdateRectItem(old > this.dataCount ? GetCurScrollPerLineIndex() : curScrollPerLineIndex, true);
    }

    protected void SetUpdateContentSize()
    {
        var c = content!;
        int lines = (int)Math.Ceiling(dataCount / (double)Per);
        var view = ViewSize;
        if (arrangement == Arrangement.Vertical)
        {
            float height = cellHeight * lines + hegithSpace * Math.Max(lines - 1, 0) + XiuZhengNum;
            // Must be read before the new size is assigned, or the comparison would see the new
            // height.
            bool shrank = height < c.SizeDelta.Y;
            c.SizeDelta = c.SizeDelta with { Y = height };
            float b = Math.Max(height - view.Y, 0);
            if (shrank && c.AnchoredPosition.Y > b) c.AnchoredPosition = c.AnchoredPosition with { Y = b + 100 };
            max = Math.Max(c.SizeDelta.Y - view.Y, 0);
        }
        else if (arrangement == Arrangement.Horizontal)
        {
            float width = cellWidth * lines + widthSpace * Math.Max(lines - 1, 0);
            bool shrank = width < c.SizeDelta.X;
            c.SizeDelta = c.SizeDelta with { X = width };
            float b = Math.Max(width - view.X, 0);
            if (shrank && c.AnchoredPosition.X < -b) c.AnchoredPosition = c.AnchoredPosition with { X = -b };
            // Horizontal content moves towards negative x as it scrolls: a view of 600 and a
            // content of 1040 give -440.
            max = Math.Min(view.X - c.SizeDelta.X, 0);
        }
    }

    protected int GetCurScrollPerLineIndex()
    {
        var p = content!.AnchoredPosition;
        return arrangement switch
        {
            Arrangement.Vertical => (int)Math.Floor(Math.Clamp(p.Y, 0, max) / (cellHeight + hegithSpace)),
            Arrangement.Horizontal => (int)Math.Floor(Math.Abs(Math.Clamp(p.X, max, 0)) / (cellWidth + widthSpace)),
            _ => 0,
        };
    }

    protected void SetUpdateRectItem(int scrollPerLineIndex, bool forceUpdate)
    {
        int per = Per;
        int end = Math.Min((viewCount + scrollPerLineIndex) * per, dataCount);
        int start = scrollPerLineIndex * per;
        curScrollPerLineIndex = scrollPerLineIndex;
        // Runs backwards because CollectOne removes from listItem, and before the filling loop so
        // that items parked here can be reused there.
        for (int i = listItem.Count - 1; i >= 0; i--)
            if (listItem[i].Index < start || listItem[i].Index >= end) CollectOne(listItem[i]);
        for (int i = start; i < end && i < dataCount; i++)
        {
            if (IsExistDataByDataIndex(i, out var item))
            {
                // While scrolling, an item already showing its entry is left untouched and not
                // reported again.
                if (!forceUpdate) continue;
                item!.Transform.LocalPosition = GetLocalPositionByIndex(i);
                CallUpdateItem(item);
            }
            else if (!CreateItem(i)) break;
        }
    }

    void OnValueChanged(Vector2 _)
    {
        if (!Ready || curScrollPerLineIndex == -1) return;
        int line = GetCurScrollPerLineIndex();
        if (line != curScrollPerLineIndex) SetUpdateRectItem(line, false);
    }

    protected void CollectOne(UIDynamicItem item)
    {
        // Saved before the reset so the callback gets the number the item was shown under: index 6
        // is reported as 7. By then the item is inactive and queued for reuse.
        int shown = item.Index + 1;
        item.Index = -1;
        item.SceneObject.Name = "collectItem";
        listItem.Remove(item);
        unUseItem.Enqueue(item);
        item.Transform.LocalPosition = CollectPosition;
        item.SceneObject.SetActive(false);
        CallCollectItem(item, shown);
    }

    protected bool IsExistDataByDataIndex(int dataIndex, out UIDynamicItem? item)
    {
        foreach (var i in listItem)
            if (i.Index == dataIndex) { item = i; return true; }
        item = null;
        return false;
    }

    protected Vector3 GetLocalPositionByIndex(int index)
    {
        int line = index / Per, slot = index % Per;
        return arrangement switch
        {
            Arrangement.Vertical => new Vector3(slot * (cellWidth + widthSpace), -line * (cellHeight + hegithSpace), 0),
            Arrangement.Horizontal => new Vector3(line * (cellWidth + widthSpace), -slot * (cellHeight + hegithSpace), 0),
            _ => Vector3.Zero,
        };
    }

    /// <summary>Shows entry <paramref name="dataIndex"/> on a parked item or a new one; false when no item could be made.</summary>
    protected bool CreateItem(int dataIndex)
    {
        UIDynamicItem item;
        if (unUseItem.Count > 0) item = unUseItem.Dequeue();
        else
        {
            var o = AddChild(goItemPrefab, content);
            // False ends the caller's filling loop, since the remaining entries would need the
            // same template and parent.
            if (o == null) return false;
            item = o.GetComponent<UIDynamicItem>() ?? o.AddComponent<UIDynamicItem>();
        }
        // Set before CallUpdateItem, which derives the reported number from it.
        item.Index = dataIndex;
        item.Transform.LocalPosition = GetLocalPositionByIndex(dataIndex);
        item.SceneObject.Name = dataIndex.ToString("D5", CultureInfo.InvariantCulture);
        item.SceneObject.SetActive(true);
        listItem.Add(item);
        CallUpdateItem(item);
        return true;
    }

    protected void CallUpdateItem(UIDynamicItem item) => UpdateItem?.Invoke(item.SceneObject, item.Index + 1);

    protected void CallCollectItem(UIDynamicItem item, int shownIndex) => CollectItem?.Invoke(item.SceneObject, shownIndex);

    protected SceneObject? AddChild(SceneObject? goPrefab, Transform? parent)
    {
        if (goPrefab is not { IsAlive: true } || parent is not { IsAlive: true })
        {
            Log.Error("异常。UIWarpContent addChild(goPrefab = null  || parent = null)");
            return null;
        }
        var o = SceneObject.Instantiate(goPrefab, parent);
        o.Layer = parent.SceneObject.Layer;
        o.Transform.SetParent(parent, worldPositionStays: false);
        // With a top-left pivot, the computed grid position is the cell's top-left corner.
        if (o.Transform is RectTransform rt) rt.Pivot = new Vector2(0, 1);
        return o;
    }

    public void JumpToIndex(int index)
    {
        if (!Ready) return;
        // The index is 0-based here, unlike the numbers given to the callbacks, and cells of one
        // line share a target.
        if (arrangement == Arrangement.Horizontal) scrollRect!.HorizontalNormalizedPosition = HorizontalTarget(index, cellWidth);
        else scrollRect!.VerticalNormalizedPosition = VerticalTarget(index, cellHeight, max);
    }

    public void JumpToButtom()
    {
        if (!Ready) return;
        if (arrangement == Arrangement.Horizontal) scrollRect!.HorizontalNormalizedPosition = 0;
        else scrollRect!.VerticalNormalizedPosition = 0;
    }

    /// <summary>The vertical position that puts line <c>index / maxPerLine</c> at the top; a list that cannot scroll stays at its top.</summary>
    protected float VerticalTarget(int index, float lineHeight, float extent) =>
        extent > 0 ? 1 - Math.Clamp((lineHeight + hegithSpace) * (index / Per) / extent, 0, 1) : 1;

    /// <summary>The horizontal position that centres the line's cells in the view, as far as the content allows.</summary>
    protected float HorizontalTarget(int index, float width)
    {
        // With a view of 600, a content of 1000 and single cells 200 wide, index 2 has its centre
        // at 500, so offset is -200, extent 400 and the result 0.5.
        var view = ViewSize;
        float offset = view.X / 2 - (index / Per + 0.5f) * width;
        float extent = content!.SizeDelta.X - view.X;
        return extent > 0 ? Math.Clamp(-offset / extent, 0, 1) : 0;
    }
}
