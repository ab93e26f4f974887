namespace Tarnwick.Platform.Net;

/// <summary>WebSocket close codes by name; a code without a name here shows as its number.</summary>
public enum WebSocketCloseCode
{
    NormalClosure = 1000,
    EndpointUnavailable = 1001,
    ProtocolError = 1002,
    InvalidMessageType = 1003,
    /// <summary>The peer closed without giving a code.</summary>
    Empty = 1005,
    /// <summary>The connection ended without a close handshake (network failure, abort).</summary>
    Abnormal = 1006,
    InvalidPayloadData = 1007,
    PolicyViolation = 1008,
    MessageTooBig = 1009,
    MandatoryExtension = 1010,
    InternalServerError = 1011,
}
