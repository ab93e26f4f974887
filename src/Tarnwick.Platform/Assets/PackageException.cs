namespace Tarnwick.Platform.Assets;

/// <summary>A package operation that cannot go on; its message becomes the operation's error text.</summary>
public class PackageException(string message, Exception? inner = null) : Exception(message, inner);
