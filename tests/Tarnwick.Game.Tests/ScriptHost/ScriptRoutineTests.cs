/*
 * Starts Lua coroutines through CoroutineManager and steps the test clock to see when they resume,
 * both on a normal run and when one raises an error.
 */
namespace Tarnwick.Game.Tests.ScriptHost;

/// <summary>Script coroutines run as engine routines, waiting on the engine's wait objects.</summary>
public sealed class ScriptRoutineTests : IDisposable
{
    readonly ScriptHostFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_script_coroutine_waits_on_engine_waits_and_ends()
    {
        _f.Run("""
            steps = {}
            CS.CoroutineManager.Instance:StartCor(nil, function()
              steps[#steps + 1] = "start"
              coroutine.yield(CS.WaitForSeconds(1))
              steps[#steps + 1] = "after a second"
              coroutine.yield(nil)
              steps[#steps + 1] = "next frame"
            end)
            """);
        // The coroutine runs up to its first yield inside StartCor, so "start" is there before a
        // frame has passed.
        Assert.Equal("start", _f.Run("return table.concat(steps, ',')"));
        _f.Test.Host.Advance(0.5);
        Assert.Equal("start", _f.Run("return table.concat(steps, ',')"));
        // 0.5 and 0.6 make 1.1 seconds, just past the one-second wait. The frames after it let the
        // nil yield resume as well.
        _f.Test.Host.Advance(0.6);
        _f.Test.Host.RunFrames(2);
        Assert.Equal("start,after a second,next frame", _f.Run("return table.concat(steps, ',')"));
    }

    [Fact]
    public void A_failing_script_coroutine_is_logged_with_its_traceback_and_ends()
    {
        // The yield comes first so that the error is raised while the engine resumes the routine,
        // not inside this Run call, where it would reach the test directly.
        _f.Run("CS.CoroutineManager.Instance:StartCor(nil, function() coroutine.yield() error('routine broke') end)");
        _f.Test.Host.RunFrames(2);
        Assert.Contains(_f.Test.Logs, l => l.Message.Contains("routine broke", StringComparison.Ordinal)
                                           && (l.Message + l.StackTrace).Contains("stack traceback", StringComparison.Ordinal));
    }
}
