/*
 * Checks that ResetSpine restarts a skeleton's starting animation whenever its object is enabled.
 * Make builds a graphic with the component beside it, and the tests switch the object off and on
 * and look at track 0 of the animation state. An unknown animation or a missing graphic must pass
 * without an exception.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Skeleton;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Effects;

public sealed class ResetSpineTests : IDisposable
{
    readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    SkeletonGraphic Make(string startingAnimation)
    {
        var o = _ui.Rect("hero").SceneObject;
        // Inactive while it is put together, so that the graphic first wakes with its data and
        // starting animation already set.
        o.SetActive(false);
        var g = o.AddComponent<SkeletonGraphic>();
        g.SkeletonDataAsset = SkeletonSamples.Data();
        g.StartingAnimation = startingAnimation;
        g.StartingLoop = true;
        o.AddComponent<ResetSpine>();
        o.SetActive(true);
        return g;
    }

    [Fact]
    public void Every_enabling_starts_the_starting_animation_from_its_first_frame()
    {
        var g = Make("walk");
        // Runs well past one second, so that a track time of 0 later on can only come from a
        // restart.
        _ui.T.Host.Advance(1.5);
        var before = g.AnimationState!.GetCurrent(0)!;
        Assert.True(before.TrackTime > 1);

        g.SceneObject.SetActive(false);
        g.SceneObject.SetActive(true);
        var now = g.AnimationState.GetCurrent(0)!;
        // The restart makes a new track entry and does not rewind the old one, so a reference held
        // from before is stale.
        Assert.NotSame(before, now);
        Assert.Equal(("walk", true, 0f), (now.Animation.Name, now.Loop, now.TrackTime));
    }

    [Fact]
    public void Without_a_usable_skeleton_it_does_nothing()
    {
        var g = Make("no such animation");
        g.SceneObject.SetActive(false);
        g.SceneObject.SetActive(true);                       // no throw, the state is left alone
        Assert.Null(g.AnimationState!.GetCurrent(0));

        // This object has no SkeletonGraphic at all, the other case in which there is nothing to
        // restart.
        var bare = _ui.Rect("bare").SceneObject;
        bare.AddComponent<ResetSpine>();
        bare.SetActive(false);
        bare.SetActive(true);
        Assert.Single(_ui.T.Errors); // the graphic's own note on the unknown animation, nothing more
    }
}
