using Tarnwick.DevServer.GameServer;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Platform.Tests.DevServer;

/// <summary>The game server's picture, which the chat screen shows scaled up.</summary>
public sealed class AvatarTests
{
    [Fact]
    public void The_badge_is_round_with_edges_that_blend_into_the_clear_ground()
    {
        var png = ImageDecoder.Decode(Avatar.Png);
        Assert.Equal((96, 96), (png.Width, png.Height));
        byte Alpha(int x, int y) => png.Rgba[(y * png.Width + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));       // a corner lies outside the badge
        Assert.Equal(255, Alpha(48, 48));   // its middle is solid
        // Along the rim, pixels partly covered: a hard-edged circle steps from clear to solid and shows jagged once scaled.
        int blended = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
                if (Alpha(x, y) is > 0 and < 255) blended++;
        Assert.True(blended > 150, $"only {blended} pixels blend at the rim");
    }
}
