using Tarnwick.Engine.Backend;

namespace Tarnwick.Engine;

/// <summary>How a host is set up; tests give a fake clock and temp folders.</summary>
public sealed class EngineHostOptions
{
    public IClock? Clock { get; init; }
    public IBackend? Backend { get; init; }
    public AppState? App { get; init; }
    /// <summary>Seconds a frame advances a fake clock in <see cref="EngineHost.RunFrames"/>.</summary>
    public double FakeFrameSeconds { get; init; } = 1.0 / 60;
}
