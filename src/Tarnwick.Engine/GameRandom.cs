namespace Tarnwick.Engine;

/// <summary>The game's random numbers, from one source that tests can seed.</summary>
public static class GameRandom
{
    static Random _source = new();

    /// <summary>Restarts the sequence from a seed, so that a run can be repeated.</summary>
    public static void Seed(int seed) => _source = new Random(seed);

    /// <summary>An integer from <paramref name="min"/> up to, but not including, <paramref name="maxExclusive"/>; min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _source.Next(min, maxExclusive);
}
