using System.Numerics;
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Staff;

/// <summary>A hired restocker fetching from boxes and the store room and hanging what it carries on fitting racks.</summary>
[Collection(WorldCollection.Name)]
public sealed class RestockerTests
{
    private const ClotheDataType Shirt = ClotheDataType.Adinos_MenShirt;
    private const ClotheDataType Shorts = ClotheDataType.Adinos_MenShorts;
    private const ClotheDataType Sandals = ClotheDataType.Rebok_BlackSandals;

    // Inside the shop, off the customers' way, a few steps from the restockers' work spots.
    private static readonly Vector3 BoxSpot = new(-27.5f, 0.3f, -6.5f);

    private static RestockManager Restocks(StaffWorld w) => w.Manager.GetComponent<RestockManager>()!;

    /// <summary>A restocker applicant hired through the panel, as a player hires one.</summary>
    private static WorkerRestockerAI Hire(StaffWorld w)
    {
        var r = w.Applicant<WorkerRestockerAI>(StaffTemplates.RestockerName);
        Assert.True(w.RunUntil(() => StaffWorld.Waiting(r), 40f), "the applicant never reached its spot");
        w.TalkTo(r);
        w.PressKey("Enter");
        // Hired, it looks for work at once: it is searching, or already on its way to what it found.
        Assert.True(r.stateManager!.currentState is WR_FindClothesState or WR_GoToClotheState, "state " + r.stateManager.currentState);
        return r;
    }

    /// <summary>A delivery box of a kind set down in the shop; its items are reported to the restockers in slot order.</summary>
    private static ClothBox Box(ClotheDataType kind, int count, Vector3 at)
    {
        var spawner = EventsManager.DOFireGetItemSpawner()!;
        int before = spawner.SpawnedBoxes.Count;
        spawner.LoadItemBox(kind, at.X, at.Y, at.Z, count);
        Assert.Equal(before + 1, spawner.SpawnedBoxes.Count);
        return spawner.SpawnedBoxes[^1];
    }

    private static StaffWorld World(int seed)
    {
        var w = new StaffWorld(seed, licence: true);
        // The starting grant's box is still on the truck: these tests choose what there is to fetch.
        Restocks(w).clothesData.Clear();
        return w;
    }

    [Fact]
    public void Seven_boxed_items_go_up_in_two_trips_of_five_then_two_and_the_emptied_box_goes()
    {
        using var w = World(21);
        var box = Box(Shirt, 7, BoxSpot);
        var items = box.spawner!.SpawnedItems.ToList();
        var rm = Restocks(w);
        Assert.Equal(items, rm.clothesData);
        var r = Hire(w);
        var sm = r.stateManager!;
        var rack = w.Shop.Rack.HangerContainers[0];

        // First trip: the first five in report order.
        Assert.True(w.RunUntil(() => sm.currentState is WR_GoToClotheState, 5f));
        Assert.Equal(items.Take(5), rm.selectedClothesData);
        Assert.Equal(items.Skip(5), rm.clothesData);
        Assert.True(w.RunUntil(() => sm.currentState is WR_FindStorageState, 30f), "the restocker never finished fetching");
        Assert.Equal(5, r.boxPickPoint!.GetCurrentStackCount());
        Assert.Empty(rm.selectedClothesData);
        Assert.True((bool)box);
        Assert.True(w.RunUntil(() => sm.currentState is WR_PlaceProductState, 30f), "the restocker never reached a rack");
        Assert.Same(rack, r.selectedRack);
        // One item at once, then one every interval.
        w.Steps(2);
        Assert.Equal(1, rack.GetTotalItemCount());
        w.RunFor(r.placeProductsInterval + 0.1f);
        Assert.Equal(2, rack.GetTotalItemCount());
        Assert.True(w.RunUntil(() => sm.currentState is WR_FindClothesState, 20f));
        Assert.Equal(5, rack.GetTotalItemCount());
        Assert.True(r.boxPickPoint.IsStackEmpty());

        // Second trip: the last two; the box it emptied is gone once the restocker has taken the last.
        Assert.True(w.RunUntil(() => sm.currentState is WR_GoToClotheState, 5f));
        Assert.Equal(items.Skip(5), rm.selectedClothesData);
        Assert.Empty(rm.clothesData);
        Assert.True(w.RunUntil(() => sm.currentState is WR_FindStorageState, 30f));
        w.Steps(2);
        Assert.False((bool)box);
        Assert.DoesNotContain(box, EventsManager.DOFireGetItemSpawner()!.SpawnedBoxes);
        Assert.True(w.RunUntil(() => rack.GetTotalItemCount() == 7, 30f));
        Assert.All(rack.GetItemsAsList(), c => Assert.Equal(Shirt, c.ClotheDataType));
        Assert.Equal(7, rm.shelvedToday);

        // Nothing left: the idle bubble, with the day's count under it.
        Assert.True(w.RunUntil(() => r.thoughtBubble!.IsShown, 10f));
        Assert.Equal(RestockerBaseState.NothingToFetch, r.thoughtBubble!.Text);
        Assert.Equal("Shelved today: 7", r.shelvedTodayText!.text);
        w.Shop.AssertNoErrors();
    }

