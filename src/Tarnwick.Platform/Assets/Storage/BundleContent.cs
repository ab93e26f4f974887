namespace Tarnwick.Platform.Assets.Storage;

/// <summary>The entries of one opened bundle, by asset path (or by the name of a shared entry such as an atlas page).</summary>
abstract class BundleContent : IDisposable
{
    public abstract bool Contains(string entry);

    /// <summary>The entry's bytes; throws <see cref="PackageException"/> when it is missing or unreadable.</summary>
    public abstract byte[] Read(string entry);

    public virtual void Dispose() { }
}
