namespace Tarnwick.Engine.Routines;

/// <summary>Waits the given seconds of scaled game time, counted from the yield; one instance may be yielded again.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after the frame has been rendered.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes on the first frame where the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldable
{
    public bool IsDone => condition();
}

/// <summary>Resumes on the first frame where the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IYieldable
{
    public bool IsDone => !condition();
}

/// <summary>Base for custom waits: the routine waits while <see cref="KeepWaiting"/> is true.</summary>
public abstract class CustomYield : IYieldable
{
    public abstract bool KeepWaiting { get; }
    public bool IsDone => !KeepWaiting;
}
