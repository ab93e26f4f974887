/*
 * Checks that a toggle group keeps no more than one of its toggles on, and who is told when that
 * changes. Build lays out three toggles in a row, each with a mark as its graphic, and records
 * their notifications in _changes as "t0=on" or "t0=off" in the order they arrive. The tests click
 * or set toggles, then compare a string of states and that record.
 */
using System.Numerics;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests.Ui.Controls;

public class ToggleGroupTests : IDisposable
{
    readonly PointerDriver _p = new();
    readonly List<string> _changes = new();
    public void Dispose() => _p.Dispose();

    (ToggleGroup Group, Toggle[] Toggles) Build(bool allowSwitchOff, int onAtStart)
    {
        var group = _p.Ui.Rect("group", size: new(300, 100)).SceneObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            var bg = _p.Ui.Add<Swatch>("t" + i, group.Transform, new Vector2(-100 + 100 * i, 0), new(80, 80));
            var mark = _p.Ui.Add<Swatch>("mark", bg.Transform, size: new(40, 40));
            var t = bg.SceneObject.AddComponent<Toggle>();
            t.Graphic = mark;
            // State and group are set before the listener is added, so only what happens from the
            // first frame on is recorded. With onAtStart at -1 no index matches and all three
            // begin off.
            t.SetIsOnWithoutNotify(i == onAtStart);
            t.Group = group;
            string name = t.Name;
            t.OnValueChanged.AddListener(v => _changes.Add($"{name}={(v ? "on" : "off")}"));
            toggles[i] = t;
        }
        // The group starts in this frame. If it may not be all off and finds no toggle on, it
        // turns t0 on, and the listeners are already there to record it.
        _p.Ui.T.Host.RunFrames(1);
        return (group, toggles);
    }

    static string States(Toggle[] ts) => string.Concat(ts.Select(t => t.IsOn ? "1" : "0"));

    Vector2 At(int i) => new(-100 + 100 * i, 0);

    [Theory]
    // allow switch-off, toggle on at start (-1: none), clicks, states after, changes reported
    [InlineData(false, -1, new int[0], "100", "t0=on")]           // the group turns its first toggle on when it starts
    [InlineData(false, 0, new[] { 2 }, "001", "t0=off t2=on")]      // the old one is told first
    [InlineData(false, 1, new[] { 1 }, "010", "")]                  // the last one on cannot be clicked off
    [InlineData(true, 1, new[] { 1 }, "000", "t1=off")]
    [InlineData(true, -1, new[] { 0, 1, 1 }, "000", "t0=on t0=off t1=on t1=off")]
    public void Clicking_the_toggles_of_a_group(bool allowSwitchOff, int onAtStart, int[] clicks, string states, string changes)
    {
        var (_, toggles) = Build(allowSwitchOff, onAtStart);
        foreach (var i in clicks) _p.Click(At(i));

        Assert.Equal(states, States(toggles));
        Assert.Equal(changes, string.Join(" ", _changes));
    }

    [Fact]
    public void Set_all_off_ignores_the_switch_off_rule_and_the_mark_fades_with_the_state()
    {
        var (group, toggles) = Build(allowSwitchOff: false, onAtStart: 1);
        var mark = toggles[1].Graphic!;
        Assert.Equal(1f, mark.TintColor.A);
        Assert.Equal(0f, toggles[0].Graphic!.TintColor.A);

        group.SetAllTogglesOff(sendCallback: false);
        // The fade must be caught part way after 0.05 and be over after 0.15 in all. The states
        // are read after these frames too, so the group must not turn a toggle back on by itself.
        _p.Ui.T.Host.Advance(0.05);
        float fading = mark.TintColor.A;
        _p.Ui.T.Host.Advance(0.1);

        Assert.Equal("000", States(toggles));
        Assert.Empty(_changes);
        Assert.InRange(fading, 0.01f, 0.99f);
        Assert.Equal(0f, mark.TintColor.A);
    }

    [Fact]
    public void Setting_a_toggle_on_in_code_switches_the_others_off_without_notify_when_asked()
    {
        var (_, toggles) = Build(allowSwitchOff: false, onAtStart: 0);
        toggles[2].SetIsOnWithoutNotify(true);
        Assert.Equal("001", States(toggles));
        Assert.Empty(_changes);
        // SetIsOnWithoutNotify also kept the toggle it switched off silent, whereas this setter
        // reports t2 going off and then t1 coming on.
        toggles[1].IsOn = true;
        Assert.Equal("010", States(toggles));
        Assert.Equal("t2=off t1=on", string.Join(" ", _changes));
    }
}
