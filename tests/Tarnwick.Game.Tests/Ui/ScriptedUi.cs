using Tarnwick.Engine;
using Tarnwick.Platform.Lua;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Ui;

/// <summary>
/// A pointer-driven canvas and a Lua runtime with the game's classes; script callbacks made by
/// <c>rec(tag)</c> write "tag arg ..." lines to the global <c>log</c>, read back by <see cref="Log"/>.
/// </summary>
public sealed class ScriptedUi : IDisposable
{
    public ScriptedUi()
    {
        Lua.DoString("""
            log = {}
            function rec(tag)
              return function(...)
                local parts = { tag }
                for i = 1, select("#", ...) do
                  local v = select(i, ...)
                  if type(v) == "userdata" and v.Name then v = v.Name
                  elseif type(v) == "userdata" and v.X then v = v.X .. "," .. v.Y end
                  parts[#parts + 1] = tostring(v)
                end
                log[#log + 1] = table.concat(parts, " ")
              end
            end
            """);
    }

    public PointerDriver Pointer { get; } = new();
    public LuaRuntime Lua { get; } = new(ScriptClasses.Registry);

    public void Set(string name, object? value) => Lua.Globals.Set(name, value);

    public void Run(string chunk) => Lua.DoString(chunk);

    /// <summary>The lines logged since the last call.</summary>
    public List<string> Log()
    {
        var lines = new List<string>();
        var log = Lua.Globals.Get<ScriptTable>("log");
        for (long i = 1; i <= log.Length; i++) lines.Add(log.Get<string>(i));
        Lua.DoString("log = {}");
        return lines;
    }

    public void Dispose()
    {
        Lua.Dispose();
        Pointer.Dispose();
    }
}
