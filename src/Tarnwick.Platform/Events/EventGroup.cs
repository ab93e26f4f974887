using Tarnwick.Engine;

namespace Tarnwick.Platform.Events;

/// <summary>
/// Records the listeners it adds so that they can all be removed at once. Each is added to the bus of the
/// host current at the time, and removed from that same bus whichever host is current when the group clears.
/// </summary>
public sealed class EventGroup
{
    readonly List<(EngineHost? Host, Type Type, Action<IEventMessage> Listener)> _added = new();

    public EventGroup AddListener<T>(Action<IEventMessage> listener) where T : IEventMessage
    {
        var host = EngineHost.Current;
        EventBus.AddListener(host, typeof(T), listener);
        _added.Add((host, typeof(T), listener));
        return this;
    }

    public void RemoveAllListener()
    {
        foreach (var (host, type, listener) in _added) EventBus.RemoveListener(host, type, listener);
        _added.Clear();
    }

    public int Count => _added.Count;
}
