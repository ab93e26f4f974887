/*
 * Runs package updates and downloads against a real local server that is made to misbehave, then
 * checks the operation's status and error text, the server's request log and the cache folder.
 * InitializeAsync builds the sample content for each test and picks the one bundle that most
 * download faults aim at. A download test makes a host package, brings it to the latest manifest,
 * and only then adds its fault, so that the version and manifest requests still get through. The
 * manifest tests instead alter the files in the CDN folder before the update is asked for.
 */
using System.Security.Cryptography;
using System.Text;
using Tarnwick.DevServer.Cdn;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Assets.Download;
using Tarnwick.Platform.Assets.Packing;
using Tarnwick.Testing;

namespace Tarnwick.Platform.Tests.Assets;

public sealed class DownloadFaultTests : IAsyncLifetime
{
    /// <summary>
    /// The field initialiser runs before InitializeAsync, so the asset system that StartAsync
    /// initialises belongs to this test's engine host.
    /// </summary>
    readonly TestHost _host = PackageFixture.NewHost();
    PackageFixture _f = null!;
    PackageBuildResult _build = null!;
    BundleRecord _target = null!;

    public async Task InitializeAsync()
    {
        _f = await PackageFixture.StartAsync();
        _f.WriteSampleContent();
        _build = _f.Build();
        // The bundle with the 5000 random bytes of Data/blob. Single throws when no bundle name,
        // or more than one, ends in "data", so new sample folders must keep that suffix unique.
        _target = _build.Manifest.Bundles.Single(b => b.Name.EndsWith("data", StringComparison.Ordinal));
    }

    public async Task DisposeAsync()
    {
        // The fixture clears its faults and stops the server while the engine host still exists;
        // the host goes last because the packages belong to it.
        await _f.DisposeAsync();
        _host.Dispose();
    }

    /// <summary>
    /// Each row pairs a kind that Fault understands with text the error must contain. "after 1000
    /// of" follows from the 1000 bytes that Fault lets through for "truncate", so the two numbers
    /// must change together.
    /// </summary>
    public static TheoryData<string, string> TransferFaults => new()
    {
        { "404", "HTTP 404" },
        { "500", "HTTP 500" },
        { "stall", "time-out" },
        { "truncate", "after 1000 of" },
        { "flip", "SHA-256" },
        { "too-much", "the manifest gives" },
    };

