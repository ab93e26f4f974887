/*
 * Provokes failures on both sides of the border between Lua and .NET and checks that they arrive
 * as errors and that the runtime keeps its rules afterwards. Run returns a chunk's result and
 * Error its message; many tests end with a plain Probe.Add call to show that the runtime still
 * works. The theories turn a name into an action through a switch. Inbox and Probe are static, so
 * Items is read in the order the setup chunk filled it.
 */
using System.Collections;
using Tarnwick.Engine;
using Tarnwick.Platform.Lua;
using Tarnwick.Platform.Tests.Lua.Samples;

namespace Tarnwick.Platform.Tests.Lua;

/// <summary>The process outlives every script mistake and every .NET failure behind a script call.</summary>
public sealed class BindingSafetyTests : IDisposable
{
    readonly ScriptRuntimeFixture _lua = new();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void A_wrong_argument_after_a_good_call_is_a_Lua_error_and_the_process_lives()
    {
        Assert.Equal(3L, _lua.Run("return CS.Probe.Add(1, 2)"));
        // pcall hands back the bare message, so it can be compared whole; the texts from Error are
        // searched with Contains.
        Assert.Equal("Probe.Add: bad argument #2 (b): number expected, got string",
            _lua.Run("local ok, e = pcall(CS.Probe.Add, 1, 'x') return e"));
        Assert.Contains("Probe.Add: bad argument #2 (b): number expected, got table", _lua.Error("CS.Probe.Add(1, {})"));
        // The first Step succeeds, so the failing one hits a member that has already been called.
        Assert.Contains("Counter.Step: no overload takes (table)", _lua.Error("local c = CS.Counter() c:Step(1) c:Step({})"));
        // many failures in a row, with garbage made in between
        Assert.Equal(500L, _lua.Run("""
            local failures = 0
            for i = 1, 500 do
              local junk = string.rep("x", i)
              if not pcall(CS.Probe.Add, i, junk) then failures = failures + 1 end
            end
            return failures
            """));
        Assert.Equal(7L, _lua.Run("return CS.Probe.Add(3, 4)"));
    }

    [Fact]
    public void A_dotnet_exception_after_allocating_reaches_the_script_with_its_finally_run()
    {
        var error = _lua.Run("local ok, e = pcall(CS.Probe.ThrowAfterAllocating, 1000) return e");
        Assert.Equal("Probe.ThrowAfterAllocating: InvalidOperationException: refused after 1000 strings", error);
        // The flag is set on the .NET side and shows that the exception unwound through the
        // method's finally before the script went on.
        Assert.True(Probe.FinallyRan);
        Assert.Equal(2L, _lua.Run("return CS.Probe.Add(1, 1)"));
    }

    [Fact]
    public void Errors_of_nested_calls_travel_out_through_every_level()
    {
        // Add fails inside a Lua function that Apply called from the chunk. The message must name
        // both Apply and Add, so no level may swallow the inner error.
        var error = _lua.Error("local c = CS.Counter(1) c:Apply(function(n) return CS.Probe.Add(n, 'x') end)");
        Assert.Contains("Counter.Apply: ", error);
        Assert.Contains("Probe.Add: bad argument #2 (b)", error);
        // The same nesting with good arguments: 6 + 36 = 42.
        Assert.Equal(42L, _lua.Run("return CS.Counter(6):Apply(function(n) return CS.Probe.Add(n, 36) end)"));
    }

    [Fact]
    public void A_Lua_error_from_a_script_function_carries_its_traceback()
    {
        _lua.Run("function Update()\n  local t = nil\n  return t.x\nend");
        var update = _lua.Runtime.Globals.GetFunction("Update")!;
        var e = Assert.Throws<LuaScriptException>(update.Call);
        Assert.Contains("chunk\"]:3: attempt to index a nil value (local 't')", e.Message);
        Assert.Contains("stack traceback:", e.Message);
        Assert.Contains("in function 'Update'", e.Message);
        Assert.Throws<LuaScriptException>(update.Call); // and again: nothing is left behind on the stack
    }

    [Fact]
    public void Disposing_the_runtime_from_inside_a_script_call_closes_it_after_the_call()
    {
        // Dispose runs while the chunk is still executing. The chunk must be able to finish, so
        // closing waits for its end, but its next call into .NET is already refused, which is why
        // it returns "disposed".
        Probe.Hook = () => _lua.Runtime.Dispose();
        Assert.Equal("disposed", _lua.Run("""
            CS.Probe.RunHook()
            local ok, e = pcall(function() return CS.Probe.Add(1, 2) end)
            return ok and "still open" or "disposed"
            """));
        Assert.True(_lua.Runtime.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => _lua.Runtime.DoString("return 1"));
    }

    /// <summary>
    /// These names are the keys of the switch in the test. "new array" has no arm of its own and is
    /// taken by the default one, so a new name needs its own arm.
    /// </summary>
    public static TheoryData<string> UsesFromDotnet => new()
    {
        "run", "run failing", "compile error", "call", "call failing", "call with arguments", "invoke as",
        "invoke as wrong type", "get", "get as wrong type", "set through a failing metamethod", "length", "pairs",
        "record", "record from a wrong table", "routine", "routine failing", "new array",
    };

