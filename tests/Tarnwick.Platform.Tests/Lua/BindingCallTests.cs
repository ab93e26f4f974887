/*
 * Runs short Lua chunks against sample .NET classes reached through the CS table and compares
 * results or error texts. Two tables of rows feed the theories: Calls pairs a chunk with its
 * result, Mistakes with a part of its error. Each row gets a new ScriptRuntimeFixture, but its
 * repeated runs share that runtime. Inbox is static and keeps what scripts hand over; tests read
 * Items by position, so they depend on it starting empty and on the order of the Put calls.
 */
using Tarnwick.Platform.Tests.Lua.Samples;

namespace Tarnwick.Platform.Tests.Lua;

public sealed class BindingCallTests : IDisposable
{
    readonly ScriptRuntimeFixture _lua = new();

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Lua integers come back as long and floats as double, so expected numbers need the matching
    /// type. The subtype also picks the overload: Half(3) gives 1 and Half(3.0) gives 1.5. In the
    /// list row, Numbers starts with three items, the first being 10; after Add(40) the sum is 10 +
    /// 40 + 4 + 4 = 58.
    /// </summary>
    public static TheoryData<string, object?> Calls => new()
    {
        // constructors by arity and types, optional arguments with their defaults
        { "return CS.Counter().Count", 0L },
        { "return CS.Counter(5).Count", 5L },
        { "return CS.Counter('n').Count", 1L },
        { "local c = CS.Counter('n', 9) return c.Name .. c.Count", "n9" },
        // overloads by arity and Lua types
        { "local c = CS.Counter(1) c:Step() return c:Step()", 3L },
        { "local c = CS.Counter(1) return c:Step(10)", 11L },
        { "local c = CS.Counter(1) return c:Step('at ')", "at 1" },
        { "return CS.Counter():Half(3)", 1L },
        { "return CS.Counter():Half(3.0)", 1.5 },
        { "return CS.Counter():Greet()", "hi you;hi you;" },
        { "return CS.Counter():Greet('me')", "hi me;hi me;" },
        { "return CS.Counter():Greet('me', 1)", "hi me;" },
        // params
        { "return CS.Counter():Sum(1)", 1L },
        { "return CS.Counter():Sum(1, 2, 3, 4)", 10L },
        // properties, fields, enums as integers, constants, static properties
        { "local c = CS.Counter() c.Count = 4 c.Name = 'x' return c.Name .. c.Count", "x4" },
        { "local c = CS.Counter() c.Mood = CS.Mood.Angry return c.Mood", 5L },
        { "return CS.Counter.Limit", 99L },
        { "CS.Counter.Made = 3 return CS.Counter.Made", 3L },
        { "return CS.Mood.Happy", 2L },
        // value types: the script changes the object it holds
        { "local t = CS.Tally(2) t.Hits = t.Hits + 1 return t:Doubled()", 6L },
        { "return CS.Tally().Hits", 0L },
        // tuples, lists handed out, extension members
        { "local p = CS.Probe.Pair() return p.Item1 .. p.Item2", "7seven" },
        { "local n = CS.Probe.Numbers() n:Add(40) return n[0] + n[3] + #n + n.Count", 58L },
        { "local c = CS.Counter(8) c:Reset() local a = c.Count c:Reset(3) return a .. c.Count", "03" },
        // objects of the program's own types that nobody registered: general member access
        { "local h = CS.Probe.MakeHidden() h.Value = 5 return h:Twice()", 10L },
        // script functions as delegates
        { "local seen local c = CS.Counter(6) c:Watch(function(n) seen = n end) return seen", 6L },
        { "return CS.Counter(6):Apply(function(n) return n * 7 end)", 42L },
        // the same object is the same userdata
        { "local c = CS.Counter() local ok = rawequal(CS.Probe.Object(c), c) return ok", true },
        { "return tostring(CS.Probe.Record({ X = 1, Y = 2 }))", "Point(1,2)" },
    };

