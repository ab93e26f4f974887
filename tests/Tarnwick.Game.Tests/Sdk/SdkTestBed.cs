using System.Text.Json;
using Tarnwick.DevServer;
using Tarnwick.DevServer.Analytics;
using Tarnwick.Engine;
using Tarnwick.Platform.Android;

namespace Tarnwick.Game.Tests.Sdk;

/// <summary>
/// What the SDK tests run against: the dev server's analytics endpoint, an engine host with the scene
/// settings and a launcher, the recording desktop bridge, and real Lua game scripts. Made in the test's
/// constructor (so its engine host is the test's), started in the test's initialisation.
/// </summary>
sealed class SdkTestBed : IAsyncDisposable
{
    LuaTestScripts? _lua;

    public SdkTestBed() => Engine = new SdkEngine();

    public async Task StartAsync()
    {
        Server = await DevServerHost.StartAsync(new DevServerOptions(), Analytics);
        var server = Server;
        var settings = ReportTestSettings.Fixed();
        settings.ReportList = [new() { DotIndex = 1, ReportUrl = new Uri(server.BaseUri, "analytics/launcher").ToString() }];
        settings.HttpHeader = [new() { Key = "Content-Type", Value = "application/json;charset=utf-8" }, new() { Key = "X-Game", Value = "tarnwick" }];
        Engine.WriteDefaultSettings(settings);
        ActivityBridge.Current = Bridge;
        SdkScripts.Current = new LuaSdkScripts(() => RuntimePresent ? Scripts.Runtime : null);
        Settings = new SceneObject("Settings").AddComponent<GameStartSettting>();
        Launcher = TestLauncher.Boot();
    }

    public DevServerHost Server { get; private set; } = null!;
    public AnalyticsModule Analytics { get; } = new();
    public SdkEngine Engine { get; }
    public DesktopActivityBridge Bridge { get; } = new();
    public GameStartSettting Settings { get; private set; } = null!;
    public TestLauncher Launcher { get; private set; } = null!;

    /// <summary>Whether the script host has a runtime (false: as before it created one).</summary>
    public bool RuntimePresent { get; set; } = true;

    /// <summary>Made on first use, on the test's own thread: a Lua runtime stays on the thread that created it.</summary>
    public LuaTestScripts Scripts => _lua ??= new LuaTestScripts();

    public SdkManager InitWith(OperatorTarget target)
    {
        Settings.sdkOperatorTarget = target;
        var manager = SdkManager.Instance;
        manager.Init();
        return manager;
    }

    public IEnumerable<string> BridgeCalls => Bridge.Calls.Select(c => c.Method + "(" + string.Join(",", c.Args) + ")");

    /// <summary>The launcher event numbers that reached the endpoint, once every post has its answer.</summary>
    public List<string> PostedEvents()
    {
        Engine.AnswerPosts();
        return Analytics.Posts.Items.Select(p => JsonDocument.Parse(p.BodyText).RootElement.GetProperty("event_marking").GetString()!).ToList();
    }

    public static void Receive(string message, string text) =>
        Assert.True(SceneMessages.Deliver(SDKDefine.SDK_RECEIVE_MESSAGE_OBJ_NAME, message, text));

    public async ValueTask DisposeAsync()
    {
        Engine.Dispose();
        _lua?.Dispose();
        if (Server != null) await Server.DisposeAsync();
    }
}
