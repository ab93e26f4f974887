using System.Numerics;
using Tarnwick.Engine.Assets;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// A shape mask on a batch: fragments show only where the mask texture has alpha. The texture's region
/// <see cref="Uv"/> (left, top, right, bottom in texture coordinates) is stretched over
/// <see cref="Area"/> (x, y, width, height in window pixels, y down).
/// </summary>
public readonly record struct MaskShape(Texture Texture, Vector4 Area, Vector4 Uv);
