namespace Tarnwick.Engine.Skeleton;

/// <summary>A named set of timelines; its duration is that of its last key.</summary>
public sealed class Animation(string name, IReadOnlyList<Timeline> timelines)
{
    public string Name { get; } = name;
    public IReadOnlyList<Timeline> Timelines { get; } = timelines;
    public float Duration { get; } = timelines.Count == 0 ? 0 : timelines.Max(t => t.Duration);

    /// <summary>Poses the skeleton at a time; a looping animation wraps the time into its duration.</summary>
    public void Apply(Skeleton skeleton, float time, bool loop)
    {
        if (loop && Duration > 0) time %= Duration;
        foreach (var t in Timelines) t.Apply(skeleton, time);
    }
}
