/*
 * Exercises WebRequestMgr against a local CDN that all the tests here share through one fixture,
 * and which can be told to stall or hold a file. Each test first builds a NetTestHost, then starts
 * requests through the singleton, then pumps frames with RunUntil until a callback has left its
 * mark in a local variable. Failure is part of the contract: text, file, texture and bundle
 * requests answer with null, while audio requests stay silent.
 */
using Tarnwick.DevServer.Cdn;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Game.Tests.Net;

namespace Tarnwick.Game.Tests.Assets;

public sealed class WebRequestMgrTests : IClassFixture<WebFilesFixture>
{
    readonly WebFilesFixture _web;

    public WebRequestMgrTests(WebFilesFixture web)
    {
        _web = web;
        // The fixture outlives the single test, so a stall or hold left by an earlier test would
        // otherwise hit the same file name in the next one.
        _web.Cdn.Faults.Clear();
    }

    /// <summary>
    /// Looked up on each use rather than stored, because destroying the "Singleton" object makes a
    /// later access build a new manager.
    /// </summary>
    static WebRequestMgr W => WebRequestMgr.Instance;

    [Theory]
    [InlineData("note.txt", "你好, web")]
    [InlineData("missing.txt", null)]
    public void Text_arrives_on_a_later_frame_or_none_after_an_error(string file, string? expected)
    {
        using var t = new NetTestHost();
        bool called = false;
        // Starts as a non-null marker, since null is itself a valid answer and has to be told
        // apart from a callback that never came.
        string? got = "unset";
        W.Get(_web.Url(file), s => { called = true; got = s; });
        // No frame has run yet, so a true here would mean the callback was made from inside Get
        // itself.
        Assert.False(called);
        t.RunUntil(() => called, "the text");
        Assert.Equal(expected, got);
    }

    [Theory]
    [InlineData("data.bin", true)]
    [InlineData("missing.bin", false)]
    public void A_file_download_answers_with_the_path_as_given_and_leaves_nothing_after_a_failure(string file, bool ok)
    {
        using var t = new NetTestHost();
        string path = Path.Combine(t.DataPath, "dl", "saved.bin");
        string? got = "unset";
        W.DownLoadFile(_web.Url(file), path, s => got = s);
        t.RunUntil(() => got != "unset", "the download");
        Assert.Equal(ok ? path : null, got);
        Assert.Equal(ok, File.Exists(path));
        if (ok) Assert.Equal(_web.Data, File.ReadAllBytes(path));
        // GetFiles throws for a missing folder, so this also requires that the "dl" folder was
        // created, even when the download failed.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.part"));
    }

    [Fact]
    public void A_file_download_outside_the_data_folder_is_refused_before_any_request()
    {
        using var t = new NetTestHost();
        // The exception has to come out of the call itself; no frame is pumped, so a refusal
        // delivered later would not be seen.
        Assert.Throws<UnauthorizedAccessException>(() => W.DownLoadFile(_web.Url("data.bin"), "../../outside.bin", _ => { }));
    }

    [Fact]
    public void A_restart_abandons_a_download_without_a_callback_or_a_partial_file()
    {
        using var t = new NetTestHost();
        // The transfer stops after 5000 bytes, which keeps the ".part" file on disk long enough to
        // destroy the manager in mid-download.
        _web.Cdn.Faults.Add(CdnFault.Stall("data.bin", afterBytes: 5000));
        string path = Path.Combine(t.DataPath, "stalled.bin");
        int calls = 0;
        W.DownLoadFile(_web.Url("data.bin"), path, _ => calls++);
        // Waiting for a non-empty partial file proves the download was really under way; without
        // it the cleanup check below could pass with nothing to clean.
        t.RunUntil(() => File.Exists(path + ".part") && new FileInfo(path + ".part").Length > 0, "the first bytes");
        EngineObject.DestroyImmediate(SceneObject.Find("Singleton"));
        t.RunUntil(() => !File.Exists(path + ".part"), "the partial file to go");
        // Extra frames give a late callback the chance to show itself before the count is checked.
        t.Host.RunFrames(3);
        Assert.Equal(0, calls);
        Assert.False(File.Exists(path));
    }

    [Theory]
    [InlineData("pic.png", true)]
    [InlineData("missing.png", false)]
    [InlineData("note.txt", false)]
    public void A_texture_comes_decoded_or_as_none(string file, bool ok)
    {
        using var t = new NetTestHost();
        bool called = false;
        Texture2D? got = null;
        W.GetTexture(_web.Url(file), tex => { called = true; got = tex; });
        t.RunUntil(() => called, "the texture");
        Assert.Equal(ok, got != null);
        if (ok) Assert.Equal((2, 2), (got!.Width, got.Height));
    }

    [Theory]
    [InlineData("ui.bundle", true)]
    [InlineData("note.txt", false)]
    [InlineData("nothing.bundle", false)]
    public void A_bundle_opens_from_its_bytes_or_comes_as_none(string file, bool ok)
    {
        using var t = new NetTestHost();
        bool called = false;
        AssetBundle? got = null;
        W.GetAssetBundle(_web.Url(file), b => { called = true; got = b; });
        t.RunUntil(() => called, "the bundle");
        Assert.Equal(ok, got != null);
        // Assert.Single returns the only asset name, so the bundle must hold exactly one asset,
        // whose content is the single byte of "A".
        if (ok) Assert.Equal("A"u8.ToArray(), got!.LoadBytes(Assert.Single(got.GetAllAssetNames())));
    }

    [Fact]
    public void An_audio_clip_is_decoded_and_a_failed_one_never_calls_back()
    {
        using var t = new NetTestHost();
        AudioClip? clip = null;
        int failures = 0;
        // A failed clip gives no signal to wait for, so both failures are started first and the
        // good clip, plus five frames, marks when they should have shown.
        W.GetAudioClip(_web.Url("missing.wav"), _ => failures++);
        W.GetAudioClip(_web.Url("note.txt"), _ => failures++);
        W.GetAudioClip(_web.Url("tone.wav"), c => clip = c);
        t.RunUntil(() => clip != null, "the clip");
        t.Host.RunFrames(5);
        Assert.Equal((AudioFormat.Wav, 8000, "tone"), (clip!.Format, clip.Frequency, clip.Name));
        // A quarter of a second at 8000 Hz is 2000 samples; the comparison is to three decimals.
        Assert.Equal(0.25f, clip.Length, 3);
        Assert.Equal(0, failures);
    }

    [Fact]
    public void Downloads_without_a_callback_still_run_and_two_run_side_by_side()
    {
        using var t = new NetTestHost();
        // The held request stays open until Release, so the picture request finishing first shows
        // that requests do not queue behind one another.
        _web.Cdn.Faults.Add(CdnFault.Hold("note.txt"));
        string? held = null, free = null;
        W.Get(_web.Url("note.txt"), s => held = s);
        W.Get(_web.Url("data.bin"), null);
        W.Get(_web.Url("pic.png"), s => free = s);
        t.RunUntil(() => free != null, "the free request");
        Assert.Null(held);
        _web.Cdn.Faults.Release();
        t.RunUntil(() => held != null, "the held request");
        Assert.Equal("你好, web", held);
    }
}
