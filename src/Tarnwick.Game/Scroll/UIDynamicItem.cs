using Tarnwick.Engine;

/// <summary>Remembers which data entry (0-based) an item of a recycling grid list shows; -1 while it is parked.</summary>
public class UIDynamicItem : Component
{
    public int Index { get; set; } = -1;
}
