namespace Tarnwick.Platform.Lua;

/// <summary>A named member as the scripts see it: a method group, a readable/writable value, or a constant.</summary>
internal abstract class ScriptMember(string name)
{
    public string Name { get; } = name;
}

/// <summary>A property or field: a getter and/or a setter, each a callable of its own.</summary>
internal sealed class ScriptProperty(string name, IScriptCallable? getter, IScriptCallable? setter) : ScriptMember(name)
{
    public IScriptCallable? Getter { get; } = getter;
    public IScriptCallable? Setter { get; } = setter;
}

/// <summary>A value fixed at registration: enum members and constant fields.</summary>
internal sealed class ScriptConstant(string name, object? value) : ScriptMember(name)
{
    public object? Value { get; } = value;
}
