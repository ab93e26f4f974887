using System.Globalization;
using NetClient;
using Tarnwick.Engine;
using Tarnwick.Platform.Net;

/// <summary>
/// The scripts' connection to the game server. Outgoing (message id, body) pairs are framed and sent
/// in order; while the client is not connected, or is in silent mode (the application is in the
/// background), they wait in the send cache, which is resent when a connection opens. Received frames
/// are reassembled by the codec and handed to the scripts once per frame on the main thread: the
/// state strings first, then the messages.
/// </summary>
public sealed class WebSocketClient : SingletonMono<WebSocketClient>
{
    public const int DecodeSize = 4194304;

    readonly Queue<string> StateError = new();
    readonly object _stateErrorLock = new();
    readonly object _receiveBufferLock = new();
    readonly Queue<MessagePair> CachedMessages = new();
    readonly object _cachedMessageLock = new();
    ReveiveByteBuffer reveiveByteBuffer = null!;
    DispatchMessage dispatchMessage = null!;
    Action<int, byte[]>? luaCall;
    Action<string>? onWebState;
    volatile ConnectionLink? _webSocket;
    volatile bool _isConnect;
    volatile bool _isSilentReconnection;
    bool _flushing; // guarded by _cachedMessageLock

    /// <summary>The server URL last given to <see cref="Run"/>.</summary>
    public string? Url { get; private set; }

    /// <summary>True from the open event until a close event, <see cref="Close"/> or a failed attempt.</summary>
    public bool isConnect { get => _isConnect; private set => _isConnect = value; }

    /// <summary>Silent mode: every send is cached and a close is reported as "SilentClose".</summary>
    public bool IsSilentReconnection { get => _isSilentReconnection; set => _isSilentReconnection = value; }

    /// <summary>The platform connection's state, or null when there is no connection object.</summary>
    internal WebSocketConnectionState? ConnectionState => _webSocket?.Socket.State;

    internal WebSocketConnection? Connection => _webSocket?.Socket;

    internal ConnectionLink? Link => _webSocket;

    internal int HeldBytes
    {
        get { lock (_receiveBufferLock) return reveiveByteBuffer.HeldBytes; }
    }

    internal bool IsFlushing
    {
        get { lock (_cachedMessageLock) return _flushing; }
    }

    protected override void Awake()
    {
        base.Awake();
        reveiveByteBuffer = new ReveiveByteBuffer(DecodeSize, OnReceiveCallback);
        dispatchMessage = new DispatchMessage(OnReceive);
        AppInfo.RunInBackground = true;
    }

    /// <summary>
    /// Connects to <paramref name="url"/>, replacing any connection there is (without a state string for
    /// the old one). Messages go to <paramref name="fallback"/>, state strings to <paramref name="onWebState"/>.
    /// </summary>
    public Task Run(string url, Action<int, byte[]>? fallback, Action<string>? onWebState, int decodeSize = DecodeSize)
    {
        // The codec must hold at least one frame header.
        ArgumentOutOfRangeException.ThrowIfLessThan(decodeSize, 8);
        return RunAsync(url, fallback, onWebState, decodeSize);
    }

    async Task RunAsync(string url, Action<int, byte[]>? fallback, Action<string>? onWebState, int decodeSize)
    {
        this.onWebState = onWebState;
        Url = url;
        lock (_receiveBufferLock)
        {
            if (reveiveByteBuffer.Size != decodeSize)
                reveiveByteBuffer = new ReveiveByteBuffer(decodeSize, OnReceiveCallback);
        }
        if (_webSocket != null) await DisposeWebSocket();
        luaCall = fallback;
        await CreateWebSocket();
    }

    /// <summary>Sends one message, or keeps it in the send cache; the task ends when that attempt has ended.</summary>
    public Task Send(int msgId, byte[] byteBuffer)
    {
        ArgumentNullException.ThrowIfNull(byteBuffer);
        return SendInternal(msgId, byteBuffer, allowCache: true);
    }

