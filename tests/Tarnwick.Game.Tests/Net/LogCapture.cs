/*
 * Listens to the engine's log from construction until Dispose and queues what arrives; the queue
 * accepts entries from several threads, and readers get a copy, so lines that come in later do not
 * disturb an enumeration.
 */
using System.Collections.Concurrent;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Net;

/// <summary>Collects the log lines written while it lives.</summary>
sealed class LogCapture : IDisposable
{
    readonly ConcurrentQueue<LogEntry> _entries = new();

    public LogCapture()
    {
        Log.WriteToStderr = false;
        Log.AddListener(OnEntry);
    }

    void OnEntry(LogEntry e) => _entries.Enqueue(e);

    public IReadOnlyList<LogEntry> Entries => _entries.ToArray();

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Lines(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Dispose() => Log.RemoveListener(OnEntry);
}
