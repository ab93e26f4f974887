using KeraLua;

namespace Tarnwick.Platform.Lua;

/// <summary>One call from Lua into .NET: the runtime, the Lua thread it came from and its argument count.</summary>
internal readonly struct ScriptCall(LuaRuntime runtime, KeraLua.Lua state, int count)
{
    public LuaRuntime Runtime { get; } = runtime;
    public KeraLua.Lua State { get; } = state;
    public IntPtr Handle { get; } = state.Handle;
    public int Count { get; } = count;

    public LuaType TypeAt(int index) => index <= Count ? (LuaType)LuaNative.lua_type(Handle, index) : LuaType.None;
}
