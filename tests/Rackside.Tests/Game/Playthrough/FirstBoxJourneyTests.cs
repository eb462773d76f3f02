/*
 * Plays the opening of a new game as a player would: read the top bar, wait for the truck, fetch
 * the first box's shirts, hang them on the starting rack and set their price. The steps run in
 * order on one world, and each hands its finding to later ones: the box, the number of shirts in
 * it, the rail unit and the product template. PlayerHands does the walking and aiming, while its
 * Driver clicks and reads the UI. A step that fails therefore leaves the later ones without the
 * state they rely on.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;
using static Rackside.Tests.Journey;

namespace Rackside.Tests.Game.Playthrough;

/// <summary>A new game from the first frame: the starting grant, the first box, the starting rack and its price.</summary>
[Collection(WorldCollection.Name)]
public sealed class FirstBoxJourneyTests
{
    /// <summary>
    /// The two door points share x = -30, so the leg between them runs straight along z from 2.6 to
    /// 5.9, through the doorway.
    /// </summary>
    private static readonly Vector3 InsideDoor = new(-30f, 0f, 2.6f);
    private static readonly Vector3 OutsideDoor = new(-30f, 0f, 5.9f);
    private static readonly Vector3 BesideDrop = ShopLayout.DropPoint.Position + new Vector3(0f, 0f, 1.4f);

    [Fact]
    public void A_new_game_stocks_the_starting_rack_from_the_first_box_and_prices_it()
    {
        using var p = new PlayerHands(11);
        var d = p.Driver;
        var spawner = EventsManager.DOFireGetItemSpawner()!;
        Step("the top bar shows the starting grant", () =>
        {
            Assert.Equal("$150.00", d.ReadText("CashText"));
            Assert.Equal("100", d.ReadText("EnergyText"));
            Assert.Equal("1", d.ReadText("StoreLevelText"));
        });

        var box = Step("the first box rides the truck to the drop point", () =>
        {
            // Hidden until its unloading moment, then set down at the drop point.
            var box = Assert.Single(spawner.SpawnedBoxes);
            Assert.Equal(ClotheDataType.Adinos_MenShirt, box.productType);
            p.RunFor(TruckDelivery.UnloadTime - 0.3f);
            Assert.False(box.gameObject.activeInHierarchy);
            // 0.3 s short of the unloading moment the box must still be hidden; 0.6 s more lands
            // 0.3 s past it, when it must be showing.
            p.RunFor(0.6f);
            Assert.True(box.gameObject.activeInHierarchy);
            Assert.True(Vector3.Distance(ShopLayout.DropPoint.Position, box.transform.position) < 0.3f, "box at " + box.transform.position);
            return box;
        });

        int inBox = Step("walk out through the door to the box", () =>
        {
            p.WalkTo(InsideDoor);
            p.WalkTo(OutsideDoor);
            p.WalkTo(BesideDrop);
            p.RunFor(1f);
            Assert.True(box.transform.position.Y > -0.05f, "the box sank to " + box.transform.position);
            // Counting by the engine object's own truth value leaves out empty or destroyed
            // entries. The count must equal the stack's capacity, which is what lets the next step
            // both fill the stack and empty the crate.
            int inBox = box.spawner!.SpawnedItems.Count(i => i);
            Assert.Equal(p.Stack.MaxClotheCapacity, inBox);
            return inBox;
        });

        Step("empty the box into the carried stack", () =>
        {
            // The limit of 60 tries makes a pick that stops working end in the count assertion
            // below instead of an endless loop.
            int frames = 0;
            while (!p.Stack.IsStackFull() && frames++ < 60)
            {
                // Aimed afresh before each take, so every take also proves that the box is still
                // what the crosshair finds.
                Assert.Same(box, p.AimAt(box.transform.position));
                d.Interact();
                p.Steps(2);
            }
            Assert.Equal(inBox, p.Stack.GetCurrentStackCount());
            Assert.All(p.Stack.GetStackAsList(), c => Assert.Equal(ClotheDataType.Adinos_MenShirt, c.ClotheDataType));
            Assert.True(box.spawner!.IsCrateEmpty());
            // Gone a tenth of a second after the last take, not at once.
            Assert.True((bool)box);
            p.RunFor(0.15f);
            // The cast asks whether the engine object still lives, not whether the C# reference is
            // null; box itself keeps pointing at the destroyed object.
            Assert.False((bool)box);
            Assert.Empty(spawner.SpawnedBoxes);
        });

        var unit = Step("walk back in to the starting rack", () =>
        {
            var rackWorld = ShopLayout.StartingRackWorld();
            // Found by position, within 1 cm of where the layout puts it. Single throws if no rack
            // stands there or if two do.
            var rack = EngineObject.FindObjectsOfType<Storage>().Single(s => Vector3.Distance(s.transform.position, rackWorld) < 0.01f);
            var unit = rack.HangerContainers[0];
            p.WalkTo(OutsideDoor);
            p.WalkTo(InsideDoor);
            p.WalkTo(rackWorld + new Vector3(0f, 0f, 1.9f));
            Assert.Same(unit, p.AimAt(unit.transform.position));
            Assert.True(d.IsVisible("PlaceBtn"));
            // Checked before anything is hung, because placing the first shirts is what gives the
            // kind its base price, compared with the template's below.
            Assert.False(DB.IsBasePriceAlreadyAssigned(ClotheDataType.Adinos_MenShirt));
            return unit;
        });

        var template = Step("place the stack on the rail slot by slot", () =>
        {
            for (int placed = 1; placed <= inBox; placed++)
            {
                d.Click("PlaceBtn");
                p.Steps(1);
                Assert.Equal(inBox - placed, p.Stack.GetCurrentStackCount());
                Assert.Equal(placed, unit.GetTotalItemCount());
                // Slot by slot, in fill order.
                for (int s = 0; s < unit.Points.Count; s++) Assert.Equal(s < placed, unit.Points[s].childCount > 0);
            }
            Assert.False(d.IsVisible("PlaceBtn"));
            p.RunFor(0.5f);
            var template = spawner.GetProduct(ClotheDataType.Adinos_MenShirt)!;
            Assert.Equal(template.unit_Price, DB.GetSellingPrice(ClotheDataType.Adinos_MenShirt));
            Assert.Equal(ClotheDataType.Adinos_MenShirt, unit.clotheType);
            // The caption under the crosshair names the kind once the view comes back to the rack.
            p.AimAt(p.Camera.transform.position + new Vector3(0f, 0f, 1f));
            p.AimAt(unit.transform.position);
            Assert.Equal("Classic Oxford Shirt", d.ReadText("InteractionInfo"));
            return template;
        });

        Step("price the kind at its label: aim, press, drag the slider, OK", () =>
        {
            var label = unit.infoLabel!;
            Assert.True(label.gameObject.activeInHierarchy);
            Assert.Equal("$" + template.unit_Price.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), label.price!.text);
            Assert.Same(label.OnPriceLabelInteract, p.AimAt(label.OnPriceLabelInteract!.transform.position));
            d.Click("PriceLabelBtn");
            p.Steps(1);
            Assert.True(d.IsVisible("PricePanel"));
            Assert.Equal(template.Name, d.ReadText("ProductName"));
            // Rounded to whole cents so that the slider, the panel and the label can be compared
            // as the same amount. It must stay under the market price, or the unchanged energy
            // checked at the end would no longer be expected.
            float price = MathF.Round(template.unit_Price + 0.75f, 2);
            Assert.True(price < template.market_price, "the new price should cost no energy");
            d.SetSlider("PriceSlider", price);
            p.Steps(1);
            Assert.Equal(UiKit.Money(price), d.ReadText("ProductSellingPrice"));
            d.Click("PriceOkBtn");
            p.Steps(1);
            Assert.False(d.IsVisible("PricePanel"));
            // Compared to three decimals, since the value has travelled through the slider as a
            // float.
            Assert.Equal(price, DB.GetSellingPrice(ClotheDataType.Adinos_MenShirt), 3);
            Assert.Equal("$" + price.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), label.price.text);
            Assert.Equal(100, DB.Energy);
        });
    }
}
