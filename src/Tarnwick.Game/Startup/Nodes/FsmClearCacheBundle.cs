using Tarnwick.Platform.Assets;

/// <summary>Removes cached bundle files that the new manifest no longer uses, then goes on whatever the result.</summary>
public class FsmClearCacheBundle : PatchNode
{
    public override void OnEnter()
    {
        ShowStep("system_clear_cache");
        var package = AssetSystem.GetPackage(PackageName);
        var op = package.ClearCacheFilesAsync(ClearCacheMode.ClearUnusedBundleFiles);
        op.Completed += _ => _machine.ChangeState<FsmCacheLua>();
    }
}
