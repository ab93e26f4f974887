namespace Tarnwick.Engine;

/// <summary>Equality of floats that have been through arithmetic.</summary>
public static class FloatCompare
{
    /// <summary>True when the difference is below a millionth of the larger magnitude (or a few of the smallest floats near zero).</summary>
    public static bool Approximately(float a, float b) =>
        Math.Abs(b - a) < Math.Max(1e-6f * Math.Max(Math.Abs(a), Math.Abs(b)), float.Epsilon * 8f);
}
