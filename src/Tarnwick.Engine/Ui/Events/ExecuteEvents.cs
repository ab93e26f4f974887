namespace Tarnwick.Engine.Ui.Events;

/// <summary>Calls one handler of an event kind with the event's data.</summary>
public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

/// <summary>
/// Delivers UI events to scene objects. <see cref="Execute{T}"/> sends an event to every active, enabled
/// handler component of one object; <see cref="ExecuteHierarchy{T}"/> bubbles it up to the nearest object
/// that has a handler. A handler that throws is logged and the others still run.
/// </summary>
public static class ExecuteEvents
{
    public static readonly EventFunction<IPointerEnterHandler> PointerEnterHandler = static (h, e) => h.OnPointerEnter(Pointer(e));
    public static readonly EventFunction<IPointerExitHandler> PointerExitHandler = static (h, e) => h.OnPointerExit(Pointer(e));
    public static readonly EventFunction<IPointerDownHandler> PointerDownHandler = static (h, e) => h.OnPointerDown(Pointer(e));
    public static readonly EventFunction<IPointerUpHandler> PointerUpHandler = static (h, e) => h.OnPointerUp(Pointer(e));
    public static readonly EventFunction<IPointerClickHandler> PointerClickHandler = static (h, e) => h.OnPointerClick(Pointer(e));
    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDragHandler = static (h, e) => h.OnInitializePotentialDrag(Pointer(e));
    public static readonly EventFunction<IBeginDragHandler> BeginDragHandler = static (h, e) => h.OnBeginDrag(Pointer(e));
    public static readonly EventFunction<IDragHandler> DragHandler = static (h, e) => h.OnDrag(Pointer(e));
    public static readonly EventFunction<IEndDragHandler> EndDragHandler = static (h, e) => h.OnEndDrag(Pointer(e));
    public static readonly EventFunction<IScrollHandler> ScrollHandler = static (h, e) => h.OnScroll(Pointer(e));
    public static readonly EventFunction<ISelectHandler> SelectHandler = static (h, e) => h.OnSelect(e);
    public static readonly EventFunction<IDeselectHandler> DeselectHandler = static (h, e) => h.OnDeselect(e);
    public static readonly EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler = static (h, e) => h.OnUpdateSelected(e);

    // Handlers may send events of their own while one is delivered, so each depth gets its own list.
    [ThreadStatic] static Stack<List<Component>>? _lists;

    static PointerEventData Pointer(BaseEventData e) =>
        e as PointerEventData ?? throw new ArgumentException("a pointer event needs pointer event data", nameof(e));

    /// <summary>Sends the event to every handler of type <typeparamref name="T"/> on the object itself; false when it has none.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        if (target == null || !target.IsAlive) return false;
        var stack = _lists ??= new Stack<List<Component>>();
        var handlers = stack.Count > 0 ? stack.Pop() : new List<Component>(4);
        try
        {
            var components = target.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && ShouldSendTo(components[i])) handlers.Add(components[i]);
            for (int i = 0; i < handlers.Count; i++)
            {
                var c = handlers[i];
                if (!c.IsAlive) continue;
                try { function((T)(object)c, eventData); }
                catch (Exception e) { Log.Error($"{typeof(T).Name} of {c.GetType().Name} on '{target.Name}' failed", e); }
            }
            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            stack.Push(handlers);
        }
    }

    /// <summary>
    /// Sends the event to the nearest object, from <paramref name="root"/> up through its parents, that has a
    /// handler of type <typeparamref name="T"/>; returns that object, or null when no object took it.
    /// </summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        for (var t = root is { IsAlive: true } ? root.Transform : null; t != null; t = t.Parent)
            if (Execute(t.SceneObject, eventData, function)) return t.SceneObject;
        return null;
    }

    /// <summary>The nearest object from <paramref name="root"/> upwards that can handle events of type <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root is { IsAlive: true } ? root.Transform : null; t != null; t = t.Parent)
            if (CanHandleEvent<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    /// <summary>Whether the object itself has an active, enabled handler of type <typeparamref name="T"/>.</summary>
    public static bool CanHandleEvent<T>(SceneObject? target) where T : class, IEventSystemHandler
    {
        if (target == null || !target.IsAlive) return false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && ShouldSendTo(components[i])) return true;
        return false;
    }

    static bool ShouldSendTo(Component c) => c.IsActiveAndEnabled;
}
