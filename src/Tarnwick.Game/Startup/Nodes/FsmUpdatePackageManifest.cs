/*
 * Fetches the manifest for the "PackageVersion" on the blackboard and goes on to
 * FsmCreateDownloader, which works out from it what to download.
 */
using System.Collections;
using Tarnwick.Engine;
using Tarnwick.Platform.Assets;

/// <summary>Loads the manifest of the version the CDN reported.</summary>
public class FsmUpdatePackageManifest : PatchNode
{
    public override void OnEnter()
    {
        ShowStep("system_update_manifest");
        RunOnLauncher(UpdateManifest());
    }

    IEnumerator UpdateManifest()
    {
        var package = AssetSystem.GetPackage(PackageName);
        var version = (string?)_machine.GetBlackboardValue("PackageVersion") ?? "";
        var op = package.UpdatePackageManifestAsync(version, 60);
        yield return op;
        if (op.Status == OperationStatus.Succeeded)
        {
            _machine.ChangeState<FsmCreateDownloader>();
        }
        else
        {
            Log.Warning(op.Error ?? "");
            // The retry repeats only this node with the version still on the blackboard; the CDN
            // is not asked for a newer one.
            Operation.AwaitAnswer<UserEventDefine.UserTryUpdatePackageManifest>();
            PatchEventDefine.PackageManifestUpdateFailed.SendEventMessage();
        }
    }
}
