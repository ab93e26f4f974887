using System.Numerics;
using Tarnwick.Engine.Ui;

namespace Tarnwick.Engine.Particles;

/// <summary>
/// A 2D particle emitter simulated in its object's local space. While it plays, a cycle of
/// <see cref="Duration"/> seconds runs (again and again when it loops): particles come at
/// <see cref="RateOverTime"/> per second and in the cycle's bursts, each with a start lifetime, speed, size
/// and colour, leaving the emitter in a direction of the emission arc (degrees around straight up).
/// <see cref="SimulationSpeed"/> scales the game time it runs on. A <see cref="ParticleGraphic"/> on a UI
/// object draws the particles; one is added there when the object has no graphic.
/// Chance comes from <see cref="RandomSource"/>, so a seeded run replays exactly.
/// </summary>
public class ParticleSystem : Component
{
    [SerializeField] bool playOnAwake = true;
    [SerializeField] bool loop = true;
    [SerializeField] float duration = 5;
    [SerializeField] float simulationSpeed = 1;
    [SerializeField] int maxParticles = 1000;
    [SerializeField] ParticleRange startLifetime = new(5);
    [SerializeField] ParticleRange startSpeed = new(5);
    [SerializeField] ParticleRange startSize = new(1);
    [SerializeField] Color startColor = Color.White;
    [SerializeField] Color endTint = Color.White;
    [SerializeField] float endSizeScale = 1;
    [SerializeField] float gravity;
    [SerializeField] float rateOverTime = 10;
    [SerializeField] List<ParticleBurst> bursts = new();
    [SerializeField] float emissionArc = 360;
    [SerializeField] float shapeRadius;

    Particle[] _particles = new Particle[16];
    int _count;
    bool _playing;
    bool _emitting;
    double _time;      // seconds into the current cycle
    double _rateDebt;  // particles owed to the rate, carried between frames

    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }
    public bool Loop { get => loop; set => loop = value; }
    public float Duration { get => duration; set => duration = value; }

    /// <summary>How fast the system runs against game time (1 is normal, 0 holds it still).</summary>
    public float SimulationSpeed { get => simulationSpeed; set => simulationSpeed = Math.Max(0, value); }

    public int MaxParticles { get => maxParticles; set => maxParticles = Math.Max(0, value); }
    public ParticleRange StartLifetime { get => startLifetime; set => startLifetime = value; }
    public ParticleRange StartSpeed { get => startSpeed; set => startSpeed = value; }
    public ParticleRange StartSize { get => startSize; set => startSize = value; }
    public Color StartColor { get => startColor; set => startColor = value; }

    /// <summary>The colour multiplier a particle reaches at the end of its life (white keeps the start colour).</summary>
    public Color EndTint { get => endTint; set => endTint = value; }

    /// <summary>The size multiplier a particle reaches at the end of its life.</summary>
    public float EndSizeScale { get => endSizeScale; set => endSizeScale = value; }

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity { get => gravity; set => gravity = value; }

    public float RateOverTime { get => rateOverTime; set => rateOverTime = Math.Max(0, value); }
    public List<ParticleBurst> Bursts => bursts;
    public float EmissionArc { get => emissionArc; set => emissionArc = value; }
    public float ShapeRadius { get => shapeRadius; set => shapeRadius = Math.Max(0, value); }

    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;

    /// <summary>Not playing and no particle left.</summary>
    public bool IsStopped => !_playing && _count == 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => (float)_time;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected internal override void Awake()
    {
        if (Transform is RectTransform && GetComponent<Graphic>() == null) SceneObject.AddComponent<ParticleGraphic>();
        if (playOnAwake) Play(withChildren: false);
    }

    protected internal override void Update() => Simulate(SceneObject.Host.TimeState.StepDeltaTime * simulationSpeed);

    /// <summary>Starts emitting from the beginning of a cycle; a playing system goes on as it is.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var s in Family(withChildren))
        {
            if (s._playing) continue;
            s._playing = true;
            s._emitting = true;
            s._time = 0;
            s._rateDebt = 0;
        }
    }

    /// <summary>Stops emitting (the engine default: children too, live particles run out).</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting)
    {
        foreach (var s in Family(withChildren))
        {
            s._playing = false;
            s._emitting = false;
            if (stopBehavior == ParticleStopBehavior.StopEmittingAndClear) s.ClearOwn();
        }
    }

    /// <summary>Removes every live particle; emission goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var s in Family(withChildren)) s.ClearOwn();
    }

    /// <summary>Emits particles now, whether playing or not (up to the maximum).</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
        MarkDirty();
    }

    /// <summary>Runs the system on by a number of its own seconds (simulation speed already applied).</summary>
    public void Simulate(float seconds)
    {
        if (!(seconds > 0)) return;
        bool had = _count > 0;
        Age(seconds);
        if (_emitting) Advance(seconds);
        if (had || _count > 0) MarkDirty();
    }

    void Age(float dt)
    {
        var down = new Vector2(0, -gravity * dt);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count]; // order does not matter for additive sparkles
                continue;
            }
            p.Velocity += down;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    void Advance(float dt)
    {
        double left = dt;
        while (left > 0 && _emitting)
        {
            double cycle = duration > 0 ? duration : 0;
            double step = Math.Min(left, Math.Max(cycle - _time, 0));
            double from = _time, to = _time + step;
            _rateDebt += rateOverTime * step;
            int due = (int)Math.Floor(_rateDebt + 1e-6);
            _rateDebt -= due;
            for (int i = 0; i < due; i++) Spawn();
            // a burst belongs to the first step whose span [from, to) holds its time
            foreach (var b in bursts)
                if (b.time >= from && b.time < to)
                    for (int i = 0; i < b.count; i++) Spawn();
            _time = to;
            left -= step;
            if (_time >= cycle)
            {
                if (loop && cycle > 0) _time = 0;
                else { _emitting = false; _time = cycle; }
            }
        }
    }

    void Spawn()
    {
        if (_count >= maxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(_particles.Length * 2, Math.Max(maxParticles, 16)));
        float angle = (90 + (emissionArc >= 360 ? RandomSource.Range(0f, 360f) : RandomSource.Range(-emissionArc / 2, emissionArc / 2))) * MathF.PI / 180;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float distance = shapeRadius > 0 ? RandomSource.Range(0, shapeRadius) : 0;
        _particles[_count++] = new Particle
        {
            Position = dir * distance,
            Velocity = dir * startSpeed.Pick(),
            Lifetime = startLifetime.Pick(),
            StartSize = startSize.Pick(),
            StartColor = startColor,
        };
    }

    void ClearOwn()
    {
        if (_count == 0) return;
        _count = 0;
        MarkDirty();
    }

    void MarkDirty() => GetComponent<ParticleGraphic>()?.SetVerticesDirty();

    IEnumerable<ParticleSystem> Family(bool withChildren)
    {
        if (!withChildren || !IsAlive) { yield return this; yield break; }
        foreach (var s in SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) yield return s;
    }
}
