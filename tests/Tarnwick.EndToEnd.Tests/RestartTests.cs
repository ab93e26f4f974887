/*
 * Triggers a relogin and a bundle fix from inside the condition that is polled while the game
 * runs. Both tests wait for the script's third update, act once, and then watch the log until the
 * game has started a second time. Counting repeated lines tells the second start from the first.
 */
using Tarnwick.Engine;

namespace Tarnwick.EndToEnd.Tests;

/// <summary>The launcher's restart paths on a running game.</summary>
public class RestartTests
{
    [Fact]
    public async Task Relogin_reaches_init_with_the_server_id_on_a_new_lua_host_without_a_new_sdk_login()
    {
        await using var f = await BootFixture.StartAsync();
        XLuaManager? first = null;
        var run = f.Run(_ =>
        {
            // The third-update line stays in the log, so the null check on first is what keeps
            // ReLogin from being called again on later polls.
            if (first == null && f.Messages.Contains("e2e:update:3"))
            {
                first = XLuaManager.Instance;
                GameLancher.Instance!.ReLogin(7);
            }
            // The init line shows that server id 7 arrived; the second update line shows that a
            // fresh script counted its frames from zero again.
            return f.Messages.Contains("e2e:init:nil:true:7") && f.Messages.Count(m => m == "e2e:update:3") == 2;
        });
        Assert.True(run.Reached, string.Join("\n", f.Messages.TakeLast(20)));
        Assert.NotNull(first);
        Assert.False(first!.IsAlive);
        Assert.Single(f.Messages, m => m == "e2e:init:nil:true:-1");
    }

    [Fact]
    public async Task Fix_bundle_clears_the_cache_and_logs_in_again_with_a_new_window()
    {
        await using var f = await BootFixture.StartAsync();
        bool fixing = false;
        int mark = 0;
        SceneObject? firstWindow = null, lastWindow = null;
        var run = f.Run(_ =>
        {
            if (!fixing && f.Messages.Contains("e2e:update:3"))
            {
                firstWindow = GameLancher.Instance!.PatchWindowObject;
                // Taken before FixBundle so that lines logged during the call itself are included.
                mark = f.Messages.Count();
                GameLancher.Instance.FixBundle();
                fixing = true;
            }
            // Overwritten on each poll, so it ends as the window present when the run stopped.
            lastWindow = GameLancher.Instance?.PatchWindowObject;
            return fixing && f.Messages.Count(m => m == "e2e:init:nil:true:-1") == 2;
        });
        Assert.True(run.Reached, string.Join("\n", f.Messages.TakeLast(20)));
        var after = f.Messages.Skip(mark).ToArray();
        // Clearing the cache must come before any other step text with this prefix.
        Assert.Equal("正在清理缓存…", after.First(m => m.StartsWith("正在", StringComparison.Ordinal)));
        Assert.Contains("开始下载资源…", after);
        Assert.NotNull(lastWindow);
        Assert.NotSame(firstWindow, lastWindow);
    }
}
