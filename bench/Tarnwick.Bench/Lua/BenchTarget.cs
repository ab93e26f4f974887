namespace Tarnwick.Bench.Lua;

/// <summary>The registered static methods the scripts call in the benchmark.</summary>
public static class BenchTarget
{
    public static int Add(int a, int b) => a + b;

    public static long Ticks { get; private set; }

    /// <summary>A call without arguments or result; the count keeps it from being a no-op.</summary>
    public static void Tick() => Ticks++;
}
