using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Ui;

/// <summary>A vertex of a UI element's mesh: position in the element's local space (y up), colour, texture coordinate (origin at the texture's upper left).</summary>
public struct UiVertex(Vector3 position, Color32 color, Vector2 uv)
{
    public Vector3 Position = position;
    public Color32 Color = color;
    public Vector2 Uv = uv;
}
