namespace Tarnwick.Platform.Assets;

/// <summary>
/// A bundle the manifest names cannot be opened from this device: it is missing, or its file failed
/// verification. The package fetches it again where it has a remote to fetch from.
/// </summary>
public sealed class BundleUnavailableException(BundleRecord bundle, string message) : PackageException(message)
{
    public BundleRecord Bundle { get; } = bundle;
}
