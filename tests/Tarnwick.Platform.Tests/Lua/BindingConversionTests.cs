/*
 * Checks how single values, strings, tables and functions are converted between Lua and .NET.
 * Scripts call Probe methods, which leave the argument they received in the static Probe.Last and
 * return a value to the script, so a test sees both directions of one call. One theory covers
 * values that cross, most of them at the edge of their type, and another covers values that must
 * be refused with an exact message.
 */
using Tarnwick.Platform.Tests.Lua.Samples;

namespace Tarnwick.Platform.Tests.Lua;

public sealed class BindingConversionTests : IDisposable
{
    readonly ScriptRuntimeFixture _lua = new();

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// The two expected values differ where Lua has no matching type: small integers widen to long,
    /// a char returns as its code (65 for 'A'), a decimal as a float. 2^63 is one above
    /// long.MaxValue, so the ulong also returns as a float. On the way in, 4.0 is accepted as an
    /// int because it has no fraction, a number is accepted as a string, and nil becomes false for
    /// a bool.
    /// </summary>
    public static TheoryData<string, string, object?, object?> RoundTrips => new()
    {
        // method, Lua argument, what .NET received, what Lua got back
        { "Bool", "true", true, true },
        { "Bool", "nil", false, false },
        { "SByte", "-128", (sbyte)-128, -128L },
        { "Byte", "255", (byte)255, 255L },
        { "Int16", "-32768", (short)-32768, -32768L },
        { "UInt16", "65535", (ushort)65535, 65535L },
        { "Int32", "2147483647", int.MaxValue, 2147483647L },
        { "Int32", "4.0", 4, 4L },
        { "UInt32", "4294967295", uint.MaxValue, 4294967295L },
        { "Int64", "math.mininteger", long.MinValue, long.MinValue },
        { "UInt64", "2^63", 9223372036854775808UL, 9223372036854775808.0 },
        { "Single", "0.5", 0.5f, 0.5 },
        { "Double", "1e300", 1e300, 1e300 },
        { "Decimal", "12", 12m, 12.0 },
        { "Char", "'A'", 'A', 65L },
        { "Char", "66", 'B', 66L },
        { "String", "'héllo 你好'", "héllo 你好", "héllo 你好" },
        { "String", "12", "12", "12" },
        { "String", "1.5", "1.5", "1.5" },
        { "String", "nil", null, null },
        { "Mood", "5", Mood.Angry, 5L },
        { "Mood", "CS.Mood.Happy", Mood.Happy, 2L },
        { "NullableInt", "nil", null, null },
        { "NullableInt", "3", 3, 3L },
        { "Object", "7", 7L, 7L },
        { "Object", "7.5", 7.5, 7.5 },
        { "Object", "'s'", "s", "s" },
        { "Object", "false", false, false },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Values_cross_both_ways(string method, string argument, object? received, object? returned)
    {
        var back = _lua.Run($"return CS.Probe.{method}({argument})");
        // The received value is compared with its .NET type, so the byte row needs a byte and the
        // Object row for 7 needs a long.
        Assert.Equal(received, Probe.Last);
        Assert.Equal(returned, back);
    }

    /// <summary>
    /// Many rows lie just outside a range accepted above: 256 for Byte, -129 for SByte, 2^31 for
    /// Int32. Strings are not turned into numbers, so '5' fails for Int32, and 0 is not taken as
    /// false. Mood 300 is reported against Byte, the type beneath the enum. Inside tables the
    /// message adds the element, counted from 1, or the field name.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        { "Byte", "256", "value 256 is out of range for Byte" },
        { "SByte", "-129", "out of range for SByte" },
        { "Int32", "2^31", "value 2147483648 is out of range for Int32" },
        { "UInt32", "-1", "out of range for UInt32" },
        { "UInt64", "-1", "out of range for UInt64" },
        { "Int64", "2^63", "has no integer representation" },
        { "Int32", "1.5", "number 1.5 has no integer representation" },
        { "Int32", "'5'", "number expected, got string" },
        { "Single", "1e300", "out of range for Single" },
        { "Bool", "0", "boolean expected, got integer" },
        { "Char", "'ab'", "string of one character expected" },
        { "Mood", "'Happy'", "integer (Mood) expected, got string" },
        { "Mood", "300", "out of range for Byte" },
        { "Bytes", "{}", "string expected, got table" },
        { "IntArray", "{1, 'x'}", "element 2: number expected, got string" },
        { "Record", "{ X = 'no' }", "field 'X': number expected, got string" },
        { "Record", "5", "Point expected, got integer" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Wrong_values_are_refused_with_member_and_argument_named(string method, string argument, string message)
    {
        // The result goes into a local first, so the call is not in tail position and the chunk's
        // frame stays on the stack for the error to point at.
        var error = _lua.Error($"local r = CS.Probe.{method}({argument}) return r");
        Assert.Contains("Probe." + method + ": bad argument #1 (v): ", error);
        Assert.Contains(message, error);
        Assert.Contains("[string \"chunk\"]:1:", error); // blamed on the script line that made the call
    }

    /// <summary>
    /// Covers all 256 byte values, among them zeros and bytes that are not valid UTF-8, so decoding
    /// the string as text on the way would break it. Lua counts from 1, which is why position i
    /// holds byte i - 1.
    /// </summary>
    [Fact]
    public void Binary_strings_cross_byte_for_byte()
    {
        Assert.Equal(true, _lua.Run("""
            local all = CS.Probe.AllBytes()
            assert(#all == 256, #all)
            for i = 1, 256 do assert(all:byte(i) == i - 1) end
            return CS.Probe.Bytes(all) == all
            """));
        Assert.Equal(Probe.AllBytes(), Probe.Last);
        // The verbatim C# string leaves the escapes to Lua, which turns them into the three bytes
        // 0, 255, 0. The zeros show that the length is carried along and does not end at the first
        // zero.
        _lua.Run(@"return CS.Probe.Bytes('\0\255\0')");
        Assert.Equal(new byte[] { 0, 255, 0 }, Probe.Last);
        Assert.Equal(true, _lua.Run("return CS.Probe.Bytes('') == ''"));
    }

    [Fact]
    public void Tables_become_arrays_lists_dictionaries_and_records()
    {
        _lua.Run("CS.Probe.IntArray({ 3, 1, 2 })");
        Assert.Equal(new[] { 3, 1, 2 }, Probe.Last);
        _lua.Run("CS.Probe.StringList({ 'a', 'b' })");
        Assert.Equal(new List<string> { "a", "b" }, Probe.Last);
        _lua.Run("CS.Probe.Dict({ a = 1, b = 2 })");
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, Probe.Last);
        // Extra has no counterpart in Point and is ignored; the missing Label is left null, as
        // checked below.
        Assert.Equal("Point(4,5)", _lua.Run("return tostring(CS.Probe.Record({ X = 4, Y = 5, Extra = true }))"));
        var point = (Point)Probe.Last!;
        Assert.Equal((4, 5, (string?)null), (point.X, point.Y, point.Label));
    }

    /// <summary>
    /// A parameter of type object names no target to convert to, so a table or function arrives as
    /// a reference into the runtime, while a .NET object that went through Lua comes out as itself.
    /// </summary>
    [Fact]
    public void Lua_values_read_as_objects_keep_their_kind()
    {
        _lua.Run("CS.Probe.Object({})");
        Assert.IsType<Tarnwick.Platform.Lua.ScriptTable>(Probe.Last);
        _lua.Run("CS.Probe.Object(function() end)");
        Assert.IsType<Tarnwick.Platform.Lua.ScriptFunction>(Probe.Last);
        _lua.Run("CS.Probe.Object(CS.Probe.Numbers())");
        Assert.Equal(new List<int> { 10, 20, 30 }, Probe.Last);
    }
}
