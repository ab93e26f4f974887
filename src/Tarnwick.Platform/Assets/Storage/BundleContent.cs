using System.Runtime.CompilerServices;

namespace Tarnwick.Platform.Assets.Storage;

/// <summary>The entries of one opened bundle, by asset path (or by the name of a shared entry such as an atlas page).</summary>
abstract class BundleContent : IDisposable
{
    public abstract bool Contains(string entry);

    /// <summary>The entry's bytes; throws <see cref="PackageException"/> when it is missing or unreadable.</summary>
    public abstract byte[] Read(string entry);

    /// <summary>
    /// Reads entries before they are asked for, on the thread that opened the bundle, each for one later
    /// <see cref="Read"/>; stops once <paramref name="budget"/> (bytes, shared by the threads of one load)
    /// is spent. An entry that cannot be read is left for its <see cref="Read"/> to report.
    /// </summary>
    public virtual void ReadAhead(IEnumerable<string> entries, StrongBox<long> budget) { }

    /// <summary>Drops what <see cref="ReadAhead"/> read and no <see cref="Read"/> took.</summary>
    public virtual void ForgetReadAhead() { }

    public virtual void Dispose() { }
}
