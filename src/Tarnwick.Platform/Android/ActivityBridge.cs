using Tarnwick.Engine;

namespace Tarnwick.Platform.Android;

/// <summary>
/// The bridge in use (each engine host has its own). There is no activity on the desktop, so by default
/// every call is logged and recorded.
/// </summary>
public static class ActivityBridge
{
    static readonly PerHost<IActivityBridge> Bridges = new(static () => new DesktopActivityBridge());

    public static IActivityBridge Current
    {
        get => Bridges.Value;
        set => Bridges.Value = value ?? throw new ArgumentNullException(nameof(value));
    }
}
