/*
 * Runs the full gameplay scene and checks that a spawned box holds as many items as its product's
 * TotalInBox says. One test fires the spawn event once for each loaded product, while the other
 * sends a three-box order through the delivery manager and completes it by hand. Both step the
 * world once before asking for the spawner, then read the new boxes from the end of its
 * SpawnedBoxes list.
 */
using Rackside.Game;

namespace Rackside.Tests.Game.Ordering;

/// <summary>A delivered box holds what the catalogue charged for: the product's own number per box.</summary>
[Collection(WorldCollection.Name)]
public sealed class BoxContentsTests
{
    [Fact]
    public void Every_product_arrives_as_many_to_a_box_as_the_catalogue_sells_it()
    {
        using var world = TestWorld.Game(1, "", GameScenes.Gameplay);
        world.Step();
        var spawner = EventsManager.DOFireGetItemSpawner()!;
        var products = spawner.AllItemData.products.Where(p => p != null).ToList();
        Assert.True(products.Count > 50, "the catalogue is loaded: " + products.Count);
        var wrong = new List<string>();
        foreach (var p in products)
        {
            EventsManager.DOFireOnSpawnItem(p.ClotheDataType);
            // The spawn event is handled before the call returns, so the new box is already last
            // in the list without a step.
            var box = spawner.SpawnedBoxes[^1];
            int inBox = box.spawner!.SpawnedItems.Count;
            // Mismatches are collected rather than asserted here, so one run names every wrong
            // product.
            if (inBox != p.TotalInBox || box.productType != p.ClotheDataType) wrong.Add(p.Name + ": " + inBox + " of " + p.TotalInBox);
        }
        Assert.True(wrong.Count == 0, "boxes short or over: " + string.Join(", ", wrong));
    }

    [Fact]
    public void An_order_of_three_boxes_of_tees_brings_three_dozen()
    {
        using var world = TestWorld.Game(1, "", GameScenes.Gameplay);
        world.Step();
        var spawner = EventsManager.DOFireGetItemSpawner()!;
        var tee = EventsManager.DoFireGetProduct(ClotheDataType.Adinos_WomenTShirt)!;
        Assert.Equal(12, tee.TotalInBox);
        // Taken before the order, so that Skip leaves just the boxes this delivery brought.
        int before = spawner.SpawnedBoxes.Count;
        EventsManager.DOFireOnStartSavedDelivery([new CartData(ClotheDataType.Adinos_WomenTShirt, 3)]);
        // Completing the delivery directly skips its countdown; the order has one cart line, so
        // its delivery is at index 0.
        DeliveryManager.instance!.deliveries[0].DeliveryComplete();
        world.Step();
        var boxes = spawner.SpawnedBoxes.Skip(before).ToList();
        Assert.Equal(3, boxes.Count);
        Assert.Equal(36, boxes.Sum(b => b.spawner!.SpawnedItems.Count(i => i != null)));
        // Each one on a slot of its own: the crate has room for a dozen.
        Assert.All(boxes, b => Assert.Equal(12, b.spawner!.Points.Count(pt => pt.childCount > 0)));
    }
}
