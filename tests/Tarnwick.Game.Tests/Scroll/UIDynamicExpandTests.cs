/*
 * Tests a horizontal pager that holds a vertical list, and above all which of the two scrollers
 * gets a drag or a wheel step. Build creates both from template text and records the pager's
 * callbacks in _calls as "page n" and "end n". Tests usually set a start page and clear _calls,
 * then drag, turn the wheel or call SetPage, and run frames until the glide has ended. With three
 * pages the normalized position of page n is n / 2, which many checks use.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;

namespace Tarnwick.Game.Tests.Scroll;

public class UIDynamicExpandTests : IDisposable
{
    readonly ScrollFixture _f = new();
    public void Dispose() => _f.Dispose();

    readonly List<string> _calls = new();

    /// <summary>
    /// A horizontal pager 1080 x 600 of three pages; page 0 holds a vertical list 400 x 400 in its middle whose
    /// content is 2000 high. <paramref name="pagerType"/> and <paramref name="listType"/> pick the scroller classes;
    /// <paramref name="child"/> puts a drag-forwarding child over the list.
    /// </summary>
    (UIDynamicExpand pager, UIDynamicExpand list) Build(string pagerType = "UIDynamicExpand", string listType = "UIDynamicExpand", bool child = false)
    {
        string stretch = "\"anchorMin\": [0, 0], \"anchorMax\": [1, 1], \"sizeDelta\": [0, 0]";
        // The text begins with a comma because it is inserted right after the "components" array
        // of Items. An empty string leaves the JSON valid without a child.
        string handle = child
            ? $$""", "children": [{"name": "Handle", "components": [{"type": "RectTransform", {{stretch}}}, {"type": "Image"}, {"type": "ScrollChild"}]}]"""
            : "";
        var o = _f.Load($$"""
        {"name": "Pager", "components": [
          {"type": "RectTransform", "sizeDelta": [1080, 600]}, {"type": "Image"},
          {"type": "{{pagerType}}", "content": {"ref": "Content#RectTransform"}, "vertical": false}],
         "children": [
          {"name": "Content", "components": [{"type": "RectTransform", {{stretch}}}], "children": [
            {"name": "P0", "components": [{"type": "RectTransform", {{stretch}}}], "children": [
              {"name": "List", "components": [
                {"type": "RectTransform", "sizeDelta": [400, 400]}, {"type": "Image"},
                {"type": "{{listType}}", "content": {"ref": "Content/P0/List/Items#RectTransform"}, "horizontal": false, "inertia": false}],
               "children": [
                {"name": "Items", "components": [{"type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 2000]}]{{handle}}}]}]},
            {"name": "P1", "components": [{"type": "RectTransform", {{stretch}}}]},
            {"name": "P2", "components": [{"type": "RectTransform", {{stretch}}}]}]}]}
        """);
        var pager = o.GetComponent<UIDynamicExpand>()!;
        // Both scrollers are fetched as UIDynamicExpand, so the class names passed in must be that
        // class or derive from it.
        var list = o.Transform.Find("Content/P0/List")!.SceneObject.GetComponent<UIDynamicExpand>()!;
        pager.SetPageGrid(pager.Content, 3);
        pager.SetDragPageEvent(p => _calls.Add("page " + p));
        pager.SetEndDragItem(p => _calls.Add("end " + p));
        return (pager, list);
    }

    /// <summary>One wheel step down with the pointer over the list.</summary>
    void Wheel()
    {
        _f.MoveTo(Vector2.Zero);
        _f.T.Backend.Enqueue(i => i.MouseWheel = new Vector2(0, -30));
        _f.Frames(1);
        // The input state keeps its value between frames, so the wheel is set back to zero. This
        // is only queued here and is applied with the next frame, so the step above acts for one
        // frame.
        _f.T.Backend.Enqueue(i => i.MouseWheel = Vector2.Zero);
    }

    static float ListY(UIDynamicExpand list) => list.Content!.AnchoredPosition.Y;

    [Fact]
    public void Pages_lie_side_by_side_one_view_width_apart()
    {
        var (pager, _) = Build();
        // The content is stretched over the 1080 wide pager, so SizeDelta is only the extra width:
        // 3 * 1080 - 1080 = 2160.
        Assert.Equal(2160, pager.Content!.SizeDelta.X);
        for (int i = 0; i < 3; i++)
        {
            var page = (RectTransform)pager.Content.GetChild(i);
            // Positions are measured from the middle of the row, which puts the three pages at
            // -1080, 0 and 1080.
            Assert.Equal(new Vector2(1080 * i - 1080, 0), page.AnchoredPosition);
            Assert.Equal(1080, page.Rect.Width, 3);
        }
    }

    [Theory]
    [InlineData(0, 200, true, 0)]      // mostly vertical: the list scrolls
    [InlineData(100, 100, true, 0)]    // a tie counts as vertical
    [InlineData(-200, 40, false, 1)]   // mostly horizontal: handed to the pager, which turns a page
    public void A_drag_on_the_inner_list_goes_to_the_scroller_of_its_axis(float dx, float dy, bool listMoves, int page)
    {
        var (pager, list) = Build();
        pager.SetPage(0, false);
        _calls.Clear();
        _f.Drag(Vector2.Zero, new Vector2(dx, dy));
        _f.Frames(40);
        Assert.Equal(listMoves, ListY(list) > 1);
        Assert.Equal(page, pager.CurPage);
        // A page turned by a drag reports only its end. "page n" comes from an animated SetPage,
        // and a drag that the list keeps causes no pager call.
        Assert.Equal(listMoves ? [] : ["end " + page], _calls);
        Assert.Equal(page / 2f, pager.HorizontalNormalizedPosition, 4);
    }

    /// <summary>
    /// Speed is the distance per step, at one frame a step: 60 / 4 = 15 and 440 / 40 = 11 count as
    /// slow, 120 / 2 = 60 as a fling. A slow drag turns the page only by its length, a fling by its
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(0, -60, 4, 0)]     // short and slow: glides back to the page it left
    [InlineData(0, -440, 40, 1)]   // slow but longer than 400: next page
    [InlineData(0, -120, 2, 1)]    // fling left: next page
    [InlineData(1, 120, 2, 0)]     // fling right: previous page
    [InlineData(2, -120, 2, 2)]    // fling past the last page stays on it
    [InlineData(0, 120, 2, 0)]     // fling right on the first page stays on it
    public void A_paging_drag_moves_at_most_one_page_and_reports_where_it_ends(int start, float dx, int steps, int page)
    {
        var (pager, _) = Build();
        var finished = new List<int>();
        // The callback stays attached after this call and is used again when the drag's glide
        // ends. What setting the start page reports is cleared below.
        pager.SetPage(start, false, finished.Add);
        _calls.Clear();
        finished.Clear();
        // The list reaches 200 above the middle and the pager 300, so a press at 250 hits the
        // pager itself. Starting 220 to one side keeps a drag of 440 within -220 to 220.
        var from = new Vector2(dx < 0 ? 220 : -220, 250);   // above the list, inside the window
        _f.Drag(from, from + new Vector2(dx, 0), steps);
        // No frame has run since the release, so "end" is reported when the button goes up, and
        // the finished callback only after the glide.
        Assert.Equal(["end " + page], _calls);
        _f.Frames(60);
        Assert.Equal(page / 2f, pager.HorizontalNormalizedPosition, 4);
        Assert.Equal([page], finished);
    }

    [Fact]
    public void An_animated_page_change_reports_first_then_glides_snaps_and_reports_its_end_once()
    {
        var (pager, _) = Build();
        var finished = new List<int>();
        pager.SetPage(0, false);
        _calls.Clear();
        pager.SetPage(0, true, finished.Add);   // the current page: nothing at all
        Assert.Empty(_calls);

        pager.SetPage(2, true, finished.Add);
        Assert.Equal(["page 2", "end 2"], _calls);
        // Both reports come from within SetPage, before the row has moved.
        Assert.Equal(0, pager.HorizontalNormalizedPosition, 4);
        int frames = 0;
        // The limit of 100 frames keeps a glide that never reports from hanging the test. The
        // checks after the loop then fail.
        while (finished.Count == 0 && frames < 100)
        {
            _f.Frames(1);
            frames++;
            // The row can scroll by 3240 - 1080 = 2160, so this is the distance left in units.
            // Once it is below 2, the same frame must snap to the page and report.
            float left = (1 - pager.HorizontalNormalizedPosition) * 2160;
            if (finished.Count == 0) Assert.True(left >= 2, $"still {left} away without a report");
        }
        Assert.Equal(1f, pager.HorizontalNormalizedPosition);
        _f.Frames(10);
        Assert.Equal([2], finished);
    }

    [Fact]
    public void A_jump_moves_at_once_and_pages_outside_the_row_or_a_single_page_stay_in_range()
    {
        var (pager, _) = Build();
        var finished = new List<int>();
        pager.SetPage(1, false, finished.Add);
        Assert.Equal([1], finished);
        Assert.Equal(0.5f, pager.HorizontalNormalizedPosition, 4);

        // Pages are numbered 0 to 2, so 7 is clamped to 2.
        pager.SetPage(7, false);
        Assert.Equal(2, pager.CurPage);
        Assert.Equal(1f, pager.HorizontalNormalizedPosition, 4);

        // A single page is as wide as the view, which leaves nothing to scroll. The end position
        // must be 0 and the normalized position still finite.
        pager.SetPageGrid(pager.Content, 1);
        pager.SetPage(0, true);
        Assert.Equal(0, pager.ScrollEndPos);
        _f.Frames(5);
        Assert.True(float.IsFinite(pager.HorizontalNormalizedPosition));
    }

    [Theory]
    [InlineData(false, true)]   // before any drag the wheel scrolls the list
    [InlineData(true, false)]   // after a horizontal drag it goes on to the pager
    public void The_wheel_follows_the_latest_drag_direction(bool horizontalDragFirst, bool listMoves)
    {
        var (pager, list) = Build();
        pager.SetPage(0, false);
        if (horizontalDragFirst)
        {
            _f.Drag(Vector2.Zero, new Vector2(-40, 0), steps: 2);
            // Lets the page glide come to rest before the list's position is taken as the starting
            // value.
            _f.Frames(60);
        }
        float before = ListY(list);
        Wheel();
        // Only the list is checked: after a horizontal drag it must leave the wheel step alone.
        Assert.Equal(listMoves, ListY(list) > before + 1);
    }

    [Fact]
    public void Without_drag_or_with_drag_turned_off_the_scroller_keeps_still_but_still_takes_the_wheel()
    {
        var (_, list) = Build(listType: "ScrollRectNoDrag");
        _f.Drag(Vector2.Zero, new Vector2(0, 200));
        Assert.Equal(0, ListY(list), 3);
        Wheel();
        Assert.True(ListY(list) > 1);

        var (pager, _) = Build();
        pager.SetPage(0, false);
        pager.UseDrag = false;
        // With dragging on, 400 to the left in four steps would be a fling to page 1, so staying
        // on page 0 shows that UseDrag holds it back.
        _f.Drag(new Vector2(200, 250), new Vector2(-200, 250));
        _f.Frames(30);
        Assert.Equal(0, pager.CurPage);
        Assert.Equal(0, pager.HorizontalNormalizedPosition, 4);
    }

    [Theory]
    [InlineData(0, 200, true, 0)]
    [InlineData(-200, 20, false, 1)]
    public void A_scroll_child_hands_its_drag_to_the_enclosing_scrollers_of_its_axis(float dx, float dy, bool listMoves, int page)
    {
        // The child is stretched over the whole content of the list, so the press lands on it and
        // not on the list. It has to pass the drag up to the list or, for a horizontal one, to the
        // pager.
        var (pager, list) = Build("ScrollRectExpand", "ScrollRectExpand", child: true);
        pager.SetPage(0, false);
        _f.Drag(Vector2.Zero, new Vector2(dx, dy));
        _f.Frames(40);
        Assert.Equal(listMoves, ListY(list) > 1);
        Assert.Equal(page, pager.CurPage);
    }
}