    /// <summary>
    /// Because a chunk is repeated in one runtime, a row must not depend on state left by its
    /// previous run; the row for the static Made therefore sets it before reading it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Calls))]
    public void Scripts_call_registered_classes(string chunk, object? expected)
    {
        // A member's first calls run interpreted and later ones compiled: both must give the same.
        for (int call = 0; call < 4; call++) Assert.Equal(expected, _lua.Run(chunk));
    }

    /// <summary>
    /// In a method called with ':' the object itself is argument #1, so the first written argument
    /// is reported as #2. A constructor has no self, so there #2 is the second one written. 1
    /// &lt;&lt; 40 is a valid Lua integer but lies above the Int32 maximum of 2147483647, which
    /// makes it pass the type check and fail the range check.
    /// </summary>
    public static TheoryData<string, string> Mistakes => new()
    {
        { "CS.Counter():Step(true)", "Counter.Step: no overload takes (boolean)" },
        { "CS.Counter().Step(5)", "Counter.Step: bad argument #1 (self): Counter expected, got integer (call methods with ':')" },
        { "CS.Counter(1, 2, 3)", "Counter.new: no overload takes (integer, integer, integer)" },
        // among overloads, the one chosen is the one the message names
        { "CS.Counter():Step(1 << 40)", "Counter.Step: bad argument #2 (by): value 1099511627776 is out of range for Int32" },
        { "CS.Counter('c', 1 << 40)", "Counter.new: bad argument #2 (start): value 1099511627776 is out of range for Int32" },
        { "CS.Counter().Nothing = 1", "Counter has no writable member 'Nothing'" },
        { "CS.Counter.Limit = 1", "Counter has no writable member 'Limit'" },
        { "local c = CS.Counter() c.Count = 'many'", "Counter.Count: bad value: number expected, got string" },
        { "local x = CS.Probe.Numbers()[3]", "index 3 is outside the list (Count 3, first index 0)" },
        { "CS.Counter(6):Apply(function(n) return 'no' end)", "result of a script function: number expected, got string" },
        { "CS.Counter(6):Watch(function(n) error('inner trouble') end)", "inner trouble" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Mistakes_raise_Lua_errors_that_name_the_member(string chunk, string message)
    {
        // Compares by Contains, as the full error may carry more text around the part given in the
        // row.
        for (int call = 0; call < 4; call++) Assert.Contains(message, _lua.Error(chunk));
    }

    [Fact]
    public void Members_that_would_hand_out_reflection_are_not_there()
    {
        // Reading such a member gives nil without an error, whereas writing an unknown member
        // raises one.
        Assert.Null(_lua.Run("return CS.Probe.TypeOfProbe"));
        Assert.Null(_lua.Run("return CS.Probe.MakeHidden().Kind"));
        Assert.Null(_lua.Run("return CS.Counter().GetType"));
        Assert.Null(_lua.Run("return CS.Counter().ToString"));
    }

    [Fact]
    public void The_same_function_gives_the_same_delegate_so_a_listener_can_be_removed()
    {
        // f is handed over twice and must map to one delegate. The third is a separate function
        // with the same empty body, so it must get its own.
        _lua.Run("local f = function(n) end CS.Inbox.PutAction(f) CS.Inbox.PutAction(f) CS.Inbox.PutAction(function(n) end)");
        Assert.Same(Inbox.Items[0], Inbox.Items[1]);
        Assert.NotSame(Inbox.Items[0], Inbox.Items[2]);
    }

    [Fact]
    public void Delegates_handed_to_dotnet_call_back_into_the_script()
    {
        // total is a global, so it outlives this chunk and can be read by a later Run. It starts
        // as nil, hence the "or 0".
        _lua.Run("""
            CS.Inbox.PutAction(function(n) total = (total or 0) + n end)
            CS.Inbox.PutFunc(function(n) return 'got ' .. n end)
            """);
        ((Action<int>)Inbox.Items[0]!)(4);
        ((Action<int>)Inbox.Items[0]!)(5);
        // The two calls from .NET added 4 and 5.
        Assert.Equal(9L, _lua.Run("return total"));
        Assert.Equal("got 3", ((Func<int, string>)Inbox.Items[1]!)(3));
    }
}
