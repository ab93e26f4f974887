/*
 * Runs Lua snippets that use the WebSocket client, the HTTP helper and the request class, then
 * compares what the script saw with what the server recorded. A snippet stores its results in Lua
 * globals from callbacks; RunUntil pumps the host's frames and polls those globals with further
 * DoString calls until the answers are in. The host is made before the Lua runtime and so is
 * disposed after it. The server is shared by the class, so counts of sessions are taken relative
 * to a starting value.
 */
using Tarnwick.DevServer.GameServer;
using Tarnwick.Platform.Lua;

namespace Tarnwick.Game.Tests.Net;

/// <summary>The scripts' side of the connection and the HTTP helper, through the real Lua binding.</summary>
public class NetScriptTests : IClassFixture<HttpServerFixture>
{
    readonly HttpServerFixture _server;

    public NetScriptTests(HttpServerFixture server)
    {
        _server = server;
        server.Game.ClearRecords();
    }

    /// <summary>
    /// Only two classes are registered here. The tests that need HttpRequest and CoroutineManager
    /// use the full script registry instead.
    /// </summary>
    static LuaRuntime Runtime() => new(new LuaClassRegistry().Register<WebSocketClient>().Register<HttpHelper>());

    [Fact]
    public void A_script_sends_and_receives_binary_bodies_byte_for_byte()
    {
        using var t = new NetTestHost();
        using var lua = Runtime();
        string url = _server.Game.WebSocketUri(_server.Server.BaseUri).ToString();
        // With two dollar signs only double braces insert C# values, so the single braces of Lua
        // tables stay as they are. Send comes before Run on purpose: the message has to wait for
        // the connection and still go out.
        lua.DoString($$"""
            states, got = {}, {}
            local ws = CS.WebSocketClient.Instance
            ws:Send({{GameMessageIds.Echo}}, "\0\1\2\255 end")
            ws:Run("{{url}}", function(id, body) got[#got + 1] = { id = id, body = body } end,
                              function(state) states[#states + 1] = state end)
            """);
        // A Lua integer may arrive boxed as a long or as an int, and a pattern for one does not
        // match the other.
        t.RunUntil(() => lua.DoString("return #got")[0] is 1L or 1, "the echo");
        // Compared inside Lua: the body must be the very bytes the script sent, as a Lua string.
        var result = lua.DoString("return states[1], got[1].id, got[1].body == \"\\0\\1\\2\\255 end\", CS.WebSocketClient.Instance.isConnect");
        Assert.Equal("Success", result[0]);
        Assert.Equal(GameMessageIds.Echo, Convert.ToInt32(result[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(true, result[2]);
        Assert.Equal(true, result[3]);
        var frame = Assert.Single(_server.Game.Received);
        // The escapes give 0, 1, 2 and 255, followed by a space (32) and the letters of "end"
        // (101, 110, 100). Zero and 255 would expose a body treated as terminated or decoded text.
        Assert.Equal(new byte[] { 0, 1, 2, 255, 32, 101, 110, 100 }, frame.Body);
    }

    [Fact]
    public void Messages_the_codec_rejects_reach_the_script_as_nothing_and_the_frames_after_them_arrive_on_the_same_connection()
    {
        using var t = new NetTestHost();
        using var lua = Runtime();
        string url = _server.Game.WebSocketUri(_server.Server.BaseUri).ToString();
        // Other tests of the class may have connected already. The session opened below is the one
        // numbered one higher than this count.
        int accepted = _server.Game.SessionsAccepted;
        lua.DoString($$"""
            states, got = {}, {}
            CS.WebSocketClient.Instance:Run("{{url}}", function(id, body) got[#got + 1] = id .. ":" .. body end,
                                                     function(state) states[#states + 1] = state end)
            """);
        t.RunUntil(() => lua.DoString("return states[1]")[0] is "Success", "the connection");
        // The client hears the handshake's answer before the server has recorded its side of the connection.
        GameSession? found = null;
        t.RunUntil(() => (found = _server.Game.Sessions.SingleOrDefault(s => s.Id == accepted + 1)) != null, "the server's side of the connection");
        var session = found!;

        // A negative length, a message over the 4 MiB the client reads, then good frames in messages of their own.
        var pushes = Task.Run(async () =>
        {
            await session.SendRawAsync(GameServerModule.MalformedFrame);
            // The body alone has DecodeSize bytes, so the frame's id and length push the message
            // over the limit.
            await session.SendRawAsync(Frames.Of(7, new byte[WebSocketClient.DecodeSize]));
            await session.SendRawAsync(Frames.Of(10, "ok"u8.ToArray()));
            // Two frames travel in one message and must come out as two callbacks. With the frame
            // before them that makes the three awaited below.
            await session.SendRawAsync(Frames.Concat(Frames.Of(11, "a"u8.ToArray()), Frames.Of(12, "b"u8.ToArray())));
        });
        t.RunUntil(() => pushes.IsCompleted && lua.DoString("return #got")[0] is 3L or 3, "the good frames");

        var seen = lua.DoString("""return table.concat(got, ","), table.concat(states, ","), CS.WebSocketClient.Instance.isConnect""");
        // A single "Success" in states shows that the rejected messages caused no further state
        // change.
        Assert.Equal(["10:ok,11:a,12:b", "Success", true], seen);
        lua.DoString($"CS.WebSocketClient.Instance:Send({GameMessageIds.Echo}, 'again')");
        t.RunUntil(() => lua.DoString("return #got")[0] is 4L or 4, "an echo on the same connection");
        Assert.Equal("1:again", lua.DoString("return got[4]")[0]);
        // Only one session was accepted since the start, so the client did not quietly reconnect
        // between the bad frames and the echo.
        Assert.Equal(accepted + 1, _server.Game.SessionsAccepted);
    }

    [Fact]
    public void A_script_posts_and_downloads_with_the_helper()
    {
        using var t = new NetTestHost();
        using var lua = Runtime();
        lua.DoString($$"""
            answer, size = nil, nil
            local http = CS.HttpHelper.Instance
            http:PostUri("{{_server.Url("game/api/score")}}", '{"score":7}', function(text) answer = text end)
            http:PostUri("{{_server.Url("game/api/score")}}", '{"score":8}', function(text) end, "token-9")
            http:DownLoadFile("{{_server.Url("files/data.bin")}}", "downloads/data.bin", function(bytes) size = #bytes end)
            """);
        // The second post's callback stores nothing, so its arrival is read from the server's
        // records instead.
        t.RunUntil(() => lua.DoString("return answer ~= nil and size ~= nil and true")[0] is true && _server.Game.Posts.Count == 2, "the answers");
        // The body {"score":7} is 11 bytes long.
        Assert.Equal("{\"ok\":true,\"bytes\":11}", lua.DoString("return answer")[0]);
        // The two posts may arrive in either order, so the values are sorted; null sorts first and
        // stands for the post sent without a token.
        Assert.Equal([null, "token-9"], _server.Game.Posts.Select(p => p.Authorization).Order());
        Assert.Equal(File.ReadAllBytes(Path.Combine(t.DataPath, "downloads", "data.bin")).Length,
            Convert.ToInt32(lua.DoString("return size")[0], System.Globalization.CultureInfo.InvariantCulture));
        // The helper's refusal is thrown while the script is calling it, and comes back to C#
        // wrapped as a script error that keeps the message.
        var refused = Assert.Throws<LuaScriptException>(() => lua.DoString($"""CS.HttpHelper.Instance:DownLoadFile("{_server.Url("files/data.bin")}", "../../escape.bin")"""));
        Assert.Contains("outside the application's folders", refused.Message);
    }

    [Fact]
    public void A_script_builds_a_request_sends_it_through_the_routine_manager_and_reads_the_outcome()
    {
        using var t = new NetTestHost();
        using var lua = new LuaRuntime(ScriptClasses.Registry);
        // Results are filed by name because the three answers may come in any order. post is a
        // global so that a later snippet can read it back, and a failing assert in Lua would
        // surface from DoString.
        lua.DoString($$"""
            done = {}
            local function send(name, req)
              local id = CS.CoroutineManager.Instance:WebRequest(req, function()
                done[name] = { kind = req.Result, status = req.ResponseCode, text = req.Text, bytes = req.Data, err = req.Error }
              end)
              assert(math.type(id) == "integer")
            end
            post = CS.HttpRequest("{{_server.Url("game/api/score")}}", "post")
            post:SetRequestHeader("Authorization", "token-3")
            post.Body = "\0\1\255{}"
            post.ContentType = "application/octet-stream"
            post.Timeout = 30
            send("post", post)
            send("picture", CS.HttpRequest("{{_server.Url("game/api/picture.png")}}"))
            send("missing", CS.HttpRequest("{{_server.Url("game/api/status/404")}}"))
            """);
        t.RunUntil(() => lua.DoString("return done.post ~= nil and done.picture ~= nil and done.missing ~= nil")[0] is true, "three answers");

        // What the script set reads back as it was set.
        Assert.Equal([_server.Url("game/api/score"), "POST", "token-3", true, 30L],
            lua.DoString("""
                return post.Url, post.Method, post:GetRequestHeader("authorization"),
                       post.Body == "\0\1\255{}", post.Timeout
                """).Select(v => v is int i ? (long)i : v));
        var sent = Assert.Single(_server.Game.Posts);
        Assert.Equal(new byte[] { 0, 1, 255, (byte)'{', (byte)'}' }, sent.Body);
        Assert.Equal("token-3", sent.Authorization);
        Assert.Equal("application/octet-stream", sent.ContentType);

        var answers = lua.DoString("""
            local ok, pic, miss = done.post, done.picture, done.missing
            return ok.kind == CS.HttpResult.Success, ok.status, ok.text, ok.err == nil,
                   pic.kind == CS.HttpResult.Success, #pic.bytes, pic.bytes:sub(2, 4),
                   miss.kind == CS.HttpResult.ProtocolError, miss.status, miss.err
            """);
        Assert.Equal(true, answers[0]);
        Assert.Equal(200L, Convert.ToInt64(answers[1], System.Globalization.CultureInfo.InvariantCulture));
        // The body is three raw bytes and two braces, five in all.
        Assert.Equal("{\"ok\":true,\"bytes\":5}", answers[2]);
        Assert.Equal(true, answers[3]);
        Assert.Equal(true, answers[4]);
        Assert.Equal((long)Avatar.Png.Length, Convert.ToInt64(answers[5], System.Globalization.CultureInfo.InvariantCulture));
        // Lua counts from 1, so bytes 2 to 4 are the letters that follow the first byte of the PNG
        // signature.
        Assert.Equal("PNG", answers[6]);
        // An error status still completes the request and runs the callback, with a kind, a status
        // and an error text.
        Assert.Equal(true, answers[7]);
        Assert.Equal(404L, Convert.ToInt64(answers[8], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Contains("404", (string)answers[9]!, StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_request_streams_only_into_the_data_folder()
    {
        using var t = new NetTestHost();
        using var lua = new LuaRuntime(ScriptClasses.Registry);
        string outside = Path.Combine(Path.GetTempPath(), "tarnwick-" + Guid.NewGuid().ToString("N") + ".bin");
        // The refusal comes from setting the path, before the request is handed to the manager.
        // The space before the closing quotes keeps Lua's own quote apart from the end of the C#
        // string.
        var e = Assert.Throws<LuaScriptException>(() => lua.DoString($"""CS.HttpRequest("{_server.Url("files/data.bin")}").DownloadPath = "{outside}" """));
        Assert.Contains("outside the application's folders", e.Message, StringComparison.Ordinal);

        lua.DoString($$"""
            got = nil
            local req = CS.HttpRequest("{{_server.Url("files/data.bin")}}")
            req.DownloadPath = "fetched/data.bin"
            CS.CoroutineManager.Instance:WebRequest(req, function() got = req.Result == CS.HttpResult.Success end)
            """);
        t.RunUntil(() => lua.DoString("return got")[0] is true, "the download");
        Assert.Equal(_server.Data, File.ReadAllBytes(Path.Combine(t.DataPath, "fetched", "data.bin")));
        Assert.False(File.Exists(outside));
    }
}
