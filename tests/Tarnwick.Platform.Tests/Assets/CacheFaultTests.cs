/*
 * Damages files of a package between runs and checks what the next run does with them.
 * InitializeAsync builds a sample package with a CDN and a built-in copy, and NextRunAfter plays a
 * full first run, applies the damage and starts a second package on the same cache. The tests then
 * load assets and compare three things: the status of the load, the requests the server logged and
 * the bytes left on disk. Offline tests use OfflinePackage instead, where there is no server to
 * heal from. _config, the bundle that holds the text assets, is the usual victim.
 */
using System.Security.Cryptography;
using Tarnwick.DevServer.Cdn;
using Tarnwick.Engine.Assets;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Assets.Packing;
using Tarnwick.Testing;

namespace Tarnwick.Platform.Tests.Assets;

/// <summary>
/// A cache damaged between two runs (a cut, flipped or emptied bundle, a corrupt or unsigned manifest, a
/// missing version file): every case heals by fetching again, or fails with a clear error; no load ever
/// hands out bytes the manifest does not vouch for.
/// </summary>
public sealed class CacheFaultTests : IAsyncLifetime
{
    const string Text = "Assets/AssetsPackage/Config/texts";
    readonly TestHost _host = PackageFixture.NewHost();
    PackageFixture _f = null!;
    PackageBuildResult _build = null!;
    BundleRecord _config = null!;

    public async Task InitializeAsync()
    {
        _f = await PackageFixture.StartAsync();
        _f.WriteSampleContent();
        _build = _f.Build(builtin: true);
        // Single fails the setup if the sample content ever yields no config bundle or more than
        // one.
        _config = _build.Manifest.Bundles.Single(b => b.Name.EndsWith("config", StringComparison.Ordinal));
    }

    public async Task DisposeAsync()
    {
        await _f.DisposeAsync();
        _host.Dispose();
    }

    string CachedConfig => Path.Combine(_f.BundleCache, _config.FileName);
    string BundleUrl(BundleRecord b) => "/" + PackageFixture.CdnPath + "/" + b.FileName;

    /// <summary>A first run that downloaded everything, then the damage, then the next run up to its manifest.</summary>
    async Task<AssetPackage> NextRunAfter(Action damage)
    {
        // The first run downloads the bundles so that the cache is full; without that, the second
        // run would fetch them anyway and a heal could not be told from a normal download.
        var first = _f.NewHostPackage();
        PackageFixture.UpdateToLatest(first);
        var downloader = PackageFixture.Downloader(first);
        downloader.BeginDownload();
        downloader.WaitForCompletion();
        Assert.Equal(OperationStatus.Succeeded, downloader.Status);
        // The damage comes after the downloader has finished and before the next package is
        // created, so the new run meets it on disk.
        damage();
        // Each answer is logged once the server's side has ended; none of the first run's may land in the second's log.
        await _f.Server.Requests.WaitUntilAsync(l => l.InFlight == 0).WaitAsync(TimeSpan.FromSeconds(20));
        _f.Server.Requests.Clear();
        // A new package is opened on the same cache folder, as after a restart of the game.
        var next = _f.NewHostPackage();
        PackageFixture.UpdateToLatest(next);
        return next;
    }

