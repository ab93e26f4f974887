using Tarnwick.Engine;
using Tarnwick.Engine.Backend;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.ScriptHost;

/// <summary>The sample game's mail screen, opened from the lobby, through the real scripts.</summary>
public sealed class MailScreenTests : IDisposable
{
    readonly ScriptHostFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Ten_thousand_mails_scroll_through_a_few_pooled_rows_and_the_screen_closes()
    {
        var host = _f.Test.Host;
        _f.EnterSampleGame();

        var lobby = SceneObject.Find("LobbyWindow")!;
        Assert.Equal("邮件", lobby.GetComponentsInChildren<Text>().Single(t => t.Name == "_mailLabel").Value);
        lobby.GetComponentsInChildren<Button>().Single(b => b.Name == "_mail").OnClick.Invoke();
        host.RunFrames(2);

        var window = SceneObject.Find("MailWindow")!;
        Assert.Equal("邮件（10000 封）", window.GetComponentsInChildren<Text>().Single(t => t.Name == "_mailTitle").Value);
        var list = window.GetComponentInChildren<LoopScrollView>()!;
        Assert.Equal(10_000, list.DataCount);

        // The rows in sight, by mail number, with the text of their first line.
        (int First, int Count, string FirstText) Rows()
        {
            var rows = Enumerable.Range(0, list.Content!.ChildCount).Select(i => list.Content.GetChild(i).SceneObject)
                .Where(o => o.ActiveSelf).OrderBy(o => int.Parse(o.Name[4..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
            var first = rows[0];
            return (int.Parse(first.Name[4..], System.Globalization.CultureInfo.InvariantCulture), rows.Count,
                first.GetComponentsInChildren<Text>().Single(t => t.Name == "From").Value);
        }

        var top = Rows();
        Assert.Equal((1, "第 1 封邮件"), (top.First, top.FirstText));
        Assert.InRange(top.Count, 9, 11);   // a list 1460 high of rows 150 high

        // Entered by hand, the scripts find no patch window to take away: the boot scene's is still up and would take the pointer.
        EngineObject.DestroyImmediate(SceneObject.Find("PatchWindow"));
        // A drag up of 300 window pixels; it begins at the first move, so the content follows 250 of them, 500 canvas
        // units at this window's half scale: mail 4 comes to the top, and the list coasts on after the release.
        void Mouse(float y, bool down) { _f.Test.Backend.Enqueue(i => { i.MousePosition = new(270, y); i.SetButton(MouseButton.Left, down); }); host.RunFrames(1); }
        Mouse(600, true);
        for (int y = 550; y >= 300; y -= 50) Mouse(y, true);
        Mouse(300, false);
        Assert.InRange(Rows().First, 4, 5);
        host.RunFrames(30);
        Assert.True(Rows().First >= 4);

        foreach (int mail in new[] { 5000, 9990, 20 })
        {
            list.ScrollTo(mail);
            host.RunFrames(1);
            var shown = Rows();
            Assert.Equal(mail + 1, shown.First);
            Assert.Equal($"第 {mail + 1} 封邮件", shown.FirstText);
            Assert.InRange(shown.Count, 1, 11);
            var pool = list.Transform.Find("POOL")!;
            // A far jump fills the new rows before it parks the old ones: at most two screens of rows ever exist.
            Assert.True(list.Content!.ChildCount + pool.ChildCount <= 22, $"{list.Content.ChildCount} rows shown and {pool.ChildCount} parked: rows come from the pool");
        }

        window.GetComponentsInChildren<Button>().Single(b => b.Name == "_mailBack").OnClick.Invoke();
        host.RunFrames(1);
        Assert.Null(SceneObject.Find("MailWindow"));
        Assert.DoesNotContain(_f.Test.Errors, e => e.Contains("Lua", StringComparison.Ordinal));
    }
}
