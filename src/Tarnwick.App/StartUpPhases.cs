using System.Diagnostics;
using System.Globalization;
using Tarnwick.Engine;

namespace Tarnwick.App;

/// <summary>
/// Where the start's time goes, at debug level in the log (--log-level debug): each phase's wall time, how many
/// methods the JIT compiled in it and for how long, and what the process holds at its end (managed heap and
/// resident memory). Off, a mark costs one level check.
/// </summary>
sealed class StartUpPhases
{
    readonly Stopwatch _clock = Stopwatch.StartNew();
    TimeSpan _last;
    long _lastJitted;
    TimeSpan _lastJitTime;
    bool _first = true;
    int? _quietFrom;
    static readonly TimeSpan QuietFrames = TimeSpan.FromMilliseconds(5);

    /// <summary>
    /// Marks the end of a start-up frame. Short frames (a start waiting for work on the pool runs many, back
    /// to back) are told together, once they add up to a few milliseconds.
    /// </summary>
    public void MarkFrame(int frame)
    {
        if (!Log.IsEnabled(LogLevel.Debug)) return;
        _quietFrom ??= frame;
        if (_clock.Elapsed - _last < QuietFrames) return;
        Mark(_quietFrom == frame ? $"frame {frame}" : $"frames {_quietFrom}-{frame}");
    }

    public void Mark(string phase)
    {
        if (!Log.IsEnabled(LogLevel.Debug)) return;
        _quietFrom = null;
        if (_first)
        {
            _first = false;
            // The runtime's own start before Main: what the host and the runtime did before any of our code ran.
            Log.Debug(string.Create(CultureInfo.InvariantCulture,
                $"start-up phase 'runtime to Main': {(AppRunner.SinceProcessStart() - _clock.Elapsed).TotalMilliseconds:F1} ms"));
        }
        var now = _clock.Elapsed;
        long jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
        var jitTime = System.Runtime.JitInfo.GetCompilationTime();
        Log.Debug(string.Create(CultureInfo.InvariantCulture,
            $"start-up phase '{phase}': {(now - _last).TotalMilliseconds:F1} ms, {jitted - _lastJitted} methods jitted in {(jitTime - _lastJitTime).TotalMilliseconds:F1} ms; "
            + $"at {AppRunner.SinceProcessStart().TotalMilliseconds:F0} ms: managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MiB, "
            + $"resident {ResidentMiB("VmRSS:"):F1} MiB (peak {ResidentMiB("VmHWM:"):F1})"));
        _last = now;
        _lastJitted = jitted;
        _lastJitTime = jitTime;
    }

    static double ResidentMiB(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(field.Length).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return double.NaN;
    }
}
