namespace Tarnwick.Platform.Lua;

/// <summary>An argument that cannot become the .NET value a member asks for; the member adds its own name.</summary>
internal sealed class ScriptArgumentException(int index, string message) : Exception(message)
{
    /// <summary>The Lua stack index of the argument (1-based, self included).</summary>
    public int Index { get; } = index;
}
