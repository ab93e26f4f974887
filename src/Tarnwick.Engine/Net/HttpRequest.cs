using System.Net.Http.Headers;
using System.Text;
using Tarnwick.Engine.IO;
using Tarnwick.Engine.Routines;

namespace Tarnwick.Engine.Net;

public enum HttpResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError, Aborted }

/// <summary>
/// One HTTP request: GET or POST with headers and a body, the answer kept in memory or streamed to a file.
/// It runs off the main thread; routines yield on it and read the outcome when <see cref="IsDone"/>.
/// </summary>
public sealed class HttpRequest : IYieldable, IDisposable
{
    static readonly HttpClient Client = new(new SocketsHttpHandler { AutomaticDecompression = System.Net.DecompressionMethods.All })
    {
        // The shared client must not impose a limit of its own, because each request times itself
        // in RunAsync; the client's default would cut off requests whose Timeout is 0 or longer
        // than it.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    readonly CancellationTokenSource _cancel = new();
    readonly List<KeyValuePair<string, string>> _headers = new();
    Task? _task;
    volatile bool _done;
    long _received;
    long _expected = -1;
    string? _downloadPath;

    public HttpRequest(string url, string method = "GET")
    {
        Url = url;
        Method = method.ToUpperInvariant();
    }

    public static HttpRequest Get(string url) => new(url);

    public static HttpRequest Post(string url, string body, string contentType = "application/json") =>
        new(url, "POST") { Body = Encoding.UTF8.GetBytes(body), ContentType = contentType };

    public string Url { get; }
    public string Method { get; }
    public byte[]? Body { get; set; }
    public string? ContentType { get; set; }
    /// <summary>
    /// When set, the answer's body is streamed to this file instead of being kept in memory. Only a file
    /// inside the app's data folder: scripts build requests too, and no other file is theirs to write.
    /// </summary>
    public string? DownloadPath
    {
        get => _downloadPath;
        set => _downloadPath = value == null ? null : SafePath.Resolve(value, AppInfo.PersistentDataPath);
    }
    /// <summary>Seconds before the request gives up; 0 waits for ever.</summary>
    public int Timeout { get; set; }

    public bool IsDone => _done;
    public HttpResult Result { get; private set; } = HttpResult.InProgress;
    public long ResponseCode { get; private set; }
    public string? Error { get; private set; }
    public byte[]? Data { get; private set; }
    public string? Text => Data == null ? null : Encoding.UTF8.GetString(Data);
    public Dictionary<string, string> ResponseHeaders { get; } = new(StringComparer.OrdinalIgnoreCase);
    public long DownloadedBytes => Interlocked.Read(ref _received);
    /// <summary>
    /// With 50 of 200 bytes received this gives 0.25. When the length is unknown (-1) or 0 there is
    /// nothing to divide by, so it stays 0 until the request is done and then jumps to 1.
    /// </summary>
    public float DownloadProgress => _expected > 0 ? Math.Clamp((float)DownloadedBytes / _expected, 0, 1) : _done ? 1 : 0;

    /// <summary>Adds a header exactly as given (names and values are not reformatted).</summary>
    public void SetRequestHeader(string name, string value) => _headers.Add(new(name, value));

    public IReadOnlyList<KeyValuePair<string, string>> RequestHeaders => _headers;

    /// <summary>The value last set for a header (names compare without case), or null.</summary>
    public string? GetRequestHeader(string name) =>
        _headers.LastOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    /// <summary>Starts the request; calling it again does nothing.</summary>
    public HttpRequest Send()
    {
        // The task reads Body, the headers, Timeout and DownloadPath without locking, so they must
        // be set before this call.
        _task ??= Task.Run(RunAsync);
        return this;
    }

    /// <summary>Completes when the request is done, whatever its outcome.</summary>
    public Task Completion => _task ?? Task.CompletedTask;

    public void Abort()
    {
        if (_done) return;
        // Only signals the task, which records the outcome itself, so IsDone can still be false
        // right after this call.
        _cancel.Cancel();
    }

    async Task RunAsync()
    {
        using var timeout = Timeout > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(Timeout)) : new CancellationTokenSource();
        // Either source cancels the linked token; the catch blocks look at _cancel to tell an
        // abort from a timeout. With Timeout 0 the second source never fires.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token, timeout.Token);
        string? tempFile = null;
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(Method), Url);
            if (Body != null)
            {
                message.Content = new ByteArrayContent(Body);
                if (ContentType != null) message.Content.Headers.TryAddWithoutValidation("Content-Type", ContentType);
            }
            foreach (var (name, value) in _headers)
            {
                // The message refuses content headers such as Content-Language, so those go on the
                // content, with an empty body created if there is none. Removing first lets a
                // Content-Type given as a header replace the one from ContentType.
                if (!message.Headers.TryAddWithoutValidation(name, value))
                {
                    message.Content ??= new ByteArrayContent([]);
                    message.Content.Headers.Remove(name);
                    message.Content.Headers.TryAddWithoutValidation(name, value);
                }
            }
            // Returns once the headers are in, so the body can be streamed and its expected length
            // is known while bytes are still arriving.
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            ResponseCode = (long)response.StatusCode;
            foreach (var h in response.Headers) ResponseHeaders[h.Key] = string.Join(", ", h.Value);
            foreach (var h in response.Content.Headers) ResponseHeaders[h.Key] = string.Join(", ", h.Value);
            _expected = response.Content.Headers.ContentLength ?? -1;

