namespace Tarnwick.Platform.Android;

/// <summary>One static call made on the bridge.</summary>
public sealed record ActivityCall(string ClassName, string Method, IReadOnlyList<string> Args)
{
    public override string ToString() => $"{ClassName}.{Method}({string.Join(", ", Args)})";
}
