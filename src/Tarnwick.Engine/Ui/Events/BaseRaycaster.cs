namespace Tarnwick.Engine.Ui.Events;

/// <summary>
/// A source of ray-cast hits for the event system (the graphic raycaster of a canvas is one). Enabled
/// raycasters take part in every query.
/// </summary>
public abstract class BaseRaycaster : Component
{
    static readonly List<BaseRaycaster> Active = new();

    /// <summary>The enabled raycasters, in the order they were enabled.</summary>
    public static IReadOnlyList<BaseRaycaster> All => Active;

    /// <summary>Adds the objects under the event's position to <paramref name="results"/>, in any order.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    /// <summary>Orders hits of different raycasters first: higher comes first (a canvas's sorting order).</summary>
    public virtual int SortOrderPriority => int.MinValue;

    /// <summary>Orders hits of different raycasters second: higher comes first (later drawn canvases).</summary>
    public virtual int RenderOrderPriority => int.MinValue;

    protected internal override void OnEnable()
    {
        if (!Active.Contains(this)) Active.Add(this);
    }

    protected internal override void OnDisable() => Active.Remove(this);
}
