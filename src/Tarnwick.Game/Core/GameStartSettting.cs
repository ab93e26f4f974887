using Tarnwick.Engine;
using Tarnwick.Platform.Assets;

/// <summary>
/// The values chosen in the first scene. It registers itself as the one settings instance at creation;
/// the launcher, package preparation, asset loader, utilities and SDK manager read it.
/// </summary>
public sealed class GameStartSettting : Component
{
    static readonly PerHost<GameStartSettting?> Instances = new();

    public static GameStartSettting? Instance => Instances.Value;

    public PlayMode PlayMode = PlayMode.EditorSimulation;
    public bool ShowLog;
    public bool AsyncLoadInEditor = true;
    public bool HostLocalAsset = true;
    public OperatorTarget sdkOperatorTarget = OperatorTarget.None;
    public EAssetType AssetType = EAssetType.测试CDN地址;

    /// <summary>The CDN kind's folder in the package host URL.</summary>
    public string GetAssetCNDName => AssetType switch
    {
        EAssetType.测试CDN地址 => "TESTCDN/",
        EAssetType.正式CDN地址 => "CDN/",
        _ => "",
    };

    public string GetAssetPath => AssetType == EAssetType.测试CDN地址 ? "TEST/" : "";

    protected override void Awake() => Instances.Set(SceneObject.Host, this);

    // Only the registered component clears the registration: destroying a second settings component
    // must not leave the scene without its live settings.
    protected override void OnDestroy()
    {
        if (Instances.Of(SceneObject.Host) == this) Instances.Set(SceneObject.Host, null);
    }
}
