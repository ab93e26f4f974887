using Tarnwick.Engine;
using Tarnwick.Platform.Settings;

/// <summary>Chooses the queued downloader's CDN root: the development CDN when <see cref="isLocalCDN"/> is set.</summary>
public sealed class UpdateMgr : Component
{
    public const string LocalCdnSetting = "localCdnUrl";

    public bool isLocalCDN;
    public string localcdnUrl = InstallationSettings.Current.GetString(LocalCdnSetting, "http://127.0.0.1:8600/cdn/");

    protected override void Awake()
    {
        Utility.Init();
        if (isLocalCDN) Utility.CDN_PATH = localcdnUrl;
    }
}
