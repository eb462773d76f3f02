using BenchmarkDotNet.Attributes;

namespace Rackside.Bench;

/// <summary>One fixed physics step of a shop floor with 100 boxes resting on it (after they settled), a few inside a trigger.</summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private GameHost _host = null!;
    private PhysicsWorld _physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineScenes.StartWithRestingBodies();
        _physics = _host.Runtime.Physics;
        // Let them settle and fall asleep, then warm the step up.
        _host.RunFor(5f);
        for (int i = 0; i < 100; i++) _physics.FixedStep(0.02f);
    }

    [Benchmark]
    public void FixedStepWith100RestingBodies() => _physics.FixedStep(0.02f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
