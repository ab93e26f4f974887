/*
 * Exercises the singleton WebSocketClient over real sockets against one game server, which the
 * class fixture shares between the tests. xUnit makes a new instance of the class for each test,
 * so the constructor clears the server's records and notes how many sessions were accepted so far,
 * and Session(n) builds on that baseline. A test calls Begin first, which sets the host and client
 * that the helpers rely on, and then Connect or Run. From there RunUntil steps frames until the
 * client's callbacks, gathered in _states and _messages, or the server's own records show the
 * awaited result.
 */
using System.Net;
using System.Net.Sockets;
using Tarnwick.DevServer.GameServer;
using Tarnwick.Engine;
using Tarnwick.Platform.Net;

namespace Tarnwick.Game.Tests.Net;

public class WebSocketClientTests : IClassFixture<GameServerFixture>
{
    const int Record = 100;   // an id the server only records

    readonly GameServerFixture _server;
    /// <summary>
    /// Set by Begin, as _client is, so helpers that run frames or use the client work only after
    /// it.
    /// </summary>
    NetTestHost _t = null!;
    /// <summary>
    /// Keeps duplicates and arrival order, because tests count repeated "Success" strings and
    /// compare whole sequences.
    /// </summary>
    readonly List<string> _states = [];
    readonly List<(int Id, byte[] Body)> _messages = [];
    /// <summary>
    /// Lets a test name its own connections although the server has already served other tests.
    /// </summary>
    readonly int _sessionsBefore;
    WebSocketClient _client = null!;

    public WebSocketClientTests(GameServerFixture server)
    {
        _server = server;
        _server.Game.ClearRecords();
        _sessionsBefore = server.Game.SessionsAccepted;
    }

    // The host is made and disposed inside the test method, on its thread: the host installs its
    // main-thread context on the thread that makes it and takes it off again when disposed.
    NetTestHost Begin()
    {
        _t = new NetTestHost();
        // Fetched after the host is made, because the client is an engine object and goes away
        // with the scene object named "Singleton".
        _client = WebSocketClient.Instance;
        return _t;
    }

    GameServerModule Game => _server.Game;

    /// <summary>
    /// Session ids follow the accepted count: with 7 sessions accepted before this test, its first
    /// connection is 8 and its second 9.
    /// </summary>
    int Session(int n) => _sessionsBefore + n;

    /// <summary>
    /// Only null falls back to the fixture's server; an empty string is passed on as it is, which
    /// the URL test depends on.
    /// </summary>
    Task Run(string? url = null) => _client.Run(url ?? _server.Url, (id, body) => _messages.Add((id, body)), _states.Add);

    /// <summary>
    /// Waits for one more "Success" than there was before the call, so a second Connect is not
    /// satisfied by the first one's string. The count must be taken before Run starts.
    /// </summary>
    void Connect(string? url = null)
    {
        int successes = _states.Count(s => s == "Success");
        var run = Run(url);
        _t.RunUntil(() => run.IsCompleted && _states.Count(s => s == "Success") > successes, "Success");
    }

    // The server side of this test's n-th connection, once the server has taken it in.
    GameSession ServerSession(int n)
    {
        // The condition assigns this variable as it polls. RunUntil returns only once it is
        // non-null and otherwise fails the test, which is why the result needs no further check.
        GameSession? found = null;
        _t.RunUntil(() => (found = Game.Sessions.FirstOrDefault(s => s.Id == Session(n))) != null, "the server's side of the connection");
        return found!;
    }

    // The client may report "Success" before the server has taken the connection in; a cut made then would
    // find nothing to cut. So the newest connection is waited for on the server's side first.
    void DropTheConnection()
    {
        _t.RunUntil(() => Game.Sessions.Any(s => s.Id == Game.SessionsAccepted && s.IsOpen), "the server's side of the connection");
        Game.DropAll();
    }

    /// <summary>
    /// The number is the whole body, in the machine's byte order; ReceivedNumbers reads it back in
    /// the same process, so the two must change together.
    /// </summary>
    static byte[] Numbered(int i) => BitConverter.GetBytes(i);

