/*
 * Lua chunks are run here against the C# managers, to check that the names, properties and
 * callbacks the game scripts rely on work through the binding in both directions. Scripts call out
 * through the CS table, and messages from the bridge come back as calls to the global Lua tables
 * SDKManager and Tools. All chunks of a test share one runtime, so globals set by one chunk are
 * visible to the next.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Sdk;

/// <summary>The SDK and analytics as the game scripts use them, through the real Lua binding.</summary>
public sealed class SdkScriptFacingTests : IAsyncLifetime
{
    readonly SdkTestBed _bed = new();

    public Task InitializeAsync() => _bed.StartAsync();

    public async Task DisposeAsync() => await _bed.DisposeAsync();

    /// <summary>
    /// The returned array holds the chunk's return values in order. Lua integers arrive as long,
    /// which is why the tests compare with 0L and 40000L.
    /// </summary>
    object?[] Run(string chunk) => _bed.Scripts.Runtime.DoString(chunk);

    [Fact]
    public void The_scripts_drive_the_manager_and_its_variant()
    {
        // Only the target is set here and Init is left to the script, so the script can read the
        // id before it (0) and after it (40000).
        _bed.Settings.sdkOperatorTarget = OperatorTarget.Hqf;

        var results = Run("""
            local sdk = CS.SdkManager.Instance
            local before = sdk.SdkId
            sdk:Init()
            sdk.IsInit = true
            sdk.SdkLogin:Login()
            sdk.SdkPay:Pay("pay text")
            sdk.PlatformSdk:ReportRoleForSdk("role text")
            sdk.SdkLogin:Logout()
            return before, sdk.SdkId, sdk.IsValid, sdk.IsInit
            """);

        Assert.Equal([0L, 40000L, true, true], results);
        Assert.Equal(["initSdk(SdkReceiveHandler)", "login()", "startPay(pay text)", "reportRoleInfo(role text)", "changeSdkAccount()"],
            _bed.BridgeCalls);
    }

    [Fact]
    public void A_report_callback_gets_the_answer_and_bad_parameters_fail_in_the_calling_script()
    {
        // The table answers is deliberately global, so that a later chunk can read what the
        // callback stored. Each pcall turns the C# exception into false plus a message, showing
        // that bad parameters fail at the call itself and not later in the request.
        var results = Run("""
            local reports = CS.ReportDotManager.Instance
            answers = {}
            reports:SendReport(1, "from the script", function(answer) answers[#answers + 1] = answer end)
            local okArray, arrayError = pcall(function() reports:SendReportByJson(1, "[1, 2]") end)
            local okKey, keyError = pcall(function() reports:SendReportByJson(1, '{"9lives": 1}') end)
            return okArray, tostring(arrayError), okKey, tostring(keyError), reports.GameReportSettings == nil
            """);
        _bed.Engine.AnswerPosts();

        Assert.Equal(false, results[0]);
        Assert.Contains("JSON object", (string)results[1]!);
        Assert.Equal(false, results[2]);
        Assert.Contains("9lives", (string)results[3]!);
        Assert.Equal(true, results[4]);
        // The two rejected reports never reached the endpoint; only the plain text one did.
        Assert.Equal(["from the script"], _bed.Analytics.Posts.Items.Select(p => p.BodyText));
        Assert.Equal(["{\"code\":0}"], Run("return answers[1]"));
    }

    [Fact]
    public void Callbacks_from_the_bridge_reach_the_script_functions()
    {
        _bed.InitWith(OperatorTarget.DwqTap);

        SdkTestBed.Receive("SdkInitResult", "true");
        SdkTestBed.Receive("SdkLoginCallBack", "{\"uid\":\"7\"}");
        SdkTestBed.Receive("SdkPaySuccess", "{\"order\":\"B2\"}");
        SdkTestBed.Receive("SdkLogout", "");

        Assert.Equal(["SDKManager.LoginReceive({\"uid\":\"7\"})@1", "SDKManager.PaySuccessCallBack({\"order\":\"B2\"})", "Tools.ChangeServers(0)"],
            _bed.Scripts.Calls);
        Assert.Equal(1, _bed.Launcher.Logins);
        Assert.Equal(["2500"], _bed.PostedEvents());
    }

    [Fact]
    public void Missing_script_tables_or_functions_are_skipped()
    {
        _bed.InitWith(OperatorTarget.Dwq);
        // This sets up three kinds of gap: LoginReceive is missing from its table,
        // PaySuccessCallBack is a number instead of a function, and the table Tools does not
        // exist.
        Run("SDKManager = { PaySuccessCallBack = 5 }; Tools = nil");

        SdkTestBed.Receive("SdkLoginCallBack", "x");
        SdkTestBed.Receive("SdkPaySuccess", "x");
        SdkTestBed.Receive("SdkLogout", "x");

        Assert.Empty(_bed.Scripts.Calls);
        Assert.DoesNotContain(_bed.Engine.Logs, l => l.Message.Contains("failed", StringComparison.Ordinal) || l.Message.StartsWith("收到SDK登录返回：", StringComparison.Ordinal));
    }

    [Fact]
    public void The_scripts_can_reload_the_built_in_settings_through_the_creation_step()
    {
        var manager = ReportDotManager.Instance;
        var changed = ReportTestSettings.Fixed();
        changed.AppId = "tw_dev_app_000000000000000000002";
        // The manager already exists, so rewriting the file alone does not reach it; the call to
        // Awake makes it read the settings again.
        _bed.Engine.WriteDefaultSettings(changed);

        Run("CS.ReportDotManager.Instance:Awake()");

        Assert.Equal("tw_dev_app_000000000000000000002", manager.DefaultSettings?.AppId);
    }
}
