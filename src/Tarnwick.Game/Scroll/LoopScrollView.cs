/*
 * Keeps a long scrolling list alive with few objects by splitting the work into a full pass and a
 * small step. Data requests collect bits in willUpdateData, and InternalUpdateData, run at once or
 * at the end of the frame, fits managedItems to the host's count, marks stale rectangles and lets
 * ResetCriticalItems rebuild what is shown. Moves of the content go through UpdateCriticalItems
 * instead, which shifts the indices in criticalItemIndex entry by entry and falls back to the full
 * pass when they cross. Both paths decide visibility from refRect and the cached rectangles, so
 * InitScrollView has to run before anything is measured. The host should set its callbacks before
 * the first update, because a missing count callback means an empty list.
 */
using System.Collections;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Routines;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;

/// <summary>
/// A scroll rect over any number of entries of their own sizes that keeps item objects only for the
/// entries overlapping the view. The host gives the count, the sizes and the filling through callbacks
/// (0-based indices); items come from the host's own source or from a pool parked under a hidden child
/// "POOL". Entry rectangles are measured lazily from the first entry on and cached. Four edge entries
/// are watched so that a move of the content only hides what left the view and shows what entered it.
/// </summary>
public class LoopScrollView : ScrollRect
{
    /// <summary>
    /// Bits of willUpdateData. InternalUpdateData tests only the remeasure bit; the other one makes
    /// the value nonzero, which marks an update as owed.
    /// </summary>
    const int PendingUpdate = 1;
    const int PendingRemeasure = 2;

    public Vector2 defaultItemSize;
    public RectTransform? itemTemplate;
    /// <summary>
    /// Mask over layoutType: Vertical (1) and HorizontalThenVertical (5, binary 101) contain the
    /// bit and scroll along y, while Horizontal (2) and VerticalThenHorizontal (4) do not and
    /// scroll along x.
    /// </summary>
    public const int flagScrollDirection = 1;
    public ItemLayoutType layoutType = ItemLayoutType.Vertical;
    /// <summary>
    /// Read when InitPool builds the pool; a later change does not resize an existing one.
    /// </summary>
    public int poolSize;

    /// <summary>
    /// Indexed by CriticalItemType. An index can be -1 when nothing is visible or the list is
    /// empty, so slots are fetched through SlotAt.
    /// </summary>
    protected readonly int[] criticalItemIndex = new int[4];
    protected Action<int, RectTransform>? updateFunc;
    protected Func<int, Vector2>? itemSizeFunc;
    protected Func<int>? itemCountFunc;
    protected Func<int, RectTransform>? itemGetFunc;
    protected Action<RectTransform>? itemRecycleFunc;
    /// <summary>
    /// One slot per entry, but the list never shrinks: after a drop in the count it is longer than
    /// dataCount, and the slots past dataCount hold no item and stay dirty.
    /// </summary>
    protected readonly List<ScrollItemWithRect> managedItems = new();
    protected Rect refRect;
    protected SimpleObjPool<RectTransform>? itemPool;
    protected int dataCount;
    protected bool initialized;
    protected int willUpdateData;
    SceneObject? _poolNode;

    public int DataCount => dataCount;
    public Rect RefRect => refRect;
    public SimpleObjPool<RectTransform>? ItemPool => itemPool;
    public int CriticalIndex(CriticalItemType type) => criticalItemIndex[(int)type];

    bool ScrollsVertically => ((int)layoutType & flagScrollDirection) != 0;
    int ScrollAxis => ScrollsVertically ? 1 : 0;

    public virtual void SetUpdateFunc(Action<int, RectTransform>? func) => updateFunc = func;
    public virtual void SetItemSizeFunc(Func<int, Vector2>? func) => itemSizeFunc = func;
    public virtual void SetItemCountFunc(Func<int>? func) => itemCountFunc = func;

