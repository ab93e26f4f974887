using Tarnwick.Engine;
using Tarnwick.Engine.Particles;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Platform.Assets;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.ScriptHost;

/// <summary>The sample game's battle screen, opened from the lobby, through the real scripts and its real template.</summary>
public sealed class BattleScreenTests : IDisposable
{
    readonly ScriptHostFixture _f = new();

    public void Dispose()
    {
        Time.TimeScale = 1;
        _f.Dispose();
    }

    /// <summary>Enters the game, then installs a package of the battle window's template and material.</summary>
    SceneObject OpenBattle()
    {
        _f.EnterSampleGame();
        string content = Path.Combine(_f.Test.Folder, "battle-content");
        string to = Path.Combine(content, "Assets", "AssetsPackage", "Battle");
        Directory.CreateDirectory(to);
        string from = Path.Combine(RepositoryPaths.Content, "Assets", "AssetsPackage", "Battle");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        Sdk.OfflineTestPackage.Install(content, _f.Test.Folder);

        Part<Button>(SceneObject.Find("LobbyWindow")!, "_battle").OnClick.Invoke();
        _f.Test.Host.RunFrames(2);
        return SceneObject.Find("BattleWindow")!;
    }

    static T Part<T>(SceneObject window, string name) where T : Component =>
        window.GetComponentsInChildren<T>(includeInactive: true).Single(c => c.Name == name);

    /// <summary>Runs 60 frames a second until the condition holds or the time is up.</summary>
    void RunUntil(Func<bool> done, double seconds)
    {
        for (double t = 0; t < seconds && !done(); t += 1 / 60.0) _f.Test.Host.Step(1 / 60.0);
        Assert.True(done(), "not reached within " + seconds + " s");
    }

    [Fact]
    public void The_marker_stops_the_field_the_rewards_slide_in_and_collecting_flies_the_coins_and_marches_on()
    {
        var window = OpenBattle();
        var status = Part<Text>(window, "_status");
        var field = Part<BackGroundMoveManage>(window, "_field");
        Assert.Equal("战斗", Part<Text>(window, "_battleTitle").Value);
        Assert.Equal("行军中……", status.Value);
        Assert.Equal(2, field._list.Count);
        var rewards = Part<RectTransform>(window, "_rewards");
        Assert.False(rewards.SceneObject.ActiveSelf);

        // A marker is placed on the tile that scrolls in; when it arrives the scripts hear of it.
        RunUntil(() => status.Value != "行军中……", 60);
        Assert.Equal("遭遇第 1 个敌人！", status.Value);
        Assert.False(field._starMove);
        var marker = field._list.Select(t => t.obj!).Single(o => o.ActiveSelf);
        Assert.True(marker.GetComponentInChildren<ParticleSystem>()!.ParticleCount > 0);

        // The rewards enter from the left, one after another, and settle at home.
        Assert.True(rewards.SceneObject.ActiveSelf);
        var first = Part<RectTransform>(window, "_reward1");
        var third = Part<RectTransform>(window, "_reward3");
        Assert.Equal("金币 x120", Part<Text>(window, "_reward1Label").Value);
        _f.Test.Host.Step(0.2);
        Assert.True(first.AnchoredPosition.X > third.AnchoredPosition.X);
        Assert.True(third.AnchoredPosition.X < 0);
        _f.Test.Host.Advance(1);
        Assert.Equal(0, third.AnchoredPosition.X, 3);

        // Collecting bursts coins under the fly point, counts them and moves on; the field reports clear.
        Part<Button>(window, "_collect").OnClick.Invoke();
        Assert.Equal(12, Part<RectTransform>(window, "_coinFly").ChildCount);
        Assert.Equal("120", Part<Text>(window, "_coins").Value);
        Assert.Equal("收下奖励，继续前进", status.Value);
        Assert.True(field._starMove);
        RunUntil(() => status.Value == "行军中……", 5);
        Assert.False(marker.ActiveSelf);
        _f.Test.Host.Advance(3);
        Assert.Equal(0, Part<RectTransform>(window, "_coinFly").ChildCount);

        // The next marker comes on the next tile to scroll in, and the scripts hear of it again.
        RunUntil(() => status.Value == "遭遇第 2 个敌人！", 60);
    }

    [Fact]
    public void The_speed_button_cycles_the_game_speed_and_closing_puts_it_back()
    {
        var window = OpenBattle();
        var speed = Part<Button>(window, "_speed");
        var label = Part<Text>(window, "_speedLabel");
        Assert.Equal("速度 x1", label.Value);
        speed.OnClick.Invoke();
        Assert.Equal(("速度 x1.5", 1.5f), (label.Value, Time.TimeScale));
        speed.OnClick.Invoke();
        speed.OnClick.Invoke();
        Assert.Equal(("速度 x1", 1f), (label.Value, Time.TimeScale));
        speed.OnClick.Invoke();

        Part<Button>(window, "_battleBack").OnClick.Invoke();
        _f.Test.Host.RunFrames(1);
        Assert.Null(SceneObject.Find("BattleWindow"));
        Assert.Equal(1f, Time.TimeScale);
        // Only the sounds may have failed to load; the battle window loaded whole.
        Assert.DoesNotContain(_f.Test.Errors, e => !e.Contains("Audio/", StringComparison.Ordinal) && !e.StartsWith("ResourceLoadAsync failed: no default package", StringComparison.Ordinal));
        Assert.DoesNotContain(_f.Test.Warnings, w => w.Contains("BattleWindow", StringComparison.Ordinal) || w.Contains("Template", StringComparison.Ordinal));
    }
}
