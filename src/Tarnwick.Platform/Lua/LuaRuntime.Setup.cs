/*
 * Populates a new Lua state through the table behind _bootRef, so the constructor must store that
 * reference before it calls the three Install methods. Searching and class setup are handed to
 * bootstrap functions under a traceback handler, and the stack is then cut back to just below it.
 * Built-in modules skip the searcher: they go straight into the registry's _LOADED table, where
 * require looks first.
 */
using System.Runtime.InteropServices;
using System.Text;
using KeraLua;
using Tarnwick.Engine;

namespace Tarnwick.Platform.Lua;

/// <summary>Setting a new state up: the bootstrap's functions, the host's searcher, the modules and the CS table.</summary>
public sealed partial class LuaRuntime
{
    int RefBootField(string name)
    {
        PushBootField(_main, name);
        return _main.Ref(LuaRegistry.Index);
    }

    void PushBootField(KeraLua.Lua l, string name)
    {
        l.RawGetInteger(LuaRegistry.Index, _bootRef);
        l.PushString(name);
        l.RawGet(-2);
        l.Remove(-2);
    }

    /// <summary>
    /// Pops the value on top. The index is made absolute first because pushing the key would shift
    /// a relative one.
    /// </summary>
    static void RawSetField(KeraLua.Lua l, int table, string name)
    {
        table = l.AbsIndex(table);
        l.PushString(name);
        l.Insert(-2);
        l.RawSet(table);
    }

    void InstallSearcher()
    {
        var l = _main;
        int handler = PushHandler(l);
        PushBootField(l, "setSearcher");
        PushCallable(l, new RawFunction(FindModule));
        Call(l, handler, 1, 0);
        l.SetTop(handler - 1);
    }

    int FindModule(ScriptCall c)
    {
        string name = LuaMarshal.ReadString(c, 1) ?? "";
        // Iterating over a copy lets a loader add or remove loaders. Each one starts from the
        // requested name, so a rewrite counts only with the bytes returned beside it.
        foreach (var loader in _loaders.ToArray())
        {
            string key = name;
            var bytes = loader(ref key);
            if (bytes == null) continue;
            c.State.PushBuffer(WithoutByteOrderMark(bytes));
            c.State.PushString(key);
            return 2;
        }
        c.State.PushNil();
        c.State.PushString(name);
        return 2;
    }

    void InstallModules()
    {
        var l = _main;
        l.PushString("_LOADED");
        l.RawGet(LuaRegistry.Index);
        foreach (var (name, module) in LuaModules.Create())
        {
            PushModule(l, module);
            RawSetField(l, -2, name);
        }
        l.Pop(1);
    }

    void PushModule(KeraLua.Lua l, IReadOnlyDictionary<string, IScriptCallable> functions)
    {
        l.CreateTable(0, functions.Count);
        foreach (var (name, fn) in functions)
        {
            PushWrapped(l, fn, -1);
            RawSetField(l, -2, name);
        }
    }

    void InstallClasses()
    {
        var l = _main;
        int handler = PushHandler(l);
        PushBootField(l, "buildCS");
        var classes = Classes.Classes;
        // A flat list of pairs: class k has its path at 2k-1 and its type id at 2k.
        l.CreateTable(classes.Count * 2, 0);
        int k = 0;
        foreach (var cls in classes)
        {
            l.PushString(cls.Path);
            l.RawSetInteger(-2, ++k);
            l.PushInteger(Classes.TypeId(cls.Type));
            l.RawSetInteger(-2, ++k);
        }
        Call(l, handler, 1, 1);
        l.PushGlobalTable();
        l.Insert(-2);
        RawSetField(l, -2, "CS");
        l.SetTop(handler - 1);
    }
}
