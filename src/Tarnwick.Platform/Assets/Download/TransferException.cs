namespace Tarnwick.Platform.Assets.Download;

/// <summary>One failed try of one file. <see cref="Corrupt"/>: what is on disk is wrong and must not be resumed.</summary>
sealed class TransferException(string message, bool corrupt, Exception? inner = null) : Exception(message, inner)
{
    public bool Corrupt { get; } = corrupt;
}
