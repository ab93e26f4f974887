namespace Tarnwick.Engine.Typography;

/// <summary>
/// A rasterised glyph in a font's atlas: its texture region (texture coordinates, origin at the upper left) and its box in raster pixels relative to the
/// pen position on the baseline (left and bottom edges, size).
/// </summary>
public readonly record struct AtlasGlyph(Rect Uv, float Left, float Bottom, int Width, int Height);
