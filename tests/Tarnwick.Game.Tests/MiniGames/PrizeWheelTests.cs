/*
 * Spins the prize wheel in simulated time and reads the result from the z angle of the items'
 * parent. Build creates the items, sets the component's fields and runs one frame, after which
 * OnClickSpin starts a spin that is over within seven seconds. A test checks the resting angle and
 * the item handed to the callback, which _won collects.
 */
using Tarnwick.Engine;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.MiniGames;

public class PrizeWheelTests : IDisposable
{
    readonly TestHost _t = new();
    readonly List<SceneObject> _won = new();
    TestSpecialEvent_2 _wheel = null!;
    Transform _items = null!;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The upper turn bound is exclusive, so the defaults 8 and 9 give eight turns each time.
    /// </summary>
    void Build(int items = 8, int minTurns = 8, int maxTurns = 9)
    {
        var root = new SceneObject("Wheel");
        _items = new SceneObject("Items").Transform;
        _items.SetParent(root.Transform);
        for (int k = 0; k < items; k++) new SceneObject("Item" + k).Transform.SetParent(_items);
        _wheel = root.AddComponent<TestSpecialEvent_2>();
        _wheel.itemParent = _items;
        _wheel.ItemCount = items;
        _wheel.minTurnCount = minTurns;
        _wheel.maxTurnCount = maxTurns;
        _t.Host.RunFrames(1);
    }

    float Angle() => EulerMath.ToEuler(_items.Rotation).Z;

    /// <summary>
    /// The % operator keeps the sign of its left side: -2980 % 360 is -100, which the added turn
    /// makes 260.
    /// </summary>
    static float Mod360(float a) => ((a % 360f) + 360f) % 360f;

    /// <summary>
    /// Item k rests at -45 x (k - 1) - 3 degrees: item 3 gives -93, read as 267.
    /// </summary>
    [Theory]
    [InlineData(1, 357f)]
    [InlineData(2, 312f)]
    [InlineData(3, 267f)]
    [InlineData(4, 222f)]
    [InlineData(5, 177f)]
    [InlineData(6, 132f)]
    [InlineData(7, 87f)]
    [InlineData(8, 42f)]
    public void A_spin_ends_three_degrees_past_the_prize_and_reports_its_item(int index, float finalAngle)
    {
        Build();
        Assert.Equal(45f, _wheel.item_rangle);
        _wheel.OnClickSpin(index, _won.Add);
        Assert.True(_wheel.IsRolling);
        _t.Host.Advance(7);
        Assert.False(_wheel.IsRolling);
        Assert.Equal(finalAngle, Angle(), 0.01f);
        Assert.Equal([_items.GetChild(index - 1).SceneObject], _won);
    }

    [Fact]
    public void The_main_spin_stops_ten_degrees_past_the_prize_and_swings_back_onto_it()
    {
        Build();
        _wheel.OnClickSpin(3, _won.Add);
        _t.Host.Advance(5.0001);
        // Eight turns are 2880 degrees, item 3 adds 90 and the overshoot 10, together 2980. The
        // swing back then ends at -90, read as 270.
        Assert.Equal(Mod360(-2980f), Angle(), 0.05f);
        _t.Host.Advance(0.5);
        Assert.Equal(270f, Angle(), 0.05f);
        _t.Host.Advance(0.6);
        Assert.Equal(267f, Angle(), 0.01f);
    }

    [Fact]
    public void A_second_click_while_spinning_is_ignored_and_one_after_the_report_spins_again()
    {
        Build();
        _wheel.OnClickSpin(2, _won.Add);
        _t.Host.Advance(1);
        _wheel.OnClickSpin(5, _won.Add);
        _t.Host.Advance(6);
        Assert.Equal([_items.GetChild(1).SceneObject], _won);

        _wheel.OnClickSpin(5, _won.Add);
        _t.Host.Advance(7);
        Assert.Equal(_items.GetChild(4).SceneObject, _won[^1]);
        // This spin starts from item 2's angle and still ends where a first spin would, so the
        // target does not depend on where the wheel stood.
        Assert.Equal(177f, Angle(), 0.01f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void A_prize_outside_the_items_turns_the_wheel_but_reports_nothing(int index)
    {
        Build();
        _wheel.OnClickSpin(index, _won.Add);
        _t.Host.Advance(7);
        Assert.False(_wheel.IsRolling);
        Assert.Empty(_won);
        // Index 0 gives 42 degrees; index 9 gives -363, read as 357.
        Assert.Equal(Mod360(-45f * (index - 1) - 3f), Angle(), 0.01f);
    }

    [Fact]
    public void The_turn_count_is_drawn_from_the_smallest_up_to_one_below_the_largest()
    {
        Build(minTurns: 8, maxTurns: 10);
        RandomSource.Seed(3);
        var turns = new HashSet<int>();
        for (int i = 0; i < 30; i++)
        {
            _items.Rotation = System.Numerics.Quaternion.Identity;
            _wheel.StartSpin(null, 0);
            // Halfway through the spin the wheel is at -5 - 180 x turns: 355 degrees for 8 turns, 175 for 9.
            _t.Host.Advance(2.5);
            float a = Angle();
            // The two expected angles lie 180 degrees apart, so the 60-degree windows cannot
            // overlap. A reading near neither adds -1 and fails the final check.
            turns.Add(MathF.Abs(a - 355f) < 60f ? 8 : MathF.Abs(a - 175f) < 60f ? 9 : -1);
            _t.Host.Advance(5);
        }
        Assert.Equal([8, 9], turns.Order());
    }
}
