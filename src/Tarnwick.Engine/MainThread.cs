using System.Collections.Concurrent;

namespace Tarnwick.Engine;

/// <summary>
/// The frame loop's synchronization context: continuations posted from any thread run on the main thread
/// during the routine phase of the next frame. An exception in one is logged, never thrown out of the loop.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(30);
    int _threadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _threadId);

    /// <summary>Makes the calling thread the main thread (the host moved there, between frames).</summary>
    internal void MoveToCurrentThread() => Volatile.Write(ref _threadId, Environment.CurrentManagedThreadId);

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ => { try { d(state); } catch (Exception e) { error = e; } finally { done.Set(); } }, null);
        // A loop that stopped would never run it: give up rather than hang the caller for ever.
        if (!done.Wait(SendTimeout)) throw new TimeoutException("the main thread did not run the sent callback in time");
        if (error != null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call; later posts wait for the next drain.</summary>
    internal void Drain()
    {
        int n = _queue.Count;
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (int i = 0; i < n && _queue.TryDequeue(out var item); i++)
            {
                try { item.Callback(item.State); }
                catch (Exception e) { Log.Error("A main-thread continuation failed", e); }
            }
        }
        finally { SetSynchronizationContext(previous); }
    }

    public int Pending => _queue.Count;
}

/// <summary>Posting work to the main thread of the current host.</summary>
public static class MainThread
{
    public static void Post(Action action)
    {
        var ctx = EngineHost.RequireCurrent().MainContext;
        ctx.Post(static s => ((Action)s!)(), action);
    }

    public static bool IsCurrent => EngineHost.Current?.MainContext.IsMainThread ?? false;
}
