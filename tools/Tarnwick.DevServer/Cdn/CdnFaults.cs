namespace Tarnwick.DevServer.Cdn;

/// <summary>
/// The fault switches of a CDN module, changeable while it runs. A request takes the first switch
/// that matches its file and still has tries left; each use spends one try.
/// </summary>
public sealed class CdnFaults
{
    readonly object _gate = new();
    readonly List<(CdnFault Fault, int Left)> _faults = [];
    readonly SemaphoreSlim _held = new(0, int.MaxValue);
    CancellationTokenSource _releaseAll = new();
    int _generation;

    /// <summary>Counts the clears; a hold taken before the latest clear is already released.</summary>
    internal int Generation { get { lock (_gate) return _generation; } }

    public void Add(CdnFault fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        lock (_gate) _faults.Add((fault, fault.Tries));
    }

    /// <summary>Removes every switch and lets every held response go.</summary>
    public void Clear()
    {
        CancellationTokenSource old;
        lock (_gate)
        {
            _faults.Clear();
            _generation++;
            old = _releaseAll;
            _releaseAll = new CancellationTokenSource();
        }
        old.Cancel();
    }

    /// <summary>Lets <paramref name="count"/> held responses (<see cref="CdnFaultKind.Hold"/>) go on.</summary>
    public void Release(int count = 1) => _held.Release(count);

    internal async Task WaitHeldAsync(int takenInGeneration, CancellationToken cancel)
    {
        CancellationToken all;
        lock (_gate)
        {
            // A clear that came between taking the fault and waiting here has let this response go already.
            if (_generation != takenInGeneration) return;
            all = _releaseAll.Token;
        }
        using var both = CancellationTokenSource.CreateLinkedTokenSource(cancel, all);
        try { await _held.WaitAsync(both.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) when (all.IsCancellationRequested && !cancel.IsCancellationRequested) { }
    }

    internal CdnFault? Take(string file)
    {
        lock (_gate)
        {
            for (int i = 0; i < _faults.Count; i++)
            {
                var (fault, left) = _faults[i];
                if (left <= 0 || (fault.File != null && fault.File != file)) continue;
                _faults[i] = (fault, left - 1);
                return fault;
            }
        }
        return null;
    }
}
