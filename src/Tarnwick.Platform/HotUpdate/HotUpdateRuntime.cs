using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Platform.Assets;

namespace Tarnwick.Platform.HotUpdate;

/// <summary>
/// Loads code modules that arrive in the asset package. Code comes only from a handle whose asset was read
/// out of a verified package (signed manifest, hash-checked bundle): bytes from anywhere else are refused,
/// so a tampered cache or an editor-simulated folder can never run code. Main thread only; each engine
/// host has its own modules.
/// </summary>
public static class HotUpdateRuntime
{
    /// <summary>One host's modules; they are dropped with the host (the context is collectible).</summary>
    sealed class Loaded : IDisposable
    {
        public HotUpdateLoadContext? Context;
        // The context's own list of assemblies promises no order, so the load order is kept here.
        public readonly List<Assembly> Modules = [];
        public readonly List<string> Supplemented = [];

        public void Dispose()
        {
            Context?.Unload();
            Context = null;
            Modules.Clear();
            Supplemented.Clear();
        }
    }

    static Loaded Mine => EngineHost.RequireCurrent().Owned<Loaded>();

    /// <summary>The modules loaded so far, in load order.</summary>
    public static IReadOnlyList<Assembly> LoadedModules => Mine.Modules.ToList();

    /// <summary>Names of the ahead-of-time modules whose metadata was supplemented.</summary>
    public static IReadOnlyList<string> SupplementedModules => Mine.Supplemented;

    /// <summary>True when <paramref name="assembly"/> was loaded by this runtime.</summary>
    public static bool IsHotModule(Assembly assembly) =>
        Mine.Context is { } context && System.Runtime.Loader.AssemblyLoadContext.GetLoadContext(assembly) == context;

    /// <summary>
    /// Loads the module image held by <paramref name="source"/> (a text asset). Throws
    /// <see cref="UntrustedModuleException"/> for a source outside a verified package and
    /// <see cref="BadImageFormatException"/> for bytes that are no module.
    /// </summary>
    public static Assembly LoadModule(AssetHandle source)
    {
        var image = TrustedBytes(source);
        var loaded = Mine;
        loaded.Context ??= new HotUpdateLoadContext();
        using var stream = new MemoryStream(image, writable: false);
        var module = loaded.Context.LoadFromStream(stream);
        loaded.Modules.Add(module);
        return module;
    }

    /// <summary>Invokes the public static parameterless method <paramref name="methodName"/> of <paramref name="typeName"/>; false when either is missing.</summary>
    public static bool InvokeStatic(Assembly module, string typeName, string methodName)
    {
        ArgumentNullException.ThrowIfNull(module);
        var method = module.GetType(typeName, throwOnError: false)?.GetMethod(methodName, BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        if (method == null) return false;
        // The module's own exception reaches the caller as it is, not wrapped.
        method.Invoke(null, BindingFlags.DoNotWrapExceptions, null, null, null);
        return true;
    }

    /// <summary>
    /// Supplements the metadata of an ahead-of-time module from its image. The desktop runtime compiles
    /// generic code on demand, so nothing has to be added: the image is checked and recorded.
    /// </summary>
    public static MetadataResult SupplementMetadata(AssetHandle source, MetadataMode mode)
    {
        var image = TrustedBytes(source);
        if (!Enum.IsDefined(mode)) throw new ArgumentOutOfRangeException(nameof(mode));
        string name;
        try
        {
            using var pe = new PEReader(new MemoryStream(image, writable: false));
            if (!pe.HasMetadata) return MetadataResult.NotManaged;
            var reader = pe.GetMetadataReader();
            if (!reader.IsAssembly) return MetadataResult.NotManaged;
            name = reader.GetString(reader.GetAssemblyDefinition().Name);
        }
        catch (BadImageFormatException) { return MetadataResult.BadImage; }
        var supplemented = Mine.Supplemented;
        if (supplemented.Contains(name, StringComparer.Ordinal)) return MetadataResult.AlreadySupplemented;
        supplemented.Add(name);
        return MetadataResult.Ok;
    }

    static byte[] TrustedBytes(AssetHandle source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!source.IsFromVerifiedPackage)
            throw new UntrustedModuleException($"'{source.Location}' is not from a verified package; code is loaded only from one");
        return source.AssetObject is TextAsset text
            ? text.Bytes
            : throw new BadImageFormatException($"'{source.Location}' is not a module image");
    }
}
