namespace Tarnwick.Platform.Tests.Lua.Samples;

/// <summary>Extension members that scripts call as members of the counter.</summary>
public static class CounterExtensions
{
    public static int Reset(this Counter counter, int to = 0) => counter.Count = to;
}
