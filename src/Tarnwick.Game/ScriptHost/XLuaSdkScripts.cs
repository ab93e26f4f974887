using Tarnwick.Platform.Lua;

/// <summary>The SDK variants' view of the Lua host: calls of global table functions, only while a runtime exists.</summary>
public sealed class XLuaSdkScripts : ISdkScriptHost
{
    public bool RuntimeExists => XLuaManager.HasInstance && XLuaManager.Instance.HasRuntime;

    public void Call(string table, string function, params string[] args)
    {
        if (!RuntimeExists) return;
        using var t = XLuaManager.Instance.Env.Globals.Get(table) as ScriptTable;
        if (t?.Get(function) is not ScriptFunction fn) return;
        using (fn) fn.Invoke(args.Cast<object?>().ToArray());
    }
}
