using System.Numerics;
using Tarnwick.Engine;

/// <summary>One page of a poster pager: its place in the row and the object showing it, if any.</summary>
public sealed class PosterItem
{
    public int Index;
    public Vector2 Position;
    public SceneObject? Prefab;
}
