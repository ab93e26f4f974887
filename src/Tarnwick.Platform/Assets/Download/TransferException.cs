namespace Tarnwick.Platform.Assets.Download;

/// <summary>
/// One failed try of one file. <see cref="Corrupt"/>: what is on disk is wrong and must not be resumed.
/// <see cref="StorageFull"/>: the disk has no room; trying again before space is freed cannot help.
/// </summary>
sealed class TransferException(string message, bool corrupt, Exception? inner = null) : Exception(message, inner)
{
    public bool Corrupt { get; } = corrupt;
    public bool StorageFull { get; init; }

    public static TransferException OutOfStorage(string detail, Exception? inner = null) =>
        new("storage is full: " + detail, corrupt: false, inner) { StorageFull = true };
}
