using Tarnwick.Engine;

/// <summary>
/// The banded draw: prize numbers 1 to 12 by fixed bands of a 0-100 roll, each number at most once; -1 once
/// all twelve are out.
/// </summary>
public sealed class RandomTest
{
    const int PrizeCount = 12;
    static readonly PerHost<RandomTest?> Instances = new();

    public static RandomTest Instance => Instances.Value ??= new RandomTest();

    /// <summary>The prizes drawn so far, in order.</summary>
    public List<int> list = new();

    internal RandomTest() { }

    public int choujiang()
    {
        if (list.Count >= PrizeCount) return -1;
        int prize;
        do prize = PrizeForRoll(RandomSource.Range(0, 101));
        while (list.Contains(prize));
        list.Add(prize);
        return prize;
    }

    /// <summary>The prize of a roll of 0 to 100; the rolls between the bands go to 12.</summary>
    internal static int PrizeForRoll(int a) => a switch
    {
        >= 1 and <= 9 => 1,
        >= 11 and <= 14 => 2,
        >= 16 and <= 19 => 3,
        >= 21 and <= 24 => 4,
        >= 26 and <= 29 => 5,
        >= 31 and <= 34 => 6,
        >= 36 and <= 39 => 7,
        >= 41 and <= 44 => 8,
        >= 46 and <= 59 => 9,
        >= 61 and <= 79 => 10,
        >= 81 and <= 94 => 11,
        _ => 12,
    };
}
