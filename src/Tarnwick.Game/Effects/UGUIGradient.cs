using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;

/// <summary>
/// A vertical colour gradient in the graphic's mesh: <see cref="bottomColor"/> at the lowest vertex to
/// <see cref="topColor"/> at the highest. It replaces the vertex colours. A mesh of no height takes the top colour.
/// </summary>
public class UGUIGradient : BaseMeshEffect
{
    public Color32 topColor = new(255, 255, 255, 255);
    public Color32 bottomColor = new(0, 0, 0, 255);

    readonly List<UiVertex> _triangles = new();

    public override void ModifyMesh(MeshBuilder mesh)
    {
        if (!IsActiveAndEnabled) return;
        mesh.GetTriangleStream(_triangles);
        if (_triangles.Count == 0) return;
        float low = float.MaxValue, high = float.MinValue;
        foreach (var v in _triangles)
        {
            low = Math.Min(low, v.Position.Y);
            high = Math.Max(high, v.Position.Y);
        }
        float height = high - low;
        for (int i = 0; i < _triangles.Count; i++)
        {
            var v = _triangles[i];
            float t = height > 0 ? Math.Clamp((v.Position.Y - low) / height, 0, 1) : 1;
            v.Color = new Color32(Mix(bottomColor.R, topColor.R, t), Mix(bottomColor.G, topColor.G, t),
                Mix(bottomColor.B, topColor.B, t), Mix(bottomColor.A, topColor.A, t));
            _triangles[i] = v;
        }
        mesh.Clear();
        mesh.AddTriangleStream(_triangles);
    }

    static byte Mix(byte bottom, byte top, float t) => (byte)(int)(bottom + (top - bottom) * t);
}
