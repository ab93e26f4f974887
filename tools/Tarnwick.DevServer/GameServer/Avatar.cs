/*
 * Computes the badge pixel by pixel as RGBA and encodes it to PNG once, at type initialization;
 * each read of Png returns that same array, so callers must not modify it.
 */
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
        float c = (Size - 1) / 2f;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // Distance from the centre at 47.5, scaled so the rim is 1. Corners reach about 1.41
            // and keep their zero bytes, which are transparent.
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            if (d > 1) continue;
            int i = (y * Size + x) * 4;
            bool ring = d > 0.85f;
            // Inside the ring the colour shifts with y: at row 48 red is 115 and blue 170.
            rgba[i] = (byte)(ring ? 250 : 40 + 150 * y / Size);
            rgba[i + 1] = (byte)(ring ? 200 : 120);
            rgba[i + 2] = (byte)(ring ? 60 : 220 - 100 * y / Size);
            rgba[i + 3] = 255;
        }
        return PngEncoder.Encode(Size, Size, rgba);
    }
}
