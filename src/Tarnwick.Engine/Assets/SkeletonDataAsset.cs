using Tarnwick.Engine.Templates;

namespace Tarnwick.Engine.Assets;

/// <summary>Skeleton data (bones, slots, animations as JSON text) with its scale and atlas; loaded as files only.</summary>
public sealed class SkeletonDataAsset : EngineObject, IAssetLocated
{
    public SkeletonDataAsset(string name, string skeletonJson, float scale, SkeletonAtlasAsset? atlas)
    {
        Name = name;
        SkeletonJson = skeletonJson;
        Scale = scale;
        Atlas = atlas;
    }

    public string SkeletonJson { get; }
    public float Scale { get; set; }
    public SkeletonAtlasAsset? Atlas { get; }
    public string? AssetLocation { get; set; }
}
