using System.Numerics;

namespace Tarnwick.Engine.Rendering;

public enum MaterialPropertyKind { Float, Vector, Texture }

/// <summary>One named value of a material: a float (in X), a vector or colour, or a texture.</summary>
public readonly record struct MaterialProperty(int Id, MaterialPropertyKind Kind, Vector4 Value, Texture? Texture)
{
    public string Name => Shader.PropertyName(Id) ?? "";
}
