using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tarnwick.Bench.Boot;

/// <summary>
/// One whole-process run: wall time from start to exit and the peak resident memory of the process. The
/// kernel keeps the peak only for children that were waited for, summed up as a maximum over all of them, so
/// each run goes through a fresh copy of this program ("measure") whose only child is the measured command.
/// </summary>
public readonly record struct ProcessRun(double WallSeconds, double PeakMiB, int ExitCode, string Output)
{
    public const string Verb = "measure";

    /// <summary>Runs <paramref name="command"/> through the measuring copy of this program.</summary>
    public static ProcessRun Measure(IReadOnlyList<string> command, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(psi.FileName) == "dotnet") psi.ArgumentList.Add(typeof(ProcessRun).Assembly.Location);
        psi.ArgumentList.Add(Verb);
        foreach (var a in command) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"'{string.Join(' ', command)}' did not finish within {timeout.TotalSeconds:F0} s");
        }
        string output = stderr.Wait(timeout) ? stderr.GetAwaiter().GetResult() : "";
        var last = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault()?.Split(' ');
        if (p.ExitCode != 0 || last is not [var wall, var peak, var code])
            throw new InvalidOperationException($"the measuring process failed ({p.ExitCode}): {stdout}{output}");
        return new ProcessRun(double.Parse(wall, CultureInfo.InvariantCulture), double.Parse(peak, CultureInfo.InvariantCulture),
            int.Parse(code, CultureInfo.InvariantCulture), output);
    }

    /// <summary>The measuring side: runs the command, its output passed on to stderr, and prints "wall peak exit".</summary>
    public static int MeasureChild(IReadOnlyList<string> command)
    {
        var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + command[0]);
        var stdout = p.StandardOutput.ReadToEndAsync();
        string stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        double wall = clock.Elapsed.TotalSeconds;
        string output = stdout.GetAwaiter().GetResult() + stderr;
        System.Console.Error.Write(output);
        if (getrusage(RusageChildren, out var usage) != 0) throw new InvalidOperationException("getrusage failed");
        double peakMiB = usage.MaxRssKiB / 1024.0;
        System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{wall:F4} {peakMiB:F1} {p.ExitCode}"));
        return 0;
    }

    const int RusageChildren = -1;

    [StructLayout(LayoutKind.Sequential)]
    struct Rusage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public long MaxRssKiB;
        public long IxRss, IdRss, IsRss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NVcsw, NIvcsw;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int getrusage(int who, out Rusage usage);
}
