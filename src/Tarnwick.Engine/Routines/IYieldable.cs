namespace Tarnwick.Engine.Routines;

/// <summary>
/// Anything a routine can yield on and that async code can poll: asset operations, HTTP requests,
/// custom wait conditions. The routine resumes on the first frame where <see cref="IsDone"/> is true.
/// </summary>
public interface IYieldable
{
    bool IsDone { get; }
}