    /// <summary>
    /// Keeps the order of the server's records, so comparing with a plain range catches loss,
    /// duplication and reordering at once. Without a session it covers all connections; with one it
    /// shows which connection carried a pair.
    /// </summary>
    IEnumerable<int> ReceivedNumbers(int? session = null) =>
        Game.Received.Where(r => r.MsgId == Record && (session == null || r.Session == session)).Select(r => BitConverter.ToInt32(r.Body));

    [Fact]
    public void Pairs_sent_before_Run_go_out_in_order_right_after_Success()
    {
        using var host = Begin();
        for (int i = 0; i < 5; i++) _client.Send(Record, Numbered(i));
        Assert.Equal(5, _client.GetCachedMessageCount());
        Connect();
        // The wait is for an exact count, so a duplicate that pushed the count past 5 would end in
        // the time-out.
        _t.RunUntil(() => ReceivedNumbers().Count() == 5, "the cached pairs");
        Assert.Equal([0, 1, 2, 3, 4], ReceivedNumbers());
        Assert.Equal(["Success"], _states);
        var info = _t.Log.Lines(LogLevel.Info).ToList();
        Assert.Contains("[WS] 连接成功", info);
        Assert.Contains("[WS] 重发缓存消息: 5", info);
        // Waited for separately, since the server can hold all five pairs before the client has
        // logged the end of its resend.
        _t.RunUntil(() => _t.Log.Lines(LogLevel.Info).Contains("[WS] 缓存消息发送完成"), "the end of the resend");
    }

    [Fact]
    public void Messages_arrive_byte_for_byte_and_state_strings_come_first_in_a_frame()
    {
        using var host = Begin();
        // Holds each byte value from 0 to 255 once, so any text conversion or sign mistake on the
        // way would show.
        var body = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        _client.Send(GameMessageIds.Echo, body);
        _client.Send(GameMessageIds.Echo, []);
        // One list for both callbacks, because _states and _messages apart cannot show which came
        // first.
        var order = new List<string>();
        var run = _client.Run(_server.Url, (id, b) => { order.Add("message"); _messages.Add((id, b)); }, s => { order.Add(s); _states.Add(s); });
        _t.RunUntil(() => _messages.Count == 2, "two echoes");
        Assert.Equal(["Success", "message", "message"], order);
        Assert.Equal(GameMessageIds.Echo, _messages[0].Id);
        Assert.Equal(body, _messages[0].Body);
        Assert.Empty(_messages[1].Body);
    }

    [Fact]
    public void A_drop_in_the_background_is_silent_and_the_return_reconnects_and_resends_in_order()
    {
        using var host = Begin();
        Connect();
        _t.Host.SetPaused(true);
        Assert.True(_client.IsSilentReconnection);
        _client.Send(Record, Numbered(0));   // connected, but silent: kept back
        DropTheConnection();
        // While silent, the lost connection is reported as "SilentClose" rather than "OnClose".
        _t.RunUntil(() => _states.Contains("SilentClose"), "SilentClose");
        for (int i = 1; i < 10; i++) _client.Send(Record, Numbered(i));
        _t.Host.SetPaused(false);
        // The resend starts on the socket's thread as the connection opens; its "Success" reaches the
        // callback on a later frame, so both are waited for.
        _t.RunUntil(() => ReceivedNumbers().Count() == 10 && _states.Count(s => s == "Success") >= 2, "the resent pairs and the second Success");
        // Number 0 was sent while the first connection was still open, so finding it under the
        // second session proves that it was held back.
        Assert.Equal(Enumerable.Range(0, 10), ReceivedNumbers(Session(2)));
        // A cut without a close handshake is an error of the connection as well as its end.
        Assert.Equal(["Success", "OnError: ", "SilentClose", "Success"], _states.Select(s => s.StartsWith("OnError: ", StringComparison.Ordinal) ? "OnError: " : s));
        var info = _t.Log.Lines(LogLevel.Info).ToList();
        Assert.Contains("[WS] 进入后台，开启静默重连", info);
        Assert.Contains("[WS] 前后台切换: False 状态: Closed", info);
        Assert.Contains("[WS] 连接已断开，自动重连", info);
    }

