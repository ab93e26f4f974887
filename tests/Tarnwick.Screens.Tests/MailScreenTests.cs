using System.Numerics;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Screens.Tests;

/// <summary>The mail screen's ten thousand mails, dragged and wheeled with the pointer.</summary>
public sealed class MailScreenTests
{
    const string Window = "MailWindow";

    /// <summary>The rows in sight, top to bottom, by the text of their first line.</summary>
    static List<Text> VisibleFroms(GameScreen g)
    {
        var viewport = g.Part<RectTransform>(Window, "Viewport");
        var box = g.RectOf(viewport);
        return g.Find(Window).GetComponentsInChildren<Text>()
            .Where(t => t.Name == "From" && t.IsActiveAndEnabled)
            .Where(t => { var c = g.Mouse.CentreOf(t.RectTransform); return c.Y > box.Y0 && c.Y < box.Y1; })
            .OrderBy(t => g.Mouse.CentreOf(t.RectTransform).Y).ToList();
    }

    [Fact]
    public async Task The_mail_list_reads_clearly_and_scrolls_under_a_drag_and_the_wheel_while_the_title_stays()
    {
        await using var g = await SampleScreens.OpenAsync("mail");
        var top = g.Picture("mail");
        ScreenAssert.Legible(top, g.Label(Window, "_mailTitle"));
        ScreenAssert.Legible(top, g.Label(Window, "_mailBackLabel"));
        ScreenAssert.NotCovered(g.Host, g.Label(Window, "_mailBackLabel"));
        var rows = VisibleFroms(g);
        Assert.Equal("第 1 封邮件", rows[0].Value);
        foreach (var from in rows.Take(3)) ScreenAssert.Legible(top, from);

        // A drag up of 300 window pixels over the list, held still before it lets go.
        var list = g.Part<RectTransform>(Window, "_mailList");
        var centre = g.Mouse.CentreOf(list);
        g.Mouse.SlowDrag(centre + new Vector2(0, 150), centre - new Vector2(0, 150));
        g.Settle(Window);
        var dragged = g.Picture("mail-scrolled");
        var area = dragged.RectOf(list);
        ScreenAssert.Moves(top, dragged, area, "the mail list");
        ScreenAssert.Stays(top, dragged, dragged.RectOf(g.Label(Window, "_mailTitle").RectTransform), "the title");
        var after = VisibleFroms(g);
        Assert.NotEqual("第 1 封邮件", after[0].Value);
        foreach (var from in after.Skip(1).Take(3)) ScreenAssert.Legible(dragged, from);

        // One notch of the wheel scrolls on by a good part of a row.
        var row = after[1];
        float y = g.Mouse.CentreOf(row.RectTransform).Y;
        g.Mouse.Wheel(centre, new Vector2(0, -1));
        g.Settle(Window);
        var wheeled = g.Picture("mail-wheeled");
        ScreenAssert.Moves(dragged, wheeled, area, "the mail list under the wheel");
        Assert.InRange(y - g.Mouse.CentreOf(row.RectTransform).Y, 20, 60);
        Assert.Empty(g.Errors);
    }
}
