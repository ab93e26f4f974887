using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Ui;

/// <summary>The part of a rect inside an angular sector, as quads (for radially filled images).</summary>
internal static class RadialFill
{
    /// <summary>Adds the part of <paramref name="r"/> between two directions from the centre: from <paramref name="startDeg"/> counter-clockwise by at most 180 degrees.</summary>
    public static void AddSector(MeshBuilder mesh, Rect r, Rect uv, Color32 c, Vector2 center, float startDeg, float sweepDeg)
    {
        if (sweepDeg <= 0) return;
        Span<Vector2> a = stackalloc Vector2[12];
        Span<Vector2> b = stackalloc Vector2[12];
        a[0] = new(r.XMin, r.YMin); a[1] = new(r.XMax, r.YMin); a[2] = new(r.XMax, r.YMax); a[3] = new(r.XMin, r.YMax);
        int n = 4;
        var d0 = Direction(startDeg);
        var d1 = Direction(startDeg + sweepDeg);
        n = Clip(a, n, b, new Vector2(-d0.Y, d0.X), center);   // left of the start direction
        n = Clip(b, n, a, new Vector2(d1.Y, -d1.X), center);   // right of the end direction
        if (n < 3) return;
        // The clipped polygon is convex: fan it out from its first corner, two triangles per quad.
        for (int i = 1; i + 1 < n; i += 2)
        {
            var p3 = i + 2 < n ? a[i + 2] : a[i + 1];
            mesh.AddQuad(V(a[0], r, uv, c), V(a[i], r, uv, c), V(a[i + 1], r, uv, c), V(p3, r, uv, c));
        }
    }

    static Vector2 Direction(float deg)
    {
        float rad = deg * MathF.PI / 180f;
        return new Vector2(MathF.Cos(rad), MathF.Sin(rad));
    }

    /// <summary>Keeps the part of the polygon where dot(normal, p - origin) is at least 0.</summary>
    static int Clip(Span<Vector2> src, int n, Span<Vector2> dst, Vector2 normal, Vector2 origin)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = src[i];
            var q = src[(i + 1) % n];
            float dp = Vector2.Dot(normal, p - origin), dq = Vector2.Dot(normal, q - origin);
            if (dp >= 0) dst[m++] = p;
            if ((dp >= 0) != (dq >= 0) && m < dst.Length) dst[m++] = p + (q - p) * (dp / (dp - dq));
        }
        return m;
    }

    static UiVertex V(Vector2 p, Rect r, Rect uv, Color32 c) => new(
        new Vector3(p, 0), c,
        new Vector2(uv.X + (p.X - r.X) / r.Width * uv.Width, uv.Y + (r.YMax - p.Y) / r.Height * uv.Height));
}