    [Fact]
    public void A_load_of_two_products_is_hung_on_two_racks()
    {
        using var w = World(22);
        var second = Demo(w).SpawnFurniture(ClotheDataType.HangerStandSmall, new Vector3(-33f, 0f, -5f), 180f)!;
        Box(Shirt, 3, BoxSpot);
        Box(Shorts, 2, BoxSpot + new Vector3(0.8f, 0f, 0f));
        var r = Hire(w);
        var first = w.Shop.Rack.HangerContainers[0];
        var other = second.HangerContainers[0];
        Assert.True(w.RunUntil(() => first.GetTotalItemCount() + other.GetTotalItemCount() == 5, 90f), "placed " + (first.GetTotalItemCount() + other.GetTotalItemCount()));
        // The shorts were on top: they went up first, on the first empty rack; the shirts needed a rack of their own.
        var racks = new[] { first, other };
        var shortsRack = racks.Single(h => h.clotheType == Shorts);
        var shirtRack = racks.Single(h => h.clotheType == Shirt);
        Assert.Equal(2, shortsRack.GetTotalItemCount());
        Assert.Equal(3, shirtRack.GetTotalItemCount());
        Assert.Same(first, shortsRack);
        w.Shop.AssertNoErrors();
    }

    [Fact]
    public void With_nothing_loose_the_restocker_fetches_from_the_store_room()
    {
        using var w = World(23);
        var room = EngineObject.FindObjectsOfType<StoreRoomController>().Single();
        var stock = room.GetStockBox(Shirt)!;
        var template = EventsManager.DoFireGetProduct(Shirt)!;
        for (int i = 0; i < 3; i++) stock.AddToBox(EngineObject.Instantiate(template));
        w.Steps(1);
        var rm = Restocks(w);
        Assert.Equal(3, rm.StoreClothesData.Count);
        var r = Hire(w);
        var sm = r.stateManager!;
        Assert.True(w.RunUntil(() => sm.currentState is WR_GoToClotheState, 5f));
        Assert.Equal(3, rm.selectedClothesData.Count);
        // It heads for the shelf the box stands on, not through the shelf to the box.
        var shelf = stock.GetComponentInParent<StockingShelf>()!;
        Assert.Same(shelf.standPoint, sm.goToClotheState.boxTrans);
        Assert.True(w.RunUntil(() => sm.currentState is WR_FindStorageState, 40f), "the restocker never fetched from the store room");
        Assert.Equal(3, r.boxPickPoint!.GetCurrentStackCount());
        Assert.True(stock.IsEmpty);
        Assert.Equal(0, DB.GetStockAmount(Shirt));
        Assert.Null(stock.items!.Peek());
        var rack = w.Shop.Rack.HangerContainers[0];
        Assert.True(w.RunUntil(() => rack.GetTotalItemCount() == 3, 40f));
        w.Shop.AssertNoErrors();
    }

