namespace Tarnwick.DevServer;

/// <summary>One finished request as the request log keeps it.</summary>
/// <param name="Range">The request's Range header, or null.</param>
/// <param name="BodyBytes">Bytes of body the server wrote (what reached the socket, faults included).</param>
public sealed record RequestRecord(string Method, string Path, string? Range, int Status, long BodyBytes);
