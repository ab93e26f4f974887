using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Screens.Tests;

/// <summary>The battle screen, opened from the lobby with the pointer: marching, stopped at a marker, collecting.</summary>
public sealed class BattleScreenTests
{
    const string Window = "BattleWindow";

    internal static string Status(GameScreen g) => g.Label(Window, "_status").Value;

    /// <summary>
    /// How far a band of rows moved left between two pictures, in whole pixels: the shift that best lays the
    /// later rows over the earlier ones.
    /// </summary>
    static int ShiftLeft(ScreenPicture before, ScreenPicture after, int y0, int y1, int most = 60)
    {
        int best = -1;
        long bestCost = long.MaxValue;
        for (int s = 0; s <= most; s++)
        {
            long cost = 0;
            for (int y = y0; y < y1; y++)
                for (int x = 0; x < before.Width - most; x++)
                    cost += ScreenPicture.Distance(after.At(x, y), before.At(x + s, y));
            if (cost < bestCost) { bestCost = cost; best = s; }
        }
        return best;
    }

    [Fact]
    public async Task Marching_the_sky_scrolls_at_three_speeds_and_the_shining_buttons_keep_their_labels_readable()
    {
        await using var g = await BattleScreens.OpenAsync("battle-marching");
        Assert.Equal("行军中……", Status(g));
        var first = g.Picture("battle-marching");

        foreach (var layer in new[] { "_far", "_mid", "_near" })
            ScreenAssert.ShowsSprite(first, g.Part<Image>(Window, layer), share: 0.6);
        foreach (var label in new[] { "_battleTitle", "_status", "_coins", "_speedLabel", "_battleBackLabel" })
            ScreenAssert.Legible(first, g.Label(Window, label));

        // The streak crosses the buttons; at every moment the label still reads and nothing covers it.
        var speed = first.RectOf(g.Part<RectTransform>(Window, "_speed"));
        var back = first.RectOf(g.Part<RectTransform>(Window, "_battleBack"));
        var earlier = first;
        for (int i = 1; i <= 4; i++)
        {
            g.Frames(15);
            var now = g.Picture("battle-marching-" + i);
            ScreenAssert.Moves(earlier, now, speed, "the speed button's shine");
            ScreenAssert.Moves(earlier, now, back, "the back button's shine");
            foreach (var label in new[] { "_speedLabel", "_battleBackLabel" })
            {
                ScreenAssert.Legible(now, g.Label(Window, label));
                ScreenAssert.NotCovered(g.Host, g.Label(Window, label));
            }
            earlier = now;
        }

        // One second on (60 frames of the fake clock): far, middle and near layers moved 5, 16 and 43 pixels
        // (0.01, 0.03 and 0.08 of their 540-pixel width); the field moves too.
        var before = g.Picture("battle-sky-before");
        g.Frames(60);
        var after = g.Picture("battle-sky-after");
        int far = ShiftLeft(before, after, 200, 250), mid = ShiftLeft(before, after, 358, 372), near = ShiftLeft(before, after, 382, 410);
        Assert.True(far is >= 4 and <= 7 && mid is >= 14 and <= 18 && near is >= 41 and <= 45,
            $"the layers moved {far}, {mid} and {near} pixels");
        ScreenAssert.Moves(before, after, after.RectOf(g.Part<RectTransform>(Window, "TileA")), "the field");
        Assert.DoesNotContain(g.Logs, l => l.Level >= LogLevel.Warning && l.Message.Contains("Template", StringComparison.Ordinal));
        Assert.Empty(g.Errors);
    }

    [Fact]
    public async Task Stopped_at_a_marker_the_enemy_and_its_sparks_show_above_both_tiles_and_collecting_flies_the_coins_home()
    {
        await using var g = await BattleScreens.OpenAsync("battle-stopped");
        var stopped = g.Picture("battle-stopped");

        var enemy = g.Find(Window).GetComponentsInChildren<Image>().Single(i => i.Name == "Enemy");
        ScreenAssert.ShowsSprite(stopped, enemy, share: 0.6);
        var front = ScreenAssert.FrontMostAt(g.Host, ScreenAssert.Centre(enemy.RectTransform));
        Assert.True(front != null && front.Transform.Parent == enemy.Transform.Parent,
            $"the front-most graphic on the enemy is '{front?.Name}' of '{front?.Transform.Parent?.Name}'");
        g.Frames(6);
        ScreenAssert.Moves(stopped, g.Picture("battle-stopped-sparks"), stopped.RectOf(enemy.RectTransform).Inflate(30), "the sparks", pixels: 5);

        foreach (var label in new[] { "_status", "_rewardsTitle", "_reward1Label", "_reward2Label", "_reward3Label", "_collectLabel" })
            ScreenAssert.Legible(stopped, g.Label(Window, label));
        ScreenAssert.NotCovered(g.Host, g.Label(Window, "_collectLabel"));

        // Collect with the pointer: the coins burst where the rewards were, then fly one by one to the counter.
        var spawn = g.Part<RectTransform>(Window, "_coinFly");
        g.Click(Window, "_collect");
        g.Frames(20);
        var burst = g.Picture("battle-coins-burst");
        var coins = spawn.SceneObject.GetComponentsInChildren<Image>().ToList();
        Assert.Equal(12, coins.Count);
        // The burst piles the coins a few pixels apart: the one drawn last lies over the rest, and nothing covers it.
        var top = coins.MaxBy(c => c.Depth)!;
        Assert.Same(top, ScreenAssert.FrontMostAt(g.Host, ScreenAssert.Centre(top.RectTransform)));
        ScreenAssert.ShowsSprite(burst, top, share: 0.5);
        g.Frames(40); // 1 s after the click: some coins are on their way, some wait at the burst
        var flying = coins.Where(c => c.IsAlive).Select(c => ScreenAssert.Centre(c.RectTransform)).ToList();
        var home = ScreenAssert.Centre(spawn);
        Assert.Contains(flying, p => (p - home).Length() > 100);
        Assert.Contains(flying, p => (p - home).Length() < 20);
        g.Picture("battle-coins-flying");
        g.Frames(120);
        Assert.Equal(0, spawn.ChildCount);
        var done = g.Picture("battle-collected");
        Assert.Equal("120", g.Label(Window, "_coins").Value);
        ScreenAssert.Legible(done, g.Label(Window, "_coins"));
        Assert.Empty(g.Errors);
    }
}

/// <summary>How a player reaches each moment of the battle screen: shared by its screen tests and its window tests.</summary>
public static class BattleScreens
{
    public static readonly string[] Names = ["battle-marching", "battle-stopped", "battle-collecting"];

    public static async Task<GameScreen> OpenAsync(string name)
    {
        const string Window = "BattleWindow";
        var g = await GameScreen.BootAsync();
        g.ToLobby();
        g.Click("LobbyWindow", "_battle");
        g.RunUntil(() => SceneObject.Find(Window) != null, "the battle screen");
        g.Frames(2);
        if (name == "battle-marching") return g;
        g.RunUntil(() => BattleScreenTests.Status(g) == "遭遇第 1 个敌人！", "the first enemy", maxSeconds: 60);
        g.Frames(90); // the rewards slide in and settle
        if (name == "battle-stopped") return g;
        if (name != "battle-collecting") throw new ArgumentException($"no battle moment '{name}'", nameof(name));
        g.Click(Window, "_collect");
        g.Frames(60); // coins on their way
        return g;
    }
}
