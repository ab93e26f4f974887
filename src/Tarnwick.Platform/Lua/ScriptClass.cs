namespace Tarnwick.Platform.Lua;

/// <summary>One registered class: the .NET type and the dotted path under <c>CS</c>.</summary>
public sealed record ScriptClass(Type Type, string Path);
