using Microsoft.AspNetCore.Http;

namespace Tarnwick.DevServer;

/// <summary>Reads a request body whole, up to a limit.</summary>
public static class RequestBody
{
    /// <summary>The body's bytes; null when it is larger than <paramref name="maxBytes"/> or the client went away.</summary>
    public static async Task<byte[]?> ReadAsync(HttpRequest request, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.ContentLength > maxBytes) return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        try
        {
            int n;
            while ((n = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > maxBytes) return null;
                buffer.Write(chunk, 0, n);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or BadHttpRequestException)
        {
            return null;
        }
        return buffer.ToArray();
    }
}
