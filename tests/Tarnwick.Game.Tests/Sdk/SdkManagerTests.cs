/*
 * These tests cover the SDK manager from creation to its callbacks, with a recording bridge in
 * place of the Android SDK. A test picks an operator through InitWith, which builds the variant
 * and initialises it, then either calls the variant outward or plays the SDK's answer back by name
 * through Receive. Results are read from four places: the bridge's recorded calls, the script
 * calls, the launcher's login count and the event numbers posted to the analytics endpoint. Events
 * travel over real HTTP, so they can be compared only after the pending posts are answered, which
 * PostedEvents does before it reads them.
 */
using Tarnwick.DevServer.Analytics;
using Tarnwick.Engine;
using Tarnwick.Platform.Android;

namespace Tarnwick.Game.Tests.Sdk;

public sealed class SdkManagerTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test has its own bed,
    /// engine host and server, and no call or event carries over.
    /// </summary>
    readonly SdkTestBed _bed = new();

    public Task InitializeAsync() => _bed.StartAsync();

    /// <summary>
    /// The bed returns a ValueTask while IAsyncLifetime wants a Task, so the await bridges the two.
    /// </summary>
    public async Task DisposeAsync() => await _bed.DisposeAsync();

    /// <summary>
    /// These read through to the bed at each use instead of being stored, because members such as
    /// the launcher are assigned only in StartAsync, after this object has been constructed.
    /// </summary>
    SdkEngine Engine => _bed.Engine;
    DesktopActivityBridge Bridge => _bed.Bridge;
    AnalyticsModule Analytics => _bed.Analytics;
    TestLauncher Launcher => _bed.Launcher;
    LuaTestScripts Scripts => _bed.Scripts;
    IEnumerable<string> BridgeCalls => _bed.BridgeCalls;
    SdkManager InitWith(OperatorTarget target) => _bed.InitWith(target);
    List<string> PostedEvents() => _bed.PostedEvents();
    static void Receive(string message, string text) => SdkTestBed.Receive(message, text);

    [Fact]
    public void The_manager_and_its_receiver_are_persistent_objects_created_on_first_use()
    {
        // This must come before the first use of Instance, since that getter is what creates both
        // objects; the lookup shows that starting the bed does not.
        Assert.Null(SceneObject.Find("SdkReceiveHandler"));
        var manager = SdkManager.Instance;

        Assert.Same(manager, SdkManager.Instance);
        Assert.True(manager.SceneObject.IsPersistent);
        Assert.Equal("SdkManager", manager.SceneObject.Name);
        var receiver = SceneObject.Find("SdkReceiveHandler");
        Assert.NotNull(receiver?.GetComponent<SdkReceiveHandler>());
        Assert.True(receiver!.IsPersistent);
        Assert.Equal(0, manager.SdkId);
        Assert.Null(manager.PlatformSdk);
    }

    /// <summary>
    /// The columns after the variant are SDK id, validity, bridge calls, logins and events. Without
    /// an operator no SDK will ever answer, so Init logs in at once and the id stays 0. The others
    /// only send initSdk and wait, leaving logins at 0; of these, Hqf alone also posts event 2000.
    /// Ids are not unique: Hqf and DwqTap share 40000.
    /// </summary>
    [Theory]
    [InlineData(OperatorTarget.None, typeof(SdkWindow_Editor), 0, false, "", 1, "")]
    [InlineData(OperatorTarget.Hqf, typeof(SdkAndroid_hqfsdk), 40000, true, "initSdk(SdkReceiveHandler)", 0, "2000")]
    [InlineData(OperatorTarget.Dwq, typeof(SdkAndroid_dwqsdk), 40001, true, "initSdk(SdkReceiveHandler)", 0, "")]
    [InlineData(OperatorTarget.DwqTap, typeof(SdkAndroid_dwqTap), 40000, true, "initSdk(SdkReceiveHandler)", 0, "")]
    public void Init_builds_the_variant_of_the_operator(OperatorTarget target, Type variant, int sdkId, bool valid,
        string calls, int logins, string events)
    {
        var manager = InitWith(target);

        Assert.IsType(variant, manager.PlatformSdk);
        Assert.Same(manager.PlatformSdk, manager.SdkLogin);
        Assert.Same(manager.PlatformSdk, manager.SdkPay);
        Assert.Same(manager.PlatformSdk, manager.SdkReport);
        Assert.Equal(sdkId, manager.SdkId);
        Assert.Equal(valid, manager.IsValid);
        // The flag is still false for every operator, because it follows the SDK's answer and not
        // the call to Init.
        Assert.False(manager.IsInit);
        Assert.Equal(calls, string.Join(";", BridgeCalls));
        Assert.Equal(logins, Launcher.Logins);
        Assert.Equal(events, string.Join(";", PostedEvents()));
    }

    [Fact]
    public void Without_an_operator_the_variant_does_nothing_else()
    {
        // Init has already logged in once here, so the count of 1 at the end means that the direct
        // Login call below added nothing.
        var sdk = InitWith(OperatorTarget.None).PlatformSdk!;
        sdk.Login();
        sdk.Pay("x");
        sdk.ReceiveLogin("x");
        sdk.SdkReturnToLogin();
        sdk.PaySuccessCallBack("x");
        sdk.ReportRoleForSdk("x");
        sdk.QuitGameBySDK();
        sdk.Logout();
        sdk.ReceivePayVerify("x");

        Assert.Empty(Bridge.Calls);
        Assert.Empty(Scripts.Calls);
        Assert.Equal(1, Launcher.Logins);
    }

    /// <summary>
    /// The login is remembered per launcher, not per manager: the same launcher is never logged in
    /// twice, but a replacement starts without a login and gets its own.
    /// </summary>
    [Fact]
    public void Without_an_operator_a_second_Init_does_not_log_in_twice_but_a_new_launcher_is_logged_in()
    {
        var manager = InitWith(OperatorTarget.None);
        manager.Init();
        Assert.Equal(1, Launcher.Logins);

        // Boot also redirects the SDK's launcher hooks to the new component, whereas the Launcher
        // property keeps pointing at the destroyed one. The count is therefore read from the
        // returned object.
        EngineObject.DestroyImmediate(Launcher.SceneObject);
        var rebuilt = TestLauncher.Boot();
        manager.Init();
        Assert.Equal(1, rebuilt.Logins);
    }

    /// <summary>
    /// The answer is read without regard to case or surrounding white space, line breaks included,
    /// so "  tRuE \n" counts as success.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("  tRuE \n", true)]
    [InlineData("false", false)]
    [InlineData(" False ", false)]
    public void The_initialisation_result_sets_the_flag_and_only_success_logs_in(string result, bool ok)
    {
        // Dwq posts nothing during Init, so the event list holds only what the answer causes: 2500
        // on success, nothing on failure.
        var manager = InitWith(OperatorTarget.Dwq);

        Receive("SdkInitResult", result);

        Assert.Equal(ok, manager.IsInit);
        Assert.Equal(ok ? 1 : 0, Launcher.Logins);
        Assert.Equal(ok ? "2500" : "", string.Join(";", PostedEvents()));
        if (ok) Assert.Contains(SDKDefine.InboundPrefix + "SDK 初始化成功！", Engine.Lines(LogLevel.Info));
        else Assert.Contains(SDKDefine.InboundPrefix + "SDK 初始化失败！", Engine.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData("1")]
    [InlineData("yes")]
    [InlineData("")]
    [InlineData("true!")]
    public void An_unreadable_initialisation_result_changes_nothing(string result)
    {
        var manager = InitWith(OperatorTarget.Hqf);
        // Setting the flag first makes the check meaningful: if unreadable text were treated as
        // failure, the flag would drop to false, whereas it would have been false anyway from the
        // start.
        manager.IsInit = true;

        Receive("SdkInitResult", result);

        Assert.True(manager.IsInit);
        Assert.Equal(0, Launcher.Logins);
        Assert.Contains(SDKDefine.InboundPrefix + "SDK初始化结果 -- > sdk 传回的参数错误！", Engine.Lines(LogLevel.Error));
    }

    /// <summary>
    /// Reporting and logging in have different limits. Each success answer posts 2500, so two
    /// answers give two events, while the login runs once for this launcher and the later Init
    /// sends no second initSdk.
    /// </summary>
    [Fact]
    public void A_repeated_success_reports_again_but_starts_the_login_once()
    {
        var manager = InitWith(OperatorTarget.Hqf);

        Receive("SdkInitResult", "true");
        Receive("SdkInitResult", "true");
        manager.Init();

        Assert.True(manager.IsInit);
        Assert.Equal(1, Launcher.Logins);
        Assert.Equal(["initSdk(SdkReceiveHandler)"], BridgeCalls);
        // Sorting makes this a check of which events arrived and how often, independent of the
        // order in which the separate posts reached the server.
        Assert.Equal(["2000", "2500", "2500"], (PostedEvents()).Order());
    }

    [Fact]
    public void A_rebuilt_launcher_logs_in_on_an_initialised_sdk_without_initialising_it_again()
    {
        var manager = InitWith(OperatorTarget.Hqf);
        Receive("SdkInitResult", "true");
        EngineObject.DestroyImmediate(Launcher.SceneObject);
        var rebuilt = TestLauncher.Boot();

        // The SDK is already initialised, so Init goes straight to the login for the new launcher;
        // the bridge list below still holds the single initSdk from the start.
        manager.Init();

        Assert.Equal(1, rebuilt.Logins);
        Assert.Equal(["initSdk(SdkReceiveHandler)"], BridgeCalls);
    }

    [Fact]
    public void A_success_without_a_launcher_still_sets_the_flag()
    {
        var manager = InitWith(OperatorTarget.Dwq);
        // The SDK can answer while no launcher is alive, for instance between teardown and
        // rebuild. The flag must still be kept, or a later launcher could not log in.
        EngineObject.DestroyImmediate(Launcher.SceneObject);
        Receive("SdkInitResult", "true");
        Assert.True(manager.IsInit);
    }

    /// <summary>
    /// The event column covers the accepted login only: Hqf posts 3000 when it calls the SDK, the
    /// other two post nothing.
    /// </summary>
    [Theory]
    [InlineData(OperatorTarget.Hqf, "3000")]
    [InlineData(OperatorTarget.Dwq, "")]
    [InlineData(OperatorTarget.DwqTap, "")]
    public void Login_calls_the_sdk_only_once_initialised(OperatorTarget target, string events)
    {
        var manager = InitWith(target);
        // Init has recorded initSdk, which would make the emptiness check after the refused login
        // fail.
        Bridge.ClearCalls();

        manager.SdkLogin!.Login();
        Assert.Empty(Bridge.Calls);
        Assert.Contains("SDK 初始化失败, 调用登录失败！！", Engine.Lines(LogLevel.Error));
        // Open posts are completed before the record is cleared; otherwise Hqf's 2000 from Init
        // could still arrive later and mix with the expected 3000.
        Engine.AnswerPosts();
        Analytics.Posts.Clear();

        // The flag is set by hand instead of through SdkInitResult, which would also post 2500 and
        // start a launcher login.
        manager.IsInit = true;
        manager.SdkLogin.Login();
        Assert.Equal(["login()"], BridgeCalls);
        Assert.Equal(events, string.Join(";", PostedEvents()));
    }

    [Fact]
    public void The_hqf_login_answer_is_reported_before_the_script_hears_it_and_never_logged()
    {
        InitWith(OperatorTarget.Hqf);
        // Finishing and clearing the 2000 post from Init matters twice: the number after "@"
        // counts posts still running when the script is called, and the event list must hold 3500
        // alone.
        Engine.AnswerPosts();
        Analytics.Posts.Clear();
        const string answer = "{\"code\":1,\"token\":\"secret-token-9\"}";

        Receive("SdkLoginCallBack", answer);

        // "@1": the post of the login event was already running when the script was told.
        Assert.Equal(["SDKManager.LoginReceive(" + answer + ")@1"], Scripts.Calls);
        Assert.Equal(["3500"], PostedEvents());
        // Both lines are matched by their beginning only, so the test fixes that the answer was
        // noted, at error level, without fixing what stands in for its content.
        var errors = Engine.Lines(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("SDK 登录msg --> ", errors[0]);
        Assert.StartsWith("收到SDK登录返回：", errors[1]);
        // The search runs over the logs of all levels, because the login token must not show up at
        // any of them.
        Assert.DoesNotContain(Engine.Logs, l => l.Message.Contains("secret-token-9", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(OperatorTarget.Dwq)]
    [InlineData(OperatorTarget.DwqTap)]
    public void The_dwq_login_answer_goes_to_the_script_with_one_line_and_no_event(OperatorTarget target)
    {
        InitWith(target);

        Receive("SdkLoginCallBack", "answer");

        Assert.Equal(["SDKManager.LoginReceive(answer)@0"], Scripts.Calls);
        Assert.StartsWith("收到SDK登录返回：", Assert.Single(Engine.Lines(LogLevel.Error)));
        Assert.Empty(PostedEvents());
    }

    [Fact]
    public void Without_a_script_runtime_no_script_is_called_and_no_login_event_is_sent()
    {
        InitWith(OperatorTarget.Hqf);
        Engine.AnswerPosts();
        Analytics.Posts.Clear();
        Engine.ClearLogs();
        // From here the script host's provider returns null, as it does before a Lua runtime
        // exists. Both the script call and what depends on it, Hqf's 3500 event and the log line
        // for the answer, must then be left out.
        _bed.RuntimePresent = false;

        Receive("SdkLoginCallBack", "answer");
        Receive("SdkPaySuccess", "paid");
        Receive("SdkLogout", "");

        Assert.Empty(Scripts.Calls);
        Assert.Empty(PostedEvents());
        Assert.DoesNotContain(Engine.Logs, l => l.Message.StartsWith("收到SDK登录返回：", StringComparison.Ordinal));
    }

    /// <summary>
    /// The variant hands the text on without parsing it, so empty text and text that is not JSON
    /// must arrive exactly as given.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"item\":7,\"price\":\"6.00\"}")]
    [InlineData("not json at all")]
    public void Payment_and_role_texts_pass_unchanged(string text)
    {
        var manager = InitWith(OperatorTarget.Dwq);
        Bridge.ClearCalls();

        manager.SdkPay!.Pay(text);
        manager.SdkReport!.ReportRoleForSdk(text);
        manager.SdkLogin!.QuitGameBySDK();
        manager.SdkLogin.Logout();

        // The names cross over at the bridge: QuitGameBySDK calls the SDK's logout, while Logout
        // asks it to change the account. Swapping them would look natural and be wrong.
        Assert.Equal(["startPay(" + text + ")", "reportRoleInfo(" + text + ")", "logout()", "changeSdkAccount()"], BridgeCalls);
        Assert.Contains(SDKDefine.OutboundPrefix + " 本次支付信息 ： " + text, Engine.Lines(LogLevel.Info));
        Assert.Contains(SDKDefine.OutboundPrefix + " 上报玩家信息 ： " + text, Engine.Lines(LogLevel.Info));
    }

    [Fact]
    public void Forwarded_messages_reach_the_scripts()
    {
        InitWith(OperatorTarget.Dwq);

        Receive("SdkPaySuccess", "{\"order\":\"A1\"}");
        Receive("SdkLogout", "ignored");
        Receive("SdkPayVerify", "A1");

        // Three messages give only two script calls. The logout drops its text and always passes 0
        // to ChangeServers, and the order number from SdkPayVerify is only logged.
        Assert.Equal(["SDKManager.PaySuccessCallBack({\"order\":\"A1\"})", "Tools.ChangeServers(0)"], Scripts.Calls);
        Assert.Contains(SDKDefine.InboundPrefix + "SDK登出！！", Engine.Lines(LogLevel.Error));
        Assert.Contains("通过SDK登出到游戏登录界面...", Engine.Lines(LogLevel.Info));
        Assert.Contains(SDKDefine.InboundPrefix + " --> 收到充值订单号 ： A1", Engine.Lines(LogLevel.Info));
    }

    [Theory]
    [InlineData("SdkPayFail", LogLevel.Info, "支付失败 ： ")]
    [InlineData("SdkPayCancel", LogLevel.Info, "取消支付 ： ")]
    [InlineData("SdkPayComplete", LogLevel.Info, "支付完成但是没有收到支付验证回调 ： ")]
    [InlineData("SdkReportRoleInfoFail", LogLevel.Error, "通过SDK上报角色信息失败 : ")]
    [InlineData("SdkDebug", LogLevel.Info, "收到SDK的消息打印 : ")]
    public void Messages_that_are_only_logged(string message, LogLevel level, string text)
    {
        InitWith(OperatorTarget.Dwq);
        Engine.ClearLogs();
        Bridge.ClearCalls();

        // Sending empty text as well shows that the line is still written with nothing after its
        // prefix. The whole list at that level is compared, which is why the logs are cleared
        // after Init.
        Receive(message, "");
        Receive(message, "why 原因");

        Assert.Equal([SDKDefine.InboundPrefix + text, SDKDefine.InboundPrefix + text + "why 原因"], Engine.Lines(level));
        Assert.Empty(Scripts.Calls);
        Assert.Empty(Bridge.Calls);
    }

    [Fact]
    public void ExitGame_only_logs_and_the_game_keeps_running()
    {
        InitWith(OperatorTarget.Dwq);
        Receive("ExitGame", "bye");
        Assert.Contains(SDKDefine.InboundPrefix + "退出游戏！！", Engine.Lines(LogLevel.Error));
        Assert.False(Engine.Host.QuitRequested);
    }

    [Fact]
    public void Messages_before_a_variant_exists_do_nothing()
    {
        // Reading Instance creates the receiver object without a variant. Receive asserts that the
        // message was delivered, so it needs that object to exist.
        _ = SdkManager.Instance;
        Receive("SdkLoginCallBack", "x");
        Receive("SdkPaySuccess", "x");
        Receive("SdkPayVerify", "x");
        Receive("SdkLogout", "x");
        Assert.Empty(Scripts.Calls);
    }

    [Fact]
    public void A_failing_script_ends_that_message_and_the_receiver_keeps_receiving()
    {
        InitWith(OperatorTarget.Dwq);

        // The text "fail" makes the test script raise an error. The call is recorded, but the line
        // normally logged for a login answer is missing, so handling stopped there; the next
        // message is still handled.
        Receive("SdkLoginCallBack", "fail");
        Receive("SdkPaySuccess", "y");

        Assert.Equal(["SDKManager.LoginReceive(fail)@0", "SDKManager.PaySuccessCallBack(y)"], Scripts.Calls);
        Assert.DoesNotContain(Engine.Logs, l => l.Message.StartsWith("收到SDK登录返回：", StringComparison.Ordinal));
        Assert.Contains(Engine.Lines(LogLevel.Error), l => l.Contains("script failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Messages_posted_from_another_thread_arrive_on_the_next_frame_and_the_event_reaches_the_endpoint_with_its_headers()
    {
        var manager = InitWith(OperatorTarget.Dwq);
        // SDK callbacks may come on a thread of their own. Post only queues the message, so the
        // flag is still false after the thread has ended, and the next frame delivers it on the
        // host's thread. The join has a time limit so that a stuck thread fails the test instead
        // of hanging it.
        var sdkThread = new Thread(() => SceneMessages.Post(SDKDefine.SDK_RECEIVE_MESSAGE_OBJ_NAME, "SdkInitResult", "true"));
        sdkThread.Start();
        Assert.True(sdkThread.Join(TimeSpan.FromSeconds(30)));
        Assert.False(manager.IsInit);

        Engine.Host.RunFrame();
        Assert.True(manager.IsInit);
        Engine.AnswerPosts();

        // A single post is expected because Dwq sends no event at Init, which leaves only the 2500
        // caused by the success.
        var post = Assert.Single(Analytics.Posts.Items);
        Assert.Equal("/analytics/launcher", post.Path);
        Assert.Equal(["application/json;charset=utf-8"], post.Header("Content-Type"));
        Assert.Equal(["tarnwick"], post.Header("X-Game"));
        Assert.Equal(ReportDotGameLauncher.LauncherBody(ReportDotManager.Instance.DefaultSettings!, 2500), post.BodyText);
    }
}
