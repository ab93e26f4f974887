using System.Security.Cryptography;
using System.Text;
using Tarnwick.DevServer;
using Tarnwick.DevServer.Cdn;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Assets.Download;
using Tarnwick.Platform.Assets.Packing;
using Tarnwick.Testing;

namespace Tarnwick.Platform.Tests.Assets;

/// <summary>
/// A content folder, the CDN folder built from it, a dev server serving that folder on 127.0.0.1, and a
/// cache folder: everything a package needs, all real and all temporary. Its packages belong to the
/// engine host of the test that starts it (made in the test's constructor, so the test sees it too).
/// </summary>
public sealed class PackageFixture : IAsyncDisposable
{
    public const string Package = "DefaultPackage";
    /// <summary>
    /// Serves both as the folder below the CDN root and as the URL path, so the files that Build
    /// writes are found under HostUrl.
    /// </summary>
    public const string CdnPath = "Kelmorra/TESTCDN/PC/v1.1.0";

    readonly TempFolder _temp = new();

    /// <summary>
    /// Private because Server is still null at this point; StartAsync is the way to get a usable
    /// fixture.
    /// </summary>
    PackageFixture(ECDsa key)
    {
        Key = key;
        // Base64 of the SubjectPublicKeyInfo form, the text in which the package parameters take
        // the key. It belongs to Key, which signs the builds, so the two must stay a pair.
        PublicKey = Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
        Cdn = new CdnModule(_temp.Combine("cdn"));
    }

    public ECDsa Key { get; }
    public string PublicKey { get; }
    public CdnModule Cdn { get; }
    public DevServerHost Server { get; private set; } = null!;
    public string ContentRoot => _temp.Combine("content");
    public string CdnFolder => _temp.Combine("cdn", CdnPath);
    public string CacheRoot => _temp.Combine("cache");
    public string BuiltinRoot => _temp.Combine("builtin");
    /// <summary>
    /// The path is appended directly, which works because the text of a Uri with only a host and
    /// port ends in a slash.
    /// </summary>
    public string HostUrl => Server.BaseUri + CdnPath;
    /// <summary>
    /// This and PartialFolder repeat the layout that the package uses below its cache root. If that
    /// layout changed, CachedFiles would return an empty list instead of failing.
    /// </summary>
    public string BundleCache => Path.Combine(CacheRoot, Package, "bundles");
    public string PartialFolder => Path.Combine(CacheRoot, Package, "partial");

    /// <summary>
    /// The engine host of a package test, made in the test's constructor. The test thread keeps its own
    /// synchronization context, so the fixture's awaits resume without frames being run.
    /// </summary>
    public static TestHost NewHost()
    {
        var context = SynchronizationContext.Current;
        var host = new TestHost();
        SynchronizationContext.SetSynchronizationContext(context);
        return host;
    }

    public static async Task<PackageFixture> StartAsync()
    {
        var fixture = new PackageFixture(ECDsa.Create(ECCurve.NamedCurves.nistP256));
        Directory.CreateDirectory(fixture.CdnFolder);
        fixture.Server = await DevServerHost.StartAsync(new DevServerOptions(), fixture.Cdn);
        AssetSystem.Initialize();
        return fixture;
    }

    public void Write(string assetPath, string text) => Write(assetPath, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing folders and replaces an existing file, so a test can call it again to change
    /// content between builds.
    /// </summary>
    public void Write(string assetPath, byte[] data)
    {
        string full = Path.Combine(ContentRoot, assetPath.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, data);
    }

    /// <summary>A small game: three scripts, two texts in one folder, an incompressible binary file in another.</summary>
    public void WriteSampleContent()
    {
        // Without a rules file the builder makes three bundles of this content, for the scripts,
        // Config and Data. Tests count on that number, so adding a folder here may break them.
        Write("Assets/LuaScripts/Main/main.txt", "print('main')");
        Write("Assets/LuaScripts/UI/Login/LoginView.bytes", "return {}");
        Write("Assets/LuaScripts/Common/util.lua.txt", "return 1");
        Write("Assets/AssetsPackage/Config/texts.txt", "hello");
        Write("Assets/AssetsPackage/Config/more.json", "{\"a\":1}");
        var blob = new byte[5000];
        // The fixed seed gives the same bytes in each run, and random bytes hardly compress, so
        // the bundle stays near its full size.
        new Random(7).NextBytes(blob);
        Write("Assets/AssetsPackage/Data/blob.bytes", blob);
    }

    /// <summary>
    /// Output goes straight into the folder being served, so a new build is visible to clients
    /// without restarting the server. With builtin set, a copy also goes to BuiltinRoot for
    /// packages that start from local files.
    /// </summary>
    public PackageBuildResult Build(string? version = null, bool builtin = false) => PackageBuilder.Build(new PackageBuildOptions
    {
        ContentRoot = ContentRoot,
        OutputFolder = CdnFolder,
        SigningKey = Key,
        Version = version,
        BuiltinRoot = builtin ? BuiltinRoot : null,
    });

    public HostParameters HostParameters(string? builtinRoot = null) =>
        new(new HostServices(HostUrl), CacheRoot, builtinRoot, PublicKey);

    /// <summary>A fresh manager (as after a restart) with the package initialised in host mode.</summary>
    public AssetPackage NewHostPackage(string? builtinRoot = null)
    {
        // Only the state in memory is dropped. CacheRoot stays the same from call to call, so a
        // second package meets the files that the first one stored.
        AssetSystem.Destroy();
        AssetSystem.Initialize();
        var package = AssetSystem.CreatePackage(Package);
        var init = package.InitializeAsync(HostParameters(builtinRoot));
        init.WaitForCompletion();
        Assert.True(init.Status == OperationStatus.Succeeded, init.Error);
        return package;
    }

    /// <summary>Version request and manifest update, both expected to succeed.</summary>
    public static void UpdateToLatest(AssetPackage package)
    {
        // The order matters: the version request supplies the version that the manifest update is
        // asked for.
        var version = package.RequestPackageVersionAsync();
        version.WaitForCompletion();
        Assert.True(version.Status == OperationStatus.Succeeded, version.Error);
        var manifest = package.UpdatePackageManifestAsync(version.PackageVersion);
        manifest.WaitForCompletion();
        Assert.True(manifest.Status == OperationStatus.Succeeded, manifest.Error);
    }

    public static ResourceDownloaderOperation Downloader(AssetPackage package, int parallel = 10, int retries = 3, double timeoutSeconds = 60) =>
        package.CreateResourceDownloader(parallel, retries, TimeSpan.FromSeconds(timeoutSeconds));

    /// <summary>
    /// Directory.GetFiles promises no order, so the names are sorted to make them comparable. A
    /// cache folder not yet created counts as empty.
    /// </summary>
    public IReadOnlyList<string> CachedFiles() =>
        Directory.Exists(BundleCache) ? Directory.GetFiles(BundleCache).Select(f => Path.GetFileName(f)).Order().ToList() : [];

    /// <summary>
    /// Keeps the part after the last slash, so "/x/y/a.bundle" gives "a.bundle". Repeated requests
    /// stay in the list, which lets a test count retries.
    /// </summary>
    public IReadOnlyList<string> BundleRequests() =>
        Server.Requests.Records.Where(r => r.Path.EndsWith(".bundle", StringComparison.Ordinal)).Select(r => r.Path[(r.Path.LastIndexOf('/') + 1)..]).ToList();

    public async ValueTask DisposeAsync()
    {
        Cdn.Faults.Clear();
        await Server.DisposeAsync();
        Key.Dispose();
        _temp.Dispose();
    }
}