            await using var body = await response.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
            if (DownloadPath != null)
            {
                string target = Path.GetFullPath(DownloadPath);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                tempFile = target + ".part";
                // This inner scope closes the file before the move below, which could otherwise
                // fail on the open, unshared handle.
                await using (var file = new FileStream(tempFile, FileMode.Create, FileAccess.Write, FileShare.None))
                    await CopyAsync(body, file, linked.Token).ConfigureAwait(false);
                // The target is replaced only by a complete, successful body. On an error status
                // tempFile stays set, so the finally block deletes the partial file and Data
                // remains null.
                if (response.IsSuccessStatusCode) { File.Move(tempFile, target, overwrite: true); tempFile = null; }
            }
            else
            {
                using var memory = new MemoryStream();
                await CopyAsync(body, memory, linked.Token).ConfigureAwait(false);
                Data = memory.ToArray();
            }
            if (response.IsSuccessStatusCode) Result = HttpResult.Success;
            else
            {
                // A 404 ends here with its code and headers filled in, and its body in Data when
                // no DownloadPath was set.
                Result = HttpResult.ProtocolError;
                Error = $"HTTP/1.1 {ResponseCode} {response.ReasonPhrase}";
            }
        }
        catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
        {
            // Tested before the timeout case, so an abort wins when both tokens have fired.
            Result = HttpResult.Aborted;
            Error = "Request aborted";
        }
        catch (OperationCanceledException)
        {
            Result = HttpResult.ConnectionError;
            Error = "Request timeout";
        }
        catch (HttpRequestException e)
        {
            Result = HttpResult.ConnectionError;
            Error = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or UriFormatException or NotSupportedException)
        {
            Result = e is UriFormatException or InvalidOperationException or NotSupportedException ? HttpResult.ConnectionError : HttpResult.DataProcessingError;
            Error = e.Message;
        }
        finally
        {
            if (tempFile != null) try { File.Delete(tempFile); } catch (IOException) { }
            _done = true;
        }
    }

    async Task CopyAsync(Stream from, Stream to, CancellationToken token)
    {
        var buffer = new byte[81920];
        int n;
        while ((n = await from.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            await to.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
            Interlocked.Add(ref _received, n);
        }
    }

    /// <summary>Aborts a running request; the token source stays for the running task to observe.</summary>
    public void Dispose() => Abort();
}
