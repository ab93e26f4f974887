using System.Collections.Concurrent;
using System.Diagnostics;

namespace Tarnwick.EndToEnd.Tests;

/// <summary>
/// The real app as a child process (headless), with its log lines as they arrive and the time each came.
/// Every wait has a time-out; a process still running when this is disposed is killed.
/// </summary>
public sealed class AppProcess : IDisposable
{
    readonly Process _process;
    readonly ConcurrentQueue<(TimeSpan At, string Line)> _lines = new();
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly SemaphoreSlim _arrived = new(0);

    AppProcess(Process process) => _process = process;

    /// <summary>The app's own build (with its native libraries), in the configuration these tests were built in.</summary>
    public static string AppDll
    {
        get
        {
            string configuration = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
            return Path.Combine(Tarnwick.Testing.RepositoryPaths.Root, "src", "Tarnwick.App", "bin", configuration, "net10.0", "Tarnwick.dll");
        }
    }

    public static AppProcess Start(params string[] args) => Start(new Dictionary<string, string>(), args);

    /// <summary>As <see cref="Start(string[])"/>, with these environment variables set for the app.</summary>
    public static AppProcess Start(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(AppDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        foreach (var (name, value) in environment) info.Environment[name] = value;
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var app = new AppProcess(process);
        process.OutputDataReceived += (_, e) => app.Add(e.Data);
        process.ErrorDataReceived += (_, e) => app.Add(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return app;
    }

    void Add(string? line)
    {
        if (line == null) return;
        _lines.Enqueue((_clock.Elapsed, line));
        _arrived.Release();
    }

    public TimeSpan Elapsed => _clock.Elapsed;
    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;
    public IReadOnlyList<(TimeSpan At, string Line)> Lines => _lines.ToArray();

    public bool Saw(string fragment) => _lines.Any(l => l.Line.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Waits until a line holds one of the fragments (the first found is returned), the process ends, or the time is up.</summary>
    public async Task<string?> WaitForAnyAsync(TimeSpan timeout, params string[] fragments)
    {
        var deadline = _clock.Elapsed + timeout;
        while (true)
        {
            foreach (var f in fragments)
                if (Saw(f)) return f;
            var left = deadline - _clock.Elapsed;
            if (left <= TimeSpan.Zero || HasExited) return null;
            await _arrived.WaitAsync(left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50)).ConfigureAwait(false);
        }
    }

    /// <summary>SIGKILL, as the system ends an app without warning; returns once the process is gone.</summary>
    public async Task KillAsync(TimeSpan timeout)
    {
        try { _process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { /* already gone */ }
        await WaitForExitAsync(timeout).ConfigureAwait(false);
    }

    public async Task WaitForExitAsync(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        await _process.WaitForExitAsync(cancel.Token).ConfigureAwait(false);
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        _process.Dispose();
        _arrived.Dispose();
    }
}
