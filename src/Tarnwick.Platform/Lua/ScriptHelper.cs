namespace Tarnwick.Platform.Lua;

/// <summary>The small Lua functions through which .NET reads and writes tables with their metamethods, protected.</summary>
internal enum ScriptHelper { Get, Set, Length, Call }
