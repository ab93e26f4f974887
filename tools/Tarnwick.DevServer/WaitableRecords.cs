namespace Tarnwick.DevServer;

/// <summary>
/// Records a module keeps in arrival order, safe across request threads. Tests wait on a condition
/// of the records instead of sleeping.
/// </summary>
public sealed class WaitableRecords<T>
{
    readonly object _gate = new();
    readonly List<T> _items = [];
    readonly List<(Func<IReadOnlyList<T>, bool> Condition, TaskCompletionSource Done)> _waiters = [];

    public IReadOnlyList<T> Items { get { lock (_gate) return _items.ToArray(); } }

    public void Add(T item)
    {
        lock (_gate) _items.Add(item);
        Notify();
    }

    public void Clear()
    {
        lock (_gate) _items.Clear();
    }

    /// <summary>Completes once <paramref name="condition"/> holds; it is checked now and after every addition.</summary>
    public Task WaitUntilAsync(Func<IReadOnlyList<T>, bool> condition, CancellationToken cancel = default)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate) _waiters.Add((condition, done));
        if (cancel.CanBeCanceled) cancel.Register(() => done.TrySetCanceled(cancel));
        Notify();
        return done.Task;
    }

    /// <summary>Waits for the first record that matches and returns it.</summary>
    public async Task<T> WaitForAsync(Func<T, bool> match, CancellationToken cancel = default)
    {
        await WaitUntilAsync(items => items.Any(match), cancel).ConfigureAwait(false);
        return Items.First(match);
    }

    void Notify()
    {
        (Func<IReadOnlyList<T>, bool> Condition, TaskCompletionSource Done)[] waiters;
        T[] items;
        lock (_gate)
        {
            waiters = _waiters.ToArray();
            items = _items.ToArray();
        }
        foreach (var w in waiters)
        {
            if (w.Done.Task.IsCompleted || w.Condition(items))
            {
                lock (_gate) _waiters.Remove(w);
                w.Done.TrySetResult();
            }
        }
    }
}
