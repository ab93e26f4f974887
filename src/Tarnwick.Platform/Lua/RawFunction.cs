namespace Tarnwick.Platform.Lua;

/// <summary>A module or host function that works on the Lua stack itself.</summary>
internal sealed class RawFunction(Func<ScriptCall, int> body) : IScriptCallable
{
    public int Invoke(ScriptCall call) => body(call);
}
