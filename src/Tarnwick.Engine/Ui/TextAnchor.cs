namespace Tarnwick.Engine.Ui;

/// <summary>Where content sits inside a rect: text alignment, and the child alignment of layout groups.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
