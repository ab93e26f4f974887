using Tarnwick.Engine.Raylib;
using Xunit;

namespace Tarnwick.Testing;

/// <summary>
/// A test that opens a real window: without a display it reports itself as skipped (with the reason),
/// never as passed. ./test runs the suite under Xvfb, so there it runs.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.HasDisplay(out var reason)) Skip = "needs a window: " + reason;
    }
}

/// <summary>A table of window tests; skipped without a display like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayCheck.HasDisplay(out var reason)) Skip = "needs a window: " + reason;
    }
}
