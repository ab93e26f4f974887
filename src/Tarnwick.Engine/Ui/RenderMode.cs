namespace Tarnwick.Engine.Ui;

/// <summary>How a root canvas is placed. Both screen-space modes fill the window; world space keeps its own rect.</summary>
public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }
