/*
 * Runs a WebSocketConnection against a local game server, and against bare TCP listeners where the
 * connect itself must fail. The class shares one server, but xUnit builds a new instance for each
 * test case, so the event log, semaphore and close task start empty. InitializeAsync only prepares
 * a client; a test connects it, or passes a client of its own through Watch. Opened, Errored and
 * Closed are written to _events in the order raised, while messages wait in the connection until
 * Receive dispatches them.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Tarnwick.DevServer.GameServer;
using Tarnwick.Platform.Net;

namespace Tarnwick.Platform.Tests.Net;

public class WebSocketConnectionTests : IClassFixture<GameServerFixture>, IAsyncLifetime
{
    /// <summary>
    /// Bounds each single wait, not a whole test, so a lost message or close fails instead of
    /// hanging the run.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    readonly GameServerFixture _server;
    readonly ConcurrentQueue<string> _events = new();
    /// <summary>
    /// Holds one permit for each MessageQueued event, so messages that arrive before Receive starts
    /// waiting are still counted.
    /// </summary>
    readonly SemaphoreSlim _queued = new(0);
    /// <summary>
    /// Continuations run asynchronously so that the waiting test does not resume inside the
    /// connection's own Closed handler.
    /// </summary>
    readonly TaskCompletionSource<WebSocketCloseCode> _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    WebSocketConnection _connection = null!;

    public WebSocketConnectionTests(GameServerFixture server) => _server = server;

    public Task InitializeAsync()
    {
        // The server outlives each test; without this, frames recorded by an earlier test would
        // show up in Game.Received.
        _server.Game.ClearRecords();
        _connection = Watch(new WebSocketConnection(_server.Url));
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _connection.DisposeAsync();

    WebSocketConnection Watch(WebSocketConnection c)
    {
        c.Opened += () => _events.Enqueue("open");
        c.Errored += text => _events.Enqueue("error");
        // The log entry goes in before the task completes, so a test that awaited _closed finds
        // the close in _events. TrySetResult keeps the first code and tolerates a second close.
        c.Closed += code => { _events.Enqueue("close " + code); _closed.TrySetResult(code); };
        c.MessageQueued += () => _queued.Release();
        return c;
    }

    /// <summary>
    /// Builds an 8-byte header, body length then message id, both big-endian, followed by the body.
    /// The length leaves out the header: a 4-byte body with id 7 gives 00 00 00 04 00 00 00 07 and
    /// then the body, 12 bytes in all.
    /// </summary>
    static byte[] Frame(int msgId, byte[] body)
    {
        var f = new byte[body.Length + 8];
        BinaryPrimitives.WriteInt32BigEndian(f, body.Length);
        BinaryPrimitives.WriteInt32BigEndian(f.AsSpan(4), msgId);
        body.CopyTo(f, 8);
        return f;
    }

    /// <summary>
    /// Waits for a permit, then dispatches, until at least count messages have come. The handler is
    /// removed even when a wait times out, so a later call does not also fill this list.
    /// </summary>
    async Task<List<byte[]>> Receive(int count)
    {
        var got = new List<byte[]>();
        void OnMessage(byte[] m) => got.Add(m);
        _connection.MessageReceived += OnMessage;
        try
        {
            while (got.Count < count)
            {
                Assert.True(await _queued.WaitAsync(Patience), "no message came");
                _connection.DispatchMessageQueue();
            }
        }
        finally { _connection.MessageReceived -= OnMessage; }
        return got;
    }

    [Fact]
    public async Task Opens_sends_in_order_and_hands_over_replies_on_the_dispatching_thread()
    {
        await _connection.ConnectAsync();
        Assert.Equal(WebSocketConnectionState.Open, _connection.State);
        Assert.Equal(["open"], _events);
        // Asked for back to back without waiting: they still leave one at a time and in order.
        var sends = Enumerable.Range(0, 300).Select(i => _connection.SendAsync(Frame(GameMessageIds.Echo, BitConverter.GetBytes(i)))).ToArray();
        await Task.WhenAll(sends);
        var replies = await Receive(300);
        // The echoed number starts at offset 8, behind the header, whereas the server's record
        // exposes the body alone.
        Assert.Equal(Enumerable.Range(0, 300), replies.Select(r => BitConverter.ToInt32(r, 8)));
        Assert.Equal(Enumerable.Range(0, 300), _server.Game.Received.Select(r => BitConverter.ToInt32(r.Body)));
    }

    [Fact]
    public async Task A_message_in_many_fragments_arrives_whole()
    {
        await _connection.ConnectAsync();
        // Random bytes make a lost, repeated or swapped fragment show up in the comparison, which
        // zeros would hide.
        var body = RandomNumberGenerator.GetBytes(700_000);
        await _connection.SendAsync(Frame(GameMessageIds.Echo, body));
        var reply = Assert.Single(await Receive(1));
        Assert.Equal(Frame(GameMessageIds.Echo, body), reply);
    }

    [Fact]
    public async Task A_message_over_the_limit_closes_the_connection()
    {
        // Its events go to the same log as _connection's, but that client is never connected here,
        // so the log shows this one alone.
        await using var small = Watch(new WebSocketConnection(_server.Url, maxMessageSize: 100_000));
        await small.ConnectAsync();
        await small.SendAsync(Frame(GameMessageIds.Echo, new byte[150_000]));
        Assert.Equal(WebSocketCloseCode.MessageTooBig, await _closed.Task.WaitAsync(Patience));
        Assert.Equal(["open", "error", "close MessageTooBig"], _events);
        // The oversized echo must be dropped, not left queued for a later dispatch.
        Assert.Equal(0, small.QueuedMessages);
    }

    [Fact]
    public async Task A_dropped_connection_raises_error_then_close_and_refuses_sends()
    {
        await _connection.ConnectAsync();
        await _connection.SendAsync(Frame(GameMessageIds.DropNow, []));
        Assert.Equal(WebSocketCloseCode.Abnormal, await _closed.Task.WaitAsync(Patience));
        Assert.Equal(["open", "error", "close Abnormal"], _events);
        Assert.Equal(WebSocketConnectionState.Closed, _connection.State);
        // Frame(1, []) is a bare 8-byte header; the refusal comes from the closed state, not from
        // the content.
        await Assert.ThrowsAsync<InvalidOperationException>(() => _connection.SendAsync(Frame(1, [])));
    }

    [Fact]
    public async Task Closing_ourselves_is_a_normal_close_without_an_error()
    {
        await _connection.ConnectAsync();
        await _connection.CloseAsync();
        Assert.Equal(WebSocketCloseCode.NormalClosure, await _closed.Task.WaitAsync(Patience));
        Assert.Equal(["open", "close NormalClosure"], _events);
        // The client's close can complete before the server has removed the session, so the
        // server's side is awaited separately.
        await _server.Game.WaitUntilAsync(g => g.Sessions.Count == 0).WaitAsync(Patience);
    }

    [Fact]
    public async Task A_removed_handler_is_not_called_again()
    {
        int removedCalls = 0;
        void Removed(WebSocketCloseCode _) => removedCalls++;
        _connection.Closed += Removed;
        await _connection.ConnectAsync();
        _connection.Closed -= Removed;
        // The connect returns once the client has the handshake's answer, maybe before the server lists the
        // connection: the cut waits for it, or it would find nothing to cut.
        await _server.Game.WaitUntilAsync(g => g.Sessions.Any(s => s.Id == g.SessionsAccepted && s.IsOpen)).WaitAsync(Patience);
        _server.Game.DropAll();
        // Watch's own Closed handler completes this task, which proves the event was raised and
        // gives the zero count below its meaning.
        await _closed.Task.WaitAsync(Patience);
        Assert.Equal(0, removedCalls);
    }

    [Fact]
    public async Task A_refused_connect_throws_and_raises_nothing()
    {
        // Port 0 lets the system pick a free port; stopping the listener leaves a known port on
        // which the connect is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        await using var refused = Watch(new WebSocketConnection($"ws://127.0.0.1:{port}/game"));
        await Assert.ThrowsAnyAsync<Exception>(refused.ConnectAsync);
        Assert.Equal(WebSocketConnectionState.Closed, refused.State);
        Assert.Empty(_events);
    }

    [Theory]
    [InlineData("http://127.0.0.1/game")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("127.0.0.1:80")]
    [InlineData("")]
    public void Only_ws_and_wss_urls_make_a_connection(string url)
    {
        // The constructor itself must throw, before any connect; the cases cover wrong schemes, a
        // missing scheme and an empty string.
        Assert.Throws<ArgumentException>(() => new WebSocketConnection(url));
    }

    [Fact]
    public async Task Wss_refuses_a_certificate_nobody_vouches_for()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var san = new SubjectAlternativeNameBuilder();
        // The address matches and the validity dates span the present, so the missing chain of
        // trust is what remains to refuse.
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // The PFX round trip carries the private key along with the certificate; the server cannot
        // complete its side of TLS without it.
        using var serverCert = X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pfx), null);
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            int port = ((IPEndPoint)listener.LocalEndpoint).Port;
            var serve = Task.Run(async () =>
            {
                using var tcp = await listener.AcceptTcpClientAsync();
                using var tls = new SslStream(tcp.GetStream());
                // The client's refusal can break the server's handshake too, so these two kinds
                // are expected; anything else surfaces when serve is awaited.
                try { await tls.AuthenticateAsServerAsync(serverCert); }
                catch (Exception e) when (e is AuthenticationException or IOException) { }
            });
            await using var wss = Watch(new WebSocketConnection($"wss://127.0.0.1:{port}/game"));
            var failure = await Assert.ThrowsAnyAsync<Exception>(wss.ConnectAsync);
            Assert.Contains(Chain(failure), e => e is AuthenticationException);
            await serve.WaitAsync(Patience);
            Assert.Empty(_events);
        }
        finally { listener.Stop(); }
    }

    /// <summary>
    /// Yields the exception itself and then each InnerException, outermost first, so the TLS
    /// failure is found however deeply it is wrapped; null yields nothing.
    /// </summary>
    static IEnumerable<Exception> Chain(Exception? e)
    {
        for (; e != null; e = e.InnerException) yield return e;
    }
}
