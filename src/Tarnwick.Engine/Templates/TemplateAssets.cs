namespace Tarnwick.Engine.Templates;

/// <summary>An asset that knows the location it was loaded from, so a saved template can name it.</summary>
public interface IAssetLocated
{
    string? AssetLocation { get; }
}

/// <summary>
/// How templates reach assets: the asset layer installs, per host, a resolver that loads an asset of a type
/// by its location ("Assets/AssetsPackage/ArtsBase/boot/logo"). Without one, asset fields stay empty.
/// Locations starting "builtin:" name the engine's own plain UI shapes and need no loader.
/// </summary>
public static class TemplateAssets
{
    sealed class Slot { public Func<string, Type, object?>? Resolver; }

    /// <summary>Installs (or with null removes) the asset loader of a host's templates.</summary>
    public static void SetResolver(EngineHost host, Func<string, Type, object?>? resolver) => host.Owned<Slot>().Resolver = resolver;

    /// <summary>The asset at the location through the current host's loader; for the scripts and tools.</summary>
    public static object? Resolve(string location, Type type) => Resolve(EngineHost.Current, location, type, out _);

    /// <summary>
    /// The asset at the location as a <paramref name="type"/>, loaded by <paramref name="host"/>'s loader (the
    /// host the asset is for), or null. When something of another kind is there (a texture where a sprite is
    /// asked for), <paramref name="foundKind"/> names its kind.
    /// </summary>
    public static object? Resolve(EngineHost? host, string location, Type type, out string? foundKind)
    {
        foundKind = null;
        if (Ui.BuiltinSprites.TryResolve(location, type, out var builtin, out foundKind)) return builtin;
        var r = host?.Owned<Slot>().Resolver;
        if (r == null)
        {
            Log.Warning($"Template asset '{location}' skipped: no asset loader is installed");
            return null;
        }
        object? asset;
        try { asset = r(location, type); }
        catch (Exception e)
        {
            Log.Error($"Template asset '{location}' could not be loaded", e);
            return null;
        }
        if (asset == null || type.IsInstanceOfType(asset)) return asset;
        foundKind = asset.GetType().Name;
        return null;
    }
}
