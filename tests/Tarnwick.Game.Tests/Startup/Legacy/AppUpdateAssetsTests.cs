/*
 * Runs AppUpdateAssets against a test server and a temporary local folder, and checks which files
 * it fetches, deletes and records. Both sides describe their files in a files.txt with one line
 * per file: name, MD5 and byte count, separated by bars. A test sets up the two sides with Serve,
 * ServerList and LocalFile, then calls Run, which collects the callbacks and runs frames until the
 * update finishes or reports an error. The server folder is shared by the tests of the class, so
 * the constructor clears its faults and the version's folder.
 */
using System.Security.Cryptography;
using System.Text;
using App;
using Tarnwick.DevServer.Cdn;
using Tarnwick.Game.Tests.Net;

namespace Tarnwick.Game.Tests.Startup.Legacy;

public class AppUpdateAssetsTests : IClassFixture<HttpServerFixture>, IDisposable
{
    /// <summary>
    /// The version is also the folder name on the server. Serve, the constructor and the fault
    /// paths spell it out as "7", so they must change together with this.
    /// </summary>
    const int V = 7;
    readonly HttpServerFixture _server;
    readonly NetTestHost _t = new();
    readonly string _local;
    readonly List<(int Code, string Text)> _errors = [];
    readonly List<(int Done, int Total)> _progress = [];
    int _finished;

    public AppUpdateAssetsTests(HttpServerFixture server)
    {
        _server = server;
        _server.Files.Faults.Clear();
        // The trailing slash is needed because paths are formed by plain concatenation, here and
        // in the tests.
        _local = Path.Combine(_t.DataPath, "local") + "/";
        Directory.CreateDirectory(_local);
        string remote = Path.Combine(_server.Folder, "7");
        // Removes what earlier tests served. The test of an unreachable list relies on this, as it
        // serves nothing and expects the request to fail.
        if (Directory.Exists(remote)) Directory.Delete(remote, recursive: true);
    }

    public void Dispose()
    {
        _server.Files.Faults.Clear();
        _t.Dispose();
    }

    static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// The size is counted in UTF-8 bytes, and File.WriteAllText writes UTF-8 without a byte order
    /// mark, so hash and size match the file on disk. Line("a.txt", "AAAA") ends in "|4".
    /// </summary>
    static string Line(string name, string text) => $"{name}|{Md5(text)}|{Encoding.UTF8.GetByteCount(text)}";

    void Serve(string name, string text)
    {
        string path = Path.Combine(_server.Folder, "7", "BaseRes", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    void ServerList(params string[] lines) => Serve("files.txt", string.Join("\n", lines) + "\n");

    void LocalFile(string name, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_local + name)!);
        File.WriteAllText(_local + name, text);
    }

    /// <summary>
    /// An error ends the wait just as success does. The updater is returned so that tests can read
    /// its counters and file lists.
    /// </summary>
    AppUpdateAssets Run()
    {
        var updater = new AppUpdateAssets(_local, _server.Url("/files/"), V);
        updater.StartUpdate((c, e) => _errors.Add((c, e)), (d, t) => _progress.Add((d, t)), () => _finished++);
        _t.RunUntil(() => _finished + _errors.Count > 0, "the update");
        return updater;
    }

    [Fact]
    public void Identical_lists_with_every_file_present_finish_at_once_without_rewriting_the_list()
    {
        ServerList(Line("a.txt", "A"));
        LocalFile("a.txt", "A");
        // The local list ends in CRLF and the server's in LF. They must still count as identical,
        // and the CRLF found afterwards proves that the list was not written again.
        LocalFile("files.txt", Line("a.txt", "A") + "\r\n");
        Run();
        Assert.Equal(1, _finished);
        Assert.Empty(_progress);
        Assert.Equal(Line("a.txt", "A") + "\r\n", File.ReadAllText(_local + "files.txt"));
    }

