using BenchmarkDotNet.Attributes;
using Tarnwick.Engine;
using Tarnwick.Engine.Backend;

namespace Tarnwick.Bench.Engine;

/// <summary>
/// One idle frame of a scene with 1,000 objects, each with one updating component. The goal is no
/// allocation per steady-state frame; MemoryDiagnoser reports the bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class IdleFrameBenchmark
{
    EngineHost _host = null!;

    sealed class Spinner : Component
    {
        public float Angle { get; private set; }
        protected internal override void Update() => Angle += Time.DeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStderr = false;
        _host = new EngineHost(new EngineHostOptions { Clock = new FakeClock(), Backend = new HeadlessBackend() });
        for (int i = 0; i < 1000; i++) new SceneObject("o" + i).AddComponent<Spinner>();
        _host.RunFrames(10);
    }

    [Benchmark]
    public void IdleFrame() => _host.RunFrames(1);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
