using Tarnwick.Engine.Ui;

/// <summary>An invisible rect that still catches the pointer: it draws nothing and never rebuilds.</summary>
public class EmptyImage : Graphic
{
    public override void SetMaterialDirty() { }

    public override void SetVerticesDirty() { }

    protected override void OnPopulateMesh(MeshBuilder mesh) => mesh.Clear();
}
