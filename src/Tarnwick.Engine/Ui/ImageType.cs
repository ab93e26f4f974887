namespace Tarnwick.Engine.Ui;

/// <summary>How an image covers its rect with its sprite.</summary>
public enum ImageType { Simple, Sliced, Tiled, Filled }

/// <summary>
/// How a filled image grows with its fill amount. The fill origin is a number whose meaning depends on the
/// method: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 90 the corner 0 lower left,
/// 1 upper left, 2 upper right, 3 lower right; radial 180 the edge 0 bottom, 1 left, 2 top, 3 right;
/// radial 360 the start direction 0 down, 1 right, 2 up, 3 left.
/// </summary>
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
