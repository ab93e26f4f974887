using System.Net.WebSockets;
using Microsoft.AspNetCore.Http;

namespace Tarnwick.DevServer.GameServer;

/// <summary>One client connection of the game server. Its sends go out one at a time.</summary>
public sealed class GameSession
{
    const int MaxMessageSize = 8 * 1024 * 1024;

    readonly WebSocket _socket;
    readonly HttpContext _context;
    readonly SemaphoreSlim _sendGate = new(1, 1);
    readonly object _endGate = new();
    bool _ended;

    internal GameSession(int id, WebSocket socket, HttpContext context)
    {
        Id = id;
        _socket = socket;
        _context = context;
    }

    public int Id { get; }

    public bool IsOpen => _socket.State == WebSocketState.Open;

    public Task SendAsync(int msgId, ReadOnlySpan<byte> body) => SendRawAsync(GameFrame.Encode(msgId, body));

    /// <summary>Sends bytes as one binary message, framed or not; a send on a gone connection is dropped.</summary>
    public async Task SendRawAsync(byte[] message)
    {
        await _sendGate.WaitAsync().ConfigureAwait(false);
        try { await _socket.SendAsync(message, WebSocketMessageType.Binary, true, _context.RequestAborted).ConfigureAwait(false); }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException) { }
        finally { _sendGate.Release(); }
    }

    /// <summary>Cuts the connection without a close handshake, as a network failure would.</summary>
    public void Drop()
    {
        // A connection that has ended gives its request back to the server, which reuses it.
        lock (_endGate)
        {
            if (_ended) return;
            _socket.Abort();
            _context.Abort();
        }
    }

    internal void End()
    {
        lock (_endGate) _ended = true;
    }

    /// <summary>Reads whole messages until the client goes; false from <paramref name="onMessage"/> ends the connection as a protocol error.</summary>
    internal async Task RunAsync(Func<GameSession, ReadOnlyMemory<byte>, Task<bool>> onMessage)
    {
        var buffer = new byte[64 * 1024];
        var message = new MemoryStream();
        try
        {
            while (true)
            {
                var result = await _socket.ReceiveAsync(buffer, _context.RequestAborted).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None).ConfigureAwait(false);
                    return;
                }
                message.Write(buffer, 0, result.Count);
                if (message.Length > MaxMessageSize)
                {
                    await _socket.CloseAsync(WebSocketCloseStatus.MessageTooBig, "", CancellationToken.None).ConfigureAwait(false);
                    return;
                }
                if (!result.EndOfMessage) continue;
                bool ok = await onMessage(this, message.GetBuffer().AsMemory(0, (int)message.Length)).ConfigureAwait(false);
                message.SetLength(0);
                if (!ok)
                {
                    await _socket.CloseAsync(WebSocketCloseStatus.ProtocolError, "bad frame", CancellationToken.None).ConfigureAwait(false);
                    return;
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            // The client went away or the connection was dropped on purpose.
        }
    }
}
