using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Tarnwick.Engine;

namespace Tarnwick.Platform.Android;

/// <summary>
/// Connects the desktop bridge to the dev server so that a person can play the operator SDK: every
/// bridge call is reported to the server, and the callbacks the person sends come back and are handed
/// to <c>deliver</c> (which posts them to the main thread). Only loopback servers and only the
/// callback names given are accepted: this channel can fake a login, so nothing else may drive it.
/// </summary>
public sealed class DevSdkChannel : IAsyncDisposable
{
    public const string BridgePath = "dev/sdk/bridge";
    const int MaxMessageBytes = 1 << 20;

    // Made with the connection, off the caller's thread: its first use loads the WebSocket stack.
    ClientWebSocket? _socket;
    readonly DesktopActivityBridge _bridge;
    readonly HashSet<string> _callbacks;
    readonly Action<string, string> _deliver;
    readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    readonly CancellationTokenSource _stop = new();
    Task _receiving = Task.CompletedTask;
    Task _sending = Task.CompletedTask;
    int _disposed;

    // Listens to the bridge at once: calls made while the connection is still being opened are sent
    // when it is (the very first call of a boot comes before any connection could be ready).
    DevSdkChannel(DesktopActivityBridge bridge, IEnumerable<string> callbacks, Action<string, string> deliver)
    {
        _bridge = bridge;
        _callbacks = new HashSet<string>(callbacks, StringComparer.Ordinal);
        _deliver = deliver;
        _bridge.Called += OnCalled;
    }

    /// <summary>Ends when the server closes the connection or the channel is disposed.</summary>
    public Task Completion => _receiving;

    /// <summary>
    /// Starts listening to the bridge inside this call, then connects. Calls made on the bridge from
    /// now on reach the server, also those made before the connection is open.
    /// </summary>
    /// <param name="server">The dev server's root address (http or ws, loopback only).</param>
    /// <param name="callbacks">The callback names that may be delivered; any other is dropped with a warning.</param>
    /// <param name="deliver">Called with (callback name, text) on the channel's thread.</param>
    public static async Task<DevSdkChannel> ConnectAsync(Uri server, DesktopActivityBridge bridge, IEnumerable<string> callbacks,
        Action<string, string> deliver, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(bridge);
        ArgumentNullException.ThrowIfNull(callbacks);
        ArgumentNullException.ThrowIfNull(deliver);
        // A bad address is refused before the bridge is listened to.
        _ = BridgeUri(server);
        var channel = Listen(bridge, callbacks, deliver);
        try { await channel.OpenAsync(server, cancel).ConfigureAwait(false); }
        catch
        {
            await channel.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return channel;
    }

    /// <summary>
    /// The first half of <see cref="ConnectAsync"/>: listens to the bridge from inside this call, at little cost
    /// (a boot calls it on its frame loop's thread, before its first SDK call). Bridge calls are kept for the
    /// server until <see cref="OpenAsync"/> has connected.
    /// </summary>
    public static DevSdkChannel Listen(DesktopActivityBridge bridge, IEnumerable<string> callbacks, Action<string, string> deliver)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        ArgumentNullException.ThrowIfNull(callbacks);
        ArgumentNullException.ThrowIfNull(deliver);
        return new DevSdkChannel(bridge, callbacks, deliver);
    }

    /// <summary>
    /// The second half: connects to the dev server (http or ws, loopback only), on the pool, then sends what
    /// the bridge was called with so far and hands over the callbacks that come back. A failure leaves the
    /// channel to be disposed by the caller.
    /// </summary>
    public async Task OpenAsync(Uri server, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(server);
        if (_socket != null) throw new InvalidOperationException("the dev SDK channel is already connecting");
        var uri = BridgeUri(server);
        // Making the socket and the connect's work before its first await load and start the network stack:
        // on the pool, that stays off the caller's frame.
        await Task.Run(() => (_socket = new ClientWebSocket()).ConnectAsync(uri, cancel), cancel).ConfigureAwait(false);
        Log.Info("dev SDK channel connected to " + uri);
        _receiving = Task.Run(ReceiveLoopAsync);
        _sending = Task.Run(SendLoopAsync);
    }

    static Uri BridgeUri(Uri server)
    {
        if (!server.IsAbsoluteUri) throw new ArgumentException("the dev server address must be absolute", nameof(server));
        string scheme = server.Scheme switch
        {
            "http" or "ws" => "ws",
            "https" or "wss" => "wss",
            _ => throw new ArgumentException("the dev server address must be http or ws", nameof(server)),
        };
        if (!server.IsLoopback && !(IPAddress.TryParse(server.Host, out var ip) && IPAddress.IsLoopback(ip)))
            throw new ArgumentException("the dev SDK channel only connects to a loopback address", nameof(server));
        var root = new UriBuilder(server) { Scheme = scheme, Path = server.AbsolutePath.TrimEnd('/') + "/", Query = "", Fragment = "" }.Uri;
        return new Uri(root, BridgePath);
    }

    void OnCalled(ActivityCall call)
    {
        var frame = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["class"] = call.ClassName,
            ["method"] = call.Method,
            ["args"] = call.Args,
        });
        _outgoing.Writer.TryWrite(frame);
    }

    async Task SendLoopAsync()
    {
        try
        {
            await foreach (var frame in _outgoing.Reader.ReadAllAsync(_stop.Token).ConfigureAwait(false))
                await _socket!.SendAsync(frame, WebSocketMessageType.Text, true, _stop.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException) { }
    }

    async Task ReceiveLoopAsync()
    {
        var buffer = new byte[8192];
        using var message = new MemoryStream();
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var result = await _socket!.ReceiveAsync(buffer, _stop.Token).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close) break;
                message.Write(buffer, 0, result.Count);
                if (message.Length > MaxMessageBytes)
                {
                    Log.Warning("dev SDK channel: message too large, closing");
                    break;
                }
                if (!result.EndOfMessage) continue;
                Handle(Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length));
                message.SetLength(0);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException) { }
        if (!_stop.IsCancellationRequested) Log.Warning("dev SDK channel closed");
    }

    void Handle(string text)
    {
        string method, argument;
        try
        {
            using var doc = JsonDocument.Parse(text);
            method = doc.RootElement.GetProperty("method").GetString() ?? "";
            argument = doc.RootElement.GetProperty("text").GetString() ?? "";
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Warning("dev SDK channel: unreadable message dropped");
            return;
        }
        if (!_callbacks.Contains(method))
        {
            Log.Warning("dev SDK channel: '" + method + "' is not an SDK callback; dropped");
            return;
        }
        // The text can be a login answer: it is not logged.
        Log.Info("dev SDK channel: callback " + method + " (" + argument.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " chars)");
        try { _deliver(method, argument); }
        catch (Exception e) { Log.Error("dev SDK channel: delivering " + method + " failed", e); }
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _bridge.Called -= OnCalled;
        _outgoing.Writer.TryComplete();
        // Let the calls already queued go out first: one send at a time on a WebSocket.
        try { await _sending.WaitAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false); }
        catch (TimeoutException) { }
        try
        {
            if (_socket is { State: WebSocketState.Open })
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, timeout.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException) { }
        _stop.Cancel();
        await Task.WhenAll(_receiving, _sending).ConfigureAwait(false);
        _socket?.Dispose();
        _stop.Dispose();
    }
}