    /// <summary>
    /// The two callbacks work as a pair: if either is null both are dropped and the pool takes
    /// over, so that items taken from one source are not handed back to the other.
    /// </summary>
    public void SetItemGetAndRecycleFunc(Func<int, RectTransform>? getFunc, Action<RectTransform>? recycleFunc)
    {
        if (getFunc != null && recycleFunc != null)
        {
            itemGetFunc = getFunc;
            itemRecycleFunc = recycleFunc;
        }
        else
        {
            itemGetFunc = null;
            itemRecycleFunc = null;
        }
    }

    /// <summary>
    /// Requests no update, so shown items stay until the next one, which then reads a count of 0
    /// and empties the view.
    /// </summary>
    public void ResetAllDelegates()
    {
        SetUpdateFunc(null);
        SetItemSizeFunc(null);
        SetItemCountFunc(null);
        SetItemGetAndRecycleFunc(null, null);
    }

    /// <summary>Applies a change that may alter any entry's size.</summary>
    public void UpdateData(bool immediately = true) => Request(PendingUpdate | PendingRemeasure, immediately);

    /// <summary>Applies a change of the count only: measured entries keep their rectangles.</summary>
    public void UpdateDataIncrementally(bool immediately = true) => Request(PendingUpdate, immediately);

    /// <summary>
    /// The data update runs at once in either case; the flag only decides whether the view then
    /// jumps to normalized position 1 on the scroll axis.
    /// </summary>
    public void ForceRefresh(bool immediately = true)
    {
        foreach (var slot in managedItems) slot.rectDirty = true;
        willUpdateData |= PendingUpdate | PendingRemeasure;
        InternalUpdateData();
        if (immediately) SetNormalizedPosition(1, ScrollAxis);
    }

    public void ResetScrollPosition(float value) => SetNormalizedPosition(value, ScrollAxis);

    public void ScrollTo(int index) => InternalScrollTo(index);

    void Request(int bits, bool immediately)
    {
        if (immediately)
        {
            willUpdateData |= bits;
            InternalUpdateData();
            return;
        }
        // The test must come before the bits are set: zero means no update is waiting yet, so
        // several delayed requests in a frame share one routine and their bits add up. While
        // inactive no routine starts, and OnEnable picks the bits up.
        if (willUpdateData == 0 && IsActive()) StartRoutine(DelayUpdateData());
        willUpdateData |= bits;
    }

    IEnumerator DelayUpdateData()
    {
        yield return WaitForEndOfFrame.Instance;
        InternalUpdateData();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (willUpdateData != 0) StartRoutine(DelayUpdateData());
    }

    /// <summary>
    /// Clearing the flag makes the next update run InitScrollView again, which measures the view
    /// anew and puts the content back at its start. Slots, their items and the pool are kept.
    /// </summary>
    protected override void OnDisable()
    {
        initialized = false;
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        itemPool?.Purge();
        base.OnDestroy();
    }

    void InitScrollView()
    {
        initialized = true;
        Vertical = ScrollsVertically;
        Horizontal = !ScrollsVertically;
        var c = Content!;
        // Pivot and anchors at the top left put the origin of content space at the list's start,
        // which is why entry rectangles run from y = 0 downwards and a scroll shows up directly in
        // AnchoredPosition.
        c.Pivot = new Vector2(0, 1);
        c.AnchorMin = new Vector2(0, 1);
        c.AnchorMax = new Vector2(0, 1);
        c.AnchoredPosition = Vector2.Zero;
        InitPool();
        UpdateRefRect();
    }

    /// <summary>The view's rectangle in content space, as it is with the content at its start.</summary>
    void UpdateRefRect()
    {
        // The corners read below are only current after a layout pass; one is not forced from
        // inside a running rebuild.
        if (!Canvas.IsRebuildingLayout) Canvas.ForceUpdateCanvases();
        var c = Content!;
        Span<Vector3> corners = stackalloc Vector3[4];
        ViewRect.GetWorldCorners(corners);
        var lowerLeft = c.InverseTransformPoint(corners[0]);
        var upperRight = c.InverseTransformPoint(corners[2]);
        // Adding the content's offset takes the current scroll out again. With a view 400 high and
        // the content moved up by 300, the lower corner reads -700 in content space, and -700 +
        // 300 gives -400, the same as unscrolled.
        var start = new Vector2(lowerLeft.X, lowerLeft.Y) + c.AnchoredPosition;
        refRect = new Rect(start.X, start.Y, upperRight.X - lowerLeft.X, upperRight.Y - lowerLeft.Y);
    }

