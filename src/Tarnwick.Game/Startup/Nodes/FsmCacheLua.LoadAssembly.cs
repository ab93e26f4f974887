using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.HotUpdate;

public partial class FsmCacheLua
{
    public const string DllFolder = "Dll";
    public const string SettingsName = "HybridCLRSettings";
    public const string GameLogicModule = "GameLogic.dll";

    static readonly PerHost<bool> AssemblyLoaded = new();

    /// <summary>Set by the first <see cref="LoadAssembly"/>: the modules are loaded at most once per run of the app (its host).</summary>
    internal static bool _isLoadAssembly { get => AssemblyLoaded.Value; set => AssemblyLoaded.Value = value; }

    /// <summary>
    /// Loads the hot-update modules the package lists, runs the game-logic module's entry as soon as that
    /// module is in, then supplements the metadata of the listed ahead-of-time modules.
    /// </summary>
    public static void LoadAssembly()
    {
        if (_isLoadAssembly) return;
        _isLoadAssembly = true;
        PatchEventDefine.PatchStepsChange.SendEventMessage(GameLancher.Instance?.LanguageConstSettings?.Get("system_init_doing") ?? "");
        Log.Info("加载dll");

        var (settings, _) = AssetsManager.Instance.LoadAsset<HybridCLRSettings>(DllFolder, SettingsName, AssetsManager.DefaultPATH);
        if (settings == null) return;

        foreach (var name in settings.hotUpdateAssemblies ?? [])
        {
            var source = ModuleSource(name, "热更新Dll加载失败");
            if (source == null) continue;
            var module = HotUpdateRuntime.LoadModule(source);
            if (name == GameLogicModule) HotUpdateRuntime.InvokeStatic(module, "GameLogicMain", "Entrance");
        }
        foreach (var name in settings.patchAOTAssemblies ?? [])
        {
            var source = ModuleSource(name, "AotDll加载失败");
            if (source != null) HotUpdateRuntime.SupplementMetadata(source, MetadataMode.SuperSet);
        }
    }

    /// <summary>The handle of a module's image, or null (logged) when it is missing or not from a verified package.</summary>
    static AssetHandle? ModuleSource(string name, string failure)
    {
        var (text, handle) = string.IsNullOrEmpty(name) ? (null, null) : AssetsManager.Instance.LoadAsset<TextAsset>(DllFolder, name, AssetsManager.DefaultPATH);
        if (text == null || handle == null)
        {
            Log.Error(failure + name);
            return null;
        }
        if (!handle.IsFromVerifiedPackage)
        {
            // Code runs only from a signed, hash-checked package; editor simulation reads plain files.
            Log.Error(failure + name + ": not from a verified package, not loaded");
            return null;
        }
        return handle;
    }
}
