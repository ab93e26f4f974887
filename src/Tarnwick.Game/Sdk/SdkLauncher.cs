using Tarnwick.Engine;

/// <summary>How the SDK reaches the launcher: the running one, and the start of its login.</summary>
public static class SdkLauncher
{
    /// <summary>The running launcher, or null.</summary>
    public static Func<Component?> Current { get; set; } = () => null;

    /// <summary>Starts the given launcher's login (its patch window and patch flow).</summary>
    public static Action<Component> LoginGame { get; set; } = _ => { };
}
