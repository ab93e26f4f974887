/*
 * Tests small looping effects by attaching each one to an object, moving the host's clock by
 * chosen amounts and comparing text, scale, angle, position or alpha. Some effects change in
 * discrete steps and others run as tweens, so the chosen times decide what is visible. Step runs a
 * single frame of a given length, and Advance moves on by a span of time.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Effects;

public class AmbientAnimationTests : IDisposable
{
    readonly TestHost _t = new();

    /// <summary>
    /// A zero-length frame runs first, so the host has already been stepped once when a test builds
    /// its objects.
    /// </summary>
    public AmbientAnimationTests() => _t.Host.Step(0);

    public void Dispose() => _t.Dispose();

    static SceneObject Ui(string name = "ui") => new(name, typeof(RectTransform));

    [Fact]
    public void The_fighting_ellipsis_steps_once_a_second_and_wraps()
    {
        var label = Ui().AddComponent<Text>();
        label.SceneObject.AddComponent<Fighting>().textLb = label;
        var seen = new List<string>();
        // Slightly more than a second each time, so that rounding cannot leave a step just short
        // of due.
        for (int i = 0; i < 5; i++) { _t.Host.Advance(1.0001); seen.Add(label.Value); }
        Assert.Equal(new[] { ".", "..", "...", " ", "." }, seen);
    }

    [Fact]
    public void The_pumping_icon_steps_between_seven_tenths_and_one()
    {
        var o = Ui();
        var icon = o.AddComponent<Image>();
        var pump = o.AddComponent<PlayMove>();
        pump.icon = icon;
        _t.Host.Step(0.001); // first frame: start
        var scales = new List<float>();
        // Each frame is long enough for one step of 0.1. The scale falls from 1 to 0.7 and turns,
        // then turns again at 1.
        for (int i = 0; i < 8; i++) { _t.Host.Step(0.031); scales.Add(MathF.Round(pump.scale, 3)); }
        Assert.Equal(new[] { 0.9f, 0.8f, 0.7f, 0.8f, 0.9f, 1f, 0.9f, 0.8f }, scales);
        // the start-up tween to 1 writes after the update step, so it wins while it runs
        Assert.Equal(1f, o.Transform.LocalScale.X, 3);
        // Seventy frames are about 2.2 s, enough for the start-up tween to finish; from then on
        // the transform shows the pumped scale.
        for (int i = 0; i < 70; i++) _t.Host.Step(0.031);
        Assert.Equal(pump.scale, o.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Spinners_turn_the_ways_they_are_meant_to()
    {
        var icon = new SceneObject("icon");
        new SceneObject("loading").AddComponent<Loading>().icon = icon;
        var spinner = new SceneObject("spin");
        spinner.AddComponent<RoateGo>().rotateSpeed = 90;
        _t.Host.Advance(3);
        // Angles read back between 0 and 360, so three steps of -1 degree appear as 357.
        Assert.Equal(357f, icon.Transform.LocalEulerAngles.Z, 1);      // one degree back per loop
        Assert.Equal(90f, spinner.Transform.LocalEulerAngles.Z, 0);    // -270: clockwise
    }

    [Fact]
    public void The_blinking_label_and_the_floating_object_loop_back_and_forth()
    {
        var label = Ui("label").AddComponent<Text>();
        label.SceneObject.AddComponent<Flickering>().txt = label;
        var holder = new SceneObject("holder");
        holder.Transform.LocalPosition = new Vector3(0, 5, 0);
        var floating = new SceneObject("float");
        var f = holder.AddComponent<FloatUtils>();
        f.obj = floating;
        _t.Host.Advance(1.5);
        Assert.Equal(0f, label.Color.A, 2);
        // The object starts at 0 and heads for 15, so after 1.5 of 2 s it has covered three
        // quarters: 11.25.
        Assert.Equal(11.25f, floating.Transform.LocalPosition.Y, 2); // towards 5 + 10, linear over 2 s
        _t.Host.Advance(1.5);
        Assert.Equal(1f, label.Color.A, 2);
        // At 3 s it is one second into the way back, half of 15, while the label has completed a
        // fade out and in.
        Assert.Equal(7.5f, floating.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void Set_alpha_sets_the_group_when_there_is_one()
    {
        var o = Ui();
        var setter = o.AddComponent<SetAlpha>();
        // No group is assigned yet, so this call must pass without an exception.
        setter.SetAlphaValue(0.3f);
        setter.group = o.AddComponent<CanvasGroup>();
        setter.SetAlphaValue(0.3f);
        Assert.Equal(0.3f, setter.group.Alpha);
    }
}
