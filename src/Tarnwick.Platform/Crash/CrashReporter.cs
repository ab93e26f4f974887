/*
 * Turns exceptions into signed JSON files, one per exception. Start stores the settings and hooks
 * the process-wide exception events, which feed Report; other code can call Report directly. The
 * gate guards the settings and the counter, and Report copies them under it, then builds and
 * writes the file outside the lock. Stop only drops the key and the running flag, so the hooks
 * stay and their calls to Report return null.
 */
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
/// key leaves reporting off.
/// </summary>
public static class CrashReporter
{
    static readonly object Gate = new();
    static byte[]? _key;
    static string _appId = "";
    static string _folder = "";
    /// <summary>
    /// Counts reports over the life of the process; a new Start does not reset it, so file names
    /// stay distinct.
    /// </summary>
    static int _written;
    static bool _handlersInstalled;

    public static bool IsRunning { get; private set; }
    public static string UserId { get; private set; } = "";
    public static bool ReportExceptionsOnly { get; private set; } = true;
    public static string ReportFolder => _folder;

    /// <summary>Starts reporting; with an empty key nothing is started and false is returned.</summary>
    public static bool Start(string appId, string appKey, string dataFolder, bool exceptionsOnly = true)
    {
        lock (Gate)
        {
            if (string.IsNullOrEmpty(appKey))
            {
                Log.Info("Crash reporting is off (no key in the installation settings)");
                IsRunning = false;
                return false;
            }
            _appId = appId;
            _key = Encoding.UTF8.GetBytes(appKey);
            _folder = Path.Combine(dataFolder, "crash-reports");
            ReportExceptionsOnly = exceptionsOnly;
            IsRunning = true;
            // The handlers are added once per process. Adding them again after Stop and Start
            // would write each exception twice.
            if (!_handlersInstalled)
            {
                AppDomain.CurrentDomain.UnhandledException += (_, e) => { if (e.ExceptionObject is Exception ex) Report(ex, "unhandled"); };
                // This event comes when a faulted task is collected, so the report can be much
                // later than the failure. SetObserved marks the exception as handled.
                TaskScheduler.UnobservedTaskException += (_, e) => { Report(e.Exception, "unobserved"); e.SetObserved(); };
                _handlersInstalled = true;
            }
            Log.Info($"Crash reporting started for application '{appId}'");
            return true;
        }
    }

    /// <summary>
    /// A null id is stored as empty text. The id is kept apart from Start and Stop, so it may be
    /// set before or after either.
    /// </summary>
    public static void SetUserId(string userId) => UserId = userId ?? "";

    public static void Stop()
    {
        lock (Gate) { IsRunning = false; _key = null; }
    }

    /// <summary>Writes one report file; returns its path, or null when reporting is off or the write failed.</summary>
    public static string? Report(Exception exception, string kind = "exception")
    {
        byte[]? key;
        string folder, appId;
        int n;
        lock (Gate)
        {
            if (!IsRunning || _key == null) return null;
            // Local copies let a report that has begun finish with its own key and folder even if
            // Stop or Start runs meanwhile. The number is used up even if the write later fails.
            key = _key; folder = _folder; appId = _appId; n = ++_written;
        }
        var report = new JsonObject
        {
            ["appId"] = appId,
            ["userId"] = UserId,
            ["kind"] = kind,
            ["time"] = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture),
            ["type"] = exception.GetType().FullName,
            ["message"] = exception.Message,
            ["stack"] = exception.ToString(),
            ["platform"] = AppInfo.Platform.ToString(),
            ["version"] = AppInfo.Version,
        };
        string body = report.ToJsonString();
        // The signature covers the compact JSON without the signature field, while the file is
        // written indented with it. A checker must remove that field and rebuild the same compact
        // text, with the fields in the same order.
        report["signature"] = Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(body)));
        // Time, process id and counter keep names apart: the seventh report of process 1234 ends
        // in "-1234-7.json", even within the same second as the sixth.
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
