using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Screens.Tests;

/// <summary>The screens in the game's other language, whose words run longer: every label shows whole and readable.</summary>
public sealed class EnglishScreenTests
{
    [Theory]
    [InlineData("LobbyWindow", null)]
    [InlineData("ChatWindow", "_chat")]
    [InlineData("MailWindow", "_mail")]
    [InlineData("ShopWindow", "_shop")]
    [InlineData("SettingsWindow", "_settings")]
    public async Task Every_label_in_sight_is_whole_and_legible_in_English(string window, string? lobbyButton)
    {
        await using var g = await GameScreen.BootAsync(english: true);
        if (lobbyButton == null) g.ToLobby();
        else SampleScreens.FromLobby(g, lobbyButton, window);
        g.Frames(40); // the lobby's frame line shows from the thirtieth frame
        var picture = g.Picture("en-" + window.Replace("Window", "", StringComparison.Ordinal).ToLowerInvariant());
        var labels = g.Find(window).GetComponentsInChildren<Text>()
            .Where(t => t.IsActiveAndEnabled && t.Value.Length > 0 && InSight(g, t)).ToList();
        Assert.True(labels.Count >= 4, $"{labels.Count} labels in sight");
        foreach (var label in labels) ScreenAssert.Legible(picture, label);
    }

    /// <summary>Whether the label lies wholly inside every mask above it (rows half scrolled out are cut on purpose).</summary>
    static bool InSight(GameScreen g, Text label)
    {
        var r = g.RectOf(label.RectTransform);
        for (var t = label.Transform.Parent; t != null; t = t.Parent)
            if (t is RectTransform rt && t.SceneObject.Components.Any(c => c is IClipper { IsClipping: true }))
            {
                var clip = g.RectOf(rt);
                if (r.X0 < clip.X0 || r.Y0 < clip.Y0 || r.X1 > clip.X1 || r.Y1 > clip.Y1) return false;
            }
        return true;
    }
}
