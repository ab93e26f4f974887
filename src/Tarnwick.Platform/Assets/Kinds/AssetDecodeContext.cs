using Tarnwick.Engine;
using Tarnwick.Platform.Assets.Storage;

namespace Tarnwick.Platform.Assets.Kinds;

/// <summary>What a decoder gets: the asset, its bytes, the type the caller asked for, and its bundle for companion entries.</summary>
public sealed class AssetDecodeContext
{
    readonly BundleContent _bundle;
    readonly Dictionary<string, object> _shared;

    internal AssetDecodeContext(EngineHost host, AssetInfo info, byte[] bytes, Type requestedType, BundleContent bundle, Dictionary<string, object> shared)
    {
        Host = host;
        Info = info;
        Bytes = bytes;
        RequestedType = requestedType;
        _bundle = bundle;
        _shared = shared;
    }

    /// <summary>The host the asset is loaded for: assets it names load through that host's packages.</summary>
    public EngineHost Host { get; }

    public AssetInfo Info { get; }
    public byte[] Bytes { get; }
    public Type RequestedType { get; }

    /// <summary>The asset's name: its file name without extension.</summary>
    public string Name => Path.GetFileNameWithoutExtension(Info.AssetPath);

    /// <summary>The bytes of another entry of the same bundle (an atlas page, a font file beside its settings).</summary>
    public byte[] ReadEntry(string entry) => _bundle.Read(entry);

    public bool HasEntry(string entry) => _bundle.Contains(entry);

    /// <summary>An entry path beside this asset: "x.ttf" next to "Assets/Fonts/x.fontasset".</summary>
    public string Beside(string fileName)
    {
        int slash = Info.AssetPath.LastIndexOf('/');
        return (slash < 0 ? "" : Info.AssetPath[..(slash + 1)]) + fileName;
    }

    /// <summary>An object decoded once per loaded bundle and shared by its assets (atlas pages).</summary>
    public T Shared<T>(string key, Func<T> create) where T : class
    {
        if (_shared.TryGetValue(key, out var o)) return (T)o;
        var made = create();
        _shared[key] = made;
        return made;
    }
}
