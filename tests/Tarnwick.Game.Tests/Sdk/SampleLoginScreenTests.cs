/*
 * Plays through the sample game's login screen, from the start button to the lobby and back after
 * a logout. The constructor loads the Boot scene, sets the language, supplies the Lua files and
 * enters the game, then runs two frames so that the window is up when a test begins. Tests press
 * the window's button, deliver SDK answers as scene messages, and read the labels and the calls
 * recorded by the bridge.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Game.Tests.ScriptHost;
using Tarnwick.Platform.Android;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Sdk;

/// <summary>The sample game's login screen over the real script host, the first scene and the SDK.</summary>
public sealed class SampleLoginScreenTests : IDisposable
{
    readonly ScriptHostFixture _f = new();
    readonly DesktopActivityBridge _bridge = new();

    public SampleLoginScreenTests()
    {
        ActivityBridge.Current = _bridge;
        _f.Test.Host.App.ContentPath = RepositoryPaths.Content;
        SceneLoader.Load("Boot");
        // Set before EnterGame, because the tests compare labels with their Simplified Chinese
        // text.
        Preferences.SetInt(LanguageManager.LANGUAGE_TYPE_KEY, (int)SystemLanguage.ChineseSimplified);
        _f.Host.NewTextAsset = LuaScriptFiles.Load(Path.Combine(RepositoryPaths.Content, "Assets", "LuaScripts"));
        // Finds the launcher by name in the Boot scene, so that scene must be loaded first.
        _f.Host.EnterGame(SceneObject.Find("GameLancher")!.GetComponent<GameLancher>()!);
        _f.Test.Host.RunFrames(2);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looked up afresh on each use, so after a logout it finds the new window and not the removed
    /// one.
    /// </summary>
    static SceneObject? LoginWindow => SceneObject.Find("LoginWindow");

    static string Label(string part) => LoginWindow!.GetComponentsInChildren<Text>().Single(t => t.Name == part).Value;

    static void PressStart() => LoginWindow!.GetComponentsInChildren<Button>().Single().OnClick.Invoke();

    [Fact]
    public void Without_an_operator_start_logs_in_at_once_and_enter_shows_the_lobby()
    {
        Assert.Equal("Layer2", LoginWindow!.Transform.Parent!.Name);
        Assert.Equal("开始", Label("_startLabel"));

        PressStart();
        Assert.StartsWith("登录成功：", Label("_status"));
        Assert.Contains("desktop", Label("_status"));
        Assert.Equal("进入大厅", Label("_startLabel"));

        // The same button now enters the lobby, since the login has succeeded.
        PressStart();
        _f.Test.Host.RunFrame();
        Assert.Null(LoginWindow);
        Assert.NotNull(SceneObject.Find("LobbyWindow"));
        Assert.Empty(_bridge.Calls);
    }

    [Fact]
    public void With_an_operator_the_screen_waits_for_the_sdk_and_a_logout_brings_it_back()
    {
        // The operator must be chosen before Init, and the init result delivered before the login
        // is pressed.
        GameStartSettting.Instance!.sdkOperatorTarget = OperatorTarget.Dwq;
        var manager = SdkManager.Instance;
        manager.Init();
        SceneMessages.Deliver("SdkReceiveHandler", "SdkInitResult", "true");

        PressStart();
        Assert.Equal("正在等待渠道登录…", Label("_status"));
        Assert.Contains(_bridge.Calls, c => c.Method == "login");

        SceneMessages.Deliver("SdkReceiveHandler", "SdkLoginCallBack", "{\"uid\":\"42\"}");
        Assert.Equal("登录成功：{\"uid\":\"42\"}", Label("_status"));
        PressStart();
        _f.Test.Host.RunFrame();
        Assert.Null(LoginWindow);

        SceneMessages.Deliver("SdkReceiveHandler", "SdkLogout", "");
        Assert.Equal("开始", Label("_startLabel"));
        Assert.DoesNotContain(_f.Test.Errors, e => e.Contains("Lua", StringComparison.Ordinal));
    }
}
