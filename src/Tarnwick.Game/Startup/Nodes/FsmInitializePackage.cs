/*
 * Prepares the asset package as the first step of the patch flow. The launcher routine reads
 * "PlayMode" and "PackageName" from the blackboard, gets matching parameters from
 * PackageParameters and initialises the package. Success moves on to FsmRequestPackageVersion;
 * failure arms UserTryInitialize, and that answer enters this node again. PackageParameters also
 * uses the URL helpers here for the host and web modes.
 */
using System.Collections;
using Tarnwick.Engine;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Settings;

/// <summary>Creates or finds the package and initialises it for the play mode of the scene settings.</summary>
public class FsmInitializePackage : PatchNode
{
    public override void OnEnter()
    {
        ShowStep("system_init_res");
        RunOnLauncher(InitPackage());
    }

    IEnumerator InitPackage()
    {
        var playMode = (PlayMode)_machine.GetBlackboardValue("PlayMode")!;
        string packageName = PackageName;
        // A retry runs this again when the package may already exist, so it is looked up before it
        // is created.
        var package = AssetSystem.TryGetPackage(packageName) ?? AssetSystem.CreatePackage(packageName);

        InitializeParameters? parameters = PackageParameters.For(playMode, packageName, GetHostServerURL);
        if (parameters == null)
        {
            Log.Warning($"Play mode {playMode} has no package initialisation");
            Operation.AwaitAnswer<UserEventDefine.UserTryInitialize>();
            PatchEventDefine.InitializeFailed.SendEventMessage();
            yield break;
        }
        var op = package.InitializeAsync(parameters);
        yield return op;
        if (op.Status == OperationStatus.Succeeded)
        {
            _machine.ChangeState<FsmRequestPackageVersion>();
        }
        else
        {
            Log.Warning(op.Error ?? "");
            Operation.AwaitAnswer<UserEventDefine.UserTryInitialize>();
            PatchEventDefine.InitializeFailed.SendEventMessage();
        }
    }

    /// <summary>CDN root + "/" + CDN kind folder + platform folder + "v1.1.0".</summary>
    public static string GetHostServerURL()
    {
        // Trailing slashes are cut because the return line adds its own.
        string root = InstallationSettings.Current.CdnRoot.TrimEnd('/');
        string kind = GameStartSettting.Instance?.GetAssetCNDName ?? "";
        string platform = AppInfo.Platform switch
        {
            RuntimePlatform.Android => "Android/",
            RuntimePlatform.IPhonePlayer => "IPhone/",
            RuntimePlatform.WebGLPlayer => "WebGL/",
            _ => "PC/",
        };
        // The kind is joined to the platform without a separator, so it must bring its own slash:
        // root "R" and kind "K/" on Android give "R/K/Android/v1.1.0", and an empty kind gives
        // "R/Android/v1.1.0".
        return root + "/" + kind + platform + "v1.1.0";
    }

    /// <summary>Main and fallback base URLs of the package files.</summary>
    public class RemoteServices(string defaultHostServer, string fallbackHostServer) : IRemoteServices
    {
        readonly string _defaultHostServer = defaultHostServer;
        readonly string _fallbackHostServer = fallbackHostServer;

        /// <summary>
        /// The slash is added here, so a base URL is passed without one at its end.
        /// </summary>
        public string GetRemoteMainURL(string fileName) => _defaultHostServer + "/" + fileName;
        public string GetRemoteFallbackURL(string fileName) => _fallbackHostServer + "/" + fileName;
    }
}
