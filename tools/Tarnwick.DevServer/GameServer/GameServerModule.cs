using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Tarnwick.DevServer.GameServer;

/// <summary>
/// The game server on loopback. A WebSocket endpoint at the module's path speaks the game's frames:
/// echo, a broadcast chat, a server push on a timer, and two switches that break things on purpose
/// (drop the connection now, send a malformed frame). Under "path/api" a small HTTP API answers
/// JSON posts and error statuses and serves a picture. Everything received is recorded so tests can
/// wait on it.
/// </summary>
public sealed class GameServerModule : IDevServerModule
{
    readonly string _path;
    readonly TimeSpan? _pushInterval;
    readonly object _gate = new();
    readonly List<ReceivedFrame> _received = [];
    readonly List<ApiPost> _posts = [];
    readonly Dictionary<int, GameSession> _sessions = [];
    TaskCompletionSource _changed = NewSignal();
    int _nextSession;
    int _pushCount;

    /// <param name="path">Where the WebSocket endpoint listens, e.g. "/game".</param>
    /// <param name="pushInterval">How often each connection gets a server push; null for never.</param>
    public GameServerModule(string path = "/game", TimeSpan? pushInterval = null)
    {
        _path = "/" + path.Trim('/');
        _pushInterval = pushInterval;
    }

    /// <summary>The WebSocket address on <paramref name="baseUri"/> (the dev server's root).</summary>
    public Uri WebSocketUri(Uri baseUri) => new(new UriBuilder(baseUri) { Scheme = baseUri.Scheme == "https" ? "wss" : "ws" }.Uri, _path.TrimStart('/'));

    public IReadOnlyList<ReceivedFrame> Received { get { lock (_gate) return _received.ToArray(); } }

    public IReadOnlyList<ApiPost> Posts { get { lock (_gate) return _posts.ToArray(); } }

    /// <summary>How many connections were accepted so far.</summary>
    public int SessionsAccepted { get { lock (_gate) return _nextSession; } }

    public IReadOnlyList<GameSession> Sessions { get { lock (_gate) return _sessions.Values.ToArray(); } }

    public void Map(IEndpointRouteBuilder endpoints)
    {
        endpoints.Map(_path, Accept);
        endpoints.MapPost(_path + "/api/{**name}", Post);
        endpoints.MapGet(_path + "/api/picture.png", () => Results.Bytes(Avatar.Png, "image/png"));
        endpoints.Map(_path + "/api/status/{code:int}", (int code) =>
            Results.Text("<html><body>status " + code.ToString(CultureInfo.InvariantCulture) + "</body></html>", "text/html", statusCode: code));
    }

    /// <summary>Completes once <paramref name="condition"/> holds; checked now and after every change.</summary>
    public async Task WaitUntilAsync(Func<GameServerModule, bool> condition, CancellationToken cancel = default)
    {
        while (true)
        {
            Task changed;
            lock (_gate) changed = _changed.Task;
            if (condition(this)) return;
            await changed.WaitAsync(cancel).ConfigureAwait(false);
        }
    }

    /// <summary>Cuts every connection without a close handshake.</summary>
    public void DropAll()
    {
        foreach (var session in Sessions) session.Drop();
    }

    /// <summary>Sends one frame to every open connection.</summary>
    public Task BroadcastAsync(int msgId, byte[] body) =>
        Task.WhenAll(Sessions.Where(s => s.IsOpen).Select(s => s.SendAsync(msgId, body)));

    public void ClearRecords()
    {
        lock (_gate)
        {
            _received.Clear();
            _posts.Clear();
        }
    }

    /// <summary>A binary message whose length field is -1: no client may take it for a frame.</summary>
    public static byte[] MalformedFrame { get; } = [0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 0, 1, 0x42];

    async Task Accept(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        GameSession session;
        lock (_gate)
        {
            session = new GameSession(++_nextSession, socket, context);
            _sessions.Add(session.Id, session);
        }
        Changed();
        using var stopPush = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        var push = _pushInterval is { } interval ? PushLoop(session, interval, stopPush.Token) : Task.CompletedTask;
        try
        {
            await session.RunAsync(OnMessage).ConfigureAwait(false);
        }
        finally
        {
            session.End();
            stopPush.Cancel();
            await push.ConfigureAwait(false);
            lock (_gate) _sessions.Remove(session.Id);
            Changed();
        }
    }

    async Task<bool> OnMessage(GameSession session, ReadOnlyMemory<byte> message)
    {
        var frames = new List<(int MsgId, byte[] Body)>(1);
        if (!GameFrame.TryDecodeAll(message.Span, frames)) return false;
        foreach (var (msgId, body) in frames)
        {
            lock (_gate) _received.Add(new ReceivedFrame(session.Id, msgId, body));
            Changed();
            switch (msgId)
            {
                case GameMessageIds.Echo: await session.SendAsync(msgId, body).ConfigureAwait(false); break;
                case GameMessageIds.Chat: await BroadcastAsync(msgId, body).ConfigureAwait(false); break;
                case GameMessageIds.DropNow: session.Drop(); return true;
                case GameMessageIds.SendMalformed: await session.SendRawAsync(MalformedFrame).ConfigureAwait(false); break;
            }
        }
        return true;
    }

    async Task PushLoop(GameSession session, TimeSpan interval, CancellationToken stop)
    {
        using var timer = new PeriodicTimer(interval);
        try
        {
            while (await timer.WaitForNextTickAsync(stop).ConfigureAwait(false))
            {
                int n = Interlocked.Increment(ref _pushCount);
                await session.SendAsync(GameMessageIds.Push, ChatLine.Encode("server", "tick " + n.ToString(CultureInfo.InvariantCulture))).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) { }
    }

    async Task Post(HttpContext context)
    {
        var body = new MemoryStream();
        await context.Request.Body.CopyToAsync(body, context.RequestAborted).ConfigureAwait(false);
        var headers = context.Request.Headers;
        var post = new ApiPost(context.Request.Path.Value ?? "", headers.ContentType.Count > 0 ? headers.ContentType.ToString() : null,
            headers.Authorization.Count > 0 ? headers.Authorization.ToString() : null, body.ToArray());
        lock (_gate) _posts.Add(post);
        Changed();
        context.Response.ContentType = "application/json; charset=utf-8";
        string answer = "{\"ok\":true,\"bytes\":" + post.Body.Length.ToString(CultureInfo.InvariantCulture) + "}";
        await context.Response.Body.WriteAsync(Encoding.UTF8.GetBytes(answer), context.RequestAborted).ConfigureAwait(false);
    }

    void Changed()
    {
        TaskCompletionSource old;
        lock (_gate)
        {
            old = _changed;
            _changed = NewSignal();
        }
        old.TrySetResult();
    }

    static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
