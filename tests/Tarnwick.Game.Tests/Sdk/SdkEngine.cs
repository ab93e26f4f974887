using System.Text.Json;
using Tarnwick.Engine;
using Tarnwick.Engine.Backend;

namespace Tarnwick.Game.Tests.Sdk;

/// <summary>
/// An engine host on a fake clock with temp content and data folders, a fixed report clock and a
/// log recorder. The test thread keeps its own synchronization context so tests can await.
/// </summary>
sealed class SdkEngine : IDisposable
{
    public const long Now = 1700000000;
    readonly List<LogEntry> _logs = [];

    public SdkEngine()
    {
        Folder = Directory.CreateTempSubdirectory("tarnwick-sdk-").FullName;
        Directory.CreateDirectory(Path.Combine(Folder, "content", "Resources"));
        Log.WriteToStderr = false;
        Log.AddListener(Collect);
        var context = SynchronizationContext.Current;
        Host = new EngineHost(new EngineHostOptions
        {
            Clock = new FakeClock(),
            Backend = new HeadlessBackend(),
            App = new AppState { PersistentDataPath = Path.Combine(Folder, "data"), ContentPath = Path.Combine(Folder, "content") },
        });
        SynchronizationContext.SetSynchronizationContext(context);
        Resources.ClearCache();
        ReportDotTools.Clock = FixedClock.AtUnixSeconds(Now);
    }

    public string Folder { get; }
    public EngineHost Host { get; }

    public IReadOnlyList<LogEntry> Logs { get { lock (_logs) return _logs.ToArray(); } }

    public IEnumerable<string> Lines(LogLevel level) => Logs.Where(l => l.Level == level).Select(l => l.Message);

    void Collect(LogEntry e) { lock (_logs) _logs.Add(e); }

    public void ClearLogs() { lock (_logs) _logs.Clear(); }

    /// <summary>Writes the built-in default analytics settings.</summary>
    public void WriteDefaultSettings(ReportDotSettings settings)
    {
        var json = JsonSerializer.Serialize(settings, new JsonSerializerOptions { IncludeFields = true });
        File.WriteAllText(Path.Combine(Folder, "content", "Resources", ReportDotManager.DefaultSettingsName + ".json"), json);
        Resources.ClearCache();
    }

    /// <summary>Waits for the answers of every post started so far, then runs the frame that hands them over.</summary>
    public async Task AnswerPostsAsync()
    {
        await ReportDotManager.Instance.WhenAnswered().WaitAsync(TimeSpan.FromMinutes(1));
        Host.RunFrame();
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.RemoveListener(Collect);
        Resources.ClearCache();
        ReportDotTools.Clock = TimeProvider.System;
        ReportDotManager.InstallationSecret = null;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
