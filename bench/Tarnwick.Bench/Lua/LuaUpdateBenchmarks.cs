/*
 * Measures calls from C# into a small Lua function. Setup runs the same script in a LuaRuntime and
 * in a raw state and resolves Update once in each, so the loops time the call and not the lookup
 * by name.
 */
using BenchmarkDotNet.Attributes;
using KeraLua;
using Tarnwick.Platform.Lua;

namespace Tarnwick.Bench.Lua;

/// <summary>The per-frame call: a script's Update called from C#, through the binding and through raw KeraLua.</summary>
[MemoryDiagnoser]
public class LuaUpdateBenchmarks
{
    const int Calls = 1_000_000;
    const string Script = "local n = 0 function Update() n = n + 1 end";

    LuaRuntime _runtime = null!;
    ScriptFunction _update = null!;
    KeraLua.Lua _raw = null!;
    int _rawUpdate;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new LuaRuntime();
        _runtime.DoString(Script);
        _update = _runtime.Globals.GetFunction("Update")!;
        _raw = new KeraLua.Lua();
        _raw.DoString(Script);
        _raw.GetGlobal("Update");
        // Ref pops the function GetGlobal pushed and returns the key that fetches it later.
        _rawUpdate = _raw.Ref(LuaRegistry.Index);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        _raw.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void RawKeraLua()
    {
        var l = _raw;
        for (int i = 0; i < Calls; i++)
        {
            // PCall consumes the function, so it is pushed again each turn; with no arguments or
            // results, the stack ends as it began.
            l.RawGetInteger(LuaRegistry.Index, _rawUpdate);
            if (l.PCall(0, 0, 0) != LuaStatus.OK) throw new InvalidOperationException(l.ToString(-1, false));
        }
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void Binding()
    {
        var update = _update;
        for (int i = 0; i < Calls; i++) update.Call();
    }
}
