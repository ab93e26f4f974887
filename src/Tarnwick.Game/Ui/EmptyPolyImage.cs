using System.Numerics;
using Tarnwick.Engine.Ui;

/// <summary>An invisible polygonal hit area: the hit test of <see cref="PolyImage"/>, drawing nothing.</summary>
public class EmptyPolyImage : Image, IRaycastFilter
{
    PolygonHitArea _hit;

    public EmptyPolyImage() => UseLegacyMeshGeneration = true;

    protected override void Start()
    {
        base.Start();
        _hit.Find(SceneObject);
    }

    public override void SetMaterialDirty() { }

    public override void SetVerticesDirty() { }

    protected override void OnPopulateMesh(MeshBuilder mesh) => mesh.Clear();

    public bool IsRaycastLocationValid(Vector2 screenPoint) => _hit.Contains(RectTransform, screenPoint);
}
