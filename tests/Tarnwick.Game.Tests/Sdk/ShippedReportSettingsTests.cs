/*
 * Reads the report settings file in the repository's content folder with the engine's settings
 * reader, then checks that the launcher's index leads to a loopback address and that reporting is
 * off.
 */
using Tarnwick.Engine;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Sdk;

public sealed class ShippedReportSettingsTests
{
    [Fact]
    public void The_built_in_settings_read_cleanly_carry_no_secret_and_serve_the_launcher_index()
    {
        var warnings = new List<string>();
        void Collect(LogEntry e) { if (e.Level != LogLevel.Info) warnings.Add(e.Message); }
        // Listening starts before the read so that warnings from the reader are caught, and ends
        // in the finally block because Log is static and outlives the test.
        Log.AddListener(Collect);
        try
        {
            var text = File.ReadAllText(Path.Combine(RepositoryPaths.Content, "Resources", "ReportDotSettings.json"));
            var settings = Resources.ReadSettings<ReportDotSettings>(text, ReportDotManager.DefaultSettingsName);

            Assert.Empty(warnings);
            Assert.False(settings.IsReport);
            Assert.Equal("", settings.AppSecret);
            Assert.StartsWith("http://127.0.0.1:", settings.GetReportUrlItem(ReportDotGameLauncher.LauncherDotIndex)?.ReportUrl);
            Assert.Contains(settings.HttpHeader, h => h.Key == "Content-Type");
        }
        finally { Log.RemoveListener(Collect); }
    }
}
