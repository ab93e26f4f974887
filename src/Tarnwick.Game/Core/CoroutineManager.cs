using System.Collections;
using Tarnwick.Engine;
using Tarnwick.Engine.Net;
using Tarnwick.Engine.Routines;

/// <summary>
/// Runs frame-stepped routines on behalf of an owner (any object; none means the manager) and hands back
/// an id per routine, shared by all owners and counted from 1, so code without a component of its own can
/// start, delay, repeat and stop work.
/// </summary>
public sealed class CoroutineManager : SingletonMono<CoroutineManager>
{
    readonly Dictionary<object, Dictionary<int, Routine?>> map = new();
    int cor_id;

    object OwnerOrSelf(object? owner) => owner ?? this;

    public int StartCor(object? owner, IEnumerator routine)
    {
        var key = OwnerOrSelf(owner);
        int id = ++cor_id;
        var handle = StartRoutine(Cor(routine, key, id));
        // A routine that ended (or failed) inside its first step has already removed itself: record only live ones.
        if (handle is { IsRunning: true })
        {
            if (!map.TryGetValue(key, out var ids)) map[key] = ids = new Dictionary<int, Routine?>();
            ids[id] = handle;
        }
        return id;
    }

    IEnumerator Cor(IEnumerator routine, object owner, int id)
    {
        try { yield return routine; }
        finally { Forget(owner, id); }
    }

    // Ended, failed and stopped routines all leave the record, and an owner with no routines left is dropped.
    void Forget(object owner, int id)
    {
        if (!map.TryGetValue(owner, out var ids)) return;
        ids.Remove(id);
        if (ids.Count == 0) map.Remove(owner);
    }

    public void StopCor(object? owner, int id)
    {
        var key = OwnerOrSelf(owner);
        if (!map.TryGetValue(key, out var ids) || !ids.TryGetValue(id, out var handle)) return;
        Forget(key, id);
        if (handle is { IsRunning: true })
        {
            Util.LogError("关闭协程");
            StopRoutine(handle);
        }
    }

    public void StopAll(object? owner)
    {
        var key = OwnerOrSelf(owner);
        if (!map.Remove(key, out var ids)) return;
        foreach (var handle in ids.Values.ToArray())
            if (handle is { IsRunning: true }) StopRoutine(handle);
    }

    /// <summary>Calls back after <paramref name="time"/> seconds of game time, <paramref name="repeat"/> times (0: for ever).</summary>
    public int DelayCall(object? owner, float time, Action? callback, int repeat = 1)
    {
        int count = repeat == 0 ? int.MaxValue : repeat;
        return StartCor(OwnerOrSelf(owner), Timer(callback, time, count));
    }

    IEnumerator Timer(Action? callback, float time, int repeat)
    {
        var wait = new WaitForSeconds(time);
        if (repeat < 2)
        {
            yield return wait;
            callback?.Invoke();
            yield break;
        }
        for (int i = 0; i < repeat; i++)
        {
            yield return wait;
            callback?.Invoke();
        }
    }

    /// <summary>Sends the request and calls back when it is done, whatever its outcome; the caller reads the result.</summary>
    public int WebRequest(HttpRequest request, Action? callback) => StartCor(this, WebRequestCor(request, callback));

    IEnumerator WebRequestCor(HttpRequest request, Action? callback)
    {
        yield return request.Send();
        callback?.Invoke();
    }

    /// <summary>Waits for an engine wait (seconds, end of frame, a routine) or a custom condition, then calls back.</summary>
    public int Wait(object wait, Action? callback) => StartCor(this, WaitCor(wait, callback));

    IEnumerator WaitCor(object wait, Action? callback)
    {
        yield return wait;
        callback?.Invoke();
    }

    /// <summary>Ids recorded for an owner (diagnostics and tests).</summary>
    public IReadOnlyCollection<int> IdsOf(object? owner) =>
        map.TryGetValue(OwnerOrSelf(owner), out var ids) ? ids.Keys.ToArray() : [];

    public int OwnerCount => map.Count;
}
