namespace Tarnwick.Engine;

/// <summary>
/// The game's one source of chance: whole numbers in a range with the maximum excluded. Each host draws
/// from its own, so a test that seeds it replays its run whatever runs beside it.
/// </summary>
public static class RandomSource
{
    static readonly PerHost<Random?> Sources = new();

    static Random Mine => Sources.Value ??= new Random();

    /// <summary>A whole number from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/>; the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Mine.Next(minInclusive, maxExclusive);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => min + (float)Mine.NextDouble() * (max - min);

    public static void Seed(int seed) => Sources.Value = new Random(seed);
}
