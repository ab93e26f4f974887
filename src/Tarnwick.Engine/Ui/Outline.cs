using System.Numerics;

namespace Tarnwick.Engine.Ui;

/// <summary>Four shadow copies, one toward each diagonal, so the graphic gets an outline of the effect colour.</summary>
public class Outline : Shadow
{
    public override void ModifyMesh(MeshBuilder mesh)
    {
        if (!IsActiveAndEnabled || mesh.VertexCount == 0) return;
        Capture(mesh);
        mesh.Clear();
        var d = EffectDistance;
        AddCopy(mesh, new Vector2(d.X, d.Y));
        AddCopy(mesh, new Vector2(d.X, -d.Y));
        AddCopy(mesh, new Vector2(-d.X, d.Y));
        AddCopy(mesh, new Vector2(-d.X, -d.Y));
        AddOriginal(mesh);
    }
}