    /// <summary>
    /// One pool node and one pool for the life of the view: building them anew on every re-initialisation
    /// would strand the items parked in the old ones.
    /// </summary>
    void InitPool()
    {
        // Node and pool are replaced together, because the pool's recycle callback holds on to the
        // node it was built with.
        if (_poolNode is { IsAlive: true } && itemPool != null) return;
        // A plain transform: items parked under it keep their content-space placement when they come back.
        _poolNode = new SceneObject(SceneObject.Host, "POOL");
        _poolNode.SetActive(false);
        _poolNode.Transform.SetParent(Transform, worldPositionStays: false);
        var node = _poolNode.Transform;
        itemPool = new SimpleObjPool<RectTransform>(poolSize,
            item => item.SetParent(node, worldPositionStays: false),
            () =>
            {
                // Reached only when the pool has nothing parked, so a host that supplies its own
                // items needs no template.
                if (itemTemplate is not { IsAlive: true } template)
                    throw new InvalidOperationException($"loop scroll view '{Name}' has no item template");
                var copy = SceneObject.Instantiate(template.SceneObject, node);
                var rt = (RectTransform)copy.Transform;
                // The pivot at the lower left matches the corner that Rect stores as X and Y, so
                // PlaceItem can use a rectangle's origin as the position without an offset.
                rt.AnchorMin = new Vector2(0, 1);
                rt.AnchorMax = new Vector2(0, 1);
                rt.Pivot = Vector2.Zero;
                // The copy itself is active but hidden by its inactive parent, so moving it under
                // the content is enough to show it.
                copy.SetActive(true);
                return rt;
            });
    }

    protected virtual void InternalUpdateData()
    {
        if (!IsActive())
        {
            // An inactive view does no work but keeps both bits, so that OnEnable schedules an
            // update that remeasures everything.
            willUpdateData |= PendingUpdate | PendingRemeasure;
            return;
        }
        if (!initialized) InitScrollView();
        bool remeasure = (willUpdateData & PendingRemeasure) != 0;
        // A missing callback or a negative count is treated as an empty list.
        int count = Math.Max(0, itemCountFunc?.Invoke() ?? 0);
        int n = managedItems.Count;
        if (count > n)
        {
            if (remeasure) foreach (var slot in managedItems) slot.rectDirty = true;
            while (managedItems.Count < count) managedItems.Add(new ScrollItemWithRect());
        }
        else if (count < n)
        {
            for (int i = 0; i < n; i++)
            {
                var slot = managedItems[i];
                if (i < count)
                {
                    // The last remaining entry is remeasured even when sizes are kept, since the
                    // content length is set only while measuring. Going from 10 entries of height
                    // 100 to 4, slot 3 is measured again and the height becomes 400; with all
                    // slots clean it would stay 1000.
                    if (remeasure || i == count - 1) slot.rectDirty = true;
                }
                else
                {
                    // Dirty, so that the slot is measured afresh if the count grows back over it.
                    slot.rectDirty = true;
                    if (slot.item != null)
                    {
                        RecycleOne(slot.item);
                        slot.item = null;
                    }
                }
            }
        }
        else if (remeasure)
        {
            for (int i = 0; i < count; i++) managedItems[i].rectDirty = true;
        }
        // Must be set before the full pass, whose size and visibility checks take their bounds
        // from it.
        dataCount = count;
        if (count == 0) ClearContentLength();
        ResetCriticalItems();
        willUpdateData = 0;
    }

    /// <summary>Without entries nothing measures the content any more; an empty list should not keep its old length.</summary>
    void ClearContentLength()
    {
        var c = Content!;
        var size = c.SizeDelta;
        c.SizeDelta = ScrollsVertically ? size with { Y = 0 } : size with { X = 0 };
    }

