using Tarnwick.Engine.IO;

namespace Tarnwick.Platform.Assets.Storage;

/// <summary>Editor simulation: a bundle is the set of content files its rules put in it, read in place.</summary>
sealed class FolderBundleContent(string contentRoot, IReadOnlySet<string> entries) : BundleContent
{
    /// <summary>The bundle's assets and the settings files beside them ("x.png.meta").</summary>
    public override bool Contains(string entry) =>
        entries.Contains(entry) || (entry.EndsWith(".meta", StringComparison.Ordinal) && entries.Contains(entry[..^5]) && File.Exists(Path.Combine(contentRoot, entry)));

    public override byte[] Read(string entry)
    {
        if (!Contains(entry)) throw new PackageException($"'{entry}' is not part of this bundle");
        string full = SafePath.Resolve(entry, contentRoot);
        try { return File.ReadAllBytes(full); }
        catch (IOException e) { throw new PackageException($"cannot read '{entry}': {e.Message}", e); }
    }
}