    [Theory]
    [MemberData(nameof(UsesFromDotnet))]
    public void Every_use_from_dotnet_leaves_the_stack_as_it_found_it(string use)
    {
        // Prepares a failing partner for several uses: bad throws, writing a new key to t hits
        // __newindex, and wrong holds a string where Point needs a number. The routine that yields
        // goes into Inbox first, the one that fails second.
        _lua.Run("""
            function ok(a, b) return a, b end
            function bad() error("no") end
            t = setmetatable({ 1, 2, n = "x" }, { __newindex = function() error("read-only") end })
            point, wrong = { X = 1, Label = "p" }, { X = "one" }
            CS.Inbox.PutRoutine(function() coroutine.yield() end)
            CS.Inbox.PutRoutine(function() error("broken") end)
            """);
        var globals = _lua.Runtime.Globals;
        var ok = globals.GetFunction("ok")!;
        var bad = globals.GetFunction("bad")!;
        var t = globals.GetTable("t")!;
        var routine = (IEnumerator)Inbox.Items[0]!;
        var failing = (IEnumerator)Inbox.Items[1]!;
        // The switch only picks the action; nothing runs until the loop below.
        Action act = use switch
        {
            "run" => () => _lua.Runtime.DoString("return 1, 2, 3"),
            "run failing" => () => _lua.Runtime.DoString("error('x')"),
            "compile error" => () => _lua.Runtime.DoString("return +"),
            "call" => ok.Call,
            "call failing" => bad.Call,
            "call with arguments" => () => ok.Invoke(1, "two", t),
            "invoke as" => () => ok.Invoke<long>(5),
            "invoke as wrong type" => () => ok.Invoke<long>("five"),
            "get" => () => t.Get(1),
            "get as wrong type" => () => t.Get<long>("n"),
            "set through a failing metamethod" => () => t.Set("other", 1),
            "length" => () => _ = t.Length,
            "pairs" => () => t.Pairs(),
            "record" => () => globals.GetTable("point")!.ToRecord<Point>(),
            "record from a wrong table" => () => globals.GetTable("wrong")!.ToRecord<Point>(),
            "routine" => () => routine.MoveNext(),
            "routine failing" => () => failing.MoveNext(),
            _ => () => _lua.Runtime.NewArray(["a", 2, null]),
        };
        for (int i = 0; i < 3; i++)
        {
            // Many of these uses are meant to throw, so the exception is caught and ignored; only
            // the stack level is judged.
            Record.Exception(act);
            // HandlerSlot is the level at rest. Checking after each round catches a use that
            // leaves a value behind or pops one too many, whether it succeeded or failed.
            Assert.Equal(LuaRuntime.HandlerSlot, _lua.Runtime.MainStackTop);
        }
        Assert.Equal(3L, _lua.Run("return CS.Probe.Add(1, 2)"));
    }

    public static TheoryData<string> UsesAfterDisposal => new() { "function", "table", "globals", "delegate", "routine", "new table" };

    [Theory]
    [MemberData(nameof(UsesAfterDisposal))]
    public void References_into_a_disposed_runtime_are_refused_with_a_clear_error(string use)
    {
        _lua.Run("""
            t = { 1 }
            function f() end
            CS.Inbox.PutAction(function(n) end)
            CS.Inbox.PutRoutine(function() coroutine.yield() end)
            """);
        // The references are taken while the runtime is alive, so that they outlive it.
        var f = _lua.Runtime.Globals.GetFunction("f")!;
        var t = _lua.Runtime.Globals.GetTable("t")!;
        var action = (Action<int>)Inbox.Items[0]!;
        var routine = (IEnumerator)Inbox.Items[1]!;
        _lua.Runtime.Dispose();
        Action act = use switch
        {
            "function" => f.Call,
            "table" => () => t.Get(1),
            "globals" => () => _ = _lua.Runtime.Globals,
            "delegate" => () => action(1),
            "routine" => () => routine.MoveNext(),
            _ => () => _lua.Runtime.NewTable(),
        };
        // Assert.Throws accepts this exact type only, so a general Lua error would not do.
        var e = Assert.Throws<ObjectDisposedException>(act);
        Assert.Contains("The Lua runtime has been disposed", e.Message);
    }

    [Fact]
    public void A_disposed_function_reference_does_nothing_when_called()
    {
        _lua.Run("calls = 0 function bump() calls = calls + 1 end");
        var bump = _lua.Runtime.Globals.GetFunction("bump")!;
        bump.Call();
        // Disposes the .NET reference, not the Lua function. Later calls through it are silently
        // skipped and Invoke gives an empty result, unlike references into a disposed runtime,
        // which throw.
        bump.Dispose();
        bump.Call();
        bump.Call(1);
        Assert.Empty(bump.Invoke());
        Assert.Equal(1L, _lua.Run("return calls"));
    }

    [Fact]
    public void The_runtime_refuses_other_threads()
    {
        Exception? error = null;
        // The exception is caught on the thread itself, as an unhandled one there would end the
        // process. It is read only after Join, whose time limit keeps a hang from blocking the
        // run.
        var thread = new Thread(() => error = Record.Exception(() => _lua.Runtime.DoString("return 1")));
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)));
        Assert.IsType<InvalidOperationException>(error);
    }

    [Fact]
    public void Print_writes_to_the_engine_log()
    {
        var lines = new List<string>();
        Action<LogEntry> listen = e => lines.Add(e.Message);
        Log.AddListener(listen);
        try { _lua.Run("print('hello', 1, nil, true)"); }
        finally { Log.RemoveListener(listen); }
        // The arguments are joined by tabs into one message, with nil and true written as words.
        Assert.Contains("hello\t1\tnil\ttrue", lines);
    }
}