    [Fact]
    public void New_changed_and_missing_files_are_fetched_and_unlisted_ones_deleted()
    {
        // One file for each case: new.txt is only on the server, dir/changed.txt has another hash,
        // same.txt matches, and gone.txt is in both lists but not on disk. extra.txt is only in
        // the local list and so is to be deleted.
        string[] server = [Line("new.txt", "new"), Line("dir/changed.txt", "changed v2"), Line("same.txt", "same"), Line("gone.txt", "gone")];
        foreach (var (n, x) in new[] { ("new.txt", "new"), ("dir/changed.txt", "changed v2"), ("same.txt", "same"), ("gone.txt", "gone") }) Serve(n, x);
        ServerList(server);
        LocalFile("dir/changed.txt", "changed v1");
        LocalFile("same.txt", "same");
        LocalFile("extra.txt", "extra");
        // "gone.txt" was deleted by hand but is still listed: fetched again.
        LocalFile("files.txt", string.Join("\n", Line("dir/changed.txt", "changed v1"), Line("same.txt", "same"), Line("gone.txt", "gone"), Line("extra.txt", "extra")));

        var updater = Run();

        Assert.Equal(1, _finished);
        Assert.Empty(_errors);
        Assert.Equal("new", File.ReadAllText(_local + "new.txt"));
        Assert.Equal("changed v2", File.ReadAllText(_local + "dir/changed.txt"));
        Assert.Equal("gone", File.ReadAllText(_local + "gone.txt"));
        Assert.False(File.Exists(_local + "extra.txt"));
        Assert.Contains(_t.Log.Errors, e => e == "删除多余的文件:" + Path.GetFullPath(_local + "extra.txt"));
        Assert.Equal(string.Join("\n", server) + "\n", File.ReadAllText(_local + "files.txt"));
        // 3 + 10 + 4 = 17 bytes. same.txt is not fetched and so does not count towards the total.
        int total = "new".Length + "changed v2".Length + "gone".Length;
        Assert.Equal((total, total), _progress[^1]);
        Assert.Equal(total, updater.updateFilesFinishedSize);
        Assert.Equal(3, updater.updateFinishedFiles!.Count);
    }

    [Fact]
    public void With_nothing_to_fetch_a_deletion_alone_ends_with_progress_zero_of_zero_and_stores_the_list()
    {
        ServerList(Line("a.txt", "A"));
        LocalFile("a.txt", "A");
        LocalFile("old.txt", "old");
        LocalFile("files.txt", Line("a.txt", "A") + "\n" + Line("old.txt", "old") + "\n");
        Run();
        // One report of (0, 0) marks a run that had work but no downloads. Identical lists, in
        // contrast, report no progress at all.
        Assert.Equal([(0, 0)], _progress);
        Assert.False(File.Exists(_local + "old.txt"));
        Assert.Equal(Line("a.txt", "A") + "\n", File.ReadAllText(_local + "files.txt"));
    }

    /// <summary>
    /// A size of zero, a missing size and a size that is no number are all refused. -6 stands for a
    /// bad server line and -4 for a bad local one; in the last row the server line is well formed,
    /// so the local list is what stops the run.
    /// </summary>
    [Theory]
    [InlineData("a.txt|x|0", null, -6, "服务器文件大小错误")]
    [InlineData("a.txt|x", null, -6, "服务器文件大小错误")]
    [InlineData("a.txt|x|3", "old.txt|y|abc", -4, "本地文件大小错误")]
    public void A_bad_size_stops_the_run_before_any_deletion_or_download(string serverLine, string? localLine, int code, string message)
    {
        ServerList(serverLine);
        // The server does not list old.txt, so a run that went on would delete it. Its survival
        // shows that sizes are checked first.
        LocalFile("old.txt", "old");
        if (localLine != null) LocalFile("files.txt", localLine + "\n" + Line("old.txt", "old"));
        else LocalFile("files.txt", Line("old.txt", "old"));
        Run();
        Assert.Equal([(code, message)], _errors);
        Assert.True(File.Exists(_local + "old.txt"));
        Assert.False(File.Exists(_local + "a.txt"));
    }

    [Fact]
    public void A_file_failing_twice_arrives_on_the_third_attempt_and_counts_once()
    {
        Serve("a.txt", "AAAA");
        ServerList(Line("a.txt", "AAAA"));
        // Two failures and one success make an updateCount of 3, while the finished size stays at
        // 4 bytes: failed attempts add nothing.
        _server.Files.Faults.Add(CdnFault.FailFirst("7/BaseRes/a.txt", 2));
        var updater = Run();
        Assert.Equal(1, _finished);
        Assert.Equal("AAAA", File.ReadAllText(_local + "a.txt"));
        Assert.Equal(4f, updater.updateFilesFinishedSize);
        Assert.Equal(3, updater.updateFinishedFiles!.Single().updateCount);
    }

