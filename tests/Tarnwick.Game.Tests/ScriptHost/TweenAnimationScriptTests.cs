/*
 * Plays and restarts a TweenAnimation from Lua and checks the object's scale after each call.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Tween;

namespace Tarnwick.Game.Tests.ScriptHost;

/// <summary>Scripts play the tween animations that templates placed.</summary>
public sealed class TweenAnimationScriptTests : IDisposable
{
    readonly ScriptHostFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_script_plays_a_waiting_animation_and_restarts_it()
    {
        var badge = new SceneObject("Badge");
        var a = badge.AddComponent<TweenAnimation>();
        a.kind = TweenAnimationKind.Scale;
        a.endVector = new System.Numerics.Vector3(2);
        a.ease = Ease.Linear;
        // With autoPlay off, the growth can come just from the script's Play. With autoKill off,
        // the finished tween is kept, so Restart still has something to rewind.
        a.autoPlay = false;
        a.autoKill = false;
        _f.Test.Host.Step(0);
        _f.Run("anim = CS.SceneObject.Find('Badge'):GetComponent(CS.TweenAnimation) anim:Play()");
        _f.Test.Host.Advance(1);
        Assert.Equal(2f, badge.Transform.LocalScale.X, 3);
        _f.Run("anim:Restart()");
        // No frame runs after Restart, so the scale must return to its starting value of 1 within
        // the call itself.
        Assert.Equal(1f, badge.Transform.LocalScale.X, 3);
    }
}
