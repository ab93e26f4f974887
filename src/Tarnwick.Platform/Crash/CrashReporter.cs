using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarnwick.Engine;
using Tarnwick.Engine.Storage;

namespace Tarnwick.Platform.Crash;

/// <summary>
/// Records exceptions as report files under the user's data folder. The application id and key come from
/// the installation's settings; the key only signs the reports and is never logged or written. An empty
/// key leaves reporting off. Each engine host reports on its own (its app's id, key and folder).
/// </summary>
public static class CrashReporter
{
    /// <summary>One host's reporting: what <see cref="Start"/> set up.</summary>
    sealed class Reporter
    {
        public readonly object Gate = new();
        public byte[]? Key;
        public string AppId = "";
        public string Folder = "";
        public int Written;
        public bool IsRunning;
        public string UserId = "";
        public bool ExceptionsOnly = true;
    }

    static readonly PerHost<Reporter?> Reporters = new();

    /// <summary>
    /// The process's unhandled-exception events have no host: they go to the reporter of the code that
    /// raised them, else (the finalizer thread raises unobserved task faults) to every one running.
    /// </summary>
    static readonly List<WeakReference<Reporter>> Running = [];
    static bool _handlersInstalled;

    static Reporter Mine => Reporters.Value ??= new Reporter();

    public static bool IsRunning => Reporters.Value?.IsRunning ?? false;
    public static string UserId => Reporters.Value?.UserId ?? "";
    public static bool ReportExceptionsOnly => Reporters.Value?.ExceptionsOnly ?? true;
    public static string ReportFolder => Reporters.Value?.Folder ?? "";

    /// <summary>Starts reporting; with an empty key nothing is started and false is returned.</summary>
    public static bool Start(string appId, string appKey, string dataFolder, bool exceptionsOnly = true)
    {
        var r = Mine;
        lock (r.Gate)
        {
            if (string.IsNullOrEmpty(appKey))
            {
                Log.Info("Crash reporting is off (no key in the installation settings)");
                r.IsRunning = false;
                return false;
            }
            r.AppId = appId;
            r.Key = Encoding.UTF8.GetBytes(appKey);
            r.Folder = Path.Combine(dataFolder, "crash-reports");
            r.ExceptionsOnly = exceptionsOnly;
            r.IsRunning = true;
        }
        InstallHandlers(r);
        Log.Info($"Crash reporting started for application '{appId}'");
        return true;
    }

    static void InstallHandlers(Reporter r)
    {
        lock (Running)
        {
            Running.RemoveAll(w => !w.TryGetTarget(out var other) || other == r);
            Running.Add(new WeakReference<Reporter>(r));
            if (_handlersInstalled) return;
            AppDomain.CurrentDomain.UnhandledException += (_, e) => { if (e.ExceptionObject is Exception ex) ReportUnhandled(ex, "unhandled"); };
            TaskScheduler.UnobservedTaskException += (_, e) => { ReportUnhandled(e.Exception, "unobserved"); e.SetObserved(); };
            _handlersInstalled = true;
        }
    }

    static void ReportUnhandled(Exception exception, string kind)
    {
        if (Reporters.Value is { IsRunning: true } own)
        {
            Write(own, exception, kind);
            return;
        }
        Reporter[] all;
        lock (Running) all = Running.Select(w => w.TryGetTarget(out var r) ? r : null).OfType<Reporter>().ToArray();
        foreach (var r in all) Write(r, exception, kind);
    }

    public static void SetUserId(string userId) => Mine.UserId = userId ?? "";

    public static void Stop()
    {
        if (Reporters.Value is not { } r) return;
        lock (r.Gate) { r.IsRunning = false; r.Key = null; }
    }

    /// <summary>Writes one report file; returns its path, or null when reporting is off or the write failed.</summary>
    public static string? Report(Exception exception, string kind = "exception") =>
        Reporters.Value is { } r ? Write(r, exception, kind) : null;

    static string? Write(Reporter r, Exception exception, string kind)
    {
        byte[]? key;
        string folder, appId;
        int n;
        lock (r.Gate)
        {
            if (!r.IsRunning || r.Key == null) return null;
            key = r.Key; folder = r.Folder; appId = r.AppId; n = ++r.Written;
        }
        var report = new JsonObject
        {
            ["appId"] = appId,
            ["userId"] = r.UserId,
            ["kind"] = kind,
            ["time"] = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture),
            ["type"] = exception.GetType().FullName,
            ["message"] = exception.Message,
            ["stack"] = exception.ToString(),
            ["platform"] = AppInfo.Platform.ToString(),
            ["version"] = AppInfo.Version,
        };
        string body = report.ToJsonString();
        report["signature"] = Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(body)));
        string file = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Environment.ProcessId}-{n}.json"));
        try
        {
            AtomicFile.WriteAllText(file, report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Crash report could not be written: {e.Message}");
            return null;
        }
    }
}
