using System.Collections.Concurrent;
using Tarnwick.Engine.IO;
using Tarnwick.Platform.Assets.Storage;
using Tarnwick.Platform.Assets.Transport;

namespace Tarnwick.Platform.Assets.Download;

/// <summary>
/// Downloads the bundles a manifest needs that the device lacks: up to N at once, R retries per file
/// (main URL first, then alternating with the fallback), a time-out without data per try. Progress and
/// the error record are delivered on the main thread in the manager's update. At the first file that
/// has used up its retries the others are stopped and the error is reported once.
/// </summary>
public sealed class ResourceDownloaderOperation : PackageOperation
{
    // Runs in the frames of the host whose package made it, whoever begins it.
    readonly AssetPackages _owner;
    readonly BundleRecord[] _files;
    readonly BundleStore? _store;
    readonly IRemoteServices? _remote;
    readonly int _parallel;
    readonly int _retries;
    readonly TimeSpan _timeout;
    readonly CancellationTokenSource _cancel = new();
    readonly ConcurrentQueue<DownloadError> _errors = new();
    long _currentBytes;
    int _currentCount;
    DownloadProgress? _lastReported;
    Task? _worker;

    internal ResourceDownloaderOperation(AssetPackages owner, IReadOnlyList<BundleRecord> files, BundleStore? store, IRemoteServices? remote,
        int downloadingMaxNumber, int failedTryAgain, TimeSpan timeout)
    {
        _owner = owner;
        _files = [.. files];
        _store = store;
        _remote = remote;
        _parallel = Math.Max(1, downloadingMaxNumber);
        _retries = Math.Max(0, failedTryAgain);
        _timeout = timeout > TimeSpan.Zero ? timeout : TimeSpan.FromSeconds(60);
        TotalDownloadCount = _files.Length;
        TotalDownloadBytes = _files.Sum(f => f.Size);
        if (_store != null)
        {
            var existing = BundleTransfer.ExistingBytesIn(_store);
            foreach (var f in _files) _currentBytes += existing(f);
        }
    }

    public int TotalDownloadCount { get; }
    public long TotalDownloadBytes { get; }
    public int CurrentDownloadCount => Volatile.Read(ref _currentCount);
    public long CurrentDownloadBytes => Interlocked.Read(ref _currentBytes);

    /// <summary>The files this downloader fetches, in manifest order.</summary>
    public IReadOnlyList<string> FileNames => _files.Select(f => f.FileName).ToArray();

    public Action<DownloadProgress>? DownloadUpdateCallback { get; set; }
    public Action<DownloadError>? DownloadErrorCallback { get; set; }

    /// <summary>Starts the transfers; later calls do nothing.</summary>
    public void BeginDownload()
    {
        if (Status != OperationStatus.None) return;
        EnsureStarted();
        _owner.Run(this);
    }

    /// <summary>Stops every transfer; partial files stay for a later resume, nothing enters the cache.</summary>
    public void CancelDownload()
    {
        if (IsDone) return;
        _cancel.Cancel();
        if (_worker == null) { Report(); Fail("download cancelled"); }
    }

    public override void WaitForCompletion()
    {
        BeginDownload();
        WaitForWork(_worker);
        while (!IsDone) Step();
    }

    protected override void OnStart()
    {
        if (_files.Length == 0) { Succeed(); return; }
        if (_store == null || _remote == null) { Fail("this play mode downloads nothing"); return; }
        // A download that cannot fit is refused before its first byte, and says how much room it lacks.
        long shortBytes = StorageShortBytes();
        if (shortBytes > 0)
        {
            var first = _files.First(f => !_store.Has(f));
            _errors.Enqueue(new DownloadError(first.FileName, "storage is full: " + NeedText(shortBytes)) { StorageShortBytes = shortBytes });
            _worker = Task.CompletedTask;
            return;
        }
        var cancel = _cancel.Token;
        _worker = Task.Run(() => RunAsync(cancel), CancellationToken.None);
    }

    protected override void OnUpdate()
    {
        if (_worker == null) return;
        // Read "finished" before reporting, so the last report always shows the final figures.
        bool finished = _worker.IsCompleted;
        Progress = TotalDownloadBytes > 0 ? (float)((double)CurrentDownloadBytes / TotalDownloadBytes) : 0f;
        Report();
        if (!finished) return;
        if (_errors.TryDequeue(out var error))
        {
            DeliverError(error);
            Fail($"download of '{error.FileName}' failed: {error.ErrorInfo}");
        }
        else if (_worker.IsFaulted) Fail(_worker.Exception!.GetBaseException().Message);
        else if (_cancel.IsCancellationRequested) Fail("download cancelled");
        else Succeed();
    }

