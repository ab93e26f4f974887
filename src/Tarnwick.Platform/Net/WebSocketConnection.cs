using System.Collections.Concurrent;
using System.Globalization;
using System.Net.WebSockets;
using Tarnwick.Engine;

namespace Tarnwick.Platform.Net;

/// <summary>
/// One client WebSocket connection with events. Open, error and close are raised on a pool thread;
/// received messages wait in a queue until <see cref="DispatchMessageQueue"/> hands them over on the
/// caller's thread. Sends go out one at a time, in the order they were asked for. A handler that has
/// been removed is never called afterwards, even when the event was being raised at the time.
/// "wss" keeps the platform's certificate checks.
/// </summary>
public sealed class WebSocketConnection : IAsyncDisposable
{
    /// <summary>A received message larger than this closes the connection (MessageTooBig).</summary>
    public const int DefaultMaxMessageSize = 16 * 1024 * 1024;

    static readonly TimeSpan CloseHandshakeTimeout = TimeSpan.FromSeconds(5);

    readonly Uri _uri;
    readonly ClientWebSocket _socket = new();
    readonly CancellationTokenSource _lifetime = new();
    readonly object _sendGate = new();
    readonly Queue<PendingSend> _pendingSends = new();
    bool _sending;      // a send is on the socket; guarded by _sendGate
    bool _sendsClosed;  // guarded by _sendGate
    readonly ConcurrentQueue<byte[]> _received = new();
    readonly object _eventGate = new();
    Action? _opened;
    Action<string>? _errored;
    Action<WebSocketCloseCode>? _closed;
    Action<byte[]>? _messageReceived;
    Action? _messageQueued;
    Task _receiveLoop = Task.CompletedTask;
    int _state = (int)WebSocketConnectionState.Closed;
    int _started;
    volatile bool _closingByUs;

