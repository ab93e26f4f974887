/*
 * Checks that script coroutines, plain functions and tables with a MoveNext method reach .NET as
 * an IEnumerator. A script passes one to Inbox.PutRoutine, and the test takes it out of the static
 * Inbox.Items and steps it. For a coroutine, each MoveNext resumes the script up to its next
 * yield, and Current holds the yielded value.
 */
using System.Collections;
using Tarnwick.Platform.Lua;
using Tarnwick.Platform.Tests.Lua.Samples;

namespace Tarnwick.Platform.Tests.Lua;

public sealed class LuaRoutineTests : IDisposable
{
    readonly ScriptRuntimeFixture _lua = new();

    public void Dispose() => _lua.Dispose();

    static List<object?> Drain(IEnumerator routine)
    {
        var seen = new List<object?>();
        while (routine.MoveNext()) seen.Add(routine.Current);
        return seen;
    }

    /// <summary>
    /// All three forms must give the same steps: 1, nil, a Counter of 2. The table form counts its
    /// own steps and returns true for 1 to 3, then false on the fourth call.
    /// </summary>
    public static TheoryData<string> Forms => new()
    {
        "coroutine.create(function() coroutine.yield(1) coroutine.yield() coroutine.yield(CS.Counter(2)) end)",
        "function() coroutine.yield(1) coroutine.yield() coroutine.yield(CS.Counter(2)) end",
        "{ step = 0, MoveNext = function(self) self.step = self.step + 1 self.Current = ({ 1, nil, CS.Counter(2) })[self.step] return self.step <= 3 end }",
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Coroutines_functions_and_routine_tables_become_routines(string form)
    {
        _lua.Run("CS.Inbox.PutRoutine(" + form + ")");
        var seen = Drain((IEnumerator)Inbox.Items.Single()!);
        // The yield without a value is a step too, with null as its Current.
        Assert.Equal(3, seen.Count);
        Assert.Equal(1L, seen[0]);
        Assert.Null(seen[1]);
        Assert.Equal(2, Assert.IsType<Counter>(seen[2]).Count);
    }

    [Fact]
    public void An_error_in_a_coroutine_ends_the_routine_with_its_traceback()
    {
        _lua.Run("CS.Inbox.PutRoutine(function()\n coroutine.yield()\n error('tired')\nend)");
        var routine = (IEnumerator)Inbox.Items.Single()!;
        Assert.True(routine.MoveNext());
        var e = Assert.Throws<LuaScriptException>(() => routine.MoveNext());
        Assert.Contains("chunk\"]:3: tired", e.Message);
        Assert.Contains("stack traceback:", e.Message);
        // The first MoveNext stops at the yield and the second runs into the error. After that the
        // routine counts as finished, so a further step returns false and does not raise the error
        // again.
        Assert.False(routine.MoveNext());
    }
}
