/*
 * Checks particle emission, motion, control through the hierarchy, seeded replay and UI drawing by
 * stepping a test host's clock by hand. The constructor seeds the shared random source before any
 * system exists, so each test starts from the same random state. Tests build emitters through one
 * helper, set their fields, and only then advance time with Run, since particles appear and move
 * as frames pass. Counts are read straight from the system, while the UI test inspects the quads
 * of the backend's last frame.
 */
using System.Numerics;
using Tarnwick.Engine.Particles;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests.Particles;

public class ParticleSystemTests : IDisposable
{
    readonly TestHost _t = new();

    public ParticleSystemTests()
    {
        RandomSource.Seed(7);
        _t.Host.Step(0);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The default lifetime of 100 s outlasts the longest run here, 3 s, so emission tests count
    /// what was emitted without deaths lowering the number.
    /// </summary>
    static ParticleSystem System(string name = "fx", float lifetime = 100)
    {
        var s = new SceneObject(name).AddComponent<ParticleSystem>();
        s.StartLifetime = new ParticleRange(lifetime);
        return s;
    }

    /// <summary>
    /// Steps whole frames and then the remainder: Run(0.15) makes steps of 0.1 and 0.05. The 1e-9
    /// limit keeps the rounding residue of repeated subtraction from adding one more tiny frame.
    /// </summary>
    void Run(double seconds, double frame = 0.1)
    {
        for (double left = seconds; left > 1e-9; left -= frame) _t.Host.Step(Math.Min(frame, left));
    }

    /// <summary>
    /// Expected counts follow simulated time, which is seconds times speed. At 10 per second, 0.15
    /// s owes 1.5 particles and emits 1; at speed 3, one second emits 30.
    /// </summary>
    [Theory]
    // rate, burst time (-1: none), burst count, duration, loop, speed, max, seconds, expected
    [InlineData(10, -1, 0, 5, true, 1, 1000, 1.0, 10)]
    [InlineData(10, -1, 0, 5, true, 1, 1000, 0.15, 1)]     // half a particle is owed to the next frame
    [InlineData(0, 0, 5, 1, true, 1, 1000, 2.5, 15)]       // the burst of every cycle: 0, 1 and 2 s
    [InlineData(0, 0.5, 3, 1, false, 1, 1000, 3.0, 3)]     // one cycle only
    [InlineData(10, -1, 0, 1, false, 1, 1000, 3.0, 10)]    // emission ends with the cycle
    [InlineData(10, -1, 0, 5, true, 3, 1000, 1.0, 30)]     // three times the simulation speed
    [InlineData(10, -1, 0, 5, true, 0, 1000, 1.0, 0)]      // held still
    [InlineData(10, -1, 0, 5, true, 1, 4, 1.0, 4)]         // capped
    public void Emission_over_time(float rate, float burstTime, int burstCount, float duration, bool loop, float speed,
        int max, double seconds, int expected)
    {
        var s = System();
        s.RateOverTime = rate;
        // Zero is a valid burst time, at the very start of a cycle, so only a negative value can
        // mean that there is no burst.
        if (burstTime >= 0) s.Bursts.Add(new ParticleBurst(burstTime, burstCount));
        s.Duration = duration;
        s.Loop = loop;
        s.SimulationSpeed = speed;
        s.MaxParticles = max;
        Run(seconds);
        Assert.Equal(expected, s.ParticleCount);
    }

    [Fact]
    public void Particles_move_fall_and_die_at_the_end_of_their_lives()
    {
        var s = System(lifetime: 1);
        s.RateOverTime = 0;
        s.EmissionArc = 0; // straight up
        s.StartSpeed = new ParticleRange(10);
        s.Gravity = 20;
        s.Emit(1);
        // With speed 10 and gravity 20 the velocity reaches 10 - 20 * 0.5 = 0 here. The exact
        // height would be 2.5, but 0.1 s steps give a slightly different sum, hence the wide range
        // below; 5 is the height without gravity.
        Run(0.5);
        var p = s.Particles[0];
        Assert.Equal(0f, p.Position.X, 3);
        Assert.InRange(p.Position.Y, 1.5f, 5f); // rose, slowing under gravity
        Assert.Equal(0f, p.Velocity.Y, 3);
        // Total age becomes 1.1 s, past the lifetime of 1.
        Run(0.6);
        Assert.Equal(0, s.ParticleCount);
    }

    [Fact]
    public void Stop_play_and_clear_reach_the_children()
    {
        var parent = System("parent");
        var child = System("child");
        child.Transform.SetParent(parent.Transform);
        // With no continuous rate, counts can rise only through the burst of 2 at the start of a
        // cycle, which makes a restart visible.
        foreach (var s in new[] { parent, child }) { s.RateOverTime = 0; s.Bursts.Add(new ParticleBurst(0, 2)); }
        Run(0.5);
        Assert.Equal((2, 2), (parent.ParticleCount, child.ParticleCount));

        parent.Stop();
        Run(1);
        Assert.False(child.IsEmitting);
        Assert.Equal((2, 2), (parent.ParticleCount, child.ParticleCount)); // live particles run on

        parent.Play();                                                      // a fresh cycle: its burst again
        Run(0.1);
        Assert.Equal((4, 4), (parent.ParticleCount, child.ParticleCount));

        parent.Clear(withChildren: false);
        Assert.Equal((0, 4), (parent.ParticleCount, child.ParticleCount));
        // The child still holds 4 particles at this point, so it can report stopped only if the
        // clearing reached it too. No frame runs before the check.
        parent.Stop(stopBehavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.True(parent.IsStopped && child.IsStopped);
    }

    [Fact]
    public void A_seeded_run_replays_exactly()
    {
        // Reseeding makes both runs draw the same random sequence. Positions are copied out before
        // the system is destroyed, and the destruction is immediate so that the first emitter is
        // gone before the second run steps.
        Vector2[] RunOnce()
        {
            RandomSource.Seed(42);
            var s = System();
            s.StartSpeed = new ParticleRange(1, 20);
            s.ShapeRadius = 5;
            Run(1);
            var positions = s.Particles.ToArray().Select(p => p.Position).ToArray();
            EngineObject.DestroyImmediate(s.SceneObject);
            return positions;
        }
        var first = RunOnce();
        Assert.Equal(10, first.Length);
        Assert.Equal(first, RunOnce());
        // Equal runs would prove little if all particles sat on one spot; this shows that the
        // random speed and radius had an effect.
        Assert.True(first.Distinct().Count() > 1);
    }

    [Fact]
    public void Ui_particles_are_drawn_as_squares_around_the_emitter()
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var o = new SceneObject("fx", typeof(RectTransform));
        o.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var s = o.AddComponent<ParticleSystem>();
        s.RateOverTime = 0;
        // Zero speed keeps the particles on the emitter at the canvas centre, so size 10 gives a
        // square reaching 5 to each side.
        s.StartSpeed = new ParticleRange(0);
        s.StartSize = new ParticleRange(10);
        s.Emit(3);
        _t.Host.Step(0.1);

        var frame = _t.Backend.LastFrame!;
        Assert.Equal(3, frame.QuadCount);
        var quad = frame.Quad(0);
        // Comparing the smallest and largest coordinates leaves the corner order of the quad out
        // of the test.
        var xs = new[] { quad[0].Position.X, quad[1].Position.X, quad[2].Position.X, quad[3].Position.X };
        var ys = new[] { quad[0].Position.Y, quad[1].Position.Y, quad[2].Position.Y, quad[3].Position.Y };
        float cx = _t.Backend.Width / 2f, cy = _t.Backend.Height / 2f;
        Assert.Equal((cx - 5, cx + 5), (xs.Min(), xs.Max()));
        Assert.Equal((cy - 5, cy + 5), (ys.Min(), ys.Max()));
        // The point lies inside a drawn particle, yet the graphic must not be hit there.
        Assert.False(o.GetComponent<ParticleGraphic>()!.Raycast(new Vector2(cx, cy)));

        s.Clear();
        _t.Host.Step(0.1);
        Assert.Equal(0, _t.Backend.LastFrame!.QuadCount);
    }
}
