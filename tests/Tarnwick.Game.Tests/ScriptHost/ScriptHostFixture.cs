using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Platform.Lua;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.ScriptHost;

/// <summary>A test host with the Lua host on its "Singleton" object and a launcher to enter with.</summary>
public sealed class ScriptHostFixture : IDisposable
{
    public ScriptHostFixture() => Launcher = new SceneObject("GameLancher").AddComponent<LauncherStandIn>();

    public TestHost Test { get; } = new();

    public LauncherStandIn Launcher { get; }

    public XLuaManager Host => XLuaManager.Instance;

    public LuaRuntime Lua => Host.Env;

    /// <summary>Installs a script dictionary (key, source).</summary>
    public void Scripts(params (string Key, string Source)[] scripts) =>
        Host.NewTextAsset = scripts.ToDictionary(s => s.Key, s => new TextAsset(s.Key, s.Source));

    /// <summary>Loads the boot scene and enters the sample game of content/ in that language, two frames on.</summary>
    public void EnterSampleGame(SystemLanguage language)
    {
        Test.Host.App.ContentPath = RepositoryPaths.Content;
        SceneLoader.Load("Boot");
        Preferences.SetInt(LanguageManager.LANGUAGE_TYPE_KEY, (int)language);
        Host.NewTextAsset = LuaScriptFiles.Load(Path.Combine(RepositoryPaths.Content, "Assets", "LuaScripts"));
        Host.EnterGame(SceneObject.Find("GameLancher")!.GetComponent<GameLancher>()!);
        Test.Host.RunFrames(2);
    }

    public object? Run(string chunk) => Lua.DoString(chunk) is [var first, ..] ? first : null;

    /// <summary>Boots with the repository's content and enters the sample game's scripts in Chinese, a frame or two in.</summary>
    public void EnterSampleGame()
    {
        Test.Host.App.ContentPath = RepositoryPaths.Content;
        SceneLoader.Load("Boot");
        Preferences.SetInt(LanguageManager.LANGUAGE_TYPE_KEY, (int)SystemLanguage.ChineseSimplified);
        Host.NewTextAsset = LuaScriptFiles.Load(Path.Combine(RepositoryPaths.Content, "Assets", "LuaScripts"));
        Host.EnterGame(SceneObject.Find("GameLancher")!.GetComponent<GameLancher>()!);
        Test.Host.RunFrames(2);
    }

    public void Dispose() => Test.Dispose();

    /// <summary>Stands where the launcher component will be.</summary>
    public sealed class LauncherStandIn : Component;
}