    /// <summary>Closes the connection; its close event still reaches the scripts as "OnClose".</summary>
    public async Task Close()
    {
        isConnect = false;
        var link = _webSocket;
        if (link == null) return;
        _webSocket = null;
        try { await link.Socket.DisposeAsync(); }
        catch (Exception e) { Log.Warning("[WS] " + e.Message); }
    }

    /// <summary>
    /// With <paramref name="allowCache"/>, the pair joins the send cache and goes out through the one
    /// ordered resend loop, so that no pair ever overtakes an earlier one; without it (the resend loop
    /// itself), one frame is sent now or false is returned.
    /// </summary>
    internal async Task<bool> SendInternal(int msgId, byte[] byteBuffer, bool allowCache)
    {
        if (allowCache)
        {
            EnqueueCachedMessage(new MessagePair(msgId, byteBuffer));
            if (isConnect && !IsSilentReconnection) await FlushCachedMessages(announce: false).ConfigureAwait(false);
            return true;
        }
        if (!isConnect) return false;
        var link = _webSocket;
        if (link == null || link.Socket.State != WebSocketConnectionState.Open) return false;
        byte[] frame = new byte[byteBuffer.Length + 8];
        WriteInt(frame, 0, byteBuffer.Length);
        WriteInt(frame, 4, msgId);
        Buffer.BlockCopy(byteBuffer, 0, frame, 8, byteBuffer.Length);
        try
        {
            await link.Socket.SendAsync(frame).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.Net.WebSockets.WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            return false;
        }
    }

