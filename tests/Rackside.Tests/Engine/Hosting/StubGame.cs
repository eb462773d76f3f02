/*
 * Answers a host with fixed or preset values and appends an entry to Calls for each method the
 * host calls, so a test can assert which calls came and in what order. Reading a property leaves
 * no entry.
 */
using Rackside.Engine;

namespace Rackside.Tests.Engine.Hosting;

/// <summary>A game that only records what its host asked of it, for host tests.</summary>
internal sealed class StubGame : IGame
{
    public StubGame(string startScene = "Menu") => StartScene = startScene;

    public readonly List<string> Calls = new();
    public bool CursorFree;
    public bool PrepareFails;

    public string StartScene { get; }

    public IReadOnlyDictionary<int, string> Layers { get; init; } = new Dictionary<int, string> { [3] = "Held", [12] = "Wall" };

    public string? OverlayLayer { get; init; } = "Held";

    public IReadOnlyCollection<string> Scenarios => ["busy-day"];

    /// <summary>
    /// The entry holds the layer's number as looked up during the call, so it reads 12 only if the
    /// layers were named beforehand.
    /// </summary>
    public void Bootstrap() => Calls.Add("bootstrap with Wall at " + LayerMask.NameToLayer("Wall"));

    public void Prepare()
    {
        // Recorded before the possible throw, so a failed attempt shows in Calls too.
        lock (Calls) Calls.Add("prepare");
        if (PrepareFails) throw new InvalidOperationException("the data files are unreadable");
    }

    public bool CursorShouldBeFree()
    {
        Calls.Add("cursor");
        return CursorFree;
    }

    public void PauseRequested() => Calls.Add("pause");

    public bool StageScenario(string name, GameHost host)
    {
        // An unknown name is recorded as well, and then refused with false.
        Calls.Add("stage " + name);
        return Scenarios.Contains(name);
    }
}
