namespace Tarnwick.Engine.Ui;

/// <summary>
/// A component beside a graphic that rewrites the graphic's mesh each time it is rebuilt (effects such as
/// outline, shadow, letter spacing, gradients). Modifiers run in component order after the graphic filled
/// the mesh.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(MeshBuilder mesh);
}
