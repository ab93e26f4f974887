/*
 * Boots the app in the test process against a BootFixture and reads from its log how far each boot
 * came. The fixture's Run calls a predicate after every frame, and true ends the run. Messages
 * pile up over all runs of one fixture, so a later run is read from a mark, the message count
 * taken before it starts. The data folder also outlives a run, which is why a second boot finds
 * its cache filled.
 */
using Tarnwick.DevServer.Cdn;
using Tarnwick.Engine;

namespace Tarnwick.EndToEnd.Tests;

/// <summary>The real app booting headless against the dev server's CDN on 127.0.0.1.</summary>
public class BootTests
{
    /// <summary>
    /// Both the expected order of a downloading boot and the filter in StepTexts, so a step text
    /// has to be listed here to be compared at all.
    /// </summary>
    static readonly string[] FirstRunSteps =
    [
        "正在初始化资源…", "正在获取资源版本…", "正在更新资源清单…", "正在检查需要下载的资源…",
        "开始下载资源…", "资源下载完成", "正在清理缓存…", "正在初始化游戏…", "即将进入游戏",
    ];

    /// <summary>
    /// The nine steps less download start, download end and cache clearing.
    /// </summary>
    static readonly string[] NothingToFetchSteps =
    [
        "正在初始化资源…", "正在获取资源版本…", "正在更新资源清单…", "正在检查需要下载的资源…", "正在初始化游戏…", "即将进入游戏",
    ];

    /// <summary>
    /// Searches the messages of all runs, so it suits only a fixture's first one.
    /// </summary>
    static bool ScriptsRan(BootFixture f) => f.Messages.Contains("e2e:update:3");

    static string[] StepTexts(BootFixture f, int from = 0) =>
        f.Messages.Skip(from).Where(m => FirstRunSteps.Contains(m)).ToArray();

    [Fact]
    public async Task First_run_downloads_and_starts_the_scripts_then_a_second_run_fetches_nothing()
    {
        await using var f = await BootFixture.StartAsync();
        var first = f.Run(_ => ScriptsRan(f));
        Assert.True(first.Reached, string.Join("\n", f.Messages.TakeLast(30)));
        Assert.Equal(0, first.ExitCode);
        Assert.Equal(FirstRunSteps, StepTexts(f));
        // The arguments of main.init as the script logs them: first is nil, a launcher was given
        // (true), serverId is -1.
        Assert.Contains("e2e:init:nil:true:-1", f.Messages);

        int mark = f.Messages.Count();
        var second = f.Run(_ => f.Messages.Skip(mark).Contains("e2e:update:3"));
        Assert.True(second.Reached);
        Assert.Equal(NothingToFetchSteps, StepTexts(f, mark));
        Assert.Contains("Not found any download files !", f.Messages.Skip(mark));
    }

    [Fact]
    public async Task A_changed_script_downloads_again_and_reaches_the_scripts()
    {
        await using var f = await BootFixture.StartAsync();
        Assert.True(f.Run(_ => ScriptsRan(f)).Reached);
        // Contains compares whole messages, so the old script's "e2e:update:3" cannot pass for the
        // new one. The edit reaches the app only through the Build that follows.
        f.WriteScript("Main/main", FixtureScripts.MainRecorder.Replace("e2e:update:3", "e2e:update:3:v2"));
        f.Build();
        int mark = f.Messages.Count();
        Assert.True(f.Run(_ => f.Messages.Skip(mark).Contains("e2e:update:3:v2")).Reached);
        Assert.Contains("开始下载资源…", f.Messages.Skip(mark));
    }

    /// <summary>
    /// Replace needs the exact text of MainRecorder's line; without a match the script would still
    /// log its third update alone.
    /// </summary>
    static async Task<BootFixture> EveryUpdateLogged()
    {
        var f = await BootFixture.StartAsync();
        f.WriteScript("Main/main", FixtureScripts.MainRecorder.Replace(
            "if updates == 3 then CS.Util.Log(\"e2e:update:3\") end", "CS.Util.Log(\"e2e:update:\" .. updates)"));
        f.Build();
        return f;
    }

    [Fact]
    public async Task Quit_after_boot_stops_right_after_the_scripts_first_update()
    {
        await using var f = await EveryUpdateLogged();
        // The predicate never ends the run, so the stop has to come from --quit-after-boot.
        var run = f.Run(_ => false, windowArgs: ["--headless", "--quit-after-boot"]);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("e2e:update:1", f.Messages);
        Assert.DoesNotContain("e2e:update:2", f.Messages);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Start_up_frames_run_back_to_back_until_the_scripts_first_update_then_keep_the_frame_rate(bool unheld)
    {
        await using var f = await EveryUpdateLogged();
        // After each frame: whether it was held to the frame rate, and whether the scripts' Update has run by then.
        var frames = new List<(bool Held, bool Updated)>();
        // Ten minutes outlasts Run's 60 second limit, so only the scripts' first update can end
        // the unheld stretch; zero holds the rate from the first frame.
        var run = f.Run(host =>
        {
            frames.Add((host.HoldFrameRate, f.Messages.Contains("e2e:update:1")));
            return f.Messages.Contains("e2e:update:3");
        }, unheldStartUp: unheld ? TimeSpan.FromMinutes(10) : TimeSpan.Zero);
        Assert.True(run.Reached);
        if (!unheld)
        {
            Assert.All(frames, x => Assert.True(x.Held));
            return;
        }
        // With firstUpdate = 7, frames 0 to 7 must be unheld and those from 8 on held: the frame
        // that runs the first update still counts as start-up.
        int firstUpdate = frames.FindIndex(x => x.Updated);
        Assert.True(firstUpdate > 1);
        Assert.All(frames.Take(firstUpdate + 1), x => Assert.False(x.Held));
        Assert.All(frames.Skip(firstUpdate + 1), x => Assert.True(x.Held));
    }
}
