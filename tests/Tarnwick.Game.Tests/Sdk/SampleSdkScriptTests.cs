/*
 * Runs the sample game's SDKManager.lua against the real SDK classes in the test bed's Lua
 * runtime. A test picks an operator where it needs one, loads the script, calls it through Run,
 * and plays the SDK's part by delivering callbacks with Receive. Results are read back from Lua
 * globals, the bridge's calls or the posts.
 */
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Sdk;

/// <summary>The sample game's SDK module, run as the game runs it, against the real SDK classes.</summary>
public sealed class SampleSdkScriptTests : IAsyncLifetime
{
    readonly SdkTestBed _bed = new();

    public Task InitializeAsync() => _bed.StartAsync();

    public async Task DisposeAsync() => await _bed.DisposeAsync();

    /// <summary>
    /// Returns the values the chunk returns. Lua globals outlive a chunk, locals do not.
    /// </summary>
    object?[] Run(string chunk) => _bed.Scripts.Runtime.DoString(chunk);

    void LoadSample() =>
        _bed.Scripts.Runtime.DoString(File.ReadAllText(Path.Combine(RepositoryPaths.Content, "Assets/LuaScripts/Sdk/SDKManager.lua")), "Sdk/SDKManager");

    [Fact]
    public void Without_an_operator_the_login_is_answered_at_once()
    {
        _bed.InitWith(OperatorTarget.None);
        LoadSample();

        var answer = Run("local got; SDKManager.Login(function(a) got = a end); return got");

        Assert.Contains("desktop", (string)answer[0]!);
        Assert.Empty(_bed.Bridge.Calls);
    }

    [Fact]
    public void With_an_operator_the_login_waits_for_the_sdk_answer()
    {
        _bed.InitWith(OperatorTarget.Hqf);
        SdkTestBed.Receive("SdkInitResult", "true");
        LoadSample();

        // Here "got" is global, so that later chunks can see it change from nil to the answer.
        Run("got = nil; SDKManager.Login(function(a) got = a end)");
        Assert.Equal([null], Run("return got"));
        Assert.Contains("login()", _bed.BridgeCalls);

        SdkTestBed.Receive("SdkLoginCallBack", "{\"uid\":\"42\"}");
        Assert.Equal(["{\"uid\":\"42\"}"], Run("return got"));
    }

    [Fact]
    public void A_payment_hears_its_success()
    {
        _bed.InitWith(OperatorTarget.Dwq);
        LoadSample();

        Run("paid = nil; SDKManager.Pay('{\"item\":1}', function(t) paid = t end)");
        SdkTestBed.Receive("SdkPaySuccess", "{\"order\":\"C3\"}");

        Assert.Contains("startPay({\"item\":1})", _bed.BridgeCalls);
        Assert.Equal(["{\"order\":\"C3\"}"], Run("return paid"));
    }

    [Fact]
    public void A_script_report_is_signed_from_the_parameters_it_was_given()
    {
        LoadSample();

        // No operator is set up, as reporting does not need one. After C# and Lua unescaping the
        // name holds a quote, a backslash and a line break, which must survive the way through
        // JSON.
        Run("SDKManager.Report(1, { name = '塔\"\\\\x\\n', level = -5, vip = true })");
        _bed.Engine.AnswerPosts();

        var expected = ReportDotTools.ScriptBody("{\"level\":-5,\"name\":\"塔\\\"\\\\x\\n\",\"vip\":true}", ReportTestSettings.Secret);
        Assert.Equal([expected], _bed.Analytics.Posts.Items.Select(p => p.BodyText));
    }
}
