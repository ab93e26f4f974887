using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Tarnwick.DevServer.Analytics;

/// <summary>
/// A stand-in analytics receiver: every request under /analytics/ is recorded (method, path, headers
/// exactly as received, body) and printed to the server's log; GET /dev/analytics lists them as JSON.
/// </summary>
public sealed class AnalyticsModule : IDevServerModule
{
    public const string Prefix = "/analytics";
    public const string ViewPath = "/dev/analytics";
    const int MaxBodyBytes = 1 << 20;

    readonly TextWriter? _log;

    /// <param name="log">Where each post is printed; null prints nothing (tests).</param>
    public AnalyticsModule(TextWriter? log = null)
    {
        _log = log;
    }

    public WaitableRecords<AnalyticsPost> Posts { get; } = new();

    /// <summary>Status of the answers (tests switch it to make posts fail).</summary>
    public int ResponseStatus { get; set; } = 200;

    /// <summary>Body of the answers.</summary>
    public string ResponseBody { get; set; } = "{\"code\":0}";

    public void Map(IEndpointRouteBuilder endpoints)
    {
        endpoints.Map(Prefix + "/{**rest}", Receive);
        endpoints.MapGet(ViewPath, View);
    }

    async Task Receive(HttpContext context)
    {
        var request = context.Request;
        var body = await RequestBody.ReadAsync(request, MaxBodyBytes).ConfigureAwait(false);
        if (body == null) { context.Response.StatusCode = 413; return; }

        var headers = new List<KeyValuePair<string, string>>();
        foreach (var header in request.Headers)
            foreach (var value in header.Value)
                headers.Add(new(header.Key, value ?? ""));
        var post = new AnalyticsPost(request.Method, request.Path.Value ?? "/", headers, body);
        Print(post);
        Posts.Add(post);

        context.Response.StatusCode = ResponseStatus;
        await context.Response.WriteAsync(ResponseBody, context.RequestAborted).ConfigureAwait(false);
    }

    Task View(HttpContext context)
    {
        var list = Posts.Items.Select(p => new
        {
            method = p.Method,
            path = p.Path,
            headers = p.Headers.Select(h => new[] { h.Key, h.Value }),
            body = p.BodyText,
        });
        context.Response.ContentType = "application/json; charset=utf-8";
        return context.Response.WriteAsync(JsonSerializer.Serialize(list), context.RequestAborted);
    }

    void Print(AnalyticsPost post)
    {
        if (_log == null) return;
        var sb = new StringBuilder();
        sb.Append("analytics ").Append(post.Method).Append(' ').Append(post.Path).AppendLine();
        foreach (var h in post.Headers) sb.Append("  ").Append(h.Key).Append(": ").Append(h.Value).AppendLine();
        sb.Append("  ").Append(post.BodyText).AppendLine();
        lock (_log) _log.Write(sb.ToString());
        _log.Flush();
    }
}
