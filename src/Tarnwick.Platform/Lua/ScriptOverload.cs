using System.Reflection;

namespace Tarnwick.Platform.Lua;

/// <summary>
/// One callable signature of a method group: a method, a constructor or an extension method, with what
/// overload resolution needs (parameter counts, a fitness check per parameter) and its invoker, compiled
/// on first use.
/// </summary>
internal sealed class ScriptOverload
{
    ScriptInvoker? _invoker;

    public ScriptOverload(MethodBase method, bool extension, Type owner)
    {
        Method = method;
        IsExtension = extension;
        Owner = owner;
        var ps = method.GetParameters();
        Parameters = extension ? ps[1..] : ps;
        ParameterTypes = Parameters.Select(p => p.ParameterType).ToArray();
        HasParams = Parameters.Length > 0 && Parameters[^1].IsDefined(typeof(ParamArrayAttribute), false);
        int required = 0;
        for (int i = 0; i < Parameters.Length; i++)
            if (!Parameters[i].IsOptional && !(HasParams && i == Parameters.Length - 1)) required = i + 1;
        Required = required;
        Fits = ParameterTypes.Select((t, i) => HasParams && i == Parameters.Length - 1
            ? LuaMarshal.FitFor(t.GetElementType()!) : LuaMarshal.FitFor(t)).ToArray();
    }

    ScriptOverload(Type valueType)
    {
        Method = null;
        Owner = valueType;
        Parameters = [];
        ParameterTypes = [];
        Fits = [];
        _invoker = InvokerCompiler.CompileDefault(valueType);
    }

    /// <summary>The parameterless "constructor" every struct has.</summary>
    public static ScriptOverload DefaultValue(Type valueType) => new(valueType);

    public MethodBase? Method { get; }
    public bool IsExtension { get; }
    public Type Owner { get; }
    public ParameterInfo[] Parameters { get; }
    public Type[] ParameterTypes { get; }
    public bool HasParams { get; }
    public int Required { get; }
    internal Func<ScriptCall, int, int>[] Fits { get; }

    /// <summary>True when Lua may call it with a plain fixed-arity wrapper (no optional or params arguments).</summary>
    public bool IsFixedArity => !HasParams && Required == Parameters.Length;

    public ScriptInvoker Invoker => _invoker ??= InvokerCompiler.Compile(this);

    public bool AcceptsCount(int n) => n >= Required && (HasParams || n <= Parameters.Length);

    /// <summary>How well the Lua arguments match (higher is better), or -1 when they cannot be converted.</summary>
    public int Score(ScriptCall call, int first)
    {
        int n = call.Count - first + 1;
        if (!AcceptsCount(n)) return -1;
        int score = n == Parameters.Length ? 1 : 0;
        for (int i = 0; i < n; i++)
        {
            int p = Math.Min(i, Fits.Length - 1);
            int fit = Fits[p](call, first + i);
            if (fit == 0) return -1;
            score += fit;
        }
        return score;
    }
}
