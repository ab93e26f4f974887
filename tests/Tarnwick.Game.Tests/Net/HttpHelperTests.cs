/*
 * Exercises HttpHelper against a local server: pictures, posts and file downloads, with their
 * failures. A test calls Begin for a fresh host and helper, starts a request, and pumps frames
 * with RunUntil until a callback, a log line or the server's own records show the outcome. The
 * server fixture is shared by the whole class, so the constructor empties its records and faults
 * before a test. Where a callback must not come, or must come once, a few more frames run before
 * the count is checked.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tarnwick.DevServer.Cdn;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Rendering;
using Tarnwick.Testing.Imaging;

namespace Tarnwick.Game.Tests.Net;

public class HttpHelperTests : IClassFixture<HttpServerFixture>
{
    readonly HttpServerFixture _server;
    NetTestHost _t = null!;
    HttpHelper _http = null!;

    /// <summary>
    /// xUnit makes a new instance of the class for each test but passes in the same fixture, so a
    /// post or fault left by one test would otherwise be seen by the next.
    /// </summary>
    public HttpHelperTests(HttpServerFixture server)
    {
        _server = server;
        _server.Game.ClearRecords();
        _server.Files.Faults.Clear();
        _server.Server.Requests.Clear();
    }

    // The host is made and disposed inside the test method, on its thread: the host installs its
    // main-thread context on the thread that makes it and takes it off again when disposed.
    NetTestHost Begin()
    {
        _t = new NetTestHost();
        // The helper is fetched after the host exists, because it lives on a scene object of that
        // host.
        _http = HttpHelper.Instance;
        return _t;
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. Stopping the listener at once leaves an address
    /// where a connection is refused.
    /// </summary>
    static string RefusedUrl()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/game/api/post";
    }

    int FinishedRequests => _server.Server.Requests.Records.Count;

    [Fact]
    public void A_picture_arrives_as_a_texture_the_right_way_up()
    {
        using var host = Begin();
        Texture2D? got = null;
        _http.RequestUrlTex(_server.Url("files/picture.png"), b => got = b);
        _t.RunUntil(() => got != null, "the picture");
        Assert.Equal((4, 3), (got!.Width, got.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), got.GetPixel32(1, 0));   // texel rows count from the top
        Assert.Equal(new Color32(0, 0, 255, 255), got.GetPixel32(1, 2));
    }

    [Fact]
    public void A_jpeg_picture_arrives_as_a_texture_the_right_way_up()
    {
        using var host = Begin();
        Texture2D? got = null;
        _http.RequestUrlTex(_server.Url("files/picture.jpg"), b => got = b);
        _t.RunUntil(() => got != null, "the picture");
        Assert.Equal((PictureSamples.Size, PictureSamples.Size), (got!.Width, got.Height));
        foreach (var (x, y) in new[] { (3, 3), (12, 3), (3, 12), (12, 12) })
        {
            var (r, g, b) = PictureSamples.Expected(x, y);
            var c = got.GetPixel32(x, y);
            // JPEG is lossy, so each channel may differ by up to 12 from the drawn colour.
            Assert.True(Math.Abs(c.R - r) <= 12 && Math.Abs(c.G - g) <= 12 && Math.Abs(c.B - b) <= 12, $"pixel {x},{y} is {c}");
        }
    }

    [Theory]
    [InlineData("files/note.txt", "not a picture file (PNG, JPEG, BMP, TGA or GIF)")]
    [InlineData("files/missing.png", "HTTP/1.1 404 Not Found")]
    public void An_image_that_fails_is_logged_with_its_url_and_not_reported(string path, string error)
    {
        using var host = Begin();
        int calls = 0;
        _http.RequestUrlTex(_server.Url(path), _ => calls++);
        _t.RunUntil(() => _t.Log.Errors.Any(), "the error");
        _t.Host.RunFrames(2);
        // The logged line is the error, an arrow and the URL. The downloads below log the error
        // alone.
        Assert.Equal(error + "--->" + _server.Url(path), Assert.Single(_t.Log.Errors));
        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("token-123 abc")]
    [InlineData("")]
    public void A_post_sends_the_json_text_and_the_authorization_exactly_as_given(string? header)
    {
        using var host = Begin();
        // The two Chinese characters take three bytes each in UTF-8, so these 19 characters are 23
        // bytes. A length counted in characters would show up in the server's answer.
        const string json = "{\"name\":\"玩家\",\"n\":1}";
        var answers = new List<string>();
        _http.PostUri(_server.Url("game/api/login"), json, answers.Add, header);
        _t.RunUntil(() => answers.Count == 1, "the answer");
        var post = Assert.Single(_server.Game.Posts);
        Assert.Equal("application/json;charset=utf-8", post.ContentType);
        Assert.Equal(header, post.Authorization);
        Assert.Equal(Encoding.UTF8.GetBytes(json), post.Body);
        Assert.Equal("{\"ok\":true,\"bytes\":" + Encoding.UTF8.GetByteCount(json) + "}", answers[0]);
    }

    /// <summary>
    /// The cases cover an error status, a refused connection and addresses that HTTP cannot use.
    /// They end alike: one FailPost through the callback and one warning, with no exception for the
    /// caller.
    /// </summary>
    [Theory]
    [InlineData("game/api/status/404")]
    [InlineData("game/api/status/500")]
    [InlineData("refused")]               // nothing listens there
    [InlineData("ftp://127.0.0.1/post")]  // not a URL for HTTP
    [InlineData("no url")]
    public void A_failed_post_calls_back_once_with_FailPost(string target)
    {
        using var host = Begin();
        var answers = new List<string>();
        // Paths under game/ are completed with the server's address, the refused case gets a dead
        // port, and the rest go in as written.
        string url = target switch { "refused" => RefusedUrl(), _ when target.StartsWith("game/", StringComparison.Ordinal) => _server.Url(target), _ => target };
        _http.PostUri(url, "{}", answers.Add);
        _t.RunUntil(() => answers.Count > 0, "the answer");
        _t.Host.RunFrames(3);
        Assert.Equal(["FailPost"], answers);
        Assert.Single(_t.Log.Lines(LogLevel.Warning), w => w.StartsWith("请求失败: ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_authorization_value_with_a_line_break_is_refused_before_sending()
    {
        using var host = Begin();
        var answers = new List<string>();
        _http.PostUri(_server.Url("game/api/post"), "{}", answers.Add, "abc\r\nX-Injected: 1");
        _t.RunUntil(() => answers.Count > 0, "the answer");
        Assert.Equal(["FailPost"], answers);
        // FailPost alone would also follow a rejected request, so the empty record proves that
        // nothing was posted.
        Assert.Empty(_server.Game.Posts);
    }

    [Fact]
    public void A_post_without_a_body_text_is_refused()
    {
        using var host = Begin();
        // A missing body is a caller's mistake and throws straight from PostUri, unlike a failed
        // request, which reports through the callback.
        Assert.Throws<ArgumentNullException>(() => _http.PostUri(_server.Url("game/api/post"), null!, _ => { }));
    }

    [Theory]
    [InlineData("downloads/new/folder/data.bin")]   // relative: inside the data folder
    [InlineData(null)]                              // absolute, inside the data folder
    public void A_download_creates_its_folders_and_writes_the_file(string? relative)
    {
        using var host = Begin();
        // The absolute path can only be built here, because the data folder belongs to the host
        // that was just made.
        string path = relative ?? Path.Combine(_t.DataPath, "a", "b", "data.bin");
        byte[]? got = null;
        _http.DownLoadFile(_server.Url("files/data.bin"), path, b => got = b);
        _t.RunUntil(() => got != null, "the download");
        Assert.Equal(_server.Data, got);
        // Path.Combine returns its second argument when that is rooted, so this line serves both
        // the relative and the absolute case.
        Assert.Equal(_server.Data, File.ReadAllBytes(Path.Combine(_t.DataPath, path)));
    }

    [Fact]
    public void A_download_replaces_a_file_and_a_failed_one_leaves_it_alone()
    {
        using var host = Begin();
        string path = Path.Combine(_t.DataPath, "keep.bin");
        File.WriteAllBytes(path, [1, 2, 3]);
        _http.DownLoadFile(_server.Url("files/missing.bin"), path);
        _t.RunUntil(() => _t.Log.Errors.Any(), "the error");
        Assert.Equal("HTTP/1.1 404 Not Found", Assert.Single(_t.Log.Errors));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        // One file in the folder means that the failed download left no partial file beside the
        // old one.
        Assert.Single(Directory.GetFiles(_t.DataPath));
        _http.DownLoadFile(_server.Url("files/data.bin"), path);
        // The old file has 3 bytes and the new one 5000, so the length tells when the replacement
        // is done.
        _t.RunUntil(() => File.ReadAllBytes(path).Length == _server.Data.Length, "the replacement");
    }

    /// <summary>
    /// The cases climb out directly, start at the root, and enter a folder before climbing past it.
    /// </summary>
    [Theory]
    [InlineData("../outside.bin")]
    [InlineData("/etc/tarnwick-outside.bin")]
    [InlineData("a/../../outside.bin")]
    public void A_download_path_outside_the_data_folder_is_refused_before_any_request(string path)
    {
        using var host = Begin();
        var e = Assert.Throws<UnauthorizedAccessException>(() => _http.DownLoadFile(_server.Url("files/data.bin"), path));
        Assert.Contains("outside the application's folders", e.Message);
        _t.Host.RunFrames(2);
        // Finished and running requests are added up, so one that had started would be seen in
        // either state.
        Assert.Equal(0, FinishedRequests + _server.Server.Requests.InFlight);
    }

    [Fact]
    public void Destroying_the_manager_abandons_its_requests_without_a_callback()
    {
        using var host = Begin();
        _server.Files.Faults.Add(CdnFault.Hold("data.bin"));
        int calls = 0;
        _http.DownLoadFile(_server.Url("files/data.bin"), "held.bin", _ => calls++);
        // The request has to be at the server before the manager goes, or the test would only show
        // that an unsent request is dropped.
        _t.RunUntil(() => _server.Server.Requests.InFlight == 1, "the request to reach the server");
        EngineObject.DestroyImmediate(SceneObject.Find("Singleton"));
        // The held answer is let go only after the manager is destroyed. Were the request still
        // alive, its callback and file would appear in the frames below.
        _server.Files.Faults.Release();
        _t.RunUntil(() => _server.Server.Requests.InFlight == 0, "the request to end");
        _t.Host.RunFrames(3);
        Assert.Equal(0, calls);
        Assert.False(File.Exists(Path.Combine(_t.DataPath, "held.bin")));
    }
}
