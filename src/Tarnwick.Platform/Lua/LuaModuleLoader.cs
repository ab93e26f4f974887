namespace Tarnwick.Platform.Lua;

/// <summary>
/// A module loader of the host: given the name a <c>require</c> asks for, it returns the script's bytes, or
/// null when it has none, and may rewrite the name (the chunk is named after the rewritten name).
/// </summary>
public delegate byte[]? LuaModuleLoader(ref string name);
