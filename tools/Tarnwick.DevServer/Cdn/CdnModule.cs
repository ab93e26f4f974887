using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Tarnwick.Engine.IO;

namespace Tarnwick.DevServer.Cdn;

/// <summary>
/// Serves a folder as a CDN: GET and HEAD, single byte ranges, ETag and Last-Modified, long-lived
/// caching for content-hashed bundles and revalidation for everything else, plus the fault switches
/// that tests use to break transfers on purpose.
/// </summary>
public sealed class CdnModule : IDevServerModule
{
    readonly string _root;
    readonly string _prefix;

    /// <param name="folder">The folder served.</param>
    /// <param name="urlPrefix">Where it appears on the server, e.g. "/" or "/cdn".</param>
    public CdnModule(string folder, string urlPrefix = "/")
    {
        _root = Path.GetFullPath(folder);
        // "cdn", "/cdn" and "/cdn/" all become "/cdn", and an empty prefix becomes "/".
        _prefix = "/" + urlPrefix.Trim('/');
    }

    public CdnFaults Faults { get; } = new();

    /// <summary>Bytes per second each response body is sent at, as over a slow line; 0 sends at full speed.</summary>
    public long BytesPerSecond { get => Interlocked.Read(ref _bytesPerSecond); set => Interlocked.Exchange(ref _bytesPerSecond, Math.Max(0, value)); }

    long _bytesPerSecond;

    /// <summary>Which files may be cached for good: their names change when their content does.</summary>
    public Func<string, bool> IsImmutable { get; init; } = file => file.EndsWith(".bundle", StringComparison.OrdinalIgnoreCase);

    public void Map(IEndpointRouteBuilder endpoints)
    {
        // The root prefix is dropped here, since keeping it would give "//{**file}".
        string pattern = (_prefix == "/" ? "" : _prefix) + "/{**file}";
        endpoints.MapMethods(pattern, [HttpMethods.Get, HttpMethods.Head], Serve);
    }

