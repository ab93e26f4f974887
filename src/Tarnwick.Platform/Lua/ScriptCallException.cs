namespace Tarnwick.Platform.Lua;

/// <summary>A failed call whose message is complete as it stands (it already names the member).</summary>
internal sealed class ScriptCallException(string message) : Exception(message);
