/*
 * Carries a task-returning delegate through the per-frame operation cycle. OnStart queues it on
 * the thread pool, and later OnUpdate calls poll the task and turn its outcome into success or
 * failure. OnResult therefore runs on the thread that steps the operation, not on the pool.
 */
namespace Tarnwick.Platform.Assets.Operations;

/// <summary>An operation whose work runs off the main thread; it finishes in the first update after the work has.</summary>
public abstract class TaskOperation<T> : PackageOperation
{
    readonly Func<CancellationToken, Task<T>> _work;
    readonly CancellationTokenSource _cancel = new();
    Task<T>? _task;

    private protected TaskOperation(Func<CancellationToken, Task<T>> work) => _work = work;

    protected override void OnStart()
    {
        var token = _cancel.Token;
        _task = Task.Run(() => _work(token), token);
    }

    protected override void OnUpdate()
    {
        if (_task == null || !_task.IsCompleted) return;
        if (_task.IsCompletedSuccessfully)
        {
            // The result is stored before Succeed, which runs the completion callbacks that may
            // read it.
            OnResult(_task.GetAwaiter().GetResult());
            Succeed();
        }
        else if (_task.IsCanceled) Fail("operation cancelled");
        else Fail(_task.Exception!.GetBaseException().Message);
    }

    protected override void OnAbort() => _cancel.Cancel();

    public override void WaitForCompletion()
    {
        EnsureStarted();
        // If the wait hits its limit the operation has already failed, so the loop below does not
        // run.
        WaitForWork(_task);
        while (!IsDone) Step();
    }

    protected abstract void OnResult(T result);
}
