namespace Tarnwick.Platform.Lua;

/// <summary>
/// The overloads of one method name on one type (or a type's constructors). Picks the overload by argument
/// count and Lua types, and turns a conversion failure into a message naming the class, member and argument.
/// </summary>
internal sealed class ScriptMethodGroup : ScriptMember, IScriptCallable
{
    readonly ScriptOverload[] _overloads;

    public ScriptMethodGroup(string owner, string name, IReadOnlyList<ScriptOverload> overloads, bool hasSelf) : base(name)
    {
        Owner = owner;
        HasSelf = hasSelf;
        // Fewer parameters first, so that among equal scores the plainest overload wins.
        _overloads = overloads.OrderBy(o => o.Parameters.Length).ToArray();
    }

    public string Owner { get; }
    public bool HasSelf { get; }

    /// <summary>The Lua argument count of a fixed-arity wrapper (self included), or -1 for a variadic one.</summary>
    public int Arity => _overloads.Length == 1 && _overloads[0].IsFixedArity ? _overloads[0].Parameters.Length + (HasSelf ? 1 : 0) : -1;

    public int Invoke(ScriptCall call) => Overload(call).Invoker.Run(call);

    ScriptOverload Overload(ScriptCall call) => _overloads.Length == 1 ? _overloads[0] : Choose(call);

    public string FailureMessage(Exception e, ScriptCall call) => e switch
    {
        // Choosing again finds the overload that failed: the arguments on the stack have not changed.
        ScriptArgumentException a => Owner + "." + Name + ": bad argument #" + a.Index.ToString(System.Globalization.CultureInfo.InvariantCulture)
                                     + ArgumentName(Overload(call), a.Index) + ": " + a.Message,
        ScriptCallException => e.Message,
        _ => Owner + "." + Name + ": " + LuaRuntime.FailureText(e),
    };

    string ArgumentName(ScriptOverload o, int luaIndex)
    {
        int p = luaIndex - (HasSelf ? 2 : 1);
        if (p < 0) return " (self)";
        if (o.Parameters.Length == 0) return "";
        return " (" + o.Parameters[Math.Min(p, o.Parameters.Length - 1)].Name + ")";
    }

    ScriptOverload Choose(ScriptCall call)
    {
        int first = HasSelf ? 2 : 1;
        ScriptOverload? best = null;
        int bestScore = -1;
        foreach (var o in _overloads)
        {
            int s = o.Score(call, first);
            if (s > bestScore) { best = o; bestScore = s; }
        }
        if (best != null) return best;
        var got = new List<string>();
        for (int i = first; i <= call.Count; i++) got.Add(LuaMarshal.DescribeValue(call, i));
        throw new ScriptCallException(Owner + "." + Name + ": no overload takes (" + string.Join(", ", got) + ")");
    }
}
