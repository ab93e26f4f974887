/// <summary>Marks the end of the download.</summary>
public class FsmDownloadPackageOver : PatchNode
{
    public override void OnEnter()
    {
        ShowStep("system_download_over");
        _machine.ChangeState<FsmClearCacheBundle>();
    }
}
