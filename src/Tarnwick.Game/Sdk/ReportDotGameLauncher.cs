/// <summary>
/// The launcher events of the boot, each a signed launcher body posted at dot index 1 with the
/// default settings. Without default settings no body is built and nothing is posted.
/// </summary>
public static class ReportDotGameLauncher
{
    public const int LauncherDotIndex = 1;

    internal static string LauncherBody(ReportDotSettings settings, int marking)
    {
        var parameters = ReportDotTools.LauncherParams(settings);
        parameters.Add(new("event_marking", marking));
        return ReportSigner.SignedBody(parameters, settings.AppSecret);
    }
}
