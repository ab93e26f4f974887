/*
 * Boots the app inside the test process with --headless and judges it by exit code, exception and
 * log. Tests that need settings write their own settings.json into a fresh temp folder, and
 * RepoContent supplies the repository's content folder. A boot failure leaves AppRunner.Run as a
 * BootException, while AppMain.Run turns it into an exit code. Log is shared by the whole process,
 * so a listener added here has to be removed again.
 */
using Tarnwick.App;
using Tarnwick.Engine;

namespace Tarnwick.App.Tests;

public class HeadlessRunTests
{
    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding Tarnwick.slnx, so the tests
    /// must run from inside the repository; past the drive's root Parent is null and the loop ends
    /// in the throw.
    /// </summary>
    static string RepoContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tarnwick.slnx"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("repository root not found");
    }

    [Fact]
    public void The_first_scene_boots_headless_and_the_run_ends_cleanly()
    {
        string data = Directory.CreateTempSubdirectory("tarnwick-app-").FullName;
        string settings = Path.Combine(data, "settings.json");
        // Backslashes become slashes because JSON would read those of a Windows path as escapes.
        File.WriteAllText(settings, $$"""{ "dataFolder": "{{data.Replace("\\", "/")}}" }""");
        int frames = 0;
        string[] roots = [];
        var runner = new AppRunner(AppOptions.Parse(["--headless", "--frames", "5", "--content", RepoContent(), "--settings", settings]))
        {
            AfterFrame = host =>
            {
                frames++;
                roots = host.Roots.Select(r => r.Name).ToArray();
                // True lets the run go on, so it is --frames 5 that ends it.
                return true;
            },
        };
        Assert.Equal(0, runner.Run());
        Assert.Equal(5, frames);
        Assert.Contains("Global_UI", roots);
        Assert.Contains("GameLancher", roots);
        Directory.Delete(data, true);
    }

    [Theory]
    [InlineData("debug", true)]
    [InlineData("info", false)]
    public void At_debug_level_the_log_breaks_the_start_up_down_into_its_phases(string level, bool phases)
    {
        string data = Directory.CreateTempSubdirectory("tarnwick-app-").FullName;
        string settings = Path.Combine(data, "settings.json");
        File.WriteAllText(settings, $$"""{ "dataFolder": "{{data.Replace("\\", "/")}}" }""");
        var lines = new List<LogEntry>();
        void Hear(LogEntry e)
        {
            lock (lines) lines.Add(e);
        }
        Log.AddListener(Hear);
        try
        {
            Assert.Equal(0, AppMain.Run(["--headless", "--frames", "3", "--content", RepoContent(), "--settings", settings, "--log-level", level]));
        }
        finally { Log.RemoveListener(Hear); }
        // Checked for both rows: a run at debug level must not leave that level behind for the
        // rest of the process.
        Assert.Equal(LogLevel.Info, Log.MinimumLevel);
        string[] debug;
        lock (lines) debug = lines.Where(e => e.Level == LogLevel.Debug).Select(e => e.Message).ToArray();
        Directory.Delete(data, true);
        if (!phases)
        {
            Assert.Empty(debug);
            return;
        }
        // Every phase from the runtime's start to the frames, each with its time, the JIT's share and the memory held.
        string[] names = ["runtime to Main", "options", "settings", "host", "first scene", "frame 1"];
        foreach (var name in names)
            Assert.Contains(debug, m => m.StartsWith($"start-up phase '{name}': ", StringComparison.Ordinal));
        // Single also proves that the phase is logged just once. A line that matches: "start-up
        // phase 'host': 12.3 ms (10.1 ms of CPU), 45 methods jitted in 6.7 ms; at 210 ms: managed
        // heap 8.0 MiB, resident 90.5 MiB (peak 91.0)".
        var host = debug.Single(m => m.StartsWith("start-up phase 'host': ", StringComparison.Ordinal));
        Assert.Matches(@"^start-up phase 'host': \d+\.\d ms \(\d+\.\d ms of CPU\), \d+ methods jitted in \d+\.\d ms; at \d+ ms: managed heap \d+\.\d MiB, resident \d+\.\d MiB \(peak \d+\.\d\)$", host);
    }

    [Fact]
    public void A_missing_content_folder_is_a_boot_failure_with_its_reason()
    {
        var e = Assert.Throws<BootException>(() =>
            new AppRunner(AppOptions.Parse(["--headless", "--frames", "1", "--content", "/nonexistent/tarnwick"])).Run());
        Assert.Contains("/nonexistent/tarnwick", e.Message);
        Assert.Equal(1, AppMain.Run(["--headless", "--frames", "1", "--content", "/nonexistent/tarnwick"]));
        // Arguments that do not parse give 2, apart from the 1 of a failed boot.
        Assert.Equal(2, AppMain.Run(["--frames", "nope"]));
    }

    [Theory]
    [InlineData("{ not json", "is broken")]
    [InlineData(null, "not found")]
    public void Settings_that_cannot_be_read_are_a_boot_failure_with_their_reason(string? text, string reason)
    {
        // The settings are read beside the opening window; their failure must still end the boot.
        string folder = Directory.CreateTempSubdirectory("tarnwick-app-").FullName;
        string settings = Path.Combine(folder, "settings.json");
        // With null no file is written, so the path names a missing file and gives the "not found"
        // case.
        if (text != null) File.WriteAllText(settings, text);
        var e = Assert.Throws<BootException>(() =>
            new AppRunner(AppOptions.Parse(["--headless", "--frames", "1", "--content", RepoContent(), "--settings", settings])).Run());
        Assert.Contains(reason, e.Message);
        Assert.Contains(settings, e.Message);
        Directory.Delete(folder, true);
    }
}
