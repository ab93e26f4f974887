using System.Collections.Concurrent;
using System.Numerics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Templates;

namespace Tarnwick.Engine.Assets;

/// <summary>
/// Base of every texture: a size, how it is sampled, and the slot where the drawing backend keeps its
/// uploaded copy. Texture space has its origin at the upper left (rows from the top, v down), as images
/// are stored and uploaded.
/// </summary>
public abstract class Texture : EngineObject, IAssetLocated
{
    static readonly ConcurrentQueue<object> ReleasedHandles = new();
    FilterMode _filter = FilterMode.Bilinear;
    TextureWrapMode _wrap = TextureWrapMode.Clamp;

    public abstract int Width { get; }
    public abstract int Height { get; }

    public Vector2 TexelSize => new(1f / Width, 1f / Height);

    public string? AssetLocation { get; set; }

    /// <summary>The backend's handle of the uploaded texture; null until the backend uploads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Bumped whenever the pixels or the sampling change, so the backend knows to upload them again.</summary>
    public int Version { get; protected set; }

    public FilterMode FilterMode { get => _filter; set { if (_filter != value) { _filter = value; Version++; } } }

    public TextureWrapMode WrapMode { get => _wrap; set { if (_wrap != value) { _wrap = value; Version++; } } }

    /// <summary>Frees the texture: it reads as destroyed and the backend drops its uploaded copy.</summary>
    public void Release()
    {
        if (!IsAlive) return;
        MarkDestroyed();
        if (BackendHandle is { } h) ReleasedHandles.Enqueue(h);
        BackendHandle = null;
    }

    /// <summary>Backend handles of textures released since the last call, for the backend to free.</summary>
    public static bool TryTakeReleasedHandle(out object handle) => ReleasedHandles.TryDequeue(out handle!);
}
