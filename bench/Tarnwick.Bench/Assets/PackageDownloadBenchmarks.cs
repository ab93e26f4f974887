using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Tarnwick.DevServer;
using Tarnwick.DevServer.Cdn;
using Tarnwick.Engine;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Assets.Packing;

namespace Tarnwick.Bench.Assets;

/// <summary>
/// A 64 MiB package of 200 bundles from the dev server on loopback, in two groups with a baseline each:
/// our downloader (streaming to temp files, size and SHA-256 checks, move into the cache) against a plain
/// HttpClient fetch of the same files to disk without any check, both with the updater's number of files
/// in flight (goal: at least 0.8 of its speed); and opening and verifying every bundle of the cached package,
/// one load per asset and one load of everything, against SHA-256 of the same bytes in memory (goal: as
/// fast, with at most 1 MiB allocated per bundle beyond the assets' own bytes).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 15)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PackageDownloadBenchmarks
{
    const int Bundles = 200;
    const int BundleBytes = 64 * 1024 * 1024 / Bundles;
    const string CdnPath = "PC/v1.1.0";
    const string ContentFolder = "Assets/AssetsPackage";

    string _root = "";
    string _publicKey = "";
    DevServerHost _server = null!;
    EngineHost _host = null!;
    PackageManifest _manifest = null!;
    readonly HttpClient _plain = new();
    /// <summary>
    /// Joined without a separator, so BaseUri has to end with a slash.
    /// </summary>
    string HostUrl => _server.BaseUri + CdnPath;
    string Cache => Path.Combine(_root, "cache");

    sealed class Remote(string url) : IRemoteServices
    {
        public string GetRemoteMainURL(string fileName) => url + "/" + fileName;
        public string GetRemoteFallbackURL(string fileName) => url + "/" + fileName;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStderr = false;
        // The host's frame-loop context would hold the awaits below until a frame ran: keep the thread's own.
        var context = SynchronizationContext.Current;
        _host = new EngineHost(new EngineHostOptions { Clock = new FakeClock() });
        SynchronizationContext.SetSynchronizationContext(context);
        _root = Directory.CreateTempSubdirectory("tarnwick-bench-").FullName;
        var random = new Random(11);
        for (int i = 0; i < Bundles; i++)
        {
            string dir = Path.Combine(_root, "content", ContentFolder, "Pack" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            var data = new byte[BundleBytes];
            random.NextBytes(data);
            File.WriteAllBytes(Path.Combine(dir, "data.bytes"), data);
        }
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        _publicKey = Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
        _manifest = PackageBuilder.Build(new PackageBuildOptions
        {
            ContentRoot = Path.Combine(_root, "content"),
            OutputFolder = Path.Combine(_root, "cdn", CdnPath),
            SigningKey = key,
        }).Manifest;
        _server = DevServerHost.StartAsync(new DevServerOptions(), new CdnModule(Path.Combine(_root, "cdn"))).GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _plain.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    AssetPackage HostPackage()
    {
        // The package manager is the host's; a fresh one each run, as after a restart.
        _host.BecomeCurrent();
        var assets = AssetPackages.Of(_host);
        assets.Destroy();
        assets.Initialize();
        var package = assets.CreatePackage("DefaultPackage");
        package.InitializeAsync(new HostParameters(new Remote(HostUrl), Cache, null, _publicKey)).WaitForCompletion();
        var version = package.RequestPackageVersionAsync();
        version.WaitForCompletion();
        package.UpdatePackageManifestAsync(version.PackageVersion).WaitForCompletion();
        return package;
    }

    [IterationSetup(Targets = [nameof(PlainFetch)])]
    public void EmptyCache()
    {
        if (Directory.Exists(Cache)) Directory.Delete(Cache, recursive: true);
        // Creates the cache folder too; File.Create in PlainFetch would fail without it.
        Directory.CreateDirectory(Path.Combine(Cache, "plain"));
    }

    AssetPackage? _updating;

    /// <summary>
    /// An empty cache and a package brought to the manifest outside the measurement: the plain fetch is given
    /// the file list for free, so the downloader is timed from the same start, the bundles themselves.
    /// </summary>
    [IterationSetup(Targets = [nameof(DownloadAndVerify)])]
    public void EmptyCacheWithManifest()
    {
        EmptyCache();
        _updating = HostPackage();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Download")]
    public async Task PlainFetch()
    {
        using var slots = new SemaphoreSlim(FsmCreateDownloader.DownloadingMaxNumber);
        await Task.WhenAll(_manifest.Bundles.Select(async b =>
        {
            await slots.WaitAsync();
            try
            {
                await using var body = await _plain.GetStreamAsync(HostUrl + "/" + b.FileName);
                await using var file = File.Create(Path.Combine(Cache, "plain", b.FileName));
                await body.CopyToAsync(file);
            }
            finally { slots.Release(); }
        }));
    }

    [Benchmark, BenchmarkCategory("Download")]
    public void DownloadAndVerify()
    {
        var package = _updating ?? HostPackage();
        _updating = null;
        // As the updater asks for it.
        var downloader = package.CreateResourceDownloader(FsmCreateDownloader.DownloadingMaxNumber, FsmCreateDownloader.FailedTryAgain, FsmCreateDownloader.Timeout);
        downloader.BeginDownload();
        downloader.WaitForCompletion();
        if (downloader.Status != OperationStatus.Succeeded) throw new InvalidOperationException(downloader.Error);
    }

    byte[][] _cachedBytes = [];

    [GlobalSetup(Targets = [nameof(Sha256InMemory), nameof(OpenAndVerifyCachedPackage), nameof(LoadEverythingBelowTheContentFolder)])]
    public void SetupCached()
    {
        Setup();
        EmptyCache();
        DownloadAndVerify();
        _cachedBytes = _manifest.Bundles.Select(b => File.ReadAllBytes(Path.Combine(_root, "cdn", CdnPath, b.FileName))).ToArray();
    }

    /// <summary>What verification cannot go below: SHA-256 of each cached bundle's bytes, already in memory.</summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Verify")]
    public int Sha256InMemory()
    {
        Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
        int check = 0;
        foreach (var bytes in _cachedBytes)
        {
            SHA256.HashData(bytes, digest);
            check += digest[0];
        }
        return check;
    }

    [Benchmark, BenchmarkCategory("Verify")]
    public void OpenAndVerifyCachedPackage()
    {
        var package = HostPackage();
        foreach (var asset in package.Manifest!.Assets)
        {
            var handle = package.LoadAssetSync<object>(asset.Location);
            if (handle.Status != OperationStatus.Succeeded) throw new InvalidOperationException(handle.Error);
            // Releasing inside the loop means only one handle is held at a time.
            handle.Release();
        }
        package.UnloadUnusedAssetsAsync().WaitForCompletion();
    }

    /// <summary>The same bundles through one load of everything below the content folder: the bundles are hashed side by side.</summary>
    [Benchmark, BenchmarkCategory("Verify")]
    public void LoadEverythingBelowTheContentFolder()
    {
        var package = HostPackage();
        var all = package.LoadAllAssetsAsync(ContentFolder);
        all.WaitForCompletion();
        if (all.Status != OperationStatus.Succeeded || all.AllAssetObjects.Count != Bundles) throw new InvalidOperationException(all.Error);
        all.Release();
        package.UnloadUnusedAssetsAsync().WaitForCompletion();
    }
}
