namespace Tarnwick.Engine.Ui;

/// <summary>An edge of the parent rectangle, for placing a child at an inset from it.</summary>
public enum RectEdge { Left, Right, Top, Bottom }

/// <summary>The horizontal or vertical axis of a rectangle.</summary>
public enum RectAxis { Horizontal = 0, Vertical = 1 }