    /// <summary>
    /// EnsureItemRect also asks for the entry after the last one; the range check answers that with
    /// the default size instead of calling the host with an index it does not have.
    /// </summary>
    Vector2 SizeOf(int index) =>
        itemSizeFunc != null && index >= 0 && index < dataCount ? itemSizeFunc(index) : defaultItemSize;

    /// <summary>
    /// Walks back to the nearest measured entry, then forward, filling rectangles up to the index.
    /// The loop goes one step further to find where the next entry would start, which gives the
    /// content length. With vertical heights 100, 50 and 80 and index 2, the tops are 0, -100 and
    /// -150, the next start is -230 and the content becomes 230 high.
    /// </summary>
    protected void EnsureItemRect(int index)
    {
        if (index < 0 || index >= managedItems.Count || !managedItems[index].rectDirty) return;
        var first = managedItems[0];
        // Entry 0 has no predecessor to start from. Measuring it first also guarantees that the
        // walk back ends at a clean slot.
        if (first.rectDirty)
        {
            var size0 = SizeOf(0);
            first.rect = TopLeftRect(Vector2.Zero, size0);
            first.rectDirty = false;
        }
        int j = index;
        while (j > 0 && managedItems[j].rectDirty) j--;
        var clean = managedItems[j].rect;
        // Rectangles are stored by their lower left corner, while positions here are top left
        // corners, hence YMax.
        var pos = new Vector2(clean.X, clean.YMax);
        var size = clean.Size;
        for (int k = j + 1; ; k++)
        {
            pos = MovePos(pos, size, SizeOf(k));
            if (k > index) break;
            size = SizeOf(k);
            managedItems[k].rect = TopLeftRect(pos, size);
            managedItems[k].rectDirty = false;
        }
        var c = Content;
        if (c == null) return;
        c.SizeDelta = layoutType switch
        {
            ItemLayoutType.VerticalThenHorizontal => new Vector2(Math.Abs(pos.X) + SizeOf(index).X, refRect.Height),
            ItemLayoutType.HorizontalThenVertical => new Vector2(refRect.Width, Math.Abs(pos.Y) + (pos.X != 0 ? SizeOf(index).Y : 0)),
            _ => new Vector2(Math.Abs(pos.X), Math.Abs(pos.Y)),
        };
    }

    static Rect TopLeftRect(Vector2 topLeft, Vector2 size) => new(topLeft.X, topLeft.Y - size.Y, size.X, size.Y);

    /// <summary>Where the entry after one of <paramref name="size"/> at <paramref name="pos"/> starts; entries touch without gaps.</summary>
    Vector2 MovePos(Vector2 pos, Vector2 size, Vector2 nextSize)
    {
        switch (layoutType)
        {
            case ItemLayoutType.Vertical:
                pos.Y -= size.Y;
                break;
            case ItemLayoutType.Horizontal:
                pos.X += size.X;
                break;
            case ItemLayoutType.VerticalThenHorizontal:
                pos.Y -= size.Y;
                if (pos.Y - size.Y < -refRect.Height)
                {
                    pos.Y = 0;
                    pos.X += size.X;
                }
                break;
            case ItemLayoutType.HorizontalThenVertical:
                pos.X += size.X;
                // Wraps when the next entry would stick out; an exact fit stays in the row. The
                // row's height is that of the entry before the wrap. This depends on refRect, so
                // the view must have been measured.
                if (pos.X + nextSize.X > refRect.Width)
                {
                    pos.X = 0;
                    pos.Y -= size.Y;
                }
                break;
        }
        return pos;
    }

    protected Rect GetItemLocalRect(int index)
    {
        if (index < 0 || index >= dataCount) return default;
        EnsureItemRect(index);
        return managedItems[index].rect;
    }

    bool ShouldItemSeenAtIndex(int index)
    {
        if (index < 0 || index >= dataCount) return false;
        EnsureItemRect(index);
        var offset = Content?.AnchoredPosition ?? Vector2.Zero;
        // Shifts the view instead of the entry. With refRect from -400 to 0 and the content moved
        // up by 300, the view covers -700 to -300, so an entry from -450 to -350 is seen.
        var view = new Rect(refRect.X - offset.X, refRect.Y - offset.Y, refRect.Width, refRect.Height);
        return view.Overlaps(managedItems[index].rect);
    }

