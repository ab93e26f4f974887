/*
 * Checks that GetReportUrlItem answers with the earliest listed row holding a DotIndex, so 1 gives
 * "first" and not "second", and with null when no row holds it.
 */
namespace Tarnwick.Game.Tests.Sdk;

public sealed class ReportDotSettingsTests
{
    [Fact]
    public void The_first_row_of_an_index_wins()
    {
        var settings = new ReportDotSettings
        {
            ReportList =
            [
                new() { DotIndex = 2, ReportUrl = "two" },
                new() { DotIndex = 1, ReportUrl = "first" },
                new() { DotIndex = 1, ReportUrl = "second" },
            ],
        };

        Assert.Equal("first", settings.GetReportUrlItem(1)?.ReportUrl);
        Assert.Null(settings.GetReportUrlItem(3));
    }
}
