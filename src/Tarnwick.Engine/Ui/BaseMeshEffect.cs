namespace Tarnwick.Engine.Ui;

/// <summary>
/// Base of mesh effects: a component beside a graphic that rewrites its mesh on every rebuild. Enabling,
/// disabling or changing an effect rebuilds the graphic.
/// </summary>
public abstract class BaseMeshEffect : Component, IMeshModifier
{
    public Graphic? Graphic => IsAlive ? SceneObject.GetComponent<Graphic>() : null;

    public abstract void ModifyMesh(MeshBuilder mesh);

    /// <summary>Asks the graphic to rebuild, after a setting of the effect changed.</summary>
    protected void Refresh() => Graphic?.SetVerticesDirty();

    protected internal override void OnEnable() => Refresh();
    protected internal override void OnDisable() => Refresh();
}
