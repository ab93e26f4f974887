namespace Tarnwick.Platform.Lua;

/// <summary>
/// Something Lua calls through the runtime's one dispatch callback: a method group, an accessor, a module
/// function. It reads its arguments from the call, pushes its results and returns their count; it may throw,
/// the dispatcher turns the exception into a failure that the Lua-side wrapper raises.
/// </summary>
internal interface IScriptCallable
{
    int Invoke(ScriptCall call);
}
