namespace Tarnwick.Platform.Events;

/// <summary>Records the listeners it adds so that they can all be removed at once.</summary>
public sealed class EventGroup
{
    readonly List<(Type Type, Action<IEventMessage> Listener)> _added = new();

    public EventGroup AddListener<T>(Action<IEventMessage> listener) where T : IEventMessage
    {
        EventBus.AddListener<T>(listener);
        _added.Add((typeof(T), listener));
        return this;
    }

    public void RemoveAllListener()
    {
        foreach (var (type, listener) in _added) EventBus.RemoveListener(type, listener);
        _added.Clear();
    }

    public int Count => _added.Count;
}
