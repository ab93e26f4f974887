using System.Runtime.CompilerServices;
using Raylib_cs;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Raylib;

/// <summary>
/// The frame's quads on the GPU: one vertex buffer holding the draw list's vertices as they are stored
/// (position, texture coordinate, colour; interleaved), filled with one upload when the list changed, and a
/// fixed index buffer that turns every four vertices into two triangles. Handing the vertices over vertex by
/// vertex cost more than drawing them; this way a frame costs one copy and a few calls per batch.
/// </summary>
internal sealed unsafe class QuadBuffer : IDisposable
{
    /// <summary>Quads one draw can address with 16-bit indices (the only kind rlgl draws from a buffer of our own).</summary>
    const int QuadsPerDraw = 65536 / 4;
    static readonly int Stride = Unsafe.SizeOf<DrawVertex>();

    uint _vao, _vertexBuffer, _indexBuffer;
    int _capacityQuads;
    DrawList? _uploaded;
    int _uploadedRevision;

    /// <summary>Uploads the list's vertices unless this very revision of it is already on the GPU.</summary>
    public void Upload(DrawList list)
    {
        if (ReferenceEquals(list, _uploaded) && list.Revision == _uploadedRevision) return;
        EnsureCapacity(list.QuadCount);
        var vertices = list.Vertices;
        fixed (DrawVertex* p = vertices)
            Rlgl.UpdateVertexBuffer(_vertexBuffer, p, vertices.Length * Stride, 0);
        _uploaded = list;
        _uploadedRevision = list.Revision;
    }

    /// <summary>Binds the buffers for the draws that follow.</summary>
    public void Begin() => Rlgl.EnableVertexArray(_vao);

    /// <summary>Draws a run of uploaded quads with the shader and textures already bound.</summary>
    public void Draw(int firstQuad, int quadCount)
    {
        Rlgl.EnableVertexBuffer(_vertexBuffer);
        for (int done = 0; done < quadCount; done += QuadsPerDraw)
        {
            int n = Math.Min(QuadsPerDraw, quadCount - done);
            // the indices count from the run's first vertex, so the attributes start there
            int start = (firstQuad + done) * 4 * Stride;
            Rlgl.SetVertexAttribute(0, 2, Rlgl.FLOAT, false, Stride, start);
            Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, Stride, start + 8);
            Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, Stride, start + 16);
            Rlgl.DrawVertexArrayElements(0, n * 6, null);
        }
    }

    /// <summary>Unbinds the buffers so that raylib's own drawing finds its state.</summary>
    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    void EnsureCapacity(int quads)
    {
        if (_vao == 0) Create();
        if (quads <= _capacityQuads) return;
        int capacity = Math.Max(quads, Math.Max(4096, _capacityQuads * 2));
        Rlgl.EnableVertexArray(_vao);
        if (_vertexBuffer != 0) Rlgl.UnloadVertexBuffer(_vertexBuffer);
        _vertexBuffer = Rlgl.LoadVertexBuffer(null, capacity * 4 * Stride, true);
        Rlgl.DisableVertexArray();
        _capacityQuads = capacity;
        _uploaded = null;
    }

    void Create()
    {
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        var indices = new ushort[QuadsPerDraw * 6];
        for (int q = 0; q < QuadsPerDraw; q++)
        {
            // the same two triangles rlgl draws a quad with: 0 1 2 and 0 2 3
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        fixed (ushort* p = indices) _indexBuffer = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (_vertexBuffer != 0) Rlgl.UnloadVertexBuffer(_vertexBuffer);
        if (_indexBuffer != 0) Rlgl.UnloadVertexBuffer(_indexBuffer);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vao = _vertexBuffer = _indexBuffer = 0;
        _capacityQuads = 0;
        _uploaded = null;
    }
}
