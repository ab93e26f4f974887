using System.Collections;

namespace Tarnwick.Platform.Lua;

/// <summary>
/// A routine table as an engine routine: a table with a <c>MoveNext</c> function (called with the table,
/// true to go on) and a <c>Current</c> field, the shape of a .NET enumerator written in Lua.
/// </summary>
internal sealed class LuaTableRoutine(ScriptTable table) : IEnumerator, IDisposable
{
    public object? Current { get; private set; }

    public bool MoveNext()
    {
        if (table.IsDisposed) return false;
        var step = table.GetFunction("MoveNext") ?? throw new LuaScriptException("routine table has no MoveNext function");
        bool more;
        using (step) more = step.Invoke<bool>(table);
        Current = more ? table.Get("Current") : null;
        if (!more) table.Dispose();
        return more;
    }

    public void Reset() => throw new NotSupportedException("A routine table cannot be restarted.");

    public void Dispose() => table.Dispose();
}
