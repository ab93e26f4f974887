using System.Numerics;
using Tarnwick.Engine;

/// <summary>One entry of a vertical list: where its top lies below the content's top, and the object showing it, if any.</summary>
public sealed class VerticalScrollRectItem
{
    public int Index;
    public Vector2 Position;
    public SceneObject? Item;
}