    [Theory]
    [InlineData(false)] // the server keeps failing
    [InlineData(true)]  // the server sends other bytes than listed
    public void Files_failing_every_attempt_report_minus_7_and_keep_what_arrived(bool corrupt)
    {
        Serve("a.txt", "AAAA");
        Serve("b.txt", "BBBB");
        ServerList(Line("a.txt", "AAAA"), Line("b.txt", "BBBB"));
        LocalFile("keep.txt", "keep");
        // b.txt is listed with an old hash but is not on disk, so it has to be fetched. keep.txt
        // is unknown to the server, and its line must still survive in the merged list.
        LocalFile("files.txt", Line("keep.txt", "keep") + "\n" + Line("b.txt", "old") + "\n");
        // A flipped byte leaves the size at 4, so only the hash can show that the content is
        // wrong.
        _server.Files.Faults.Add(corrupt ? CdnFault.FlipByte("7/BaseRes/b.txt", 1) : CdnFault.StatusOverride("7/BaseRes/b.txt", 404));

        var updater = Run();
        // The wait ends with the error callback. One more frame lets anything that follows it run
        // before the files are checked.
        _t.Host.RunFrames(1);

        Assert.Equal([(-7, "部分文件下载错误！")], _errors);
        // The file is given up after three attempts, and a.txt is kept although the run as a whole
        // failed.
        Assert.Equal(3, updater.downloadErrorFiles!.Single().updateCount);
        Assert.Equal("AAAA", File.ReadAllText(_local + "a.txt"));
        Assert.False(File.Exists(_local + "b.txt"));
        // The merged list: the old files plus what arrived, so the next run fetches only the rest.
        Assert.Equal(Line("keep.txt", "keep") + "\n" + Line("b.txt", "old") + "\n" + Line("a.txt", "AAAA") + "\n", File.ReadAllText(_local + "files.txt"));
    }

    [Fact]
    public void A_name_leaving_the_local_root_is_never_written_or_deleted()
    {
        Serve("a.txt", "A");
        // The local root lies directly below DataPath, so "../" leads there. escape.txt would be a
        // download, and outside.txt, listed only locally, a deletion. Both are passed over without
        // an error, and the rest of the update still finishes.
        ServerList("../escape.txt|" + Md5("x") + "|1", Line("a.txt", "A"));
        File.WriteAllText(Path.Combine(_t.DataPath, "outside.txt"), "mine");
        LocalFile("files.txt", "../outside.txt|" + Md5("mine") + "|4\n");
        Run();
        Assert.Equal(1, _finished);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(_t.DataPath, "outside.txt")));
        Assert.False(File.Exists(Path.Combine(_t.DataPath, "escape.txt")));
        Assert.Equal("A", File.ReadAllText(_local + "a.txt"));
    }

    [Fact]
    public void An_unreachable_list_reports_minus_2_and_changes_nothing()
    {
        LocalFile("files.txt", "x");
        Run();
        Assert.Equal(-2, Assert.Single(_errors).Code);
        Assert.Equal("x", File.ReadAllText(_local + "files.txt"));
    }

    [Fact]
    public void Version_minus_1_uses_one_random_version_in_folder_and_query()
    {
        // No request is made: the constructor alone sets the version and the addresses. The number
        // must be drawn once, since folder and query are both compared with the same
        // updateVersion.
        var updater = new AppUpdateAssets("/r/", "http://127.0.0.1/u/", -1);
        Assert.InRange(updater.updateVersion, 0, 99999998);
        string v = updater.updateVersion.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal($"http://127.0.0.1/u/{v}/BaseRes/files.txt?v={v}", updater.url_files);
        Assert.Equal("/r/files.txt", updater.filesOutPath);
    }

    /// <summary>
    /// Only the part between an underscore in the file name and the extension is cut. An underscore
    /// in a folder name, or one after the dot as in "a.b_c", leaves the path as it is.
    /// </summary>
    [Theory]
    [InlineData("dir/name_hash.ext", "dir/name.ext")]
    [InlineData("name_hash.ext", "name.ext")]
    [InlineData("dir_x/name.ext", "dir_x/name.ext")]
    [InlineData("dir/name", "dir/name")]
    [InlineData("dir/a.b_c", "dir/a.b_c")]
    public void Remove_hash_from_path(string path, string expected) => Assert.Equal(expected, AppDownFileData.RemoveHashFromPath(path));
}
