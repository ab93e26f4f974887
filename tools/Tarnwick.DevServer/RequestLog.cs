namespace Tarnwick.DevServer;

/// <summary>
/// Every request the server has finished, in order, plus how many are running now and the most that
/// ever ran at once. Tests wait on conditions of the log instead of sleeping.
/// </summary>
public sealed class RequestLog
{
    readonly object _gate = new();
    readonly List<RequestRecord> _records = [];
    readonly List<(Func<RequestLog, bool> Condition, TaskCompletionSource Done)> _waiters = [];
    int _inFlight;
    int _maxInFlight;

    public int InFlight { get { lock (_gate) return _inFlight; } }
    public int MaxInFlight { get { lock (_gate) return _maxInFlight; } }

    public IReadOnlyList<RequestRecord> Records { get { lock (_gate) return _records.ToArray(); } }

    /// <summary>Finished requests whose path is <paramref name="path"/> (the path as the client sent it).</summary>
    public IReadOnlyList<RequestRecord> For(string path)
    {
        lock (_gate) return _records.Where(r => r.Path == path).ToArray();
    }

    /// <summary>Forgets every record and the peak count (requests still running keep counting).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _records.Clear();
            _maxInFlight = _inFlight;
        }
    }

    /// <summary>Completes once <paramref name="condition"/> holds; it is checked now and after every change.</summary>
    public Task WaitUntilAsync(Func<RequestLog, bool> condition, CancellationToken cancel = default)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate) _waiters.Add((condition, done));
        Notify();
        if (cancel.CanBeCanceled) cancel.Register(() => done.TrySetCanceled(cancel));
        return done.Task;
    }

    internal void Begin()
    {
        lock (_gate)
        {
            _inFlight++;
            if (_inFlight > _maxInFlight) _maxInFlight = _inFlight;
        }
        Notify();
    }

    internal void End(RequestRecord record)
    {
        lock (_gate)
        {
            _inFlight--;
            _records.Add(record);
        }
        Notify();
    }

    void Notify()
    {
        (Func<RequestLog, bool> Condition, TaskCompletionSource Done)[] waiters;
        lock (_gate) waiters = _waiters.ToArray();
        foreach (var w in waiters)
        {
            if (w.Done.Task.IsCompleted || w.Condition(this))
            {
                lock (_gate) _waiters.Remove(w);
                w.Done.TrySetResult();
            }
        }
    }
}
