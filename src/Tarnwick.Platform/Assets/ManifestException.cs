namespace Tarnwick.Platform.Assets;

/// <summary>A manifest (or its signature) that broke a rule; nothing of it is used.</summary>
public sealed class ManifestException(string message) : Exception(message);
