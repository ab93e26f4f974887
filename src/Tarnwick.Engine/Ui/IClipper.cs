namespace Tarnwick.Engine.Ui;

/// <summary>
/// A component that limits where its object's subtree is drawn and hit: a rect mask clips to its rect,
/// a shape mask to the pixels of its own graphic.
/// </summary>
public interface IClipper
{
    /// <summary>Whether the clipper takes effect now (its component is active and enabled).</summary>
    bool IsClipping { get; }

    /// <summary>Whether a screen point (pixels, y up) is inside the clipped area.</summary>
    bool ContainsScreenPoint(System.Numerics.Vector2 screenPoint);
}
