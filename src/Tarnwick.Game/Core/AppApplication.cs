using Tarnwick.Engine;

/// <summary>The application's version text and quitting.</summary>
public static class AppApplication
{
    public static string AppVersion => AppInfo.Version;

    public static void Quit() => AppInfo.Quit();
}
