/*
 * Compares two routes from Lua into C#. Setup prepares two Lua states with the same loop text,
 * where the local add is either the bound BenchTarget.Add or a handwritten KeraLua function; each
 * benchmark then runs its loop once.
 */
using BenchmarkDotNet.Attributes;
using KeraLua;
using Tarnwick.Platform.Lua;

namespace Tarnwick.Bench.Lua;

/// <summary>A registered static method called from a Lua loop, through the binding and as a raw KeraLua function.</summary>
[MemoryDiagnoser]
public class LuaStaticCallBenchmarks
{
    /// <summary>
    /// Must equal the loop bound written in Loop, since the measured time is divided by it.
    /// </summary>
    const int Calls = 1_000_000;
    const string Loop = "local s = 0 for i = 1, 1000000 do s = add(s, 1) end return s";

    LuaRuntime _runtime = null!;
    ScriptFunction _bindingLoop = null!;
    KeraLua.Lua _raw = null!;
    /// <summary>
    /// Held in a field because native Lua keeps only a function pointer, which does not stop the
    /// delegate from being collected.
    /// </summary>
    KeraLua.LuaFunction _rawAdd = null!;
    int _rawLoop;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new LuaRuntime(new LuaClassRegistry().Register(typeof(BenchTarget)));
        _bindingLoop = (ScriptFunction)_runtime.DoString("local add = CS.BenchTarget.Add return function() " + Loop + " end")[0]!;

        _raw = new KeraLua.Lua();
        _rawAdd = state =>
        {
            var l = KeraLua.Lua.FromIntPtr(state);
            l.PushInteger(l.ToInteger(1) + l.ToInteger(2));
            return 1;
        };
        _raw.Register("add", _rawAdd);
        _raw.DoString("local add = add return function() " + Loop + " end");
        // Ref pops the function that DoString left on the stack and returns its registry key.
        _rawLoop = _raw.Ref(LuaRegistry.Index);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        _raw.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public long RawKeraLua()
    {
        _raw.RawGetInteger(LuaRegistry.Index, _rawLoop);
        if (_raw.PCall(0, 1, 0) != LuaStatus.OK) throw new InvalidOperationException(_raw.ToString(-1, false));
        long s = _raw.ToInteger(-1);
        // Without this pop the stack would grow by one value per invocation.
        _raw.Pop(1);
        return s;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public long Binding() => _bindingLoop.Invoke<long>();
}
