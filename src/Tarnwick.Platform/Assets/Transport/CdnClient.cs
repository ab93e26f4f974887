/*
 * Fetches package files over one shared connection pool. GetAsync sends the request, follows
 * redirects itself and returns once the headers arrive, leaving the body to the caller.
 * GetSmallFileAsync builds on it for files that fit in memory, adding a deadline and a size cap
 * and turning time-outs and transfer errors into PackageException.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;

namespace Tarnwick.Platform.Assets.Transport;

/// <summary>
/// The one HTTP client of the package manager. Redirects are followed here, not by the handler, so
/// each hop passes <see cref="TransportPolicy"/>.
/// </summary>
static class CdnClient
{
    const int MaxRedirects = 5;

    /// <summary>
    /// Automatic decompression is off so that the bytes arrive as sent, which keeps range offsets
    /// and sizes true to the stored file. The client's own time-out is off, so waiting is bounded
    /// by the connect time-out and the caller's token.
    /// </summary>
    static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        MaxConnectionsPerServer = 64,
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>GET with an optional "bytes=from-" range; the caller disposes the response.</summary>
    public static async Task<HttpResponseMessage> GetAsync(Uri uri, long rangeFrom, CancellationToken cancel)
    {
        if (!TransportPolicy.IsAllowed(uri)) throw new PackageException($"'{uri}' is refused: package files come over https");
        for (int hop = 0; ; hop++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            // A resume from 1000 sends "bytes=1000-"; zero sends no range header and asks for the
            // whole file. The range is set again on each hop because every hop builds a new
            // request.
            if (rangeFrom > 0) request.Headers.Range = new RangeHeaderValue(rangeFrom, null);
            var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            // Error codes and 304 also come back as responses, so the caller must check the
            // status.
            if (code is < 300 or > 399 || code == 304) return response;
            var location = response.Headers.Location;
            response.Dispose();
            if (location == null) throw new PackageException($"redirect without a target from '{uri}'");
            // Hops count from 0, so five redirects are followed and a sixth redirect answer
            // throws.
            if (hop >= MaxRedirects) throw new PackageException($"too many redirects from '{uri}'");
            // A relative target is resolved against the address of the current hop, not the first
            // one.
            var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
            if (!TransportPolicy.IsAllowedRedirect(uri, next)) throw new PackageException($"redirect from '{uri}' to '{next}' is refused");
            uri = next;
        }
    }

    /// <summary>
    /// A small whole file (version, manifest, signature) with a time-out over the whole transfer and a
    /// size cap; throws <see cref="PackageException"/> with a readable reason.
    /// </summary>
    public static async Task<byte[]> GetSmallFileAsync(Uri uri, int maxBytes, TimeSpan timeout, CancellationToken cancel)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        // The linked source fires on the caller's cancellation or on the deadline, and its token
        // also covers reading the body.
        cts.CancelAfter(timeout);
        try
        {
            using var response = await GetAsync(uri, 0, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) throw new PackageException($"HTTP {(int)response.StatusCode} for '{uri}'");
            // Without a Content-Length the comparison with null is false, and the check in the
            // loop applies instead.
            if (response.Content.Headers.ContentLength > maxBytes) throw new PackageException($"'{uri}' is larger than {maxBytes} bytes");
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16384];
            int n;
            while ((n = await body.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
            {
                // Checked before the chunk is stored: with a cap of 20000 and 16384 bytes held, a
                // chunk of 4000 throws.
                if (buffer.Length + n > maxBytes) throw new PackageException($"'{uri}' is larger than {maxBytes} bytes");
                buffer.Write(chunk, 0, n);
            }
            return buffer.ToArray();
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new PackageException(string.Create(CultureInfo.InvariantCulture, $"time-out after {timeout.TotalSeconds:0.###} s for '{uri}'"));
        }
        catch (HttpRequestException e) { throw new PackageException($"request for '{uri}' failed: {e.Message}", e); }
        catch (IOException e) { throw new PackageException($"transfer of '{uri}' broke off: {e.Message}", e); }
    }
}
