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

/// <summary>A per-frame service registered with the host at one phase.</summary>
public interface IFrameSystem
{
    void Tick();
}
