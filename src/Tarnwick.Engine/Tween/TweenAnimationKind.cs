namespace Tarnwick.Engine.Tween;

/// <summary>What a <see cref="TweenAnimation"/> tweens on its object.</summary>
public enum TweenAnimationKind
{
    /// <summary>The anchored position of the rect transform (x, y of the vector).</summary>
    AnchorMove,
    /// <summary>The local position.</summary>
    LocalMove,
    /// <summary>The local scale.</summary>
    Scale,
    /// <summary>The local Euler angles in degrees, each axis the short way.</summary>
    Rotate,
    /// <summary>The alpha of the canvas group, else of the graphic.</summary>
    Fade,
    /// <summary>The colour of the graphic.</summary>
    Color,
    /// <summary>The size of the rect transform (x, y of the vector).</summary>
    Size,
}
