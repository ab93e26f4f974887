/*
 * Checks how ReportDotManager loads the game's report settings from an asset package. xUnit makes
 * a new instance for each test, so the constructor starts an engine, writes one settings asset,
 * installs the package built from it and turns off asynchronous loading before the test body runs;
 * Dispose then shuts the engine down.
 */
using Tarnwick.Engine;
using Tarnwick.Platform.Assets;

namespace Tarnwick.Game.Tests.Sdk;

public sealed class GameReportSettingsLoadTests : IDisposable
{
    readonly SdkEngine _engine = new();

    public GameReportSettingsLoadTests()
    {
        string content = Path.Combine(_engine.Folder, "pkg-content");
        string file = Path.Combine(content, "Assets/AssetsPackage/Config/GameReport.asset");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """{ "type": "ReportDotSettings", "IsReport": true, "AppId": "game_app", "ReportList": [ { "DotIndex": 3, "ReportUrl": "http://127.0.0.1:1/x" } ] }""");

        OfflineTestPackage.Install(content, _engine.Folder);
        // Loads then finish inside the call, so no frames are needed.
        new SceneObject("Settings").AddComponent<GameStartSettting>().AsyncLoadInEditor = false;
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_game_settings_come_from_the_package_and_a_failed_load_leaves_none()
    {
        var manager = ReportDotManager.Instance;

        manager.LoadGameReportSettings("Config/GameReport");
        Assert.Equal("game_app", manager.GameReportSettings?.AppId);
        Assert.Equal("http://127.0.0.1:1/x", manager.GameReportSettings?.GetReportUrlItem(3)?.ReportUrl);

        // The first load left settings in place, so null here shows that a failed load clears them
        // instead of keeping the old ones.
        manager.LoadGameReportSettings("Config/Missing");
        Assert.Null(manager.GameReportSettings);
    }
}
