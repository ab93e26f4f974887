/*
 * Records the frame rate that the host passes to the backend at the end of each frame, to show
 * that HoldFrameRate switches pacing on and off between frames.
 */
using Tarnwick.Engine.Backend;

namespace Tarnwick.Engine.Tests;

public class FramePacingTests
{
    sealed class RateRecorder() : HeadlessBackend(64, 64)
    {
        public List<int> Rates { get; } = new();
        public override void EndFrame(int targetFrameRate) => Rates.Add(targetFrameRate);
    }

    [Fact]
    public void Frames_keep_the_target_frame_rate_unless_the_host_lets_them_run_back_to_back()
    {
        var backend = new RateRecorder();
        using var host = new EngineHost(new EngineHostOptions { Backend = backend, Clock = new FakeClock() });
        host.App.TargetFrameRate = 30;
        host.RunFrames(1);
        // While this is off the backend receives 0 in place of 30, and TargetFrameRate itself
        // stays set.
        host.HoldFrameRate = false;
        host.RunFrames(2);
        host.HoldFrameRate = true;
        host.RunFrames(1);
        Assert.Equal([30, 0, 0, 30], backend.Rates);
    }
}
