using System.Reflection;

namespace Tarnwick.Platform.Lua;

/// <summary>Reads or writes one property or field; compiled on first use.</summary>
internal sealed class ScriptAccessor(string owner, string name, MemberInfo member, bool write, Type self) : IScriptCallable
{
    ScriptInvoker? _invoker;

    public int Invoke(ScriptCall call)
    {
        var invoker = _invoker ??= InvokerCompiler.CompileAccessor(member, write, self);
        try
        {
            return invoker.Run(call);
        }
        catch (ScriptArgumentException e)
        {
            throw new ScriptCallException(owner + "." + name + ": " + (e.Index == 1 && IsInstance ? "bad self: " : "bad value: ") + e.Message);
        }
        catch (Exception e) when (e is not ScriptCallException)
        {
            throw new ScriptCallException(owner + "." + name + ": " + LuaRuntime.FailureText(e));
        }
    }

    bool IsInstance => member switch
    {
        FieldInfo f => !f.IsStatic,
        PropertyInfo p => !(p.GetMethod ?? p.SetMethod)!.IsStatic,
        _ => false,
    };
}
