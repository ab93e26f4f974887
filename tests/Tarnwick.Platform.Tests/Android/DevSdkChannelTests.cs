/*
 * Checks both directions of the development SDK channel against a server started in the test.
 * Calls on the bridge travel through the channel to the server's module, and a post to the send
 * path travels back to the delivery callback, which fills _delivered. InitializeAsync starts the
 * server, connects the channel and waits until the server counts it, so each test begins with one
 * connected app.
 */
using System.Collections.Concurrent;
using System.Net;
using Tarnwick.DevServer;
using Tarnwick.DevServer.Sdk;
using Tarnwick.Platform.Android;

namespace Tarnwick.Platform.Tests.Android;

public sealed class DevSdkChannelTests : IAsyncLifetime
{
    /// <summary>
    /// The names the channel delivers. ExitGame is not among them, which is why it is dropped
    /// below.
    /// </summary>
    static readonly string[] Callbacks = ["SdkInitResult", "SdkLoginCallBack"];
    readonly StringWriter _serverLog = new();
    readonly SdkBridgeModule _sdk;
    readonly DesktopActivityBridge _bridge = new();
    /// <summary>
    /// Delivery happens while the test is waiting, so the collection has to allow a blocking take
    /// with a time limit.
    /// </summary>
    readonly BlockingCollection<(string Method, string Text)> _delivered = new();
    readonly HttpClient _http = new();
    DevServerHost _server = null!;
    DevSdkChannel _channel = null!;

    public DevSdkChannelTests()
    {
        _sdk = new SdkBridgeModule(_serverLog);
    }

    public async Task InitializeAsync()
    {
        _server = await DevServerHost.StartAsync(new DevServerOptions(), _sdk);
        _http.BaseAddress = _server.BaseUri;
        _channel = await DevSdkChannel.ConnectAsync(_server.BaseUri, _bridge, Callbacks, (m, t) => _delivered.Add((m, t)));
        // Without this wait a send could come before the server knows the app and be answered with
        // Conflict.
        await _sdk.WaitForConnectedAppsAsync(n => n == 1);
    }

    /// <summary>
    /// One test has already disposed the channel by the time this runs, so disposing it twice must
    /// work.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _channel.DisposeAsync();
        _http.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public async Task Bridge_calls_reach_the_server_and_its_log()
    {
        _bridge.CallStatic("com.qhm.game.GameActivity", "startPay", ["{\"item\":1}"]);

        // The call crosses the connection in the background, so the test waits for it before
        // reading the log.
        var call = await _sdk.Calls.WaitForAsync(c => c.Method == "startPay");
        Assert.Equal("com.qhm.game.GameActivity", call.Class);
        Assert.Equal(["{\"item\":1}"], call.Args);
        Assert.Contains("com.qhm.game.GameActivity.startPay({\"item\":1})", _serverLog.ToString());
    }

    [Fact]
    public async Task A_call_made_while_the_connection_opens_still_reaches_the_server()
    {
        // A bridge of its own, so that only the channel being opened here can carry the call.
        var bridge = new DesktopActivityBridge();
        var connecting = DevSdkChannel.ConnectAsync(_server.BaseUri, bridge, Callbacks, (_, _) => { });
        // Made after ConnectAsync has started but before it is awaited, so the channel must hold
        // on to calls until it can send them.
        bridge.CallStatic("com.qhm.game.GameActivity", "initSdk", ["SdkReceiveHandler"]);
        await using var channel = await connecting;

        var call = await _sdk.Calls.WaitForAsync(c => c.Method == "initSdk");
        Assert.Equal(["SdkReceiveHandler"], call.Args);
    }

    [Fact]
    public async Task A_callback_sent_by_hand_is_delivered_and_unknown_names_are_dropped()
    {
        using var unknown = await _http.PostAsync("dev/sdk/send/ExitGame", new StringContent("x"));
        using var sent = await _http.PostAsync("dev/sdk/send/SdkLoginCallBack", new StringContent("{\"token\":\"塔\"}"));

        Assert.Equal(HttpStatusCode.OK, sent.StatusCode);
        // Messages arrive in order, so the unknown one has been seen (and dropped) before this one.
        Assert.True(_delivered.TryTake(out var first, TimeSpan.FromMinutes(1)), "nothing was delivered");
        Assert.Equal(("SdkLoginCallBack", "{\"token\":\"塔\"}"), first);
        Assert.Empty(_delivered);
    }

    /// <summary>
    /// The first name decodes to one with a space and the second starts with a digit. An app is
    /// connected, so the refusal is due to the name.
    /// </summary>
    [Theory]
    [InlineData("dev/sdk/send/bad%20name", HttpStatusCode.BadRequest)]
    [InlineData("dev/sdk/send/9lives", HttpStatusCode.BadRequest)]
    public async Task The_send_command_refuses_names_that_are_not_callbacks(string path, HttpStatusCode status)
    {
        using var resp = await _http.PostAsync(path, new StringContent("x"));
        Assert.Equal(status, resp.StatusCode);
    }

    [Fact]
    public async Task Without_an_app_the_send_command_says_so()
    {
        await _channel.DisposeAsync();
        // The server learns of the disconnect with a delay; a send before that could still find
        // the app.
        await _sdk.WaitForConnectedAppsAsync(n => n == 0);
        using var resp = await _http.PostAsync("dev/sdk/send/SdkInitResult", new StringContent("true"));
        Assert.Equal(HttpStatusCode.Conflict, resp.StatusCode);
    }

    /// <summary>
    /// The rows are a host that is not loopback, a loopback host with another scheme and an address
    /// without a host.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("/relative")]
    public async Task Only_a_loopback_dev_server_is_accepted(string address)
    {
        await Assert.ThrowsAsync<ArgumentException>(() =>
            DevSdkChannel.ConnectAsync(new Uri(address, UriKind.RelativeOrAbsolute), _bridge, Callbacks, (_, _) => { }));
    }
}
