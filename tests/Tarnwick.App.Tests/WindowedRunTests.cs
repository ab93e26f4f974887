using Tarnwick.App;
using Tarnwick.Engine;
using Tarnwick.Engine.Raylib;
using Tarnwick.Testing;

namespace Tarnwick.App.Tests;

public class WindowedRunTests
{
    [WindowFact]
    public void The_set_up_and_first_frame_run_beside_the_opening_window_and_the_frames_after_on_the_window_thread()
    {
        string data = Directory.CreateTempSubdirectory("tarnwick-app-").FullName;
        string settings = Path.Combine(data, "settings.json");
        File.WriteAllText(settings, $$"""{ "dataFolder": "{{data.Replace("\\", "/")}}" }""");
        string? bootThread = null;
        var frames = new List<(bool OnCaller, bool MainThread, bool Window, int Presented)>();
        int caller = Environment.CurrentManagedThreadId;
        var runner = new AppRunner(AppOptions.Parse(["--frames", "3", "--content", RepositoryPaths.Content, "--settings", settings]))
        {
            OnBoot = _ => bootThread = Thread.CurrentThread.Name,
            AfterFrame = host =>
            {
                var window = host.Backend as RaylibBackend;
                frames.Add((Environment.CurrentManagedThreadId == caller, MainThread.IsCurrent, window != null, window?.UiDrawCalls ?? -1));
                return true;
            },
        };
        Assert.Equal(0, runner.Run());
        Directory.Delete(data, true);
        Assert.Equal("Tarnwick start-up", bootThread);
        // Every frame is told, the first one too, and each is seen on the window's thread, which the host now
        // counts as its main thread.
        Assert.Equal(3, frames.Count);
        Assert.All(frames, f => Assert.True(f.OnCaller && f.MainThread && f.Window, $"{f}"));
        // The frames after the first are drawn in the window: the boot's patch window, in a few draw calls.
        Assert.True(frames[^1].Presented > 0, $"the last frame drew {frames[^1].Presented} calls");
    }

    [WindowFact]
    public void A_failure_of_the_set_up_beside_the_window_ends_the_start_as_a_failed_boot_that_names_it()
    {
        string data = Directory.CreateTempSubdirectory("tarnwick-app-").FullName;
        string settings = Path.Combine(data, "settings.json");
        File.WriteAllText(settings, $$"""{ "dataFolder": "{{data.Replace("\\", "/")}}" }""");
        var options = AppOptions.Parse(["--frames", "3", "--content", RepositoryPaths.Content, "--settings", settings]);
        // Whatever the start-up thread throws reaches the window's thread as a failed boot, which the entry
        // reports with a non-zero exit, instead of leaving the process as an unhandled exception.
        var e = Assert.Throws<BootException>(() => new AppRunner(options) { OnBoot = _ => throw new FormatException("no scene today") }.Run());
        Assert.Equal("the set-up beside the window failed: FormatException: no scene today", e.Message);
        Assert.IsType<FormatException>(e.InnerException);
        // The window was closed on its own thread: the next start in this process opens one again.
        Assert.Equal(0, new AppRunner(AppOptions.Parse(["--frames", "2", "--content", RepositoryPaths.Content, "--settings", settings])).Run());
        Directory.Delete(data, true);
    }
}
