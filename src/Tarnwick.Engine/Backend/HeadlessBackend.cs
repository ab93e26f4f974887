using System.Diagnostics;

namespace Tarnwick.Engine.Backend;

/// <summary>
/// A backend without a window. Input comes from code (tests inject pointer and keys); frames can be paced
/// to the target frame rate so that a headless run of the app takes real time like a windowed one.
/// </summary>
public class HeadlessBackend(int width = 540, int height = 960, bool paceFrames = false) : IBackend
{
    readonly Stopwatch _frameWatch = Stopwatch.StartNew();

    public bool HasWindow => false;
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public bool ShouldClose { get; set; }
    public InputState Input { get; } = new();
    public int FramesPresented { get; private set; }

    /// <summary>Input events queued by tests, applied at the next <see cref="BeginFrame"/>.</summary>
    readonly Queue<Action<InputState>> _pending = new();

    public void Enqueue(Action<InputState> change) => _pending.Enqueue(change);

    public virtual void BeginFrame()
    {
        Input.BeginFrame();
        while (_pending.Count > 0) _pending.Dequeue()(Input);
    }

    public virtual void EndFrame(int targetFrameRate)
    {
        FramesPresented++;
        if (paceFrames && targetFrameRate > 0)
        {
            double budget = 1.0 / targetFrameRate;
            double left = budget - _frameWatch.Elapsed.TotalSeconds;
            if (left > 0.001) Thread.Sleep(TimeSpan.FromSeconds(left));
            _frameWatch.Restart();
        }
    }

    /// <summary>The draw list of the last frame, kept so tests can check what was drawn and where.</summary>
    public Rendering.DrawList? LastFrame { get; private set; }

    public virtual void Submit(Rendering.DrawList frame)
    {
        LastFrame = frame;
        _drawnMaterials.Clear();
        foreach (var batch in frame.Batches)
        {
            var m = batch.Material;
            if (_drawnMaterials.ContainsKey(m)) continue;
            // a material keeps changing after the frame, so keep what the frame drew (unchanged ones are reused)
            if (!_materialValues.TryGetValue(m, out var v) || v.Version != m.Version) _materialValues.AddOrUpdate(m, v = Rendering.MaterialValues.Of(m));
            _drawnMaterials[m] = v;
        }
    }

    readonly Dictionary<Assets.Material, Rendering.MaterialValues> _drawnMaterials = new(ReferenceEqualityComparer.Instance);
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<Assets.Material, Rendering.MaterialValues> _materialValues = new();

    /// <summary>The values of every material the last frame drew with, as they were when it was drawn.</summary>
    public IReadOnlyDictionary<Assets.Material, Rendering.MaterialValues> LastFrameMaterials => _drawnMaterials;

    public virtual void CaptureNextFrame(string path) =>
        throw new NotSupportedException("a headless run has no window to take a screenshot of");

    public virtual void Dispose() { GC.SuppressFinalize(this); }
}
