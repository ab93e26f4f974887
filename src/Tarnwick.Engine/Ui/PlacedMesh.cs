using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Ui;

/// <summary>
/// A graphic's quads as they were last put into window pixels, with what placed and coloured them. A
/// graphic that neither moved nor changed copies these vertices into the next draw list instead of
/// transforming its mesh again; any change of its mesh, world matrix, window height, tint or alpha redoes
/// the part that depends on it.
/// </summary>
internal sealed class PlacedMesh
{
    DrawVertex[] _vertices = [];
    int _count;
    Graphic? _graphic; // a scratch copy serves many graphics in turn
    Matrix4x4 _world;
    float _height = float.NaN;
    int _placedMesh = -1;
    int _colouredMesh = -1;
    Color32 _tint;
    float _alpha = float.NaN;

    /// <summary>The placed quads (four vertices each).</summary>
    public ReadOnlySpan<DrawVertex> Vertices => _vertices.AsSpan(0, _count);

    /// <summary>The window-pixel bounds of the placed quads: x min, y min, x max, y max.</summary>
    public Vector4 Box { get; private set; }

    /// <summary>Puts the mesh into window pixels unless it already lies there; false when it has no quads.</summary>
    public bool Place(Graphic graphic, in Matrix4x4 world, float height)
    {
        var built = graphic.Mesh; // builds a dirty mesh first, so the version below is current
        int mesh = graphic.MeshVersion;
        if (!ReferenceEquals(graphic, _graphic))
        {
            _graphic = graphic;
            _placedMesh = _colouredMesh = -1;
        }
        if (mesh == _placedMesh && height == _height && world == _world) return _count > 0;
        var vertices = built.Vertices; // read only past the check: a steady walk touches no mesh
        int n = vertices.Length - vertices.Length % 4;
        if (_vertices.Length < n) _vertices = new DrawVertex[Math.Max(n, _vertices.Length * 2)];
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Transform(vertices[i].Position, world);
            var w = ScreenSpace.ToWindow(new Vector2(p.X, p.Y), height);
            _vertices[i].Position = w;
            if (w.X < xMin) xMin = w.X;
            if (w.X > xMax) xMax = w.X;
            if (w.Y < yMin) yMin = w.Y;
            if (w.Y > yMax) yMax = w.Y;
        }
        if (mesh != _placedMesh || n != _count) _colouredMesh = -1; // new vertices need their colours
        _count = n;
        _world = world;
        _height = height;
        _placedMesh = mesh;
        Box = new Vector4(xMin, yMin, xMax, yMax);
        return n > 0;
    }

    /// <summary>Gives the placed vertices the mesh's texture coordinates and colours times the tint and alpha.</summary>
    public void Colour(Graphic graphic, Color32 tint, float alpha)
    {
        if (_colouredMesh == _placedMesh && tint == _tint && alpha == _alpha) return;
        var vertices = graphic.Mesh.Vertices;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var v = ref vertices[i];
            _vertices[i].Uv = v.Uv;
            _vertices[i].Color = (v.Color * tint).WithAlphaScaled(alpha);
        }
        _colouredMesh = _placedMesh;
        _tint = tint;
        _alpha = alpha;
    }
}
