/*
 * Gives a test an engine host with its own clock, headless backend and temp folder, and collects
 * what is logged while it lives. The constructor prepares the folder and the log listener before
 * the host, and Dispose takes them down in the opposite order.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Backend;

namespace Tarnwick.Testing;

/// <summary>An engine host on a fake clock with its own temp data and content folders.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost()
    {
        Folder = Directory.CreateTempSubdirectory("tarnwick-test-").FullName;
        Directory.CreateDirectory(Path.Combine(Folder, "content", "Resources"));
        Clock = new FakeClock();
        Backend = new HeadlessBackend();
        Log.WriteToStderr = false;
        // Added before the host is built, so lines logged during its construction are collected
        // too.
        Log.AddListener(Collect);
        Host = new EngineHost(new EngineHostOptions
        {
            Clock = Clock,
            Backend = Backend,
            App = new AppState { PersistentDataPath = Path.Combine(Folder, "data"), ContentPath = Path.Combine(Folder, "content") },
        });
    }

    public string Folder { get; }
    public FakeClock Clock { get; }
    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }
    readonly List<LogEntry> _logs = new();

    void Collect(LogEntry e) { lock (_logs) _logs.Add(e); }

    /// <summary>A snapshot of every line logged so far (lines may arrive from other threads).</summary>
    public IReadOnlyList<LogEntry> Logs { get { lock (_logs) return _logs.ToArray(); } }

    public void ClearLogs() { lock (_logs) _logs.Clear(); }

    /// <summary>
    /// The snapshot is taken when the property is read; read it again to see later lines.
    /// </summary>
    public IEnumerable<string> Errors => Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);
    public IEnumerable<string> Warnings => Logs.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public void Dispose()
    {
        // The host goes first, while the listener still collects and the folder still exists.
        Host.Dispose();
        Log.RemoveListener(Collect);
        // A file still in use leaves the folder behind instead of failing the test.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
