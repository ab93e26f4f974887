using Tarnwick.Engine.Assets;
namespace Tarnwick.Engine.Rendering;

/// <summary>
/// What one frame draws, in order: quads in window pixels grouped into batches (a batch is one draw call:
/// one texture, one material, one clip). A quad that shares all three with the one before it joins its
/// batch. The arrays are kept between frames, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    DrawVertex[] _vertices = new DrawVertex[4 * 1024];
    DrawBatch[] _batches = new DrawBatch[64];
    int _quads;
    int _batchCount;

    /// <summary>The size of the surface the quads were placed on.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>
    /// The shaders' _Time for this frame, in seconds: the host's unscaled time, so a fake clock drives the
    /// streaks and scrolls of a picture as it drives everything else, in the window and without one alike.
    /// </summary>
    public float Time { get; set; }

    public Color ClearColor { get; set; } = new(0.12f, 0.12f, 0.14f);


    public int QuadCount => _quads;
    public int BatchCount => _batchCount;

    public ReadOnlySpan<DrawVertex> Vertices => _vertices.AsSpan(0, _quads * 4);
    public ReadOnlySpan<DrawBatch> Batches => _batches.AsSpan(0, _batchCount);

    /// <summary>
    /// Bumped each time the list is cleared to be filled again. A list handed over with the revision a
    /// renderer already uploaded holds the same quads, so the renderer draws its copy without uploading.
    /// </summary>
    public int Revision { get; private set; }

    public void Clear(int width, int height)
    {
        Revision++;
        _quads = 0;
        _batchCount = 0;
        Width = width;
        Height = height;
    }

    /// <summary>Appends a quad and returns its four vertices for the caller to fill.</summary>
    public Span<DrawVertex> AddQuad(Texture texture, Material material, ClipRect clip, MaskShape? mask = null) =>
        _vertices.AsSpan(Append(texture, material, clip, mask, 1) * 4, 4);

    /// <summary>Appends whole quads (four vertices each) drawn with one texture, material, clip and mask.</summary>
    public void AddQuads(Texture texture, Material material, ClipRect clip, MaskShape? mask, ReadOnlySpan<DrawVertex> quads)
    {
        int n = quads.Length / 4;
        if (n == 0) return;
        int first = Append(texture, material, clip, mask, n);
        quads[..(n * 4)].CopyTo(_vertices.AsSpan(first * 4));
    }

    /// <summary>Makes room for n quads at the end, in the last batch when they share its texture, material, clip and mask.</summary>
    int Append(Texture texture, Material material, ClipRect clip, MaskShape? mask, int n)
    {
        ref var last = ref _batchCount > 0 ? ref _batches[_batchCount - 1] : ref _batches[0];
        if (_batchCount > 0 && ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.Material, material) && last.Clip == clip && last.Mask == mask)
            last = last with { QuadCount = last.QuadCount + n };
        else
        {
            if (_batchCount == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
            _batches[_batchCount++] = new DrawBatch(texture, material, clip, _quads, n, mask);
        }
        int needed = (_quads + n) * 4;
        if (needed > _vertices.Length) Array.Resize(ref _vertices, Math.Max(needed, _vertices.Length * 2));
        int first = _quads;
        _quads += n;
        return first;
    }

    /// <summary>The four vertices of one quad.</summary>
    public ReadOnlySpan<DrawVertex> Quad(int index) => _vertices.AsSpan(index * 4, 4);
}
