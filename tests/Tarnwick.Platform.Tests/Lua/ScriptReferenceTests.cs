/*
 * Checks the handles through which .NET code holds Lua tables and functions: equality,
 * metamethods, traversal, creation, calls and conversion to records. Mostly a chunk leaves a value
 * in a global, the test fetches it through Globals, works on it and compares the outcome on either
 * side. Untyped reads give Lua integers as long, which is why expected values are written as 3L or
 * 20L.
 */
using Tarnwick.Platform.Lua;
using Tarnwick.Platform.Tests.Lua.Samples;

namespace Tarnwick.Platform.Tests.Lua;

public sealed class ScriptReferenceTests : IDisposable
{
    readonly ScriptRuntimeFixture _lua = new();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void The_same_table_or_function_passed_twice_is_one_dictionary_key()
    {
        // f crosses once as a ScriptFunction parameter and once as a plain object, and both must
        // count as the same key.
        _lua.Run("""
            local t, f = {}, function() end
            CS.Inbox.PutTable(t)
            CS.Inbox.PutTable(t)
            CS.Inbox.PutTable({})
            CS.Inbox.PutFunction(f)
            CS.Inbox.Put(f)
            """);
        var owners = new Dictionary<object, int>();
        // Grouping relies on the handles' Equals and GetHashCode. The expected counts are 2 for t,
        // 1 for the other table and 2 for f, in the order they were first added.
        foreach (var item in Inbox.Items) owners[item!] = owners.GetValueOrDefault(item!) + 1;
        Assert.Equal([2, 1, 2], owners.Values);
        Assert.Equal(Inbox.Items[0], Inbox.Items[1]);
        Assert.NotEqual(Inbox.Items[0], Inbox.Items[2]);
        // one reference going away leaves the other working
        ((ScriptTable)Inbox.Items[0]!).Dispose();
        ((ScriptTable)Inbox.Items[1]!).Set("k", 1);
    }

    [Fact]
    public void Tables_are_read_and_written_with_their_metamethods_unless_raw()
    {
        _lua.Run("""
            base = { inherited = "from base" }
            t = setmetatable({ own = 1 }, { __index = base, __len = function() return 42 end })
            """);
        var t = _lua.Runtime.Globals.GetTable("t")!;
        // Get follows __index to base, while RawGet sees only the table's own entries. Length is
        // 42 because of __len, although t has a single entry at this point.
        Assert.Equal("from base", t.Get("inherited"));
        Assert.Null(t.RawGet("inherited"));
        Assert.Equal(42, t.Length);
        t["n"] = 2.5;
        t.RawSet(1, "one");
        Assert.Equal(true, _lua.Run("return t.n == 2.5 and t[1] == 'one'"));
        Assert.Equal(1, t.Get<int>("own"));
        Assert.Contains("field 'inherited': number expected, got string", Assert.Throws<LuaScriptException>(() => t.Get<int>("inherited")).Message);
    }

    [Fact]
    public void Traversal_follows_next_order()
    {
        // Lua does not define the order of the keys outside the array part, so the script records
        // what next gives and the test compares with that. t must not change between the two
        // walks.
        _lua.Run("t = { 10, 20, 30, a = 1, b = 2, [2.5] = 'f', [true] = 'yes' } order = {} for k in next, t do order[#order + 1] = k end");
        var t = _lua.Runtime.Globals.GetTable("t")!;
        var order = _lua.Runtime.Globals.GetTable("order")!;
        var expected = Enumerable.Range(1, (int)order.Length).Select(i => order.Get((long)i)!).ToList();
        Assert.Equal(expected, t.Keys);
        Assert.Equal(7, t.Pairs().Count);
        // The boxed key is a long; comparing it with an int 2 through Equals would find nothing.
        Assert.Equal(20L, t.Pairs().Single(p => Equals(p.Key, 2L)).Value);
    }

    [Fact]
    public void New_tables_and_arrays_reach_the_scripts()
    {
        var t = _lua.Runtime.NewTable();
        t.Set("name", "new");
        // Lua indices start at 1, so the null leaves index 3 nil and true must still land at index
        // 4.
        var a = _lua.Runtime.NewArray(["x", 2, null, true]);
        _lua.Runtime.Globals.Set("made", t);
        _lua.Runtime.Globals.Set("arr", a);
        Assert.Equal("new x 2 nil true", _lua.Run("return made.name .. ' ' .. arr[1] .. ' ' .. arr[2] .. ' ' .. tostring(arr[3]) .. ' ' .. tostring(arr[4])"));
    }

    [Fact]
    public void Functions_take_boxed_arguments_and_give_all_results()
    {
        _lua.Run("function f(a, b, c) return a, b + 1, c and c.Count end");
        var f = _lua.Runtime.Globals.GetFunction("f")!;
        // The int 2 arrives as a Lua integer, so b + 1 returns as 3L and not 3.0. The Counter
        // crosses as an object whose Count the script reads.
        var results = f.Invoke("s", 2, new Counter(4));
        Assert.Equal(["s", 3L, 4L], results);
        // Invoke with a type converts the first result and drops the rest; c is nil here, which
        // the function's "c and" allows for.
        Assert.Equal(1, f.Invoke<int>(1, 2));
    }

    [Fact]
    public void Records_are_filled_from_tables_by_field_name()
    {
        // X is a field and Y a property, and both are filled. The float 2.0 fits an int because it
        // is whole, and Unused is ignored because Point has no such member.
        _lua.Run("r = { X = 1, Y = 2.0, Label = 'p', Unused = {} }");
        var p = _lua.Runtime.Globals.GetTable("r")!.ToRecord<Point>();
        Assert.Equal((1, 2, "p"), (p.X, p.Y, p.Label));
        _lua.Run("bad = { Y = 'two' }");
        var e = Assert.Throws<LuaScriptException>(() => _lua.Runtime.Globals.GetTable("bad")!.ToRecord<Point>());
        Assert.Contains("field 'Y': number expected, got string", e.Message);
    }
}
