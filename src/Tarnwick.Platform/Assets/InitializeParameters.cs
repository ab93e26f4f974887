using Tarnwick.Engine.IO;

namespace Tarnwick.Platform.Assets;

/// <summary>How a package is initialised; one subclass per play mode.</summary>
public abstract class InitializeParameters
{
    private protected InitializeParameters() { }

    public abstract PlayMode Mode { get; }
}

/// <summary>Editor simulation: the content folder itself, packed by the builder's rules.</summary>
public sealed class EditorSimulateParameters(string contentRoot) : InitializeParameters
{
    public string ContentRoot { get; } = contentRoot;
    public override PlayMode Mode => PlayMode.EditorSimulation;
}

/// <summary>Offline: the built-in copy of the package (the folder holding every built-in package).</summary>
public sealed class OfflineParameters(string builtinRoot, string publicKey) : InitializeParameters
{
    public string BuiltinRoot { get; } = builtinRoot;
    public string PublicKey { get; } = publicKey;
    public override PlayMode Mode => PlayMode.Offline;
}

/// <summary>
/// Host: the CDN through <see cref="Remote"/>, a cache folder, and the built-in copy as a base when
/// <see cref="BuiltinRoot"/> is given.
/// </summary>
public sealed class HostParameters(IRemoteServices remote, string cacheRoot, string? builtinRoot, string publicKey) : InitializeParameters
{
    public IRemoteServices Remote { get; } = remote;
    public string CacheRoot { get; } = cacheRoot;
    public string? BuiltinRoot { get; } = builtinRoot;
    public string PublicKey { get; } = publicKey;
    /// <summary>The room left for the cache; the real disk when not given.</summary>
    public IStorageSpace? Storage { get; init; }
    public override PlayMode Mode => PlayMode.Host;
}

/// <summary>Web: host mode whose cache lives in memory.</summary>
public sealed class WebParameters(IRemoteServices remote, string publicKey) : InitializeParameters
{
    public IRemoteServices Remote { get; } = remote;
    public string PublicKey { get; } = publicKey;
    public override PlayMode Mode => PlayMode.Web;
}
