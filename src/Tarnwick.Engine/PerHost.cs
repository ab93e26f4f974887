using System.Runtime.CompilerServices;

namespace Tarnwick.Engine;

/// <summary>
/// A value behind a static that the scripts or the game call (a singleton's instance, the bridge or the
/// settings in use), kept per engine host so that hosts side by side never share it. A value set while a
/// host is current belongs to that host; one set with no host current (at start-up, before the host exists)
/// belongs to the code that set it and what that code goes on to run or start. Reads take the current
/// host's value once it has one, else that code's, else the initial value. The first read of that code's
/// value with a host current makes it the host's: a host set up on one thread keeps what its start-up set
/// when its frames go on on another (the window's thread never saw the start-up's values).
/// </summary>
public sealed class PerHost<T>(Func<T> initial)
{
    sealed class Slot(T value) { public T Value = value; }

    readonly ConditionalWeakTable<EngineHost, Slot> _slots = new();
    readonly AsyncLocal<Slot?> _flow = new();

    public PerHost() : this(static () => default!) { }

    public T Value
    {
        get
        {
            var host = EngineHost.Current;
            if (host != null && _slots.TryGetValue(host, out var mine)) return mine.Value;
            if (_flow.Value is { } flow) return host != null ? _slots.GetValue(host, _ => new Slot(flow.Value)).Value : flow.Value;
            return host != null ? SlotOf(host).Value : initial();
        }
        set
        {
            if (EngineHost.Current is { } host) SlotOf(host).Value = value;
            else _flow.Value = new Slot(value);
        }
    }

    /// <summary>
    /// The given host's own value (the initial value until one is set for it), whichever host is current:
    /// for components and systems, which reach their host through their object.
    /// </summary>
    public T Of(EngineHost host) => SlotOf(host).Value;

    /// <summary>Sets the given host's own value, whichever host is current.</summary>
    public void Set(EngineHost host, T value) => SlotOf(host).Value = value;

    Slot SlotOf(EngineHost host) => _slots.GetValue(host, _ => new Slot(initial()));
}
