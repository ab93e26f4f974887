using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Tarnwick.Platform.Lua;

/// <summary>
/// Turns a script function into a .NET delegate of any type (<c>Action</c>, <c>Action&lt;T&gt;</c>,
/// <c>Func&lt;...&gt;</c>, the callback types of the system). The shape of each delegate type is compiled
/// once; a Lua error inside the call comes out of the delegate as a <see cref="LuaScriptException"/>.
/// </summary>
internal static class ScriptDelegates
{
    static readonly ConcurrentDictionary<Type, Func<ScriptFunction, Delegate>> Factories = new();

    public static T Create<T>(ScriptFunction function) where T : Delegate =>
        (T)Factories.GetOrAdd(typeof(T), Build)(function);

    static Func<ScriptFunction, Delegate> Build(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var ps = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var fn = Expression.Parameter(typeof(ScriptFunction), "fn");
        var args = Expression.NewArrayInit(typeof(object), ps.Select(p => Expression.Convert(p, typeof(object))));
        Expression body = invoke.ReturnType == typeof(void)
            ? Expression.Call(fn, InvokeMethod(generic: false), args)
            : Expression.Call(fn, InvokeMethod(generic: true).MakeGenericMethod(invoke.ReturnType), args);
        if (invoke.ReturnType == typeof(void)) body = Expression.Block(typeof(void), body);
        var inner = Expression.Lambda(delegateType, body, ps);
        return Expression.Lambda<Func<ScriptFunction, Delegate>>(inner, fn).Compile();
    }

    static MethodInfo InvokeMethod(bool generic) => typeof(ScriptFunction).GetMethods(BindingFlags.Public | BindingFlags.Instance)
        .Single(m => m.Name == nameof(ScriptFunction.Invoke) && m.IsGenericMethodDefinition == generic);
}
