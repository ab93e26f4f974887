using Tarnwick.DevServer.Cdn;
using Tarnwick.Engine;

namespace Tarnwick.Screens.Tests;

/// <summary>
/// How a player reaches each screen of the sample game, with the pointer from the boot on: shared by the
/// screen tests and the window tests that draw the same screens in a window.
/// </summary>
public static class SampleScreens
{
    /// <summary>Every screen a window test compares (Battle and Rewards have their own tests).</summary>
    public static readonly string[] Names = ["boot", "login", "lobby", "chat", "mail", "shop", "settings", "gallery"];

    /// <summary>Boots a game and brings it to the named screen, ready to look at.</summary>
    public static async Task<GameScreen> OpenAsync(string name)
    {
        if (name == "gallery")
        {
            var gallery = await GameScreen.BootAsync(scene: "ui-gallery");
            gallery.Frames(3);
            return gallery;
        }
        // The boot screen as it first shows: the version request waits.
        var g = await GameScreen.BootAsync(name == "boot" ? game => game.Cdn.Faults.Add(CdnFault.Hold(GameScreen.CdnPath + "/DefaultPackage.version")) : null);
        switch (name)
        {
            case "boot": g.RunUntil(() => g.Label("PatchWindow", "txt_tips").Value == "正在获取资源版本…", "the version request"); g.Frames(2); break;
            case "login": Login(g); break;
            case "lobby": g.ToLobby(); break;
            case "chat": FromLobby(g, "_chat", "ChatWindow"); g.RunUntil(() => g.Label("ChatWindow", "_state").Value == "连接：Success", "the chat's connection"); g.Frames(2); break;
            case "mail": FromLobby(g, "_mail", "MailWindow"); break;
            case "shop": FromLobby(g, "_shop", "ShopWindow"); break;
            case "settings": FromLobby(g, "_settings", "SettingsWindow"); break;
            default: throw new ArgumentException($"no screen '{name}'", nameof(name));
        }
        return g;
    }

    /// <summary>The login screen once the patch window has gone.</summary>
    public static void Login(GameScreen g)
    {
        g.RunUntil(() => SceneObject.Find("LoginWindow") != null && SceneObject.Find("PatchWindow") == null, "the login screen");
        g.Frames(2);
    }

    /// <summary>Through the login to the lobby, then the lobby's button that opens the window.</summary>
    public static void FromLobby(GameScreen g, string button, string window)
    {
        g.ToLobby();
        g.Click("LobbyWindow", button);
        g.RunUntil(() => SceneObject.Find(window) != null, window);
        g.Frames(2);
    }
}
