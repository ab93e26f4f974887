using Tarnwick.Engine;

/// <summary>How the SDK reaches the launcher: the running one, and the start of its login.</summary>
public static class SdkLauncher
{
    /// <summary>The running launcher, or null.</summary>
    static readonly PerHost<Func<Component?>> Launchers = new(static () => static () => null);

    public static Func<Component?> Current { get => Launchers.Value; set => Launchers.Value = value; }

    static readonly PerHost<Action<Component>> Logins = new(static () => static _ => { });

    /// <summary>Starts the given launcher's login (its patch window and patch flow).</summary>
    public static Action<Component> LoginGame { get => Logins.Value; set => Logins.Value = value; }
}