    /// <summary>
    /// Visits every entry, measuring those that are dirty, and calls the update callback for all
    /// visible ones, so its cost grows with the count. Items already shown are refilled in place,
    /// not swapped.
    /// </summary>
    void ResetCriticalItems()
    {
        int first = -1, last = -1;
        for (int i = 0; i < dataCount; i++)
        {
            var slot = managedItems[i];
            bool seen = ShouldItemSeenAtIndex(i);
            if (slot.item != null)
            {
                if (seen) SetDataForItemAtIndex(slot.item, i);
                else
                {
                    RecycleOne(slot.item);
                    slot.item = null;
                }
            }
            else if (seen)
            {
                slot.item = ShowNewItem(i);
            }
            if (seen)
            {
                if (first < 0) first = i;
                last = i;
            }
        }
        // With entries 3 to 6 of 10 visible this stores 3, 6, 2 and 7. With none visible the hide
        // edges are -1; in an empty list DownToShow is -1 as well.
        criticalItemIndex[(int)CriticalItemType.UpToHide] = first;
        criticalItemIndex[(int)CriticalItemType.DownToHide] = last;
        criticalItemIndex[(int)CriticalItemType.UpToShow] = Math.Max(first - 1, 0);
        criticalItemIndex[(int)CriticalItemType.DownToShow] = Math.Min(last + 1, dataCount - 1);
    }

    /// <summary>
    /// The host fills the item before it is moved under the content and sized, so the update
    /// callback cannot count on its final size. Placement comes after SetParent because the
    /// position is relative to the content.
    /// </summary>
    RectTransform ShowNewItem(int index)
    {
        var item = itemGetFunc != null ? itemGetFunc(index) : itemPool!.Get();
        updateFunc?.Invoke(index, item);
        item.SetParent(Content, worldPositionStays: false);
        PlaceItem(item, index);
        return item;
    }

    /// <summary>
    /// Callers must clear the slot's item afterwards, or the slot would keep pointing at an object
    /// that may be reused elsewhere.
    /// </summary>
    void RecycleOne(RectTransform item)
    {
        if (itemRecycleFunc != null) itemRecycleFunc(item);
        else itemPool?.Recycle(item);
    }

    void SetDataForItemAtIndex(RectTransform item, int index)
    {
        updateFunc?.Invoke(index, item);
        PlaceItem(item, index);
    }

    void PlaceItem(RectTransform item, int index)
    {
        EnsureItemRect(index);
        var r = managedItems[index].rect;
        item.LocalPosition = new Vector3(r.X, r.Y, 0);
        item.SizeDelta = r.Size;
    }

    void UpdateCriticalItems()
    {
        bool changed;
        do
        {
            // The checks short-circuit, so a successful one restarts the round. Hiding thus runs
            // out before showing begins, and freed items can be reused for the entries coming in.
            changed = CheckHide(CriticalItemType.UpToHide) || CheckHide(CriticalItemType.DownToHide)
                || CheckShow(CriticalItemType.UpToShow) || CheckShow(CriticalItemType.DownToShow);
        }
        while (changed);
    }

    int Clamp(int index) => Math.Clamp(index, 0, Math.Max(dataCount - 1, 0));

    /// <summary>
    /// Gives null for an index of -1, which turns the edge checks into no-ops when there is nothing
    /// to watch.
    /// </summary>
    ScrollItemWithRect? SlotAt(int index) => index >= 0 && index < dataCount ? managedItems[index] : null;

