namespace Tarnwick.Engine.Particles;

/// <summary>A start value picked between two numbers for each particle; equal ends make it a constant.</summary>
public struct ParticleRange
{
    public float min;
    public float max;

    public ParticleRange(float min, float max) { this.min = min; this.max = max; }

    public ParticleRange(float constant) : this(constant, constant) { }

    /// <summary>A value for one particle; a constant range draws nothing from the random source.</summary>
    public readonly float Pick() => min == max ? min : RandomSource.Range(min, max);
}
