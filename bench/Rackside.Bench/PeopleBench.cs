using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Bench;

/// <summary>
/// A headless frame of a shop floor with 12 walking agents and 6 people standing in waiting stances, with and
/// without their jointed bodies: the difference is what posing the people costs per frame.
/// </summary>
[MemoryDiagnoser]
public class PeopleBench
{
    private const float Frame = 1f / 60f;
    private GameHost _host = null!;

    [Params(false, true)]
    public bool Bodies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineScenes.StartHost();
        PeopleScene.Add(Bodies);
        for (int i = 0; i < 120; i++) _host.Runtime.Step(Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void ShopFloorFrame() => _host.Runtime.Step(Frame);
}

/// <summary>The people scene of <see cref="PeopleBench"/> and the allocation probe.</summary>
public static class PeopleScene
{
    public static void Add(bool bodies)
    {
        var floor = new GameObject("ShopFloor").AddComponent<NavSurface>();
        floor.size = new Vector2(40f, 30f);
        for (int i = 0; i < 6; i++)
        {
            var rack = new GameObject("Rack" + i);
            rack.transform.position = new Vector3(-15f + i * 6f, 0.8f, 0f);
            rack.AddComponent<NavObstacle>().size = new Vector3(3.5f, 1.6f, 1.2f);
        }
        for (int i = 0; i < 18; i++)
        {
            var go = new GameObject("Person" + i);
            bool walker = i < 12;
            go.transform.position = walker ? new Vector3(-16f + i * 2.8f, 0, -12f) : new Vector3(-8f + i, 0, 8f);
            var anim = go.AddComponent<Animator>();
            if (walker)
            {
                go.AddComponent<NavMeshAgent>().speed = 1.6f;
                var p = go.AddComponent<Pacer>();
                p.a = go.transform.position;
                p.b = new Vector3(16f - i * 2.8f, 0, 12f);
                anim.SetBool(PersonAnim.IsWalking, true);
            }
            else
            {
                anim.SetBool(PersonAnim.IsWaiting, true);
                anim.SetInteger(PersonAnim.WaitType, i % 5);
            }
            if (bodies) PeopleKit.Build(go, PeopleKit.CustomerLook(i));
        }
    }
}