    static void WriteInt(byte[] bytes, int at, int value) =>
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at), value);

    /// <summary>
    /// Resends the cache head by head while connected and not silent, stopping at the first pair that
    /// cannot be sent (it stays at the head). One loop runs at a time; a pair cached while it runs is
    /// sent by it, after the pairs ahead of it.
    /// </summary>
    internal async Task FlushCachedMessages(bool announce = true)
    {
        // Handing the loop back can race with a pair joining the cache: the outer loop takes it.
        while (isConnect && !IsSilentReconnection && GetCachedMessageCount() > 0)
        {
            lock (_cachedMessageLock)
            {
                if (_flushing) break;
                _flushing = true;
            }
            bool drained;
            try { drained = await DrainCache().ConfigureAwait(false); }
            finally { lock (_cachedMessageLock) _flushing = false; }
            if (!drained) break;
        }
        if (announce) Log.Info("[WS] 缓存消息发送完成");
    }

    // False when a pair could not be sent; it stays at the head for the next open event.
    async Task<bool> DrainCache()
    {
        while (isConnect && !IsSilentReconnection && TryPeekCachedMessage(out var head))
        {
            if (!await SendInternal(head.MsgId, head.Body, allowCache: false).ConfigureAwait(false)) return false;
            DequeueCachedMessage();
        }
        return true;
    }

    void ResendCache()
    {
        int count = GetCachedMessageCount();
        if (count == 0) return;
        Log.Info("[WS] 重发缓存消息: " + count.ToString(CultureInfo.InvariantCulture));
        _ = FlushCachedMessages();
    }

    async Task CreateWebSocket()
    {
        if (string.IsNullOrEmpty(Url) || _webSocket != null) return;
        WebSocketConnection socket;
        try { socket = new WebSocketConnection(Url); }
        catch (ArgumentException e)
        {
            isConnect = false;
            OnError(null, e.Message);
            return;
        }
        // Nothing a previous connection left unfinished may stand in front of this one's data.
        lock (_receiveBufferLock) reveiveByteBuffer.Clear();
        var link = new ConnectionLink(this, socket);
        _webSocket = link;
        try
        {
            await socket.ConnectAsync();
        }
        catch (Exception e)
        {
            // A connection given up on by Run or Close is not news to the scripts.
            if (_webSocket != link) return;
            isConnect = false;
            OnError(link, e.Message);
        }
    }

    async Task DisposeWebSocket()
    {
        var link = _webSocket;
        if (link == null) return;
        link.Detach();
        await Close();
    }

    async Task Reconnect()
    {
        try
        {
            await DisposeWebSocket();
            await CreateWebSocket();
        }
        catch (Exception e)
        {
            isConnect = false;
            OnError(null, e.Message);
        }
    }

    internal void OnOpen(ConnectionLink link)
    {
        try
        {
            if (_webSocket != link) return;
            Log.Info("[WS] 连接成功");
            isConnect = true;
            EnqueueStateError("Success");
            ResendCache();
        }
        catch (Exception e)
        {
            Log.Error("OnOpen Error: " + e);
        }
    }

    internal void OnError(ConnectionLink? link, string text)
    {
        Log.Error("WebSocket Error: " + text);
        EnqueueStateError("OnError: " + text);
    }

    internal void OnClose(ConnectionLink link, WebSocketCloseCode code)
    {
        Log.Info("WebSocket Close: " + code);
        // A connection that was closed and forgotten must not take down the one that replaced it.
        var current = _webSocket;
        if (current == null || current == link) isConnect = false;
        EnqueueStateError(IsSilentReconnection ? "SilentClose" : "OnClose");
    }

    internal void OnMessage(ConnectionLink link, byte[] bytes)
    {
        if (_webSocket != link) return;
        // A message the codec rejects is logged and dropped by the codec itself, with whatever it held;
        // the connection goes on and the next message starts afresh, so one bad message does not end a session.
        try
        {
            lock (_receiveBufferLock) reveiveByteBuffer.OnRead(bytes, bytes.Length);
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[WS 消息解析失败] {0}", e));
        }
    }

    void OnReceiveCallback(int msgId, byte[] bts)
    {
        int count = dispatchMessage.OnReceive(msgId, bts);
        if (count > 60) Log.Error("LimitMax: 60  ReceiveCount: " + count.ToString(CultureInfo.InvariantCulture));
    }

    void OnReceive(int msgId, byte[] byteBuffer)
    {
        luaCall?.Invoke(msgId, byteBuffer);
    }

    protected override void Update()
    {
        var link = _webSocket;
        link?.Socket.DispatchMessageQueue();
        while (TryDequeueStateError(out var state))
            onWebState?.Invoke(state);
        dispatchMessage.Update();
    }

    protected override void OnApplicationPause(bool pause)
    {
        var link = _webSocket;
        if (link == null) return;
        Log.Info("[WS] 前后台切换: " + (pause ? "True" : "False") + " 状态: " + link.Socket.State);
        if (pause)
        {
            IsSilentReconnection = true;
            Log.Info("[WS] 进入后台，开启静默重连");
            return;
        }
        IsSilentReconnection = false;
        try
        {
            if (link.Socket.State == WebSocketConnectionState.Open)
            {
                Log.Info("[WS] 连接正常，无需操作");
                // Pairs cached in the background go out now rather than wait for an open event that may never come.
                if (isConnect) ResendCache();
                return;
            }
            Log.Info("[WS] 连接已断开，自动重连");
            _ = Reconnect();
        }
        catch (Exception e)
        {
            Log.Error("[WS] " + e);
        }
    }

    protected override void OnApplicationQuit() => _ = DisposeWebSocket();

    protected override void OnDestroy()
    {
        _ = DisposeWebSocket();
        base.OnDestroy();
    }

    internal void EnqueueStateError(string text)
    {
        lock (_stateErrorLock) StateError.Enqueue(text);
    }

    internal bool TryDequeueStateError(out string text)
    {
        lock (_stateErrorLock) return StateError.TryDequeue(out text!);
    }

    internal void EnqueueCachedMessage(MessagePair pair)
    {
        lock (_cachedMessageLock) CachedMessages.Enqueue(pair);
    }

    internal bool TryPeekCachedMessage(out MessagePair pair)
    {
        lock (_cachedMessageLock) return CachedMessages.TryPeek(out pair);
    }

    internal void DequeueCachedMessage()
    {
        lock (_cachedMessageLock) CachedMessages.TryDequeue(out _);
    }

    internal int GetCachedMessageCount()
    {
        lock (_cachedMessageLock) return CachedMessages.Count;
    }
}
