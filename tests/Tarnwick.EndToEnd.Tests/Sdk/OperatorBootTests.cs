using System.Text.Json;
using System.Text.Json.Nodes;
using Tarnwick.DevServer;
using Tarnwick.DevServer.Analytics;
using Tarnwick.DevServer.Sdk;

namespace Tarnwick.EndToEnd.Tests.Sdk;

/// <summary>
/// The whole boot of an operator build: the app asks the SDK to initialise, a person (here the test)
/// answers through the dev server, the patch flow and the scripts run, the SDK login is asked for and
/// answered, and the launcher events reach the analytics endpoint.
/// </summary>
public sealed class OperatorBootTests : IAsyncLifetime
{
    const string Secret = "0123456789abcdef0123456789abcdef";
    const string LoginScript = """
        ConfigManager = { CfgLanguagefont = { { id = 1, zh_font = "DroidSansFallbackFull", en_font = "DejaVuSans" } } }
        LocalManager = { languageTab = { common = { { id = "hello", zh_cn = "你好", en_us = "Hello" } } } }
        main = { init = function() end }
        SDKManager = { LoginReceive = function(msg) CS.Util.Log("e2e:login:" .. msg) end }
        """;

    readonly AnalyticsModule _analytics = new();
    readonly SdkBridgeModule _sdk = new();
    BootFixture _boot = null!;
    DevServerHost _server = null!;

    public async Task InitializeAsync()
    {
        _server = await DevServerHost.StartAsync(new DevServerOptions(), _analytics, _sdk);
        _boot = await BootFixture.StartAsync();
        _boot.WriteScript("Main/main", LoginScript);
        _boot.Build();

        string scene = Path.Combine(_boot.ContentRoot, "Resources", "Scenes", "Boot.json");
        File.WriteAllText(scene, File.ReadAllText(scene).Replace("\"sdkOperatorTarget\": 0", "\"sdkOperatorTarget\": 1"));

        string reports = Path.Combine(_boot.ContentRoot, "Resources", "ReportDotSettings.json");
        var settings = JsonNode.Parse(File.ReadAllText(reports))!.AsObject();
        settings["reportList"] = new JsonArray(new JsonObject { ["dotIndex"] = 1, ["reportUrl"] = new Uri(_server.BaseUri, "analytics/launcher").ToString() });
        File.WriteAllText(reports, settings.ToJsonString());

        var install = JsonNode.Parse(File.ReadAllText(_boot.SettingsFile))!.AsObject();
        install["reportEnabled"] = true;
        install["reportSecret"] = Secret;
        install["sdkDevServer"] = _server.BaseUri.ToString();
        File.WriteAllText(_boot.SettingsFile, install.ToJsonString());
    }

    public async Task DisposeAsync()
    {
        await _boot.DisposeAsync();
        await _server.DisposeAsync();
    }

    bool Called(string method) => _sdk.Calls.Items.Any(c => c.Method == method);

    [Fact]
    public async Task An_hqf_boot_waits_for_the_sdk_answers_typed_by_hand()
    {
        // Posts run side by side, so they may arrive in any order; 1500 may come as the app shuts down.
        static string? Marking(AnalyticsPost p) => JsonDocument.Parse(p.BodyText).RootElement.GetProperty("event_marking").GetString();
        bool Posted() => _analytics.Posts.Items.Count(x => Marking(x) != "1500") >= 5;

        Task? initAnswer = null, loginAnswer = null;
        var run = _boot.Run(_ =>
        {
            // Answer each SDK call once it has reached the dev server, as a person would.
            if (initAnswer == null && Called("initSdk")) initAnswer = _sdk.SendAsync("SdkInitResult", "true");
            if (loginAnswer == null && Called("login")) loginAnswer = _sdk.SendAsync("SdkLoginCallBack", "{\"uid\":\"42\"}");
            // The login's own post leaves with the login: the app runs on until it has arrived (closing
            // the app aborts the posts still on their way).
            return _boot.Messages.Contains("e2e:login:{\"uid\":\"42\"}") && Posted();
        });

        Assert.True(run.Reached, $"{_analytics.Posts.Items.Count} posts; " + string.Join("\n", _boot.Messages.TakeLast(30)));
        Assert.Equal(["initSdk", "login"], _sdk.Calls.Items.Select(c => c.Method));
        Assert.Equal(["SdkReceiveHandler"], _sdk.Calls.Items[0].Args);

        var events = _analytics.Posts.Items.Select(Marking).Where(m => m != "1500").Order().ToList();
        Assert.Equal(["1000", "2000", "2500", "3000", "3500"], events);
        var initDone = _analytics.Posts.Items.Single(p => p.BodyText.Contains("\"event_marking\":\"2500\"", StringComparison.Ordinal));
        Assert.Equal(["application/json;charset=utf-8"], initDone.Header("Content-Type"));
        Assert.Equal("/analytics/launcher", initDone.Path);
        Assert.DoesNotContain(_boot.Messages, m => m.Contains(Secret, StringComparison.Ordinal));
    }
}
