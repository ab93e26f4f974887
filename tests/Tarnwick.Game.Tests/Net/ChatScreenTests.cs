/*
 * Runs the sample game's chat screen end to end against a live development server. The test boots
 * the game with its Lua scripts, points the script configuration at the server, and opens the chat
 * from the lobby. It then follows a sent line, a server push, a picture download, a dropped
 * connection and the closing of the window. Network results arrive at no fixed frame, so RunUntil
 * keeps running frames until each expected state appears.
 */
using Tarnwick.DevServer.GameServer;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Game.Tests.ScriptHost;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Net;

/// <summary>The sample game's chat screen, from the lobby's button, against the dev server's game server.</summary>
public class ChatScreenTests : IClassFixture<HttpServerFixture>
{
    readonly HttpServerFixture _server;

    public ChatScreenTests(HttpServerFixture server)
    {
        _server = server;
        // The server is shared through the class fixture, so records of earlier messages are
        // cleared for the count of received chat lines to hold.
        server.Game.ClearRecords();
    }

    [Fact]
    public void The_chat_connects_talks_shows_the_picture_and_reconnects_after_a_drop()
    {
        using var f = new ScriptHostFixture();
        // The socket's threads log too: read the log through a capture that allows it.
        using var log = new LogCapture();
        var host = f.Test.Host;
        void RunUntil(Func<bool> condition, string what) => NetTestHost.RunUntil(host, condition, what);
        host.App.ContentPath = RepositoryPaths.Content;
        SceneLoader.Load("Boot");
        // The labels are compared with Chinese text, so the language is chosen before the scripts
        // start.
        Preferences.SetInt(LanguageManager.LANGUAGE_TYPE_KEY, (int)SystemLanguage.ChineseSimplified);
        f.Host.NewTextAsset = LuaScriptFiles.Load(Path.Combine(RepositoryPaths.Content, "Assets", "LuaScripts"));
        f.Host.EnterGame(SceneObject.Find("GameLancher")!.GetComponent<GameLancher>()!);
        host.RunFrames(2);
        var game = _server.Game;
        // The scripts must be running for ServerConfig to be changed, and the change must come
        // before the chat window opens and connects.
        f.Run($"ServerConfig.gameServer = '{game.WebSocketUri(_server.Server.BaseUri)}' ServerConfig.picture = '{_server.Url("game/api/picture.png")}'");
        // The fixture's server may have accepted sessions before, so later checks count from this
        // number.
        int sessions = game.SessionsAccepted;

        // Single throws if the name is missing or appears twice, so a changed layout fails here
        // and not further on.
        Button LobbyButton(string name) => SceneObject.Find("LobbyWindow")!.GetComponentsInChildren<Button>().Single(b => b.Name == name);
        LobbyButton("_chat").OnClick.Invoke();
        var chat = SceneObject.Find("ChatWindow")!;
        Text Label(string part) => chat.GetComponentsInChildren<Text>().Single(t => t.Name == part);
        Button ChatButton(string name) => chat.GetComponentsInChildren<Button>().Single(b => b.Name == name);
        Assert.Equal("聊天室", Label("_chatTitle").Value);
        RunUntil(() => Label("_state").Value == "连接：Success", "the connection");

        ChatButton("_say").OnClick.Invoke();
        RunUntil(() => Label("_line1").Value == "me: 你好！", "our line back from the server");
        // Exactly one chat message may reach the server; its body is compared as bytes, so the
        // script's encoding is checked as well as the echoed text.
        var said = Assert.Single(game.Received, r => r.MsgId == GameMessageIds.Chat);
        Assert.Equal(ChatLine.Encode("me", "你好！"), said.Body);   // the script's "pb" bytes, as the server reads them

        // The send is not awaited; the next line runs frames until its result shows on the screen.
        game.BroadcastAsync(GameMessageIds.Push, ChatLine.Encode("server", "tick 1"));
        RunUntil(() => Label("_line2").Value == "server: tick 1", "the server's line");

        var picture = chat.GetComponentsInChildren<RawImage>().Single();
        RunUntil(() => picture.Texture != null, "the picture");
        Assert.Equal((96, 96), (picture.Texture!.Width, picture.Texture.Height));

        ChatButton("_drop").OnClick.Invoke();
        // The closed state has to be seen first, otherwise the Success still showing from the
        // first connection could pass for the reconnection.
        RunUntil(() => Label("_state").Value == "连接：OnClose", "the drop");
        RunUntil(() => Label("_state").Value == "连接：Success", "the reconnection");
        // One session for the first connection and one for the reconnection.
        Assert.Equal(sessions + 2, game.SessionsAccepted);

        ChatButton("_back").OnClick.Invoke();
        host.RunFrames(1);
        Assert.Null(SceneObject.Find("ChatWindow"));
        // Sessions with numbers above the starting count belong to this test, and closing the
        // window must end them.
        RunUntil(() => game.Sessions.All(s => s.Id <= sessions), "the connection to close");
        Assert.DoesNotContain(log.Errors, e => e.Contains("Lua", StringComparison.Ordinal));
    }
}
