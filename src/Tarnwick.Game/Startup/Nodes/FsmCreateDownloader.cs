/*
 * Gets a downloader from the package and shares it through the blackboard, then awaits the
 * go-ahead message or, with nothing to fetch, moves on to the script copy; a retried download
 * enters here again and gets a new downloader.
 */
using Tarnwick.Engine;
using Tarnwick.Platform.Assets;

/// <summary>Creates a downloader for what the manifest needs and the device lacks, and announces it.</summary>
public class FsmCreateDownloader : PatchNode
{
    public const int DownloadingMaxNumber = 10;
    public const int FailedTryAgain = 3;
    public const int Timeout = 60;

    public override void OnEnter()
    {
        ShowStep("system_create_downloader");
        CreateDownloader();
    }

    public void CreateDownloader()
    {
        var package = AssetSystem.GetPackage(PackageName);
        var downloader = package.CreateResourceDownloader(DownloadingMaxNumber, FailedTryAgain, Timeout);
        _machine.SetBlackboardValue("Downloader", downloader);
        // Going straight to FsmCacheLua also bypasses FsmClearCacheBundle, which is reached only
        // after a download.
        if (downloader.TotalDownloadCount == 0)
        {
            Log.Info("Not found any download files !");
            _machine.ChangeState<FsmCacheLua>();
            return;
        }
        Log.Info($"Found {downloader.TotalDownloadCount} download files ({downloader.TotalDownloadBytes} bytes): {string.Join(", ", downloader.FileNames)}");
        // Must come before the event: PatchOperation ignores a message it is not awaiting, and the
        // patch window sends its answer from inside its handler.
        Operation.AwaitAnswer<UserEventDefine.UserBeginDownloadWebFiles>();
        PatchEventDefine.FoundUpdateFiles.SendEventMessage(downloader.TotalDownloadCount, downloader.TotalDownloadBytes);
    }
}
