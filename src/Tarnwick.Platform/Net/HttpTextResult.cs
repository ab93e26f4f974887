namespace Tarnwick.Platform.Net;

/// <summary>The outcome of a request whose answer is read as text.</summary>
/// <param name="Status">The HTTP status, or 0 when no answer came.</param>
/// <param name="Text">The body on success, else null.</param>
/// <param name="Error">What went wrong, else null.</param>
public sealed record HttpTextResult(HttpResultKind Kind, int Status, string? Text, string? Error)
{
    public bool Success => Kind == HttpResultKind.Success;
}
