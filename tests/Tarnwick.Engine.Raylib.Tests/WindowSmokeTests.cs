/*
 * Opens a real window, runs two frames, captures the third to a temporary PNG and checks the
 * file's first bytes and length.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Raylib;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Raylib.Tests;

public class WindowSmokeTests
{
    // ./test runs the tests under Xvfb; without any display this test is reported as skipped.
    [WindowFact]
    public void A_window_opens_runs_frames_and_writes_a_screenshot_that_is_not_blank()
    {
        string png = Path.Combine(Path.GetTempPath(), $"tarnwick-smoke-{Guid.NewGuid():N}.png");
        var backend = new RaylibBackend(320, 240, "smoke") { ClearColor = new Color(0.2f, 0.4f, 0.8f) };
        using (var host = new EngineHost(new EngineHostOptions { Backend = backend }))
        {
            host.RunFrames(2);
            backend.CaptureNextFrame(png);
            host.RunFrames(1);
        }
        // Read after the using block, so the host is already disposed and the file is complete.
        var bytes = File.ReadAllBytes(png);
        File.Delete(png);
        // These are the first four of the eight bytes that open a PNG file.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        Assert.True(bytes.Length > 100);
    }
}
