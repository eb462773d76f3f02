/*
 * Follows orders from the saved-delivery event to boxes on the ground. An order becomes a queue in
 * DeliveryManager.deliveries where only the head counts down; when it completes, by time, energy
 * or advert, it leaves the list, fires one spawn event per box and starts the next. The later
 * tests fire the spawn event themselves to look at filling, stacking and removal of boxes in the
 * spawner. Worlds come from OrderingFixture, and tests that need real boxes add its spawner before
 * they step.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Ordering;

[Collection(WorldCollection.Name)]
public sealed class DeliveryTests
{
    /// <summary>
    /// Each pair becomes one cart line, and so one delivery, in the order given; the count is in
    /// boxes.
    /// </summary>
    private static List<CartData> Lines(params (ClotheDataType type, int count)[] lines) => lines.Select(l => new CartData(l.type, l.count)).ToList();

    [Fact]
    public void First_delivery_is_quick_and_later_ones_are_drawn()
    {
        // The seed is fixed so that the draws repeat; the checks below that every value turns up
        // rely on it.
        using var f = new OrderingFixture(seed: 7);
        var dm = f.Spawn<DeliveryManager>(DeliveryManager.TemplatePath);
        f.Step();
        var kinds = Enumerable.Repeat((ClotheDataType.Adinos_MenShirt, 1), 200).ToArray();
        EventsManager.DOFireOnStartSavedDelivery(Lines(kinds));
        Assert.Equal(5f, dm.deliveries[0].timer);
        Assert.Equal(1, dm.deliveries[0].reqEnergy);
        var later = dm.deliveries.Skip(1).ToList();
        Assert.All(later, d => Assert.InRange(d.timer, 15f, 74f));
        // Drawn times are whole seconds, so the range has 60 possible values, from 15 to 74.
        Assert.All(later, d => Assert.Equal(d.timer, MathF.Floor(d.timer)));
        Assert.All(later, d => Assert.InRange(d.reqEnergy, 1, 5));
        // Over 199 draws every energy price and both ends of the time range turn up.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, later.Select(d => d.reqEnergy).Distinct().Order());
        Assert.Contains(later, d => d.timer == 15f);
        Assert.Contains(later, d => d.timer == 74f);
        // The flag records that the quick delivery has been used up; a test that sets it to 1
        // beforehand gets a drawn time for its first line too.
        Assert.Equal(1, DB.FirstDelivery);
    }

    [Fact]
    public void The_widget_on_screen_names_every_product_of_the_order_by_its_name()
    {
        using var f = new OrderingFixture();
        f.Spawner();
        var dm = f.Spawn<DeliveryManager>(DeliveryManager.TemplatePath);
        f.Step();
        EventsManager.DOFireOnStartSavedDelivery(Lines((ClotheDataType.Adinos_MenShirt, 2), (ClotheDataType.HangerStandBig, 1)));
        f.Step();
        string shirt = Utilities.ProductName(ClotheDataType.Adinos_MenShirt);
        string rack = Utilities.ProductName(ClotheDataType.HangerStandBig);
        Assert.Equal("Classic Oxford Shirt", shirt);
        Assert.Equal("2 × " + shirt, UiAutomation.ReadText("ProductText"));
        Assert.Equal("Then 1 × " + rack, UiAutomation.ReadText("QueueText"));

        // Once the shirts have come, the rack's line counts down alone and nothing is said to follow.
        f.Host.RunFor(5.1f);
        Assert.Equal("1 × " + rack, dm.deliveries[0].productText!.text);
        Assert.False(dm.deliveries[0].queueText!.gameObject.activeSelf);
    }

    [Fact]
    public void Lines_run_one_after_another_and_energy_starts_the_next_at_once()
    {
        using var f = new OrderingFixture();
        f.Spawner();
        var dm = f.Spawn<DeliveryManager>(DeliveryManager.TemplatePath);
        f.Step();
        var spawned = new List<ClotheDataType>();
        // Records each spawn event, which comes once per box, so a line of two shirts adds two
        // entries.
        EventsManager.OnSpawnItem += spawned.Add;
        DB.Energy = 50;
        EventsManager.DOFireOnStartSavedDelivery(Lines((ClotheDataType.Adinos_MenShirt, 2), (ClotheDataType.Adinos_MenShorts, 1), (ClotheDataType.HangerStandBig, 3)));
        // A copy is needed because finished deliveries leave the live list, while the checks below
        // still refer to them by their first position.
        var all = dm.deliveries.ToList();
        Assert.True(all[0].isTimerActive && all[0].gameObject.activeSelf);
        // Waiting deliveries are both hidden and stopped, so their time does not run until they
        // reach the head.
        Assert.All(all.Skip(1), d => Assert.False(d.isTimerActive || d.gameObject.activeSelf));

        f.Host.RunFor(5.1f);
        Assert.Equal(new[] { ClotheDataType.Adinos_MenShirt, ClotheDataType.Adinos_MenShirt }, spawned);
        Assert.Equal(2, dm.deliveries.Count);
        Assert.True(all[1].isTimerActive && all[1].gameObject.activeSelf);
        Assert.False(all[2].isTimerActive);

        // Cost and remaining time are read before the click, since the price is drawn and the
        // delivery is gone from the list afterwards.
        int cost = all[1].reqEnergy;
        float before = all[1].timer;
        UiAutomation.Click("SpeedUpEnergyBtn");
        Assert.Equal(50 - cost, DB.Energy);
        // No step follows the click: the spawn, the removal and the start of the next line have
        // all happened by the time it returns.
        Assert.Equal(ClotheDataType.Adinos_MenShorts, spawned[^1]);
        Assert.Single(dm.deliveries);
        Assert.True(all[2].isTimerActive && all[2].gameObject.activeSelf);
        // At least 15 seconds were drawn and about 0.1 has passed, so the energy finished this
        // delivery and not the clock.
        Assert.True(before > 10f);
        Assert.False(all[1].gameObject.activeSelf);
    }

    [Fact]
    public void Energy_finish_without_energy_warns_and_keeps_counting()
    {
        using var f = new OrderingFixture();
        var dm = f.Spawn<DeliveryManager>(DeliveryManager.TemplatePath);
        f.Step();
        // Even the cheapest price, the 1 energy of the first delivery, is out of reach.
        DB.Energy = 0;
        EventsManager.DOFireOnStartSavedDelivery(Lines((ClotheDataType.Adinos_MenShirt, 1)));
        int warns = f.Plays("warn_clip");
        UiAutomation.Click("SpeedUpEnergyBtn");
        Assert.Equal(warns + 1, f.Plays("warn_clip"));
        Assert.True(dm.deliveries[0].isTimerActive);
    }

    [Fact]
    public void Last_fraction_of_a_second_shows_zero_then_completes()
    {
        using var f = new OrderingFixture();
        var dm = f.Spawn<DeliveryManager>(DeliveryManager.TemplatePath);
        f.Step();
        EventsManager.DOFireOnStartSavedDelivery(Lines((ClotheDataType.Adinos_MenShirt, 1)));
        var d = dm.deliveries[0];
        // Set by hand between frames. The step takes off less than half a second, and the rest is
        // cut to whole seconds: 65 is 01:05.
        d.timer = 65.5f;
        f.Step();
        Assert.Equal("01:05", UiAutomation.ReadText("TimerText"));
        d.timer = 0.4f;
        f.Step();
        Assert.Equal("00:00", UiAutomation.ReadText("TimerText"));
        // Completion waits for the timer itself to reach zero or less, not for the display to read
        // 00:00.
        Assert.True(d.isTimerActive);
        Assert.True(f.Host.RunUntil(() => dm.deliveries.Count == 0, 1f));
        Assert.True(d.timer <= 0f);
        Assert.Equal(1, f.Plays("completion_clip"));
    }

    [Fact]
    public void Nine_boxes_stand_in_two_stacks_of_four_and_one()
    {
        using var f = new OrderingFixture();
        var spawner = f.Spawner();
        f.Step();
        var point = spawner.truck!.boxPoint!;
        // A point away from the origin makes sure that boxes are placed relative to it.
        point.position = new Vector3(3f, 0.1f, -2f);
        for (int i = 0; i < 9; i++) EventsManager.DOFireOnSpawnItem(ClotheDataType.Adinos_MenShirt);
        Assert.Equal(9, spawner.SpawnedBoxes.Count);
        // Boxes are listed as soon as they are spawned but stay hidden until the truck has
        // unloaded.
        Assert.All(spawner.SpawnedBoxes, b => Assert.False(b.gameObject.activeSelf));
        // Stops 0.2 seconds short of the unload time; the next run ends 0.2 seconds past it, so
        // the moment is bracketed from both sides.
        f.Host.RunFor(TruckDelivery.UnloadTime - 0.2f);
        Assert.All(spawner.SpawnedBoxes, b => Assert.False(b.gameObject.activeSelf));
        f.Host.RunFor(0.4f);
        var expected = new List<Vector3>();
        // Four boxes go on a stack before the next begins. Box 5 has column 5 / 4 = 1 and level 5
        // % 4 = 1, so it sits at (-0.8, 0.4, 0) from the point; box 8 starts the third column at
        // (-1.6, 0, 0).
        for (int i = 0; i < 9; i++) expected.Add(point.position + new Vector3(-0.8f * (i / 4), 0.4f * (i % 4), 0f));
        for (int i = 0; i < 9; i++)
        {
            var box = spawner.SpawnedBoxes[i];
            Assert.True(box.gameObject.activeSelf);
            Assert.True(Vector3.Distance(expected[i], box.transform.position) < 1e-4f, "box " + i + " at " + box.transform.position);
        }
        Assert.Empty(spawner.truck.boxes);
    }

    [Fact]
    public void Boxes_fill_every_slot_by_wear_class_and_furniture_comes_boxed()
    {
        using var f = new OrderingFixture();
        var spawner = f.Spawner();
        f.Step();
        var reported = new List<ClotheData>();
        // The event reports additions and removals alike, so only additions are counted.
        EventsManager.OnUpdateRestockerClotheList += (d, add) => { if (add) reported.Add(d); };
        EventsManager.DOFireOnSpawnItem(ClotheDataType.Rebok_BlackSandals);
        EventsManager.DOFireOnSpawnItem(ClotheDataType.Rebok_BlackSandals);
        EventsManager.DOFireOnSpawnItem(ClotheDataType.Adinos_MenShirt);
        EventsManager.DOFireOnSpawnItem(ClotheDataType.HangerStandBig);
        // The fixture registers no template for this kind, and the event adds no box: five events
        // give three clothing boxes and one furniture box.
        EventsManager.DOFireOnSpawnItem(ClotheDataType.CustomDesign_TShirt_1);

        Assert.Equal(3, spawner.SpawnedBoxes.Count);
        Assert.All(spawner.SpawnedBoxes.Take(2), b => Assert.Equal("ShoeBox", b.gameObject.name.Replace("(Clone)", "")));
        // The slots decide the filling here: the shirt lists 6 to a box, but its box has 4 points
        // and gets 4 items.
        Assert.Equal(new[] { OrderingFixture.ShoeSlots, OrderingFixture.ShoeSlots, OrderingFixture.ClothSlots }, spawner.SpawnedBoxes.Select(b => b.spawner!.SpawnedItems.Count));
        Assert.All(spawner.SpawnedBoxes, b => Assert.All(b.spawner!.Points, p => Assert.Equal(1, p.childCount)));
        Assert.Equal(2 * OrderingFixture.ShoeSlots + OrderingFixture.ClothSlots, reported.Count);
        var fb = Assert.Single(spawner.SpawnedFurnitureBoxes);
        Assert.Equal(ClotheDataType.HangerStandBig, fb.productType);
        Assert.Equal("Furniture_1", fb.spawner!.furniture!.name);
        // The piece already exists inside its box but is kept inactive.
        Assert.False(fb.spawner.furniture.gameObject.activeSelf);
    }

    [Fact]
    public void Garbage_collection_takes_only_empty_boxes()
    {
        using var f = new OrderingFixture();
        var spawner = f.Spawner();
        f.Step();
        for (int i = 0; i < 3; i++) EventsManager.DOFireOnSpawnItem(ClotheDataType.Adinos_MenShirt);
        f.Host.RunFor(4f);
        // Copied so that the three boxes keep their positions here while the spawner's list
        // shrinks.
        var boxes = spawner.SpawnedBoxes.ToList();
        // The middle box is emptied, the first has one item left.
        foreach (var p in boxes[1].spawner!.Points) EngineObject.Destroy(p.GetChild(0).gameObject);
        // Starts at 1, so the item on slot 0 stays and the box is not empty.
        for (int i = 1; i < boxes[0].spawner!.Points.Count; i++) EngineObject.Destroy(boxes[0].spawner!.Points[i].GetChild(0).gameObject);
        // The destroyed items get a frame to go before the boxes are checked for emptiness.
        f.Step();
        EventsManager.DOFireOnDestroyAllEmptyBox();
        f.Step();
        Assert.Equal(new[] { boxes[0], boxes[2] }, spawner.SpawnedBoxes);
        Assert.False(boxes[1]);

        // Naming a box removes it even when full; this one still holds all its items.
        EventsManager.DOFireOnDestroyBox(boxes[2]);
        f.Step();
        Assert.Equal(new[] { boxes[0] }, spawner.SpawnedBoxes);
    }

    [Fact]
    public void Advert_reward_completes_the_head_shortly_after()
    {
        using var f = new OrderingFixture();
        var dm = f.Spawn<DeliveryManager>(DeliveryManager.TemplatePath);
        f.Spawn<TopBarCanvas>(TopBarCanvas.TemplatePath);
        f.Step();
        // Marks the quick delivery as used, so this one draws 15 seconds or more and cannot run
        // out by itself in the 2.45 seconds the test lasts.
        DB.FirstDelivery = 1;
        EventsManager.DOFireOnStartSavedDelivery(Lines((ClotheDataType.Adinos_MenShirt, 1)));
        f.Host.RunFor(2.1f);
        UiAutomation.Click("SpeedUpAdBtn");
        Assert.Contains(Analytics.Recorded, e => e.Name == "RV_timeComplete");
        // The reward acts with a delay: the delivery is still there 0.25 seconds after the click
        // and gone by 0.35.
        f.Host.RunFor(0.25f);
        Assert.Single(dm.deliveries);
        f.Host.RunFor(0.1f);
        Assert.Empty(dm.deliveries);
    }
}