    async Task Serve(HttpContext context)
    {
        string file = (context.GetRouteValue("file") as string) ?? "";
        var response = context.Response;
        if (!SafePath.IsSafeRelativeName(file)) { response.StatusCode = 404; return; }
        string full = Path.Combine(_root, file.Replace('/', Path.DirectorySeparatorChar));
        if (!SafePath.IsInside(full, _root) || !File.Exists(full)) { response.StatusCode = 404; return; }

        int generation = Faults.Generation;
        var fault = Faults.Take(file);
        var cancel = context.RequestAborted;
        if (fault?.Kind == CdnFaultKind.Status) { response.StatusCode = fault.Status; return; }
        if (fault?.Kind == CdnFaultKind.Redirect)
        {
            response.StatusCode = fault.Status;
            response.Headers.Location = fault.Target;
            return;
        }
        if (fault?.Kind == CdnFaultKind.Hold)
        {
            try { await Faults.WaitHeldAsync(generation, cancel).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
        }

        byte[] data;
        try { data = await File.ReadAllBytesAsync(full, cancel).ConfigureAwait(false); }
        catch (OperationCanceledException) { return; }
        var info = new FileInfo(full);
        string etag = "\"" + info.Length.ToString("x", CultureInfo.InvariantCulture) + "-" +
                      info.LastWriteTimeUtc.Ticks.ToString("x", CultureInfo.InvariantCulture) + "\"";

        var headers = response.Headers;
        headers.CacheControl = IsImmutable(file) ? "public, max-age=31536000, immutable" : "no-cache";
        headers.ETag = etag;
        headers.LastModified = info.LastWriteTimeUtc.ToString("R", CultureInfo.InvariantCulture);
        headers.AcceptRanges = "bytes";
        response.ContentType = "application/octet-stream";

        if (context.Request.Headers.IfNoneMatch.ToString() == etag) { response.StatusCode = 304; return; }

        long start = 0, length = data.Length;
        var ifRange = context.Request.Headers.IfRange.ToString();
        if (ifRange.Length == 0 || ifRange == etag)
        {
            var range = ByteRange.Parse(context.Request.Headers.Range.ToString(), data.Length, out bool unsatisfiable);
            if (unsatisfiable)
            {
                response.StatusCode = 416;
                headers.ContentRange = "bytes */" + data.Length.ToString(CultureInfo.InvariantCulture);
                return;
            }
            if (range is { } r)
            {
                start = r.Start;
                length = r.Length;
                response.StatusCode = 206;
                headers.ContentRange = string.Create(CultureInfo.InvariantCulture, $"bytes {r.Start}-{r.End}/{data.Length}");
            }
        }

        if (fault?.Kind == CdnFaultKind.FlipByte && fault.Offset >= start && fault.Offset < start + length)
            data[fault.Offset] ^= 0xFF;
        var body = data.AsMemory((int)start, (int)length);
        if (fault?.Kind == CdnFaultKind.SendTooMuch)
        {
            var longer = new byte[length + fault.ExtraBytes];
            body.CopyTo(longer);
            Array.Fill(longer, (byte)0x5A, (int)length, fault.ExtraBytes);
            body = longer;
        }
        // A truncated body goes without a length (chunked), so it ends cleanly and early; dropping the
        // connection instead would reset it, and a reset may discard bytes the client has not read yet.
        if (fault?.Kind != CdnFaultKind.Truncate) response.ContentLength = body.Length;
        if (HttpMethods.IsHead(context.Request.Method)) return;

        try
        {
            switch (fault?.Kind)
            {
                case CdnFaultKind.Stall:
                    await WritePartAsync(response, body, fault.Offset - start, cancel).ConfigureAwait(false);
                    await Task.Delay(Timeout.Infinite, cancel).ConfigureAwait(false);
                    break;
                case CdnFaultKind.Truncate:
                    await WritePartAsync(response, body, fault.Offset - start, cancel).ConfigureAwait(false);
                    break;
                default:
                    if (BytesPerSecond > 0) await WriteThrottledAsync(response, body, BytesPerSecond, cancel).ConfigureAwait(false);
                    else await response.Body.WriteAsync(body, cancel).ConfigureAwait(false);
                    break;
            }
        }
        catch (OperationCanceledException) { /* the client went away */ }
        catch (IOException) { /* the client went away */ }
    }

    /// <summary>A twentieth of a second's worth at a time, each sent before the next is due.</summary>
    static async Task WriteThrottledAsync(HttpResponse response, ReadOnlyMemory<byte> body, long bytesPerSecond, CancellationToken cancel)
    {
        int slice = (int)Math.Clamp(bytesPerSecond / 20, 1, 1 << 20);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int sent = 0; sent < body.Length; sent += slice)
        {
            var part = body.Slice(sent, Math.Min(slice, body.Length - sent));
            await response.Body.WriteAsync(part, cancel).ConfigureAwait(false);
            await response.Body.FlushAsync(cancel).ConfigureAwait(false);
            var due = TimeSpan.FromSeconds((double)(sent + part.Length) / bytesPerSecond);
            if (due > clock.Elapsed) await Task.Delay(due - clock.Elapsed, cancel).ConfigureAwait(false);
        }
    }

    static async Task WritePartAsync(HttpResponse response, ReadOnlyMemory<byte> body, long count, CancellationToken cancel)
    {
        // An offset before the range gives a negative count and sends nothing; one past its end
        // sends the whole body.
        int n = (int)Math.Clamp(count, 0, body.Length);
        // Starting explicitly sends the headers even when n is 0, and the flush pushes the part
        // out before a stall begins.
        await response.StartAsync(cancel).ConfigureAwait(false);
        if (n > 0) await response.Body.WriteAsync(body[..n], cancel).ConfigureAwait(false);
        await response.Body.FlushAsync(cancel).ConfigureAwait(false);
    }
}
