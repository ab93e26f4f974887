using Tarnwick.Platform.Lua;

/// <summary>
/// The game scripts of a Lua runtime as the SDK variants call them. The runtime is asked for at each
/// call, without creating one, and the table and function are looked up at each call too, so a
/// restarted script host is found and a script that redefines its functions is heard.
/// </summary>
public sealed class LuaSdkScripts(Func<LuaRuntime?> runtime) : ISdkScriptHost
{
    public bool RuntimeExists => runtime() is { IsDisposed: false };

    public bool Call(string table, string function, params string[] args)
    {
        if (runtime() is not { IsDisposed: false } env) return false;
        using var holder = env.Globals.Get(table) as ScriptTable;
        using var callee = holder?.Get(function) as ScriptFunction;
        if (callee == null) return false;
        callee.Invoke([.. args]);
        return true;
    }
}
