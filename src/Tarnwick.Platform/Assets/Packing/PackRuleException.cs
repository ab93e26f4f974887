namespace Tarnwick.Platform.Assets.Packing;

/// <summary>Content that breaks a packing rule; the message says which file and which rule.</summary>
public sealed class PackRuleException(string message) : Exception(message);
