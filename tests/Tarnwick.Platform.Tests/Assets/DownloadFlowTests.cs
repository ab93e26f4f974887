/*
 * Follows downloads that go well: which bundles a downloader picks, what is left in the cache, how
 * many transfers run at once and when progress is reported. Each test writes content, builds it
 * into the CDN folder and brings a host package to the latest manifest; a downloader made after
 * that covers only the bundles which neither the cache nor the built-in folder supplies. Calling
 * NewHostPackage again acts as a restart, since it replaces the asset system but keeps the cache
 * folder. The last two tests hold the server's responses and let them go one at a time, so their
 * order does not depend on timing.
 */
using Tarnwick.Engine.Assets;
using Tarnwick.Platform.Assets;
using Tarnwick.DevServer.Cdn;
using Tarnwick.Platform.Assets.Download;
using Tarnwick.Testing;

namespace Tarnwick.Platform.Tests.Assets;

public sealed class DownloadFlowTests : IAsyncLifetime
{
    readonly TestHost _host = PackageFixture.NewHost();
    PackageFixture _f = null!;

    public async Task InitializeAsync()
    {
        _f = await PackageFixture.StartAsync();
        _f.WriteSampleContent();
    }

    public async Task DisposeAsync()
    {
        await _f.DisposeAsync();
        _host.Dispose();
    }

    /// <summary>
    /// Goes through three starts on one cache folder: empty, complete, and complete except for one
    /// bundle. The steps build on each other, so their order matters.
    /// </summary>
    [Fact]
    public void FirstRunFetchesEveryBundleSecondNothingAndOneChangedScriptExactlyOne()
    {
        var first = _f.Build();
        var package = _f.NewHostPackage();
        PackageFixture.UpdateToLatest(package);
        var downloader = PackageFixture.Downloader(package);
        Assert.Equal(first.Manifest.Bundles.Count, downloader.TotalDownloadCount);
        Assert.Equal(first.Manifest.Bundles.Sum(b => b.Size), downloader.TotalDownloadBytes);
        var progress = new List<DownloadProgress>();
        downloader.DownloadUpdateCallback = progress.Add;
        downloader.BeginDownload();
        downloader.WaitForCompletion();
        Assert.Equal(OperationStatus.Succeeded, downloader.Status);
        Assert.Equal(first.Manifest.Bundles.Select(b => b.FileName).Order(), _f.CachedFiles());
        Assert.Equal(first.Manifest.Bundles.Select(b => b.FileName).Order(), _f.BundleRequests().Order());
        // The arguments are total count, finished count, total bytes and finished bytes; the last
        // report must show everything done. The sample content makes three bundles: scripts,
        // config and data.
        Assert.Equal(new DownloadProgress(3, 3, downloader.TotalDownloadBytes, downloader.TotalDownloadBytes), progress[^1]);

        // A restart against the same CDN finds everything in the cache.
        _f.Server.Requests.Clear();
        package = _f.NewHostPackage();
        PackageFixture.UpdateToLatest(package);
        Assert.Equal(0, PackageFixture.Downloader(package).TotalDownloadCount);
        Assert.Empty(_f.BundleRequests());

        // A new version with one changed script.
        _f.Write("Assets/LuaScripts/UI/Login/LoginView.bytes", "return { changed = true }");
        // No version is given, yet the changed script alone must lead to a different package
        // version.
        var second = _f.Build();
        Assert.NotEqual(first.Manifest.PackageVersion, second.Manifest.PackageVersion);
        var oldScripts = first.Manifest.FindBundle("luascripts")!.FileName;
        var newScripts = second.Manifest.FindBundle("luascripts")!.FileName;
        package = _f.NewHostPackage();
        PackageFixture.UpdateToLatest(package);
        downloader = PackageFixture.Downloader(package);
        // Unchanged bundles keep their file names from one build to the next, so the cache still
        // answers for them and only the script bundle is missing.
        Assert.Equal([newScripts], downloader.FileNames);
        downloader.BeginDownload();
        downloader.WaitForCompletion();
        Assert.Equal(OperationStatus.Succeeded, downloader.Status);
        // A download does not remove what it replaces; the old script bundle stays until the cache
        // is cleared.
        Assert.Contains(oldScripts, _f.CachedFiles());

        var clear = package.ClearCacheFilesAsync(ClearCacheMode.ClearUnusedBundleFiles);
        clear.WaitForCompletion();
        Assert.Equal(OperationStatus.Succeeded, clear.Status);
        // Unused is judged by the manifest the package now holds, which names the new script
        // bundle and not the old one, so exactly that old file goes.
        Assert.Equal(1, clear.RemovedFiles);
        Assert.Equal(second.Manifest.Bundles.Select(b => b.FileName).Order(), _f.CachedFiles());

        var main = package.LoadAssetSync<TextAsset>("Assets/LuaScripts/UI/Login/LoginView");
        Assert.Equal("return { changed = true }", ((TextAsset)main.AssetObject!).Text);
    }

    [Fact]
    public void ClearAllRemovesEveryBundleAndTheNextDownloaderFetchesThemAgain()
    {
        _f.Build();
        var package = _f.NewHostPackage();
        PackageFixture.UpdateToLatest(package);
        var downloader = PackageFixture.Downloader(package);
        downloader.BeginDownload();
        downloader.WaitForCompletion();
        var clear = package.ClearCacheFilesAsync(ClearCacheMode.ClearAllBundleFiles);
        clear.WaitForCompletion();
        Assert.Equal(OperationStatus.Succeeded, clear.Status);
        Assert.Empty(_f.CachedFiles());
        // The package keeps its manifest when the cache is emptied, so a new downloader needs no
        // further update to find all three bundles missing.
        Assert.Equal(3, PackageFixture.Downloader(package).TotalDownloadCount);
    }

