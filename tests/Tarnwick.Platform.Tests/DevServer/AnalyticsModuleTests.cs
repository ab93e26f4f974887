/*
 * Posts to a dev server that runs an AnalyticsModule and checks what the module keeps, logs and
 * answers. Each test has its own module, log and server; requests go through _http, and results
 * are read directly from the module object in the same process.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Tarnwick.DevServer;
using Tarnwick.DevServer.Analytics;

namespace Tarnwick.Platform.Tests.DevServer;

public sealed class AnalyticsModuleTests : IAsyncLifetime
{
    readonly StringWriter _log = new();
    readonly AnalyticsModule _analytics;
    readonly HttpClient _http = new();
    DevServerHost _server = null!;

    public AnalyticsModuleTests()
    {
        _analytics = new AnalyticsModule(_log);
    }

    public async Task InitializeAsync()
    {
        // The server must be running before the client gets its base address, because that address
        // comes from the server.
        _server = await DevServerHost.StartAsync(new DevServerOptions(), _analytics);
        _http.BaseAddress = _server.BaseUri;
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public async Task A_post_is_recorded_as_received_and_shown_in_the_log_and_the_view()
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, "analytics/dot?x=1")
        {
            Content = new ByteArrayContent(Encoding.UTF8.GetBytes("{\"a\":\"\\u5854\"}")),
        };
        // Added without validation so that the header goes out exactly as written, with no space
        // after the semicolon; the double space in X-Game tests the same thing.
        req.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json;charset=utf-8");
        req.Headers.TryAddWithoutValidation("X-Game", "tarnwick  two");
        using var resp = await _http.SendAsync(req);

        Assert.Equal(HttpStatusCode.OK, resp.StatusCode);
        var post = Assert.Single(_analytics.Posts.Items);
        Assert.Equal("POST", post.Method);
        // The query string is not part of the recorded path.
        Assert.Equal("/analytics/dot", post.Path);
        // The lookup ignores case: the header was sent as Content-Type.
        Assert.Equal(["application/json;charset=utf-8"], post.Header("content-type"));
        Assert.Equal(["tarnwick  two"], post.Header("X-Game"));
        Assert.Equal("{\"a\":\"\\u5854\"}", post.BodyText);
        Assert.Contains("analytics POST /analytics/dot", _log.ToString());
        Assert.Contains("X-Game: tarnwick  two", _log.ToString());

        using var view = JsonDocument.Parse(await _http.GetStringAsync(AnalyticsModule.ViewPath.TrimStart('/')));
        // The view is JSON itself, so it must escape the backslash for the body to come back
        // unchanged after parsing.
        Assert.Equal("{\"a\":\"\\u5854\"}", view.RootElement[0].GetProperty("body").GetString());
    }

    [Fact]
    public async Task The_answer_status_can_be_switched_to_a_failure()
    {
        // Only the answer changes. The post is still recorded, so a test can make a client fail
        // and yet see what it sent.
        _analytics.ResponseStatus = 500;
        using var resp = await _http.PostAsync("analytics/dot", new StringContent("x"));
        Assert.Equal(HttpStatusCode.InternalServerError, resp.StatusCode);
        Assert.Single(_analytics.Posts.Items);
    }

    [Fact]
    public async Task An_oversized_body_is_refused_and_not_recorded()
    {
        // 1 << 20 is 1048576 bytes, and the body is one byte longer, so it must be refused with
        // 413 before it reaches the record.
        using var resp = await _http.PostAsync("analytics/dot", new ByteArrayContent(new byte[(1 << 20) + 1]));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, resp.StatusCode);
        Assert.Empty(_analytics.Posts.Items);
    }
}
