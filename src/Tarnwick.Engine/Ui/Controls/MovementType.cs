namespace Tarnwick.Engine.Ui.Controls;

/// <summary>How a scroll rect treats content moved beyond its edges.</summary>
public enum MovementType
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted = 0,
    /// <summary>The content may be pulled beyond an edge and springs back.</summary>
    Elastic = 1,
    /// <summary>The content stops at the edges.</summary>
    Clamped = 2,
}
