using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Tests.Game.Save;
using static Rackside.Tests.Game.Save.ShopRun;

namespace Rackside.Tests.Game.Autoplay;

/// <summary>The run's watch on the shop's rules catches a rule broken for real.</summary>
[Collection(WorldCollection.Name)]
public sealed class AutoplayRulesTests
{
    private static void PlayFor(AutoplayRun run, float seconds)
    {
        for (float t = 0f; t < seconds && run.Failures.Count == 0; t += GameHost.DefaultFrame) run.PlayFrame();
    }

    [Fact]
    public void A_miscount_of_the_customers_inside_is_caught()
    {
        using var world = TestWorld.Game(3, "", GameScenes.Gameplay);
        var run = new AutoplayRun(world);
        PlayFor(run, 120f);
        Assert.Empty(run.Failures);
        // The shop loses track of three (as a leaver counted out twice would): the door would let nine in.
        DB.CustomersInShop -= 3;
        // The door may let a seventh in first (caught on its own); the miscount itself must still be caught.
        for (float t = 0f; t < 10f && !run.Failures.Any(f => f.Contains("customers inside but", StringComparison.Ordinal)); t += GameHost.DefaultFrame) run.PlayFrame();
        Assert.Contains(run.Failures, f => f.Contains("customers inside but", StringComparison.Ordinal));
    }

    [Fact]
    public void A_delivery_short_of_what_was_paid_for_is_caught()
    {
        using var world = TestWorld.Game(3, "", GameScenes.Gameplay);
        var run = new AutoplayRun(world);
        PlayFor(run, 2f);
        var tee = EventsManager.DoFireGetProduct(ClotheDataType.Adinos_WomenTShirt)!;
        // Sold in twenties, but a crate holds a dozen: the box comes short (and says so in the log).
        tee.TotalInBox = 20;
        EventsManager.DOFireOnStartSavedDelivery([new CartData(ClotheDataType.Adinos_WomenTShirt, 2)]);
        DeliveryManager.instance!.deliveries[^1].DeliveryComplete();
        Assert.Contains(run.Failures, f => f.Contains("brought 24 products; 40 were paid for", StringComparison.Ordinal));
        Assert.Equal(40, run.UnitsPaidFor);
        Assert.Equal(24, run.UnitsDelivered);
    }

    [Fact]
    public void The_closing_count_sees_what_a_restocker_carries_and_holds_across_the_night()
    {
        using var dir = new TempFolder();
        int atClose;
        using (var run = new ShopRun(dir.Path))
        {
            run.Spawner.SpawnFurnitureInShop(ClotheDataType.HangerStandSmall, -30f, 0f, -2f, 0f, 0f, 0f);
            run.Steps(2);
            var unit = run.Piece(ClotheDataType.HangerStandSmall).HangerContainers[0];
            run.Stock(unit, Shirt, 2);
            var box = run.PutBox(Shirt, new Vector3(-33f, 0.3f, -3f), 6);
            run.RunFor(1f);
            run.TakeFromBox(box, 2);
            // A restocker at closing with three shirts on its pile, on its way to the rack.
            var worker = new GameObject("Restocker").AddComponent<WorkerRestockerAI>();
            worker.transform.position = new Vector3(-31f, 0f, -1f);
            var point = new GameObject("BoxPickPoint").transform;
            point.SetParent(worker.transform, false);
            point.localPosition = new Vector3(0f, 1.1f, 0.4f);
            worker.boxPickPoint = point.gameObject.AddComponent<StackHandler>();
            var data = new CR_Data(Vector3.Zero, Vector3.Zero, Vector3.One, 0.5f, 0.4f);
            for (int i = 0; i < 3; i++) worker.boxPickPoint.AddToRestockerStack(EngineObject.Instantiate(run.Spawner.GetProduct(Shirt)!), data);
            GetWokerAI provide = () => worker;
            EventsManager.OnGetRestockerWorkerAI += provide;
            try
            {
                run.RunFor(1f);
                atClose = AutoplayRun.ProductsInShop();
                Assert.Equal(2 + 4 + 2 + 3, atClose);
                // It shelves one while the report is read, as it does between its steps: nothing is made by the move.
                var shelved = worker.boxPickPoint.RemoveFromRestockerStack()!;
                shelved.transform.SetParent(null, true);
                unit.AddToRack(shelved);
                run.RunFor(0.5f);
                Assert.Equal(atClose, AutoplayRun.ProductsInShop());
                Assert.True(WorldSave.SaveNow());
            }
            finally
            {
                EventsManager.OnGetRestockerWorkerAI -= provide;
            }
        }
        using (var morning = new ShopRun(dir.Path))
        {
            // What was carried comes back lying loose: the same number of products, none made, none lost.
            Assert.Equal(4, morning.Loose().Count);
            Assert.Equal(atClose, AutoplayRun.ProductsInShop());
        }
    }
}