    /// <summary>
    /// "flipped" keeps the length, so a size check cannot notice it, while "truncated" and "empty"
    /// change it. An unknown word throws, so a misspelt case cannot pass as undamaged.
    /// </summary>
    static void Damage(string file, string how)
    {
        var bytes = File.ReadAllBytes(file);
        switch (how)
        {
            case "truncated": File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]); break;
            case "flipped": bytes[bytes.Length / 2] ^= 0x01; File.WriteAllBytes(file, bytes); break;
            case "empty": File.WriteAllBytes(file, []); break;
            default: throw new ArgumentOutOfRangeException(nameof(how));
        }
    }

    /// <summary>A blocking wait, or frame by frame as the game runs it; a download it starts runs on the thread pool.</summary>
    static void RunToTheEnd(AssetHandle load, bool blocking)
    {
        if (blocking)
        {
            load.WaitForCompletion();
            return;
        }
        // The loop gives up after 30 seconds without throwing; the caller's check of the load's
        // status then reports the failure.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!load.IsDone && DateTime.UtcNow < deadline)
        {
            AssetSystem.Update();
            // The short sleep leaves time for the download on the thread pool, and it is skipped
            // once the load is done.
            if (!load.IsDone) Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Hashes the file itself instead of asking the package, so the answer does not depend on the
    /// code under test. A missing file gives false.
    /// </summary>
    bool CacheHoldsTheManifestsBytes(BundleRecord b) =>
        File.Exists(Path.Combine(_f.BundleCache, b.FileName))
        && Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Path.Combine(_f.BundleCache, b.FileName)))) == b.Sha256;

    /// <summary>
    /// The flag chooses between a blocking wait and frame-by-frame updates, since the heal has to
    /// finish both ways.
    /// </summary>
    [Theory]
    [InlineData("truncated", true)]
    [InlineData("flipped", true)]
    [InlineData("empty", true)]
    [InlineData("flipped", false)]
    [InlineData("truncated", false)]
    public async Task ADamagedCachedBundleIsFetchedAgainWithinTheLoad(string how, bool blocking)
    {
        // The manifest is already loaded when this returns, but the damage to the bundle is still
        // undiscovered; it comes to light in the load below.
        var package = await NextRunAfter(() => Damage(CachedConfig, how));
        var started = new List<string>();
        package.BundleRefetchStarted += d => started.AddRange(d.FileNames);

        var load = package.LoadAssetAsync<TextAsset>(Text);
        RunToTheEnd(load, blocking);

        Assert.True(load.Status == OperationStatus.Succeeded, load.Error);
        Assert.Equal("hello", ((TextAsset)load.AssetObject!).Text);
        Assert.True(load.IsFromVerifiedPackage);
        // Exactly one refetch, naming only the damaged bundle, and the next line confirms it with
        // a single request at the server.
        Assert.Equal([_config.FileName], started);
        Assert.Single(_f.Server.Requests.For(BundleUrl(_config)));
        Assert.True(CacheHoldsTheManifestsBytes(_config));
    }

    [Fact]
    public async Task TwoLoadsOfOneDamagedBundleShareOneDownload()
    {
        var package = await NextRunAfter(() => Damage(CachedConfig, "flipped"));
        int refetches = 0;
        package.BundleRefetchStarted += _ => refetches++;
        // Two single assets and a folder load all need the config bundle, so each of them runs
        // into the same damage.
        var a = package.LoadAssetAsync<TextAsset>(Text);
        var b = package.LoadAssetAsync<TextAsset>("Assets/AssetsPackage/Config/more");
        var all = package.LoadAllAssetsAsync("Assets/AssetsPackage/Config");
        AssetSystem.Update(); // all three find the bundle damaged in the same frame
        all.WaitForCompletion();
        a.WaitForCompletion();
        b.WaitForCompletion();
        // The count is one although three loads asked; the later ones must join the running
        // download and still succeed.
        Assert.Equal(1, refetches);
        Assert.All(new AssetHandle[] { a, b, all }, h => Assert.True(h.Status == OperationStatus.Succeeded, h.Error));
        Assert.Single(_f.Server.Requests.For(BundleUrl(_config)));
    }

    [Theory]
    [InlineData("truncated", true)]
    [InlineData("flipped", false)]
    public async Task AFolderLoadOverSeveralBundlesHealsTheDamagedOneAndUsesNoneOfItsBytes(string how, bool blocking)
    {
        var package = await NextRunAfter(() => Damage(CachedConfig, how));
        var started = new List<string>();
        package.BundleRefetchStarted += d => started.AddRange(d.FileNames);

        // This folder spans the config and data bundles, and only the first is damaged, so the
        // load has to heal one and use the other as it is.
        var all = package.LoadAllAssetsAsync("Assets/AssetsPackage");
        RunToTheEnd(all, blocking);

        Assert.True(all.IsFromVerifiedPackage, all.Error);
        // The text must come from the refetched bytes, and Single also fails if the damaged and
        // the healed bundle both added a "texts" asset.
        Assert.Equal("hello", all.AllAssetObjects.OfType<TextAsset>().Single(t => t.Name == "texts").Text);
        Assert.Equal([_config.FileName], started);
        Assert.Single(_f.Server.Requests.For(BundleUrl(_config)));
        Assert.True(CacheHoldsTheManifestsBytes(_config));
        // Both bundles are held once each; the refused copy does not add to the count.
        Assert.Equal(2, package.LoadedBundleCount);
    }

    [Fact]
    public void OfflineAFolderLoadStopsAtTheDamagedBundleAndKeepsOpenOnlyWhatCameBeforeIt()
    {
        // The data bundle is chosen because it follows the config bundle in the manifest, so one
        // bundle has been opened by the time the damage is met.
        var data = _build.Manifest.Bundles.Single(b => b.Name.EndsWith("data", StringComparison.Ordinal));
        string builtin = Path.Combine(_f.BuiltinRoot, PackageFixture.Package, data.FileName);
        // The damage is done before the package is opened, and the bytes are read back afterwards
        // to prove later that the file was not touched.
        Damage(builtin, "flipped");
        var damaged = File.ReadAllBytes(builtin);
        var package = OfflinePackage();

        var all = package.LoadAllAssetsAsync("Assets/AssetsPackage");
        all.WaitForCompletion();

        Assert.Equal(OperationStatus.Failed, all.Status);
        Assert.Equal($"bundle '{data.FileName}' failed verification; the built-in copy is damaged and was left as it is", all.Error);
        // A folder load gives all or nothing: the assets of the intact bundle are not handed out
        // when another bundle fails.
        Assert.Empty(all.AllAssetObjects);
        // The configuration bundle comes first in the manifest and was opened; the damaged one is not held.
        Assert.Equal(1, package.LoadedBundleCount);
        Assert.Equal(damaged, File.ReadAllBytes(builtin));
    }

    [Theory]
    [InlineData("flipped")]
    [InlineData("truncated")]
    public async Task WhenTheRefetchIsDamagedTooTheLoadFailsClearlyAndNothingIsCached(string how)
    {
        var package = await NextRunAfter(() => Damage(CachedConfig, how));
        // The fault is added after the second run has its manifest, so it affects the refetch of
        // the bundle and not the first run's download.
        _f.Cdn.Faults.Add(CdnFault.FlipByte(PackageFixture.CdnPath + "/" + _config.FileName, 40));

        var load = package.LoadAssetSync<TextAsset>(Text);

        Assert.Equal(OperationStatus.Failed, load.Status);
        Assert.Null(load.AssetObject);
        // The message has to name the bundle, say that the refetch failed and give the hash
        // mismatch as the reason, so that a log line is enough to understand the failure.
        Assert.Contains(_config.FileName, load.Error);
        Assert.Contains("fetching it again failed", load.Error);
        Assert.Contains("SHA-256", load.Error);
        // The damaged cached file is gone and the bad download did not take its place, so a later
        // run sees the bundle as missing.
        Assert.False(File.Exists(CachedConfig));
        // The partial folder may not exist, and that counts as empty too.
        Assert.Empty(Directory.Exists(_f.PartialFolder) ? Directory.GetFiles(_f.PartialFolder) : []);
        // Retries of the refetch, and nothing more: a failed load does not start a second heal by itself.
        Assert.Equal(1 + AssetPackage.RefetchRetries, _f.Server.Requests.For(BundleUrl(_config)).Count);
    }

    [Theory]
    [InlineData("corrupt")]
    [InlineData("signature-missing")]
    [InlineData("both-missing")]
    public async Task ADamagedCachedManifestIsFetchedAgainFromTheCdn(string how)
    {
        // The manifest and its signature are separate files named after the package version, so
        // each can be damaged alone.
        string version = _build.Manifest.PackageVersion;
        string manifests = Path.Combine(_f.CacheRoot, PackageFixture.Package, "manifests");
        string manifest = Path.Combine(manifests, PackageFiles.ManifestFile(PackageFixture.Package, version));
        string signature = Path.Combine(manifests, PackageFiles.SignatureFile(PackageFixture.Package, version));
        // The switch needs no default: the three cases above are its whole input, and an undamaged
        // cache would fail the request count below.
        var package = await NextRunAfter(() =>
        {
            switch (how)
            {
                case "corrupt": File.WriteAllText(manifest, "{ \"not\": \"a manifest\" "); break;
                case "signature-missing": File.Delete(signature); break;
                case "both-missing": File.Delete(signature); File.Delete(manifest); break;
            }
        });

        Assert.Equal(version, package.GetPackageVersion());
        // One request proves that the cached manifest was not accepted, even when only its
        // signature was missing.
        Assert.Single(_f.Server.Requests.For("/" + PackageFixture.CdnPath + "/" + PackageFiles.ManifestFile(PackageFixture.Package, version)));
        // The cached file must again equal the CDN's byte for byte, since the signature is checked
        // against those bytes.
        Assert.Equal(File.ReadAllBytes(Path.Combine(_f.CdnFolder, PackageFiles.ManifestFile(PackageFixture.Package, version))), File.ReadAllBytes(manifest));
        Assert.True(File.Exists(signature));
        var load = package.LoadAssetSync<TextAsset>(Text);
        Assert.True(load.IsFromVerifiedPackage, load.Error);
        // The bundles in the cache were intact, so replacing the manifest must not cause them to
        // be downloaded again.
        Assert.Empty(_f.BundleRequests());
    }

    [Fact]
    public void ACachedManifestThatDoesNotVerifyIsNeverUsedWhenTheCdnCannotReplaceIt()
    {
        string version = _build.Manifest.PackageVersion;
        string manifest = Path.Combine(_f.CacheRoot, PackageFixture.Package, "manifests", PackageFiles.ManifestFile(PackageFixture.Package, version));
        // This run only puts the manifest into the cache; no bundle is needed for the test.
        var first = _f.NewHostPackage();
        PackageFixture.UpdateToLatest(first);
        // The cached manifest now claims other bytes for a bundle; its signature no longer matches.
        File.WriteAllText(manifest, File.ReadAllText(manifest).Replace(_config.Sha256, new string('0', 64), StringComparison.Ordinal));
        // The fault is added once the first run is over, so the good manifest was cached before
        // the CDN began to refuse it.
        _f.Cdn.Faults.Add(CdnFault.StatusOverride(PackageFixture.CdnPath + "/" + PackageFiles.ManifestFile(PackageFixture.Package, version), 503));

        var next = _f.NewHostPackage();
        // The version is passed in directly, so the version request plays no part, and the failed
        // status can be examined here.
        var update = next.UpdatePackageManifestAsync(version);
        update.WaitForCompletion();

        Assert.Equal(OperationStatus.Failed, update.Status);
        Assert.Contains("HTTP 503", update.Error);
        // The rejected manifest is neither held in memory nor left on disk, so a load has nothing
        // to fall back on and says so.
        Assert.Null(next.Manifest);
        Assert.False(File.Exists(manifest));
        var load = next.LoadAssetSync<TextAsset>(Text);
        Assert.Equal(OperationStatus.Failed, load.Status);
        Assert.Contains("has no manifest", load.Error);
    }

    [Fact]
    public void AManifestThatCannotBeCachedIsStillUsedAndLeavesNoTempFile()
    {
        string version = _build.Manifest.PackageVersion;
        string manifests = Path.Combine(_f.CacheRoot, PackageFixture.Package, "manifests");
        // The cached copy cannot be written (here: a folder where its temp file would go, as a full disk would refuse it).
        string blocked = Path.Combine(manifests, PackageFiles.ManifestFile(PackageFixture.Package, version) + ".tmp");
        // This also creates the manifests folder itself. A file cannot be created under a name
        // that a folder already holds, so writing the temp file fails on each platform.
        Directory.CreateDirectory(blocked);

        var package = _f.NewHostPackage();
        PackageFixture.UpdateToLatest(package);

        // Caching is optional: the manifest that came over the network is verified and used even
        // though saving it failed.
        Assert.Equal(version, package.GetPackageVersion());
        Assert.True(package.LoadAssetSync<TextAsset>(Text).IsFromVerifiedPackage);
        // The blocking folder is the sole entry, so neither a manifest nor a lone signature was
        // left behind.
        Assert.Equal([blocked], Directory.GetFileSystemEntries(manifests));
    }

    [Fact]
    public void AMissingVersionFileOnTheCdnFailsTheVersionRequestByName()
    {
        // Only the CDN's version file is removed; the manifest and bundles are still there, so the
        // failure belongs to the version request alone.
        File.Delete(Path.Combine(_f.CdnFolder, PackageFiles.VersionFile(PackageFixture.Package)));
        var package = _f.NewHostPackage();
        var request = package.RequestPackageVersionAsync();
        request.WaitForCompletion();
        Assert.Equal(OperationStatus.Failed, request.Status);
        Assert.Contains("HTTP 404", request.Error);
        // The error has to carry the file name as well as the status, because a bare 404 would not
        // tell which file is missing.
        Assert.Contains(PackageFiles.VersionFile(PackageFixture.Package), request.Error);
        Assert.Null(package.Manifest);
    }

    [Fact]
    public void OfflineADamagedBuiltinBundleFailsItsLoadAndTheBuiltinCopyStaysAsItWas()
    {
        // This is the copy shipped with the game, not the cached one that CachedConfig points to.
        string builtin = Path.Combine(_f.BuiltinRoot, PackageFixture.Package, _config.FileName);
        Damage(builtin, "flipped");
        var damaged = File.ReadAllBytes(builtin);
        var package = OfflinePackage();

        var load = package.LoadAssetSync<TextAsset>(Text);

        Assert.Equal(OperationStatus.Failed, load.Status);
        Assert.Null(load.AssetObject);
        Assert.Contains(_config.FileName, load.Error);
        Assert.Contains("built-in copy is damaged", load.Error);
        // The built-in copy is never repaired or deleted, so it must still hold exactly the
        // damaged bytes.
        Assert.Equal(damaged, File.ReadAllBytes(builtin));
        // Offline mode must not reach for the CDN, although the test server is running and could
        // have supplied the bundle.
        Assert.Empty(_f.BundleRequests());
        // The other bundles still load.
        Assert.True(package.LoadAssetSync<object>("Assets/AssetsPackage/Data/blob").IsFromVerifiedPackage);
    }

    [Fact]
    public void OfflineAMissingBuiltinVersionFileFailsTheInitialisationByName()
    {
        File.Delete(Path.Combine(_f.BuiltinRoot, PackageFixture.Package, PackageFiles.VersionFile(PackageFixture.Package)));
        // The steps of OfflinePackage are repeated here because that helper asserts a successful
        // initialisation, while this test expects it to fail.
        AssetSystem.Destroy();
        AssetSystem.Initialize();
        var init = AssetSystem.CreatePackage(PackageFixture.Package).InitializeAsync(new OfflineParameters(_f.BuiltinRoot, _f.PublicKey));
        init.WaitForCompletion();
        Assert.Equal(OperationStatus.Failed, init.Status);
        // Without a version file the package counts as having no built-in copy at all, even though
        // its manifest and bundles are present.
        Assert.Contains("no built-in copy", init.Error);
    }

    [Fact]
    public void HostModeHealsADamagedBuiltinBundleIntoTheCacheAndLeavesTheBuiltinCopyAlone()
    {
        string builtin = Path.Combine(_f.BuiltinRoot, PackageFixture.Package, _config.FileName);
        Damage(builtin, "flipped");
        var damaged = File.ReadAllBytes(builtin);
        // Passing the built-in root gives the host package a second source next to its cache,
        // which is empty of bundles at this point.
        var package = _f.NewHostPackage(_f.BuiltinRoot);
        PackageFixture.UpdateToLatest(package);
        // Same size as the manifest's: the downloader counts it as present.
        Assert.Empty(PackageFixture.Downloader(package).FileNames);

        // The load is the first step to hash the built-in bundle, so the flipped byte is found
        // here and the good copy is fetched from the CDN.
        var load = package.LoadAssetSync<TextAsset>(Text);

        Assert.True(load.IsFromVerifiedPackage, load.Error);
        Assert.Equal("hello", ((TextAsset)load.AssetObject!).Text);
        // The healed bundle goes to the cache, and the built-in file keeps its damage, as the next
        // line checks.
        Assert.True(CacheHoldsTheManifestsBytes(_config));
        Assert.Equal(damaged, File.ReadAllBytes(builtin));
    }

    /// <summary>
    /// Resets the asset system first, so the package is created afresh under the same name. Callers
    /// do their damage before calling this. Initialisation and the manifest update must both
    /// succeed, because a damaged bundle is meant to show up only when something is loaded from it.
    /// </summary>
    AssetPackage OfflinePackage()
    {
        AssetSystem.Destroy();
        AssetSystem.Initialize();
        var package = AssetSystem.CreatePackage(PackageFixture.Package);
        var init = package.InitializeAsync(new OfflineParameters(_f.BuiltinRoot, _f.PublicKey));
        init.WaitForCompletion();
        Assert.True(init.Status == OperationStatus.Succeeded, init.Error);
        PackageFixture.UpdateToLatest(package);
        return package;
    }
}
