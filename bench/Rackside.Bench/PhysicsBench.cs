using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rackside.Engine;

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
        Log.WriteToStandardError = false;
        _host = GameHost.Start(new GameHostOptions { DataFolder = "", Seed = 1 });
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(60, 1, 60);
        // A till zone over a few of them, so the trigger path is part of the step.
        var zone = new GameObject("Zone");
        zone.transform.position = new Vector3(-6f, 0.5f, -6f);
        var zc = zone.AddComponent<BoxCollider>();
        zc.size = new Vector3(4, 1, 4);
        zc.isTrigger = true;
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("Box" + i);
            go.transform.position = new Vector3((i % 10) * 1.5f - 7f, 0.3f, (i / 10) * 1.5f - 7f);
            go.AddComponent<BoxCollider>().size = new Vector3(0.6f);
            go.AddComponent<Rigidbody>().mass = 2f;
        }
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
