using Tarnwick.Engine;

namespace Tarnwick.Platform.Events;

/// <summary>
/// Typed messages delivered synchronously, inside the send call, to every listener registered for the
/// message's exact class. A listener removed during a delivery is not called after its removal; a listener
/// may send further messages (they are delivered at once, inside its call).
/// Each engine host has a bus of its own; these calls reach the current host's.
/// </summary>
public static class EventBus
{
    sealed class Registration(Action<IEventMessage> callback)
    {
        public readonly Action<IEventMessage> Callback = callback;
        public bool Active = true;
    }

    /// <summary>One host's bus.</summary>
    sealed class Bus
    {
        public readonly Dictionary<Type, List<Registration>> Listeners = new();
        public bool Initialized;
    }

    static Bus? Current => EngineHost.Current?.Owned<Bus>();

    static Bus Required => EngineHost.RequireCurrent().Owned<Bus>();

    public static bool IsInitialized => Current?.Initialized ?? false;

    public static void Initialize() => Required.Initialized = true;

    /// <summary>Drops every listener; the bus can be initialised again afterwards.</summary>
    public static void Shutdown()
    {
        if (Current is not { } bus) return;
        foreach (var list in bus.Listeners.Values)
            foreach (var r in list) r.Active = false;
        bus.Listeners.Clear();
        bus.Initialized = false;
    }

    public static void AddListener<T>(Action<IEventMessage> listener) where T : IEventMessage => AddListener(typeof(T), listener);

    public static void AddListener(Type messageType, Action<IEventMessage> listener) => AddListener(EngineHost.Current, messageType, listener);

    /// <summary>Adds to the bus of the given host, whichever host the caller runs in.</summary>
    internal static void AddListener(EngineHost? host, Type messageType, Action<IEventMessage> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!typeof(IEventMessage).IsAssignableFrom(messageType))
            throw new ArgumentException($"{messageType.Name} is not an event message", nameof(messageType));
        if (host?.Owned<Bus>() is not { Initialized: true } bus) throw new InvalidOperationException("the event bus is not initialised");
        if (!bus.Listeners.TryGetValue(messageType, out var list)) bus.Listeners[messageType] = list = new List<Registration>();
        list.Add(new Registration(listener));
    }

    public static void RemoveListener<T>(Action<IEventMessage> listener) where T : IEventMessage => RemoveListener(typeof(T), listener);

    public static void RemoveListener(Type messageType, Action<IEventMessage> listener) => RemoveListener(EngineHost.Current, messageType, listener);

    /// <summary>Removes from the bus of the given host, whichever host the caller runs in.</summary>
    internal static void RemoveListener(EngineHost? host, Type messageType, Action<IEventMessage> listener)
    {
        if (host?.Owned<Bus>() is not { } bus || !bus.Listeners.TryGetValue(messageType, out var list)) return;
        int i = list.FindIndex(r => r.Callback == listener);
        if (i < 0) return;
        list[i].Active = false;
        list.RemoveAt(i);
    }

    /// <summary>Delivers the message now; a message nobody listens to is dropped.</summary>
    public static void SendMessage(IEventMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (Current is not { Initialized: true } bus)
        {
            Log.Warning($"Event bus is not initialised; {message.GetType().Name} dropped");
            return;
        }
        if (!bus.Listeners.TryGetValue(message.GetType(), out var list) || list.Count == 0) return;
        foreach (var r in list.ToArray())
            if (r.Active) r.Callback(message);
    }

    public static int ListenerCount(Type messageType) =>
        Current is { } bus && bus.Listeners.TryGetValue(messageType, out var l) ? l.Count : 0;
}
