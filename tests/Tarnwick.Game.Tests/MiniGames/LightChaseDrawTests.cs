/*
 * Checks the light-chase draw by running it in simulated time and recording where its frame
 * stands. Build places the lights at x = 1, 2, 3 and so on, hooks a tick listener into the
 * component and runs one frame; a test then calls StarClick and advances the clock. Because a
 * light's position equals its number, _ticks holds the path as light numbers, while _won takes the
 * object handed to the finish callback. Build has to come first, since _draw is null until then.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Skeleton;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.MiniGames;

public class LightChaseDrawTests : IDisposable
{
    readonly TestHost _t = new();
    readonly List<int> _ticks = new();
    readonly List<SceneObject> _won = new();
    TestSpecialEvent_1 _draw = null!;

    public void Dispose() => _t.Dispose();

    const string EffectJson = """
        { "bones": [ { "name": "root" } ],
          "animations": { "animation": { "bones": { "root": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 10 } ] } } } } }
        """;

    static readonly SkeletonDataAsset Effect = new("light", EffectJson, 1, null);

    /// <summary>A ring of lights one unit apart on x, each with a hidden won marker, a spare child and a hidden effect.</summary>
    void Build(int lights, int turns, int startPos = 0)
    {
        var root = new SceneObject("Draw");
        _draw = root.AddComponent<TestSpecialEvent_1>();
        for (int k = 0; k < lights; k++)
        {
            var light = new SceneObject("Light" + (k + 1));
            light.Transform.SetParent(root.Transform);
            light.Transform.LocalPosition = new Vector3(k + 1, 0, 0);
            for (int c = 0; c < 3; c++)
            {
                var child = new SceneObject(c.ToString(System.Globalization.CultureInfo.InvariantCulture));
                child.Transform.SetParent(light.Transform);
                child.SetActive(false);
                if (c == 2) child.AddComponent<SkeletonAnimation>().SkeletonDataAsset = Effect;
            }
            _draw.list.Add(light.Transform);
        }
        _draw.checkbox = new SceneObject("Frame").Transform;
        // Equal bounds pin the turn count, which makes the path predictable. The host runs its
        // first frame only after the lights, the frame and the counts are in place.
        _draw.minTurnCount = _draw.maxTurnCount = turns;
        _draw.pos = startPos;
        _draw.AddChangeNextFunc(() => _ticks.Add(Current()));
        _t.Host.RunFrames(1);
    }

    /// <summary>The 1-based light the frame is on.</summary>
    int Current() => (int)MathF.Round(_draw.checkbox!.Position.X);

    int EffectsShown() => _draw.list.Count(l => l!.GetChild(2).SceneObject.ActiveSelf);

    static int[] Lap(int from, int lights) => Enumerable.Range(from, lights - from + 1).ToArray();

    /// <summary>
    /// From pos 0 with one turn, prize 6 is reached directly in six ticks, while prize 3 gets a
    /// whole lap first and takes 15. Further turns add laps in steps of two: three turns make two
    /// such laps before the single-step approach. The start pos is zero-based, so 5 ticks first on
    /// light 6.
    /// </summary>
    public static TheoryData<int, int, int, int, int[]> Draws() => new()
    {
        // lights, laps + 1, start pos, prize, lights the tick fires on
        { 12, 1, 0, 3, [.. Lap(1, 12), 1, 2, 3] },
        { 12, 1, 0, 6, [1, 2, 3, 4, 5, 6] },
        { 12, 1, 4, 2, [.. Lap(5, 12), 1, 2] },
        { 12, 2, 5, 8, [6, 8, 10, 12, 1, 2, 3, 4, 5, 6, 7, 8] },
        { 12, 3, 0, 12, [1, 3, 5, 7, 9, 11, 1, 3, 5, 7, 9, 11, .. Lap(1, 12)] },
        { 12, 3, 0, 5, [1, 3, 5, 7, 9, 11, 1, 3, 5, 7, 9, 11, .. Lap(1, 12), 1, 2, 3, 4, 5] },
        { 8, 4, 3, 7, [4, 6, 8, 2, 4, 6, 8, 2, 4, 6, 8, 1, 2, 3, 4, 5, 6, 7] },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_draw_runs_its_laps_and_stops_on_the_chosen_light(int lights, int turns, int startPos, int prize, int[] ticks)
    {
        Build(lights, turns, startPos);
        _draw.StarClick(prize, isShow: true, _won.Add);
        _t.Host.Advance(120);

        Assert.Equal(ticks, _ticks);
        Assert.Equal(prize, Current());
        Assert.Equal(prize - 1, _draw.pos);
        var winner = _draw.list[prize - 1]!;
        Assert.Equal([winner.SceneObject], _won);
        Assert.True(winner.GetChild(0).SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, winner.LocalScale);
        // Two turns from pos 5 show the effect on 12 - 5 = 7 lights although only four lap ticks
        // fire, so the lights stepped over show it too. A single turn has no lap steps and shows
        // none.
        Assert.Equal(turns <= 1 ? 0 : turns == 2 ? lights - startPos : lights, EffectsShown());
    }

    [Fact]
    public void Lap_steps_show_the_effect_and_play_its_animation_once_and_the_next_draw_starts_where_this_one_stopped()
    {
        Build(6, 2);
        _draw.StarClick(6, isShow: false, _won.Add);
        _t.Host.Advance(60);
        var effect = _draw.list[0]!.GetChild(2).SceneObject;
        Assert.True(effect.ActiveSelf);
        var track = effect.GetComponent<SkeletonAnimation>()!.AnimationState!.GetCurrent(0)!;
        Assert.Equal("animation", track.Animation.Name);
        Assert.False(track.Loop);
        Assert.False(_draw.list[5]!.GetChild(0).SceneObject.ActiveSelf);

        _ticks.Clear();
        _draw.StarClick(6, isShow: false, _won.Add);
        _t.Host.Advance(60);
        // The first draw left pos at 5, so the second begins on light 6, which already ends its
        // lap; the approach then walks from 1 to 6.
        Assert.Equal([6, 1, 2, 3, 4, 5, 6], _ticks);
        Assert.Equal(2, _won.Count);
    }

    [Fact]
    public void Approach_steps_lengthen_by_forty_milliseconds_and_the_two_pulses_take_their_duration_each()
    {
        Build(12, 1);
        var times = new List<double>();
        double won = 0;
        _draw.AddChangeNextFunc(() => times.Add(Time.TimeSinceStart));
        _draw.StarClick(7, isShow: false, _ => won = Time.TimeSinceStart);
        _t.Host.Advance(10);

        const double frame = 1.0 / 60 + 1e-6;
        Assert.Equal(7, times.Count);
        // The gap before tick k (from zero) is 0.1 + 0.04 x k seconds, so 0.14 first and 0.34
        // last. A tick can only land on a frame, hence a frame of slack either way.
        for (int k = 1; k < times.Count; k++) Assert.InRange(times[k] - times[k - 1], 0.1 + 0.04 * k - frame, 0.1 + 0.04 * k + frame);
        Assert.InRange(won - times[^1], 1.2 - frame, 1.2 + 2 * frame);
    }

    [Theory]
    [InlineData(13)]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_prize_that_is_no_light_ends_the_run_without_a_finish(int prize)
    {
        Build(12, 1, startPos: 10);
        _draw.StarClick(prize, isShow: true, _won.Add);
        _t.Host.Advance(60);
        Assert.Empty(_won);
        // From pos 10, prize 13 leaves pos alone, while 0 and -1 bring it back to 0. Of the three
        // only -1 logs the message; it is also what RandomTest returns once its prizes are used
        // up.
        Assert.Equal(prize <= 5 ? 0 : 10, _draw.pos);
        Assert.Equal(prize == -1, _t.Logs.Any(l => l.Level == LogLevel.Info && l.Message == "已经抽完"));
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void The_lap_count_is_drawn_between_the_smallest_and_largest_both_included()
    {
        Build(4, 0);
        _draw.minTurnCount = 2;
        _draw.maxTurnCount = 4;
        var seen = new HashSet<int>();
        RandomSource.Seed(7);
        for (int i = 0; i < 60; i++)
        {
            // StarClick draws the count itself, so cishu can be read without running a frame.
            // Prize 99 is no light, and no callback is needed.
            _draw.StarClick(99, false, null);
            seen.Add(_draw.cishu);
        }
        Assert.Equal([2, 3, 4], seen.Order());
    }
}
