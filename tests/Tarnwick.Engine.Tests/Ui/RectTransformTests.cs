/*
 * Checks how anchors, pivot, position and size delta become corners, and how setters, scale,
 * rotation, reparenting and screen points work with them. Tests build rects on a fresh canvas
 * whose centre is (270, 480); a rect given only a size is centred there. Results are read right
 * after each setter with no frame run in between, so changes must take effect at once. A small
 * component records rect notifications, and a second test class covers rects that come from
 * templates.
 */
using Tarnwick.Testing;
using System.Numerics;
using Tarnwick.Engine.Ui;

namespace Tarnwick.Engine.Tests.Ui;

public class RectTransformTests : IDisposable
{
    readonly UiFixture _ui = new();
    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Compares by distance, so rounding from rotations and fractions passes below a thousandth of
    /// a unit.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    // The canvas covers the 540 x 960 window; world units are window pixels with y up.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 220, 455, 320, 505)]      // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10, 20, 100, 50, 10, 20, 110, 70)]                    // lower-left corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -20, -40, 10, 20, 530, 940)]                // stretched, inset
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -5, -5, 50, 50, 485, 905, 535, 955)]                  // upper-right corner
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, 0, 0, 100, 0, 860, 540, 960)]                    // top bar
    [InlineData(0.25f, 0.25f, 0.75f, 0.75f, 0f, 0f, 0, 0, 0, 0, 135, 240, 405, 720)]          // anchors only
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0, 0, 100, 50, 270, 430, 370, 480)]           // pivot upper-left
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 30, 10, -100, 40, 80, 10, 520, 50)]                  // bottom bar, moved
    public void Anchors_pivot_and_offsets_give_the_world_corners(
        float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float posX, float posY, float sizeX, float sizeY, float llX, float llY, float urX, float urY)
    {
        // The size is the anchor span plus the size delta, and the pivot lands at its own fraction
        // of that span plus the position. For the bottom bar the width is 540 - 100 = 440 and the
        // pivot is at 270 + 30 = 300, so x runs from 300 - 220 = 80 to 520.
        var rt = _ui.Rect("r", anchorMin: new(aminX, aminY), anchorMax: new(amaxX, amaxY), pivot: new(px, py),
            position: new(posX, posY), size: new(sizeX, sizeY));
        var (ll, ur) = UiFixture.Corners(rt);
        Near(new(llX, llY), ll);
        Near(new(urX, urY), ur);
        Near(new(urX - llX, urY - llY), rt.Rect.Size);
    }

    [Fact]
    public void Offsets_are_the_corners_from_the_anchors_and_write_back_into_position_and_size()
    {
        var parent = _ui.Rect("p", size: new(100, 50));
        // The off-centre pivot matters: the two offsets must become a position of (5, -2.5) as
        // well as a size delta of (-20, -10).
        var child = _ui.Rect("c", parent, anchorMin: Vector2.Zero, anchorMax: Vector2.One, pivot: new(0.25f, 0.75f));
        child.OffsetMin = new(10, 5);
        child.OffsetMax = new(-10, -5);
        Near(new(-20, -10), child.SizeDelta);
        Near(new(10, 5), child.OffsetMin);
        Near(new(-10, -5), child.OffsetMax);
        var (ll, ur) = UiFixture.Corners(child);
        Near(new(230, 460), ll);
        Near(new(310, 500), ur);

        // Raising the top by 5 has to change size and position together, or the lower-left corner
        // would move.
        child.OffsetMax = child.OffsetMax with { Y = 0 }; // one axis alone
        Near(new(310, 505), UiFixture.Corners(child).UpperRight);
        Near(new(230, 460), UiFixture.Corners(child).LowerLeft);
    }

    [Fact]
    public void Scale_and_rotation_turn_about_the_pivot_and_the_position_follows_at_once()
    {
        var rt = _ui.Rect("r", size: new(100, 50));
        rt.LocalScale = new Vector3(2, 2, 1);
        var (ll, ur) = UiFixture.Corners(rt);
        Near(new(170, 430), ll);
        Near(new(370, 530), ur);

        rt.LocalScale = Vector3.One;
        rt.LocalEulerAngles = new Vector3(0, 0, 90);
        var c = rt.GetWorldCorners();
        // A quarter turn takes the corner offset (-50, -25) to (25, -50), and adding the pivot
        // (270, 480) gives (295, 430).
        Near(new(295, 430), new(c[0].X, c[0].Y)); // lower-left corner swung to the lower right

        rt.LocalEulerAngles = Vector3.Zero;
        rt.AnchoredPosition = new(40, -60);
        Near(new(40, -60), new(rt.LocalPosition.X, rt.LocalPosition.Y));
        Near(new(310, 420), new(rt.Position.X, rt.Position.Y));
    }

    [Fact]
    public void Size_with_current_anchors_and_inset_from_edge()
    {
        var parent = _ui.Rect("p", size: new(200, 100));
        var child = _ui.Rect("c", parent, anchorMin: new(0.25f, 0), anchorMax: new(0.75f, 1));
        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 150);
        child.SetSizeWithCurrentAnchors(RectAxis.Vertical, 30);
        Near(new(150, 30), child.Rect.Size);
        // The anchors already span 100 x 100, half the parent's width and all its height, so the
        // deltas are 150 - 100 = 50 and 30 - 100 = -70.
        Near(new(50, -70), child.SizeDelta);

        child.SetInsetAndSizeFromParentEdge(RectEdge.Top, 10, 20);
        child.SetInsetAndSizeFromParentEdge(RectEdge.Left, 5, 40);
        var (ll, ur) = UiFixture.Corners(child);
        Near(new(175, 500), ll); // parent spans (170, 430) to (370, 530)
        Near(new(215, 520), ur);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_place_or_the_anchored_values(bool worldPositionStays)
    {
        var a = _ui.Rect("a", position: new(100, 100), size: new(60, 60));
        var b = _ui.Rect("b", anchorMin: Vector2.Zero, anchorMax: Vector2.Zero, position: new(50, 50), size: new(200, 200));
        var before = UiFixture.Corners(a);
        a.SetParent(b, worldPositionStays);
        if (worldPositionStays) Near(before.LowerLeft, UiFixture.Corners(a).LowerLeft);
        else
        {
            Near(new(100, 100), a.AnchoredPosition);
            Near(new(120, 120), UiFixture.Corners(a).LowerLeft); // b's centre (50,50) + (100,100) - 30
        }
        Near(new(60, 60), a.Rect.Size);
    }

    [Fact]
    public void Screen_points_map_into_the_rect_plane_and_containment_includes_edges()
    {
        var rt = _ui.Rect("r", size: new(100, 50));
        rt.LocalEulerAngles = new Vector3(0, 0, 90);
        // The point is 50 above the pivot; undoing the quarter turn makes that 50 along local x.
        Assert.True(rt.ScreenPointToLocalPoint(new(270, 530), out var local));
        Near(new(50, 0), local);
        Assert.True(rt.ContainsScreenPoint(new(270 + 25, 480))); // on the rotated edge
        Assert.False(rt.ContainsScreenPoint(new(320, 480)));

        // The rect's plane now runs along the viewing direction, so a screen point has no single
        // place on it and the call returns false.
        rt.LocalEulerAngles = new Vector3(90, 0, 0); // edge-on
        Assert.False(rt.ScreenPointToLocalPoint(new(270, 480), out _));
    }

    /// <summary>
    /// Records the size at each notification and, when GrowTo is set, widens its own rect from
    /// inside the handler. The width check ends the cycle: once GrowTo is reached, the next call
    /// changes nothing.
    /// </summary>
    sealed class SizeWatcher : Component, IRectChangeHandler
    {
        public readonly List<Vector2> Seen = new();
        public float GrowTo;

        public void OnRectChanged()
        {
            var rt = (RectTransform)Transform;
            Seen.Add(rt.Rect.Size);
            if (GrowTo > 0 && rt.Rect.Width < GrowTo) rt.SizeDelta = rt.SizeDelta with { X = GrowTo }; // changes itself from inside
        }
    }

    [Fact]
    public void Rect_changes_reach_children_and_a_handler_that_resizes_itself_runs_again_without_recursion()
    {
        var parent = _ui.Rect("p", size: new(100, 100));
        var child = _ui.Rect("c", parent, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        var watcher = child.SceneObject.AddComponent<SizeWatcher>();
        parent.SizeDelta = new(300, 120);
        Assert.Equal(new Vector2(300, 120), watcher.Seen[^1]);
        int before = watcher.Seen.Count;
        parent.AnchoredPosition = new(5, 5); // moving the parent leaves the child's own rect alone
        Assert.Equal(before, watcher.Seen.Count);

        var fitter = _ui.Rect("f", size: new(10, 10)).SceneObject.AddComponent<SizeWatcher>();
        // Clearing after attaching drops any notification from setup, and GrowTo is set afterwards
        // so that growth starts with the test's own resize. Width 20 is then recorded first,
        // followed by 80 from the handler's change.
        fitter.Seen.Clear();
        fitter.GrowTo = 80;
        ((RectTransform)fitter.Transform).SizeDelta = new(20, 10);
        Assert.Equal(new[] { new Vector2(20, 10), new Vector2(80, 10) }, fitter.Seen);
        Assert.Equal(80, ((RectTransform)fitter.Transform).Rect.Width);
    }
}

