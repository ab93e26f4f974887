using System.Text.Json;
using Tarnwick.Engine;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Sdk;

/// <summary>
/// The shared test host plus what the SDK tests need: a fixed report clock, the analytics settings
/// resource, and the test thread's own synchronization context kept so that tests can await.
/// </summary>
sealed class SdkEngine : IDisposable
{
    public const long Now = 1700000000;
    readonly TestHost _test;

    public SdkEngine()
    {
        var context = SynchronizationContext.Current;
        _test = new TestHost();
        SynchronizationContext.SetSynchronizationContext(context);
        ReportDotTools.Clock = FixedClock.AtUnixSeconds(Now);
    }

    public string Folder => _test.Folder;
    public EngineHost Host => _test.Host;

    public IReadOnlyList<LogEntry> Logs { get { lock (_test.Logs) return _test.Logs.ToArray(); } }

    public IEnumerable<string> Lines(LogLevel level) => Logs.Where(l => l.Level == level).Select(l => l.Message);

    public void ClearLogs() { lock (_test.Logs) _test.ClearLogs(); }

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

    /// <summary>
    /// The same, blocking: for tests that drive a Lua runtime, which must stay on the thread that made it
    /// (an awaited test may resume on another thread).
    /// </summary>
    public void AnswerPosts()
    {
        if (!ReportDotManager.Instance.WhenAnswered().Wait(TimeSpan.FromMinutes(1))) throw new TimeoutException("posts were not answered");
        Host.RunFrame();
    }

    public void Dispose() => _test.Dispose();
}
