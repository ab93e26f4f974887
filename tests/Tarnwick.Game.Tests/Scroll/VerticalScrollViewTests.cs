/*
 * Tests VerticalScrollView, a list whose entries may differ in height because each picks one of
 * two templates. Build loads the scene and registers the callbacks, InitScroll then creates the
 * entries, and the tests read the active children of the content together with the recorded calls.
 * Objects that leave the range are switched off and wait in a pool for their template. Jumps take
 * effect inside the call, whereas a content position set by hand is noticed only when a frame
 * runs.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;

namespace Tarnwick.Game.Tests.Scroll;

public class VerticalScrollViewTests : IDisposable
{
    readonly ScrollFixture _f = new();
    public void Dispose() => _f.Dispose();

    readonly List<string> _calls = new();

    /// <summary>A list 400 high with templates 100 ("A") and 200 ("B") high; <paramref name="kinds"/> picks each entry's template.</summary>
    VerticalScrollView Build(Func<int, int> kinds, float tallHeight = 200, float top = 0, float gap = 0, float bottom = 0)
    {
        var o = _f.Load($$"""
        {"name": "List", "components": [
          {"type": "RectTransform", "sizeDelta": [300, 400]}, {"type": "Image"},
          {"type": "ScrollRect", "content": {"ref": "Viewport/Content#RectTransform"}, "viewport": {"ref": "Viewport#RectTransform"},
           "movementType": "Unrestricted", "inertia": false},
          {"type": "VerticalScrollView", "topSpace": {{top}}, "space": {{gap}}, "bottomSpace": {{bottom}},
           "prefabList": [{"ref": "A#RectTransform"}, {"ref": "B#RectTransform"}]}],
         "children": [
          {"name": "Viewport", "components": [{"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}, {"type": "RectMask"}],
           "children": [{"name": "Content", "components": [{"type": "RectTransform", "sizeDelta": [300, 0]}]}]},
          {"name": "A", "components": [{"type": "RectTransform", "sizeDelta": [300, 100]}, {"type": "Image"}]},
          {"name": "B", "components": [{"type": "RectTransform", "sizeDelta": [300, {{tallHeight}}]}, {"type": "Image"}]}]}
        """);
        var v = o.GetComponent<VerticalScrollView>()!;
        // The enable callback gets a zero-based index and the update callback a one-based one.
        // Only enable sets the name, so a reused object keeps the name of the entry it was first
        // made for.
        v.AddListener(kinds, (i, item) => { item.Name = "entry" + i; _calls.Add("enable " + i); }, (i, _) => _calls.Add("update " + i));
        return v;
    }

    static Transform Content(VerticalScrollView v) => v.ScrollRect!.Content!;

    /// <summary>
    /// Lists active children in child order; parked objects remain under the content but are
    /// inactive, so they are left out.
    /// </summary>
    static List<(string Name, float Y)> Shown(VerticalScrollView v)
    {
        var c = Content(v);
        var list = new List<(string, float)>();
        for (int i = 0; i < c.ChildCount; i++)
            if (c.GetChild(i).SceneObject.ActiveSelf) list.Add((c.GetChild(i).Name, ((RectTransform)c.GetChild(i)).AnchoredPosition.Y));
        return list;
    }

    [Fact]
    public void Entries_stack_from_the_top_with_the_gaps_and_new_objects_are_reported_twice()
    {
        var v = Build(i => i == 1 ? 1 : 0, top: 10, gap: 5, bottom: 20);
        v.InitScroll(3);

        // The height is 10 + 100 + 5 + 200 + 5 + 100 + 20 = 440. Each top is the one before less
        // that entry's height and the gap: -10, then -10 - 100 - 5 = -115, then -115 - 200 - 5 =
        // -320.
        Assert.Equal(440, ((RectTransform)Content(v)).SizeDelta.Y);
        Assert.Equal([("entry0", -10f), ("entry1", -115f), ("entry2", -320f)], Shown(v));
        Assert.Equal(["enable 0", "update 1", "enable 1", "update 2", "enable 2", "update 3"], _calls);

        _calls.Clear();
        // A refresh reports the shown entries again through update alone, since no object is
        // created.
        v.RefreshShowView();
        Assert.Equal(["update 1", "update 2", "update 3"], _calls);
    }

    [Fact]
    public void Objects_go_back_to_the_pool_of_their_own_template()
    {
        var v = Build(i => i < 10 ? 1 : 0);   // ten tall entries, then short ones
        v.InitScroll(30);
        _calls.Clear();
        // Entry 20 starts at 10 * 200 + 10 * 100 = 3000, far enough down that the tall entries
        // leave and short objects have to be made.
        v.JumpToIndex(20, 0);                 // tall ones park; the short ones need new objects
        Assert.Contains("enable 20", _calls);

        _calls.Clear();
        v.JumpToIndex(0, 0);                  // back to the tall ones: parked objects of their template
        // An enable call here would mean that a new object was made although parked ones of the
        // tall template were available.
        Assert.DoesNotContain(_calls, c => c.StartsWith("enable", StringComparison.Ordinal));
        Assert.Contains("update 1", _calls);
    }

    [Fact]
    public void An_entry_loses_its_object_when_its_top_is_more_than_500_above_the_view()
    {
        // At 1200 high, entry 0 still reaches into the view at both positions, so 501 against 499
        // shows that the distance of its top alone decides.
        var v = Build(i => i == 0 ? 1 : 0, tallHeight: 1200);
        v.InitScroll(10);
        var c = (RectTransform)Content(v);
        c.AnchoredPosition = new Vector2(0, 501);
        _f.Frames(1);   // the scroll rect reports the move in its late step
        Assert.DoesNotContain(Shown(v), e => e.Name == "entry0");
        c.AnchoredPosition = new Vector2(0, 499);
        _f.Frames(1);
        Assert.Contains(Shown(v), e => e.Name == "entry0");
    }

    [Theory]
    [InlineData(3, 0, 300)]
    [InlineData(3, 50, 250)]   // room left above the entry
    [InlineData(0, 50, 0)]     // not above the start
    [InlineData(18, 0, 1600)]  // not past the end: 2000 - 400
    [InlineData(99, 0, 0)]     // no such entry: the top
    public void JumpToIndex_puts_the_entry_at_the_top_as_far_as_the_content_allows(int index, float offset, float y)
    {
        var v = Build(_ => 0);
        // Twenty entries of 100 make 2000, so the furthest position is 1600. An offset is taken
        // off the entry's start: 3 * 100 - 50 = 250.
        v.InitScroll(20);
        v.JumpToIndex(index, offset);
        Assert.Equal(y, ((RectTransform)Content(v)).AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_list_shorter_than_the_view_stays_at_the_top_on_a_jump()
    {
        var v = Build(_ => 0);
        // Two entries are 200 high in a view of 400; the end limit of 200 - 400 = -200 must not
        // pull the content below zero.
        v.InitScroll(2);
        v.JumpToIndex(1, 0);
        Assert.Equal(0, ((RectTransform)Content(v)).AnchoredPosition.Y);
    }

    [Fact]
    public void A_count_of_zero_keeps_the_entries()
    {
        var v = Build(_ => 0);
        v.InitScroll(3);
        // A count of zero leaves the list as it was, so it cannot be used to clear it.
        v.InitScroll(0);
        Assert.Equal(3, Shown(v).Count);
    }
}