/// <summary>
/// Covers rects built from JSON templates, including a round trip from live objects back to a
/// template.
/// </summary>
public class RectTemplateTests : IDisposable
{
    readonly UiFixture _ui = new();
    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_template_places_rects_by_their_anchored_values_and_a_captured_copy_lands_in_the_same_place()
    {
        var t = Templates.Template.Parse("""
        { "name": "Panel", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-40, -60] } ],
          "children": [ { "name": "Badge", "components": [
              { "type": "RectTransform", "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "anchoredPosition": [-10, -10], "sizeDelta": [30, 20] },
              { "type": "Swatch", "color": "#FF0000FF" } ] } ] }
        """);
        var panel = t.Instantiate(_ui.Canvas.Transform);
        var badge = (RectTransform)panel.Transform.Find("Badge")!;
        Assert.Equal(new Vector2(500, 900), ((RectTransform)panel.Transform).Rect.Size);
        // The panel spans (20, 30) to (520, 930), so the badge, pivoted at its upper-right corner,
        // ends 10 in from there at (510, 920).
        Assert.Equal((new Vector2(480, 900), new Vector2(510, 920)), UiFixture.Corners(badge));
        Assert.Equal(Color.Red, badge.SceneObject.GetComponent<Swatch>()!.Color);

        // The copy passes through JSON text and lands on the same canvas, so a rect value lost on
        // the way would show as a shifted badge.
        var copy = Templates.Template.Parse(Templates.Template.FromLive(panel).ToJson()).Instantiate(_ui.Canvas.Transform);
        Assert.Equal(UiFixture.Corners(badge), UiFixture.Corners((RectTransform)copy.Transform.Find("Badge")!));
    }
}
