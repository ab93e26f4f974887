/*
 * Plays the three games of the rewards window, light chase, prize wheel and slot reels, in one
 * pass from the lobby button to the back button. Buttons are invoked directly and time is advanced
 * on the test host, so no pointer input is involved. The scripts choose the prizes, so the test
 * reads each choice from the log and compares it with what the scene shows. The steps build on
 * each other: a game must have stopped before the next tab can open.
 */
using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Platform.Assets;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.ScriptHost;

/// <summary>The sample game's rewards screen, opened from the lobby, through the real scripts and the real wheel template.</summary>
public sealed class RewardsScreenTests : IDisposable
{
    readonly ScriptHostFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>The scripts' own package folder with just the rewards templates, built and made the default package.</summary>
    void InstallRewardsPackage()
    {
        string content = Path.Combine(_f.Test.Folder, "pkg-content");
        string target = Path.Combine(content, "Assets", "AssetsPackage", "Rewards");
        Directory.CreateDirectory(target);
        string from = Path.Combine(RepositoryPaths.Content, "Assets", "AssetsPackage", "Rewards");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Keeps each file's path relative to the source folder, so subfolders are rebuilt
            // under the target; File.Copy throws if a copy already exists.
            string copy = Path.Combine(target, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        Sdk.OfflineTestPackage.Install(content, _f.Test.Folder);
    }

    /// <summary>
    /// Inactive objects are included because labels of hidden tabs are read too, such as
    /// _wheelPrize8 while the light chase shows. Single throws if the name is missing or occurs
    /// twice.
    /// </summary>
    static Text Label(SceneObject o, string name) => o.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.Name == name);

    /// <summary>
    /// Searches active objects only, so a button on a hidden tab makes Single throw.
    /// </summary>
    static void Click(SceneObject o, string name) => o.GetComponentsInChildren<Button>().Single(b => b.Name == name).OnClick.Invoke();

    /// <summary>The prizes the scripts chose, in order, from their draw lines.</summary>
    List<int> Draws(string game) => _f.Test.Logs.Select(l => l.Message)
        .Where(m => m.StartsWith("rewards: " + game + " draws prize ", StringComparison.Ordinal))
        .Select(m => int.Parse(m[(m.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture)).ToList();

    [Fact]
    public void The_light_chase_and_the_wheel_stop_on_the_prizes_the_script_chose_and_the_slot_reels_roll()
    {
        _f.EnterSampleGame();
        // The package must be in place before the lobby button is clicked, as the window is built
        // from its templates.
        InstallRewardsPackage();
        var lobby = SceneObject.Find("LobbyWindow")!;
        Assert.Equal("抽奖", Label(lobby, "_rewardsLabel").Value);
        Click(lobby, "_rewards");
        _f.Test.Host.RunFrames(2);
        var window = SceneObject.Find("RewardsWindow")!;
        Assert.Equal("幸运抽奖", Label(window, "_rewardsTitle").Value);
        Assert.Equal("金币 ×50", Label(window, "_lightPrize1").Value);
        Assert.Equal("再来一次", Label(window, "_wheelPrize8").Value);

        // One draw at a time: neither a second start nor a change of game while the lights run.
        Click(window, "_chaseGo");
        Click(window, "_chaseGo");
        Click(window, "_tab2");
        Assert.Equal("抽奖中…", Label(window, "_rewardsResult").Value);
        var draw = window.GetComponentInChildren<TestSpecialEvent_1>()!;
        _f.Test.Host.Advance(30);
        // Still active, which shows that the click on _tab2 during the draw was ignored;
        // Assert.Single below shows the same for the second start.
        Assert.True(draw.SceneObject.ActiveInHierarchy);
        var prize = Assert.Single(Draws("light chase"));
        // Prize numbers count from 1 and the list from 0, so prize 5 is list[4].
        var won = draw.list[prize - 1]!;
        Assert.Equal(won.Position, draw.checkbox!.Position);
        // Of the twelve cells, only the winner may have its first child switched on.
        Assert.Equal([prize], Enumerable.Range(1, 12).Where(k => draw.list[k - 1]!.GetChild(0).SceneObject.ActiveSelf));
        Assert.Equal("恭喜获得：" + Label(won.SceneObject, "_lightPrize" + prize).Value, Label(window, "_rewardsResult").Value);

        // The same click that was refused during the draw is accepted now that the lights have
        // stopped.
        Click(window, "_tab2");
        _f.Test.Host.RunFrames(1);
        Assert.False(draw.SceneObject.ActiveInHierarchy);
        Click(window, "_wheelGo");
        _f.Test.Host.Advance(8);
        var slice = Assert.Single(Draws("prize wheel"));
        var items = window.GetComponentInChildren<TestSpecialEvent_2>(includeInactive: true)!.Transform.Find("Items")!;
        // Brings the angle into 0 to 360, since the Euler conversion may give a negative one: -3
        // becomes 357.
        float angle = ((EulerMath.ToEuler(items.Rotation).Z % 360f) + 360f) % 360f;
        // Eight slices of 45 degrees, each stop 3 degrees short of the slice's own angle: slice 1
        // gives 357, slice 8 gives 360 - 315 - 3 = 42.
        Assert.Equal(((360f - 45f * (slice - 1) - 3f) % 360f + 360f) % 360f, angle, 0.05f);
        Assert.Equal("恭喜获得：" + Label(window, "_wheelPrize" + slice).Value, Label(window, "_rewardsResult").Value);

        // The reels have no prize to stop on: they roll, and the screen is free again once the last has stopped.
        Click(window, "_tab3");
        _f.Test.Host.RunFrames(1);
        Click(window, "_slotGo");
        var slot = window.GetComponentInChildren<CardDialogPanel>()!;
        Assert.Equal(3, slot.slotWheels.Length);
        // Children 0 to 7 of each reel must carry the texts of _wheelPrize1 to _wheelPrize8 in
        // that order.
        Assert.All(slot.slotWheels, reel => Assert.Equal(
            Enumerable.Range(1, 8).Select(k => Label(window, "_wheelPrize" + k).Value),
            Enumerable.Range(0, 8).Select(k => Label(reel.GetChild(k).SceneObject, "Name").Value)));
        // Clicked while the reels turn and expected to do nothing: the slot is still active after
        // they stop, and only the second click changes the game.
        Click(window, "_tab1");
        _f.Test.Host.Advance(8);
        Assert.Equal("转轮已停下", Label(window, "_rewardsResult").Value);
        Assert.True(slot.SceneObject.ActiveInHierarchy);
        Click(window, "_tab1");
        _f.Test.Host.RunFrames(1);
        Assert.True(draw.SceneObject.ActiveInHierarchy);

        Click(window, "_rewardsBack");
        _f.Test.Host.RunFrames(1);
        Assert.Null(SceneObject.Find("RewardsWindow"));
        // Looks only for messages that mention Lua, so other logged errors do not fail the test.
        Assert.DoesNotContain(_f.Test.Errors, e => e.Contains("Lua", StringComparison.Ordinal));
    }
}
