/*
 * Logs three messages, switches the console's object on, and checks the labels it shows, their
 * colours and the drawn frame before the back quote hides it. The object is inactive while the
 * messages are logged, so they have to be kept without an active console.
 */
using Tarnwick.Engine.Backend;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;
using UiText = Tarnwick.Engine.Ui.Text;

namespace Tarnwick.Engine.Tests.Ui;

public class LogConsoleTests : IDisposable
{
    readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_console_lists_the_latest_lines_in_level_colours_and_the_back_quote_toggles_it()
    {
        var reporter = new SceneObject("Reporter");
        reporter.SetActive(false);
        reporter.AddComponent<LogConsole>();
        // Clear is static and drops lines logged earlier, which would otherwise upset the count of
        // three.
        LogConsole.Clear();
        Log.Info("启动 first");
        Log.Warning("careful <b>not bold</b>");
        Log.Error("broken\nsecond line of the error");

        reporter.SetActive(true);
        _t.Host.RunFrames(1);
        // Labels without text are skipped, and EndsWith below leaves room for a prefix before each
        // message.
        var shown = reporter.GetComponentsInChildren<UiText>().Where(t => t.Value.Length > 0).ToList();
        Assert.Equal(3, shown.Count);
        Assert.EndsWith("启动 first", shown[0].Value);
        Assert.EndsWith("careful <b>not bold</b>", shown[1].Value);
        Assert.EndsWith("broken …", shown[2].Value);
        Assert.Equal(new[] { LogConsole.InfoColor, LogConsole.WarningColor, LogConsole.ErrorColor }, shown.Select(t => t.Color));
        Assert.Contains(_t.Backend.LastFrame!.Batches.ToArray(), b => b.Texture == shown[0].MainTexture);

        var console = reporter.GetComponent<LogConsole>()!;
        _t.Backend.Enqueue(i => i.SetKey(Key.Backquote, true));
        _t.Host.RunFrames(1);
        Assert.False(console.Visible);
        reporter.SetActive(false);
        _t.Host.RunFrames(1);
        Assert.Equal(0, _t.Backend.LastFrame!.QuadCount);
    }
}
