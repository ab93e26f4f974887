namespace Tarnwick.Engine;

/// <summary>The steps of one frame, in the order <see cref="EngineHost.RunFrame"/> runs them.</summary>
public enum FramePhase
{
    /// <summary>Input is read and pointer/keyboard events are dispatched.</summary>
    Input,
    /// <summary>Zero or more fixed steps from the 0.02 s accumulator.</summary>
    FixedUpdate,
    /// <summary>Start steps of components that have not run their first frame yet.</summary>
    Start,
    Update,
    /// <summary>Per-frame systems that follow the update step: asset packages, tweens.</summary>
    Systems,
    /// <summary>Posted continuations and routines whose waits are over.</summary>
    Routines,
    LateUpdate,
    Layout,
    Render,
    /// <summary>Routines waiting for the end of the frame (after rendering).</summary>
    EndOfFrame,
    /// <summary>Deferred destruction.</summary>
    Destroy,
}

/// <summary>
/// Where a per-frame system runs within its phase, given when it is registered: lower runs first, and
/// systems of one order run in the order they were added. The systems phase runs the package manager,
/// then tweens, then the audio mixer, whichever of them a host happened to make first.
/// </summary>
public static class SystemOrder
{
    /// <summary>Asset-package operations: a load that completes this frame is seen by this frame's tweens and routines.</summary>
    public const int AssetPackages = -100;

    /// <summary>Tweens.</summary>
    public const int Tweens = 0;

    /// <summary>Systems that give no order of their own.</summary>
    public const int Default = 0;

    /// <summary>The audio mixer: volumes that tweens moved this frame reach the device this frame.</summary>
    public const int Audio = 100;
}

/// <summary>A per-frame service registered with the host at one phase.</summary>
public interface IFrameSystem
{
    void Tick();
}
