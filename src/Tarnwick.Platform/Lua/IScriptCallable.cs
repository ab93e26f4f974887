namespace Tarnwick.Platform.Lua;

/// <summary>
/// Something Lua calls through the runtime's one dispatch callback: a method group, an accessor, a module
/// function. It reads its arguments from the call, pushes its results and returns their count; it may throw,
/// the dispatcher turns the exception into a failure that the Lua-side wrapper raises.
/// </summary>
internal interface IScriptCallable
{
    int Invoke(ScriptCall call);

    /// <summary>
    /// The message the script gets for a failure of <see cref="Invoke"/>. Asked only after the failure, so that
    /// a successful call runs no exception handling of its own.
    /// </summary>
    string FailureMessage(Exception e, ScriptCall call) => LuaRuntime.FailureText(e);
}
