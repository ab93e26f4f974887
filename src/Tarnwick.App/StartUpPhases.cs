using System.Diagnostics;
using System.Globalization;
using Tarnwick.Engine;

namespace Tarnwick.App;

/// <summary>
/// Where the start's time goes, at debug level in the log (--log-level debug): each phase's wall time and CPU
/// time, how many methods the JIT compiled in it and for how long, and what the process holds at its end (managed
/// heap and resident memory). The start runs on two threads (one opens the window, the other sets the game up
/// beside it): each phase is measured on its thread, from that thread's previous mark. Off, a mark costs one
/// level check.
/// </summary>
sealed class StartUpPhases
{
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly Lock _gate = new();
    readonly Dictionary<int, Baseline> _threads = [];
    TimeSpan _lastAny;
    bool _first = true;
    int? _quietFrom;
    TimeSpan _quietSince;
    static readonly TimeSpan QuietFrames = TimeSpan.FromMilliseconds(5);

    /// <summary>What a thread had used at its last mark.</summary>
    sealed record Baseline(TimeSpan At, TimeSpan Cpu, long Jitted, TimeSpan JitTime);

    /// <summary>
    /// Marks the end of a start-up frame. Short frames (a start waiting for work on the pool runs many, back
    /// to back) are told together, once they add up to a few milliseconds.
    /// </summary>
    public void MarkFrame(int frame)
    {
        if (!Log.IsEnabled(LogLevel.Debug)) return;
        lock (_gate)
        {
            if (_quietFrom == null)
            {
                _quietFrom = frame;
                _quietSince = _threads.TryGetValue(Environment.CurrentManagedThreadId, out var b) ? b.At : _lastAny;
            }
            if (_clock.Elapsed - _quietSince < QuietFrames) return;
            Mark(_quietFrom == frame ? $"frame {frame}" : $"frames {_quietFrom}-{frame}");
        }
    }

    public void Mark(string phase)
    {
        if (!Log.IsEnabled(LogLevel.Debug)) return;
        lock (_gate)
        {
            _quietFrom = null;
            if (_first)
            {
                _first = false;
                // The runtime's own start before Main: what the host and the runtime did before any of our code ran.
                Log.Debug(string.Create(CultureInfo.InvariantCulture,
                    $"start-up phase 'runtime to Main': {(AppRunner.SinceProcessStart() - _clock.Elapsed).TotalMilliseconds:F1} ms"));
            }
            // A thread's first mark counts from the last mark of any thread (the first of all from the process's
            // entry), and its CPU and JIT from the thread's start: nothing is measured while the log is quieter.
            var before = _threads.GetValueOrDefault(Environment.CurrentManagedThreadId) ?? new Baseline(_lastAny, TimeSpan.Zero, 0, TimeSpan.Zero);
            var now = Now(_clock.Elapsed);
            string thread = Thread.CurrentThread.Name == StartUpThread.Name ? $" [{StartUpThread.Name}]" : "";
            Log.Debug(string.Create(CultureInfo.InvariantCulture,
                $"start-up phase '{phase}'{thread}: {(now.At - before.At).TotalMilliseconds:F1} ms ({(now.Cpu - before.Cpu).TotalMilliseconds:F1} ms of CPU), "
                + $"{now.Jitted - before.Jitted} methods jitted in {(now.JitTime - before.JitTime).TotalMilliseconds:F1} ms; "
                + $"at {AppRunner.SinceProcessStart().TotalMilliseconds:F0} ms: managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MiB, "
                + $"resident {ResidentMiB("VmRSS:"):F1} MiB (peak {ResidentMiB("VmHWM:"):F1})"));
            _threads[Environment.CurrentManagedThreadId] = now;
            _lastAny = now.At;
        }
    }

    static Baseline Now(TimeSpan at) => new(at, ThreadCpu(),
        System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), System.Runtime.JitInfo.GetCompilationTime(currentThread: true));

    // On a busy machine a phase's wall time is mostly waiting for a processor; its thread's CPU time says
    // what it cost.
    static TimeSpan ThreadCpu() =>
        clock_gettime(ClockThreadCpuTime, out var t) == 0 ? TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100) : TimeSpan.Zero;

    const int ClockThreadCpuTime = 3;

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int clock_gettime(int clock, out TimeSpec time);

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
