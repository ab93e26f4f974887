using System.Numerics;

namespace Tarnwick.Engine.Typography;

/// <summary>
/// Anti-aliased filling of closed polylines into a coverage bitmap. Each edge adds the signed area it
/// covers to an accumulation buffer cell by cell; a running sum along each row then gives the coverage
/// (non-zero fill, exact area for straight edges).
/// </summary>
public sealed class GlyphRasterizer
{
    float[] _acc = Array.Empty<float>();

    /// <summary>
    /// Fills the contours (already in bitmap pixels, y up, row 0 at the bottom) into a <paramref name="width"/>
    /// x <paramref name="height"/> coverage bitmap of bytes.
    /// </summary>
    public byte[] Fill(IReadOnlyList<Vector2[]> contours, int width, int height)
    {
        int stride = width + 2;
        int size = stride * height;
        if (_acc.Length < size) _acc = new float[size];
        Array.Clear(_acc, 0, size);
        foreach (var c in contours)
            for (int i = 0; i < c.Length; i++)
                Line(c[i], c[(i + 1) % c.Length], width, height, stride);
        var result = new byte[width * height];
        for (int y = 0; y < height; y++)
        {
            float sum = 0;
            for (int x = 0; x < width; x++)
            {
                sum += _acc[y * stride + x];
                float a = MathF.Min(1, MathF.Abs(sum));
                result[y * width + x] = (byte)(a * 255 + 0.5f);
            }
        }
        return result;
    }

    void Line(Vector2 p0, Vector2 p1, int width, int height, int stride)
    {
        if (p0.Y == p1.Y || !float.IsFinite(p0.X + p0.Y + p1.X + p1.Y)) return; // a broken outline point draws nothing
        float dir = 1;
        if (p0.Y > p1.Y) { (p0, p1) = (p1, p0); dir = -1; }
        p0.X = Math.Clamp(p0.X, 0, width);
        p1.X = Math.Clamp(p1.X, 0, width);
        float dxdy = (p1.X - p0.X) / (p1.Y - p0.Y);
        float x = p0.X;
        if (p0.Y < 0) x -= p0.Y * dxdy;
        int yStart = Math.Max(0, (int)MathF.Floor(p0.Y));
        int yEnd = Math.Min(height, (int)MathF.Ceiling(p1.Y));
        for (int y = yStart; y < yEnd; y++)
        {
            int row = y * stride;
            float dy = MathF.Min(y + 1, p1.Y) - MathF.Max(y, p0.Y);
            float xNext = x + dxdy * dy;
            float d = dy * dir;
            float x0 = MathF.Min(x, xNext), x1 = MathF.Max(x, xNext);
            float x0Floor = MathF.Floor(x0);
            int x0i = (int)x0Floor;
            float x1Ceil = MathF.Ceiling(x1);
            int x1i = (int)x1Ceil;
            if (x1i <= x0i + 1)
            {
                // the edge stays inside one column on this row
                float xm = 0.5f * (x + xNext) - x0Floor;
                _acc[row + x0i] += d - d * xm;
                _acc[row + x0i + 1] += d * xm;
            }
            else
            {
                float s = 1 / (x1 - x0);
                float x0f = x0 - x0Floor;
                float a0 = 0.5f * s * (1 - x0f) * (1 - x0f);
                float x1f = x1 - x1Ceil + 1;
                float am = 0.5f * s * x1f * x1f;
                _acc[row + x0i] += d * a0;
                if (x1i == x0i + 2) _acc[row + x0i + 1] += d * (1 - a0 - am);
                else
                {
                    float a1 = s * (1.5f - x0f);
                    _acc[row + x0i + 1] += d * (a1 - a0);
                    for (int xi = x0i + 2; xi < x1i - 1; xi++) _acc[row + xi] += d * s;
                    float a2 = a1 + (x1i - x0i - 3) * s;
                    _acc[row + x1i - 1] += d * (1 - a2 - am);
                }
                _acc[row + x1i] += d * am;
            }
            x = xNext;
        }
    }
}
