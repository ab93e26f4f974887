namespace Tarnwick.Platform.Net;

/// <summary>Where a <see cref="WebSocketConnection"/> stands; the values are part of the script contract.</summary>
public enum WebSocketConnectionState
{
    Connecting = 0,
    Open = 1,
    Closing = 2,
    Closed = 3,
}