    [Fact]
    public void A_return_with_the_connection_open_keeps_it_and_sends_what_was_cached()
    {
        using var host = Begin();
        Connect();
        _t.Host.SetPaused(true);
        _client.Send(Record, Numbered(7));
        // Gives a wrongly released pair some frames to leave the cache before the count is
        // checked.
        _t.Host.RunFrames(3);
        Assert.Equal(1, _client.GetCachedMessageCount());
        _t.Host.SetPaused(false);
        // Asserted with no frame in between, so the return must be handled inside SetPaused
        // itself.
        Assert.Contains("[WS] 连接正常，无需操作", _t.Log.Lines(LogLevel.Info));
        _t.RunUntil(() => ReceivedNumbers().Any(), "the pair cached in the background");
        Assert.Equal([7], ReceivedNumbers(Session(1)));
        Assert.Equal(["Success"], _states);
        // The accepted count has not moved past the first session, so no reconnection took place.
        Assert.Equal(Session(1), Game.SessionsAccepted);
    }

    [Fact]
    public void A_hundred_drops_under_a_steady_send_loop_lose_and_reorder_nothing()
    {
        using var host = Begin();
        Connect();
        int sent = 0;
        // Uses sent both as the next number and as the total so far, so the expected result at any
        // moment is the range from 0 to sent - 1.
        void SendSome()
        {
            for (int k = 0; k < 3; k++) _client.Send(Record, Numbered(sent++));
        }
        // Each cycle sends at four points: before the pause, during it, while the connection dies
        // and while it returns. That is at least 12 pairs a cycle and 1200 in all.
        for (int cycle = 0; cycle < 100; cycle++)
        {
            SendSome();
            _t.Host.RunFrames(1);
            _t.Host.SetPaused(true);
            SendSome();
            // Everything that left the cache before the pause must have reached the server before
            // the drop: a frame still in the network when a connection dies is gone without an ack.
            _t.RunUntil(() => !_client.IsFlushing && ReceivedNumbers().Count() + _client.GetCachedMessageCount() == sent, "the sends to settle");
            DropTheConnection();
            int silentCloses = _states.Count(s => s == "SilentClose");
            // The condition runs once after each frame, so it also serves as the send loop, adding
            // three pairs per frame. One "SilentClose" is due per cycle: cycle 0 waits for the
            // first, cycle 99 for the hundredth.
            _t.RunUntil(() => { SendSome(); return _states.Count(s => s == "SilentClose") > cycle; }, "SilentClose");
            // Counted before the return, so that this cycle's own "Success" is the one waited for.
            int successes = _states.Count(s => s == "Success");
            _t.Host.SetPaused(false);
            _t.RunUntil(() => { SendSome(); return _states.Count(s => s == "Success") > successes; }, "the reconnection");
        }
        _t.RunUntil(() => ReceivedNumbers().Count() == sent, "every pair");
        Assert.Equal(Enumerable.Range(0, sent), ReceivedNumbers());
    }

    [Fact]
    public void Pairs_sent_while_the_cache_is_resent_queue_up_behind_it()
    {
        using var host = Begin();
        for (int i = 0; i < 300; i++) _client.Send(Record, Numbered(i));
        int next = 300;
        var run = Run();
        // Sending starts at the first frame that sees the client connected, when the 300 cached
        // pairs may still be going out. At 50 pairs a frame, numbers 300 to 599 take six frames.
        _t.RunUntil(() =>
        {
            if (_client.isConnect && next < 600) for (int k = 0; k < 50; k++) _client.Send(Record, Numbered(next++));
            return ReceivedNumbers().Count() == 600;
        }, "all pairs");
        Assert.Equal(Enumerable.Range(0, 600), ReceivedNumbers());
    }