    bool CheckHide(CriticalItemType type)
    {
        int i = criticalItemIndex[(int)type];
        var slot = SlotAt(i);
        if (slot?.item == null || ShouldItemSeenAtIndex(i)) return false;
        RecycleOne(slot.item);
        slot.item = null;
        if (type == CriticalItemType.UpToHide)
        {
            // The entry just hidden is the first to return if the scroll reverses. With 3 to 6
            // visible and 3 leaving, UpToShow becomes 3 and UpToHide 4.
            criticalItemIndex[(int)CriticalItemType.UpToShow] = Math.Max(criticalItemIndex[(int)CriticalItemType.UpToShow], i);
            criticalItemIndex[(int)type] = Clamp(criticalItemIndex[(int)type] + 1);
        }
        else
        {
            criticalItemIndex[(int)CriticalItemType.DownToShow] = Math.Min(criticalItemIndex[(int)CriticalItemType.DownToShow], i);
            criticalItemIndex[(int)type] = Clamp(criticalItemIndex[(int)type] - 1);
        }
        // Crossed edges mean that no shown entry is left between them, as after a long jump, so
        // the full pass looks for the visible range again.
        if (criticalItemIndex[(int)CriticalItemType.UpToHide] <= criticalItemIndex[(int)CriticalItemType.DownToHide]) return true;
        ResetCriticalItems();
        return false;
    }

    bool CheckShow(CriticalItemType type)
    {
        int i = criticalItemIndex[(int)type];
        var slot = SlotAt(i);
        if (slot == null || slot.item != null || !ShouldItemSeenAtIndex(i)) return false;
        slot.item = ShowNewItem(i);
        if (type == CriticalItemType.UpToShow)
        {
            criticalItemIndex[(int)CriticalItemType.UpToHide] = Math.Min(criticalItemIndex[(int)CriticalItemType.UpToHide], i);
            criticalItemIndex[(int)type] = Clamp(criticalItemIndex[(int)type] - 1);
        }
        else
        {
            // The entry just shown becomes the edge to watch for hiding. With 3 to 6 visible and 7
            // entering, DownToHide becomes 7 and DownToShow 8. At the last entry the clamp leaves
            // DownToShow on a slot that already has an item, which ends the showing.
            criticalItemIndex[(int)CriticalItemType.DownToHide] = Math.Max(criticalItemIndex[(int)CriticalItemType.DownToHide], i);
            criticalItemIndex[(int)type] = Clamp(criticalItemIndex[(int)type] + 1);
        }
        if (criticalItemIndex[(int)CriticalItemType.UpToShow] < criticalItemIndex[(int)CriticalItemType.DownToShow]) return true;
        ResetCriticalItems();
        return false;
    }

    protected override void SetContentAnchoredPosition(Vector2 position)
    {
        base.SetContentAnchoredPosition(position);
        // Runs after the base call, because visibility is computed from the content's new offset.
        UpdateCriticalItems();
    }

    protected override void SetNormalizedPosition(float value, int axis)
    {
        base.SetNormalizedPosition(value, axis);
        // A jump can cover any distance, so the range is rebuilt in full rather than stepped;
        // visible items are filled again as a result.
        ResetCriticalItems();
    }

    /// <summary>
    /// Puts the entry's leading edge at the view's leading edge. Content no longer than the view cannot
    /// scroll: the view then rests at its start instead of dividing by a zero extent.
    /// </summary>
    protected virtual void InternalScrollTo(int index)
    {
        if (dataCount <= 0 || Content is not { IsAlive: true } c) return;
        index = Math.Clamp(index, 0, dataCount - 1);
        // Must precede reading the content's size, since measuring the entry can change it.
        var r = GetItemLocalRect(index);
        if (ScrollsVertically)
        {
            float extent = c.Rect.Height - refRect.Height;
            // Position 1 is the top of a vertical list. With content 1000 and view 400 the extent
            // is 600, and an entry whose top is at -300 gives -300 / 600 + 1 = 0.5.
            SetNormalizedPosition(extent > 0 ? r.YMax / extent + 1 : 1, 1);
        }
        else
        {
            float extent = c.Rect.Width - refRect.Width;
            // Along x the start is 0 and X is positive, so no offset is needed: X = 300 with an
            // extent of 600 gives 0.5.
            SetNormalizedPosition(extent > 0 ? r.X / extent : 0, 0);
        }
    }
}
