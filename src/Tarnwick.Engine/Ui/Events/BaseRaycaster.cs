namespace Tarnwick.Engine.Ui.Events;

/// <summary>
/// A source of ray-cast hits for the event system (the graphic raycaster of a canvas is one). Enabled
/// raycasters take part in every query.
/// </summary>
public abstract class BaseRaycaster : Component
{
    sealed class EnabledList { public readonly List<BaseRaycaster> List = new(); }

    /// <summary>The enabled raycasters of a host, in the order they were enabled.</summary>
    public static IReadOnlyList<BaseRaycaster> EnabledOn(EngineHost host) => host.Owned<EnabledList>().List;

    /// <summary>Adds the objects under the event's position to <paramref name="results"/>, in any order.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    /// <summary>Orders hits of different raycasters first: higher comes first (a canvas's sorting order).</summary>
    public virtual int SortOrderPriority => int.MinValue;

    /// <summary>Orders hits of different raycasters second: higher comes first (later drawn canvases).</summary>
    public virtual int RenderOrderPriority => int.MinValue;

    protected internal override void OnEnable()
    {
        var active = SceneObject.Host.Owned<EnabledList>().List;
        if (!active.Contains(this)) active.Add(this);
    }

    protected internal override void OnDisable() => SceneObject.Host.Owned<EnabledList>().List.Remove(this);
}
