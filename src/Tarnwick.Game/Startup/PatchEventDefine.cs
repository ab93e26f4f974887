using Tarnwick.Platform.Assets.Download;
using Tarnwick.Platform.Events;

/// <summary>Messages from the patch flow to the patch window.</summary>
public class PatchEventDefine
{
    public class InitializeFailed : IEventMessage
    {
        public static void SendEventMessage() => EventBus.SendMessage(new InitializeFailed());
    }

    public class PatchStepsChange : IEventMessage
    {
        public string Tips = "";
        public static void SendEventMessage(string tips) => EventBus.SendMessage(new PatchStepsChange { Tips = tips });
    }

    /// <summary>
    /// PatchWindow gives this message a handler of its own, which destroys the window's scene
    /// object.
    /// </summary>
    public class ClosePatchWindow : IEventMessage
    {
        public static void SendEventMessage() => EventBus.SendMessage(new ClosePatchWindow());
    }

    /// <summary>
    /// Expects UserBeginDownloadWebFiles as its answer, which PatchWindow sends at once without
    /// asking the user.
    /// </summary>
    public class FoundUpdateFiles : IEventMessage
    {
        public int TotalCount;
        public long TotalSizeBytes;
        public static void SendEventMessage(int totalCount, long totalSizeBytes) =>
            EventBus.SendMessage(new FoundUpdateFiles { TotalCount = totalCount, TotalSizeBytes = totalSizeBytes });
    }

    public class DownloadUpdate : IEventMessage
    {
        public int TotalDownloadCount;
        public int CurrentDownloadCount;
        public long TotalDownloadSizeBytes;
        public long CurrentDownloadSizeBytes;
        public static void SendEventMessage(int totalDownloadCount, int currentDownloadCount, long totalDownloadSizeBytes, long currentDownloadSizeBytes) =>
            EventBus.SendMessage(new DownloadUpdate
            {
                TotalDownloadCount = totalDownloadCount,
                CurrentDownloadCount = currentDownloadCount,
                TotalDownloadSizeBytes = totalDownloadSizeBytes,
                CurrentDownloadSizeBytes = currentDownloadSizeBytes,
            });

        /// <summary>The downloader's progress record, field by field.</summary>
        public static void SendEventMessage(DownloadProgress p) =>
            SendEventMessage(p.TotalDownloadCount, p.CurrentDownloadCount, p.TotalDownloadBytes, p.CurrentDownloadBytes);
    }

    public class PackageVersionRequestFailed : IEventMessage
    {
        public static void SendEventMessage() => EventBus.SendMessage(new PackageVersionRequestFailed());
    }

    public class PackageManifestUpdateFailed : IEventMessage
    {
        public static void SendEventMessage() => EventBus.SendMessage(new PackageManifestUpdateFailed());
    }

    public class WebFileDownloadFailed : IEventMessage
    {
        public string FileName = "";
        /// <summary>
        /// Only FileName goes into the text the window shows; the error itself is logged by
        /// FsmDownloadPackageFiles.
        /// </summary>
        public string Error = "";
        public static void SendEventMessage(string fileName, string error) =>
            EventBus.SendMessage(new WebFileDownloadFailed { FileName = fileName, Error = error });
    }

    /// <summary>
    /// A download stopped (or could not start) because the disk is full. The window says so with the room
    /// still needed, rather than blaming the network; its OK retries, resuming what is on disk.
    /// </summary>
    public class StorageFull : IEventMessage
    {
        public string FileName = "";
        public long NeededBytes;
        public static void SendEventMessage(string fileName, long neededBytes) =>
            EventBus.SendMessage(new StorageFull { FileName = fileName, NeededBytes = neededBytes });
    }

    /// <summary>
    /// The scripts could not be taken from the package (none tagged, or their bundle failed to load). The
    /// window offers a retry, which fetches what is missing again, instead of leaving the boot silent.
    /// </summary>
    public class ScriptCacheFailed : IEventMessage
    {
        /// <summary>
        /// Not displayed by PatchWindow, which shows a fixed localised text for this failure.
        /// </summary>
        public string Reason = "";
        public static void SendEventMessage(string reason) => EventBus.SendMessage(new ScriptCacheFailed { Reason = reason });
    }
}
