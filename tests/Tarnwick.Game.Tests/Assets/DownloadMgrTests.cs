/*
 * Runs the download manager against a local web server to check queueing, request sharing, error
 * reporting and cache paths. The server fixture is shared by all tests of the class, so its faults
 * and request log are cleared before each one. Start points the static Utility paths at the server
 * and at the host's data folder, then creates the component. Downloads advance as frames run, so
 * tests queue requests first and then pump the host until the callbacks arrive.
 */
using Tarnwick.DevServer.Cdn;
using Tarnwick.Engine;
using Tarnwick.Game.Tests.Net;

namespace Tarnwick.Game.Tests.Assets;

public sealed class DownloadMgrTests : IClassFixture<WebFilesFixture>, IDisposable
{
    readonly WebFilesFixture _web;

    public DownloadMgrTests(WebFilesFixture web)
    {
        _web = web;
        _web.Cdn.Faults.Clear();
        _web.Server.Requests.Clear();
    }

    /// <summary>
    /// Releases held responses even when a test fails midway, so that they cannot stall the next
    /// test on the shared server.
    /// </summary>
    public void Dispose() => _web.Cdn.Faults.Clear();

    DownloadMgr Start(NetTestHost t)
    {
        // These are static values that outlast a test, so they are set again for every new
        // manager.
        Utility.SetCDN(_web.Root);
        Utility.CACHE_PATH = t.DataPath + "/";
        return new SceneObject("Downloads").AddComponent<DownloadMgr>();
    }

    int Served(string file) => _web.Server.Requests.For("/cdn/" + file).Count;

    [Fact]
    public void Four_start_per_frame_eight_run_at_once_and_the_rest_wait_for_a_free_slot()
    {
        using var t = new NetTestHost();
        var m = Start(t);
        // Holding the responses keeps slots from being freed, which makes the running counts below
        // exact.
        _web.Cdn.Faults.Add(CdnFault.Hold(null));
        int done = 0;
        for (int i = 0; i < 10; i++) m.AddToDownloadList(new DownloadInfo { abName = $"ab/file{i}.bin", callBack = (_, _) => done++ });
        Assert.Equal(0, m.RunningCount);

        var running = new List<int>();
        for (int f = 0; f < 3; f++) { t.Host.RunFrames(1); running.Add(m.RunningCount); }
        // Adding starts nothing by itself. The first frame starts four, the second four more, and
        // the third none because eight are running; the last two requests wait.
        Assert.Equal([4, 8, 8], running);

        _web.Cdn.Faults.Clear();
        t.RunUntil(() => done == 10, "all ten");
        Assert.Equal([(byte)9, 1, 2, 3], File.ReadAllBytes(Path.Combine(t.DataPath, "ab", "file9.bin")));
        Assert.False(m.IsDownloading("ab/file9.bin"));
    }

    [Fact]
    public void Requests_for_one_name_share_a_download_and_hear_back_together_last_first()
    {
        using var t = new NetTestHost();
        var m = Start(t);
        var heard = new List<(int Who, Exception? Error, long Size, int Frame)>();
        for (int i = 0; i < 3; i++)
        {
            // A for loop shares one variable between its closures, so without this copy every
            // callback would report 3.
            int who = i;
            m.AddToDownloadList(new DownloadInfo { abName = "data.bin", callBack = (e, n) => heard.Add((who, e, n, Time.FrameCount)) });
        }
        // A request without a callback joins the same download and must not disturb the others.
        m.AddToDownloadList(new DownloadInfo { abName = "data.bin" });
        Assert.True(m.IsDownloading("data.bin"));
        t.RunUntil(() => heard.Count > 0, "the callbacks");

        Assert.Equal([2, 1, 0], heard.Select(h => h.Who));
        // All three hear back in the same frame, which is why waiting for the first callback is
        // enough.
        Assert.All(heard, h => Assert.Equal((null, (long)_web.Data.Length, heard[0].Frame), (h.Error, h.Size, h.Frame)));
        Assert.False(m.IsDownloading("data.bin"));
        Assert.Equal(1, Served("data.bin"));

        bool again = false;
        m.AddToDownloadList(new DownloadInfo { abName = "data.bin", callBack = (_, _) => again = true });
        t.RunUntil(() => again, "the second download");
        // A finished file on disk is not reused: asking for it again goes back to the server.
        Assert.Equal(2, Served("data.bin"));
    }

