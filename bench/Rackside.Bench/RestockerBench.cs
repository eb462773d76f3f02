using System.Diagnostics;
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Rackside.Bench -- restocker`: a restocker's trip plan (reserving a load
/// from 400 reported items and choosing a rack for it) and the bytes per frame while a hired restocker walks.
/// </summary>
public static class RestockerBench
{
    private const float Frame = 1f / 60f;

    public static void Run()
    {
        Log.WriteToStandardError = false;
        using var host = RacksideGame.StartHeadless("", 7, null);
        DB.TutorialStep = 17;
        DB.FirstDay = 1;
        host.LoadScene(GameScenes.Gameplay);
        host.Steps(3, Frame);
        var staff = EngineObject.FindObjectsOfType<WorkersManager>().Single();
        var rm = staff.GetComponent<RestockManager>()!;
        var spawner = EventsManager.DOFireGetItemSpawner()!;
        rm.clothesData.Clear();
        // 400 items: forty delivery boxes of ten shirts across the shop floor.
        for (int i = 0; i < 40; i++) spawner.LoadItemBox(ClotheDataType.Adinos_MenShirt, -42f + (i % 8) * 1.2f, 0.3f, -10f + (i / 8) * 1.2f, 10);
        host.Steps(2, Frame);
        var items = rm.clothesData.ToList();
        var restocker = (WorkerRestockerAI)staff.SpawnApplicant(StaffTemplates.RestockerName, staff.spawnPoints[0])!;
        restocker.boxPickPoint!.AddToRestockerStack(items[0], new CR_Data(Vector3.Zero, Vector3.Zero, Vector3.One, 0.1f, 0f));

        const int plans = 2000;
        double total = 0;
        double worst = 0;
        for (int n = 0; n < plans + 50; n++)
        {
            rm.selectedClothesData.Clear();
            rm.clothesData.Clear();
            rm.clothesData.AddRange(items);
            var sw = Stopwatch.StartNew();
            bool any = rm.TryGetNewClothe();
            bool rack = rm.TryGetStorageRack(restocker, ClotheDataType.Adinos_MenShirt, out _, out _);
            sw.Stop();
            if (!any || !rack) throw new InvalidOperationException("the plan found nothing");
            if (n < 50) continue;
            total += sw.Elapsed.TotalMilliseconds;
            worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"trip plan over {items.Count} items: {total / plans:F4} ms mean, {worst:F4} ms worst");

        // The forty boxes go (the physics of their resting bodies is not the restocker's); one item stays to walk to.
        var target = items[^1];
        target.transform.SetParent(null, true);
        target.transform.position = new Vector3(-42f, 0.05f, -10f);
        foreach (var box in spawner.SpawnedBoxes.ToList()) EventsManager.DOFireOnDestroyBox(box);
        // The street's pool comes out at once: spawning a passer-by every few seconds is not a steady frame.
        Rackside.Game.Demo.StockedShop.CompletePedestrians();
        host.Steps(60, Frame);
        long baseline = 0;
        for (int i = 0; i < 300; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(Frame);
            baseline += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Console.WriteLine($"shop without a working restocker: {baseline / 300} B/frame");

        // A hired restocker walking from its spot to a box at the far end of the shop.
        restocker.boxPickPoint.RemoveFromRestockerStack();
        rm.clothesData.Clear();
        rm.selectedClothesData.Clear();
        rm.selectedClothesData.Add(target);
        restocker.SetUsePoint(false);
        restocker.ActiveGoToClothState();
        host.Steps(30, Frame);
        // The shop around it allocates on its own; the restocker's part is its state machine's frame, measured alone
        // (its agent walks in the navigation system, measured allocation-free by the engine's own probe).
        var sm = restocker.stateManager!;
        sm.enabled = false;
        int frames = 0, allocating = 0;
        long bytes = 0;
        while (sm.currentState is WR_GoToClotheState && frames < 600)
        {
            host.Step(Frame);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sm.currentState.UpdateState(sm);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += used;
            if (used > 0) allocating++;
            frames++;
        }
        Console.WriteLine($"walking: {frames} frames, {bytes} B in all, {allocating} frames allocated by its state machine, the re-plan every 3 s included");
    }
}
