using System.Globalization;

namespace Tarnwick.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One log line as listeners see it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime TimeUtc, string? StackTrace);

/// <summary>
/// The engine log: every line goes to stderr, to the log file when one is set, and to the listeners
/// (tests and the in-game log console subscribe). Safe to call from any thread.
/// A listener added while an engine host is current hears that host: its frames and everything they start.
/// One added with no host current hears the code that added it and what that code goes on to run or
/// start (its tasks and threads). Code running beside it is not heard: tests side by side hear their own.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static readonly AsyncLocal<Action<LogEntry>[]?> FlowListeners = new();

    /// <summary>The listeners of one host.</summary>
    sealed class HostListeners
    {
        public Action<LogEntry>[] List = [];
    }
    static StreamWriter? _file;

    /// <summary>When false, nothing is written to stderr (tests keep their output quiet).</summary>
    public static bool WriteToStderr { get; set; } = true;

    static readonly PerHost<LogLevel> MinimumLevels = new(static () => LogLevel.Info);

    /// <summary>
    /// Lowest level written to stderr and the file; listeners always get every line. Each run of the app
    /// (its host) has its own: one asked for detail leaves the level of a run beside it alone.
    /// </summary>
    public static LogLevel MinimumLevel { get => MinimumLevels.Value; set => MinimumLevels.Value = value; }

    /// <summary>Whether lines of <paramref name="level"/> are written: costly detail is worked out only then.</summary>
    public static bool IsEnabled(LogLevel level) => level >= MinimumLevel;

    /// <summary>Detail for whoever looks into a run; written and heard only while the minimum level is Debug.</summary>
    public static void Debug(string message)
    {
        if (IsEnabled(LogLevel.Debug)) Write(LogLevel.Debug, message, null);
    }

    public static void Info(string message) => Write(LogLevel.Info, message, null);
    public static void Warning(string message) => Write(LogLevel.Warning, message, null);
    public static void Error(string message) => Write(LogLevel.Error, message, null);
    public static void Error(string message, Exception exception) =>
        Write(LogLevel.Error, message + ": " + exception.GetType().Name + ": " + exception.Message, exception.ToString());

    public static void Exception(Exception exception) =>
        Write(LogLevel.Error, exception.GetType().Name + ": " + exception.Message, exception.ToString());

    public static void Write(LogLevel level, string message, string? stackTrace)
    {
        var entry = new LogEntry(level, message, DateTime.UtcNow, stackTrace);
        if (level >= MinimumLevel)
        {
            string line = Format(entry);
            lock (Gate)
            {
                if (WriteToStderr) System.Console.Error.WriteLine(line);
                if (_file != null)
                {
                    _file.WriteLine(line);
                    if (stackTrace != null) _file.WriteLine(stackTrace);
                    _file.Flush();
                }
            }
        }
        var hostListeners = EngineHost.Current?.Owned<HostListeners>().List ?? [];
        foreach (var listener in hostListeners) Deliver(listener, entry);
        foreach (var listener in FlowListeners.Value ?? [])
            if (Array.IndexOf(hostListeners, listener) < 0) Deliver(listener, entry);
    }

    static void Deliver(Action<LogEntry> listener, LogEntry entry)
    {
        try { listener(entry); }
        catch { /* a broken listener must not break logging */ }
    }

    public static string Format(LogEntry e) =>
        e.TimeUtc.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " +
        e.Level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", LogLevel.Debug => "[debug] ", _ => "[info] " } + e.Message;

    /// <summary>Sends every following line to a file as well (appending); null stops it.</summary>
    public static void SetFile(string? path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            if (path == null) return;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        }
    }

    public static void AddListener(Action<LogEntry> listener)
    {
        if (EngineHost.Current is { } host) AddListener(host, listener);
        else FlowListeners.Value = [.. FlowListeners.Value ?? [], listener];
    }

    /// <summary>A listener that hears the given host (its frames and everything they start), whichever host the caller runs in.</summary>
    public static void AddListener(EngineHost host, Action<LogEntry> listener)
    {
        var mine = host.Owned<HostListeners>();
        lock (mine) mine.List = [.. mine.List, listener];
    }

    public static void RemoveListener(Action<LogEntry> listener)
    {
        if (EngineHost.Current is { } host)
        {
            var mine = host.Owned<HostListeners>();
            lock (mine) mine.List = mine.List.Where(l => l != listener).ToArray();
        }
        if (FlowListeners.Value is { } listeners) FlowListeners.Value = listeners.Where(l => l != listener).ToArray();
    }
}
