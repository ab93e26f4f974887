namespace Tarnwick.Platform.HotUpdate;

/// <summary>Code was offered from a source that is not a verified package.</summary>
public sealed class UntrustedModuleException(string message) : Exception(message);
