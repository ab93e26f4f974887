/*
 * Feeds Lua's require from an in-memory dictionary by way of a loader added to the runtime. Script
 * stores the source of a module, and Load records the name asked for, rewrites it and returns the
 * bytes or null. The tests then check which name appears in errors, how a byte order mark is
 * treated, and how missing, failing and malformed modules are reported.
 */
using System.Text;
using Tarnwick.Platform.Lua;

namespace Tarnwick.Platform.Tests.Lua;

public sealed class ModuleLoaderTests : IDisposable
{
    readonly ScriptRuntimeFixture _lua = new();
    readonly Dictionary<string, byte[]> _scripts = new();
    readonly List<string> _asked = [];

    public ModuleLoaderTests() => _lua.Runtime.AddLoader(Load);

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// The name is passed by ref, so the rewriting reaches the runtime, which uses the new name for
    /// the chunk: a.b is reported as a/b. Null means that this loader has no such script.
    /// </summary>
    byte[]? Load(ref string name)
    {
        _asked.Add(name);
        name = name.Replace('.', '/');
        return _scripts.GetValueOrDefault(name);
    }

    void Script(string key, string text, bool byteOrderMark = false) =>
        _scripts[key] = [.. (byteOrderMark ? new byte[] { 0xEF, 0xBB, 0xBF } : []), .. Encoding.UTF8.GetBytes(text)];

    [Fact]
    public void Modules_come_from_the_loader_and_are_named_after_the_rewritten_name()
    {
        // The module catches its own error; select(2, ...) skips the false from pcall and keeps
        // the message, whose position shows the chunk name.
        Script("a/b", "return { where = select(2, pcall(function() error('here') end)) }");
        Script("a/c", "error('broken')");
        Assert.Equal("a/b:1: here", _lua.Run("return require('a.b').where"));
        Assert.Contains("a/c:1: broken", _lua.Error("require('a.c')"));
        // Recorded before the rewriting, so the list holds the dotted names as the scripts wrote
        // them.
        Assert.Equal(["a.b", "a.c"], _asked);
    }

    [Fact]
    public void A_byte_order_mark_does_not_break_loading()
    {
        Script("m", "return 'ok'", byteOrderMark: true);
        Assert.Equal("ok", _lua.Run("return require('m')"));
        // A buffer run directly, without require, must accept the mark as well.
        Assert.Equal(1L, _lua.Runtime.DoBuffer([0xEF, 0xBB, 0xBF, .. "return 1"u8.ToArray()])[0]);
    }

    [Fact]
    public void Missing_modules_and_failing_loaders_are_errors_of_the_require()
    {
        Assert.Contains("module 'nowhere' not found:\n\tno script 'nowhere' in the script dictionary", _lua.Error("require('nowhere')"));
        _lua.Runtime.RemoveLoaders();
        _lua.Runtime.AddLoader((ref string _) => throw new IOException("disk on fire"));
        Assert.Contains("IOException: disk on fire", _lua.Error("require('x')"));
        _lua.Runtime.RemoveLoaders();
        // The script is in the dictionary, so the error below can only mean that Load is no longer
        // asked.
        Script("m", "return 1");
        Assert.Contains("module 'm' not found", _lua.Error("require('m')"));
    }

    [Fact]
    public void Syntax_errors_name_the_module()
    {
        Script("bad", "return +");
        Assert.Contains("error loading module 'bad' from script 'bad':\n\tbad:1: unexpected symbol", _lua.Error("require('bad')"));
    }
}
