/*
 * Runs iterators as routines that pause between frames. Start runs a body at once up to its first
 * wait; Suspend turns each yielded value into a wait kind on the Routine, and Tick or
 * TickEndOfFrame calls Step again when that wait is over. Nested iterators sit on the routine's
 * Stack, and only the top one advances. Ended routines are just flagged, and stay listed until
 * Compact drops them.
 */
using System.Collections;

namespace Tarnwick.Engine.Routines;

/// <summary>
/// Steps every routine of one host. A routine steps at most once per frame (plus once at the end of the
/// frame when it waits for it); a throwing step is logged with its stack and ends the whole routine.
/// </summary>
public sealed class RoutineRunner
{
    readonly EngineHost _host;
    /// <summary>
    /// Only Compact removes entries, so indexes hold while a tick loops; Compact must not run
    /// inside a tick.
    /// </summary>
    readonly List<Routine?> _routines = new();
    readonly List<Routine> _endOfFrame = new();
    bool _needsCompaction;

    internal RoutineRunner(EngineHost host) => _host = host;

    public int Count => _routines.Count;

    /// <summary>
    /// The routine is registered before its first step, so that step can already stop it through
    /// its owner. It may have ended by the time it is returned.
    /// </summary>
    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, this);
        r.Stack.Add(body);
        (owner.RoutineList ??= new List<Routine>(2)).Add(r);
        _routines.Add(r);
        Step(r);
        return r;
    }

    internal void StopAllOf(Component owner)
    {
        var list = owner.RoutineList;
        if (list == null) return;
        // Kill removes the routine from this list, and a finally block it runs may stop others
        // too, so the index is checked again.
        for (int i = list.Count - 1; i >= 0; i--)
            if (i < list.Count) Kill(list[i]);
        list.Clear();
    }

    internal void Kill(Routine r)
    {
        if (!r.IsRunning) return;
        // Cleared before disposing, so a finally block that stops the same routine returns at
        // once. Iterators are disposed innermost first.
        r.IsRunning = false;
        _needsCompaction = true;
        for (int i = r.Stack.Count - 1; i >= 0; i--)
        {
            if (r.Stack[i] is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { Log.Error($"Routine on '{r.Owner.Name}' failed while stopping", e); }
            }
        }
        r.Stack.Clear();
        r.WaitOn = null;
        r.Owner.RoutineList?.Remove(r);
    }

    /// <summary>Resumes every routine whose wait is over (the routine phase of the frame).</summary>
    internal void Tick()
    {
        int frame = _host.TimeState.FrameCount;
        // Routines started during the loop lie beyond this count; Start has already given them
        // their step for this frame.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r == null || !r.IsRunning || r.LastStepFrame == frame) continue;
            bool ready;
            try { ready = IsReady(r); }
            catch (Exception e)
            {
                Log.Error($"Routine on '{r.Owner.Name}' failed in its wait", e);
                Kill(r);
                continue;
            }
            if (ready) Step(r);
        }
    }

    /// <summary>Resumes the routines that wait for the end of this frame.</summary>
    internal void TickEndOfFrame()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r is { IsRunning: true, Kind: WaitKind.EndOfFrame }) _endOfFrame.Add(r);
        }
        // Stepping one routine can stop another already collected, hence the second check.
        foreach (var r in _endOfFrame)
            if (r.IsRunning && r.Kind == WaitKind.EndOfFrame) Step(r, endOfFrame: true);
        _endOfFrame.Clear();
    }

    internal void Compact()
    {
        if (!_needsCompaction) return;
        _routines.RemoveAll(static r => r == null || !r.IsRunning);
        _needsCompaction = false;
    }

    bool IsReady(Routine r) => r.Kind switch
    {
        WaitKind.NextFrame => true,
        WaitKind.GameTime => _host.TimeState.GameTime >= r.WaitEnd,
        WaitKind.RealTime => _host.TimeState.RealTime >= r.WaitEnd,
        WaitKind.EndOfFrame => false,
        WaitKind.Yieldable => ((IYieldable)r.WaitOn!).IsDone,
        WaitKind.Task => ((Task)r.WaitOn!).IsCompleted,
        WaitKind.Routine => !((Routine)r.WaitOn!).IsRunning,
        _ => true,
    };

    void Step(Routine r, bool endOfFrame = false)
    {
        // An end-of-frame step does not use up the one step Tick allows per frame.
        if (!endOfFrame) r.LastStepFrame = _host.TimeState.FrameCount;
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack[^1];
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine on '{r.Owner.Name}' failed", e);
                Kill(r);
                return;
            }
            // The step may have stopped its own routine; Kill has then emptied the stack, and
            // removing its last item would throw.
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.Stack.RemoveAt(r.Stack.Count - 1);
                (top as IDisposable)?.Dispose();
                // The outer iterator resumes in the same frame its nested one ends.
                continue;
            }
            if (Suspend(r, top.Current)) return;
        }
        if (r.IsRunning)
        {
            r.IsRunning = false;
            _needsCompaction = true;
            r.Owner.RoutineList?.Remove(r);
        }
    }

    /// <summary>Records what the routine waits for; false when it should go on at once (a nested routine's first step).</summary>
    bool Suspend(Routine r, object? yielded)
    {
        r.WaitOn = null;
        switch (yielded)
        {
            case null:
                r.Kind = WaitKind.NextFrame; return true;
            case WaitForSeconds w:
                // Yielding 0.5 seconds at game time 2.0 resumes on the first Tick at 2.5 or later;
                // even zero seconds waits for a later frame.
                r.Kind = WaitKind.GameTime; r.WaitEnd = _host.TimeState.GameTime + w.Seconds; return true;
            case WaitForSecondsRealtime w:
                r.Kind = WaitKind.RealTime; r.WaitEnd = _host.TimeState.RealTime + w.Seconds; return true;
            case WaitForEndOfFrame:
                r.Kind = WaitKind.EndOfFrame; return true;
            case IEnumerator nested:
                r.Stack.Add(nested); return false;
            case Routine other:
                // Must precede the IYieldable case, which Routine also matches: an ended routine
                // lets the caller go on at once, while a finished IYieldable still costs a frame.
                if (!other.IsRunning) return false;
                r.Kind = WaitKind.Routine; r.WaitOn = other; return true;
            case IYieldable y:
                r.Kind = WaitKind.Yieldable; r.WaitOn = y; return true;
            case Task t:
                r.Kind = WaitKind.Task; r.WaitOn = t; return true;
            default:
                r.Kind = WaitKind.NextFrame; return true;
        }
    }
}
