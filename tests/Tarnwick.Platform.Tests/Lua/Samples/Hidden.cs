namespace Tarnwick.Platform.Tests.Lua.Samples;

/// <summary>Not registered: scripts reach it only as an object handed out, through general member access.</summary>
public sealed class Hidden
{
    public int Value { get; set; } = 3;
    public int Twice() => Value * 2;
    public Type Kind => typeof(Hidden);
}
