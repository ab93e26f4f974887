using Tarnwick.Engine.Templates;

namespace Tarnwick.Engine.Assets;

/// <summary>Base of every texture: a size and the slot where the drawing backend keeps its uploaded copy.</summary>
public abstract class Texture : EngineObject, IAssetLocated
{
    public abstract int Width { get; }
    public abstract int Height { get; }

    public string? AssetLocation { get; set; }

    /// <summary>The backend's handle of the uploaded texture; null until the backend uploads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Bumped whenever the pixels change, so the backend knows to upload them again.</summary>
    public int Version { get; protected set; }
}
