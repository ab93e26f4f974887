namespace Tarnwick.Platform.Lua;

/// <summary>A Lua error that reached .NET: the message carries the Lua traceback where one was taken.</summary>
public sealed class LuaScriptException(string message) : Exception(message);
