namespace Tarnwick.Engine;

/// <summary>Frame time of the current host. Inside fixed steps <see cref="DeltaTime"/> is the fixed delta.</summary>
public static class Time
{
    static TimeState S => EngineHost.Current?.TimeState ?? TimeState.Empty;

    public static float DeltaTime => S.StepDeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    /// <summary>Scaled game time since start, in seconds.</summary>
    public static double TimeSinceStart => S.GameTime;
    public static double UnscaledTime => S.RealTime;
    public static double RealTimeSinceStartup => S.RealTime;
    public static int FrameCount => S.FrameCount;
    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Scale of game time; 0 freezes scaled time and every scaled wait.</summary>
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Longest scaled delta one frame may take (a stall does not run a burst of game time).</summary>
    public static float MaximumDeltaTime
    {
        get => S.MaximumDeltaTime;
        set => S.MaximumDeltaTime = value;
    }
}

/// <summary>The mutable time values of one host.</summary>
public sealed class TimeState
{
    internal static readonly TimeState Empty = new();

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double GameTime { get; internal set; }
    public double RealTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float TimeScale { get; set; } = 1f;
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public int MaxFixedStepsPerFrame { get; set; } = 8;
    /// <summary>The scaled delta of the step running now: the fixed delta inside fixed steps, else the frame's.</summary>
    public float StepDeltaTime => InFixedStep ? FixedDeltaTime : DeltaTime;

    internal double FixedAccumulator { get; set; }
    internal bool InFixedStep { get; set; }
}
