/*
 * Asks for the package version in a launcher routine and hands it to FsmUpdatePackageManifest
 * through the blackboard; a failure arms UserTryRequestPackageVersion, whose arrival enters this
 * node again.
 */
using System.Collections;
using Tarnwick.Engine;
using Tarnwick.Platform.Assets;

/// <summary>Asks the CDN for the package's current version.</summary>
public class FsmRequestPackageVersion : PatchNode
{
    public override void OnEnter()
    {
        ShowStep("system_req_version");
        RunOnLauncher(UpdatePackageVersion());
    }

    IEnumerator UpdatePackageVersion()
    {
        var package = AssetSystem.GetPackage(PackageName);
        var op = package.RequestPackageVersionAsync(false, 60);
        yield return op;
        if (op.Status == OperationStatus.Succeeded)
        {
            Log.Info("Request package version : " + op.PackageVersion);
            // Stored before the state change, because the manifest node reads this key and falls
            // back to an empty string when it is absent.
            _machine.SetBlackboardValue("PackageVersion", op.PackageVersion);
            _machine.ChangeState<FsmUpdatePackageManifest>();
        }
        else
        {
            Log.Warning(op.Error ?? "");
            Operation.AwaitAnswer<UserEventDefine.UserTryRequestPackageVersion>();
            PatchEventDefine.PackageVersionRequestFailed.SendEventMessage();
        }
    }
}
