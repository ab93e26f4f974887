/// <summary>
/// The launcher events of the boot, each a signed launcher body posted at dot index 1 with the
/// default settings. Without default settings no body is built and nothing is posted.
/// </summary>
public static class ReportDotGameLauncher
{
    public const int LauncherDotIndex = 1;

    public static string? ProgressStart() => GenerateReportDot(1000);
    public static string? ProgressCompleted() => GenerateReportDot(1500);
    public static string? SdkInitStart() => GenerateReportDot(2000);
    public static string? SdkInitCompleted() => GenerateReportDot(2500);
    public static string? SdkLoginStart() => GenerateReportDot(3000);
    public static string? SdkLoginCompleted() => GenerateReportDot(3500);

    /// <summary>Posts a launcher body at the launcher's dot index; a missing body (no settings) posts nothing.</summary>
    public static void SendReport(string? reportData)
    {
        if (reportData == null) return;
        ReportDotManager.Instance.SendReport(LauncherDotIndex, reportData);
    }

    static string? GenerateReportDot(int marking) =>
        ReportDotManager.Instance.DefaultSettings is { } settings ? LauncherBody(settings, marking) : null;

    internal static string LauncherBody(ReportDotSettings settings, int marking)
    {
        var parameters = ReportDotTools.LauncherParams(settings);
        parameters.Add(new("event_marking", marking));
        return ReportSigner.SignedBody(parameters, settings.AppSecret);
    }
}
