/*
 * Plays three games of the rewards screen in a booted game and judges them by the pictures drawn.
 * Each test gets its own game from RewardsScreens.OpenAsync, which goes through the lobby and
 * leaves the wanted tab showing. It takes a picture at rest, clicks the go button, takes another
 * while the game runs, then waits for the result text and checks a last one. Later pictures are
 * compared with earlier ones, so the order of click, frames and picture matters. The remaining
 * helpers turn interface parts into pixel rectangles or glyph quads for those checks.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Screens.Tests;

/// <summary>The rewards screen, opened from the lobby and played with the pointer: the light chase, the wheel and the slot reels.</summary>
public sealed class RewardsScreenTests
{
    const string Window = "RewardsWindow";

    /// <summary>
    /// Reads the label afresh on each call, so the conditions given to RunUntil see the text as it
    /// changes.
    /// </summary>
    static string Result(GameScreen g) => g.Label(Window, "_rewardsResult").Value;

    [Fact]
    public async Task The_light_chase_runs_round_the_ring_of_readable_prizes_and_stops_on_one()
    {
        await using var g = await RewardsScreens.OpenAsync("rewards-chase");
        var first = g.Picture("rewards-chase");
        foreach (var label in new[] { "_rewardsTitle", "_rewardsBackLabel", "_tab1Label", "_tab2Label", "_tab3Label", "_chaseGoLabel", "_rewardsResult" })
            ScreenAssert.Legible(first, g.Label(Window, label));
        // The prize labels are numbered from 1, so the loop runs 1 to 12 inclusive.
        for (int k = 1; k <= 12; k++)
        {
            ScreenAssert.Legible(first, g.Label(Window, "_lightPrize" + k));
            ScreenAssert.NotCovered(g.Host, g.Label(Window, "_lightPrize" + k));
        }

        g.Click(Window, "_chaseGo");
        g.Frames(12);
        var running = g.Picture("rewards-chase-running");
        // The second picture is taken while the chase still runs, so a highlight that stood still
        // until the result would fail here.
        ScreenAssert.Moves(first, running, Ring(g, first), "the highlight frame");
        // Matches only the opening words, so the test passes whichever prize the chase stops on.
        g.RunUntil(() => Result(g).StartsWith("恭喜获得", StringComparison.Ordinal), "the chase's end", maxSeconds: 60);
        g.Frames(2);
        var done = g.Picture("rewards-chase-won");
        ScreenAssert.Legible(done, g.Label(Window, "_rewardsResult"));
        Assert.Empty(g.Errors);
    }

    /// <summary>The pixels the ring of lights covers.</summary>
    static PixelRect Ring(GameScreen g, ScreenPicture p)
    {
        // Lights 1 and 7 serve as opposite corners of the ring. Taking the minimum and maximum
        // makes the result independent of which is higher or further left: (100,80)-(140,120) and
        // (400,300)-(440,340) give (100,80)-(440,340).
        var a = p.RectOf(g.Part<RectTransform>(Window, "_light1"));
        var b = p.RectOf(g.Part<RectTransform>(Window, "_light7"));
        return new PixelRect(Math.Min(a.X0, b.X0), Math.Min(a.Y0, b.Y0), Math.Max(a.X1, b.X1), Math.Max(a.Y1, b.Y1));
    }

    [Fact]
    public async Task The_wheel_shows_eight_separate_readable_names_on_a_smooth_rim_and_spins_to_its_prize()
    {
        await using var g = await RewardsScreens.OpenAsync("rewards-wheel");
        var wheel = g.Picture("rewards-wheel");
        // The list keeps the label objects themselves, so the same eight are checked again once
        // the wheel has stopped.
        var names = Enumerable.Range(1, 8).Select(k => g.Label(Window, "_wheelPrize" + k)).ToList();
        foreach (var name in names) ScreenAssert.Legible(wheel, name);
        ScreenAssert.Legible(wheel, g.Label(Window, "_wheelGoLabel"));
        // Each pair is tried both ways round because Overlap looks only for the second label's
        // glyph centres inside the first label's glyphs.
        for (int i = 0; i < names.Count; i++)
            for (int j = 0; j < names.Count; j++)
                if (i != j) Assert.False(Overlap(names[i], names[j]), $"'{names[i].Value}' and '{names[j].Value}' overlap");
        ScreenAssert.ShowsSprite(wheel, g.Part<Image>(Window, "Items"), share: 0.6);

        // The rim: beside it, in the corners of its square, only the screen's background; across its edge a
        // blend of a pixel or two, as a drawn circle's edge, not a magnified blur or steps.
        var rim = g.Part<Image>(Window, "Rim");
        var box = wheel.RectOf(rim.RectTransform);
        // Sampled 8 pixels left of the rim at mid-height. The corner and edge checks below both
        // measure against this colour.
        var background = wheel.At(box.X0 - 8, (box.Y0 + box.Y1) / 2);
        // At these heights the circle is well clear of the six leftmost columns. With a box 300
        // pixels high, a sixth down is 100 above the centre, where the circle starts about 38
        // pixels in from the left.
        foreach (int y in new[] { box.Y0 + 4, box.Y0 + box.Height / 6, box.Y1 - box.Height / 6, box.Y1 - 5 })
            for (int x = box.X0; x < box.X0 + 6; x++)
                Assert.True(ScreenPicture.Distance(wheel.At(x, y), background) <= 6, $"a stray line at ({x},{y}): {wheel.At(x, y)} on {background}");
        var centre = new Vector2((box.X0 + box.X1) / 2f, (box.Y0 + box.Y1) / 2f);
        float outer = box.Width / 2f;
        // A sample near neither this colour nor the background counts as part of the edge's blend,
        // so this must match the rim's drawn colour.
        Color32 ring = new(59, 42, 92);
        // Eighteen directions, 0 to 340 degrees, each walked outwards from 8 pixels inside the
        // edge to 4 beyond it.
        for (int degrees = 0; degrees < 360; degrees += 20)
        {
            var d = new Vector2(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180));
            int blended = 0;
            for (float r = outer - 8; r <= outer + 4; r += 0.5f)
            {
                var p = centre + d * r;
                var c = wheel.At((int)p.X, (int)p.Y);
                if (ScreenPicture.Distance(c, background) > 12 && ScreenPicture.Distance(c, ring) > 12) blended++;
            }
            // Integer division turns samples into whole pixels: 7 blended samples give 3 and pass,
            // 8 give 4 and fail.
            Assert.InRange(blended / 2, 0, 3); // half-pixel steps
        }

        g.Click(Window, "_wheelGo");
        g.Frames(30);
        var spinning = g.Picture("rewards-wheel-spinning");
        ScreenAssert.Moves(wheel, spinning, wheel.RectOf(g.Part<RectTransform>(Window, "Items")), "the wheel");
        // the pointer's arrow head (its square's corners show the turning wheel beneath)
        var pointer = wheel.RectOf(g.Part<RectTransform>(Window, "Pointer"));
        // Only a strip 16 pixels wide and 14 high, centred on the pointer, is compared, which
        // keeps the moving wheel at its sides out of the check.
        int mid = (pointer.X0 + pointer.X1) / 2;
        ScreenAssert.Stays(wheel, spinning, new PixelRect(mid - 8, pointer.Y0 + 6, mid + 8, pointer.Y0 + 20), "the pointer");
        g.RunUntil(() => Result(g).StartsWith("恭喜获得", StringComparison.Ordinal), "the wheel's stop", maxSeconds: 60);
        g.Frames(2);
        var stopped = g.Picture("rewards-wheel-stopped");
        foreach (var name in names) ScreenAssert.Legible(stopped, name);
        ScreenAssert.Legible(stopped, g.Label(Window, "_rewardsResult"));
        Assert.Empty(g.Errors);
    }

    /// <summary>Whether a glyph of one label lies on a glyph of the other (their quads on screen).</summary>
    static bool Overlap(Text a, Text b)
    {
        // Averaging a quad's four corners gives its centre, and one centre of b inside one quad of
        // a is enough. A label without glyph quads overlaps nothing.
        var qa = Quads(a);
        return Quads(b).Any(q => qa.Any(p => Inside(p, (q[0] + q[1] + q[2] + q[3]) / 4)));
    }

    /// <summary>
    /// Corners are taken through each label's own world matrix, so quads of two differently placed
    /// or turned labels can be compared directly.
    /// </summary>
    static List<Vector2[]> Quads(Text t)
    {
        var world = t.Transform.LocalToWorldMatrix;
        var v = t.Mesh.Vertices;
        var quads = new List<Vector2[]>();
        // Four consecutive vertices make one quad. The bound leaves out an incomplete group at the
        // end, and an empty mesh gives an empty list.
        for (int q = 0; q + 3 < v.Length; q += 4)
        {
            var quad = new Vector2[4];
            for (int i = 0; i < 4; i++)
            {
                var p = Vector3.Transform(v[q + i].Position, world);
                quad[i] = new Vector2(p.X, p.Y);
            }
            quads.Add(quad);
        }
        return quads;
    }

    /// <summary>
    /// Tests a convex quad by the side of each edge the point lies on: inside, the signs agree. For
    /// corners (0,0), (4,0), (4,4), (0,4), the point (2,2) gives 8 on each edge and is inside,
    /// while (5,2) gives 8 and then -4 and is rejected.
    /// </summary>
    static bool Inside(Vector2[] quad, Vector2 p)
    {
        static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float s = 0;
        for (int i = 0; i < 4; i++)
        {
            float e = Edge(quad[i], quad[(i + 1) % 4], p);
            // The first non-zero sign sets the side to match, so corners may run either way round.
            // A zero, for a point on an edge's line, does not decide.
            if (s == 0) s = MathF.Sign(e);
            else if (MathF.Sign(e) != 0 && MathF.Sign(e) != s) return false;
        }
        return true;
    }

    [Fact]
    public async Task The_slot_reels_show_each_items_picture_and_name_before_during_and_after_a_roll()
    {
        await using var g = await RewardsScreens.OpenAsync("rewards-slots");
        var idle = g.Picture("rewards-slots");
        AssertItemsShown(g, idle);
        ScreenAssert.Legible(idle, g.Label(Window, "_slotGoLabel"));

        g.Click(Window, "_slotGo");
        g.Frames(30);
        var rolling = g.Picture("rewards-slots-rolling");
        ScreenAssert.Moves(idle, rolling, idle.RectOf(g.Part<RectTransform>(Window, "Reels")), "the reels");
        // This text is matched whole, as it names no prize; the items are checked only after it
        // appears.
        g.RunUntil(() => Result(g) == "转轮已停下", "the last reel's stop", maxSeconds: 60);
        g.Frames(2);
        var stopped = g.Picture("rewards-slots-stopped");
        AssertItemsShown(g, stopped);
        ScreenAssert.Legible(stopped, g.Label(Window, "_rewardsResult"));
        Assert.Empty(g.Errors);
    }

    /// <summary>Every item wholly inside the reels' window shows its prize picture and its name.</summary>
    static void AssertItemsShown(GameScreen g, ScreenPicture p)
    {
        var window = p.RectOf(g.Part<RectTransform>(Window, "Reels"));
        int shown = 0;
        foreach (var reel in g.Part<CardDialogPanel>(Window, "_slot").slotWheels)
            for (int i = 0; i < reel!.ChildCount; i++)
            {
                var item = reel.GetChild(i);
                // Inactive items are not drawn, so they are neither checked nor counted.
                if (!item.SceneObject.ActiveSelf) continue;
                var r = p.RectOf((RectTransform)item);
                // An item cut by the window's border is passed over, since its picture or name may
                // be partly hidden. Touching the border exactly still counts as inside.
                if (r.X0 < window.X0 || r.Y0 < window.Y0 || r.X1 > window.X1 || r.Y1 > window.Y1) continue;
                var picture = item.SceneObject.GetComponentsInChildren<Image>().FirstOrDefault();
                var name = item.SceneObject.GetComponentsInChildren<Text>().FirstOrDefault(t => t.Name == "Name");
                Assert.True(picture != null && name != null, $"reel item '{item.Name}' has no picture or no name");
                ScreenAssert.ShowsSprite(p, picture);
                ScreenAssert.Legible(p, name);
                shown++;
            }
        // Without this count the test would pass when the loop skipped all the items.
        Assert.True(shown >= 3, $"only {shown} whole items in the reels' window");
    }
}

/// <summary>How a player reaches each game of the rewards screen: shared by its screen tests and its window tests.</summary>
public static class RewardsScreens
{
    /// <summary>
    /// Each name needs a case in OpenAsync, which throws for a name it does not know.
    /// </summary>
    public static readonly string[] Names = ["rewards-chase", "rewards-wheel", "rewards-slots"];

    /// <summary>
    /// The caller owns the returned game and must dispose it, as the tests do with await using.
    /// </summary>
    public static async Task<GameScreen> OpenAsync(string name)
    {
        var g = await GameScreen.BootAsync();
        g.ToLobby();
        g.Click("LobbyWindow", "_rewards");
        // The tab buttons belong to this window, so it has to exist before the switch below clicks
        // one.
        g.RunUntil(() => SceneObject.Find("RewardsWindow") != null, "the rewards screen");
        g.Frames(2);
        switch (name)
        {
            // The chase needs no click: its tab is the one in front when the screen opens.
            case "rewards-chase": break;
            case "rewards-wheel": g.Click("RewardsWindow", "_tab2"); break;
            case "rewards-slots": g.Click("RewardsWindow", "_tab3"); break;
            default: throw new ArgumentException($"no rewards game '{name}'", nameof(name));
        }
        // Gives the newly chosen tab a few frames before the caller takes its first picture.
        g.Frames(3);
        return g;
    }
}
