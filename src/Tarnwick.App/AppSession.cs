using Tarnwick.Engine;

namespace Tarnwick.App;

/// <summary>
/// A started game (from <see cref="AppRunner.Start"/>): its host with the first scene loaded, stepped one
/// frame at a time. Disposing it shuts the game down as the end of a run does.
/// </summary>
public sealed class AppSession : IDisposable
{
    bool _disposed;


    public EngineHost Host { get; internal set; } = null!;

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>The frame in which the scripts' init ended (0 while they have not started).</summary>
    public int ScriptsFrame { get; private set; }

    internal Tarnwick.Engine.Audio.IAudioDevice? Audio { get; set; }
    internal DevSdkBridge? DevSdk { get; set; }

    readonly TimeSpan _unheldStartUp;
    readonly System.Diagnostics.Stopwatch _sinceStart = System.Diagnostics.Stopwatch.StartNew();

    readonly StartUpPhases _phases;

    internal AppSession(TimeSpan unheldStartUp, StartUpPhases phases)
    {
        _unheldStartUp = unheldStartUp;
        _phases = phases;
    }

    /// <summary>
    /// True until the frame that first ran the scripts' Update is shown, for at most the runner's
    /// <see cref="AppRunner.UnheldStartUp"/>: its frames run back to back.
    /// </summary>
    public bool StartingUp => (ScriptsFrame == 0 || Frames <= ScriptsFrame) && _sinceStart.Elapsed < _unheldStartUp;

    /// <summary>Runs one frame (a fake clock is first moved on by one frame's length).</summary>
    public void RunFrame()
    {
        Host.HoldFrameRate = !StartingUp;
        Host.RunFrames(1);
        Frames++;
        if (ScriptsFrame == 0 || Frames == ScriptsFrame + 1) _phases.MarkFrame(Frames);
        if (ScriptsFrame == 0 && XLuaManager.InstanceIn(Host) is { IsGameStarted: true })
        {
            ScriptsFrame = Frames;
            Log.Info($"Scripts running {AppRunner.SinceProcessStart().TotalMilliseconds:F0} ms after process start (frame {Frames})");
        }
    }

    /// <summary>
    /// Leaves the game as it is when a failed start gives up on a set-up still running on its own thread:
    /// shutting the host down there would take its state (the script runtime among it) from under that thread.
    /// The process is ending; disposing the session does nothing from here on.
    /// </summary>
    internal void Abandon() => _disposed = true;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The host takes its package manager, event bus and the rest of its state with it.
        try
        {
            DevSdk?.Dispose();
            Audio?.Dispose();
        }
        finally { Host?.Dispose(); }
    }
}
