/*
 * Tests a recycling grid, SimpleScroll, by loading it from a JSON scene and reading back its live
 * items, content size and callbacks. A test calls Build and then Init with an entry count, which
 * places items at once. A scroll made by setting the content position needs a frame before the
 * list reacts, and a glide needs the host clock advanced. The expected numbers rest on a line
 * pitch of 110 (cell 100 plus gap 10), a view 400 high and a correction of 7 added to the content
 * height.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;

namespace Tarnwick.Game.Tests.Scroll;

public class UIDynamicTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the scene and the call log
    /// below start fresh.
    /// </summary>
    readonly ScrollFixture _f = new();
    public void Dispose() => _f.Dispose();

    readonly List<string> _calls = new();

    /// <summary>A vertical grid 300 x 400 of 100 x 100 cells, three a row, with a gap of 10 between rows.</summary>
    SimpleScroll Build(string arrangement = "Vertical", int perLine = 3, bool template = true)
    {
        // Without a template the field is left out of the JSON altogether; the comma sits inside
        // the string so that the scene parses either way.
        string prefab = template ? "\"goItemPrefab\": {\"ref\": \"Item\"}," : "";
        var o = _f.Load($$"""
        {"name": "Grid", "components": [
          {"type": "RectTransform", "sizeDelta": [300, 400]}, {"type": "Image"},
          {"type": "ScrollRect", "content": {"ref": "Content#RectTransform"}, "movementType": "Unrestricted", "inertia": false},
          {"type": "SimpleScroll", "scrollRect": {"ref": "#ScrollRect"}, "content": {"ref": "Content#RectTransform"}, {{prefab}}
           "arrangement": "{{arrangement}}", "maxPerLine": {{perLine}}, "hegithSpace": 10, "viewCount": 5, "XiuZhengNum": 7}],
         "children": [
          {"name": "Content", "components": [{"type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [300, 0]}]},
          {"name": "Item", "components": [{"type": "RectTransform", "sizeDelta": [100, 100]}, {"type": "Image"}]}]}
        """);
        var g = o.GetComponent<SimpleScroll>()!;
        // The callbacks must be set before Init, because Init already reports the items it places.
        g.UpdateItem = (item, i) => _calls.Add($"update {item.Name} {i}");
        g.CollectItem = (item, i) => _calls.Add($"collect {item.Name} {i}");
        return g;
    }

    /// <summary>
    /// Sorted by index, so that the tests depend on which entries are live and not on the order in
    /// which recycling left them.
    /// </summary>
    static int[] Live(UIDynamic g) => g.useList.Select(i => i.Index).Order().ToArray();

    [Fact]
    public void Items_fill_the_viewed_lines_and_are_named_and_reported_one_based()
    {
        var g = Build();
        g.Init(7);   // 3 lines: entry 6 in line 2, slot 0
        Assert.Equal(3 * 100 + 2 * 10 + 7, g.content!.SizeDelta.Y);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], Live(g));
        Assert.Equal("update 00000 1", _calls[0]);
        var six = g.useList.Single(i => i.Index == 6);
        Assert.Equal(new Vector3(0, -220, 0), six.Transform.LocalPosition);
        Assert.Equal(new Vector2(0, 1), ((RectTransform)six.Transform).Pivot);
    }

    [Fact]
    public void Scrolling_parks_items_of_lines_that_left_and_reuses_them_oldest_first()
    {
        var g = Build();
        g.Init(100);
        Assert.Equal(15, g.useList.Count);   // five lines of three
        _calls.Clear();
        g.content!.AnchoredPosition = new Vector2(0, 225);   // line 2 is the first visible one
        _f.Frames(1);

        Assert.Equal(Enumerable.Range(6, 15).ToArray(), Live(g));
        Assert.Equal(15, g.content.ChildCount);
        Assert.Contains("collect collectItem 1", _calls);
        Assert.Contains("update 00015 16", _calls);   // a parked item shows a new entry under its new name

        _calls.Clear();
        g.Init(2);   // shrinking past the view: 100 beyond the new end, items of the new range reported again
        Assert.Equal(100, g.content.AnchoredPosition.Y);
        Assert.Equal([0, 1], Live(g));
        // The 15 items live before the shrink are all collected, and then entries 0 and 1 are
        // updated.
        Assert.Equal(15, _calls.Count(c => c.StartsWith("collect", StringComparison.Ordinal)));
        Assert.Equal(2, _calls.Count(c => c.StartsWith("update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Count_zero_parks_everything_and_leaves_the_correction_height()
    {
        var g = Build();
        g.Init(9);
        g.Init(0);
        Assert.Empty(g.useList);
        Assert.Equal(7, g.content!.SizeDelta.Y);
        // A parked item stays a child of the content; it is renamed, loses its index, moves to the
        // collect position and is switched off.
        var item = (RectTransform)g.content.GetChild(0);
        Assert.Equal("collectItem", item.Name);
        Assert.Equal(-1, item.SceneObject.GetComponent<UIDynamicItem>()!.Index);
        Assert.Equal(g.CollectPosition, item.LocalPosition);
        Assert.False(item.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(9, -1f)]       // line 3: 330 of the 697 to scroll
    [InlineData(999, 0f)]      // past the end: the bottom
    [InlineData(0, 1f)]
    public void JumpToIndex_puts_the_line_at_the_top(int index, float normalized)
    {
        var g = Build();
        g.Init(30);   // 10 lines: 1090 + 7 high, 697 to scroll
        g.JumpToIndex(index);
        float expected = index == 9 ? 1 - 330f / 697 : normalized;
        Assert.Equal(expected, g.scrollRect!.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Jumps_and_glides_on_a_list_that_cannot_scroll_stay_at_the_top()
    {
        var g = Build();
        // One line is 107 high in a view of 400, so there is no distance to scroll. The callback
        // must still come and the location value must stay finite.
        g.Init(3);
        g.JumpToIndex(2);
        bool done = false;
        g.MoveToIndexByAnima(2, 0.2f, () => done = true);
        _f.T.Host.Advance(0.3);
        Assert.True(done);
        Assert.Equal(0, g.content!.AnchoredPosition.Y, 3);
        Assert.True(float.IsFinite(g.GetItemLocationValue(2)));
    }

    [Fact]
    public void A_glide_reaches_the_line_and_then_calls_back_once()
    {
        var g = Build();
        g.Init(30);
        int done = 0;
        g.MoveToIndexByAnima(9, 0.5f, () => done++);
        _f.T.Host.Advance(0.25);
        Assert.Equal(0, done);
        Assert.InRange(g.content!.AnchoredPosition.Y, 1, 329);
        _f.T.Host.Advance(0.5);
        Assert.Equal(1, done);
        Assert.Equal(330, g.content.AnchoredPosition.Y, 2);
        // The location value is the scroll range less the full height times the normalized
        // position: 697 - 1097 * 0.5265, about 119.4.
        Assert.Equal(697 - 1097 * (1 - 330f / 697), g.GetItemLocationValue(9), 2);
    }

    [Fact]
    public void A_missing_template_logs_what_is_missing_and_makes_no_items()
    {
        var g = Build(template: false);
        g.Init(5);
        // The whole list is compared, so the order of the three errors counts as well as their
        // text.
        Assert.Equal(
        [
            "异常:请检测<Grid>对象上UIWarpContent对应ScrollRect、Content、GoItemPrefab 是否存在值....",
            "动态容器UIDynamic:goItemPrefab == null",
            "异常。UIWarpContent addChild(goPrefab = null  || parent = null)",
        ], _f.T.Errors);
        Assert.Empty(g.useList);
    }

    [Fact]
    public void A_horizontal_list_places_lines_as_columns()
    {
        var g = Build("Horizontal", perLine: 2);
        g.Init(5);
        Assert.Equal(300, g.content!.SizeDelta.X);
        Assert.Equal(new Vector3(100, -110, 0), g.useList.Single(i => i.Index == 3).Transform.LocalPosition);   // line 1, slot 1
    }
}