    [Fact]
    public void A_pair_sent_while_connected_but_with_the_socket_gone_is_kept()
    {
        using var host = Begin();
        Connect();
        // The socket closes but its close event has not reached the client yet: it still counts as connected.
        _client.Link!.Detach();
        // Closes the connection object directly instead of calling the client's Close, so the
        // client is not told.
        var closing = _client.Connection!.CloseAsync();
        _t.RunUntil(() => closing.IsCompleted, "the socket to close");
        Assert.True(_client.isConnect);
        _client.Send(Record, Numbered(1));
        // The pair is cached although isConnect is true, so that flag alone does not decide
        // whether a pair is sent.
        Assert.Equal(1, _client.GetCachedMessageCount());
        Connect();
        _t.RunUntil(() => ReceivedNumbers().Any(), "the kept pair");
        Assert.Equal([1], ReceivedNumbers(Session(2)));
    }

    [Fact]
    public void Run_with_a_new_url_replaces_the_connection_without_a_state_string()
    {
        using var host = Begin();
        Connect();
        // The query string makes the URL differ while still reaching the same server.
        Connect(_server.Url + "?room=2");
        _t.RunUntil(() => Game.Sessions.Count == 1, "the old connection to end");
        // Extra frames let a late close string from the old connection show up before the states
        // are compared.
        _t.Host.RunFrames(3);
        Assert.Equal(["Success", "Success"], _states);
        Assert.Equal(Session(2), Game.SessionsAccepted);
    }

