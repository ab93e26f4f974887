using System.Numerics;

namespace Tarnwick.Engine.Rendering;

/// <summary>One corner of a drawn quad: window pixels (y down), texture coordinates (origin at the upper left, as textures are stored) and colour.</summary>
public struct DrawVertex(Vector2 position, Vector2 uv, Color32 color)
{
    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public Color32 Color = color;
}
