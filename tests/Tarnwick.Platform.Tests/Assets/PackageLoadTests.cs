/*
 * Exercises loading through a package that is built from sample files for each test. xUnit creates
 * a new instance per test and awaits InitializeAsync first, which starts the fixture, builds the
 * content and brings _p to the latest version in offline mode. Tests then move operations on with
 * AssetSystem.Update, WaitForCompletion or a host frame, depending on whether they need to see the
 * state in between. AssetSystem is static, so tests that need another play mode call Destroy and
 * create the package again under the same name.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Platform.Assets;
using Tarnwick.Testing;

namespace Tarnwick.Platform.Tests.Assets;

public sealed class PackageLoadTests : IAsyncLifetime
{
    readonly TestHost _host = PackageFixture.NewHost();
    PackageFixture _f = null!;
    AssetPackage _p = null!;

    public async Task InitializeAsync()
    {
        // The order matters: content must be on disk before Build packs it, the built-in copy must
        // exist before offline initialisation reads it, and the package must be initialised before
        // it can be updated.
        _f = await PackageFixture.StartAsync();
        _f.WriteSampleContent();
        _f.Build(builtin: true);
        _p = AssetSystem.CreatePackage(PackageFixture.Package);
        _p.InitializeAsync(new OfflineParameters(_f.BuiltinRoot, _f.PublicKey)).WaitForCompletion();
        PackageFixture.UpdateToLatest(_p);
    }

    public async Task DisposeAsync()
    {
        await _f.DisposeAsync();
        _host.Dispose();
    }

    [Fact]
    public void AsyncLoadsCompleteInTheNextUpdateAndLateHandlersRunAtOnce()
    {
        var handle = _p.LoadAssetAsync<TextAsset>("Assets/AssetsPackage/Config/texts");
        var calls = new List<string>();
        // Added while the handle is still Processing, so this handler has to wait for the Update
        // below.
        handle.Completed += _ => calls.Add("early");
        Assert.Equal(OperationStatus.Processing, handle.Status);
        Assert.Empty(calls);
        AssetSystem.Update();
        Assert.Equal(["early"], calls);
        // The handle is already done here, so the handler runs inside += itself; no second Update
        // follows before the assertion.
        handle.Completed += _ => calls.Add("late");
        Assert.Equal(["early", "late"], calls);
        Assert.True(handle.Task.IsCompleted);
    }

    /// <summary>
    /// A location is the asset path without its extension. Adding the extension, changing the case
    /// of one letter, or adding or doubling a slash makes it miss, and a miss is reported through
    /// Status and Error instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("Assets/AssetsPackage/Config/texts", true)]
    [InlineData("Assets/AssetsPackage/Config/texts.txt", false)]
    [InlineData("Assets/AssetsPackage/config/texts", false)]
    [InlineData("Assets/AssetsPackage/Config/texts/", false)]
    [InlineData("Assets/AssetsPackage//Config/texts", false)]
    [InlineData("", false)]
    public void LocationsMatchExactly(string location, bool found)
    {
        var handle = _p.LoadAssetSync<TextAsset>(location);
        Assert.Equal(found ? OperationStatus.Succeeded : OperationStatus.Failed, handle.Status);
        if (!found) Assert.Contains("is not in package", handle.Error);
    }

    [Fact]
    public void LoadAllGivesTheBundleInTagOrderAndAFolderGivesWhatIsBelowIt()
    {
        var tagged = _p.GetAssetInfos("LuaScript");
        Assert.Equal(["Assets/LuaScripts/Common/util.lua.txt", "Assets/LuaScripts/Main/main.txt", "Assets/LuaScripts/UI/Login/LoginView.bytes"],
            tagged.Select(t => t.AssetPath));
        // Only the first info is passed, yet all three scripts come back, because they share its
        // bundle.
        var all = _p.LoadAllAssetsAsync(tagged[0]);
        all.WaitForCompletion();
        Assert.Equal(tagged, all.AllAssetInfos);
        Assert.Equal(["return 1", "print('main')", "return {}"], all.AllAssetObjects.Cast<TextAsset>().Select(t => t.Text));

        // A string that names a folder selects the assets below it, so the Lua scripts are absent
        // here.
        var folder = _p.LoadAllAssetsAsync("Assets/AssetsPackage/Config");
        folder.WaitForCompletion();
        Assert.Equal(["Assets/AssetsPackage/Config/more.json", "Assets/AssetsPackage/Config/texts.txt"], folder.AllAssetInfos.Select(i => i.AssetPath));
    }

    [Fact]
    public void AFolderOverSeveralBundlesGivesItsAssetsInManifestOrderAndOpensEachBundleOnce()
    {
        var folder = _p.LoadAllAssetsAsync("Assets/AssetsPackage");
        folder.WaitForCompletion();

        Assert.True(folder.IsFromVerifiedPackage, folder.Error);
        Assert.Equal(["Assets/AssetsPackage/Config/more.json", "Assets/AssetsPackage/Config/texts.txt", "Assets/AssetsPackage/Data/blob.bytes"],
            folder.AllAssetInfos.Select(i => i.AssetPath));
        Assert.Equal(["{\"a\":1}", "hello"], folder.AllAssetObjects.Take(2).Cast<TextAsset>().Select(t => t.Text));
        Assert.Equal(File.ReadAllBytes(Path.Combine(_f.ContentRoot, "Assets/AssetsPackage/Data/blob.bytes")), ((TextAsset)folder.AllAssetObjects[2]).Bytes);
        // Three assets but two bundles: both Config files share one and the blob has its own.
        Assert.Equal(2, _p.LoadedBundleCount);
        // Asked again, the same objects from the bundles already open.
        var again = _p.LoadAllAssetsAsync("Assets/AssetsPackage");
        again.WaitForCompletion();
        Assert.Equal(folder.AllAssetObjects, again.AllAssetObjects);
        Assert.Equal(2, _p.LoadedBundleCount);
    }

    [Fact]
    public void UnloadUnusedKeepsWhatHandlesHoldAndUnloadAllInvalidatesThem()
    {
        var held = _p.LoadAssetSync<TextAsset>("Assets/AssetsPackage/Config/texts");
        var released = _p.LoadAssetSync<object>("Assets/AssetsPackage/Data/blob");
        Assert.Equal(2, _p.LoadedBundleCount);
        // Releasing invalidates the handle; the unload that follows closes the blob's bundle,
        // taking the count from 2 to 1.
        released.Release();
        Assert.False(released.IsValid);
        _p.UnloadUnusedAssetsAsync().WaitForCompletion();
        Assert.Equal(1, _p.LoadedBundleCount);
        // The same asset asked twice is one object, counted twice.
        var again = _p.LoadAssetSync<TextAsset>("Assets/AssetsPackage/Config/texts");
        Assert.Same(held.AssetObject, again.AssetObject);
        // One of two holds on the same object is given back. The other, in again, must keep the
        // bundle open through the next unload.
        held.Release();
        _p.UnloadUnusedAssetsAsync().WaitForCompletion();
        Assert.Equal(1, _p.LoadedBundleCount);

        // Unlike the unused variant, this closes bundles still in use: again was never released,
        // yet it turns invalid and instantiating from it gives null.
        _p.UnloadAllAssetsAsync().WaitForCompletion();
        Assert.Equal(0, _p.LoadedBundleCount);
        Assert.False(again.IsValid);
        Assert.Null(again.InstantiateSync());
    }

    [Fact]
    public void ADestroyedPackageFreesItsNameAndIsNeverHandedOutAgain()
    {
        var handle = _p.LoadAssetSync<TextAsset>("Assets/AssetsPackage/Config/texts");
        AssetSystem.SetDefaultPackage(_p);
        // The name and the default slot are given up at once, while the operation itself finishes
        // only in the next Update.
        var destroy = AssetSystem.DestroyPackageAsync(PackageFixture.Package);
        Assert.Null(AssetSystem.TryGetPackage(PackageFixture.Package));
        Assert.Null(AssetSystem.DefaultPackage);
        Assert.False(destroy.IsDone);
        AssetSystem.Update();
        Assert.Equal(OperationStatus.Succeeded, destroy.Status);
        Assert.False(handle.IsValid);
        // The old reference can still be called, but its loads fail. Creating a package under the
        // freed name must give a new object.
        var late = _p.LoadAssetSync<TextAsset>("Assets/AssetsPackage/Config/texts");
        Assert.Equal(OperationStatus.Failed, late.Status);
        Assert.NotSame(_p, AssetSystem.CreatePackage(PackageFixture.Package));
    }

    [Fact]
    public void AFailedInitialisationCanBeRetriedOnTheSamePackage()
    {
        // Frees the name taken in InitializeAsync; creating a package under a name in use throws,
        // as the last assertion shows.
        AssetSystem.Destroy();
        var package = AssetSystem.CreatePackage(PackageFixture.Package);
        string missing = _f.BuiltinRoot + "-missing";
        var first = package.InitializeAsync(new OfflineParameters(missing, _f.PublicKey));
        first.WaitForCompletion();
        Assert.Equal(OperationStatus.Failed, first.Status);
        Assert.Contains("no built-in copy", first.Error);
        Assert.Equal(OperationStatus.Failed, package.InitializeStatus);
        // Puts the built-in copy at the very path that just failed, so the second attempt differs
        // only in what is on disk.
        Directory.Move(_f.BuiltinRoot, missing);
        var second = package.InitializeAsync(new OfflineParameters(missing, _f.PublicKey));
        second.WaitForCompletion();
        Assert.Equal(OperationStatus.Succeeded, second.Status);
        Assert.Throws<PackageException>(() => AssetSystem.CreatePackage(PackageFixture.Package));
    }

    [Fact]
    public void APlayModeWithoutParametersFailsWithAClearError()
    {
        // The null reaches the operation and comes back as a failed status with a message; the
        // call itself does not throw.
        var init = _p.InitializeAsync(null);
        init.WaitForCompletion();
        Assert.Equal(OperationStatus.Failed, init.Status);
        Assert.Contains("no initialisation", init.Error);
    }

    [Fact]
    public void WebModeDownloadsIntoMemoryOnly()
    {
        AssetSystem.Destroy();
        var package = AssetSystem.CreatePackage(PackageFixture.Package);
        package.InitializeAsync(new WebParameters(new HostServices(_f.HostUrl), _f.PublicKey)).WaitForCompletion();
        PackageFixture.UpdateToLatest(package);
        var downloader = PackageFixture.Downloader(package);
        // The sample content packs into three bundles: the Lua scripts, Config and Data.
        Assert.Equal(3, downloader.TotalDownloadCount);
        downloader.BeginDownload();
        downloader.WaitForCompletion();
        Assert.Equal(OperationStatus.Succeeded, downloader.Status);
        // No cache folder may appear, so the load below has to be served from memory. The new
        // downloader then finds nothing left to fetch.
        Assert.False(Directory.Exists(_f.CacheRoot));
        Assert.Equal("hello", ((TextAsset)package.LoadAssetSync<TextAsset>("Assets/AssetsPackage/Config/texts").AssetObject!).Text);
        Assert.Equal(0, PackageFixture.Downloader(package).TotalDownloadCount);
    }

    [Fact]
    public void EditorSimulationReadsTheContentFolderAsItIsNow()
    {
        AssetSystem.Destroy();
        var package = AssetSystem.CreatePackage(PackageFixture.Package);
        package.InitializeAsync(new EditorSimulateParameters(_f.ContentRoot)).WaitForCompletion();
        // Written after initialisation, so reading "edited" proves that the content was not fixed
        // when the package was initialised.
        _f.Write("Assets/AssetsPackage/Config/texts.txt", "edited");
        PackageFixture.UpdateToLatest(package);
        Assert.Equal(0, PackageFixture.Downloader(package).TotalDownloadCount);
        Assert.Equal("edited", ((TextAsset)package.LoadAssetSync<TextAsset>("Assets/AssetsPackage/Config/texts").AssetObject!).Text);
        Assert.Equal(3, package.GetAssetInfos("LuaScript").Length);
    }

    [Fact]
    public void OperationsRunAsFrameSystemsOfTheEngineAndRoutinesCanWaitOnThem()
    {
        // The package's own host runs its operations.
        AssetSystem.Initialize();
        var handle = _p.LoadAssetAsync<TextAsset>("Assets/AssetsPackage/Config/texts");
        var owner = new SceneObject("Owner").AddComponent<RoutineOwner>();
        var routine = owner.StartRoutine(owner.Wait(handle));
        // One frame must both finish the load and resume the routine waiting on it, since Seen is
        // checked without running another.
        _host.Host.RunFrame();
        Assert.True(handle.IsDone);
        Assert.Equal("hello", owner.Seen);
    }

    sealed class RoutineOwner : Component
    {
        public string? Seen;

        public System.Collections.IEnumerator Wait(AssetHandle handle)
        {
            // Yielding the handle suspends the routine until the load is done; only then is
            // AssetObject there to be cast.
            yield return handle;
            Seen = ((TextAsset)handle.AssetObject!).Text;
        }
    }
}
