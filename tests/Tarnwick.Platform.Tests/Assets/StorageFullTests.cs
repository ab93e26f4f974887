using Tarnwick.DevServer.Cdn;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Assets.Download;
using Tarnwick.Platform.Assets.Packing;
using Tarnwick.Testing;

namespace Tarnwick.Platform.Tests.Assets;

/// <summary>
/// A download on a disk that is too small: refused before the first byte when it cannot fit, stopped with
/// the partial file kept when the disk fills on the way, named as a storage failure with the bytes short,
/// and resumed from the partial file once there is room.
/// </summary>
public sealed class StorageFullTests : IAsyncLifetime
{
    readonly TestHost _host = PackageFixture.NewHost();
    PackageFixture _f = null!;
    PackageBuildResult _build = null!;
    BundleRecord _big = null!;
    SmallDisk _disk = null!;

    public async Task InitializeAsync()
    {
        _f = await PackageFixture.StartAsync();
        _f.Write("Assets/LuaScripts/Main/main.txt", "print('main')");
        var big = new byte[600_000];
        new Random(3).NextBytes(big); // incompressible: the bundle is as large as the file
        _f.Write("Assets/AssetsPackage/Big/big.bytes", big);
        _build = _f.Build();
        _big = _build.Manifest.Bundles.Single(b => b.Name.EndsWith("big", StringComparison.Ordinal));
        _disk = new SmallDisk(_f.CacheRoot, long.MaxValue);
    }

    public async Task DisposeAsync()
    {
        await _f.DisposeAsync();
        _host.Dispose();
    }

    long Total => _build.Manifest.Bundles.Sum(b => b.Size);

    AssetPackage Package()
    {
        AssetSystem.Destroy();
        AssetSystem.Initialize();
        var package = AssetSystem.CreatePackage(PackageFixture.Package);
        var init = package.InitializeAsync(new HostParameters(new HostServices(_f.HostUrl), _f.CacheRoot, null, _f.PublicKey) { Storage = _disk });
        init.WaitForCompletion();
        Assert.True(init.Status == OperationStatus.Succeeded, init.Error);
        PackageFixture.UpdateToLatest(package);
        return package;
    }

    static (ResourceDownloaderOperation Downloader, List<DownloadError> Errors) Begin(AssetPackage package)
    {
        var downloader = PackageFixture.Downloader(package, parallel: 1);
        var errors = new List<DownloadError>();
        downloader.DownloadErrorCallback = errors.Add;
        downloader.BeginDownload();
        return (downloader, errors);
    }

    static (ResourceDownloaderOperation Downloader, List<DownloadError> Errors) Download(AssetPackage package)
    {
        var run = Begin(package);
        run.Downloader.WaitForCompletion();
        return run;
    }

    [Fact]
    public void A_download_that_cannot_fit_is_refused_before_its_first_byte_with_the_bytes_short()
    {
        var package = Package();
        _disk.Capacity = _disk.UsedBytes + Total - 1000;
        _f.Server.Requests.Clear();

        var (downloader, errors) = Download(package);

        Assert.Equal(OperationStatus.Failed, downloader.Status);
        var error = Assert.Single(errors);
        Assert.True(error.IsStorageFull);
        Assert.Equal(1000, error.StorageShortBytes);
        Assert.Contains("storage is full", error.ErrorInfo);
        Assert.Empty(_f.BundleRequests());
        Assert.Empty(_f.CachedFiles());
    }

    [Fact]
    public async Task A_disk_that_fills_during_the_download_keeps_the_partial_file_and_the_retry_after_freeing_space_resumes_it()
    {
        var package = Package();
        string big = PackageFixture.CdnPath + "/" + _big.FileName;
        _f.Cdn.Faults.Add(CdnFault.Hold(big) with { Tries = 1 });
        var (first, errors) = Begin(package);
        // Another app takes the disk while the big bundle's answer is on its way: room for about half of it.
        await _f.Server.Requests.WaitUntilAsync(l => l.InFlight > 0 && !l.Records.Any(r => r.Path.EndsWith(_big.FileName, StringComparison.Ordinal)))
            .WaitAsync(TimeSpan.FromSeconds(20));
        long room = _big.Size / 2;
        _disk.Capacity = _disk.UsedBytes + room;
        _f.Cdn.Faults.Release();
        first.WaitForCompletion();

        Assert.Equal(OperationStatus.Failed, first.Status);
        var error = Assert.Single(errors);
        Assert.True(error.IsStorageFull, error.ErrorInfo);
        Assert.Equal(_big.FileName, error.FileName);
        string part = Path.Combine(_f.PartialFolder, _big.FileName + ".part");
        long kept = new FileInfo(part).Length;
        Assert.InRange(kept, 1, room);
        Assert.InRange(error.StorageShortBytes, _big.Size - kept - room, Total);
        Assert.DoesNotContain(_big.FileName, _f.CachedFiles());

        // The user frees space and answers the box: the new downloader continues the partial file.
        _disk.Capacity = long.MaxValue;
        // The server logs the first answer once its side has ended (the client stopped reading it).
        await _f.Server.Requests.WaitUntilAsync(l => l.InFlight == 0).WaitAsync(TimeSpan.FromSeconds(20));
        _f.Server.Requests.Clear();
        var (second, none) = Download(package);
        Assert.True(second.Status == OperationStatus.Succeeded, second.Error);
        Assert.Empty(none);
        var resumed = Assert.Single(_f.Server.Requests.For("/" + big));
        Assert.Equal($"bytes={kept}-", resumed.Range);
        Assert.True(package.LoadAssetSync<object>("Assets/AssetsPackage/Big/big").IsFromVerifiedPackage);
    }
}
