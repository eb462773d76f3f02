using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rackside.Engine;

namespace Rackside.Bench;

/// <summary>
/// The floor of PhysicsBench (100 boxes resting, a trigger over a few) with 18 people walking round it: kinematic
/// capsules put a step further and turned by code before each fixed step, as the navigation agents do, and the
/// player's capsule moved and a ray cast between steps, as a headless game frame does.
/// </summary>
[MemoryDiagnoser]
public class WalkingPhysicsBench
{
    private const int Walkers = 18;

    private GameHost _host = null!;
    private PhysicsWorld _physics = null!;
    private readonly List<Transform> _walkers = new();
    private CharacterController _player = null!;
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineScenes.StartWithRestingBodies();
        _physics = _host.Runtime.Physics;
        for (int i = 0; i < Walkers; i++)
        {
            var go = new GameObject("Walker" + i);
            go.transform.position = WalkerAt(i, 0);
            var body = go.AddComponent<CapsuleCollider>();
            body.radius = 0.3f;
            body.height = 1.8f;
            body.center = new Vector3(0f, 0.9f, 0f);
            go.AddComponent<Rigidbody>().isKinematic = true;
            _walkers.Add(go.transform);
        }
        var player = new GameObject("Player");
        player.transform.position = new Vector3(16f, 0f, 16f);
        _player = player.AddComponent<CharacterController>();
        _player.center = new Vector3(0f, 1f, 0f);
        // Let them settle and fall asleep, then warm the step up.
        _host.RunFor(5f);
        for (int i = 0; i < 100; i++) _physics.FixedStep(0.02f);
        for (int i = 0; i < 100; i++) WalkingStep();
    }

    // Laps of a ring 12 m across round the stock (clear of it) at 1.2 m/s, spread evenly round it.
    private static Vector3 WalkerAt(int i, int tick)
    {
        float angle = i * (2f * MathF.PI / Walkers) + tick * 0.02f * 1.2f / 12f;
        return new Vector3(MathF.Cos(angle) * 12f, 0f, MathF.Sin(angle) * 12f);
    }

    [Benchmark]
    public void WalkingStep()
    {
        _tick++;
        for (int i = 0; i < _walkers.Count; i++)
        {
            var p = WalkerAt(i, _tick);
            var ahead = WalkerAt(i, _tick + 1) - p;
            _walkers[i].SetPositionAndRotation(p, Quat.LookRotation(ahead, Vector3.UnitY));
        }
        _player.Move(new Vector3(MathF.Sin(_tick * 0.01f) * 0.03f, -0.01f, 0f));
        _physics.Raycast(new Vector3(16f, 1.6f, 16f), new Vector3(-1f, -0.2f, -1f), out _, 10f);
        _physics.FixedStep(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