    protected override void OnAbort() => _cancel.Cancel();

    void Report()
    {
        var now = new DownloadProgress(TotalDownloadCount, CurrentDownloadCount, TotalDownloadBytes, CurrentDownloadBytes);
        if (_lastReported == now) return;
        _lastReported = now;
        var callback = DownloadUpdateCallback;
        if (callback == null) return;
        try { callback(now); }
        catch (Exception e) { Tarnwick.Engine.Log.Exception(e); }
    }

    void DeliverError(DownloadError error)
    {
        var callback = DownloadErrorCallback;
        if (callback == null) return;
        try { callback(error); }
        catch (Exception e) { Tarnwick.Engine.Log.Exception(e); }
    }

    async Task RunAsync(CancellationToken cancel)
    {
        using var stopAll = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        using var slots = new SemaphoreSlim(_parallel);
        var tasks = _files.Select(async file =>
        {
            try { await slots.WaitAsync(stopAll.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            try
            {
                var (error, storageFull) = await FetchWithRetriesAsync(file, stopAll.Token).ConfigureAwait(false);
                if (error != null && !stopAll.IsCancellationRequested)
                {
                    // The others stop too; their partial files stay for the resume once there is room.
                    long shortBytes = storageFull ? Math.Max(1, StorageShortBytes()) : 0;
                    if (storageFull) error += "; " + NeedText(shortBytes);
                    _errors.Enqueue(new DownloadError(file.FileName, error) { StorageShortBytes = shortBytes });
                    stopAll.Cancel();
                }
            }
            finally { slots.Release(); }
        }).ToArray();
        await Task.WhenAll(tasks).ConfigureAwait(false);
    }

    /// <summary>
    /// Bytes the files still to fetch need beyond the room the disk reports (0 when they fit or the room is
    /// unknown). Bytes already in partial files count as written.
    /// </summary>
    long StorageShortBytes()
    {
        if (_store?.FreeBytes() is not { } free) return 0;
        long needed = 0;
        var existing = BundleTransfer.ExistingBytesIn(_store);
        foreach (var f in _files)
            if (!_store.Has(f)) needed += f.Size - existing(f);
        return Math.Max(0, needed - free);
    }

    static string NeedText(long shortBytes) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{shortBytes} more bytes are needed");

    /// <summary>Null on success, the last try's error text when every try failed or the run was stopped; a full disk ends the tries at once.</summary>
    async Task<(string? Error, bool StorageFull)> FetchWithRetriesAsync(BundleRecord file, CancellationToken cancel)
    {
        long counted = 0;
        var transfer = new BundleTransfer(file, _store!, delta =>
        {
            Interlocked.Add(ref counted, delta);
            Interlocked.Add(ref _currentBytes, delta);
        });
        counted = transfer.ExistingBytes();
        string error = "";
        for (int attempt = 0; attempt <= _retries; attempt++)
        {
            if (cancel.IsCancellationRequested) return ("cancelled", false);
            // What is on disk is the truth for progress; a removed partial file no longer counts.
            long onDisk = transfer.ExistingBytes();
            Interlocked.Add(ref _currentBytes, onDisk - Interlocked.Exchange(ref counted, onDisk));
            string url = attempt % 2 == 0 ? _remote!.GetRemoteMainURL(file.FileName) : _remote!.GetRemoteFallbackURL(file.FileName);
            try
            {
                await transfer.RunAsync(TransportPolicy.Require(url), _timeout, cancel).ConfigureAwait(false);
                Interlocked.Increment(ref _currentCount);
                return (null, false);
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested) { return ("cancelled", false); }
            catch (TransferException e) when (e.StorageFull) { return (e.Message, true); }
            catch (IOException e) when (DiskSpace.IsFull(e)) { return ("storage is full: " + e.Message, true); }
            catch (TransferException e)
            {
                error = e.Message;
                if (e.Corrupt) BundleStore.TryDelete(transfer.PartPath);
            }
            catch (PackageException e) { error = e.Message; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = "cannot write the download: " + e.Message;
            }
        }
        long left = transfer.ExistingBytes();
        Interlocked.Add(ref _currentBytes, left - Interlocked.Exchange(ref counted, left));
        return (error, false);
    }
}
