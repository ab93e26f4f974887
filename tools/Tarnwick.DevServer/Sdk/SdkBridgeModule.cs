/*
 * Relays traffic between connected apps and whoever plays the SDK over HTTP. Each app's socket
 * lives in a shared map beside its own send gate, from the accept until its read loop ends. The
 * loop turns incoming text into recorded calls, while a POST travels the other way: its body is
 * wrapped in a JSON frame and written to each socket in the map. Connects and disconnects also add
 * to a second record list, which wakes those waiting on the app count.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Tarnwick.DevServer.Sdk;

/// <summary>
/// Lets a person play the operator SDK by hand. The running app connects to /dev/sdk/bridge (a
/// WebSocket), reports every bridge call it makes, and receives the answers sent with
/// POST /dev/sdk/send/{callback} (the body is the callback's text), for example
/// <c>curl -d 'true' http://127.0.0.1:PORT/dev/sdk/send/SdkInitResult</c>. GET /dev/sdk/calls lists the calls.
/// Nothing is answered unless someone sends it.
/// </summary>
public sealed partial class SdkBridgeModule : IDevServerModule
{
    public const string BridgePath = "/dev/sdk/bridge";
    public const string SendPrefix = "/dev/sdk/send";
    public const string CallsPath = "/dev/sdk/calls";
    /// <summary>
    /// 1,048,576 bytes, applied both to one incoming socket message and to one POST body; exactly
    /// that size still passes.
    /// </summary>
    const int MaxMessageBytes = 1 << 20;

    readonly TextWriter? _log;
    /// <summary>
    /// The value is that socket's send gate: a WebSocket allows only one outstanding send, and two
    /// POSTs can run at once.
    /// </summary>
    readonly ConcurrentDictionary<WebSocket, SemaphoreSlim> _apps = new();
    /// <summary>
    /// Waiters ignore the stored counts and read the live map; adding an item is what makes their
    /// conditions run again.
    /// </summary>
    readonly WaitableRecords<int> _connections = new();

    /// <param name="log">Where calls and answers are printed; null prints nothing (tests).</param>
    public SdkBridgeModule(TextWriter? log = null)
    {
        _log = log;
    }

    public WaitableRecords<SdkBridgeCall> Calls { get; } = new();

    public int ConnectedApps => _apps.Count;

    /// <summary>Completes once the number of connected apps satisfies <paramref name="condition"/>.</summary>
    public Task WaitForConnectedAppsAsync(Func<int, bool> condition, CancellationToken cancel = default) =>
        _connections.WaitUntilAsync(_ => condition(_apps.Count), cancel);

    public void Map(IEndpointRouteBuilder endpoints)
    {
        endpoints.MapGet(BridgePath, Bridge);
        endpoints.MapPost(SendPrefix + "/{callback}", Send);
        endpoints.MapGet(CallsPath, ListCalls);
    }

    /// <summary>Sends one callback to every connected app; returns how many got it.</summary>
    public async Task<int> SendAsync(string callback, string text, CancellationToken cancel = default)
    {
        if (!IsCallbackName(callback)) throw new ArgumentException($"'{callback}' is not a callback name", nameof(callback));
        // The callback "SdkInitResult" with the text "true" becomes
        // {"method":"SdkInitResult","text":"true"}. The text stays a JSON string whatever it
        // contains.
        byte[] frame = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["method"] = callback, ["text"] = text });
        int sent = 0;
        // Enumerating a ConcurrentDictionary tolerates apps that join or leave meanwhile, so no
        // lock is held across the sends.
        foreach (var (socket, gate) in _apps)
        {
            // Taken before the try, so a cancelled wait doesn't release a gate it never held.
            await gate.WaitAsync(cancel).ConfigureAwait(false);
            try
            {
                await socket.SendAsync(frame, WebSocketMessageType.Text, true, cancel).ConfigureAwait(false);
                // Counts sends that completed without an exception; the app doesn't acknowledge
                // the callback.
                sent++;
            }
            catch (WebSocketException) { /* that app has gone; its loop removes it */ }
            finally { gate.Release(); }
        }
        Print($"sdk <- {callback}({text}) sent to {sent} app(s)");
        return sent;
    }

    public static bool IsCallbackName(string name) => CallbackName().IsMatch(name);

    async Task Bridge(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest) { context.Response.StatusCode = 400; return; }
        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        // Must come before the record below, because waiters woken by it evaluate their condition
        // against the map's count.
        _apps[socket] = new SemaphoreSlim(1, 1);
        _connections.Add(_apps.Count);
        Print("sdk: an app connected");
        try
        {
            // Null ends the loop, after a close message or an oversized one. Text that doesn't
            // parse as a call is skipped and the connection stays open.
            while (await ReceiveTextAsync(socket, context.RequestAborted).ConfigureAwait(false) is { } text)
            {
                if (ParseCall(text) is { } call)
                {
                    Print($"sdk -> {call.Class}.{call.Method}({string.Join(", ", call.Args)})");
                    Calls.Add(call);
                }
            }
            // Answers a close handshake the app began; after an oversized message the receive
            // method has already sent the close itself.
            if (socket.State == WebSocketState.CloseReceived)
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException) { /* the app went away */ }
        finally
        {
            // Removal precedes the record so that woken waiters see the lower count. It runs on
            // failures too, and before the using declaration disposes the socket.
            _apps.TryRemove(socket, out _);
            _connections.Add(_apps.Count);
            Print("sdk: an app disconnected");
        }
    }

    static async Task<string?> ReceiveTextAsync(WebSocket socket, CancellationToken cancel)
    {
        var buffer = new byte[8192];
        using var message = new MemoryStream();
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, cancel).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close) return null;
            message.Write(buffer, 0, result.Count);
            // Checked after each chunk, so a message that never ends can't grow the buffer much
            // beyond the limit: at most one 8,192-byte chunk over.
            if (message.Length > MaxMessageBytes)
            {
                await socket.CloseAsync(WebSocketCloseStatus.MessageTooBig, null, cancel).ConfigureAwait(false);
                return null;
            }
            // Decoding waits for the last chunk because a multi-byte character may be split
            // between two reads.
            if (result.EndOfMessage) return Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
        }
    }

    /// <summary>
    /// A missing property, a wrong JSON kind or broken JSON gives null for the whole call, while a
    /// JSON null counts as an empty string: args ["x",null] yields "x" and "", but ["x",5] rejects
    /// the call.
    /// </summary>
    static SdkBridgeCall? ParseCall(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            string cls = root.GetProperty("class").GetString() ?? "";
            string method = root.GetProperty("method").GetString() ?? "";
            // The array is filled here, since the elements can't be read once the document is
            // disposed.
            var args = root.GetProperty("args").EnumerateArray().Select(a => a.GetString() ?? "").ToArray();
            return new SdkBridgeCall(cls, method, args);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    async Task Send(HttpContext context)
    {
        string callback = context.GetRouteValue("callback") as string ?? "";
        // Tested before the body is read, so a bad name gets a 400 instead of the
        // ArgumentException that SendAsync throws.
        if (!IsCallbackName(callback))
        {
            context.Response.StatusCode = 400;
            await context.Response.WriteAsync("not a callback name\n").ConfigureAwait(false);
            return;
        }
        var body = await RequestBody.ReadAsync(context.Request, MaxMessageBytes).ConfigureAwait(false);
        if (body == null) { context.Response.StatusCode = 413; return; }
        int sent = await SendAsync(callback, Encoding.UTF8.GetString(body), context.RequestAborted).ConfigureAwait(false);
        // With no successful send, the answer is 409, and the callback isn't queued for an app
        // that connects later.
        context.Response.StatusCode = sent > 0 ? 200 : 409;
        await context.Response.WriteAsync(sent > 0 ? $"sent to {sent} app(s)\n" : "no app connected\n").ConfigureAwait(false);
    }

    Task ListCalls(HttpContext context)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        return context.Response.WriteAsync(JsonSerializer.Serialize(Calls.Items), context.RequestAborted);
    }

    void Print(string line)
    {
        if (_log == null) return;
        // The lock keeps lines from concurrent requests and socket loops from mixing.
        lock (_log) _log.WriteLine(line);
        _log.Flush();
    }

    /// <summary>
    /// Up to 64 characters, not starting with a digit: "_a1" matches, "1a" and the empty string
    /// don't.
    /// </summary>
    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]{0,63}$")]
    private static partial Regex CallbackName();
}
