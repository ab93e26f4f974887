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
}
