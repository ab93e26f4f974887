using System.Collections.Concurrent;
using System.Numerics;
using Tarnwick.Engine.Templates;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// An image the renderer can sample. The pixels live on the CPU side (readable, as the game needs); the
/// backend uploads a texture when its <see cref="Version"/> changes and frees the GPU copy after
/// <see cref="Release"/>. Texture coordinates have their origin at the lower left.
/// </summary>
public abstract class Texture : EngineObject, IAssetLocated
{
    static readonly ConcurrentQueue<int> Released = new();
    FilterMode _filter = FilterMode.Bilinear;
    TextureWrapMode _wrap = TextureWrapMode.Clamp;

    protected Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is not positive");
        Width = width;
        Height = height;
    }

    public int Width { get; protected set; }
    public int Height { get; protected set; }

    public Vector2 TexelSize => new(1f / Width, 1f / Height);

    public string? AssetLocation { get; set; }

    public FilterMode FilterMode { get => _filter; set { if (_filter != value) { _filter = value; Version++; } } }

    public TextureWrapMode WrapMode { get => _wrap; set { if (_wrap != value) { _wrap = value; Version++; } } }

    /// <summary>Bumped whenever the pixels or sampling the GPU copy depends on change.</summary>
    public int Version { get; protected set; } = 1;

    /// <summary>Frees the texture: it reads as destroyed and the backend drops its GPU copy.</summary>
    public void Release()
    {
        if (!IsAlive) return;
        MarkDestroyed();
        Released.Enqueue(InstanceId);
        OnReleased();
    }

    protected virtual void OnReleased() { }

    /// <summary>Ids of textures released since the last call (the backend frees their GPU copies).</summary>
    internal static bool TryTakeReleased(out int id) => Released.TryDequeue(out id);
}
