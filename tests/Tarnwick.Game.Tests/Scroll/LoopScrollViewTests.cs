/*
 * Tests a scroll list that keeps item objects only for the entries in view, and the SimpleObjPool
 * that recycles them. Build loads a view from template text and attaches callbacks: one returns
 * _count, one can measure entries through _size, and one notes in _filled the index each item was
 * last given. A test then asks for an update, moves the content by drag, velocity or ScrollTo, and
 * reads the result back through Shown and ItemOf. UpdateData(true) takes effect within the call,
 * while UpdateData(false) waits for a frame, so tests of the latter run _f.Frames before they
 * look.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;

namespace Tarnwick.Game.Tests.Scroll;

public class LoopScrollViewTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the host and the fields
    /// below start fresh and nothing carries over between cases.
    /// </summary>
    readonly ScrollFixture _f = new();
    public void Dispose() => _f.Dispose();

    int _count;
    /// <summary>
    /// Goes up by one whenever the view asks for the count, which is how a test tells one merged
    /// update from several.
    /// </summary>
    int _countCalls;
    /// <summary>
    /// Looked up by the size callback at each call, so replacing it after Build changes only what
    /// is measured from then on. It must be set before the first update of a view built with sizes:
    /// true.
    /// </summary>
    Func<int, Vector2>? _size;
    /// <summary>
    /// Items that have gone back to the pool keep their old entry here, so a value counts only
    /// while its item is a child of the content.
    /// </summary>
    readonly Dictionary<RectTransform, int> _filled = new();

    /// <summary>A view of the given size at the canvas centre over a content in a masked viewport, with a pooled item template.</summary>
    LoopScrollView Build(string layout, float viewW, float viewH, float itemW, float itemH, int count, int poolSize = 20, bool sizes = false)
    {
        string json = $$"""
        {"name": "List", "components": [
          {"type": "RectTransform", "sizeDelta": [{{viewW}}, {{viewH}}]},
          {"type": "Image"},
          {"type": "LoopScrollView", "content": {"ref": "Viewport/Content#RectTransform"}, "viewport": {"ref": "Viewport#RectTransform"},
           "itemTemplate": {"ref": "Item#RectTransform"}, "defaultItemSize": [{{itemW}}, {{itemH}}], "layoutType": "{{layout}}",
           "poolSize": {{poolSize}}, "movementType": "Unrestricted", "inertia": false}],
         "children": [
          {"name": "Viewport", "components": [{"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}, {"type": "RectMask"}],
           "children": [{"name": "Content", "components": [{"type": "RectTransform", "sizeDelta": [0, 0]}]}]},
          {"name": "Item", "active": false, "components": [{"type": "RectTransform", "sizeDelta": [10, 10]}, {"type": "Image"}],
           "children": [{"name": "Label", "components": [{"type": "RectTransform"}, {"type": "Text"}]}]}]}
        """;
        // Load has already run a frame before the callbacks are attached, so nothing is filled
        // until a test asks for an update.
        var view = _f.Load(json).GetComponent<LoopScrollView>()!;
        _count = count;
        view.SetItemCountFunc(() => { _countCalls++; return _count; });
        view.SetUpdateFunc((i, item) => _filled[item] = i);
        if (sizes) view.SetItemSizeFunc(i => _size!(i));
        return view;
    }

    /// <summary>The entries shown under the content, by the index last filled into each item, in order.</summary>
    static int[] Shown(LoopScrollView v, Dictionary<RectTransform, int> filled)
    {
        var c = v.Content!;
        var list = new List<int>();
        // The indexer throws for a child that was never filled, so an item shown without its
        // update call fails the test instead of being passed over.
        for (int i = 0; i < c.ChildCount; i++) list.Add(filled[(RectTransform)c.GetChild(i)]);
        // Sorting makes the comparison independent of the order of the children under the content.
        list.Sort();
        return list.ToArray();
    }

    int[] Shown(LoopScrollView v) => Shown(v, _filled);

    RectTransform ItemOf(LoopScrollView v, int index)
    {
        var c = v.Content!;
        for (int i = 0; i < c.ChildCount; i++)
            if (_filled[(RectTransform)c.GetChild(i)] == index) return (RectTransform)c.GetChild(i);
        throw new InvalidOperationException($"entry {index} is not shown");
    }

    [Fact]
    public void Ten_thousand_entries_keep_items_only_for_the_entries_in_view_while_the_content_moves()
    {
        var v = Build("Vertical", 300, 400, 300, 100, 10_000);
        v.UpdateData(true);

        // The view is 400 high and an entry 100, so exactly 400 / 100 = 4 entries fit at the
        // start. Entry 4 only touches the bottom edge and gets no item.
        Assert.Equal([0, 1, 2, 3], Shown(v));
        Assert.Equal(new Vector2(0, 1_000_000), v.Content!.SizeDelta);  // touching entries, no width across the axis
        Assert.Equal(new Vector2(300, 100), ItemOf(v, 2).SizeDelta);
        Assert.Equal(new Vector3(0, -300, 0), ItemOf(v, 2).LocalPosition);   // bottom-left corner of entry 2

        // The pointer covers 250 in five steps of 50, but the first step only starts the drag,
        // which leaves 250 - 50 = 200. The view then covers 200 to 600, which is entries 2 to 5.
        _f.Drag(new Vector2(0, -150), new Vector2(0, 100), steps: 5);  // the drag begins at the first step: 200 up
        Assert.Equal(200, v.Content.AnchoredPosition.Y, 3);
        Assert.Equal([2, 3, 4, 5], Shown(v));
        Assert.Equal(4, v.Content.ChildCount);
        Assert.True(v.ItemPool!.UsedCount <= 6);
    }

    [Fact]
    public void A_jump_far_past_the_view_in_one_frame_falls_back_to_a_full_pass()
    {
        var v = Build("Vertical", 300, 400, 300, 100, 10_000);
        v.UpdateData(true);
        v.Velocity = new Vector2(0, 6_000_000);   // 100 000 units in one 1/60 s frame with inertia off: one move
        v.Inertia = true;
        _f.Frames(1);

        float y = v.Content!.AnchoredPosition.Y;
        Assert.True(y > 50_000, $"content at {y}");
        // Entries are 100 high, so the whole part of y / 100 is the first one in view. At y = 97
        // 250 that is 972, and the view down to 97 650 cuts entries 972 and 976, which makes five.
        // Only a y on a multiple of 100 gives four.
        int first = (int)(y / 100);
        Assert.Equal(Enumerable.Range(first, y % 100 == 0 ? 4 : 5).ToArray(), Shown(v));
        Assert.Equal(first, v.CriticalIndex(CriticalItemType.UpToHide));
    }

    /// <summary>
    /// The view is 500 wide and 600 high and holds five entries. The expected position is an
    /// entry's bottom-left corner measured from the content's top-left, so in a first row 100 high
    /// the bottom is -100 and in the second it is -200.
    /// </summary>
    [Theory]
    [InlineData("HorizontalThenVertical", 200, 100, 2, 0, -200)]   // 200 + 200 + 200 > 500: entry 2 starts the second row
    [InlineData("HorizontalThenVertical", 250, 100, 2, 0, -200)]   // 250 + 250 = 500 fits exactly: still two a row
    [InlineData("HorizontalThenVertical", 200, 100, 3, 200, -200)]
    [InlineData("VerticalThenHorizontal", 100, 200, 3, 100, -200)] // three 200 high fill the 600 high column
    [InlineData("VerticalThenHorizontal", 100, 200, 2, 0, -600)]
    public void Wrapping_layouts_start_a_new_line_when_the_next_entry_would_not_fit(string layout, float itemW, float itemH,
        int entry, float x, float bottom)
    {
        var v = Build(layout, 500, 600, itemW, itemH, 5);
        v.UpdateData(true);
        Assert.Equal(new Vector3(x, bottom, 0), ItemOf(v, entry).LocalPosition);
    }

    [Fact]
    public void A_column_that_ends_exactly_makes_the_content_one_column_wider()
    {
        // Three entries of 200 fill the 600 high column exactly, so the position for a next entry
        // already lies in a second column. The width counts that empty column too: 200 + 200 =
        // 400.
        var v = Build("VerticalThenHorizontal", 500, 600, 200, 200, 3);
        v.UpdateData(true);
        Assert.Equal(new Vector2(400, 600), v.Content!.SizeDelta);
    }

    [Fact]
    public void Counting_up_incrementally_keeps_measured_rectangles_and_counting_down_returns_the_removed_items()
    {
        _size = _ => new Vector2(300, 100);
        var v = Build("Vertical", 300, 400, 300, 100, 3, sizes: true);
        v.UpdateData(true);
        Assert.Equal([0, 1, 2], Shown(v));

        _size = _ => new Vector2(300, 50);   // the sizes would now be different, but only the count changed
        _count = 6;
        // The incremental update measures only the entries that were added. Entries 0 to 2 keep
        // their 300 in all, entry 3 ends at 350 and entry 4 at 400, the height of the view.
        v.UpdateDataIncrementally(true);
        Assert.Equal(-200, ItemOf(v, 1).LocalPosition.Y, 3);   // kept: 100 high
        Assert.Equal(-350, ItemOf(v, 3).LocalPosition.Y, 3);   // new: 50 high, after the old 300
        Assert.Equal([0, 1, 2, 3, 4], Shown(v));            // entry 5 only touches the view's bottom edge

        _count = 2;
        v.UpdateDataIncrementally(true);
        Assert.Equal([0, 1], Shown(v));
        // Entry 0 keeps its 100 and entry 1 now measures 50, so its bottom lies at -150 instead of
        // the earlier -200.
        Assert.Equal(-150, ItemOf(v, 1).LocalPosition.Y, 3);   // the new last entry is measured again
        // Five items were shown and two remain, so 5 - 2 = 3 wait in the pool.
        Assert.Equal(3, v.ItemPool!.ParkedCount);
    }

    [Fact]
    public void Requests_of_one_frame_are_merged_into_one_update_at_its_end()
    {
        var v = Build("Vertical", 300, 400, 300, 100, 50);
        _countCalls = 0;
        for (int i = 0; i < 10; i++) v.UpdateData(false);
        // A request without the immediate flag must not even ask for the count before the frame
        // runs, however often it is repeated.
        Assert.Equal(0, _countCalls);
        Assert.Equal(0, v.Content!.ChildCount);

        _f.Frames(1);
        Assert.Equal(1, _countCalls);
        Assert.Equal([0, 1, 2, 3], Shown(v));
        // Further frames without a new request must not update again, so the number of count calls
        // stays at one.
        _f.Frames(2);
        Assert.Equal(1, _countCalls);
    }

    [Fact]
    public void An_update_while_dragging_keeps_the_position_and_fills_the_visible_items_again()
    {
        var v = Build("Vertical", 300, 400, 300, 100, 50);
        v.UpdateData(true);
        // Four steps of 50, the first of which only starts the drag, move the content by 150. The
        // button stays down, so the update below comes in the middle of the drag.
        _f.Drag(new Vector2(0, -150), new Vector2(0, 50), steps: 4, release: false);   // 150 of the 200 count
        Assert.Equal(150, v.Content!.AnchoredPosition.Y, 3);
        // Each shown item is marked -1, so the indices read afterwards can only come from the
        // update callback having run again. Without the marks the old values would satisfy the
        // check even if nothing was refilled.
        _filled.Clear();
        foreach (RectTransform item in Children(v.Content)) _filled[item] = -1;

        v.UpdateData(false);
        _f.Frames(1);

        Assert.Equal(150, v.Content.AnchoredPosition.Y, 3);
        Assert.Equal([1, 2, 3, 4, 5], Shown(v));
    }

    static IEnumerable<Transform> Children(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i);
    }

    [Theory]
    [InlineData(999, 2300, new[] { 23 })]   // past the end: the last entry's top at the view's top
    [InlineData(-5, 0, new[] { 0, 1, 2, 3 })]
    [InlineData(10, 1000, new[] { 10, 11, 12, 13 })]
    public void ScrollTo_puts_the_entry_at_the_top_and_clamps_the_index(int index, float contentY, int[] shown)
    {
        var v = Build("Vertical", 300, 400, 300, 100, 24);
        v.UpdateData(true);
        // This is clamped to the last entry, 23, and moves the content to 2300. The call under
        // test therefore starts from the far end, and the cases for -5 and 10 have to scroll back.
        v.ScrollTo(100);
        v.ScrollTo(index);

        Assert.Equal(contentY, v.Content!.AnchoredPosition.Y, 2);
        Assert.Equal(shown, Shown(v));
    }

    [Fact]
    public void ScrollTo_on_a_list_shorter_than_the_view_rests_at_the_start()
    {
        var v = Build("Vertical", 300, 400, 300, 100, 2);
        v.UpdateData(true);
        v.ScrollTo(1);
        Assert.Equal(0, v.Content!.AnchoredPosition.Y, 3);
        // The content is 200 high in a view of 400, so there is no distance to scroll, and the
        // normalized position must still be a finite number.
        Assert.True(float.IsFinite(v.VerticalNormalizedPosition));
        v.ScrollTo(0);   // and no entries: nothing
        _count = 0;
        v.UpdateData(true);
        v.ScrollTo(3);
        Assert.Equal(0, v.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_count_of_zero_returns_every_item_and_keeps_the_slots()
    {
        var v = Build("Vertical", 300, 400, 300, 100, 8);
        v.UpdateData(true);
        _count = 0;
        v.UpdateData(true);

        Assert.Equal(0, v.Content!.ChildCount);
        Assert.Equal(4, v.ItemPool!.ParkedCount);
        // Enum.GetValues lists the members in numeric order, so the expected array follows their
        // values. With no entries three of the indices are -1 and the third is 0.
        Assert.Equal(new[] { -1, -1, 0, -1 }, Enum.GetValues<CriticalItemType>().Select(v.CriticalIndex));
        Assert.Equal(0, v.Content.SizeDelta.Y);   // an empty list has nothing to scroll

        _count = 8;
        v.UpdateData(true);
        Assert.Equal([0, 1, 2, 3], Shown(v));
        Assert.Equal(0, v.ItemPool.ParkedCount);   // reused, not made again
    }

    [Fact]
    public void With_pool_size_zero_every_item_is_made_anew_and_returned_ones_wait_hidden_under_POOL()
    {
        // With room for zero parked items, the four returned by the empty update cannot be handed
        // out again. The update back to eight entries makes four more, so four sit under POOL and
        // four under the content.
        var v = Build("Vertical", 300, 400, 300, 100, 8, poolSize: 0);
        v.UpdateData(true);
        _count = 0;
        v.UpdateData(true);
        _count = 8;
        v.UpdateData(true);

        var pool = v.Transform.Find("POOL")!;
        Assert.False(pool.SceneObject.ActiveSelf);
        Assert.Equal(4, pool.ChildCount);
        Assert.Equal(4, v.Content!.ChildCount);
        Assert.Equal(0, v.ItemPool!.ParkedCount);
    }

    [Fact]
    public void Switching_the_view_off_and_on_starts_it_again_with_the_same_pool()
    {
        var v = Build("Vertical", 300, 400, 300, 100, 50);
        v.UpdateData(true);
        v.ScrollTo(20);
        // Enabling the view again resets the scroll position, so the jump to entry 20 is lost and
        // the list shows entries 0 to 3. The request made while it is off is carried out in the
        // frame after it comes back on.
        v.SceneObject.SetActive(false);
        v.UpdateData(false);   // waits for the view to be enabled
        v.SceneObject.SetActive(true);
        _f.Frames(1);

        Assert.Equal(0, v.Content!.AnchoredPosition.Y, 3);
        Assert.Equal([0, 1, 2, 3], Shown(v));
        // Enabling a second time must find the existing POOL child, as a second one would make
        // Assert.Single fail.
        Assert.Single(Children(v.Transform), t => t.Name == "POOL");
    }

    [Fact]
    public void The_pool_hands_out_the_last_parked_and_keeps_at_most_its_size()
    {
        int made = 0;
        var recycled = new List<string>();
        var pool = new SimpleObjPool<string>(2, recycled.Add, () => "made" + (++made).ToString(CultureInfo.InvariantCulture));
        var a = pool.Get();
        var b = pool.Get();
        var c = pool.Get();
        pool.Recycle(a);
        pool.Recycle(b);
        pool.Recycle(c);   // the pool is full: dropped, but still told and counted
        Assert.Equal(["made1", "made2", "made3"], recycled);
        Assert.Equal("made2", pool.Get());
        // Three were taken, three returned and one taken again, so one is in use. Two were parked
        // and the last of them, made2, was handed out, so made1 is left: 1/2. The trailing space
        // is part of the text.
        Assert.Equal("SimpleObjPool: item=[System.String], inUse=[1], restInPool=[1/2] ", pool.ToString());
    }

    [Fact]
    public void The_pools_text_form_names_the_element_type()
    {
        // The recycle callback may be null. Five items are taken and two returned, which gives 5 -
        // 2 = 3 in use and 2 of 5 parked.
        var pool = new SimpleObjPool<RectTransform>(5, null, () => (RectTransform)new SceneObject("x", typeof(RectTransform)).Transform);
        var items = Enumerable.Range(0, 5).Select(_ => pool.Get()).ToList();
        pool.Recycle(items[0]);
        pool.Recycle(items[1]);
        Assert.Equal("SimpleObjPool: item=[Tarnwick.Engine.Ui.RectTransform], inUse=[3], restInPool=[2/5] ", pool.ToString());
    }
}
