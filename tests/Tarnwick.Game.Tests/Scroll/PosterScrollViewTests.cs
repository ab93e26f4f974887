/*
 * Tests a horizontal pager whose pages lie 1020 apart, a page of 1000 and a gap of 20, so page n
 * rests at a content x of -1020 * n. Build attaches three listeners and then creates the pages:
 * _calls records pages being enabled and filled, and _toggles records page changes. Tests drag or
 * jump, advance the fake clock past the glide, and check the reports, the content position and the
 * arrows.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;

namespace Tarnwick.Game.Tests.Scroll;

public class PosterScrollViewTests : IDisposable
{
    readonly ScrollFixture _f = new();
    public void Dispose() => _f.Dispose();

    readonly List<int> _toggles = new();
    readonly List<string> _calls = new();

    /// <summary>A pager 1000 wide with pages 1000 wide and a gap of 20, arrows, and <paramref name="pages"/> pages.</summary>
    PosterScrollView Build(int pages)
    {
        var o = _f.Load("""
        {"name": "Poster", "components": [
          {"type": "RectTransform", "sizeDelta": [1000, 400]}, {"type": "Image"},
          {"type": "PosterScrollView", "content": {"ref": "Content#RectTransform"}, "prefab": {"ref": "Page"}, "space": 20,
           "rightArrowBtn": {"ref": "Right"}, "leftArrowBtn": {"ref": "Left"}}],
         "children": [
          {"name": "Content", "components": [{"type": "RectTransform", "sizeDelta": [0, 400]}]},
          {"name": "Page", "components": [{"type": "RectTransform", "sizeDelta": [1000, 400]}, {"type": "Image"}]},
          {"name": "Right", "components": [{"type": "RectTransform"}]},
          {"name": "Left", "components": [{"type": "RectTransform"}]}]}
        """);
        var p = o.GetComponent<PosterScrollView>()!;
        // The listeners are attached before InitListView so that the calls made while the pages
        // are built are recorded too. Building fills _calls but leaves _toggles empty.
        p.AddListener(_ => _calls.Add("enable"), (i, _) => _calls.Add("update " + i), _toggles.Add);
        p.InitListView(pages);
        return p;
    }

    static float X(PosterScrollView p) => p.content!.AnchoredPosition.X;

    static int[] Pages(PosterScrollView p)
    {
        var c = p.content!;
        var xs = new List<int>();
        for (int i = 0; i < c.ChildCount; i++)
            if (c.GetChild(i).SceneObject.ActiveSelf) xs.Add((int)((RectTransform)c.GetChild(i)).AnchoredPosition.X / 1020);
        xs.Sort();
        return xs.ToArray();
    }

    [Fact]
    public void Pages_sit_a_page_and_a_gap_apart_and_only_those_within_a_view_width_have_objects()
    {
        var p = Build(4);
        Assert.Equal([0], Pages(p));
        Assert.Equal(4 * 1000 + 3 * 20, p.content!.SizeDelta.X);
        Assert.Equal(["enable", "update 0"], _calls);

        // Halfway between two pages, page 0 lies 510 to the left and page 1 510 to the right,
        // while page 2 is still 1530 away. No frame runs here, so the view is updated by hand.
        p.content.AnchoredPosition = new Vector2(-510, 0);
        p.TryUpdateView();
        Assert.Equal([0, 1], Pages(p));
    }

    [Theory]
    [InlineData(-30, 1)]   // left: the next page
    [InlineData(30, 0)]    // right on the first page: back to it
    public void After_a_drag_the_row_glides_one_page_in_the_set_time(float dx, int page)
    {
        var p = Build(3);
        _f.Drag(Vector2.Zero, new Vector2(dx, 0), steps: 3);
        Assert.True(p.IsGliding);
        // The glide is still under way after 0.25 and must be over after 0.25 + 0.1 = 0.35. The
        // page change is reported only when it ends.
        _f.T.Host.Advance(0.25);
        Assert.Empty(_toggles);

        _f.T.Host.Advance(0.1);
        Assert.Equal([page], _toggles);
        Assert.Equal(-1020 * page, X(p), 3);
        Assert.Equal(page > 0, p.leftArrowBtn!.ActiveSelf);
        // Even after the turn to page 1 there is a page 2 to the right, so this arrow shows in
        // both cases.
        Assert.True(p.rightArrowBtn!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, new[] { 1, 1 })]   // once at the jump, once when the glide ends
    [InlineData(false, new[] { 1 })]
    public void JumpToNext_reports_the_new_page(bool animate, int[] reports)
    {
        var p = Build(3);
        p.JumpToNext(animate);
        Assert.Equal([1], _toggles);
        _f.T.Host.Advance(0.5);
        Assert.Equal(reports, _toggles);
        Assert.Equal(-1020, X(p), 3);
        // From page 1 this goes to page 0, one step back, and not to the end of the row.
        p.JumpToLast(false);
        Assert.Equal(0, X(p), 3);
        Assert.False(p.leftArrowBtn!.ActiveSelf);
    }

    [Fact]
    public void A_long_jump_glides_in_the_same_time_as_a_short_one()
    {
        var p = Build(10);
        p.JumpToIndex(5, true);
        // At 0.2 the row must be on its way, neither at the start nor at 5 * -1020 = -5100. By
        // 0.35, the time one page takes, it has arrived.
        _f.T.Host.Advance(0.2);
        Assert.InRange(X(p), -5100 + 1, -1);
        _f.T.Host.Advance(0.15);
        Assert.Equal(-5100, X(p), 3);
        // An animated JumpToIndex gives one report, whereas an animated JumpToNext gives two.
        Assert.Equal([5], _toggles);
        Assert.Equal([5], Pages(p));   // its neighbours lie 1020 away, beyond 1001
    }

    [Fact]
    public void With_one_page_dragging_does_nothing_and_both_arrows_are_hidden()
    {
        var p = Build(1);
        _f.Drag(Vector2.Zero, new Vector2(-200, 0), steps: 4);
        _f.T.Host.Advance(0.5);
        Assert.Equal(0, X(p));
        Assert.Empty(_toggles);
        Assert.False(p.leftArrowBtn!.ActiveSelf);
        Assert.False(p.rightArrowBtn!.ActiveSelf);
    }

    [Fact]
    public void Building_again_keeps_the_page_and_the_position_and_reuses_the_parked_objects()
    {
        var p = Build(4);
        p.JumpToIndex(2, false);
        // Counts parked children as well, so an equal number after the rebuild shows that no page
        // object was added.
        int made = p.content!.ChildCount;
        _calls.Clear();
        p.InitListView(6);
        Assert.Equal(2, p.ShowIndex);
        Assert.Equal(-2040, X(p), 3);
        Assert.Equal(made, p.content.ChildCount);
        Assert.Equal(["enable", "update 2"], _calls);

        p.InitListView(2);   // fewer pages than the current one: the page comes back into range
        Assert.Equal(1, p.ShowIndex);
        p.JumpToNext(true);
        // The pager is already on the last page, so the jump does nothing. The list was never
        // cleared, so this also shows that neither the unanimated JumpToIndex nor the rebuilds
        // reported a page.
        Assert.Empty(_toggles);
    }

    [Fact]
    public void Jumps_on_a_pager_without_pages_do_nothing()
    {
        var p = Build(0);
        p.JumpToIndex(0, true);
        p.JumpToNext(true);
        p.JumpToLast(true);
        _f.T.Host.Advance(0.5);
        Assert.Empty(_toggles);
        Assert.Equal(0, X(p));
    }
}
