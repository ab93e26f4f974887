namespace Tarnwick.Platform.Android;

/// <summary>The bridge in use. There is no activity on the desktop, so by default every call is logged and recorded.</summary>
public static class ActivityBridge
{
    static IActivityBridge _current = new DesktopActivityBridge();

    public static IActivityBridge Current
    {
        get => Volatile.Read(ref _current);
        set => Volatile.Write(ref _current, value ?? throw new ArgumentNullException(nameof(value)));
    }
}
