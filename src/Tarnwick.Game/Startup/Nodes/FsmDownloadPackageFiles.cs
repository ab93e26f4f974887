/*
 * Starts the downloader that FsmCreateDownloader left on the blackboard and waits for it in a
 * launcher routine, moving the machine on only when it succeeds.
 */
using System.Collections;
using Tarnwick.Engine;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Assets.Download;

/// <summary>Runs the download, forwarding progress and failure to the patch window.</summary>
public class FsmDownloadPackageFiles : PatchNode
{
    public override void OnEnter()
    {
        ShowStep("system_start_download");
        RunOnLauncher(BeginDownload());
    }

    IEnumerator BeginDownload()
    {
        var downloader = (ResourceDownloaderOperation)_machine.GetBlackboardValue("Downloader")!;
        var operation = Operation;
        downloader.DownloadErrorCallback = error =>
        {
            Log.Warning($"Download of '{error.FileName}' failed: {error.ErrorInfo}");
            // Set before either event is raised, because PatchOperation drops an answer it does
            // not await; the boxes for both failures reply with this one message.
            operation.AwaitAnswer<UserEventDefine.UserTryDownloadWebFiles>();
            if (error.IsStorageFull) PatchEventDefine.StorageFull.SendEventMessage(error.FileName, error.StorageShortBytes);
            else PatchEventDefine.WebFileDownloadFailed.SendEventMessage(error.FileName, error.ErrorInfo);
        };
        downloader.DownloadUpdateCallback = PatchEventDefine.DownloadUpdate.SendEventMessage;
        downloader.BeginDownload();
        yield return downloader;
        // On failure the machine stays in this node until the user's retry moves it to
        // FsmCreateDownloader.
        if (downloader.Status == OperationStatus.Succeeded) _machine.ChangeState<FsmDownloadPackageOver>();
    }
}
