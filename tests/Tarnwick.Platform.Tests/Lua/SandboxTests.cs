/*
 * Pins down what scripts cannot reach. The theory runs chunks that must fail and matches their
 * error text, while the facts look at what is left of the standard library, at runtime objects
 * handed to a script, and at binary chunks loaded from .NET. A fresh runtime serves each test
 * case, so a chunk that changes globals cannot affect another.
 */
namespace Tarnwick.Platform.Tests.Lua;

public sealed class SandboxTests : IDisposable
{
    readonly ScriptRuntimeFixture _lua = new();

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Pairs of a chunk and a part of its error. The wording shows what is missing: "index a nil
    /// value (global 'io')" means the whole library is absent, while "call a nil value (field
    /// 'execute')" means os exists without that function. load returns nil and a message instead of
    /// raising, hence the assert around it. Asking for mode 'b' must still be answered with mode
    /// 't'.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "io.open('/etc/hostname')", "attempt to index a nil value (global 'io')" },
        { "require('io')", "module 'io' not found" },
        { "os.execute('true')", "attempt to call a nil value (field 'execute')" },
        { "os.remove('/tmp/x')", "attempt to call a nil value (field 'remove')" },
        { "os.rename('/tmp/a', '/tmp/b')", "attempt to call a nil value (field 'rename')" },
        { "os.exit(3)", "attempt to call a nil value (field 'exit')" },
        { "os.getenv('HOME')", "attempt to call a nil value (field 'getenv')" },
        { "package.loadlib('libc.so.6', 'system')", "attempt to call a nil value (field 'loadlib')" },
        { "debug.getinfo(1)", "attempt to index a nil value (global 'debug')" },
        { "require('debug')", "module 'debug' not found" },
        { "dofile('/etc/hostname')", "attempt to call a nil value (global 'dofile')" },
        { "loadfile('/etc/hostname')", "attempt to call a nil value (global 'loadfile')" },
        { "string.dump(print)", "attempt to call a nil value (field 'dump')" },
        { @"assert(load('\27LuaT\0\25\147\r\n\26\n'))", "attempt to load a binary chunk (mode is 't')" },
        { @"assert(load('\27LuaT', 'x', 'b'))", "attempt to load a binary chunk (mode is 't')" },
        { "local f = CS.System.IO.File", "attempt to index a nil value (field 'System')" },
        { "local f = CS.Probe.SomeFile() f:Delete()", "attempt to call a nil value (method 'Delete')" },
        { "CS.Counter():GetType()", "attempt to call a nil value (method 'GetType')" },
        { "CS.Probe.MakeHidden():GetType()", "attempt to call a nil value (method 'GetType')" },
        { "getmetatable(CS.Counter()).__index = nil", "attempt to index a boolean value" },
        { "setmetatable(CS.Probe, {})", "cannot change a protected metatable" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Scripts_cannot_step_outside(string chunk, string message) =>
        Assert.Contains(message, _lua.Error(chunk));

    [Fact]
    public void The_library_keeps_only_harmless_parts()
    {
        // FileInfo's own ToString would return the path, so the bare type name shows that tostring
        // does not reveal it. The bound of 1.6e9 shows that gettime counts seconds from 1970 and
        // not from program start.
        Assert.Equal(true, _lua.Run("""
            return package.cpath == nil and package.path == "" and #package.searchers == 1
              and type(os.time()) == "number" and type(os.clock()) == "number"
              and CS.Probe.SomeFile().FullName == nil
              and tostring(CS.Probe.SomeFile()) == "FileInfo"
              and require("socket.core").gettime() > 1.6e9 and require("socket").gettime ~= nil
            """));
    }

    [Fact]
    public void The_binding_itself_cannot_be_steered_from_a_script()
    {
        // Even with the runtime and its class registry placed in globals, their members must read
        // as nil.
        _lua.Runtime.Globals.Set("rt", _lua.Runtime);
        _lua.Runtime.Globals.Set("classes", _lua.Runtime.Classes);
        Assert.Equal(true, _lua.Run("return rt.DoString == nil and rt.Dispose == nil and classes.Register == nil"));
    }

    [Fact]
    public void Binary_chunks_are_refused_from_dotnet_too()
    {
        // The buffer opens with the escape byte and "Lua", the signature of a precompiled chunk.
        // DoBuffer is a separate way in from the script's load function, so it needs its own
        // check.
        var e = Assert.Throws<Tarnwick.Platform.Lua.LuaScriptException>(() =>
            _lua.Runtime.DoBuffer([0x1B, (byte)'L', (byte)'u', (byte)'a', 0x54, 0]));
        Assert.Contains("attempt to load a binary chunk", e.Message);
    }
}
