using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tarnwick.Engine.Physics2D;

/// <summary>
/// Ray and point queries against the enabled 2D colliders of the current host. Hits come nearest first;
/// colliders at the same distance (every hit of a point query) come in the order they were enabled, so a
/// query always answers the same way. There are no layers: every collider takes part.
/// For screen canvases without a camera, world units are screen pixels (y up), so a screen point is its
/// own world point (<see cref="ScreenToWorldPoint"/>).
/// </summary>
public static class Physics2D
{
    static readonly ConditionalWeakTable<EngineHost, List<Collider2D>> Colliders = new();
    [ThreadStatic] static RaycastHit2D[]? _one;

    internal static void Add(Collider2D c)
    {
        var list = Colliders.GetValue(c.SceneObject.Host, static _ => new List<Collider2D>());
        if (!list.Contains(c)) list.Add(c);
    }

    internal static void Remove(Collider2D c)
    {
        if (Colliders.TryGetValue(c.SceneObject.Host, out var list)) list.Remove(c);
    }

    static List<Collider2D>? Current => EngineHost.Current is { } h && Colliders.TryGetValue(h, out var l) ? l : null;

    /// <summary>The world point under a screen point (pixels, y up) for screen canvases without a camera.</summary>
    public static Vector2 ScreenToWorldPoint(Vector2 screenPoint) => screenPoint;

    /// <summary>The first collider along a ray; a zero direction asks which collider holds the origin.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity)
    {
        var one = _one ??= new RaycastHit2D[1];
        return Cast(origin, direction, distance, one) > 0 ? one[0] : default;
    }

    /// <summary>Fills the buffer with the nearest hits along a ray, without allocating; returns how many.</summary>
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity) =>
        Cast(origin, direction, distance, results);

    /// <summary>The first collider (in enabling order) that holds a world point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point)
    {
        var list = Current;
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsActiveAndEnabled && list[i].OverlapPoint(point)) return list[i];
        return null;
    }

    static int Cast(Vector2 origin, Vector2 direction, float maxDistance, Span<RaycastHit2D> results)
    {
        var list = Current;
        if (list == null || results.Length == 0) return 0;
        if (float.IsNaN(maxDistance) || maxDistance < 0) return 0;
        var unit = direction.LengthSquared() > 0 ? Vector2.Normalize(direction) : Vector2.Zero;
        int count = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled || !c.Cast(origin, unit, maxDistance, out float d)) continue;
            // keep the nearest ones in order; a later collider at the same distance goes after the earlier
            int at = count;
            while (at > 0 && results[at - 1].Distance > d) at--;
            if (at >= results.Length) continue;
            for (int k = Math.Min(count, results.Length - 1); k > at; k--) results[k] = results[k - 1];
            results[at] = new RaycastHit2D(c, origin + unit * d, d);
            if (count < results.Length) count++;
        }
        return count;
    }
}
