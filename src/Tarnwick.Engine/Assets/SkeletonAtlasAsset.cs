using Tarnwick.Engine.Templates;

namespace Tarnwick.Engine.Assets;

/// <summary>A skeleton atlas file with its page textures (by page file name); the skeleton module reads the regions.</summary>
public sealed class SkeletonAtlasAsset : EngineObject, IAssetLocated
{
    public SkeletonAtlasAsset(string name, string atlasText, IReadOnlyDictionary<string, Texture2D> pages)
    {
        Name = name;
        AtlasText = atlasText;
        Pages = pages;
    }

    public string AtlasText { get; }
    public IReadOnlyDictionary<string, Texture2D> Pages { get; }
    public string? AssetLocation { get; set; }
}
