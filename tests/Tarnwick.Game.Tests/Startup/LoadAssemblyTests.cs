using System.Security.Cryptography;
using System.Text;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Assets.Packing;
using Tarnwick.Platform.Events;
using Tarnwick.Platform.HotUpdate;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Startup;

public class LoadAssemblyTests : IDisposable
{
    const string Dll = "Assets/AssetsPackage/Dll/";
    readonly TestHost _t = new();
    readonly List<string> _steps = [];
    readonly string _content;

    public LoadAssemblyTests()
    {
        EventBus.Initialize();
        EventBus.AddListener<PatchEventDefine.PatchStepsChange>(m => _steps.Add(((PatchEventDefine.PatchStepsChange)m).Tips));
        _content = Path.Combine(_t.Folder, "pkg");
        Write("Assets/AssetsPackage/Config/a.txt", "a");
    }

    public void Dispose() => _t.Dispose();

    void Write(string path, byte[] data)
    {
        string full = Path.Combine(_content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, data);
    }

    void Write(string path, string text) => Write(path, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Names are quoted but not escaped, so they must not contain quotes or backslashes.
    /// </summary>
    static string List(params string[] names) => "[" + string.Join(",", names.Select(n => "\"" + n + "\"")) + "]";

    void Settings(string[] hot, string[] aot) =>
        Write(Dll + "HybridCLRSettings.asset", $$"""{ "type": "HybridCLRSettings", "hotUpdateAssemblies": {{List(hot)}}, "patchAOTAssemblies": {{List(aot)}} }""");

    /// <summary>
    /// For "GameLogic.dll" this writes GameLogic.dll.bytes holding an assembly called
    /// GameLogicImage. The two names differ, so LoadedNames reports what is inside the image and
    /// not the file name. The image's entry logs logText when it runs.
    /// </summary>
    void Module(string name, string logText) => Write(Dll + name + ".bytes", ModuleImages.WithEntrance(Path.GetFileNameWithoutExtension(name) + "Image", logText));

    /// <summary>Builds the content into a signed package and opens it in offline mode (signature and hashes checked).</summary>
    void InstallVerified(IReadOnlyList<string>? codeModules = null)
    {
        // Each call makes its own key. The package is signed with it and opened with the matching
        // public key, so verification succeeds without any stored key.
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        string builtin = Path.Combine(_t.Folder, "builtin");
        PackageBuilder.Build(new PackageBuildOptions
        {
            ContentRoot = _content, OutputFolder = Path.Combine(_t.Folder, "cdn"), SigningKey = key, BuiltinRoot = builtin,
            CodeModules = codeModules ?? [],
        });
        Open(new OfflineParameters(builtin, Convert.ToBase64String(key.ExportSubjectPublicKeyInfo())));
    }

    /// <summary>
    /// The order matters: the version can be requested only from an initialized package, and the
    /// manifest is fetched for that version. The package becomes the default last, because
    /// LoadAssembly takes no argument and has to find it that way.
    /// </summary>
    static void Open(InitializeParameters parameters)
    {
        AssetSystem.Initialize();
        var package = AssetSystem.CreatePackage("DefaultPackage");
        package.InitializeAsync(parameters).WaitForCompletion();
        var version = package.RequestPackageVersionAsync();
        version.WaitForCompletion();
        package.UpdatePackageManifestAsync(version.PackageVersion).WaitForCompletion();
        AssetSystem.SetDefaultPackage(package);
    }

    IEnumerable<string> Infos => _t.Logs.Where(l => l.Level == Tarnwick.Engine.LogLevel.Info).Select(l => l.Message);

    static string[] LoadedNames => HotUpdateRuntime.LoadedModules.Select(a => a.GetName().Name!).ToArray();

    [Theory]
    // The entry runs only for the exact name, and only once its own module is in.
    [InlineData(new[] { "Game.dll", "GameLogic.dll" }, new[] { "GameImage", "GameLogicImage" }, new[] { "加载dll", "logic entry" })]
    [InlineData(new[] { "gamelogic.dll" }, new[] { "gamelogicImage" }, new[] { "加载dll" })]
    [InlineData(new string[0], new string[0], new[] { "加载dll" })]
    public void Hot_modules_load_in_order_and_only_the_game_logic_entry_runs(string[] hot, string[] loaded, string[] infos)
    {
        Settings(hot, []);
        // Every module gets an entry that would log. A wrongly started one leaves a text
        // containing "entry", which the filter on the log below lets through, and so fails the
        // comparison.
        foreach (var name in hot) Module(name, name == "GameLogic.dll" ? "logic entry" : "wrong entry " + name);
        InstallVerified();

        FsmCacheLua.LoadAssembly();

        Assert.Equal(loaded, LoadedNames);
        Assert.Equal(infos, Infos.Where(m => m == "加载dll" || m.Contains("entry", StringComparison.Ordinal)));
        Assert.Single(_steps);
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void Missing_modules_are_logged_and_skipped_and_the_rest_still_load()
    {
        Settings(["Absent.dll", "GameLogic.dll"], ["NoAot.dll", "Aot.dll"]);
        Module("GameLogic.dll", "logic entry");
        Module("Aot.dll", "never runs");
        InstallVerified();

        FsmCacheLua.LoadAssembly();

        // The order of the errors shows that the hot update list is worked through before the AOT
        // list.
        Assert.Equal(["热更新Dll加载失败Absent.dll", "AotDll加载失败NoAot.dll"], _t.Errors);
        Assert.Equal(["GameLogicImage"], LoadedNames);
        // An AOT module is only recorded as supplementing: it is not among the loaded modules and
        // its entry stays silent.
        Assert.Equal(["AotImage"], HotUpdateRuntime.SupplementedModules);
        Assert.Contains("logic entry", Infos);
        Assert.DoesNotContain("never runs", Infos);
    }

    [Fact]
    public void A_second_call_does_nothing_not_even_the_step_text()
    {
        Settings(["GameLogic.dll"], []);
        Module("GameLogic.dll", "logic entry");
        InstallVerified();

        FsmCacheLua.LoadAssembly();
        FsmCacheLua.LoadAssembly();

        // One step text for two calls shows that the flag is tested before anything is announced.
        Assert.Single(_steps);
        Assert.Single(Infos, m => m == "logic entry");
        Assert.Single(HotUpdateRuntime.LoadedModules);
    }

    [Fact]
    public void No_settings_asset_stops_after_the_step_text()
    {
        InstallVerified();
        FsmCacheLua.LoadAssembly();
        Assert.Single(_steps);
        Assert.Empty(HotUpdateRuntime.LoadedModules);
        // The flag is set even though nothing was loaded, so a further call would return at once
        // until the flag is reset.
        Assert.True(FsmCacheLua._isLoadAssembly);
    }

    [Fact]
    public void Rejected_bytes_end_the_load_there_and_the_flag_stays_set()
    {
        Settings(["Broken.dll", "GameLogic.dll"], []);
        // These bytes are signed and hashed like the others, so the package delivers them and only
        // the runtime refuses them. Broken.dll comes first in the list, and its exception leaves
        // LoadAssembly before GameLogic.dll is reached.
        Write(Dll + "Broken.dll.bytes", "MZ not a module");
        Module("GameLogic.dll", "logic entry");
        InstallVerified();

        Assert.Throws<BadImageFormatException>(FsmCacheLua.LoadAssembly);
        Assert.True(FsmCacheLua._isLoadAssembly);
        Assert.Empty(HotUpdateRuntime.LoadedModules);
        Assert.DoesNotContain("logic entry", Infos);
    }

    [Fact]
    public void Code_from_a_package_that_is_not_verified_never_loads()
    {
        // Editor simulation reads the plain content folder: no signature, no hashes.
        Settings(["GameLogic.dll"], ["Aot.dll"]);
        Module("GameLogic.dll", "logic entry");
        Module("Aot.dll", "aot");
        Open(new EditorSimulateParameters(_content));

        FsmCacheLua.LoadAssembly();

        Assert.Empty(HotUpdateRuntime.LoadedModules);
        Assert.Empty(HotUpdateRuntime.SupplementedModules);
        Assert.DoesNotContain("logic entry", Infos);
        // One error for the hot update module and one for the AOT module: LoadAssembly logs the
        // refusal and does not throw.
        Assert.Equal(2, _t.Errors.Count(e => e.EndsWith("not from a verified package, not loaded", StringComparison.Ordinal)));
        // Goes round LoadAssembly to show that the runtime itself refuses the handle, here with an
        // exception, so the rule does not depend on the caller.
        var (_, handle) = AssetsManager.Instance.LoadAsset<Tarnwick.Engine.Assets.TextAsset>("Dll", "GameLogic.dll");
        Assert.Throws<UntrustedModuleException>(() => HotUpdateRuntime.LoadModule(handle!));
    }

    [Fact]
    public void The_built_game_logic_module_carried_by_the_builder_runs_in_the_hot_update_context()
    {
        Settings(["GameLogic.dll"], []);
        // Module is not called here. The settings name GameLogic.dll, and the builder supplies its
        // bytes from the compiled assembly that the tests reference.
        InstallVerified([typeof(GameLogicMain).Assembly.Location]);

        FsmCacheLua.LoadAssembly();

        var module = Assert.Single(HotUpdateRuntime.LoadedModules);
        Assert.True(HotUpdateRuntime.IsHotModule(module));
        // The same code is now loaded twice: the copy from the package is an assembly of its own
        // beside the one the tests reference.
        Assert.NotSame(typeof(GameLogicMain).Assembly, module);
        // Seen by the application's log: the module shares the application's engine types.
        Assert.Contains("进入热更域", Infos);
    }
}