    /// <summary>
    /// The same CDN and cache are used twice, and only the built-in folder is given or withheld.
    /// The count of 3 in the second half also shows that loading from the built-in copy put no
    /// bundle into the cache.
    /// </summary>
    [Fact]
    public void BuiltinCopyIsTheBaseInHostModeWhenAsked()
    {
        _f.Build(builtin: true);
        var package = _f.NewHostPackage(_f.BuiltinRoot);
        PackageFixture.UpdateToLatest(package);
        Assert.Equal(0, PackageFixture.Downloader(package).TotalDownloadCount);
        var text = package.LoadAssetSync<TextAsset>("Assets/AssetsPackage/Config/texts");
        Assert.Equal("hello", ((TextAsset)text.AssetObject!).Text);

        package = _f.NewHostPackage(builtinRoot: null);
        PackageFixture.UpdateToLatest(package);
        Assert.Equal(3, PackageFixture.Downloader(package).TotalDownloadCount);
    }

    [Fact]
    public async Task ParallelTransfersNeverExceedTheLimit()
    {
        for (int i = 0; i < 8; i++) _f.Write($"Assets/AssetsPackage/Many{i}/file.txt", "file " + i);
        var build = _f.Build();
        var package = _f.NewHostPackage();
        PackageFixture.UpdateToLatest(package);
        // The loop below compares the number of log records with its own count, so the version and
        // manifest requests have to be gone first. The hold comes after the update for a like
        // reason: it would block those requests too.
        _f.Server.Requests.Clear();
        _f.Cdn.Faults.Add(CdnFault.Hold(null));
        var downloader = PackageFixture.Downloader(package, parallel: 3);
        Assert.Equal(build.Manifest.Bundles.Count, downloader.TotalDownloadCount);
        downloader.BeginDownload();
        // Every response is held until let go one by one: a downloader without a limit would have them all open at once.
        for (int released = 0; released < downloader.TotalDownloadCount; released++)
        {
            // The limit applies until fewer files than that remain. With 11 files, 3 are open up
            // to released = 8, then 2 at 9 and 1 at 10.
            int open = Math.Min(3, downloader.TotalDownloadCount - released);
            await _f.Server.Requests.WaitUntilAsync(l => l.InFlight == open);
            _f.Cdn.Faults.Release();
            // A request is logged when it ends, so this waits for the released response to finish
            // before the next round counts the open ones.
            await _f.Server.Requests.WaitUntilAsync(l => l.Records.Count == released + 1);
        }
        downloader.WaitForCompletion();
        Assert.Equal(OperationStatus.Succeeded, downloader.Status);
        // The peak must reach 3 as well as not exceed it, so a downloader that ran one transfer at
        // a time would fail here.
        Assert.Equal(3, _f.Server.Requests.MaxInFlight);
    }

    [Fact]
    public async Task ProgressArrivesOnlyInsideTheManagersUpdate()
    {
        _f.Build();
        var package = _f.NewHostPackage();
        PackageFixture.UpdateToLatest(package);
        _f.Server.Requests.Clear();
        _f.Cdn.Faults.Add(CdnFault.Hold(null));
        var downloader = PackageFixture.Downloader(package, parallel: 1);
        var seen = new List<DownloadProgress>();
        bool inUpdate = false, outside = false;
        // Notes any call made while Update is not on the stack. The flag only ever turns on, so
        // one early or late report is enough to fail the test.
        downloader.DownloadUpdateCallback = p =>
        {
            outside |= !inUpdate;
            seen.Add(p);
        };
        void Update()
        {
            inUpdate = true;
            AssetSystem.Update();
            inUpdate = false;
        }
        downloader.BeginDownload();
        await _f.Server.Requests.WaitUntilAsync(l => l.InFlight == 1);
        Update();
        Assert.Equal([new DownloadProgress(3, 0, downloader.TotalDownloadBytes, 0)], seen);
        _f.Cdn.Faults.Release();
        // The second transfer has begun although no Update ran since the release, so transfers
        // move on between updates and only the reports wait.
        await _f.Server.Requests.WaitUntilAsync(l => l.Records.Count == 1 && l.InFlight == 1);
        // Without this wait the next Update could come before the first file is counted and report
        // 0.
        await WaitForCount(downloader, 1);
        Update();
        Assert.Equal(1, seen[^1].CurrentDownloadCount);
        // Lifts the hold for the remaining files; otherwise the loop below would never end.
        _f.Cdn.Faults.Clear();
        while (!downloader.IsDone)
        {
            await Task.Yield();
            Update();
        }
        Assert.False(outside);
        Assert.Equal(3, seen[^1].CurrentDownloadCount);
        Assert.Equal(seen[^1].TotalDownloadBytes, seen[^1].CurrentDownloadBytes);
    }

    /// <summary>The file counts once it is verified and moved, a moment after the server has finished sending it.</summary>
    static async Task WaitForCount(ResourceDownloaderOperation downloader, int count)
    {
        while (downloader.CurrentDownloadCount < count) await Task.Yield();
    }
}
