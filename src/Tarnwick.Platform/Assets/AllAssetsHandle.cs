namespace Tarnwick.Platform.Assets;

/// <summary>
/// A load of several assets: every asset of the bundle that holds the asset at the location, or, when the
/// location is a folder, every asset below it; objects in manifest order, each with its asset path.
/// </summary>
public sealed class AllAssetsHandle : AssetHandle
{
    internal AllAssetsHandle(AssetPackage package, string location, Type requestedType) : base(package, location, requestedType) { }

    public IReadOnlyList<object> AllAssetObjects { get; private set; } = [];

    /// <summary>The records of <see cref="AllAssetObjects"/>, index for index.</summary>
    public IReadOnlyList<AssetInfo> AllAssetInfos { get; private set; } = [];

    private protected override void Load()
    {
        var loaded = Package.AcquireAll(Location, RequestedType);
        Providers = loaded.Select(l => l.Provider).ToArray();
        AllAssetInfos = loaded.Select(l => l.Info).ToArray();
        AllAssetObjects = loaded.Select(l => l.Provider.Asset).ToArray();
        AssetInfo = AllAssetInfos.FirstOrDefault();
        AssetObject = AllAssetObjects.FirstOrDefault();
    }
}
