using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Ui;

/// <summary>A copy of the graphic's quads behind it, moved by the effect distance and drawn in the effect colour.</summary>
public class Shadow : BaseMeshEffect
{
    [SerializeField] Color effectColor = new(0, 0, 0, 0.5f);
    [SerializeField] Vector2 effectDistance = new(1, -1);
    [SerializeField] bool useGraphicAlpha = true;

    public Color EffectColor { get => effectColor; set { effectColor = value; Refresh(); } }
    public Vector2 EffectDistance { get => effectDistance; set { effectDistance = value; Refresh(); } }

    /// <summary>Whether the copy's alpha is multiplied by each vertex's own alpha.</summary>
    public bool UseGraphicAlpha { get => useGraphicAlpha; set { useGraphicAlpha = value; Refresh(); } }

    readonly List<UiVertex> _original = new();

    public override void ModifyMesh(MeshBuilder mesh)
    {
        if (!IsActiveAndEnabled || mesh.VertexCount == 0) return;
        Capture(mesh);
        mesh.Clear();
        AddCopy(mesh, effectDistance);
        AddOriginal(mesh);
    }

    /// <summary>Keeps the graphic's own quads while copies are added in front of them.</summary>
    protected void Capture(MeshBuilder mesh)
    {
        _original.Clear();
        foreach (var v in mesh.Vertices) _original.Add(v);
    }

    protected void AddCopy(MeshBuilder mesh, Vector2 offset)
    {
        Color32 c = effectColor;
        for (int i = 0; i + 3 < _original.Count; i += 4)
            mesh.AddQuad(Moved(_original[i], offset, c), Moved(_original[i + 1], offset, c), Moved(_original[i + 2], offset, c), Moved(_original[i + 3], offset, c));
    }

    protected void AddOriginal(MeshBuilder mesh)
    {
        for (int i = 0; i + 3 < _original.Count; i += 4) mesh.AddQuad(_original[i], _original[i + 1], _original[i + 2], _original[i + 3]);
    }

    UiVertex Moved(UiVertex v, Vector2 offset, Color32 c)
    {
        byte a = useGraphicAlpha ? (byte)((c.A * v.Color.A + 127) / 255) : c.A;
        return new UiVertex(v.Position + new Vector3(offset, 0), c with { A = a }, v.Uv);
    }
}
