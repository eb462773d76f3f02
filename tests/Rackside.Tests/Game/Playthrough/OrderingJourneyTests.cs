/*
 * Covers the way from the laptop to goods on the pavement. The first test is one long journey: it
 * fills a cart, pays, watches the countdown, pays energy to skip it and waits for the truck, with
 * entry, total, queue and head passed between steps. The second leaves the shop out and loads the
 * truck directly to check where boxes are set down. DeliveryManager holds the timed orders and
 * TruckDelivery the final ride, so a bought box passes through both, while the starting box takes
 * the truck alone.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;
using static Rackside.Tests.Journey;

namespace Rackside.Tests.Game.Playthrough;

/// <summary>Ordering at the laptop: catalogue, cart, buying, the delivery countdown and the truck's stacks.</summary>
[Collection(WorldCollection.Name)]
public sealed class OrderingJourneyTests
{
    [Fact]
    public void Boxes_and_a_rack_bought_at_the_laptop_arrive_by_truck_in_stacks_of_four()
    {
        using var p = new PlayerHands(12);
        var d = p.Driver;
        var spawner = EventsManager.DOFireGetItemSpawner()!;
        var grantBox = Step("the first-run box rides the truck without a delivery widget", () =>
        {
            p.RunFor(TruckDelivery.UnloadTime + 0.5f);
            // Starting from an empty list means the deliveries counted after buying come from the
            // purchase alone.
            Assert.Empty(DeliveryManager.instance!.deliveries);
            return Assert.Single(spawner.SpawnedBoxes);
        });

        Step("walk to the laptop and open it", () =>
        {
            p.WalkTo(ShopLayout.LaptopUser.Position, 0.2f);
            var laptop = EventsManager.DoFireGetLaptopItem()!;
            // The button is hidden on arrival and shows once the laptop is aimed at, so being near
            // is not enough.
            Assert.False(d.IsVisible("LaptopBtn"));
            Assert.Same(laptop, p.AimAt(laptop.transform.position + new Vector3(0f, 0.12f, 0f)));
            Assert.True(d.IsVisible("LaptopBtn"));
            d.Click("LaptopBtn");
            p.Steps(1);
            Assert.True(ShopCanvas.ins!.IsOpen);
            Assert.True(d.IsVisible("Panel_Order"));
            Assert.True(d.IsVisible("Store_Products"));
        });

        var (entry, total) = Step("put three boxes of a product and a rack in the cart", () =>
        {
            // Takes whichever product can be bought at this point, so the test is not tied to one
            // item of the catalogue. The object's name then serves as the path prefix for its
            // buttons.
            var entry = EngineObject.FindObjectsOfType<ProductsUI>().First(e => e.gameObject.activeInHierarchy && e.addToCartBtn!.IsInteractable());
            string entryPath = entry.gameObject.name;
            d.Click(entryPath + "/PlusBtn");
            // The amount starts at 1, so two presses make the 3 checked next.
            d.Click(entryPath + "/PlusBtn");
            Assert.Equal("3", d.ReadText(entryPath + "/Amount"));
            // Read before the entry goes into the cart, while it still stands for three boxes.
            // Together with one rack's unit price it gives the cart total.
            float productTotal = entry.totalPrice;
            d.Click(entryPath + "/AddToCartBtn");
            d.Click("SubTab_Furniture");
            p.Steps(1);
            Assert.True(d.IsVisible("Store_Furniture"));
            var rackKind = ClotheDataType.HangerStandBig;
            string rackPath = "Furniture_" + rackKind;
            d.Click(rackPath + "/AddToCartBtn");
            var rackEntry = UiAutomation.FindComponent<FurnitureUI>(rackPath);
            float total = productTotal + rackEntry.unitPrice;
            Assert.Equal(UiKit.Money(total), d.ReadText("CartPanel/TotalPriceText"));
            return (entry, total);
        });

        var (queue, head) = Step("buy the cart: the cash goes and two deliveries queue", () =>
        {
            float cash = DB.Cash;
            d.Click("BuyBtn");
            p.Steps(1);
            Assert.Equal(cash - total, DB.Cash, 3);
            Assert.Equal(UiKit.Money(DB.Cash), d.ReadText("CashText"));
            var queue = DeliveryManager.instance!.deliveries;
            // One delivery per cart line, not per box: the three boxes travel as one entry with a
            // count of 3, and the rack is the other.
            Assert.Equal(2, queue.Count);
            var head = queue[0];
            Assert.Equal(entry.productType, head.productType);
            Assert.Equal(3, head.count);
            // The first timed delivery ever takes five seconds.
            Assert.True(head.isTimerActive);
            // Compared to one decimal because a step has already run since the purchase and may
            // have taken a frame off the timer.
            Assert.Equal(Delivery.FirstDeliverySeconds, head.timer, 1);
            return (queue, head);
        });

        Step("close the laptop and watch the countdown run", () =>
        {
            d.Click("CloseBtn");
            p.Steps(1);
            Assert.False(ShopCanvas.ins!.IsOpen);
            string before = d.ReadText(GameDriver.PathOf(head.timerText!.transform));
            p.RunFor(1.2f);
            Assert.NotEqual(before, d.ReadText(GameDriver.PathOf(head.timerText!.transform)));
            // 1.2 s have passed, so at least a whole second must be gone: from five seconds, the
            // timer has to be under four.
            Assert.True(head.timer < Delivery.FirstDeliverySeconds - 1f);
        });

        var delivered = Step("pay with energy: the widget goes and the truck brings three boxes", () =>
        {
            int energy = DB.Energy;
            // Read before the click, since that takes the delivery out of the queue.
            int cost = head.reqEnergy;
            d.Click(GameDriver.PathOf(head.speedUpEnergyBtn!.transform));
            p.Steps(1);
            Assert.Equal(energy - cost, DB.Energy);
            // queue refers to the manager's own list, so the removal shows here without fetching
            // it again. What is left must be the rack's entry.
            Assert.Single(queue);
            Assert.NotSame(head, queue[0]);
            // The starting box was never picked up and is still listed, so it is left out by
            // reference: four listed boxes give the three bought ones.
            var delivered = spawner.SpawnedBoxes.Where(b => !ReferenceEquals(b, grantBox)).ToList();
            Assert.Equal(3, delivered.Count);
            // Paying ends the countdown but not the ride: the boxes exist at once and stay hidden
            // until the truck unloads.
            Assert.All(delivered, b => Assert.False(b.gameObject.activeInHierarchy));
            return delivered;
        });

        Step("the boxes come off the truck and settle on the pavement", () =>
        {
            p.RunFor(TruckDelivery.UnloadTime + 0.1f);
            for (int i = 0; i < delivered.Count; i++)
            {
                Assert.True(delivered[i].gameObject.activeInHierarchy);
            }
            // Set down where the stacks start, then left to settle on the pavement without sinking into it.
            p.RunFor(2f);
            foreach (var b in delivered) Assert.True(b.transform.position.Y > -0.05f, "a box sank to " + b.transform.position);
        });
    }

    [Fact]
    public void The_truck_sets_boxes_down_in_stacks_of_four_going_to_minus_x()
    {
        using var p = new PlayerHands(13);
        var spawner = EventsManager.DOFireGetItemSpawner()!;
        var truck = spawner.truck!;
        p.RunFor(TruckDelivery.UnloadTime + 0.5f);
        // Clear the drop point of the starting box: a new delivery stacks on whatever still stands there.
        EventsManager.DOFireOnDestroyBox(spawner.SpawnedBoxes[0]);
        p.Steps(2);
        var boxes = new List<GameObject>();
        // Nine crates make two full stacks of four, 0 to 3 and 4 to 7, and one that starts a
        // third, so both the height and the step sideways are covered.
        for (int i = 0; i < 9; i++)
        {
            // Bare objects without a collider or body: physics cannot move them, which allows the
            // position to be checked to a millimetre.
            var go = new GameObject("Crate_" + i);
            boxes.Add(go);
            truck.AddToTruck(go);
        }
        Assert.All(boxes, b => Assert.False(b.activeSelf));
        // A single unloading time covers all nine, so the truck must set the whole load down
        // together.
        p.RunFor(TruckDelivery.UnloadTime + 0.05f);
        for (int i = 0; i < boxes.Count; i++)
        {
            Assert.True(boxes[i].activeSelf);
            var expected = ShopLayout.DropBoxPosition(i);
            Assert.True(Vector3.Distance(expected, boxes[i].transform.position) < 1e-3f, $"box {i} at {boxes[i].transform.position}, expected {expected}");
        }
    }
}
