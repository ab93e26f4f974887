/*
 * Draws each built-in sprite twice, once from the shared atlas and once from a texture holding
 * only a copy of its pixels, and requires the two pictures to match. If magnified sampling reached
 * past the sprite's rect, neighbouring atlas pixels would show up in the first picture only.
 */
using System.Numerics;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests.Ui;

/// <summary>The built-in atlas's sprites, magnified as the sample screens show them (the boot's glow is a knob 13 times its size).</summary>
public sealed class BuiltinSpriteEdgeTests
{
    [Theory]
    [InlineData("UISprite")]
    [InlineData("Background")]
    [InlineData("Knob")]
    [InlineData("White")]
    [InlineData("Checkmark")]
    [InlineData("Arrow")]
    public void A_magnified_built_in_sprite_draws_as_if_alone_in_its_texture_without_its_neighbours_edges(string name)
    {
        var sprite = BuiltinSprites.Get(name)!;
        var atlas = (Texture2D)sprite.Texture;
        var r = sprite.Rect;
        // Clamp makes sampling at the border repeat the copy's own edge instead of wrapping to the
        // opposite side. The casts to int assume that sprite rects lie on whole pixels.
        var alone = new Texture2D((int)r.Width, (int)r.Height, null, name + " alone") { WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < alone.Height; y++)
            for (int x = 0; x < alone.Width; x++)
                alone.SetPixel32(x, y, atlas.GetPixel32((int)r.X + x, (int)r.Y + y));
        alone.Apply();

        ScreenPicture Draw(Sprite s)
        {
            // A fresh fixture for each drawing keeps the first image out of the second picture.
            using var ui = new UiFixture();
            ui.Add<Image>("Backdrop", size: new Vector2(540, 960)).Color = Color.Black;
            var image = ui.Add<Image>("Magnified", size: new Vector2(480, 480));
            image.Sprite = s;
            ui.T.Host.RunFrames(1);
            return ScreenPicture.Of(ui.Frame);
        }

        var inAtlas = Draw(sprite);
        var byItself = Draw(Sprite.Create(alone, name));
        ScreenAssert.SameAs(byItself, inAtlas, $"the {name} sprite", tolerance: 8, share: 0);
    }
}
