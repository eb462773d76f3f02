using System.Diagnostics;
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;
using Rackside.Game.Demo;

namespace Rackside.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Rackside.Bench -- customers`: the headless frame of the shop with six
/// customers inside and twelve pedestrians against the empty shop (time and bytes per steady frame), then a seeded
/// soak of half an hour of game time with someone serving at the till.
/// </summary>
public static class CustomerBench
{
    private const float Frame = 1f / 60f;

    public static void Run()
    {
        Log.WriteToStandardError = false;
        double empty = FrameCost(false, out long emptyBytes);
        double busy = FrameCost(true, out long busyBytes);
        Console.WriteLine($"empty shop:                  {empty * 1000:F3} ms/frame, {emptyBytes} B/frame");
        Console.WriteLine($"6 inside + 12 on the street: {busy * 1000:F3} ms/frame, {busyBytes} B/frame");
        Console.WriteLine($"added by the customers:      {(busy - empty) * 1000:F3} ms/frame");
        Soak();
    }

    private static GameHost Shop(int seed)
    {
        var host = RacksideGame.StartHeadless("", seed, null);
        DB.TutorialStep = 17;
        DB.FirstDay = 1;
        host.LoadScene(GameScenes.Gameplay);
        host.Steps(3, Frame);
        return host;
    }

    private static double FrameCost(bool withCustomers, out long bytesPerFrame)
    {
        using var host = Shop(5);
        var manager = EngineObject.FindObjectsOfType<CustomersManager>().Single();
        if (!withCustomers)
        {
            manager.StopAllCoroutines();
        }
        else
        {
            // Twelve pedestrians on the street, six of them sent shopping through a stocked shop.
            var rack = EventsManager.DoFireGetAllStorages()!.First(s => s.HangerContainers.Count > 0);
            foreach (var unit in rack.HangerContainers) unit.LoadData(ClotheDataType.Adinos_MenShirt, unit.Points.Count, Vector3.One);
            host.RunFor(60f, Frame);
            int sent = 0;
            foreach (var c in manager.ai)
            {
                if (sent >= 6 || c.shopDataAssigned) continue;
                c.transform.position = ShopLayout.EntranceInside.Position;
                c.clotheTypesToBuy.Add(ClotheDataType.Adinos_MenShirt);
                c.GoToShop();
                DB.CustomersInShop++;
                sent++;
            }
            // Stop new arrivals so the count stays as measured.
            manager.shopTrigger!.gameObject.SetActive(false);
            host.Steps(120, Frame);
        }
        host.Steps(300, Frame);
        const int frames = 1200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Steps(frames, Frame);
        sw.Stop();
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        double seconds = sw.Elapsed.TotalSeconds / frames;
        // Which frames allocate at all: a customer changing state plans a path; a frame where nobody does should not.
        int allocating = 0;
        long largest = 0;
        for (int i = 0; i < frames; i++)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            host.Step(Frame);
            long d = GC.GetAllocatedBytesForCurrentThread() - b;
            if (d > 0) allocating++;
            if (d > largest) largest = d;
        }
        Console.WriteLine($"  {(withCustomers ? "busy" : "empty")}: {allocating} of {frames} frames allocated, at most {largest} B");
        return seconds;
    }

    private static void Soak()
    {
        using var host = Shop(7);
        var stuck = new List<string>();
        void Sink(LogLevel level, string text)
        {
            if (text.Contains("made no progress", StringComparison.Ordinal)) stuck.Add(text);
        }
        Log.AddSink(Sink);
        var sw = Stopwatch.StartNew();
        var r = CustomerSoak.Run(host, 30f * 60f, Frame);
        sw.Stop();
        Console.WriteLine($"soak, 30 game minutes in {sw.Elapsed.TotalSeconds:F1} s: {r.Admitted} came in, {r.Served} paid, {r.Inside} still inside, {r.Rescues} stuck rescues, {r.Frozen.Count} frozen");
        foreach (var f in r.Frozen) Console.WriteLine("  " + f);
        Log.RemoveSink(Sink);
        foreach (var line in stuck.Take(12)) Console.WriteLine("  " + line);
    }
}
