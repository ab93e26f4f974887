using Tarnwick.Platform.Assets;

/// <summary>Removes every cached bundle file of the package, then has the launcher log in again.</summary>
public class FsmFixBundle : PatchNode
{
    public override void OnEnter()
    {
        ShowStep("system_clear_cache");
        var package = AssetSystem.GetPackage(PackageName);
        var op = package.ClearCacheFilesAsync(ClearCacheMode.ClearAllBundleFiles);
        op.Completed += _ => GameLancher.Instance?.FixRelogin();
    }
}