    [Theory]
    [InlineData(Shirt, "same", "same")] // a rack already showing the product wins over an empty one listed before it
    [InlineData(Shirt, "", "clothes")] // an empty clothes rack for a shirt
    [InlineData(Sandals, "", "shoes")] // shoes go to the empty shoe stand, never to the empty clothes rack before it
    [InlineData(Sandals, "noshoes", "")] // no shoe stand: the clothes rack stays free of shoes
    [InlineData(Shirt, "noclothes", "")] // only a shoe stand: a shirt finds nothing
    [InlineData(Shirt, "mannequin", "")] // a man's shirt is never put on a woman's mannequin
    [InlineData(Shorts, "malemannequin", "malemannequin")] // men's shorts go on a man's mannequin's lower spot
    public void The_rack_for_the_top_item_suits_it(ClotheDataType carried, string setUp, string expected)
    {
        using var w = World(24);
        var demo = Demo(w);
        var clothes = w.Shop.Rack;
        var shoes = demo.SpawnFurniture(ClotheDataType.ShoesStand, new Vector3(-33f, 0f, -5f), 180f)!;
        var same = demo.SpawnFurniture(ClotheDataType.HangerStandSmall, new Vector3(-38f, 0f, -5f), 180f)!;
        w.Steps(1);
        if (setUp == "same") same.HangerContainers[0].LoadData(Shirt, 2, Vector3.One);
        if (setUp == "noshoes") shoes.interactableToWorker = false;
        Storage? mannequin = null;
        if (setUp.EndsWith("mannequin", StringComparison.Ordinal))
        {
            var kind = setUp == "mannequin" ? ClotheDataType.MannequinFemale_Pos1 : ClotheDataType.MannequinMale_Pos1;
            mannequin = demo.SpawnFurniture(kind, new Vector3(-40f, 0f, -8f), 180f)!;
            w.Steps(1);
        }
        if (setUp == "noclothes" || mannequin != null)
        {
            clothes.interactableToWorker = false;
            same.interactableToWorker = false;
        }
        var r = (WorkerRestockerAI)w.Manager.SpawnApplicant(StaffTemplates.RestockerName, w.Manager.spawnPoints[0])!;
        var item = EngineObject.Instantiate(EventsManager.DoFireGetProduct(carried)!);
        r.boxPickPoint!.AddToRestockerStack(item, new CR_Data(Vector3.Zero, Vector3.Zero, Vector3.One, 0.1f, 0f));
        bool found = Restocks(w).TryGetStorageRack(r, carried, out var storage, out var rack);
        var want = expected switch
        {
            "same" => same,
            "clothes" => clothes,
            "shoes" => shoes,
            "malemannequin" => mannequin,
            _ => null,
        };
        Assert.Equal(want != null, found);
        Assert.Same(want, storage);
        if (want != null) Assert.Contains(rack!, want.HangerContainers);
        w.Shop.AssertNoErrors();
    }

    [Fact]
    public void An_item_the_player_takes_is_dropped_from_the_trip()
    {
        using var w = World(25);
        var box = Box(Shirt, 2, BoxSpot);
        var items = box.spawner!.SpawnedItems.ToList();
        var r = Hire(w);
        var rm = Restocks(w);
        Assert.True(w.RunUntil(() => r.stateManager!.currentState is WR_GoToClotheState, 5f));
        // The player reaches the box first and takes the top item.
        var top = box.spawner.GetProduct()!;
        Assert.True(top.pickable!.AddToStack());
        w.Steps(2);
        // Started over at once: the search kept the other item and found nothing new.
        var other = items.Single(i => i != top);
        Assert.Equal(new[] { other }, rm.selectedClothesData);
        Assert.DoesNotContain(top, rm.clothesData);
        Assert.True(w.RunUntil(() => w.Shop.Rack.HangerContainers[0].GetTotalItemCount() == 1, 40f));
        Assert.DoesNotContain(top, r.boxPickPoint!.GetStackAsList());
        Assert.Contains(other, w.Shop.Rack.HangerContainers[0].GetItemsAsList());
        Assert.Same(top, EventsManager.GetPl_InteractionManager()!.stack!.GetClotheData());
        w.Shop.AssertNoErrors();
    }

    // The scenarios' way of putting furniture in the shop, on a driver of its own.
    private static Rackside.Game.Demo.ScenarioStage Demo(StaffWorld w) => new(new GameDriver(w.Shop.Host), "restocker test");
}
