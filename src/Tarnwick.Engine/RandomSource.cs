namespace Tarnwick.Engine;

/// <summary>
/// The game's one source of chance: whole numbers in a range with the maximum excluded. Tests seed it (and
/// reset it afterwards) to replay a run.
/// </summary>
public static class RandomSource
{
    static Random _random = new();

    /// <summary>A whole number from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/>; the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>Back to an unseeded source.</summary>
    public static void Reset() => _random = new Random();
}
