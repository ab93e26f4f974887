using Tarnwick.Engine;
using Tarnwick.Engine.Particles;

/// <summary>
/// Lets the scripts speed up the particle systems of an effect and put them back: each change restarts
/// every system at the new simulation speed. The systems come from the template, or else are the active
/// ones of this object and its children; the default speed is the first system's at the first frame.
/// </summary>
public class ParticleController : Component
{
    [SerializeField] List<ParticleSystem?> _targetParticle = new();

    public float originSpeedMultiplier = 1;

    public List<ParticleSystem?> targetParticle => _targetParticle;

    protected override void Start()
    {
        if (_targetParticle.Count == 0) _targetParticle.AddRange(SceneObject.GetComponentsInChildren<ParticleSystem>());
        // the first system that still exists: a template entry whose target is missing holds no speed
        var first = _targetParticle.Find(EngineObject.IsAliveObject);
        if (first == null)
        {
            Log.Warning("未找到粒子系统组件，请检查赋值！");
            return;
        }
        originSpeedMultiplier = first.SimulationSpeed;
    }

    public void SetParticleSpeed(float multiplier)
    {
        foreach (var system in _targetParticle)
        {
            if (!EngineObject.IsAliveObject(system)) continue;
            system!.SimulationSpeed = multiplier;
            system.Stop();
            system.Play();
        }
    }

    public void SetThreeTimesSpeed() => SetParticleSpeed(3);

    public void SetDefaultSpeed() => SetParticleSpeed(originSpeedMultiplier);
}
