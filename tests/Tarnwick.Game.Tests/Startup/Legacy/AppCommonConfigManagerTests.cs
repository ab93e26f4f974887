/*
 * The configuration manager is tested here against a local HTTP server and a local file, together
 * with the version check that decides on an update. Loading is asynchronous and ends in one of two
 * callbacks, which Load collects while it runs the host until either has fired. The manager is a
 * singleton and the server is shared by the tests of the class, so the constructor resets the
 * manager's texts and tables, the server's faults and the local file before each test.
 */
using System.Collections;
using App;
using Tarnwick.DevServer.Cdn;
using Tarnwick.Game.Tests.Net;

namespace Tarnwick.Game.Tests.Startup.Legacy;

public class AppCommonConfigManagerTests : IClassFixture<HttpServerFixture>, IDisposable
{
    readonly HttpServerFixture _server;
    readonly NetTestHost _t = new();
    readonly AppCommonConfigManager _m = AppCommonConfigManager.Instance;
    readonly List<(int Code, string Text)> _errors = [];
    int _finished;

    public AppCommonConfigManagerTests(HttpServerFixture server)
    {
        _server = server;
        _server.Files.Faults.Clear();
        // Console is the game's own configuration class here, not System.Console. Its addresses
        // and paths must point at the test server and the test folder before anything is loaded.
        Console.WebUrl = _server.Url("/files/");
        _t.Host.App.StreamingAssetsPath = Path.Combine(_t.DataPath, "streaming");
        _m.serverConfigContent = _m.localConfigContent = null;
        _m.hash_serverConfig = _m.hash_localConfig = null;
        Directory.CreateDirectory(Path.GetDirectoryName(Console.LocalConfigPath)!);
        File.Delete(Console.LocalConfigPath);
    }

    public void Dispose()
    {
        _server.Files.Faults.Clear();
        _t.Dispose();
    }

    /// <summary>
    /// The server's folder outlives a single test, so tests that depend on this file write it
    /// themselves first.
    /// </summary>
    string ServerFile => Path.Combine(_server.Folder, Console.PlatformName, "config.txt");

    void Load()
    {
        _m.LoadConfig((c, e) => _errors.Add((c, e)), () => _finished++);
        // Waiting for an error as well as for success lets a failed load end the wait instead of
        // running into its time limit.
        _t.RunUntil(() => _finished + _errors.Count > 0, "the configuration");
    }

    [Fact]
    public void Without_a_local_file_the_local_table_starts_at_the_application_version()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ServerFile)!);
        File.WriteAllText(ServerFile, "server text");
        Load();
        Assert.Equal(1, _finished);
        Assert.Equal("server text", _m.serverConfigContent);
        Assert.Null(_m.localConfigContent);
        // With no local file there is no text, yet the local table is created with the
        // application's own version, so a fresh installation has something to compare.
        Assert.Equal(Console.version, _m.GetLocalVersion());
    }

    [Fact]
    public void A_local_file_gives_its_text_and_leaves_the_local_table_alone()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ServerFile)!);
        File.WriteAllText(ServerFile, "server text");
        File.WriteAllText(Console.LocalConfigPath, "local text");
        Load();
        Assert.Equal("local text", _m.localConfigContent);
        Assert.Null(_m.hash_localConfig);
        // Loading stores the text without parsing it into the table, so the version still reads as
        // missing, -1.
        Assert.Equal(-1, _m.GetLocalVersion());
    }

    [Fact]
    public void An_unreachable_configuration_reports_the_error_and_changes_nothing()
    {
        // The forced status 500 makes the request fail even if an earlier test left a valid file
        // on the server.
        _server.Files.Faults.Add(CdnFault.StatusOverride(null, 500));
        Load();
        Assert.Equal([(-1, "读取资源错误")], _errors);
        Assert.Equal(0, _finished);
        Assert.Null(_m.serverConfigContent);
        Assert.Contains(_t.Log.Errors, e => e == "读取地址错误========》》》》" + Console.ConfigUrl);
    }

    /// <summary>
    /// A number and its text form read alike. Text that is not a whole number gives 0, while null
    /// leaves the key out and gives -1, so unreadable and missing stay distinguishable.
    /// </summary>
    [Theory]
    [InlineData(100005, 100005)]
    [InlineData("100007", 100007)]
    [InlineData("1.5", 0)]
    [InlineData("abc", 0)]
    [InlineData(null, -1)]
    public void Versions_read_as_integers_missing_as_minus_one(object? version, int expected)
    {
        var sys = new Hashtable { ["packageUrl"] = "https://example.test/app.apk" };
        if (version != null) sys["version"] = version;
        _m.hash_serverConfig = new Hashtable { ["sysConfig"] = sys };
        Assert.Equal(expected, _m.GetServerVersion());
        Assert.Equal("https://example.test/app.apk", _m.GetApplicationDownloadUrl());
    }

    [Fact]
    public void Saving_without_a_server_table_only_logs_and_without_local_text_keeps_the_file()
    {
        File.WriteAllText(Console.LocalConfigPath, "kept");
        _m.SaveServerHallConfig();
        Assert.Equal(["服务器配置错误!"], _t.Log.Errors);

        // Both tables exist now but there is no local text: the local version moves from 100000 to
        // 100009 in memory, while the file keeps its old content.
        _m.hash_serverConfig = new Hashtable { ["sysConfig"] = new Hashtable { ["version"] = 100009 } };
        _m.hash_localConfig = new Hashtable { ["sysConfig"] = new Hashtable { ["version"] = 100000 } };
        _m.SaveServerHallConfig();
        Assert.Equal(100009, _m.GetLocalVersion());
        Assert.Equal("kept", File.ReadAllText(Console.LocalConfigPath));

        // Once a text has been supplied, the file holds it after the save.
        _m.SaveLocalConfig("new text");
        _m.SaveServerHallConfig();
        Assert.Equal("new text", File.ReadAllText(Console.LocalConfigPath));
    }

    /// <summary>
    /// A local version of 5 is raised to the application's, so server 100000 brings nothing new and
    /// 100003 asks for assets. 200001 against 100003 belongs to another generation, which assets
    /// cannot bridge, so a whole package is needed.
    /// </summary>
    [Theory]
    [InlineData(100000, 100000, AppVersionCheck.VersionState.None)]
    [InlineData(100003, 100000, AppVersionCheck.VersionState.UpateAssets)]
    [InlineData(100003, 5, AppVersionCheck.VersionState.UpateAssets)]        // a local version below counts as the application's
    [InlineData(100000, 5, AppVersionCheck.VersionState.None)]
    [InlineData(200001, 100003, AppVersionCheck.VersionState.UpdatePackage)]
    [InlineData(-1, 100000, AppVersionCheck.VersionState.Error)]            // no server version: nothing to replace
    public void Version_check_classifies_by_application_generation(int server, int local, AppVersionCheck.VersionState expected)
    {
        Assert.Equal(expected, new AppVersionCheck(server, local).versionState);
    }
}