    /// <summary>
    /// Faults are keyed by the path without a leading slash, while the request log is searched with
    /// one. Random bytes do not compress, so the bundle stays well above 1000 bytes and both the
    /// cut at 1000 and the flipped byte at 700 fall inside it.
    /// </summary>
    CdnFault Fault(string kind)
    {
        string file = PackageFixture.CdnPath + "/" + _target.FileName;
        return kind switch
        {
            "404" => CdnFault.StatusOverride(file, 404),
            "500" => CdnFault.StatusOverride(file, 500),
            "stall" => CdnFault.Stall(file, 100),
            "truncate" => CdnFault.Truncate(file, 1000),
            "flip" => CdnFault.FlipByte(file, 700),
            "too-much" => CdnFault.SendTooMuch(file, 16),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    /// <summary>
    /// The short time-out keeps the "stall" row quick, as each of its tries has to run out. The
    /// callback must fire once for the file, not once per try, and the same file name must show up
    /// in the downloader's own error.
    /// </summary>
    [Theory]
    [MemberData(nameof(TransferFaults))]
    public async Task FailedTransferIsReportedOnceByFileAndNeverReachesTheCache(string kind, string errorFragment)
    {
        var package = _f.NewHostPackage();
        PackageFixture.UpdateToLatest(package);
        _f.Cdn.Faults.Add(Fault(kind));
        var downloader = PackageFixture.Downloader(package, retries: 2, timeoutSeconds: 0.3);
        var errors = new List<DownloadError>();
        downloader.DownloadErrorCallback = errors.Add;
        downloader.BeginDownload();
        downloader.WaitForCompletion();

        Assert.Equal(OperationStatus.Failed, downloader.Status);
        var error = Assert.Single(errors);
        Assert.Equal(_target.FileName, error.FileName);
        Assert.Contains(errorFragment, error.ErrorInfo);
        Assert.Contains(_target.FileName, downloader.Error);
        Assert.DoesNotContain(_target.FileName, _f.CachedFiles());
        // The server logs a request once its side has ended too (a stalled one when it sees the client go).
        await _f.Server.Requests.WaitUntilAsync(l => l.InFlight == 0);
        // The first try plus the two retries: retries counts the extra tries, not the total.
        Assert.Equal(3, _f.Server.Requests.For("/" + PackageFixture.CdnPath + "/" + _target.FileName).Count);
        // A partial file may stay for a resume, but only when its bytes are the server's own.
        var part = Path.Combine(_f.PartialFolder, _target.FileName + ".part");
        // With a flipped byte or surplus bytes the data on disk is wrong, and a resume would only
        // add to it. The other kinds may leave a partial file or none, so nothing is asserted for
        // them.
        if (kind is "flip" or "too-much") Assert.False(File.Exists(part));
        // Once the server is right again, a load fetches the file itself, and only the verified bytes load.
        _f.Cdn.Faults.Clear();
        var load = package.LoadAssetSync<object>("Assets/AssetsPackage/Data/blob");
        Assert.True(load.IsFromVerifiedPackage, load.Error);
        Assert.Contains(_target.FileName, _f.CachedFiles());
    }

    [Fact]
    public void FailedTriesAreRetriedAndTheFileArrives()
    {
        var package = _f.NewHostPackage();
        PackageFixture.UpdateToLatest(package);
        // The first two requests for the file get 503 and the third is served, so three tries are
        // enough and one of the three allowed retries stays unused.
        _f.Cdn.Faults.Add(CdnFault.FailFirst(PackageFixture.CdnPath + "/" + _target.FileName, 2, 503));
        var downloader = PackageFixture.Downloader(package, retries: 3);
        downloader.BeginDownload();
        downloader.WaitForCompletion();
        Assert.Equal(OperationStatus.Succeeded, downloader.Status);
        Assert.Equal([503, 503, 200], _f.Server.Requests.For("/" + PackageFixture.CdnPath + "/" + _target.FileName).Select(r => r.Status));
    }

    [Fact]
    public void FallbackUrlIsTriedWhenTheMainOneFails()
    {
        var package = _f.NewHostPackage();
        // The main host answers nothing useful; the fallback serves the package.
        var init = package.InitializeAsync(new HostParameters(new HostServices(_f.Server.BaseUri + "nowhere", _f.HostUrl), _f.CacheRoot, null, _f.PublicKey));
        init.WaitForCompletion();
        PackageFixture.UpdateToLatest(package);
        var downloader = PackageFixture.Downloader(package, retries: 1);
        downloader.BeginDownload();
        downloader.WaitForCompletion();
        Assert.Equal(OperationStatus.Succeeded, downloader.Status);
    }

    [Fact]
    public void AnInterruptedDownloadResumesFromWhatIsOnDisk()
    {
        var package = _f.NewHostPackage();
        PackageFixture.UpdateToLatest(package);
        string path = "/" + PackageFixture.CdnPath + "/" + _target.FileName;
        // Integer division, so an odd size leaves the larger part for the resume: 5001 bytes would
        // give 2500 now and 2501 later. The checks below use Size - half for that reason.
        long half = _target.Size / 2;
        // The slice drops the leading slash that the request log needs and the fault key must not
        // have. Tries = 1 spends the fault on the first request, so the second downloader gets an
        // honest answer.
        _f.Cdn.Faults.Add(CdnFault.Truncate(path[1..], half) with { Tries = 1 });
        // One at a time: the bundles after the failed one are never started.
        var first = PackageFixture.Downloader(package, parallel: 1, retries: 0);
        first.BeginDownload();
        first.WaitForCompletion();
        Assert.Equal(OperationStatus.Failed, first.Status);
        Assert.DoesNotContain(_target.FileName, _f.CachedFiles());

        var second = PackageFixture.Downloader(package, retries: 0);
        // The config bundle is missing from this list because it was finished before the target
        // failed; the script bundle is still here because it comes after the target.
        Assert.Equal([_target.FileName, _build.Manifest.FindBundle("luascripts")!.FileName], second.FileNames);
        // Bytes already in the partial file count as downloaded before BeginDownload is called.
        Assert.Equal(half, second.CurrentDownloadBytes);
        second.BeginDownload();
        second.WaitForCompletion();
        Assert.Equal(OperationStatus.Succeeded, second.Status);
        var requests = _f.Server.Requests.For(path);
        // The first request asks for the whole file and has no range; the second asks from the
        // first missing byte to the end, so the server sends only the rest.
        Assert.Equal([null, $"bytes={half}-"], requests.Select(r => r.Range));
        Assert.Equal(_target.Size - half, requests[1].BodyBytes);
        var blob = package.LoadAssetSync<object>("Assets/AssetsPackage/Data/blob");
        Assert.Equal(OperationStatus.Succeeded, blob.Status);
    }

    [Fact]
    public void CancelLeavesNothingInTheCache()
    {
        var package = _f.NewHostPackage();
        PackageFixture.UpdateToLatest(package);
        // A null file ties the fault to no single file, so it would stall the version and manifest
        // requests too if it were added before the update.
        _f.Cdn.Faults.Add(CdnFault.Stall(null, 10));
        var downloader = PackageFixture.Downloader(package);
        downloader.BeginDownload();
        downloader.CancelDownload();
        // A cancelled operation still has to be waited for; it then ends as Failed.
        downloader.WaitForCompletion();
        Assert.Equal(OperationStatus.Failed, downloader.Status);
        Assert.Empty(_f.CachedFiles());
    }

    /// <summary>
    /// In the first three rows the signature is wrong or absent. In the last two it is valid, so
    /// the checks on the manifest's content have to reject it by themselves.
    /// </summary>
    public static TheoryData<string, string> ManifestFaults => new()
    {
        { "tampered", "signature does not verify" },
        { "other-key", "signature does not verify" },
        { "no-signature", "HTTP 404" },
        { "signed-but-unsafe", "unsafe file name" },
        { "other-version", "expected" },
    };

    [Theory]
    [MemberData(nameof(ManifestFaults))]
    public void ARejectedManifestFailsTheUpdateAndNothingOfItIsUsed(string kind, string errorFragment)
    {
        string version = _build.Manifest.PackageVersion;
        string manifestPath = Path.Combine(_f.CdnFolder, PackageFiles.ManifestFile(PackageFixture.Package, version));
        string signaturePath = manifestPath + ".sig";
        var original = File.ReadAllBytes(manifestPath);
        // Works on the manifest as text and relies on its exact spelling, such as one space after
        // the colon. If the searched text is not found the manifest stays as it was, and the
        // update then succeeds where the test expects a failure.
        byte[] Replace(string from, string to) => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(original).Replace(from, to));
        // The signature covers the exact bytes written, so both files are replaced together.
        void SignWith(ECDsa key, byte[] manifest)
        {
            File.WriteAllBytes(manifestPath, manifest);
            File.WriteAllText(signaturePath, ManifestSignature.Sign(manifest, key));
        }
        switch (kind)
        {
            // Only the manifest is rewritten; the old signature stays beside it and no longer
            // matches the changed size.
            case "tampered": File.WriteAllBytes(manifestPath, Replace($"\"size\": {_target.Size}", $"\"size\": {_target.Size + 1}")); break;
            case "other-key": using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256)) SignWith(other, original); break;
            case "no-signature": File.Delete(signaturePath); break;
            case "signed-but-unsafe": SignWith(_f.Key, Replace(_target.FileName, "../" + _target.FileName)); break;
            case "other-version": SignWith(_f.Key, Replace($"\"version\": \"{version}\"", "\"version\": \"9.9.9\"")); break;
        }

