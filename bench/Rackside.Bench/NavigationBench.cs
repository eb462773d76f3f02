using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rackside.Engine;

namespace Rackside.Bench;

/// <summary>A 40 x 30 m shop with 30 racks and counters: path queries, a full rebake and a frame of walking agents.</summary>
[MemoryDiagnoser]
public class NavigationBench
{
    private GameHost _host = null!;
    private NavigationSystem _nav = null!;
    private readonly NavPath _path = new();
    private readonly List<NavMeshAgent> _agents = new();
    private int _leg;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        _host = GameHost.Start(new GameHostOptions { Seed = 7 });
        var floor = new GameObject("Shop").AddComponent<NavSurface>();
        floor.size = new Vector2(40f, 30f);
        // Five rows of six racks, each row leaving an aisle; some racks turned to break up the grid.
        for (int row = 0; row < 5; row++)
        {
            for (int col = 0; col < 6; col++)
            {
                var go = new GameObject("Rack");
                go.transform.position = new Vector3(-15f + col * 6f, 0.8f, -11f + row * 5.5f);
                go.transform.rotation = Quat.Euler(0, (row * 6 + col) % 4 == 0 ? 30f : 0f, 0);
                var o = go.AddComponent<NavObstacle>();
                o.size = new Vector3(3.5f, 1.6f, 1.2f);
            }
        }
        _nav = _host.Runtime.Navigation;
        _nav.Bake();
        for (int i = 0; i < 24; i++)
        {
            var go = new GameObject("Customer");
            go.transform.position = new Vector3(-18f + (i % 6) * 0.7f, 0, -14f + (i / 6) * 0.7f);
            _agents.Add(go.AddComponent<NavMeshAgent>());
        }
        _host.Step();
        SendAgents();
    }

    private void SendAgents()
    {
        for (int i = 0; i < _agents.Count; i++)
        {
            var x = (i * 7 % 24) * 1.5f - 18f;
            var z = (_leg + i) % 2 == 0 ? 13.5f : -13.5f;
            _agents[i].SetDestination(new Vector3(x, 0, z));
        }
        _leg++;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Corner to corner across the whole shop, through the rack rows.</summary>
    [Benchmark]
    public bool PathAcrossShop() => _nav.CalculatePath(new Vector3(-19f, 0, -14f), new Vector3(19f, 0, 14f), _path);

    [Benchmark]
    public bool PathShort() => _nav.CalculatePath(new Vector3(-3f, 0, -2f), new Vector3(4f, 0, 3f), _path);

    [Benchmark]
    public int FullRebake()
    {
        _nav.Bake();
        return _nav.BakeCount;
    }

    /// <summary>One frame of 24 walking customers (movement, separation, turning).</summary>
    [Benchmark]
    public void AgentsFrame()
    {
        if (!_agents[0].hasPath || _agents[0].remainingDistance < 0.5f) SendAgents();
        _nav.AfterUpdate(1f / 60f);
    }
}
