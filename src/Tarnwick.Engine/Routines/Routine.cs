using System.Collections;

namespace Tarnwick.Engine.Routines;

/// <summary>Handle of a running frame-stepped routine. Yielding it from another routine waits for its end.</summary>
public sealed class Routine : IYieldable
{
    internal readonly List<IEnumerator> Stack = new(2);
    internal WaitKind Kind;
    internal double WaitEnd;
    internal object? WaitOn;
    internal int LastStepFrame = -1;

    internal Routine(Component owner, RoutineRunner runner)
    {
        Owner = owner;
        Runner = runner;
    }

    public Component Owner { get; }
    internal RoutineRunner Runner { get; }

    public bool IsRunning { get; internal set; } = true;
    public bool IsDone => !IsRunning;

    /// <summary>Stops the routine; the finally blocks of its iterators run.</summary>
    public void Stop() => Runner.Kill(this);
}

internal enum WaitKind { NextFrame, GameTime, RealTime, EndOfFrame, Yieldable, Task, Routine }
