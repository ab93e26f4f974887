using KeraLua;

namespace Tarnwick.Platform.Lua;

/// <summary>One call from Lua into .NET: the runtime, the Lua thread it came from and its argument count.</summary>
internal readonly struct ScriptCall(LuaRuntime runtime, KeraLua.Lua state, int count)
{
    public LuaRuntime Runtime { get; } = runtime;
    public KeraLua.Lua State { get; } = state;
    public int Count { get; } = count;

    public LuaType TypeAt(int index) => index <= Count ? State.Type(index) : LuaType.None;
}
