using KeraLua;

namespace Tarnwick.Platform.Lua;

/// <summary>One call from Lua into .NET: the runtime, the Lua thread it came from and its argument count.</summary>
internal readonly struct ScriptCall(LuaRuntime runtime, KeraLua.Lua state, IntPtr handle, int count)
{
    public ScriptCall(LuaRuntime runtime, KeraLua.Lua state, int count) : this(runtime, state, state.Handle, count) { }

    public LuaRuntime Runtime { get; } = runtime;
    public KeraLua.Lua State { get; } = state;
    public IntPtr Handle { get; } = handle;
    public int Count { get; } = count;

    public LuaType TypeAt(int index) => index <= Count ? (LuaType)LuaNative.lua_type(Handle, index) : LuaType.None;
}
