using Tarnwick.Engine.Tween;
using Tarnwick.Platform.Assets;
using Tarnwick.Testing;

namespace Tarnwick.Platform.Tests.Assets;

/// <summary>The package manager steps before the tweens of its frame, whichever of the two a host made first.</summary>
public sealed class FrameOrderTests : IDisposable
{
    readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    sealed class Probe(List<string> journal) : GameOperation
    {
        protected override void OnUpdate() => journal.Add("package");
    }

    [Fact]
    public void Package_operations_step_before_tweens_even_when_the_tweens_came_first()
    {
        var journal = new List<string>();
        float x = 0;
        Tweens.To(() => x, v => { x = v; journal.Add("tween"); }, 1f, 10f); // the host's tween engine exists from here
        AssetSystem.Initialize();                                           // the package manager joins it later
        AssetSystem.StartOperation(new Probe(journal));
        _t.Host.RunFrames(2);
        Assert.Equal(["package", "tween", "package", "tween"], journal);
    }
}
