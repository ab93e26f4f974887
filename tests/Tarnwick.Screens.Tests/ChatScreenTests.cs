/*
 * Carries one chat line in each direction between the window and the dev server, then compares
 * pictures from before and after. The first picture has to come before anything is said, because
 * the closing checks need the first line's area to have changed and the title's to have stayed the
 * same.
 */
using Tarnwick.DevServer.GameServer;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Screens.Tests;

/// <summary>The chat screen against the dev server's game server: what is said shows, legibly, with the server's picture.</summary>
public sealed class ChatScreenTests
{
    const string Window = "ChatWindow";

    [Fact]
    public async Task Lines_said_and_pushed_show_legibly_under_the_connection_state_beside_the_servers_picture()
    {
        await using var g = await SampleScreens.OpenAsync("chat");
        var connected = g.Picture("chat");
        foreach (var part in new[] { "_chatTitle", "_state", "_sayLabel", "_dropLabel", "_backLabel" })
            ScreenAssert.Legible(connected, g.Label(Window, part));
        foreach (var part in new[] { "_sayLabel", "_dropLabel", "_backLabel" })
            ScreenAssert.NotCovered(g.Host, g.Label(Window, part));

        var line1 = g.Label(Window, "_line1");
        g.Click(Window, "_say");
        g.RunUntil(() => line1.Value == "me: 你好！", "our line back from the server");
        // Pushed only once our own line is back, so the server's line is second to arrive and is
        // looked for in the second row.
        await g.Game.BroadcastAsync(GameMessageIds.Push, ChatLine.Encode("server", "tick 1"));
        var line2 = g.Label(Window, "_line2");
        g.RunUntil(() => line2.Value == "server: tick 1", "the server's line");
        var picture = g.Part<RawImage>(Window, "_picture");
        // The texture is null until the picture arrives, so it is awaited before the frames that
        // lead to the final picture.
        g.RunUntil(() => picture.Texture != null, "the server's picture");
        g.Frames(2);

        var talked = g.Picture("chat-talked");
        ScreenAssert.Legible(talked, line1);
        ScreenAssert.Legible(talked, line2);
        ScreenAssert.ShowsTexture(talked, picture);
        ScreenAssert.Moves(connected, talked, talked.RectOf(line1.RectTransform), "the first line");
        ScreenAssert.Stays(connected, talked, talked.RectOf(g.Label(Window, "_chatTitle").RectTransform), "the title");
        Assert.Empty(g.Errors);
    }
}
