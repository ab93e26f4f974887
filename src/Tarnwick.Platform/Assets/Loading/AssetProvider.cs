namespace Tarnwick.Platform.Assets.Loading;

/// <summary>One decoded asset of a loaded bundle, shared by every handle that asks for it; counted by those handles.</summary>
sealed class AssetProvider(AssetInfo info, LoadedBundle bundle, object asset)
{
    public AssetInfo Info { get; } = info;
    public LoadedBundle Bundle { get; } = bundle;
    public object Asset { get; } = asset;
    public int RefCount { get; set; }
}
