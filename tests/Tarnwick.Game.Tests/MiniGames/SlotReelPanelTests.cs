/*
 * Checks CardDialogPanel, a slot machine whose reels are columns of items that fall and wrap
 * around. Build supplies an item template and empty reels, then runs a frame, which hides the
 * template. CreateItems fills each reel with visible items and sets slotEdge, the band the items
 * move in. RollSlots starts the spin, and the static Scroll is tested by itself for the wrap.
 */
using Tarnwick.Engine;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.MiniGames;

public class SlotReelPanelTests : IDisposable
{
    readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    CardDialogPanel Build(int reels)
    {
        var root = new SceneObject("Panel");
        var panel = root.AddComponent<CardDialogPanel>();
        panel.slot_Item = new SceneObject("Item");
        panel.slot_Item.Transform.SetParent(root.Transform);
        panel.slotLayout = new SceneObject("Layout").Transform;
        panel.slotLayout.SetParent(root.Transform);
        for (int i = 0; i < reels; i++) new SceneObject("Reel" + i).Transform.SetParent(panel.slotLayout);
        _t.Host.RunFrames(1);
        return panel;
    }

    static float[] Ys(Transform reel) => Enumerable.Range(0, reel.ChildCount).Select(k => reel.GetChild(k).LocalPosition.Y).ToArray();

    [Fact]
    public void Items_stack_up_from_the_bottom_edge_one_place_per_prize()
    {
        var panel = Build(2);
        Assert.False(panel.slot_Item!.ActiveSelf);
        panel.CreateItems([1, 2, 3, 4, 5, 6, 7, 8]);
        // X holds the top edge and Y the bottom one. Eight prizes 100 apart starting at -200 put
        // the top at 600, one place above the last item.
        Assert.Equal(new System.Numerics.Vector2(600, -200), panel.slotEdge);
        Assert.True(panel.isInited);
        foreach (var reel in panel.slotWheels)
        {
            Assert.Equal([-200f, -100f, 0f, 100f, 200f, 300f, 400f, 500f], Ys(reel));
            Assert.All(Enumerable.Range(0, 8), k => Assert.True(reel.GetChild(k).SceneObject.ActiveSelf));
        }
    }

    /// <summary>
    /// An item that passes the bottom keeps its overshoot when it re-enters: -190 - 20 = -210 is 10
    /// below the edge, so it comes back at 600 - 10 = 590. Without that carry the spacing between
    /// items would drift. The second row stays inside the band and does not wrap.
    /// </summary>
    [Theory]
    [InlineData(-190f, 20f, 590f)]
    [InlineData(0f, 150f, -150f)]
    [InlineData(-200f, 0.5f, 599.5f)]
    public void An_item_falling_below_the_bottom_edge_comes_back_in_at_the_top(float y, float delta, float after)
    {
        var reel = new SceneObject("Reel").Transform;
        var item = new SceneObject("Item").Transform;
        item.SetParent(reel);
        item.LocalPosition = new System.Numerics.Vector3(0, y, 0);
        CardDialogPanel.Scroll(reel, delta, 600, -200);
        Assert.Equal(after, item.LocalPosition.Y, 0.001f);
    }

    [Fact]
    public void Each_reel_spins_two_and_a_half_seconds_longer_than_the_one_before_and_keeps_its_items_in_the_band()
    {
        var panel = Build(3);
        panel.CreateItems([1, 2, 3, 4, 5, 6, 7, 8]);
        double t0 = Time.TimeSinceStart;
        panel.RollSlots(null);
        var stops = new double[3];
        var last = panel.slotWheels.Select(Ys).ToArray();
        // Nine seconds of frames outlast the slowest of the three reels, which stops at about 7.5.
        for (int frame = 0; frame < 60 * 9; frame++)
        {
            _t.Host.RunFrames(1);
            for (int i = 0; i < 3; i++)
            {
                var now = Ys(panel.slotWheels[i]);
                // A reel's stop time is the last frame in which its positions changed, so it is
                // overwritten for as long as the reel moves.
                if (!now.SequenceEqual(last[i])) stops[i] = Time.TimeSinceStart;
                last[i] = now;
                Assert.All(now, y => Assert.InRange(y, -200f, 600f));
            }
        }
        for (int i = 0; i < 3; i++) Assert.InRange(stops[i] - t0, 2.5 * (i + 1) - 0.05, 2.5 * (i + 1) + 0.02);
    }
}
