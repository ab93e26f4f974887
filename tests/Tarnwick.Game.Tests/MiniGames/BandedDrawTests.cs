/*
 * Pins down the twelve-prize draw in two stages: the table that turns a roll into a prize, and the
 * draws made from it. Rolls on both sides of a band edge are listed, such as 9, 10 and 11 for
 * prizes 1, 12 and 2, so a shifted edge shows.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.MiniGames;

public class BandedDrawTests
{
    [Theory]
    [InlineData(0, 12)]
    [InlineData(1, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 12)]
    [InlineData(11, 2)]
    [InlineData(15, 12)]
    [InlineData(19, 3)]
    [InlineData(24, 4)]
    [InlineData(26, 5)]
    [InlineData(34, 6)]
    [InlineData(36, 7)]
    [InlineData(44, 8)]
    [InlineData(45, 12)]
    [InlineData(46, 9)]
    [InlineData(59, 9)]
    [InlineData(60, 12)]
    [InlineData(61, 10)]
    [InlineData(79, 10)]
    [InlineData(80, 12)]
    [InlineData(81, 11)]
    [InlineData(94, 11)]
    [InlineData(95, 12)]
    [InlineData(100, 12)]
    public void Each_roll_falls_in_its_band(int roll, int prize) => Assert.Equal(prize, RandomTest.PrizeForRoll(roll));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Twelve_draws_give_each_prize_once_and_then_minus_one(int seed)
    {
        RandomSource.Seed(seed);
        var draw = new RandomTest();
        var prizes = Enumerable.Range(0, 12).Select(_ => draw.choujiang()).ToArray();
        Assert.Equal(Enumerable.Range(1, 12), prizes.Order());
        // The list keeps the prizes in the order they were drawn, and a draw that finds none left
        // returns -1 without adding to it.
        Assert.Equal(prizes, draw.list);
        Assert.Equal(-1, draw.choujiang());
        Assert.Equal(-1, draw.choujiang());
        Assert.Equal(12, draw.list.Count);
    }

    [Fact]
    public void The_shared_draw_is_one_object() => Assert.Same(RandomTest.Instance, RandomTest.Instance);
}
