using System.Runtime.CompilerServices;

namespace Tarnwick.Engine.Tween;

/// <summary>
/// The running tweens of one engine host. They are updated once per frame in the host's systems phase, after
/// every component's update step and before routines and the late step. Tweens made during the pass (from
/// callbacks) first move on the next frame; killed ones are dropped after the pass.
/// </summary>
public sealed class TweenEngine : IFrameSystem
{
    static readonly ConditionalWeakTable<EngineHost, TweenEngine> Engines = new();

    readonly EngineHost _host;
    readonly List<TweenBase> _tweens = new();
    bool _updating;

    TweenEngine(EngineHost host)
    {
        _host = host;
        host.AddSystem(FramePhase.Systems, this, SystemOrder.Tweens);
    }

    /// <summary>The engine of a host, created (and hooked into its frame) on first use.</summary>
    public static TweenEngine Of(EngineHost host) => Engines.GetValue(host, static h => new TweenEngine(h));

    /// <summary>The engine of the current host.</summary>
    public static TweenEngine Current => Of(EngineHost.RequireCurrent());

    /// <summary>The ease of tweens that set none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Top-level tweens that are alive (children of sequences are counted by their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive && t.Parent is null) n++;
            return n;
        }
    }

    internal T Add<T>(T tween) where T : TweenBase
    {
        tween.Engine = this;
        _tweens.Add(tween);
        return tween;
    }

    public void Tick()
    {
        var time = _host.TimeState;
        float scaled = time.DeltaTime, unscaled = time.UnscaledDeltaTime;
        _updating = true;
        try
        {
            int n = _tweens.Count;
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (t.Parent is null) t.Tick(scaled, unscaled);
            }
        }
        finally { _updating = false; }
        _tweens.RemoveAll(static t => !t.IsActive || t.Parent is not null);
    }

    /// <summary>Kills every top-level tween whose target is exactly <paramref name="target"/>; the number killed.</summary>
    public int Kill(object target, bool complete = false)
    {
        int killed = 0;
        for (int i = 0, n = _tweens.Count; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent is not null || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            killed++;
        }
        Compact();
        return killed;
    }

    /// <summary>Whether a live top-level tween has this target.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t.IsActive && t.Parent is null && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    void Compact()
    {
        if (!_updating) _tweens.RemoveAll(static t => !t.IsActive || t.Parent is not null);
    }
}
