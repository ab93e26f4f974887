namespace Tarnwick.Platform.Lua;

/// <summary>The typed reader and writer of one .NET type, built once per type.</summary>
internal static class LuaValue<T>
{
    public static readonly Func<ScriptCall, int, T> Read = LuaConverters.CreateReader<T>();

    public static readonly Func<ScriptCall, T, int> Push = (c, v) =>
    {
        c.Runtime.PushAny(c.State, v);
        return 1;
    };
}
