using Tarnwick.Engine.Templates;

namespace Tarnwick.Engine.Assets;

/// <summary>A TTF/OTF font file; the text module rasterises the glyphs a text needs from it.</summary>
public sealed class Font : EngineObject, IAssetLocated
{
    readonly byte[] _data;

    public Font(string name, byte[] data)
    {
        Name = name;
        _data = data;
    }

    public ReadOnlySpan<byte> Data => _data;
    public string? AssetLocation { get; set; }

    /// <summary>The backend's loaded copies (by size); null until it loads the font.</summary>
    public object? BackendHandle { get; set; }
}
