/*
 * Draws the slots of one page run on behalf of a SkeletonGraphic, which hands over the run through
 * Show and later builds the quads through Fill.
 */
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Ui;

namespace Tarnwick.Engine.Skeleton;

/// <summary>Draws one run of a skeleton graphic's slots that use another atlas page than the graphic itself.</summary>
public sealed class SkeletonSubmesh : MaskableGraphic
{
    Texture2D? _page;
    IReadOnlyList<int> _slots = [];
    SkeletonGraphic? _owner;

    public override Texture MainTexture => _page ?? Texture2D.White;

    /// <summary>
    /// The owner's material wins while the owner is alive; a value set here is stored but shows
    /// only without a live owner.
    /// </summary>
    public override Material Material { get => _owner is { IsAlive: true } o ? o.Material : base.Material; set => base.Material = value; }

    internal void Show((Texture2D Page, List<int> Slots) run, SkeletonGraphic owner)
    {
        _owner = owner;
        _page = run.Page;
        // A default tuple has a null list, which becomes an empty run.
        _slots = run.Slots ?? (IReadOnlyList<int>)[];
        SetVerticesDirty();
        SetMaterialDirty();
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        mesh.Clear();
        if (_owner is { IsAlive: true } o && _slots.Count > 0) o.Fill(mesh, _slots);
    }
}
