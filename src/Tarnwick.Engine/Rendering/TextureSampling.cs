namespace Tarnwick.Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>What texture coordinates outside 0..1 read.</summary>
public enum TextureWrapMode { Clamp, Repeat, Mirror }