    /// <summary>Makes a connection object for a "ws" or "wss" URL; nothing is connected yet.</summary>
    public WebSocketConnection(string url, int maxMessageSize = DefaultMaxMessageSize)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "ws" && uri.Scheme != "wss"))
            throw new ArgumentException($"not a ws or wss URL: '{url}'", nameof(url));
        ArgumentOutOfRangeException.ThrowIfLessThan(maxMessageSize, 1);
        _uri = uri;
        MaxMessageSize = maxMessageSize;
        Url = url;
    }

    public string Url { get; }

    public int MaxMessageSize { get; }

    public WebSocketConnectionState State => (WebSocketConnectionState)Volatile.Read(ref _state);

    public event Action? Opened { add => Add(ref _opened, value); remove => Remove(ref _opened, value); }
    public event Action<string>? Errored { add => Add(ref _errored, value); remove => Remove(ref _errored, value); }
    public event Action<WebSocketCloseCode>? Closed { add => Add(ref _closed, value); remove => Remove(ref _closed, value); }
    public event Action<byte[]>? MessageReceived { add => Add(ref _messageReceived, value); remove => Remove(ref _messageReceived, value); }

    /// <summary>Raised on the receiving thread each time a message joins the queue (a loop that sleeps between frames may wake on it).</summary>
    public event Action? MessageQueued { add => Add(ref _messageQueued, value); remove => Remove(ref _messageQueued, value); }

    /// <summary>Received messages waiting for <see cref="DispatchMessageQueue"/>.</summary>
    public int QueuedMessages => _received.Count;

    /// <summary>
    /// Connects once. A failure surfaces as the exception of the returned task and raises no event;
    /// success raises <see cref="Opened"/> before the task completes.
    /// </summary>
    public async Task ConnectAsync()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) throw new InvalidOperationException("a connection object connects only once");
        Volatile.Write(ref _state, (int)WebSocketConnectionState.Connecting);
        try
        {
            await _socket.ConnectAsync(_uri, _lifetime.Token).ConfigureAwait(false);
        }
        catch
        {
            Volatile.Write(ref _state, (int)WebSocketConnectionState.Closed);
            throw;
        }
        if (Interlocked.CompareExchange(ref _state, (int)WebSocketConnectionState.Open, (int)WebSocketConnectionState.Connecting)
            != (int)WebSocketConnectionState.Connecting)
        {
            // Closed while the handshake ran.
            _socket.Abort();
            throw new OperationCanceledException("closed while connecting");
        }
        _receiveLoop = Task.Run(ReceiveLoop);
        Raise(ref _opened, h => h());
    }

    /// <summary>Sends one whole binary message after every send asked for before it. Throws when not open or when the send fails.</summary>
    public Task SendAsync(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (State != WebSocketConnectionState.Open) return Task.FromException(new InvalidOperationException("the connection is not open"));
        lock (_sendGate)
        {
            if (_sendsClosed) return Task.FromException(new InvalidOperationException("the connection is closing"));
            if (_sending)
            {
                var pending = new PendingSend(data, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
                _pendingSends.Enqueue(pending);
                return pending.Done.Task;
            }
            _sending = true;
        }
        // Nothing ahead of it: straight onto the socket, which often takes it at once.
        Task sent;
        try
        {
            var sending = _socket.SendAsync(data.AsMemory(), WebSocketMessageType.Binary, endOfMessage: true, _lifetime.Token);
            sent = sending.IsCompletedSuccessfully ? Task.CompletedTask : sending.AsTask();
        }
        catch (Exception e)
        {
            sent = Task.FromException(e);
        }
        if (sent.IsCompleted)
        {
            SendNextQueued();
            return sent;
        }
        return FinishThenSendQueued(sent);
    }

    async Task FinishThenSendQueued(Task sent)
    {
        try { await sent.ConfigureAwait(false); }
        finally { SendNextQueued(); }
    }

    // Sends what queued up behind a send, in order, until the queue is empty.
    void SendNextQueued()
    {
        lock (_sendGate)
        {
            if (_pendingSends.Count == 0)
            {
                _sending = false;
                return;
            }
        }
        _ = SendQueued();
    }

    async Task SendQueued()
    {
        while (true)
        {
            PendingSend next;
            lock (_sendGate)
            {
                if (_pendingSends.Count == 0)
                {
                    _sending = false;
                    return;
                }
                next = _pendingSends.Dequeue();
            }
            try
            {
                await _socket.SendAsync(next.Data, WebSocketMessageType.Binary, endOfMessage: true, _lifetime.Token).ConfigureAwait(false);
                next.Done.TrySetResult();
            }
            catch (Exception e)
            {
                next.Done.TrySetException(e);
            }
        }
    }

    /// <summary>Hands every received message that is waiting to <see cref="MessageReceived"/>, in arrival order, on this thread.</summary>
    public void DispatchMessageQueue()
    {
        while (_received.TryDequeue(out var message))
        {
            lock (_eventGate)
            {
                try { _messageReceived?.Invoke(message); }
                catch (Exception e) { Log.Error("WebSocket event handler failed", e); }
            }
        }
    }

    /// <summary>
    /// Closes with a handshake (the peer has a few seconds to answer, then the connection is cut).
    /// <see cref="Closed"/> follows for a connection that was open. Never throws.
    /// </summary>
    public async Task CloseAsync(WebSocketCloseCode code = WebSocketCloseCode.NormalClosure, string reason = "")
    {
        _closingByUs = true;
        int was = Interlocked.Exchange(ref _state, (int)WebSocketConnectionState.Closing);
        if (was == (int)WebSocketConnectionState.Closed)
        {
            Volatile.Write(ref _state, (int)WebSocketConnectionState.Closed);
            return;
        }
        if (was == (int)WebSocketConnectionState.Connecting)
        {
            // ConnectAsync sees the state change (or the cancellation) and gives up.
            _lifetime.Cancel();
            return;
        }
        CloseSends();
        try
        {
            using var timeout = new CancellationTokenSource(CloseHandshakeTimeout);
            await _socket.CloseOutputAsync((WebSocketCloseStatus)code, reason, timeout.Token).ConfigureAwait(false);
            await _receiveLoop.WaitAsync(CloseHandshakeTimeout).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or TimeoutException or ObjectDisposedException or InvalidOperationException)
        {
            _socket.Abort();
        }
        await _receiveLoop.ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await CloseAsync().ConfigureAwait(false);
        _lifetime.Cancel();
        _socket.Dispose();
        _lifetime.Dispose();
    }

    async Task ReceiveLoop()
    {
        var chunk = new byte[64 * 1024];
        byte[]? assembly = null;
        int assembled = 0;
        var code = WebSocketCloseCode.Abnormal;
        try
        {
            while (true)
            {
                var result = await _socket.ReceiveAsync(chunk.AsMemory(), _lifetime.Token).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    code = _socket.CloseStatus is { } status ? (WebSocketCloseCode)(int)status : WebSocketCloseCode.Empty;
                    if (!_closingByUs)
                    {
                        // Answer the peer's close so that the handshake ends cleanly.
                        using var timeout = new CancellationTokenSource(CloseHandshakeTimeout);
                        try { await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token).ConfigureAwait(false); }
                        catch (Exception e) when (e is WebSocketException or OperationCanceledException) { }
                    }
                    return;
                }
                if (result.EndOfMessage && assembled == 0)
                {
                    // The usual case: a message in one piece costs one array of its exact size.
                    Queue(chunk.AsSpan(0, result.Count).ToArray());
                    continue;
                }
                if ((long)assembled + result.Count > MaxMessageSize)
                {
                    code = WebSocketCloseCode.MessageTooBig;
                    Raise(ref _errored, h => h("received message larger than " + MaxMessageSize.ToString(CultureInfo.InvariantCulture) + " bytes"));
                    _closingByUs = true;
                    await CloseOutputQuietly(WebSocketCloseCode.MessageTooBig).ConfigureAwait(false);
                    return;
                }
                assembly ??= new byte[Math.Max(chunk.Length * 2, 256 * 1024)];
                if (assembled + result.Count > assembly.Length)
                    Array.Resize(ref assembly, (int)Math.Min(MaxMessageSize, Math.Max(assembly.Length * 2L, assembled + result.Count)));
                chunk.AsSpan(0, result.Count).CopyTo(assembly.AsSpan(assembled));
                assembled += result.Count;
                if (result.EndOfMessage)
                {
                    Queue(assembly.AsSpan(0, assembled).ToArray());
                    assembled = 0;
                }
            }
        }
        catch (Exception e)
        {
            // A failure while we close the connection ourselves is the cut we asked for, not an error.
            if (!_closingByUs) Raise(ref _errored, h => h(e.Message));
            if (_closingByUs && code == WebSocketCloseCode.Abnormal && _socket.CloseStatus is { } status) code = (WebSocketCloseCode)(int)status;
        }
        finally
        {
            Volatile.Write(ref _state, (int)WebSocketConnectionState.Closed);
            CloseSends();
            Raise(ref _closed, h => h(code));
        }
    }

    // No new send is taken; those already queued still go (and fail on a closed socket).
    void CloseSends()
    {
        lock (_sendGate) _sendsClosed = true;
    }

    void Queue(byte[] message)
    {
        _received.Enqueue(message);
        if (_messageQueued != null) Raise(ref _messageQueued, h => h());
    }

    async Task CloseOutputQuietly(WebSocketCloseCode code)
    {
        using var timeout = new CancellationTokenSource(CloseHandshakeTimeout);
        try { await _socket.CloseOutputAsync((WebSocketCloseStatus)code, "", timeout.Token).ConfigureAwait(false); }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException) { _socket.Abort(); }
    }

    void Add<T>(ref T? field, T? handler) where T : Delegate
    {
        lock (_eventGate) field = (T?)Delegate.Combine(field, handler);
    }

    void Remove<T>(ref T? field, T? handler) where T : Delegate
    {
        lock (_eventGate) field = (T?)Delegate.Remove(field, handler);
    }

    // Raised under the gate, so that removing a handler waits for a raise in progress to finish.
    void Raise<T>(ref T? field, Action<T> invoke) where T : Delegate
    {
        lock (_eventGate)
        {
            if (field == null) return;
            try { invoke(field); }
            catch (Exception e) { Log.Error("WebSocket event handler failed", e); }
        }
    }

    readonly record struct PendingSend(byte[] Data, TaskCompletionSource Done);
}
