using System.Diagnostics;
using Rackside.Engine;
using Rackside.Engine.Automation;
using Rackside.Game;
using Rackside.Game.Content;
using Rackside.Game.Demo;

namespace Rackside.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Rackside.Bench -- gameplay [racks...]`: the composed shop headless on one
/// thread at 1/60 s frames with 0, 20, 40 and 80 extra racks, every rack full of shirts and six customers shopping,
/// printed as multiples of real time (game seconds simulated per wall second) and bytes per frame.
/// </summary>
public static class GameplayBench
{
    private const float Frame = 1f / 60f;
    private const int Frames = 1800;

    public static void Run(string[] args)
    {
        Log.WriteToStandardError = false;
        int frames = Frames;
        var list = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else list.Add(int.Parse(args[i], System.Globalization.CultureInfo.InvariantCulture));
        }
        var counts = list.Count > 0 ? list.ToArray() : new[] { 0, 20, 40, 80 };
        // A discarded round first, so the timed ones run jitted, optimised code.
        Measure(20, 1200);
        foreach (int racks in counts)
        {
            var (speed, cpuSpeed, bytes, bodies, asleep, pairs, table) = Measure(racks, frames);
            Console.WriteLine($"{racks,3} racks: {speed,7:F0} x real time ({cpuSpeed,5:F0} x per CPU second), {bytes,6} B/frame, {bodies} bodies ({asleep} asleep), {pairs} trigger pairs, {table.Pairs} of {table.Slots} pair slots");
        }
    }

    /// <summary>Builds the stocked shop with the given number of extra racks and times steady frames in it.</summary>
    public static (double Speed, double CpuSpeed, long BytesPerFrame, int Bodies, int Asleep, int Pairs, (int Slots, int Pairs) Table) Measure(int racks, int frames = Frames)
    {
        using var host = Stocked(racks, 5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var cpu0 = Environment.CpuUsage.TotalTime;
        var sw = Stopwatch.StartNew();
        host.Steps(frames, Frame);
        sw.Stop();
        var cpu = Environment.CpuUsage.TotalTime - cpu0;
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        var physics = Runtime.Current.Physics;
        int asleep = 0;
        foreach (var rb in EngineObject.FindObjectsOfType<Rackside.Engine.Physics.Rigidbody>())
        {
            if (rb.IsSleeping()) asleep++;
        }
        return (frames * Frame / sw.Elapsed.TotalSeconds, frames * Frame / cpu.TotalSeconds, bytes, physics.BodyCount, asleep, physics.TriggerPairCount, physics.PairTableInfo);
    }

    /// <summary>The full hall with extra racks in a grid, each filled with shirts, and six customers sent shopping.</summary>
    public static GameHost Stocked(int racks, int seed)
    {
        var host = RacksideGame.StartHeadless("", seed, null);
        DB.TutorialStep = 17;
        DB.FirstDay = 1;
        DB.SectionLevel = ShopLayout.SectionCount;
        host.LoadScene(GameScenes.Gameplay);
        host.Steps(3, Frame);
        var stage = new ScenarioStage(new GameDriver(host), "bench");
        StockedShop.SpawnRacks(stage, racks);
        host.Steps(2, Frame);
        StockedShop.StockAll();
        // The street's whole pool now: a passer-by spawned every few seconds would land in the timed frames.
        StockedShop.CompletePedestrians();
        // Let the stock come to rest, then send six passers-by in to shop.
        host.RunFor(StockedShop.SettleSeconds, Frame);
        StockedShop.SendShoppers(StockedShop.Shoppers);
        host.Steps(300, Frame);
        return host;
    }
}
