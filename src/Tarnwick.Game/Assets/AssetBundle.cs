using System.IO.Compression;
using Tarnwick.Engine;

/// <summary>
/// A bundle fetched whole from a URL: the zip file of the package format, opened in memory so its entries
/// can be listed and read. It is not part of any package; the one who asked for it owns it.
/// </summary>
public sealed class AssetBundle : EngineObject, IDisposable
{
    readonly ZipArchive _zip;

    AssetBundle(string name, ZipArchive zip)
    {
        Name = name;
        _zip = zip;
    }

    /// <summary>The bundle in <paramref name="data"/>, or none when the bytes are not a readable bundle.</summary>
    public static AssetBundle? FromBytes(string name, byte[] data)
    {
        try { return new AssetBundle(name, new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read)); }
        catch (InvalidDataException) { return null; }
    }

    public string[] GetAllAssetNames() => _zip.Entries.Where(e => !e.FullName.EndsWith('/')).Select(e => e.FullName).ToArray();

    public bool Contains(string name) => _zip.GetEntry(name) != null;

    /// <summary>The bytes of one entry; none when the bundle has no such entry.</summary>
    public byte[]? LoadBytes(string name)
    {
        var entry = _zip.GetEntry(name);
        if (entry == null) return null;
        using var s = entry.Open();
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    public void Dispose() => _zip.Dispose();
}
