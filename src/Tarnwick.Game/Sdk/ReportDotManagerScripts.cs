/// <summary>
/// The manager's creation step under the name the scripts know it by: calling it loads the built-in
/// settings again. (The engine's creation step itself is not callable from outside.)
/// </summary>
public static class ReportDotManagerScripts
{
    public static void Awake(this ReportDotManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.LoadDefaultSettings();
    }
}
