using Tarnwick.Engine;
using Tarnwick.Engine.Templates;

namespace Tarnwick.Platform.Assets;

/// <summary>
/// Where the package manager meets the engine: its update runs as a frame system (after the components'
/// update, before routines resume), templates load their asset fields through the default package.
/// </summary>
static class EngineBridge
{
    sealed class Ticker : IFrameSystem
    {
        public void Tick() => AssetSystem.Update();
    }

    static readonly Ticker FrameSystem = new();
    static EngineHost? _host;

    public static void Attach()
    {
        var host = EngineHost.Current;
        if (host != null && host != _host)
        {
            _host?.RemoveSystem(FramePhase.Systems, FrameSystem);
            host.AddSystem(FramePhase.Systems, FrameSystem);
            _host = host;
        }
        TemplateAssets.Resolver = ResolveTemplateAsset;
    }

    public static void Detach()
    {
        _host?.RemoveSystem(FramePhase.Systems, FrameSystem);
        _host = null;
        if (TemplateAssets.Resolver == ResolveTemplateAsset) TemplateAssets.Resolver = null;
    }

    /// <summary>An asset field of a template: a blocking load from the default package, held for as long as the template lives.</summary>
    static object? ResolveTemplateAsset(string location, Type type)
    {
        var package = AssetSystem.DefaultPackage;
        if (package == null)
        {
            Log.Warning($"Template asset '{location}' skipped: no default package");
            return null;
        }
        var handle = package.LoadAssetAsync(location, type);
        handle.WaitForCompletion();
        if (handle.Status != OperationStatus.Succeeded) Log.Warning($"Template asset '{location}' not loaded: {handle.Error}");
        return handle.AssetObject;
    }
}
