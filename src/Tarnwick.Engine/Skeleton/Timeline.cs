namespace Tarnwick.Engine.Skeleton;

/// <summary>Keys of one property of one bone or slot; applied at a time in seconds.</summary>
public abstract class Timeline
{
    public abstract float Duration { get; }

    public abstract void Apply(Skeleton skeleton, float time);

    /// <summary>The index of the last key at or before <paramref name="time"/>, -1 when time is before the first.</summary>
    protected static int KeyAt(float[] times, float time)
    {
        int i = Array.BinarySearch(times, time);
        return i >= 0 ? LastEqual(times, i) : ~i - 1;
    }

    static int LastEqual(float[] times, int i)
    {
        while (i + 1 < times.Length && times[i + 1] == times[i]) i++;
        return i;
    }
}
