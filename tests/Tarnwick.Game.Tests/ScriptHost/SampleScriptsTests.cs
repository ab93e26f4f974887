/*
 * Runs the sample game's real scripts from the boot scene to a working lobby, then starts them
 * again on a new host. The first half checks the window's texts and its click counter. The second
 * half destroys the host, hands the same scripts to its successor and checks that nothing of the
 * old runtime lives on in the new lobby.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.ScriptHost;

/// <summary>The sample game's own scripts from content/ meet the script contract and build the lobby.</summary>
public sealed class SampleScriptsTests : IDisposable
{
    readonly ScriptHostFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_sample_scripts_enter_and_build_a_lobby_whose_button_counts_clicks()
    {
        // The content path must be set before the scene loads, and the language and scripts must
        // be in place before EnterGame runs the entry module.
        _f.Test.Host.App.ContentPath = RepositoryPaths.Content;
        SceneLoader.Load("Boot");
        Preferences.SetInt(LanguageManager.LANGUAGE_TYPE_KEY, (int)SystemLanguage.ChineseSimplified);
        _f.Host.NewTextAsset = LuaScriptFiles.Load(Path.Combine(RepositoryPaths.Content, "Assets", "LuaScripts"));
        Assert.Contains("Main/main", _f.Host.NewTextAsset.Keys);

        _f.Host.EnterGame(SceneObject.Find("GameLancher")!.GetComponent<GameLancher>()!);
        // The frame count is part of the expected result: the lobby's _frames label must read 60
        // further down.
        _f.Test.Host.RunFrames(60);
        Assert.True(_f.Host.IsGameStarted);
        Assert.NotNull(_f.Host.FontData);
        Assert.Contains(_f.Test.Logs, l => l.Message == "main.init: launcher 'GameLancher', server -1");

        var window = SceneObject.Find("LobbyWindow")!;
        Assert.Equal("Layer1", window.Transform.Parent!.Name);
        Text Label(string part) => window.GetComponentsInChildren<Text>().Single(t => t.Name == part);
        Assert.Equal("塔恩威克大厅", Label("_title").Value);
        Assert.Equal("已点击 0 次", Label("_clicks").Value);
        Assert.Equal("脚本运行中：第 60 帧", Label("_frames").Value);

        var tap = window.GetComponentsInChildren<Button>().Single(b => b.Name == "_tap");
        tap.OnClick.Invoke();
        tap.OnClick.Invoke();
        Assert.Equal("已点击 2 次", Label("_clicks").Value);
        Assert.DoesNotContain(_f.Test.Errors, e => e.Contains("Lua", StringComparison.Ordinal));

        // A re-login: a new host, the same scripts again, one lobby, and the old one's button no longer runs old scripts.
        var launcher = SceneObject.Find("GameLancher")!.GetComponent<GameLancher>()!;
        // The scripts are held in a local because the next read of _f.Host, once this one is
        // destroyed, yields a different manager that has not been given them.
        var scripts = _f.Host.NewTextAsset;
        EngineObject.DestroyImmediate(_f.Host.SceneObject);
        _f.Host.NewTextAsset = scripts;
        _f.Host.ReLoginGame(launcher, 3);
        var layer = SceneObject.Find("Layer1")!.Transform;
        Assert.Single(Enumerable.Range(0, layer.ChildCount), i => layer.GetChild(i).Name == "LobbyWindow");
        // The counter had reached 2, so a 0 here shows that the state came from a fresh runtime.
        Assert.Equal("已点击 0 次", SceneObject.Find("LobbyWindow")!.GetComponentsInChildren<Text>().Single(t => t.Name == "_clicks").Value);
        // The old button still holds a function of the closed runtime, and calling it must throw
        // rather than run.
        Assert.Throws<ObjectDisposedException>(() => tap.OnClick.Invoke());
        Assert.DoesNotContain(_f.Test.Errors, e => e.Contains("OnDestory", StringComparison.Ordinal));
    }
}
