using System.Diagnostics;
using Tarnwick.Engine;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Net;

/// <summary>
/// The shared test host plus what network tests need: a log capture that other threads may write to
/// while the test reads it, and running frames until a condition holds.
/// </summary>
sealed class NetTestHost : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    readonly TestHost _host = new();

    public NetTestHost()
    {
        DataPath = AppInfo.PersistentDataPath;
        Directory.CreateDirectory(DataPath);
    }

    public EngineHost Host => _host.Host;
    public string DataPath { get; }
    public LogCapture Log { get; } = new();

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds. Real sockets answer in their own time, so
    /// this waits for the condition, giving up only after a generous time-out.
    /// </summary>
    public void RunUntil(Func<bool> condition, string what) => RunUntil(Host, condition, what);

    public static void RunUntil(EngineHost host, Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            host.RunFrames(1);
            if (condition()) return;
            if (watch.Elapsed > Patience) Assert.Fail("gave up waiting for " + what);
            Thread.Yield();
        }
    }

    public void Dispose()
    {
        _host.Dispose();
        Log.Dispose();
    }
}
