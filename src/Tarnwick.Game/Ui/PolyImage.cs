using System.Numerics;
using Tarnwick.Engine.Ui;

/// <summary>An image whose hit area is the polygon of the collider on its object.</summary>
public class PolyImage : Image, IRaycastFilter
{
    PolygonHitArea _hit;

    public PolyImage() => UseLegacyMeshGeneration = true;

    protected override void Start()
    {
        base.Start();
        _hit.Find(SceneObject);
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint) => _hit.Contains(RectTransform, screenPoint);
}
