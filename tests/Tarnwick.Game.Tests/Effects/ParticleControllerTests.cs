/*
 * Checks which particle systems a ParticleController drives and how it changes their speed. It
 * settles its list in the first frame after being added: systems listed beforehand are used as
 * they are, otherwise the active ones below it are collected. The first usable system gives the
 * default speed, which is later applied to all of them. Tests must therefore prepare children,
 * lists and destroyed objects before the first Step.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Particles;
using Tarnwick.Engine.Templates;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Effects;

public class ParticleControllerTests : IDisposable
{
    readonly TestHost _t = new();

    public ParticleControllerTests() => _t.Host.Step(0);

    public void Dispose() => _t.Dispose();

    static ParticleSystem Child(SceneObject parent, string name, float speed)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        var s = o.AddComponent<ParticleSystem>();
        s.SimulationSpeed = speed;
        return s;
    }

    [Fact]
    public void Speeds_change_restart_every_system_and_go_back_to_the_first_ones_speed()
    {
        var root = new SceneObject("effect");
        var a = Child(root, "a", 0.5f);
        var b = Child(root, "b", 2f);
        var hidden = Child(root, "hidden", 1f);
        // Hidden before the controller's first frame, so it is not collected and its speed must
        // stay 1 to the end.
        hidden.SceneObject.SetActive(false);
        var controller = root.AddComponent<ParticleController>();
        _t.Host.Step(0.1);

        Assert.Equal(new[] { a, b }, controller.targetParticle);    // only the active ones
        // Taken from a, the first system; b's own speed of 2 is not remembered.
        Assert.Equal(0.5f, controller.originSpeedMultiplier);

        _t.Host.Step(1);
        // Makes sure the system has really been running, or the zero cycle time after the speed
        // change would prove nothing.
        Assert.True(a.CycleTime > 0);
        controller.SetThreeTimesSpeed();
        Assert.Equal((3f, 3f), (a.SimulationSpeed, b.SimulationSpeed));
        Assert.Equal((0f, 0f), (a.CycleTime, b.CycleTime));          // stopped and played again
        Assert.True(a.IsEmitting && b.IsEmitting);

        controller.SetDefaultSpeed();
        // Both get 0.5, so b does not return to the 2 it started with.
        Assert.Equal((0.5f, 0.5f), (a.SimulationSpeed, b.SimulationSpeed));
        Assert.Equal(1f, hidden.SimulationSpeed);
    }

    [Fact]
    public void Template_systems_win_and_missing_ones_are_skipped()
    {
        var root = new SceneObject("effect");
        var own = Child(root, "own", 1f);
        // Lives under another root, so it can only be reached through the list.
        var listed = Child(new SceneObject("elsewhere"), "listed", 1.5f);
        var gone = Child(new SceneObject("gone"), "gone", 4f);
        var controller = root.AddComponent<ParticleController>();
        // The dead and null entries come first, so finding the default speed has to pass over both
        // to reach 1.5.
        controller.targetParticle.AddRange(new[] { gone, null, listed });
        // Destroyed before the first Step, so the controller already finds it gone when it looks
        // at its list.
        EngineObject.DestroyImmediate(gone.SceneObject);
        _t.Host.Step(0.1);

        Assert.Equal(1.5f, controller.originSpeedMultiplier);       // the first system that still exists
        controller.SetParticleSpeed(2);
        // The controller's own child keeps its speed of 1, because a list that is already filled
        // switches the search off.
        Assert.Equal((2f, 1f), (listed.SimulationSpeed, own.SimulationSpeed));
        Assert.Empty(_t.Warnings);
    }

    [Fact]
    public void Without_systems_it_warns_once_and_does_nothing()
    {
        var controller = new SceneObject("empty").AddComponent<ParticleController>();
        _t.Host.Step(0.1);
        // A second frame, followed by two speed calls, shows that the warning about finding no
        // particle system is not repeated.
        _t.Host.Step(0.1);
        controller.SetThreeTimesSpeed();
        controller.SetDefaultSpeed();
        Assert.Equal(new[] { "未找到粒子系统组件，请检查赋值！" }, _t.Warnings);
        Assert.Equal(1f, controller.originSpeedMultiplier);
    }

    [Fact]
    public void A_template_sets_up_the_systems_and_the_controller()
    {
        // The reference names the spark child and its component type. The system on other is left
        // out of the list on purpose, so the controller must not pick it up.
        var root = Template.Parse("""
            { "name": "effect", "components": [ { "type": "ParticleController", "targetParticle": [ { "ref": "spark#ParticleSystem" } ] } ],
              "children": [ { "name": "spark", "components": [ { "type": "ParticleSystem", "simulationSpeed": 0.5, "rateOverTime": 0,
                "startSize": { "min": 2, "max": 3 }, "bursts": [ { "time": 0, "count": 4 } ] } ] },
                { "name": "other", "components": [ { "type": "ParticleSystem" } ] } ] }
            """).Instantiate();
        var spark = root.Transform.Find("spark")!.SceneObject.GetComponent<ParticleSystem>()!;
        _t.Host.Step(0.1);
        var controller = root.GetComponent<ParticleController>()!;
        Assert.Equal(new[] { spark }, controller.targetParticle);
        Assert.Equal(0.5f, controller.originSpeedMultiplier);
        // With a rate of 0 the particles can come only from the burst of 4 at time 0, so the count
        // is exact.
        Assert.Equal(4, spark.ParticleCount);
        Assert.All(spark.Particles.ToArray(), p => Assert.InRange(p.StartSize, 2f, 3f));
    }
}
