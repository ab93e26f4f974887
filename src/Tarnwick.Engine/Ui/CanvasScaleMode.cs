namespace Tarnwick.Engine.Ui;

/// <summary>How a canvas scaler chooses the scale factor.</summary>
public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>How the screen's width and height are weighed against the reference resolution.</summary>
public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }
