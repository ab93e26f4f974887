using System.Runtime.CompilerServices;
using Tarnwick.Engine;
using Tarnwick.Engine.Routines;

namespace Tarnwick.Platform.Assets;

/// <summary>
/// Base of every operation of the asset-package manager: a status, an error text, a completion event
/// that fires at once when added to a finished operation, and ways to wait (yield it from a routine,
/// await it, or block on it). Operations advance only in the manager's per-frame update, on the main
/// thread, so their callbacks always run there.
/// </summary>
public abstract class PackageOperation : IYieldable
{
    readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    Action<PackageOperation>? _completed;
    bool _started;

    public OperationStatus Status { get; private set; } = OperationStatus.None;

    /// <summary>The last error text; empty when there is none.</summary>
    public string Error { get; private set; } = "";

    /// <summary>0..1 where the operation can tell; 1 once done.</summary>
    public float Progress { get; protected set; }

    public bool IsDone => Status is OperationStatus.Succeeded or OperationStatus.Failed;

    /// <summary>Completes when the operation does (whatever its status); awaiting it never throws.</summary>
    public Task Task => _done.Task;

    public TaskAwaiter GetAwaiter() => _done.Task.GetAwaiter();

    /// <summary>Runs once, on the main thread, when the operation finishes; at once if it already has.</summary>
    public event Action<PackageOperation> Completed
    {
        add
        {
            if (IsDone) Invoke(value);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>The completion event as a call, for callers that cannot add to events (the scripts).</summary>
    public void AddCompletedHandler(Action<PackageOperation> handler) => Completed += handler;

    /// <summary>Runs the operation to its end inside this call. Operations that cannot must override it.</summary>
    public virtual void WaitForCompletion()
    {
        EnsureStarted();
        while (!IsDone) Step();
    }

    // Blocking completion waits for work on another thread, but not for ever: past this limit the work is
    // stopped and the operation fails, rather than freezing the frame loop with no end in sight.
    static readonly TimeSpan BlockingWaitLimit = TimeSpan.FromMinutes(10);

    /// <summary>Blocks until <paramref name="work"/> ends (its failure is left to the update step); fails the operation past the limit.</summary>
    private protected void WaitForWork(Task? work)
    {
        if (work == null) return;
        bool ended;
        try { ended = work.Wait(BlockingWaitLimit); }
        catch (AggregateException) { ended = true; }
        if (ended) return;
        try { OnAbort(); }
        catch (Exception e) { Log.Exception(e); }
        Fail("gave up waiting for the operation after 10 minutes");
    }

    internal void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        if (Status == OperationStatus.None) Status = OperationStatus.Processing;
        try { OnStart(); }
        catch (Exception e) { Fail(e.Message); Log.Exception(e); }
    }

    /// <summary>One per-frame step; false once the operation is done and can be dropped.</summary>
    internal bool Step()
    {
        EnsureStarted();
        if (IsDone) return false;
        try { OnUpdate(); }
        catch (Exception e) { Fail(e.Message); Log.Exception(e); }
        return !IsDone;
    }

    internal void AbortOperation()
    {
        if (IsDone) return;
        try { OnAbort(); }
        catch (Exception e) { Log.Exception(e); }
        if (!IsDone) Fail("operation aborted");
    }

    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnAbort() { }

    protected void Succeed() => Finish(OperationStatus.Succeeded, "");

    protected void Fail(string error) => Finish(OperationStatus.Failed, error ?? "");

    void Finish(OperationStatus status, string error)
    {
        if (IsDone) return;
        Error = error;
        Progress = 1f;
        Status = status;
        var callbacks = _completed;
        _completed = null;
        if (callbacks != null)
            foreach (var d in callbacks.GetInvocationList()) Invoke((Action<PackageOperation>)d);
        _done.TrySetResult();
    }

    void Invoke(Action<PackageOperation> callback)
    {
        try { callback(this); }
        catch (Exception e) { Log.Exception(e); }
    }
}
