using Tarnwick.Engine.Imaging;

namespace Tarnwick.DevServer.GameServer;

/// <summary>The picture the game server hands out: a 96 x 96 round badge on a clear ground, drawn once.</summary>
public static class Avatar
{
    const int Size = 96;

    public static byte[] Png { get; } = Draw();

    static byte[] Draw()
    {
        var rgba = new byte[Size * Size * 4];
        float c = (Size - 1) / 2f, radius = Size / 2f - 0.5f, ringFrom = radius * 0.85f;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
            // Edges blend over one pixel, so the badge stays round when the game scales it.
            float cover = Math.Clamp(radius - r + 0.5f, 0, 1);
            if (cover <= 0) continue;
            float ring = Math.Clamp(r - ringFrom + 0.5f, 0, 1);
            int i = (y * Size + x) * 4;
            rgba[i] = Mix(40 + 150 * y / Size, 250, ring);
            rgba[i + 1] = Mix(120, 200, ring);
            rgba[i + 2] = Mix(220 - 100 * y / Size, 60, ring);
            rgba[i + 3] = (byte)MathF.Round(cover * 255);
        }
        return PngEncoder.Encode(Size, Size, rgba);
    }

    static byte Mix(float inner, float ring, float t) => (byte)MathF.Round(inner + (ring - inner) * t);
}
