namespace Tarnwick.Engine.Tween;

/// <summary>
/// The swing of a punch at an (eased) fraction: out to the full punch, back through the rest to the other
/// side, <c>vibrato</c> times in all, each half swing <c>elasticity</c> times the one before; 0 at both ends.
/// </summary>
public static class PunchShape
{
    public static float At(float fraction, int vibrato, float elasticity)
    {
        if (fraction is 0f or 1f) return 0f;
        int halves = 2 * Math.Max(1, vibrato);
        float x = fraction * halves;
        int half = (int)MathF.Floor(Math.Clamp(x, 0f, halves - 1));
        float decay = MathF.Pow(Math.Clamp(elasticity, 0f, 1f), half);
        return MathF.Sin(MathF.PI * x) * decay;
    }
}
