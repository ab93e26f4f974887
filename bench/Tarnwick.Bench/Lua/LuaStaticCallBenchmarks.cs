/*
 * Times a million calls from a Lua loop to a C# method, through LuaRuntime and through delegates
 * registered on a bare KeraLua state. Setup compiles each loop once into a Lua function and keeps
 * a handle to it, so the benchmarks time only running the loop. Both sides share the same loop
 * text.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using KeraLua;
using Tarnwick.Platform.Lua;

namespace Tarnwick.Bench.Lua;

/// <summary>
/// Registered static methods called from a Lua loop, through the binding and as raw KeraLua functions: one
/// with two integer arguments and a result, one without arguments (goal: at most 1.5× raw, and at least
/// 20 M calls/s for the call without arguments).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LuaStaticCallBenchmarks
{
    /// <summary>
    /// Must equal the 1000000 written in both loop strings, because BenchmarkDotNet divides the
    /// measured time by it to get the cost per call.
    /// </summary>
    const int Calls = 1_000_000;
    const string AddLoop = "local s = 0 for i = 1, 1000000 do s = add(s, 1) end return s";
    const string TickLoop = "for i = 1, 1000000 do tick() end";

    LuaRuntime _runtime = null!;
    ScriptFunction _bindingAdd = null!, _bindingTick = null!;
    KeraLua.Lua _raw = null!;
    /// <summary>
    /// Kept in fields because Lua holds only a native function pointer, which would dangle once the
    /// delegate was collected.
    /// </summary>
    KeraLua.LuaFunction _rawAdd = null!, _rawTick = null!;
    long _rawTicks;
    int _rawAddLoop, _rawTickLoop;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new LuaRuntime(new LuaClassRegistry().Register(typeof(BenchTarget)));
        // The local becomes an upvalue of the returned function, so the loop does not repeat the
        // lookup through CS.
        _bindingAdd = (ScriptFunction)_runtime.DoString("local add = CS.BenchTarget.Add return function() " + AddLoop + " end")[0]!;
        _bindingTick = (ScriptFunction)_runtime.DoString("local tick = CS.BenchTarget.Tick return function() " + TickLoop + " end")[0]!;

        _raw = new KeraLua.Lua();
        _rawAdd = state =>
        {
            var l = KeraLua.Lua.FromIntPtr(state);
            l.PushInteger(l.ToInteger(1) + l.ToInteger(2));
            return 1;
        };
        _rawTick = _ => { _rawTicks++; return 0; };
        _raw.Register("add", _rawAdd);
        _raw.Register("tick", _rawTick);
        _rawAddLoop = RawLoop("local add = add return function() " + AddLoop + " end");
        _rawTickLoop = RawLoop("local tick = tick return function() " + TickLoop + " end");
    }

    int RawLoop(string chunk)
    {
        _raw.DoString(chunk);
        // DoString leaves the returned function on the stack; Ref pops it into the registry and
        // gives the integer key RunRaw fetches it by.
        return _raw.Ref(LuaRegistry.Index);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        _raw.Dispose();
    }

    void RunRaw(int loop, int results)
    {
        // PCall consumes this function and leaves the requested number of results, which the
        // caller must pop.
        _raw.RawGetInteger(LuaRegistry.Index, loop);
        if (_raw.PCall(0, results, 0) != LuaStatus.OK) throw new InvalidOperationException(_raw.ToString(-1, false));
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls), BenchmarkCategory("Add")]
    public long RawKeraLua()
    {
        RunRaw(_rawAddLoop, 1);
        long s = _raw.ToInteger(-1);
        // Keeps the stack level; otherwise each invocation would leave one value behind.
        _raw.Pop(1);
        return s;
    }

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("Add")]
    public long Binding() => _bindingAdd.Invoke<long>();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls), BenchmarkCategory("NoArguments")]
    public long RawKeraLuaNoArguments()
    {
        RunRaw(_rawTickLoop, 0);
        return _rawTicks;
    }

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("NoArguments")]
    public long BindingNoArguments()
    {
        _bindingTick.Call();
        return BenchTarget.Ticks;
    }
}
