/*
 * Checks copying and scaling into render textures, the release of backend handles, and drawing a
 * UI subtree off screen. Expected colours are exact bytes, so the tests pin down filtering,
 * blending and rounding. The UI fixture supplies the host whose frame end carries out deferred
 * destruction.
 */
using System.Numerics;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests.Rendering;

public class RenderTextureTests : IDisposable
{
    readonly UiFixture _ui = new();
    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_blit_scales_with_exact_alpha_and_reads_back_into_a_texture()
    {
        var source = new Texture2D(2, 1);
        source.SetPixel32(0, 0, new Color32(255, 0, 0, 255));
        source.SetPixel32(1, 0, new Color32(0, 0, 255, 0));
        var rt = RenderTexture.GetTemporary(4, 2);
        Graphics.Blit(source, rt);
        Assert.Equal(new Color32(255, 0, 0, 255), rt.GetPixel32(0, 1));
        Assert.Equal(new Color32(0, 0, 255, 0), rt.GetPixel32(3, 0));       // transparent stays transparent
        // The centre of pixel 1 maps to 1.5 / 4 * 2 = 0.75 in the source, 0.25 past the first
        // texel's centre. Red and alpha are thus 255 * 0.75 = 191, and blue 255 * 0.25 = 64.
        Assert.Equal(new Color32(191, 0, 64, 191), rt.GetPixel32(1, 0));    // a quarter of the way across

        var copy = new Texture2D(4, 2);
        // ReadPixels takes its source from the active render texture, so this must be set first.
        RenderTexture.Active = rt;
        copy.ReadPixels(new Rect(0, 0, 4, 2), 0, 0);
        Assert.Equal(rt.Pixels.ToArray(), copy.Pixels.ToArray());
        RenderTexture.ReleaseTemporary(rt);
        // A released temporary is handed out again for a request of the same size.
        Assert.Same(rt, RenderTexture.GetTemporary(4, 2));
    }

    [Fact]
    public void Destroying_a_texture_hands_its_uploaded_copy_back_to_the_backend()
    {
        // Released handles wait in a static queue, so leftovers of other tests are drained before
        // this one looks for its own.
        while (Texture.TryTakeReleasedHandle(out _)) { }
        var t = new Texture2D(2, 2) { BackendHandle = "gpu copy" };
        EngineObject.Destroy(t);
        Assert.True(t.IsAlive); // deferred to the end of the frame
        _ui.T.Host.RunFrames(1);
        Assert.False(t.IsAlive);
        Assert.True(Texture.TryTakeReleasedHandle(out var handle));
        Assert.Equal("gpu copy", handle);
    }

    [Fact]
    public void A_ui_subtree_draws_into_a_render_texture_alpha_blended()
    {
        var panel = _ui.Rect("panel", size: new(100, 100));
        panel.SceneObject.AddComponent<Swatch>().Color = Color.White;
        var half = _ui.Add<Swatch>("half", panel, new(25, 0), new(50, 100));   // the right half
        half.Color = new Color(1, 0, 0, 0.5f);
        var rt = new RenderTexture(10, 10);
        // The 100-unit panel maps to 10 pixels, so the right half covers columns 5 to 9. There
        // green and blue become 255 * (1 - 128 / 255) = 127.
        UiSystem.Of(_ui.T.Host).DrawInto(panel, rt);
        Assert.Equal(new Color32(255, 255, 255, 255), rt.GetPixel32(2, 5));
        Assert.Equal(new Color32(255, 127, 127, 255), rt.GetPixel32(7, 5)); // alpha 128/255 over white
        Assert.True(rt.Version > 0);
    }
}
