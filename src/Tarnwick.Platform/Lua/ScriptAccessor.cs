/*
 * Lets Lua read or write one .NET member through an invoker built on the first call and kept, and
 * words the exceptions such calls throw.
 */
using System.Reflection;

namespace Tarnwick.Platform.Lua;

/// <summary>Reads or writes one property or field; compiled on first use.</summary>
internal sealed class ScriptAccessor(string owner, string name, MemberInfo member, bool write, Type self) : IScriptCallable
{
    ScriptInvoker? _invoker;

    public int Invoke(ScriptCall call) => (_invoker ??= InvokerCompiler.CompileAccessor(member, write, self)).Run(call);

    /// <summary>
    /// Argument 1 counts as self only on an instance member; on a static one it is reported as a
    /// bad value.
    /// </summary>
    public string FailureMessage(Exception e, ScriptCall call) => e switch
    {
        ScriptArgumentException a => owner + "." + name + ": " + (a.Index == 1 && IsInstance ? "bad self: " : "bad value: ") + a.Message,
        ScriptCallException => e.Message,
        _ => owner + "." + name + ": " + LuaRuntime.FailureText(e),
    };

    /// <summary>
    /// A write-only property has no getter, so its setter decides.
    /// </summary>
    bool IsInstance => member switch
    {
        FieldInfo f => !f.IsStatic,
        PropertyInfo p => !(p.GetMethod ?? p.SetMethod)!.IsStatic,
        _ => false,
    };
}
