/*
 * Lets generic tween code blend, add and subtract values without knowing their type. The
 * implementations hold no state, which is why one instance can serve many tweens at once.
 * AdjustEnd returns the end unchanged unless a type overrides it, as ShortestEulerValue does, and
 * has to be applied before Lerp for the short turn to take effect.
 */
using System.Numerics;

namespace Tarnwick.Engine.Tween;

/// <summary>The arithmetic a tweened value type needs. One shared instance per kind; nothing allocates per frame.</summary>
public interface ITweenValue<T>
{
    /// <summary>
    /// t is not clamped: eases such as Back and Elastic pass values below 0 or above 1, and the
    /// result must follow them past a or b.
    /// </summary>
    T Lerp(T a, T b, float t);
    T Add(T a, T b);
    T Subtract(T a, T b);
    /// <summary>The end actually aimed at from <paramref name="start"/> (rotations pick the shortest way here).</summary>
    T AdjustEnd(T start, T end) => end;
}

public sealed class FloatValue : ITweenValue<float>
{
    public static readonly FloatValue Instance = new();
    public float Lerp(float a, float b, float t) => a + (b - a) * t;
    public float Add(float a, float b) => a + b;
    public float Subtract(float a, float b) => a - b;
}

public sealed class Vector2Value : ITweenValue<Vector2>
{
    public static readonly Vector2Value Instance = new();
    public Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
}

public sealed class Vector3Value : ITweenValue<Vector3>
{
    public static readonly Vector3Value Instance = new();
    public Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
}

/// <summary>Euler angles in degrees, turning each axis the short way (at most 180 degrees) to the end.</summary>
public sealed class ShortestEulerValue : ITweenValue<Vector3>
{
    public static readonly ShortestEulerValue Instance = new();
    public Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    /// <summary>
    /// The result may lie outside 0..360 so that a plain Lerp turns the right way: from 350 to 10
    /// the end becomes 370.
    /// </summary>
    public Vector3 AdjustEnd(Vector3 start, Vector3 end) =>
        new(start.X + Turn(end.X - start.X), start.Y + Turn(end.Y - start.Y), start.Z + Turn(end.Z - start.Z));

    static float Turn(float delta)
    {
        // The remainder keeps the sign of delta and drops whole turns, so a 720 degree change
        // becomes 0. Exactly 180 either way stays as it is.
        delta %= 360f;
        if (delta > 180f) delta -= 360f;
        else if (delta < -180f) delta += 360f;
        return delta;
    }
}

/// <summary>
/// Alpha is treated like the other channels, and nothing here clamps, so differences and overshoot
/// can pass negative channels on.
/// </summary>
public sealed class ColorValue : ITweenValue<Color>
{
    public static readonly ColorValue Instance = new();
    public Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    public Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
}
