namespace Tarnwick.Engine.Ui.Events;

/// <summary>
/// The event type of the UI controls. Listeners set in templates (<see cref="calls"/>) are kept apart from
/// listeners added in code, so code can remove all of its own without touching the template's. An
/// invocation runs the template's listeners, then the code listeners in the order they were added; the
/// list is taken when the invocation starts. Errors of listeners are left to the caller (the event
/// dispatch logs them).
/// </summary>
[Serializable]
public abstract class UiEventBase
{
    public List<PersistentCall> calls = new();

    /// <summary>Number of listeners added in code.</summary>
    public abstract int ListenerCount { get; }

    /// <summary>Removes every listener added in code; the template's listeners stay.</summary>
    public abstract void RemoveAllListeners();

    protected void InvokePersistent(object? value, Type? valueType)
    {
        for (int i = 0; i < calls.Count; i++) calls[i]?.Invoke(value, valueType);
    }

    /// <summary>Copy-on-write list: adding or removing replaces the array, so invoking never allocates.</summary>
    protected static T[] With<T>(T[] list, T item)
    {
        var next = new T[list.Length + 1];
        list.CopyTo(next, 0);
        next[^1] = item;
        return next;
    }

    protected static T[] Without<T>(T[] list, T item) where T : class
    {
        int at = Array.LastIndexOf(list, item);
        if (at < 0) return list;
        var next = new T[list.Length - 1];
        Array.Copy(list, 0, next, 0, at);
        Array.Copy(list, at + 1, next, at, list.Length - at - 1);
        return next;
    }
}

/// <summary>A UI event without arguments (a button's click).</summary>
[Serializable]
public class UiEvent : UiEventBase
{
    Action[] _listeners = [];

    public override int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = With(_listeners, listener);
    }

    public void RemoveListener(Action listener) => _listeners = Without(_listeners, listener);

    public override void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        InvokePersistent(null, null);
        var list = _listeners;
        for (int i = 0; i < list.Length; i++) list[i]();
    }
}

/// <summary>A UI event with one argument (a toggle's state, a slider's value, a scroll position).</summary>
[Serializable]
public class UiEvent<T> : UiEventBase
{
    Action<T>[] _listeners = [];

    public override int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = With(_listeners, listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners = Without(_listeners, listener);

    public override void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        if (calls.Count > 0) InvokePersistent(value, typeof(T));
        var list = _listeners;
        for (int i = 0; i < list.Length; i++) list[i](value);
    }
}
