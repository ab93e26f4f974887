using Tarnwick.Platform.Lua;
using Tarnwick.Platform.Tests.Lua.Samples;

namespace Tarnwick.Platform.Tests.Lua;

/// <summary>A real runtime with the sample classes registered; each test gets a fresh one.</summary>
public sealed class ScriptRuntimeFixture : IDisposable
{
    public ScriptRuntimeFixture()
    {
        var classes = new LuaClassRegistry()
            .Register(typeof(Probe))
            .Register<Counter>()
            .Register<Tally>()
            .Register<Mood>()
            .Register(typeof(Inbox))
            .RegisterExtensions(typeof(CounterExtensions));
        Runtime = new LuaRuntime(classes);
    }

    public LuaRuntime Runtime { get; }

    /// <summary>Runs a chunk and gives its first result.</summary>
    public object? Run(string chunk) => Runtime.DoString(chunk) is [var first, ..] ? first : null;

    /// <summary>Runs a chunk that must fail and gives the error text.</summary>
    public string Error(string chunk) => Assert.Throws<LuaScriptException>(() => Runtime.DoString(chunk)).Message;

    public void Dispose() => Runtime.Dispose();
}
