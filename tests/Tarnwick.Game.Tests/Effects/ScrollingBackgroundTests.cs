/*
 * Covers the two-tile scrolling background: how tiles pair up, wrap, follow the game speed, carry
 * an event object and report to Lua. The manager holds the pair, the speeds and the pending
 * request, while each tile moves itself and its child object. The constructor builds manager and
 * tiles and runs the first frame, after which they are registered. Tests then place tiles by hand
 * and step time; distances are speed times step times Time.TimeScale, with a starting speed of 2.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Backend;
using Tarnwick.Game.Tests.ScriptHost;
using Tarnwick.Platform.Settings;

namespace Tarnwick.Game.Tests.Effects;

public sealed class ScrollingBackgroundTests : IDisposable
{
    readonly ScriptHostFixture _f = new();
    readonly BackGroundMoveManage _manage;
    readonly BackGroundMove _left;
    readonly BackGroundMove _right;

    // 540 px window: the tiles' width is 1080; tiles are 1200 wide at scale 1 under a parent at the origin
    public ScrollingBackgroundTests()
    {
        var root = new SceneObject("bg");
        _manage = root.AddComponent<BackGroundMoveManage>();
        _left = Tile(root, "left", 0);
        // At 1180 and not 1200 the tiles overlap by 20 units; the manager keeps the same distance
        // when it glues them.
        _right = Tile(root, "right", 1180);
        // Stands in for the game's scripts: each function only counts its calls, so the tests can
        // tell one report from several.
        _f.Run("""
            calls = { CreatNpcEnd = 0, BattleMoveStop = 0 }
            BGMoveEvent = { CreatNpcEnd = function() calls.CreatNpcEnd = calls.CreatNpcEnd + 1 end,
                            BattleMoveStop = function() calls.BattleMoveStop = calls.BattleMoveStop + 1 end }
            """);
        _f.Test.Host.Step(0); // first frames: the manager, then the tiles registering
    }

    public void Dispose()
    {
        _f.Dispose();
    }

    BackGroundMove Tile(SceneObject parent, string name, float x)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        o.Transform.LocalPosition = new Vector3(x, 0, 0);
        var tile = o.AddComponent<BackGroundMove>();
        tile.backgroundSize = 1200;
        tile._manage = _manage;
        var npc = new SceneObject(name + " npc");
        // As a child of the tile the event object scrolls along with it, and its world X is the
        // tile's X plus its own.
        npc.Transform.SetParent(o.Transform);
        tile.obj = npc;
        return tile;
    }

    double Calls(string name) => Convert.ToDouble(_f.Run($"return calls.{name}"), System.Globalization.CultureInfo.InvariantCulture);

    static float X(Component c) => c.Transform.LocalPosition.X;

    static void SetX(Component c, float x) => c.Transform.LocalPosition = c.Transform.LocalPosition with { X = x };

    /// <summary>Runs the game at speed 1.5 so the manager stops re-gluing the tiles and each can be placed freely.</summary>
    void RunFaster()
    {
        // The first call only selects 1.5; GameStop(true) is what writes it to Time.TimeScale.
        _manage.SetGameTimeScale(null);
        _manage.GameStop(true);
    }

    [Fact]
    public void Tiles_register_in_pairs_and_a_third_starts_a_new_pair()
    {
        Assert.Equal([_left, _right], _manage._list);
        // A tile already in the list is not added twice. A new one arriving when the pair is full
        // clears the list first.
        _manage.AddBgListItem(_left);
        Assert.Equal(2, _manage._list.Count);
        var third = Tile(new SceneObject("other"), "third", 0);
        _manage.AddBgListItem(third);
        Assert.Equal([third], _manage._list);
    }

    [Fact]
    public void Tiles_that_start_before_their_manager_still_register()
    {
        var root = new SceneObject("late");
        // The tile exists before its manager and gets the reference only afterwards, just ahead of
        // the first frame, in which it registers.
        var tile = new SceneObject("tile").AddComponent<BackGroundMove>();
        var manage = root.AddComponent<BackGroundMoveManage>();
        tile._manage = manage;
        _f.Test.Host.Step(0);
        Assert.Equal([tile], manage._list);
    }

    [Fact]
    public void The_right_tile_is_glued_on_only_while_the_game_runs_at_its_starting_speed()
    {
        SetX(_right, 1500);
        _f.Test.Host.Step(0.2);
        Assert.Equal(X(_left) + 1180, X(_right), 3);

        RunFaster();
        SetX(_right, 1500);
        _f.Test.Host.Step(0.2);
        // Away from the starting speed the tile only scrolls: 2 units per second for 0.2 s at 1.5
        // is 0.6, so 1500 becomes 1499.4.
        Assert.Equal(1500 - 2 * 0.2f * 1.5f, X(_right), 3);

        // The starting speed is matched with some margin: 1.05 still counts, and the tile is glued
        // on again.
        Time.TimeScale = 1.05f;
        _f.Test.Host.Step(0.2);
        Assert.Equal(X(_left) + 1180, X(_right), 3);
    }

    [Fact]
    public void The_game_speed_cycles_and_only_a_resume_applies_it()
    {
        var told = new List<float>();
        for (int i = 0; i < 3; i++) _manage.SetGameTimeScale(told.Add);
        Assert.Equal([1.5f, 2f, 1f], told);
        // A fourth call wraps round to 1.5, yet the time scale stays at 1 until GameStop(true);
        // GameStop(false) sets it to 0 without losing the choice.
        _manage.SetGameTimeScale(null);
        Assert.Equal(1f, Time.TimeScale);
        _manage.GameStop(false);
        Assert.Equal(0f, Time.TimeScale);
        _manage.GameStop(true);
        Assert.Equal(1.5f, Time.TimeScale);
    }

    [Fact]
    public void A_tile_gone_off_to_the_left_wraps_in_behind_the_other()
    {
        RunFaster();
        SetX(_left, -539.5f);
        SetX(_right, 900);
        // 2 units per second for 0.25 s at 1.5 is 0.75, so the left tile gets to -540.25 and
        // wraps. It lands at 2080, measured from the right tile's 900 before that tile has moved
        // in the same frame.
        _f.Test.Host.Step(0.25); // 0.75 units: past -540
        Assert.Equal(900 + 1200 - 20, X(_left), 3);
    }

    [Fact]
    public void A_request_waits_for_a_tile_in_the_waiting_zone_and_hides_every_event_object_meanwhile()
    {
        // Scrolling is off, so only the gluing moves the right tile and the positions below stay
        // exact.
        _manage.SetImageMove(false);
        SetX(_left, -500); // the right one is glued at 680: short of the zone
        _manage.SetNpcShow();
        for (int i = 0; i < 3; i++)
        {
            // Both objects are switched on by hand each round to show that a pending request hides
            // them in every frame, not just once.
            _left.obj!.SetActive(true);
            _right.obj!.SetActive(true);
            _f.Test.Host.Step(0.1);
            Assert.False(_left.obj.ActiveSelf);
            Assert.False(_right.obj.ActiveSelf);
            Assert.True(_manage._creatNpc);
        }

        // 320 + 1180 puts the right tile at 1500, inside the zone, so the request is served and
        // cleared.
        SetX(_left, 320); // the right one now at 1500
        _f.Test.Host.Step(0.1);
        Assert.False(_manage._creatNpc);
        Assert.True(_right.obj!.ActiveSelf);
        Assert.Equal(new Vector3(180, 0, 0), _right.obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(1.7f), _right.obj.Transform.LocalScale);
        Assert.Equal(4, _right.stopObj);
        Assert.Contains(_f.Test.Logs, l => l.Level == LogLevel.Info && l.Message == "当前的位置是1500");
    }

    /// <summary>
    /// At tile X 1500 the object gets local 180, which is world 1680. Holding that world position
    /// would take 1500 for a tile at 180 and -2320 for one at 4000, so those rows end at the limits
    /// 1200 and -1200.
    /// </summary>
    [Theory]
    [InlineData(1500, 180)]
    [InlineData(180, 1200)]
    [InlineData(4000, -1200)]
    public void The_event_object_is_placed_where_the_tile_will_show_it_within_bounds(float tileX, float expected)
    {
        // The first argument becomes the object's scale, the second its local Y.
        _manage.SetItemPosition(2, -30);
        SetX(_right, tileX);
        _right.CreatEventObj();
        Assert.Equal(new Vector3(expected, -30, 0), _right.obj!.Transform.LocalPosition);
        Assert.Equal(new Vector3(2), _right.obj.Transform.LocalScale);
    }

    [Fact]
    public void An_arrival_stops_the_tiles_once_and_the_field_is_reported_clear_when_the_object_has_gone()
    {
        RunFaster();
        SetX(_left, 320);
        SetX(_right, 1500);
        _manage.SetNpcShow();
        // A step of almost no length serves the request: the right tile at 1500 gets its object at
        // local 180, hence 0.3 once the tile is moved to -179.7.
        _f.Test.Host.Step(1e-6);
        SetX(_right, -179.7f); // the object at world X 0.3
        _manage.SetImageMoveSpeed(5);
        _manage.speed = 2;
        // 2 units per second for 1/12 s at 1.5 is 0.25, which takes the object from 0.3 to 0.05
        // and sets off the arrival.
        _f.Test.Host.Step(1.0 / 12); // 0.25 units
        Assert.Equal(0.05f, _right.obj!.Transform.Position.X, 3);
        Assert.Equal(1, Calls("CreatNpcEnd"));
        Assert.Equal(0, _manage.GetImageMoveSpeed());
        Assert.False(_manage._starMove);
        // The object stays at the arrival point during these steps, so a report made on position
        // alone would be repeated.
        for (int i = 0; i < 5; i++) _f.Test.Host.Step(1.0 / 12);
        Assert.Equal(1, Calls("CreatNpcEnd"));

        _manage.BattleMoveStop();
        _manage.SetImageMove(true);
        // Moving again brings back 2, the speed in force at the stop, and not the 5 given before
        // it.
        Assert.Equal(2, _manage.GetImageMoveSpeed());
        _f.Test.Host.Step(1.0 / 12);
        Assert.True(_right.obj.ActiveSelf);
        // The manager's own BattleMoveStop does not call the script function of that name; the
        // script hears of it only when the object has gone.
        Assert.Equal(0, Calls("BattleMoveStop"));
        // The object starts this loop at about -0.2 and passes -4 on the 16th step. The last four
        // steps show that the report is not repeated.
        for (int i = 0; i < 20; i++) _f.Test.Host.Step(1.0 / 12); // 5 units: past -4
        Assert.False(_right.obj.ActiveSelf);
        Assert.Equal(1, Calls("BattleMoveStop"));
        Assert.False(_manage._battleStart);
        Assert.Equal(1, Calls("CreatNpcEnd"));
    }

    [Fact]
    public void Without_scripts_listening_an_arrival_still_stops_the_tiles()
    {
        _f.Run("BGMoveEvent = nil");
        _right.CreatEventObj();
        RunFaster();
        // Puts the object at world X 0.05, close enough to count as arrived on the next step.
        SetX(_right, -_right.obj!.Transform.LocalPosition.X + 0.05f);
        _f.Test.Host.Step(1e-6);
        Assert.False(_manage._starMove);
    }

    /// <summary>
    /// Each check must be false before its key acts and true afterwards, or the theory proves
    /// nothing.
    /// </summary>
    public static TheoryData<Key, Func<BackGroundMoveManage, bool>> Keys => new()
    {
        { Key.A, m => m._creatNpc || m._list.Any(t => t.obj!.ActiveSelf) }, // the right tile waits in the zone: placed at once
        { Key.B, m => m._starMove && m.speed == 2 },
        { Key.C, m => m.speed == 500 },
        { Key.P, m => m.speed == 1 },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Developer_keys_act_only_when_the_setting_allows_them(Key key, Func<BackGroundMoveManage, bool> acted)
    {
        // Tiles scrolling at their starting speed of 2 could meet the check for B without any key
        // being pressed.
        _manage.SetImageMove(false);
        _f.Test.Backend.Enqueue(i => i.SetKey(key, true));
        _f.Test.Host.Step(1e-6);
        Assert.False(acted(_manage));

        InstallationSettings.Use(InstallationSettings.FromJson("""{ "devShortcuts": true }"""));
        // The key is still down from the first half, so it has to be released before it can count
        // as pressed again.
        _f.Test.Backend.Enqueue(i => i.SetKey(key, false));
        _f.Test.Backend.Enqueue(i => i.SetKey(key, true));
        _f.Test.Host.Step(1e-6);
        Assert.True(acted(_manage));
    }
}
