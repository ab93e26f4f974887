/*
 * Checks that BGMove_Shader scrolls three image layers at different rates through a shader offset.
 * The constructor gives the images one shared material and hands them to the component, and Drawn
 * reads the offsets back from the last rendered frame. Each layer must therefore end up with a
 * material of its own, or all three would show the same offset.
 */
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Effects;

public sealed class ShaderParallaxTests : IDisposable
{
    readonly UiFixture _ui = new();
    readonly BGMove_Shader _parallax;
    readonly Image[] _layers;

    public ShaderParallaxTests()
    {
        var shared = new Material(BuiltinShaders.ScrollOffset.Name);
        _layers = [.. Enumerable.Range(1, 3).Select(i => _ui.Add<Image>($"layer{i}", size: new(100, 100)))];
        foreach (var l in _layers) l.Material = shared; // one material in the template for all three
        _parallax = _ui.Add<BGMove_Shader>("parallax");
        (_parallax._image1, _parallax._image2, _parallax._image3) = (_layers[0], _layers[1], _layers[2]);
        _ui.T.Host.Step(0);
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Looks up each layer's present material among those the backend drew, so an offset that is
    /// set but never reaches a frame would not pass.
    /// </summary>
    float[] Drawn() => [.. _layers.Select(l => _ui.T.Backend.LastFrameMaterials[l.Material].GetFloat("_CurrentOffset"))];

    [Fact]
    public void Each_layer_draws_its_own_offset_which_pauses_and_runs_backwards()
    {
        _ui.T.Host.Advance(2);
        // Over 2 seconds the layers move at 0.1, 0.01 and 0.005 per second.
        Assert.Equal([0.2f, 0.02f, 0.01f], Drawn(), new FloatTolerance());
        Assert.All(_layers, l => Assert.Equal(BuiltinShaders.ScrollOffset.Name, l.Material.Shader));

        _parallax.SetImageSpeed(0);
        _ui.T.Host.Advance(2);
        Assert.Equal([0.2f, 0.02f, 0.01f], Drawn(), new FloatTolerance());

        _parallax.SetImageSpeed(-1);
        // Four seconds backwards take the first layer from 0.2 by 0.4 to -0.2: the offset carries
        // on from where it paused and may go below zero.
        _ui.T.Host.Advance(4);
        Assert.Equal([-0.2f, -0.02f, -0.01f], Drawn(), new FloatTolerance());
    }

    [Fact]
    public void A_missing_layer_is_skipped()
    {
        var lone = _ui.Add<BGMove_Shader>("lone");
        // Only the second slot is filled. The empty first one gets no material, while the second
        // still runs at 0.01 per second.
        lone._image2 = _layers[1];
        _ui.T.Host.Advance(1);
        Assert.Null(lone.material1);
        Assert.Equal(0.01f, lone.material2!.GetFloat("_CurrentOffset"), 5);
    }

    sealed class FloatTolerance : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
