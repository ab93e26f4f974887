namespace Tarnwick.Platform.Net;

/// <summary>How an HTTP request ended.</summary>
public enum HttpResultKind
{
    Success,
    /// <summary>No answer: the connection failed, broke or timed out.</summary>
    ConnectionError,
    /// <summary>The server answered with a status of 400 or more.</summary>
    ProtocolError,
    /// <summary>An answer came but its body could not be read.</summary>
    DataProcessingError,
}