        var package = _f.NewHostPackage();
        var request = package.RequestPackageVersionAsync();
        request.WaitForCompletion();
        // The version file is untouched, so this step succeeds and the failure below can only come
        // from the manifest or its signature.
        Assert.Equal(version, request.PackageVersion);
        var update = package.UpdatePackageManifestAsync(version);
        update.WaitForCompletion();
        Assert.Equal(OperationStatus.Failed, update.Status);
        Assert.Contains(errorFragment, update.Error);
        Assert.Null(package.Manifest);
        // Without an accepted manifest there is no list of bundles to compare with the cache, so
        // making a downloader throws.
        Assert.Throws<PackageException>(() => PackageFixture.Downloader(package));
        // GetFiles throws for a missing folder, so this expects the manifests folder to exist and
        // to be empty.
        Assert.Empty(Directory.GetFiles(Path.Combine(_f.CacheRoot, PackageFixture.Package, "manifests")));
    }

    /// <summary>
    /// The text is refused on both ways in: when it comes from the server's version file, and when
    /// a caller hands it straight to the manifest update.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("..")]
    [InlineData("1.0/../../etc")]
    [InlineData("")]
    [InlineData("v1?x=1")]
    public void AnUnsafeVersionTextNeverBecomesAUrlOrAPath(string version)
    {
        File.WriteAllText(Path.Combine(_f.CdnFolder, PackageFiles.VersionFile(PackageFixture.Package)), version);
        var package = _f.NewHostPackage();
        // Cleared after the package is made, so the log holds only what the two operations below
        // cause.
        _f.Server.Requests.Clear();
        var request = package.RequestPackageVersionAsync();
        request.WaitForCompletion();
        Assert.Equal(OperationStatus.Failed, request.Status);
        Assert.Contains("not a safe token", request.Error);

        var update = package.UpdatePackageManifestAsync(version);
        update.WaitForCompletion();
        Assert.Equal(OperationStatus.Failed, update.Status);
        Assert.Contains("not a safe token", update.Error);
        // The one request is for the version file itself. The manifest update must fail before it
        // sends anything.
        Assert.Equal(["/" + PackageFixture.CdnPath + "/" + PackageFiles.VersionFile(PackageFixture.Package)], _f.Server.Requests.Records.Select(r => r.Path));
    }

    /// <summary>
    /// The second row leads to another host and the third to another scheme on the local address;
    /// both must be refused. "same-server" is only a marker, because the server's address is not
    /// known until it runs and attribute values must be constants.
    /// </summary>
    [Theory]
    [InlineData("same-server", true)]
    [InlineData("http://cdn.example.invalid/x.bundle", false)]
    [InlineData("ftp://127.0.0.1/x.bundle", false)]
    public void RedirectsAreFollowedOnlyWhereTheTransportRulesAllow(string target, bool arrives)
    {
        var package = _f.NewHostPackage();
        PackageFixture.UpdateToLatest(package);
        string file = PackageFixture.CdnPath + "/" + _target.FileName;
        // The CDN folder also serves the same file under a second name, the redirect's target.
        File.Copy(Path.Combine(_f.CdnFolder, _target.FileName), Path.Combine(_f.CdnFolder, "moved_" + _target.FileName));
        string to = target == "same-server" ? _f.Server.BaseUri + PackageFixture.CdnPath + "/moved_" + _target.FileName : target;
        _f.Cdn.Faults.Add(CdnFault.Redirect(file, to));
        var downloader = PackageFixture.Downloader(package, retries: 0);
        downloader.BeginDownload();
        downloader.WaitForCompletion();
        Assert.Equal(arrives, downloader.Status == OperationStatus.Succeeded);
        // The redirected file is cached under its name in the manifest, not under the "moved_"
        // name. The other bundles are not redirected and may arrive, so only the target is looked
        // for.
        Assert.Equal(arrives, _f.CachedFiles().Contains(_target.FileName));
        if (!arrives) Assert.Contains("is refused", downloader.Error);
    }

    /// <summary>
    /// The manifest row calls the update with the version taken from the build, so no version
    /// request is needed first and the stalled file is the one that runs into the time-out.
    /// </summary>
    [Theory]
    [InlineData("version")]
    [InlineData("manifest")]
    public void AStalledVersionOrManifestTimesOut(string which)
    {
        var package = _f.NewHostPackage();
        string version = _build.Manifest.PackageVersion;
        string file = which == "version" ? PackageFiles.VersionFile(PackageFixture.Package) : PackageFiles.ManifestFile(PackageFixture.Package, version);
        _f.Cdn.Faults.Add(CdnFault.Stall(PackageFixture.CdnPath + "/" + file));
        PackageOperation op = which == "version"
            ? package.RequestPackageVersionAsync(false, TimeSpan.FromSeconds(0.3))
            : package.UpdatePackageManifestAsync(version, TimeSpan.FromSeconds(0.3));
        op.WaitForCompletion();
        Assert.Equal(OperationStatus.Failed, op.Status);
        Assert.Contains("time-out", op.Error);
        Assert.Contains(file, op.Error);
        Assert.Null(package.Manifest);
    }

    [Fact]
    public void AfterAManifestUpdateTheSamePathLoadsTheNewContent()
    {
        // Fills the built-in folder as well, so the first load can be served without a download.
        // The later build leaves that folder alone, so the changed text exists only on the CDN.
        _f.Build(builtin: true);
        var package = _f.NewHostPackage(_f.BuiltinRoot);
        PackageFixture.UpdateToLatest(package);
        var before = package.LoadAssetSync<Tarnwick.Engine.Assets.TextAsset>("Assets/AssetsPackage/Config/texts");
        _f.Write("Assets/AssetsPackage/Config/texts.txt", "changed");
        _f.Build();
        PackageFixture.UpdateToLatest(package);
        var downloader = PackageFixture.Downloader(package);
        downloader.BeginDownload();
        downloader.WaitForCompletion();
        var after = package.LoadAssetSync<Tarnwick.Engine.Assets.TextAsset>("Assets/AssetsPackage/Config/texts");
        // Both handles are read after the update: the asset loaded earlier keeps its old text, and
        // only the new load sees the change.
        Assert.Equal(("hello", "changed"), (((Tarnwick.Engine.Assets.TextAsset)before.AssetObject!).Text, ((Tarnwick.Engine.Assets.TextAsset)after.AssetObject!).Text));
    }
}
