/*
 * Tests DoMove, which spawns copies of a coin template, bursts them around the spawn point and
 * then sends them one at a time to a target, where they vanish. The list ts holds coins still
 * waiting to fly: a coin leaves it when its flight begins, but stays a child of the spawn object
 * until it arrives. The tests step through this timeline at times chosen just after each event and
 * read the random picks from the log.
 */
using System.Numerics;
using _QuellonUISdk;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Effects;

public class CoinFlyTests : IDisposable
{
    readonly TestHost _t = new();
    readonly DoMove _move;
    readonly RectTransform _target;

    public CoinFlyTests()
    {
        // A fixed seed makes the burst offsets and picks repeat from run to run.
        RandomSource.Seed(7);
        var template = new SceneObject("Coin");
        var picture = new SceneObject("pic");
        picture.Transform.SetParent(template.Transform);
        // The picture is a child of the coin, and it is the picture's position that the tests
        // follow, not that of the coin's root.
        template.AddComponent<FlyControl>().coin = picture;
        template.SetActive(false);

        var spawn = new SceneObject("spawn");
        spawn.Transform.Position = new Vector3(10, 20, 0);
        _target = (RectTransform)new SceneObject("counter", typeof(RectTransform)).Transform;
        _target.Position = new Vector3(300, 400, 0);
        _move = spawn.AddComponent<DoMove>();
        (_move.Coin, _move.num, _move.targetPos) = (template, 5, _target);
        _t.Host.Step(0);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The index of each pick is logged as a bare number, so information lines that parse as an
    /// integer are taken as picks, in order.
    /// </summary>
    List<string> Picks() => _t.Logs.Where(l => l.Level == LogLevel.Info && int.TryParse(l.Message, out _)).Select(l => l.Message).ToList();

    [Fact]
    public void Coins_burst_then_fly_one_by_one_to_the_target_and_vanish()
    {
        _move.CoinEffectShow();
        Assert.Equal(5, _move.Transform.ChildCount);
        _t.Host.Advance(0.35);
        foreach (var fly in _move.ts)
        {
            var offset = fly.coin!.Transform.Position - new Vector3(10, 20, 0);
            Assert.InRange(offset.X, 0, 7);
            Assert.InRange(offset.Y, -1, 1);
            // Horizontal offsets are whole numbers; the vertical ones are only bound to the range
            // from -1 to 1.
            Assert.Equal(MathF.Round(offset.X), offset.X, 3);
        }

        _t.Host.Advance(0.4);  // 0.75 s: the first flight started at 0.71 s
        Assert.Single(Picks());
        // One coin has left the waiting list, though it is still on its way and still a child.
        Assert.Equal(4, _move.ts.Count);

        _t.Host.Advance(0.58); // 1.33 s: the first coin has arrived and gone
        Assert.Equal(4, _move.Transform.ChildCount);

        _t.Host.Advance(0.5);  // 1.83 s: every coin gone
        Assert.Equal(0, _move.Transform.ChildCount);
        var picks = Picks();
        Assert.Equal(5, picks.Count);
        Assert.Equal("0", picks[^1]);
        // Pick i draws from 5 - i waiting coins, so its index is at most 4 - i; the fifth has one
        // coin left and can only be 0.
        Assert.All(picks.Select((p, i) => (int.Parse(p, System.Globalization.CultureInfo.InvariantCulture), i)), x => Assert.InRange(x.Item1, 0, 4 - x.i));
    }

    [Fact]
    public void A_coin_reaches_where_the_target_was_when_its_flight_began()
    {
        _move.num = 1;
        _move.CoinEffectShow();
        _t.Host.Advance(0.72);
        // After 0.72 s the only coin should have left ts, so it is reached through the spawn
        // object's children; if it were still waiting, the null would fail the next check.
        var coin = _move.ts.Count == 0 ? _move.Transform.GetChild(0).GetComponent<FlyControl>()!.coin! : null;
        Assert.NotNull(coin);
        _target.Position = new Vector3(-500, -500, 0); // moves later: not followed
        // Now at 1.315 s, the coin is practically at the target but not yet removed; the 0.05 s
        // further on covers its removal.
        _t.Host.Advance(0.595);
        Assert.True(Vector3.Distance(new Vector3(300, 400, 0), coin!.Transform.Position) < 0.05f);
        Assert.True(coin.IsAlive);
        _t.Host.Advance(0.05);
        Assert.False(coin.IsAlive);
    }

    [Fact]
    public void Without_a_target_the_coins_stay_at_their_burst_points()
    {
        _move.targetPos = null;
        _move.CoinEffectShow();
        _t.Host.Advance(2);
        Assert.Equal(5, _move.Transform.ChildCount);
        // The coins still leave the waiting list without a target; they just do not move or
        // vanish.
        Assert.Empty(_move.ts);
    }

    [Fact]
    public void Two_shows_draw_from_one_list_without_failing()
    {
        // Both shows fill and drain the same ts, so an index must fit the list as it is at the
        // moment of each draw. Ten picks and no errors mean every coin was drawn once.
        _move.CoinEffectShow();
        _t.Host.Advance(0.05);
        _move.CoinEffectShow();
        _t.Host.Advance(3);
        Assert.Equal(0, _move.Transform.ChildCount);
        Assert.Equal(10, Picks().Count);
        Assert.Empty(_t.Errors);
    }
}
