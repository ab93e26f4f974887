using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Ui;

/// <summary>
/// The mesh of a UI element while it is built: a list of quads, four vertices each, in the order lower
/// left, upper left, upper right, lower right. Text gives one quad per visible character, in text order.
/// Effects may read it as a triangle stream (six vertices per quad: 0 1 2, 2 3 0) and write it back.
/// </summary>
public sealed class MeshBuilder
{
    UiVertex[] _vertices = new UiVertex[16];
    int _count;

    public int VertexCount => _count;
    public int QuadCount => _count / 4;

    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, _count);

    /// <summary>The vertices for changing in place.</summary>
    public Span<UiVertex> VerticesForWrite => _vertices.AsSpan(0, _count);

    public UiVertex this[int index]
    {
        get => (uint)index < (uint)_count ? _vertices[index] : throw new ArgumentOutOfRangeException(nameof(index));
        set
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            _vertices[index] = value;
        }
    }

    public void Clear() => _count = 0;

    public void AddQuad(in UiVertex lowerLeft, in UiVertex upperLeft, in UiVertex upperRight, in UiVertex lowerRight)
    {
        Reserve(4);
        _vertices[_count++] = lowerLeft;
        _vertices[_count++] = upperLeft;
        _vertices[_count++] = upperRight;
        _vertices[_count++] = lowerRight;
    }

    /// <summary>
    /// An axis-aligned quad covering the rect (y up) with the texture region <paramref name="uv"/>, given in
    /// texture coordinates (origin at the texture's upper left): the rect's top edge samples uv.YMin.
    /// </summary>
    public void AddRect(Rect rect, Color32 color, Rect uv)
    {
        AddQuad(new UiVertex(new Vector3(rect.XMin, rect.YMin, 0), color, new Vector2(uv.XMin, uv.YMax)),
                new UiVertex(new Vector3(rect.XMin, rect.YMax, 0), color, new Vector2(uv.XMin, uv.YMin)),
                new UiVertex(new Vector3(rect.XMax, rect.YMax, 0), color, new Vector2(uv.XMax, uv.YMin)),
                new UiVertex(new Vector3(rect.XMax, rect.YMin, 0), color, new Vector2(uv.XMax, uv.YMax)));
    }

    /// <summary>Replaces <paramref name="into"/> with the mesh as triangles: six vertices per quad.</summary>
    public void GetTriangleStream(List<UiVertex> into)
    {
        into.Clear();
        for (int q = 0; q + 3 < _count; q += 4)
        {
            into.Add(_vertices[q]); into.Add(_vertices[q + 1]); into.Add(_vertices[q + 2]);
            into.Add(_vertices[q + 2]); into.Add(_vertices[q + 3]); into.Add(_vertices[q]);
        }
    }

    /// <summary>
    /// Appends triangles (three vertices each). Pairs written the way <see cref="GetTriangleStream"/> reads
    /// them become their quad again; any other triangle becomes a quad with its last corner doubled.
    /// </summary>
    public void AddTriangleStream(IReadOnlyList<UiVertex> triangles)
    {
        int n = triangles.Count - triangles.Count % 3;
        int i = 0;
        while (i < n)
        {
            if (i + 6 <= n && IsQuadPair(triangles, i))
            {
                AddQuad(triangles[i], triangles[i + 1], triangles[i + 2], triangles[i + 4]);
                i += 6;
            }
            else
            {
                AddQuad(triangles[i], triangles[i + 1], triangles[i + 2], triangles[i + 2]);
                i += 3;
            }
        }
    }

    static bool IsQuadPair(IReadOnlyList<UiVertex> t, int i) =>
        Same(t[i + 2], t[i + 3]) && Same(t[i], t[i + 5]);

    static bool Same(in UiVertex a, in UiVertex b) => a.Position == b.Position && a.Uv == b.Uv && a.Color == b.Color;

    void Reserve(int more)
    {
        if (_count + more > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _count + more));
    }
}
