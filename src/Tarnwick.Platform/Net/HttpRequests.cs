using System.Globalization;
using System.Net.Http.Headers;

namespace Tarnwick.Platform.Net;

/// <summary>
/// The process's HTTP client and the two things every caller of it needs: headers sent exactly as
/// configured, and one classification of how a request ended.
/// </summary>
public static class HttpRequests
{
    public static HttpClient Client { get; } = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = false,
    });

    /// <summary>
    /// Sets a header with its name and value as given, replacing an earlier value. Content headers
    /// ("Content-Type", ...) go on the content, since HttpClient refuses them on the request; the
    /// value is not parsed, so "application/json;charset=utf-8" is sent as written, not re-spaced.
    /// False when the header cannot be sent: a content header without content, a malformed name, or a
    /// value with a line break or a character outside ASCII (HttpClient would fail the whole request).
    /// </summary>
    public static bool SetRawHeader(HttpRequestMessage request, string name, string value)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (string.IsNullOrEmpty(name) || value == null || !IsSendable(value)) return false;
        if (!TryRemove(request.Headers, name)) return false;
        if (request.Content != null && !TryRemove(request.Content.Headers, name)) return false;
        if (request.Headers.TryAddWithoutValidation(name, value)) return true;
        return request.Content != null && request.Content.Headers.TryAddWithoutValidation(name, value);
    }

    static bool IsSendable(string value)
    {
        foreach (char c in value)
            if (c > '~' || (c < ' ' && c != '\t')) return false;
        return true;
    }

    // False only for a malformed name; a name that belongs to the other kind of headers is simply absent here.
    static bool TryRemove(HttpHeaders headers, string name)
    {
        try { headers.Remove(name); }
        catch (InvalidOperationException) { }
        catch (FormatException) { return false; }
        return true;
    }

    /// <summary>Sends the request and reads the answer as text; never throws for a failed request, only for cancellation.</summary>
    public static async Task<HttpTextResult> SendForTextAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(request);
        HttpResponseMessage response;
        try
        {
            response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested) { throw; }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException)
        {
            return new(HttpResultKind.ConnectionError, 0, null, e is OperationCanceledException ? "Request timeout" : e.Message);
        }
        using (response)
        {
            int status = (int)response.StatusCode;
            if (status >= 400)
                return new(HttpResultKind.ProtocolError, status, null,
                    "HTTP/" + response.Version.ToString(2) + " " + status.ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase);
            try
            {
                string text = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
                return new(HttpResultKind.Success, status, text, null);
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested) { throw; }
            catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or OperationCanceledException)
            {
                return new(HttpResultKind.DataProcessingError, status, null, e.Message);
            }
        }
    }
}
