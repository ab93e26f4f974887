namespace Tarnwick.Bench.Lua;

/// <summary>The registered static method the scripts call in the benchmark.</summary>
public static class BenchTarget
{
    public static int Add(int a, int b) => a + b;
}
