/*
 * Fixed builds a new object on each call, so a test may change its copy; changing a signed value
 * here breaks the precomputed signatures in ReportSigningTests.
 */
namespace Tarnwick.Game.Tests.Sdk;

/// <summary>The analytics settings the golden bodies are computed from.</summary>
static class ReportTestSettings
{
    public const string Secret = "0123456789abcdef0123456789abcdef";

    public static ReportDotSettings Fixed(string secret = Secret, bool isReport = true) => new()
    {
        IsReport = isReport,
        AppId = "tw_dev_app_000000000000000000001",
        AppSecret = secret,
        GameSign = "tarnwick",
        GameName = "塔恩维克",
        GameClient = 3,
        GameChannel = -7,
        SdkPlatform = "desktop",
    };
}
