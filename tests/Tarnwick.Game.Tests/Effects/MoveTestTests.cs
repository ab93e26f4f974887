/*
 * Drives MoveTest through simulated key presses and checks the movement and fade it starts. The
 * constructor wires a root and a half transparent group into the component, PressA delivers one
 * press, and Advance moves time on to sample both animations. The key acts only once devShortcuts
 * is set in the installation settings.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Backend;
using Tarnwick.Engine.Ui;
using Tarnwick.Platform.Settings;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Effects;

public sealed class MoveTestTests : IDisposable
{
    readonly TestHost _t = new();
    readonly Transform _root;
    readonly CanvasGroup _group;

    public MoveTestTests()
    {
        _t.Host.Step(0);
        _root = new SceneObject("root").Transform;
        _group = new SceneObject("group", typeof(RectTransform)).AddComponent<CanvasGroup>();
        // Half alpha differs from both the shown 1 and the faded 0, so an untouched group can be
        // told apart.
        _group.Alpha = 0.5f;
        var test = new SceneObject("test").AddComponent<MoveTest>();
        test.Tra_MoveRoot = _root;
        test.CvsGrp_Group = _group;
    }

    public void Dispose() => _t.Dispose();

    void PressA()
    {
        // The release comes first so that a second call is again a fresh press and not a key still
        // held. The step is almost zero long, so the alpha can be read before the fade gets going.
        _t.Backend.Enqueue(i => i.SetKey(Key.A, false));
        _t.Backend.Enqueue(i => i.SetKey(Key.A, true));
        _t.Host.Step(1e-6);
    }

    [Fact]
    public void The_a_key_pops_the_root_up_shows_the_group_and_fades_it_out()
    {
        InstallationSettings.Use(InstallationSettings.FromJson("""{ "devShortcuts": true }"""));
        PressA();
        Assert.Equal(1f, _group.Alpha);
        _t.Host.Advance(0.1);
        Assert.True(_root.Position.Y > 150);
        // At 0.25 s in all, the move has reached its 300 units while the fade is still under way;
        // at 0.55 s the fade is over too.
        _t.Host.Advance(0.15);
        Assert.Equal(300f, _root.Position.Y, 2);
        Assert.InRange(_group.Alpha, 0.01f, 0.99f);
        _t.Host.Advance(0.3);
        Assert.Equal(0f, _group.Alpha, 4);

        PressA();                                             // moves add up
        _t.Host.Advance(0.5);
        Assert.Equal(600f, _root.Position.Y, 2);
    }

    [Fact]
    public void Without_the_developer_setting_the_key_does_nothing()
    {
        // No setting is made in this test, so position and alpha must keep their starting values.
        PressA();
        _t.Host.Advance(0.5);
        Assert.Equal((Vector3.Zero, 0.5f), (_root.Position, _group.Alpha));
    }
}
