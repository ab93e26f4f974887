namespace Tarnwick.Platform.Lua;

/// <summary>One registered class: the .NET type and the dotted path under <c>CS</c>.</summary>
internal sealed record ScriptClass(Type Type, string Path);
