/*
 * Runs Lua scripts that call WebSocketClient and HttpHelper through the CS table, then compares
 * what the scripts saw with what the server recorded. Each test makes a host and then a runtime,
 * starts the work in a script, and runs frames until polling the script's global variables shows
 * that the callbacks have come.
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

    static LuaRuntime Runtime() => new(new LuaClassRegistry().Register<WebSocketClient>().Register<HttpHelper>());

    [Fact]
    public void A_script_sends_and_receives_binary_bodies_byte_for_byte()
    {
        using var t = new NetTestHost();
        using var lua = Runtime();
        string url = _server.Game.WebSocketUri(_server.Server.BaseUri).ToString();
        // With two dollar signs only double braces interpolate, so Lua's table braces and
        // backslash escapes reach the script untouched. Send comes before Run here, so the echo
        // also proves that a message sent before connecting is kept and delivered.
        lua.DoString($$"""
            states, got = {}, {}
            local ws = CS.WebSocketClient.Instance
            ws:Send({{GameMessageIds.Echo}}, "\0\1\2\255 end")
            ws:Run("{{url}}", function(id, body) got[#got + 1] = { id = id, body = body } end,
                              function(state) states[#states + 1] = state end)
            """);
        // The binding may hand back a Lua number as a long or an int, so the pattern accepts
        // either.
        t.RunUntil(() => lua.DoString("return #got")[0] is 1L or 1, "the echo");
        // Compared inside Lua: the body must be the very bytes the script sent, as a Lua string.
        var result = lua.DoString("return states[1], got[1].id, got[1].body == \"\\0\\1\\2\\255 end\", CS.WebSocketClient.Instance.isConnect");
        Assert.Equal("Success", result[0]);
        Assert.Equal(GameMessageIds.Echo, Convert.ToInt32(result[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(true, result[2]);
        Assert.Equal(true, result[3]);
        var frame = Assert.Single(_server.Game.Received);
        // The escapes give 0, 1, 2 and 255, and " end" gives 32, 101, 110 and 100; a text
        // conversion on the way would alter the 255.
        Assert.Equal(new byte[] { 0, 1, 2, 255, 32, 101, 110, 100 }, frame.Body);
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
        // The second post's callback stores nothing, so its arrival is seen in the server's
        // records instead.
        t.RunUntil(() => lua.DoString("return answer ~= nil and size ~= nil and true")[0] is true && _server.Game.Posts.Count == 2, "the answers");
        // The server counts 11 bytes in {"score":7}.
        Assert.Equal("{\"ok\":true,\"bytes\":11}", lua.DoString("return answer")[0]);
        // The two posts may arrive in either order, so the values are sorted, which puts null
        // first.
        Assert.Equal([null, "token-9"], _server.Game.Posts.Select(p => p.Authorization).Order());
        Assert.Equal(File.ReadAllBytes(Path.Combine(t.DataPath, "downloads", "data.bin")).Length,
            Convert.ToInt32(lua.DoString("return size")[0], System.Globalization.CultureInfo.InvariantCulture));
        // The C# exception reaches the caller wrapped as a script error that still carries its
        // message.
        var refused = Assert.Throws<LuaScriptException>(() => lua.DoString($"""CS.HttpHelper.Instance:DownLoadFile("{_server.Url("files/data.bin")}", "../../escape.bin")"""));
        Assert.Contains("outside the application's folders", refused.Message);
    }
}