    [Fact]
    public void Rejected_messages_are_logged_and_dropped_while_the_connection_stays_open_and_later_frames_arrive()
    {
        using var host = Begin();
        Connect();
        _client.Send(GameMessageIds.Echo, [1, 2, 3]);
        // The server's answer to this id has a negative length field.
        _client.Send(GameMessageIds.SendMalformed, []);
        _t.RunUntil(() => _t.Log.Errors.Contains("当前读取的消息长度为0"), "the rejected length");

        // A frame begun and left open, then one message over the codec's 4 MiB: both go, and the
        // frames in the messages after them are read from a clean start.
        var session = ServerSession(1);
        var oversized = Frames.Of(7, new byte[WebSocketClient.DecodeSize]);
        // Each send is awaited before the next, so the four messages reach the client in this
        // order. The first holds only six bytes of frame 8, which are still waiting when the
        // oversized message comes; the last packs two whole frames into one message.
        var pushes = Task.Run(async () =>
        {
            await session.SendRawAsync(Frames.Of(8, [8, 8, 8, 8])[..6]);
            await session.SendRawAsync(oversized);
            await session.SendRawAsync(Frames.Of(10, [10]));
            await session.SendRawAsync(Frames.Concat(Frames.Of(11, []), Frames.Of(12, [1, 2])));
        });
        _t.RunUntil(() => pushes.IsCompleted && _messages.Count == 4, "the frames after the rejected ones");

        Assert.Equal([GameMessageIds.Echo, 10, 11, 12], _messages.Select(m => m.Id));
        Assert.Equal([1, 2], _messages[3].Body);
        // The reported size is the six bytes already held plus the new message, so the limit
        // applies to the sum.
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "当前消息超过最大消息限制! {0} , {1}", 6 + oversized.Length, WebSocketClient.DecodeSize), _t.Log.Errors);
        // The scripts saw nothing of it: no state string, and the connection is still there to use.
        Assert.Equal(["Success"], _states);
        Assert.True(_client.isConnect);
        Assert.Equal(WebSocketConnectionState.Open, _client.ConnectionState);
        _client.Send(GameMessageIds.Echo, [9]);
        _t.RunUntil(() => _messages.Count == 5, "an echo on the same connection");
        Assert.Equal([9], _messages[4].Body);
        Assert.Equal(Session(1), Game.SessionsAccepted);
    }

    [Fact]
    public void A_new_connection_starts_with_an_empty_codec()
    {
        using var host = Begin();
        Connect();
        var half = Frames.Of(GameMessageIds.Echo, [1, 2, 3, 4])[..5];
        var push = ServerSession(1).SendRawAsync(half);
        // Waiting for HeldBytes proves the partial frame has reached the codec; replacing the
        // connection earlier would test nothing. If the five bytes survived, the next echo would
        // be read from the middle of a frame.
        _t.RunUntil(() => push.IsCompleted && _client.HeldBytes == 5, "the half frame");
        Connect(_server.Url + "?again");
        _client.Send(GameMessageIds.Echo, [42]);
        _t.RunUntil(() => _messages.Count == 1, "the echo");
        Assert.Equal(GameMessageIds.Echo, _messages[0].Id);
        Assert.Equal([42], _messages[0].Body);
    }

    [Fact]
    public void More_than_60_waiting_messages_are_logged_and_all_delivered()
    {
        using var host = Begin();
        Connect();
        // All 61 frames travel in one message so that they wait together, one above the limit of
        // 60. The ids 0 to 60 double as sequence numbers.
        var burst = Frames.Concat(Enumerable.Range(0, 61).Select(i => Frames.Of(i, [])).ToArray());
        _ = ServerSession(1).SendRawAsync(burst);
        _t.RunUntil(() => _messages.Count == 61, "61 messages");
        Assert.Equal(Enumerable.Range(0, 61), _messages.Select(m => m.Id));
        Assert.Equal(["LimitMax: 60  ReceiveCount: 61"], _t.Log.Errors.Where(e => e.StartsWith("LimitMax", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failed_connect_reaches_the_scripts()
    {
        using var host = Begin();
        // Port 0 makes the system pick a free port; stopping the listener then leaves a port where
        // nothing answers.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var run = Run($"ws://127.0.0.1:{port}/game");
        _t.RunUntil(() => _states.Count == 1, "a state string");
        Assert.StartsWith("OnError: ", _states[0]);
        Assert.False(_client.isConnect);
    }

    [Theory]
    [InlineData("http://127.0.0.1/game", true)]
    [InlineData("", false)]
    public void A_url_that_cannot_connect_says_so_once_and_an_empty_one_does_nothing(string url, bool reported)
    {
        using var host = Begin();
        var run = Run(url);
        _t.RunUntil(() => run.IsCompleted, "Run");
        // State strings arrive on frames, so these give a second report, or an unwanted one for
        // the empty URL, the chance to appear.
        _t.Host.RunFrames(2);
        Assert.Equal(reported ? 1 : 0, _states.Count);
        if (reported) Assert.StartsWith("OnError: not a ws or wss URL", _states[0]);
        Assert.False(_client.isConnect);
    }

    [Fact]
    public void Close_by_the_scripts_is_reported_as_OnClose_and_later_sends_are_cached()
    {
        using var host = Begin();
        Connect();
        var close = _client.Close();
        // The client is not in the background here, so the end is reported openly.
        _t.RunUntil(() => close.IsCompleted && _states.Contains("OnClose"), "OnClose");
        _client.Send(Record, Numbered(3));
        Assert.Equal(1, _client.GetCachedMessageCount());
    }

    [Fact]
    public void A_missing_body_is_refused_and_a_codec_too_small_for_a_header_too()
    {
        using var host = Begin();
        // The exception has to leave the call itself; one stored in a returned task would go
        // unnoticed here.
        Assert.Throws<ArgumentNullException>(() => { _ = _client.Send(1, null!); });
        Assert.Throws<ArgumentOutOfRangeException>(() => { _ = _client.Run(_server.Url, null, null, 7); });
        Assert.Equal(0, _client.GetCachedMessageCount());
    }

    [Fact]
    public void Destroying_the_manager_closes_its_connection()
    {
        using var host = Begin();
        Connect();
        // Destroys the scene object that carries the client, without calling Close first.
        EngineObject.DestroyImmediate(SceneObject.Find("Singleton"));
        _t.RunUntil(() => Game.Sessions.Count == 0, "the server to see the close");
        Assert.False(EngineObject.IsAliveObject(_client));
    }
}