    [Fact]
    public void A_failed_download_gives_every_requester_the_error_and_is_logged_once()
    {
        using var t = new NetTestHost();
        var m = Start(t);
        var errors = new List<string?>();
        for (int i = 0; i < 2; i++) m.AddToDownloadList(new DownloadInfo { abName = "nothing.bin", callBack = (e, _) => errors.Add(e?.Message) });
        t.RunUntil(() => errors.Count == 2, "the failures");
        Assert.Equal(["HTTP/1.1 404 Not Found", "HTTP/1.1 404 Not Found"], errors);
        Assert.Equal("DownloadClient DownloadDataCompleted error: " + _web.Url("nothing.bin") + "\nerror: HTTP/1.1 404 Not Found", Assert.Single(t.Log.Errors));
        Assert.False(File.Exists(Path.Combine(t.DataPath, "nothing.bin")));
    }

    /// <summary>
    /// The refusal arrives through the callback, not as an exception from AddToDownloadList.
    /// Backslashes count as separators too: a\..\..\b goes down one folder and up two, ending
    /// outside the cache.
    /// </summary>
    [Theory]
    [InlineData("../outside.bin")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\..\\..\\b")]
    public void A_name_that_would_leave_the_cache_fails_without_a_request(string name)
    {
        using var t = new NetTestHost();
        var m = Start(t);
        Exception? error = null;
        m.AddToDownloadList(new DownloadInfo { abName = name, callBack = (e, _) => error = e });
        t.RunUntil(() => error != null, "the refusal");
        Assert.IsType<UnauthorizedAccessException>(error);
        Assert.Empty(_web.Server.Requests.Records);
    }

    [Fact]
    public void A_cache_folder_outside_the_data_folder_is_refused_and_reported_as_the_download_error()
    {
        using var t = new NetTestHost();
        var m = Start(t);
        string outside = Path.Combine(Path.GetTempPath(), "tarnwick-cache-" + Guid.NewGuid().ToString("N"));
        // Changed after the manager exists, so the check has to use the path in force when the
        // download is made. The random folder name rules out a leftover directory.
        Utility.CACHE_PATH = outside + "/";
        Exception? error = null;
        m.AddToDownloadList(new DownloadInfo { abName = "ab/file1.bin", callBack = (e, _) => error = e });
        t.RunUntil(() => error != null, "the refusal");
        Assert.IsType<UnauthorizedAccessException>(error);
        Assert.False(Directory.Exists(outside));
        Assert.Empty(_web.Server.Requests.Records);
        Assert.False(m.IsDownloading("ab/file1.bin"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_update_manager_points_the_downloader_at_the_development_cdn_only_when_asked(bool local)
    {
        using var t = new NetTestHost();
        // With no cache path set, GetCachePath is expected to fall back to the persistent data
        // folder.
        Utility.CACHE_PATH = "";
        var holder = new SceneObject("Update");
        // Adding the component to an inactive object delays its start-up until both fields are
        // set; activating the holder then lets it read them.
        holder.SetActive(false);
        var u = holder.AddComponent<UpdateMgr>();
        u.isLocalCDN = local;
        u.localcdnUrl = "http://127.0.0.1:1/cdn/";
        holder.SetActive(true);
        Assert.Equal(local ? "http://127.0.0.1:1/cdn/" : "", Utility.CDN_PATH);
        Assert.Equal(AppInfo.PersistentDataPath + "/", Utility.GetCachePath());
    }
}
