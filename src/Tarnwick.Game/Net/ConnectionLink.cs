using Tarnwick.Platform.Net;

/// <summary>
/// One connection object with the client's four handlers attached, so that every event names the
/// connection it came from: a connection that was replaced can still report its close without
/// touching the state of the one that followed it.
/// </summary>
internal sealed class ConnectionLink
{
    readonly WebSocketClient _client;

    public ConnectionLink(WebSocketClient client, WebSocketConnection socket)
    {
        _client = client;
        Socket = socket;
        socket.Opened += Opened;
        socket.Errored += Errored;
        socket.Closed += Closed;
        socket.MessageReceived += MessageReceived;
    }

    public WebSocketConnection Socket { get; }

    /// <summary>Removes the handlers; afterwards no event of this connection reaches the client.</summary>
    public void Detach()
    {
        Socket.Opened -= Opened;
        Socket.Errored -= Errored;
        Socket.Closed -= Closed;
        Socket.MessageReceived -= MessageReceived;
    }

    void Opened() => _client.OnOpen(this);
    void Errored(string text) => _client.OnError(this, text);
    void Closed(WebSocketCloseCode code) => _client.OnClose(this, code);
    void MessageReceived(byte[] bytes) => _client.OnMessage(this, bytes);
}
