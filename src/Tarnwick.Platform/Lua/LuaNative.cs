using System.Runtime.InteropServices;

namespace Tarnwick.Platform.Lua;

/// <summary>
/// Direct entry points of the Lua library that KeraLua ships, for the hot paths of the binding only:
/// reads of the stack and pushes of plain values. None of them allocates, raises or calls back into
/// .NET, so they can skip the GC transition; everything else goes through KeraLua (or, marked, keeps the
/// transition).
/// </summary>
internal static class LuaNative
{
    const string Library = "lua54";

    /// <summary>The pseudo-index of a C closure's first upvalue.</summary>
    public const int FirstUpvalue = -1001000 - 1;

    /// <summary>The pseudo-index of a C closure's second upvalue.</summary>
    public const int SecondUpvalue = -1001000 - 2;

    /// <summary>The pseudo-index of the registry.</summary>
    public const int Registry = -1001000;

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_gettop(IntPtr l);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_type(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_isinteger(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern long lua_tointegerx(IntPtr l, int index, IntPtr isNumber);

    [DllImport(Library), SuppressGCTransition]
    public static extern double lua_tonumberx(IntPtr l, int index, IntPtr isNumber);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_toboolean(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern IntPtr lua_touserdata(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushinteger(IntPtr l, long n);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushnumber(IntPtr l, double n);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushboolean(IntPtr l, int b);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushnil(IntPtr l);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushlightuserdata(IntPtr l, IntPtr p);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_rawgeti(IntPtr l, int index, long n);

    /// <summary>Runs Lua code, which calls back into .NET: it keeps the GC transition.</summary>
    [DllImport(Library)]
    public static extern int lua_pcallk(IntPtr l, int args, int results, int handler, IntPtr context, IntPtr continuation);

    /// <summary>Allocates, so it may collect garbage and run finalizers in .NET: it keeps the GC transition.</summary>
    [DllImport(Library)]
    public static extern unsafe void lua_pushcclosure(IntPtr l, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);
}
