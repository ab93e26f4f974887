/*
 * Sends reports through ReportDotManager and ReportDotGameLauncher to a local dev server and
 * checks what arrived. A test writes the default settings, may set GameReportSettings as well,
 * sends, and awaits AnswerPostsAsync, which waits for the answers and runs the frame that hands
 * them to callbacks and logs. It then reads the recorded requests from _analytics and the log
 * lines from _engine. The two settings use different secrets, paths and headers, so a recorded
 * post shows which of them supplied each part.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Tarnwick.DevServer;
using Tarnwick.DevServer.Analytics;
using Tarnwick.Engine;
using Tarnwick.Platform.Settings;

namespace Tarnwick.Game.Tests.Sdk;

public sealed class ReportDotManagerTests : IAsyncLifetime
{
    const string DefaultSecret = ReportTestSettings.Secret;
    const string GameSecret = "fedcba9876543210fedcba9876543210";
    /// <summary>
    /// Handed to the server in InitializeAsync and kept here, so that a test can read the recorded
    /// posts and choose the status the server answers with.
    /// </summary>
    readonly AnalyticsModule _analytics = new();
    /// <summary>
    /// Null until InitializeAsync has run. xUnit awaits that before the test body, so test code may
    /// use it but a constructor or field initializer may not.
    /// </summary>
    DevServerHost _server = null!;
    readonly SdkEngine _engine = new();

    public async Task InitializeAsync() => _server = await DevServerHost.StartAsync(new DevServerOptions(), _analytics);

    public async Task DisposeAsync()
    {
        _engine.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Needs the running server's base address. "dot" gives a URL whose path is /analytics/dot,
    /// which is the form the path checks compare with.
    /// </summary>
    string Url(string path) => new Uri(_server.BaseUri, "analytics/" + path).ToString();

    /// <summary>
    /// Each row becomes one DotIndex with its URL, so (5, "game") sends index 5 to /analytics/game.
    /// Without rows the list is empty and these settings supply no URL for any index.
    /// </summary>
    ReportDotSettings Settings(bool isReport = true, string secret = DefaultSecret, params (int Index, string Path)[] rows)
    {
        var settings = ReportTestSettings.Fixed(secret, isReport);
        settings.ReportList = rows.Select(r => new ReportDotItem { DotIndex = r.Index, ReportUrl = Url(r.Path) }).ToList();
        return settings;
    }

    [Fact]
    public async Task A_launcher_event_reaches_the_endpoint_with_the_exact_headers_and_body()
    {
        var settings = Settings(rows: (1, "dot"));
        // Each entry probes one header rule: punctuation and repeated spaces must survive
        // unchanged, an entry with an empty key is left out, a later entry replaces an earlier one
        // of the same name, and a value outside ASCII costs only its own header, not the post.
        settings.HttpHeader =
        [
            new() { Key = "Content-Type", Value = "application/json;charset=utf-8" },
            new() { Key = "Authorization", Value = "Tw  key=abc, sig=\"x y\"" },
            new() { Key = "X-List", Value = "a,b ,  c" },
            new() { Key = "", Value = "skipped" },
            new() { Key = "X-Twice", Value = "first" },
            new() { Key = "x-twice", Value = "second" },
            new() { Key = "User-Agent", Value = "Tarnwick/1.0 (desktop)" },
            new() { Key = "X-Bad", Value = "塔" },
        ];
        _engine.WriteDefaultSettings(settings);

        // The launcher body is built from the default settings, so they must be written before
        // ProgressStart is called.
        ReportDotGameLauncher.SendReport(ReportDotGameLauncher.ProgressStart());
        await _engine.AnswerPostsAsync();

        var post = Assert.Single(_analytics.Posts.Items);
        Assert.Equal("POST", post.Method);
        Assert.Equal("/analytics/dot", post.Path);
        Assert.Equal(["application/json;charset=utf-8"], post.Header("Content-Type"));
        Assert.Equal(["Tw  key=abc, sig=\"x y\""], post.Header("Authorization"));
        Assert.Equal(["a,b ,  c"], post.Header("X-List"));
        // "x-twice" replaced "X-Twice": names are matched without regard to case, and the last
        // value wins instead of both being sent.
        Assert.Equal(["second"], post.Header("X-Twice"));
        Assert.Equal(["Tarnwick/1.0 (desktop)"], post.Header("User-Agent"));
        Assert.DoesNotContain(post.Headers, h => h.Value == "skipped");
        Assert.Empty(post.Header("X-Bad"));
        Assert.Contains(_engine.Lines(LogLevel.Warning), l => l.Contains("X-Bad", StringComparison.Ordinal));
        // The golden launcher body of the signing tests, as it reached the server.
        Assert.Equal(ReportDotGameLauncher.LauncherBody(settings, 1000), post.BodyText);
        Assert.Contains("\"event_marking\":\"1000\"", post.BodyText);
        Assert.Contains("埋点上报返回：{\"code\":0}", _engine.Lines(LogLevel.Info));
    }

    [Fact]
    public void With_posting_switched_off_nothing_is_sent_logged_or_called_back()
    {
        _engine.WriteDefaultSettings(Settings(isReport: false, rows: (1, "dot")));
        bool called = false;

        ReportDotGameLauncher.SendReport(ReportDotGameLauncher.SdkInitStart());
        ReportDotManager.Instance.SendReport(1, "{}", _ => called = true);
        // Gives a wrongly started post frames in which it could call back; without them the check
        // on the callback would prove little.
        _engine.Host.RunFrames(2);

        Assert.False(called);
        // A post runs as an engine routine, so a count of zero shows that none was started, not
        // merely that none has finished.
        Assert.Equal(0, _engine.Host.Routines.Count);
        Assert.Empty(_engine.Logs);
    }

    [Fact]
    public void Without_default_settings_no_launcher_body_is_built()
    {
        Assert.Null(ReportDotGameLauncher.SdkLoginStart());
        Assert.Null(ReportDotTools.GetTapTapBuilder());
        // The builder returns null here, so SendReport must accept a null body and drop it without
        // throwing or starting a routine.
        ReportDotGameLauncher.SendReport(ReportDotGameLauncher.SdkLoginStart());
        ReportDotManager.Instance.SendReportByJson(1, "{}");
        Assert.Equal(0, _engine.Host.Routines.Count);
    }

    // Which settings give the URL: both paths look in the default settings first and fall back on the game settings.
    [Theory]
    [InlineData(false, true, true, "default")]
    [InlineData(false, false, true, "game")]
    [InlineData(false, true, false, "default")]
    [InlineData(true, true, true, "default")]
    [InlineData(true, true, false, "default")]
    [InlineData(true, false, true, "game")]
    public async Task The_url_comes_from_the_default_settings_first_on_both_paths(bool gamePath, bool inDefault, bool inGame, string expected)
    {
        // The path names tell the sources apart. For (true, false, true) the default list has no
        // row 5, so SendGameReport takes the game's row and the post arrives at /analytics/game.
        _engine.WriteDefaultSettings(Settings(rows: inDefault ? [(5, "default")] : []));
        var manager = ReportDotManager.Instance;
        manager.GameReportSettings = Settings(secret: GameSecret, rows: inGame ? [(5, "game")] : []);

        if (gamePath) manager.SendGameReport(5, "{}");
        else manager.SendReport(5, "{}");
        await _engine.AnswerPostsAsync();

        Assert.Equal("/analytics/" + expected, Assert.Single(_analytics.Posts.Items).Path);
    }

    [Fact]
    public async Task Each_path_sends_its_own_headers()
    {
        var defaults = Settings(rows: (5, "default"));
        defaults.HttpHeader = [new() { Key = "X-Who", Value = "default" }];
        _engine.WriteDefaultSettings(defaults);
        var manager = ReportDotManager.Instance;
        // These settings have no rows, so the game report borrows its URL from the default
        // settings while its headers must still be the game's. URL and headers are thus chosen
        // separately.
        manager.GameReportSettings = Settings(secret: GameSecret);
        manager.GameReportSettings.HttpHeader = [new() { Key = "X-Who", Value = "game" }];

        manager.SendReport(5, "a");
        manager.SendGameReport(5, "b");
        await _engine.AnswerPostsAsync();

        // Keyed by body because two posts under way at once may arrive in either order.
        var posts = _analytics.Posts.Items.ToDictionary(p => p.BodyText);
        Assert.Equal(["default"], posts["a"].Header("X-Who"));
        Assert.Equal(["game"], posts["b"].Header("X-Who"));
    }

    [Fact]
    public void Without_a_url_for_the_index_the_post_fails_with_an_error_and_no_callback()
    {
        _engine.WriteDefaultSettings(Settings(rows: (1, "dot")));
        bool called = false;

        // Only index 1 has a row. The error is logged inside this call, which is why no answer is
        // awaited and no frame is run before the checks.
        ReportDotManager.Instance.SendReport(9, "{}", _ => called = true);

        Assert.False(called);
        Assert.Contains(_engine.Lines(LogLevel.Error), l => l.StartsWith("埋点上报失败：", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_path_without_game_settings_logs_its_error()
    {
        _engine.WriteDefaultSettings(Settings(rows: (1, "dot")));
        // The default settings do have a row for index 1, but they stand in only for a missing
        // URL, not for missing game settings. Both calls therefore log the same error and start
        // nothing.
        ReportDotManager.Instance.SendGameReport(1, "{}");
        ReportDotManager.Instance.SendReportGameByJson(1, "{}");
        Assert.Equal(["埋点上报失败：未找到埋点配置！", "埋点上报失败：未找到埋点配置！"], _engine.Lines(LogLevel.Error));
        Assert.Equal(0, _engine.Host.Routines.Count);
    }

    [Fact]
    public async Task An_error_status_warns_and_answers_FailPost()
    {
        _engine.WriteDefaultSettings(Settings(rows: (1, "dot")));
        _analytics.ResponseStatus = 503;
        string? answer = null;

        ReportDotManager.Instance.SendReport(1, "{}", a => answer = a);
        // A post without a callback must warn too, which makes the expected count of 503 warnings
        // two.
        ReportDotManager.Instance.SendReport(1, "{}");
        await _engine.AnswerPostsAsync();

        Assert.Equal("FailPost", answer);
        Assert.Equal(2, _engine.Lines(LogLevel.Warning).Count(l => l.StartsWith("HTTP 请求错误：", StringComparison.Ordinal) && l.Contains("503", StringComparison.Ordinal)));
        Assert.Contains("埋点上报返回：FailPost", _engine.Lines(LogLevel.Info));
    }

    [Fact]
    public async Task A_refused_connection_answers_FailPost()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves nobody on it, so
        // the connection is refused at once and the test need not wait for a timeout.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var settings = Settings();
        // Set by hand because Url would point at the dev server, which does answer.
        settings.ReportList = [new() { DotIndex = 1, ReportUrl = $"http://127.0.0.1:{port}/analytics/dot" }];
        _engine.WriteDefaultSettings(settings);
        string? answer = null;

        ReportDotManager.Instance.SendReport(1, "{}", a => answer = a);
        await _engine.AnswerPostsAsync();

        Assert.Equal("FailPost", answer);
        Assert.Single(_engine.Lines(LogLevel.Warning));
    }

    [Fact]
    public async Task Destroying_the_manager_drops_its_posts_silently_and_the_next_use_makes_a_new_one()
    {
        _engine.WriteDefaultSettings(Settings(rows: (1, "dot")));
        var manager = ReportDotManager.Instance;
        bool called = false;

        manager.SendReport(1, "{}", _ => called = true);
        // Takes effect within the call, so the manager is gone before a frame can hand it the
        // answer.
        EngineObject.DestroyImmediate(manager.SceneObject);
        // Waits on the destroyed manager itself. AnswerPostsAsync would go through Instance, which
        // makes a new manager that knows nothing of this post.
        await manager.WhenAnswered().WaitAsync(TimeSpan.FromMinutes(1));
        _engine.Host.RunFrames(2);

        Assert.False(called);
        Assert.Empty(_engine.Lines(LogLevel.Warning));
        Assert.NotSame(manager, ReportDotManager.Instance);
    }

    [Fact]
    public void The_manager_is_one_persistent_object_of_its_own_name()
    {
        var manager = ReportDotManager.Instance;
        Assert.Same(manager, ReportDotManager.Instance);
        Assert.Equal("ReportDotManager", manager.SceneObject.Name);
        Assert.True(manager.SceneObject.IsPersistent);
    }

    [Fact]
    public async Task Script_reports_are_signed_with_the_secret_of_their_settings_and_bad_parameters_post_nothing()
    {
        _engine.WriteDefaultSettings(Settings(rows: [(4, "default")]));
        var manager = ReportDotManager.Instance;
        manager.GameReportSettings = Settings(secret: GameSecret, rows: (4, "game"));

        // Both bad calls must throw before anything is posted: "[1]" is no JSON object, and "1x"
        // is no valid key because it starts with a digit. The count of two bodies below confirms
        // that neither went out.
        Assert.ThrowsAny<JsonException>(() => manager.SendReportByJson(4, "[1]"));
        Assert.Throws<ArgumentException>(() => manager.SendReportGameByJson(4, "{\"1x\":1}"));
        manager.SendReportByJson(4, "{\"a\":1}");
        manager.SendReportGameByJson(4, "{\"b\":1}");
        await _engine.AnswerPostsAsync();

        var bodies = _analytics.Posts.Items.Select(p => p.BodyText).ToList();
        Assert.Equal(2, bodies.Count);
        Assert.Contains(ReportDotTools.ScriptBody("{\"a\":1}", DefaultSecret), bodies);
        Assert.Contains(ReportDotTools.ScriptBody("{\"b\":1}", GameSecret), bodies);
    }

    // A game-signed script report goes out on the default path: the default settings' URL, switch and
    // headers, whatever the game settings say; only its secret is the game's.
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public async Task A_game_signed_script_report_posts_on_the_default_path(bool defaultSwitch, bool gameSwitch, bool posts)
    {
        // The expected result follows defaultSwitch in both rows, and gameSwitch is set to the
        // opposite, so a post decided by the game's switch would fail the test.
        var defaults = Settings(isReport: defaultSwitch, rows: (4, "default"));
        defaults.HttpHeader = [new() { Key = "X-Who", Value = "default" }];
        _engine.WriteDefaultSettings(defaults);
        var manager = ReportDotManager.Instance;
        manager.GameReportSettings = Settings(isReport: gameSwitch, secret: GameSecret, rows: (4, "game"));
        manager.GameReportSettings.HttpHeader = [new() { Key = "X-Who", Value = "game" }];

        manager.SendReportGameByJson(4, "{\"a\":1}");
        await _engine.AnswerPostsAsync();

        if (!posts)
        {
            Assert.Empty(_analytics.Posts.Items);
            return;
        }
        var post = Assert.Single(_analytics.Posts.Items);
        Assert.Equal("/analytics/default", post.Path);
        Assert.Equal(["default"], post.Header("X-Who"));
        // The only part taken from the game settings: the body is signed with GameSecret although
        // URL and headers are the default ones.
        Assert.Equal(ReportDotTools.ScriptBody("{\"a\":1}", GameSecret), post.BodyText);
        Assert.Contains(_engine.Logs, l => l.Message.StartsWith("埋点上报返回：", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, "", false)]
    [InlineData(false, ",\"reportEnabled\":true", true)]
    [InlineData(true, ",\"reportEnabled\":false", false)]
    [InlineData(true, "", true)]
    public async Task The_installation_gives_the_secret_and_may_switch_posting(bool builtInSwitch, string enabled, bool posts)
    {
        _engine.WriteDefaultSettings(Settings(isReport: builtInSwitch, secret: "", rows: (1, "dot")));
        // Must come before the report is sent. Without "reportEnabled" the built-in switch stands;
        // with it, the installation overrides that switch in either direction, so (false, true)
        // posts and (true, false) does not.
        InstallationSettings.Use(InstallationSettings.FromJson("{\"reportSecret\":\"" + GameSecret + "\"" + enabled + "}"));

        ReportDotManager.Instance.SendReportByJson(1, "{}");
        await _engine.AnswerPostsAsync();

        // GameSecret appears only in the installation settings here, so a matching signature
        // proves that the secret came from there.
        Assert.Equal(posts ? [ReportDotTools.ScriptBody("{}", GameSecret)] : [], _analytics.Posts.Items.Select(p => p.BodyText));
        // Holds for each row, posted or not: the secret must not reach a log line of any level.
        Assert.DoesNotContain(_engine.Logs, l => l.Message.Contains(GameSecret, StringComparison.Ordinal));
    }
}
