/*
 * Drives HangerContainer units through adding, taking and restoring products, and checks what
 * follows: slot order, caption, price label, showcase, mannequin and tutorial step. A test opens a
 * TestWorld.Game host, gets a unit from Rail or from a furniture template, and steps the host
 * before touching the unit. It then acts through AddToRack, LoadData or Take and asserts on the
 * unit, its storage and DB. Products are instantiated from templates built by Products. DB and
 * EventsManager are static, so the state a test needs is set once its host exists.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Store;

[Collection(WorldCollection.Name)]
public class RackTests
{
    /// <summary>A bare piece with one rail of <paramref name="slots"/> slots.</summary>
    private static HangerContainer Rail(int slots)
    {
        // The unit sits on a child of the piece that holds Storage, and it is listed in
        // HangerContainers by hand. Its storage reference is not assigned here, so tests step the
        // host before they read unit.storage.
        var piece = new GameObject("Rack");
        var storage = piece.AddComponent<Storage>();
        var unitGo = new GameObject("Unit_0");
        unitGo.transform.SetParent(piece.transform, false);
        var unit = unitGo.AddComponent<HangerContainer>();
        unit.infoName = "Test Rail";
        for (int i = 0; i < slots; i++)
        {
            var s = new GameObject("Slot_" + i);
            s.transform.SetParent(unitGo.transform, false);
            // Slots stand 0.2 apart along x, so slot 3 is at x = 0.6. The order of Points matters
            // more than the position, because products are expected to fill the list from index 0.
            s.transform.localPosition = new Vector3(i * 0.2f, 0, 0);
            unit.Points.Add(s.transform);
        }
        storage.HangerContainers.Add(unit);
        return unit;
    }

    /// <summary>
    /// Takes the product TryGetClothe offers, which is the last one placed. TryGetClothe only
    /// looks, so the removal has to be finished here: detach the product, remove it from the unit,
    /// then fire the price label event so that labels catch up. It fails the test when the unit has
    /// nothing to give.
    /// </summary>
    private static ClotheData Take(HangerContainer unit)
    {
        Assert.True(unit.TryGetClothe(out var c));
        c!.transform.SetParent(null, true);
        unit.RemoveFromStorage(c);
        EventsManager.DoFireSetPriceLabelsActiveState();
        return c;
    }

    [Fact]
    public void Slots_fill_in_order_and_free_from_the_last()
    {
        using var host = TestWorld.Game();
        var unit = Rail(5);
        var template = Products.Shirt();
        host.Step();
        var placed = new List<ClotheData>();
        for (int i = 0; i < 5; i++)
        {
            Assert.False(unit.IsRackFull());
            var p = EngineObject.Instantiate(template);
            unit.AddToRack(p);
            placed.Add(p);
            // The parent is right as soon as AddToRack returns, before the world steps, so product
            // i can be matched to Points[i] inside the loop.
            Assert.Same(unit.Points[i], p.transform.parent);
        }
        Assert.True(unit.IsRackFull());
        Assert.Equal(5, unit.GetTotalItemCount());
        Assert.Equal(placed, unit.GetItemsAsList());
        Assert.Equal(placed, unit.storage!.products);

        // Looking at the last product must not take it: the count is still 5 afterwards.
        Assert.True(unit.TryGetClothe(out var last));
        Assert.Same(placed[4], last);
        Assert.Equal(5, unit.GetTotalItemCount());

        Assert.Same(placed[4], Take(unit));
        Assert.Equal(0, unit.Points[4].childCount);
        // Only slot 4 was emptied. The other four keep exactly one child each, so a removal does
        // not shift products along the rail.
        Assert.All(unit.Points.Take(4), s => Assert.Equal(1, s.childCount));
        Assert.False(unit.IsRackFull());
        Assert.DoesNotContain(placed[4], unit.storage.products);

        // The freed slot is the next one filled.
        var again = EngineObject.Instantiate(template);
        unit.AddToRack(again);
        Assert.Same(unit.Points[4], again.transform.parent);

        // Twenty steps of 0.02 make 0.4 seconds, enough for the product to finish moving into its
        // slot. Only then are its local position and its hanger look checked.
        host.Steps(20, 0.02f);
        Assert.Equal(Vector3.Zero, again.transform.localPosition);
        Assert.True(again.hangerMesh!.activeSelf);
        Assert.False(again.packMesh!.activeSelf);
    }

    [Fact]
    public void Taking_the_last_product_resets_caption_kind_and_price_label()
    {
        using var host = TestWorld.Game();
        // At step 4 a stocked unit keeps its price label hidden, as the tutorial test below shows.
        // A later step is set so that the label can appear.
        DB.TutorialStep = 6;
        var storage = Products.Spawn<Storage>(StoreTemplates.FurnitureFolder + "HangerStandBig");
        host.Step();
        var unit = storage.HangerContainers[0];
        // Kept before anything is added, because the first product replaces infoName with its own
        // name and the unit must get this caption back once it is empty.
        string own = unit.infoName;
        var template = Products.Shirt(2.25f);
        unit.AddToRack(EngineObject.Instantiate(template));
        unit.AddToRack(EngineObject.Instantiate(template));

        Assert.Equal(ClotheDataType.Adinos_MenShirt, unit.clotheType);
        Assert.Equal("Classic Oxford Shirt", unit.infoName);
        Assert.True(unit.infoLabel!.gameObject.activeSelf);
        Assert.Equal("$" + Utilities.FormatToTwoDecimalPlaces(2.25f), unit.infoLabel.price!.text);
        Assert.NotNull(unit.infoLabel.OnPriceLabelInteract!.product);

        // Two products were added, so the first take leaves one and the unit keeps its kind and
        // label. Only the second take empties it and triggers the reset.
        Take(unit);
        Assert.Equal(ClotheDataType.Adinos_MenShirt, unit.clotheType);
        Assert.True(unit.infoLabel.gameObject.activeSelf);

        Take(unit);
        Assert.Equal(ClotheDataType.None, unit.clotheType);
        Assert.Equal(own, unit.infoName);
        Assert.False(unit.infoLabel.gameObject.activeSelf);
    }

    /// <summary>
    /// With no stored price, the first shirt's unit price of 2.5 becomes the selling price. With
    /// 4.75 stored, that value stays although the shirt costs 2.5. In both cases the second shirt
    /// at 9 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(null, 2.5f)]
    [InlineData(4.75f, 4.75f)]
    public void The_first_display_of_a_kind_fixes_its_selling_price_at_the_unit_price(float? stored, float expected)
    {
        using var host = TestWorld.Game();
        if (stored is float s) DB.SetSellingPrice(ClotheDataType.Adinos_MenShirt, s);
        var unit = Rail(3);
        host.Step();
        unit.AddToRack(EngineObject.Instantiate(Products.Shirt(2.5f)));
        Assert.Equal(expected, DB.GetSellingPrice(ClotheDataType.Adinos_MenShirt));
        unit.AddToRack(EngineObject.Instantiate(Products.Shirt(9f)));
        Assert.Equal(expected, DB.GetSellingPrice(ClotheDataType.Adinos_MenShirt));
    }

    [Fact]
    public void A_shoe_shelf_shows_one_showcase_pair_until_it_empties()
    {
        using var host = TestWorld.Game();
        var storage = Products.Spawn<Storage>(StoreTemplates.FurnitureFolder + "ShoesStand");
        host.Step();
        var unit = storage.HangerContainers[0];
        var display = unit.GetComponent<ShoeDisplay>()!;
        var pair = Products.Shoes();
        // Three pairs go on the shelf but DisplayPoint gets a single child, so the showcase
        // depends on the shelf being stocked and not on how many pairs it holds.
        for (int i = 0; i < 3; i++) unit.AddToRack(EngineObject.Instantiate(pair));
        host.Steps(20, 0.02f);
        Assert.Equal(1, display.DisplayPoint!.childCount);
        Assert.True(display.DisplayPoint.GetChild(0).gameObject.activeInHierarchy);

        // Two takes bring the shelf from three pairs to one and the showcase stays. The third
        // empties the shelf, and the showcase must go without any further step.
        Take(unit);
        Take(unit);
        Assert.Equal(1, display.DisplayPoint.childCount);
        Take(unit);
        Assert.Equal(0, display.DisplayPoint.childCount);
    }

    [Fact]
    public void A_mannequin_spot_dresses_the_body_in_the_product_kind_and_undresses_when_taken()
    {
        using var host = TestWorld.Game();
        var storage = Products.Spawn<Storage>(StoreTemplates.FurnitureFolder + "MannequinMale_Pos1");
        host.Step();
        var upper = storage.HangerContainers[0];
        var spot = upper.mannequin!;
        // The piece has a unit for the top and another for the bottom, in that order. The shirt
        // therefore has to go to index 0.
        Assert.Equal(ClotheWearType.Top, spot.wearType);
        Assert.Equal(ClotheWearType.Bottom, storage.HangerContainers[1].mannequin!.wearType);
        var shirt = EngineObject.Instantiate(Products.Shirt());
        upper.AddToRack(shirt);
        host.Steps(20, 0.02f);

        // Single throws if no garment or more than one is active, so this also proves that the
        // body wears just one thing at this spot.
        var worn = spot.clothes.Single(c => c.gameObject.activeSelf);
        Assert.Equal(ClotheDataType.Adinos_MenShirt, worn.type);
        // On a rail the hanger look is shown after landing. Here it must be off, since the garment
        // on the body takes its place.
        Assert.False(shirt.hangerMesh!.activeSelf);
        Take(upper);
        Assert.DoesNotContain(spot.clothes, c => c.gameObject.activeSelf);
    }

    [Fact]
    public void Ten_products_on_the_starting_rack_in_step_4_move_the_tutorial_to_pricing()
    {
        using var host = TestWorld.Game();
        DB.TutorialStep = 4;
        var messages = new List<string>();
        // Subscribed before the piece is spawned, so Assert.Single below covers every instruction
        // raised from then on and fails if one is repeated.
        EventsManager.OnUpdateInstruction += messages.Add;
        var storage = Products.Spawn<Storage>(StoreTemplates.FurnitureFolder + "HangerStandBig");
        host.Step();
        var unit = storage.HangerContainers[0];
        Assert.True(unit.Points.Count >= 10);
        var template = Products.Shirt();
        // Nine products leave the step at 4 and the label hidden. The tenth moves the step to 5,
        // sends the instruction and shows the label, all within the AddToRack call.
        for (int i = 0; i < 9; i++) unit.AddToRack(EngineObject.Instantiate(template));
        Assert.Equal(4, DB.TutorialStep);
        Assert.False(unit.infoLabel!.gameObject.activeSelf);
        unit.AddToRack(EngineObject.Instantiate(template));
        Assert.Equal(5, DB.TutorialStep);
        Assert.Equal("Tap to Change Pricing", Assert.Single(messages));
        Assert.True(unit.infoLabel.gameObject.activeSelf);
        EventsManager.OnUpdateInstruction -= messages.Add;
    }

    [Fact]
    public void Restoring_a_unit_puts_copies_of_the_product_template_in_place_at_the_saved_scale()
    {
        using var host = TestWorld.Game();
        var template = Products.Shirt();
        // Answers the product lookup that restoring relies on. It knows the shirt alone and
        // returns null for other kinds, which the coat case below uses.
        EventsManager.OnGetProduct += t => t == ClotheDataType.Adinos_MenShirt ? template : null;
        var unit = Rail(4);
        host.Step();
        // Only the first call may have an effect. Index 5 is beyond the single unit of this piece,
        // and the coat has no template, so both must leave the three shirts and the 0.9 scale as
        // they are.
        unit.storage!.LoadData(0, ClotheDataType.Adinos_MenShirt, 3, new Vector3(1, 0.9f, 1));
        unit.storage.LoadData(5, ClotheDataType.Adinos_MenShirt, 3, Vector3.One);
        unit.LoadData(ClotheDataType.Lavis_MenCoat, 2, Vector3.One);
        Assert.Equal(3, unit.GetTotalItemCount());
        Assert.Equal(new Vector3(1, 0.9f, 1), unit.GetScale());
        Assert.Equal(3, unit.storage.GetItemsCountInShelf());
    }

    [Theory]
    [InlineData(2, 5)]
    [InlineData(3, 3)]
    [InlineData(1, 0)]
    public void Restoring_more_than_a_unit_holds_leaves_no_stray_copies(int slots, int saved)
    {
        using var host = TestWorld.Game();
        var template = Products.Shirt();
        EventsManager.OnGetProduct += t => t == ClotheDataType.Adinos_MenShirt ? template : null;
        var unit = Rail(slots);
        host.Step();
        unit.LoadData(ClotheDataType.Adinos_MenShirt, saved, Vector3.One);
        host.Step();
        // A unit restores no more than it has slots for: 5 saved on 2 slots gives 2, 3 on 3 gives
        // 3, and 0 on 1 gives 0.
        int placed = Math.Min(slots, saved);
        Assert.Equal(placed, unit.GetTotalItemCount());
        // The item count alone could hide surplus copies, so the objects are counted too, inactive
        // ones included: first under the unit, then under the whole piece without the template.
        Assert.Equal(placed, unit.GetComponentsInChildren<ClotheData>(true).Length);
        Assert.Equal(placed, EngineObject.FindObjectsOfType<ClotheData>(true).Count(c => !ReferenceEquals(c, template) && c.transform.root == unit.transform.root));
    }

    public static TheoryData<string> Showcases => new() { "MannequinMale_Pos1", "ShoesStand" };

    [Theory]
    [MemberData(nameof(Showcases))]
    public void Taking_a_product_back_during_its_flight_leaves_the_showcase_empty(string piece)
    {
        using var host = TestWorld.Game();
        var storage = Products.Spawn<Storage>(StoreTemplates.FurnitureFolder + piece);
        host.Step();
        var unit = storage.HangerContainers[0];
        var product = EngineObject.Instantiate(unit.GetComponent<ShoeDisplay>() != null ? Products.Shoes() : Products.Shirt());
        // Starting one unit up and two away gives the product a distance to travel. Three steps of
        // 0.02 are only 0.06 seconds, so the take below happens while it is still on its way.
        product.transform.position = unit.transform.position + new Vector3(0f, 1f, 2f);
        unit.AddToRack(product);
        host.Steps(3, 0.02f);
        var taken = Take(unit);
        Assert.Same(product, taken);
        // Waits 0.6 seconds, longer than a placement needs, so that anything still due at landing
        // would have happened. It must neither dress the showcase nor give the taken product a
        // parent again.
        host.Steps(30, 0.02f);

        Assert.True(unit.IsRackEmpty());
        Assert.Null(taken.transform.parent);
        if (unit.mannequin != null) Assert.DoesNotContain(unit.mannequin.clothes, c => c.gameObject.activeSelf);
        var display = unit.GetComponent<ShoeDisplay>();
        if (display != null) Assert.Equal(0, display.DisplayPoint!.childCount);
    }

    public static TheoryData<ClotheWearType, bool> Looks => new()
    {
        { ClotheWearType.Top, true },
        { ClotheWearType.Top, false },
        { ClotheWearType.Shoes, true },
        { ClotheWearType.Shoes, false },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Unpacking_switches_a_garment_between_its_looks_and_leaves_shoes_as_they_are(ClotheWearType wear, bool unpacking)
    {
        using var host = TestWorld.Game();
        var item = EngineObject.Instantiate(Products.Template(ClotheDataType.Adinos_MenShirt, wear));
        item.AnimateClothe(unpacking);
        bool shoes = wear == ClotheWearType.Shoes;
        // For a top, unpacking shows the hanger look and packing shows the packed one. Shoes keep
        // the packed look on and the hanger look off in both directions, which is how the template
        // starts.
        Assert.Equal(shoes || !unpacking, item.packMesh!.activeSelf);
        Assert.Equal(!shoes && unpacking, item.hangerMesh!.activeSelf);
    }

    [Fact]
    public void The_packed_look_wears_the_hanger_cloth_and_saving_keys_are_numbered()
    {
        using var host = TestWorld.Game();
        var item = EngineObject.Instantiate(Products.Shirt());
        host.Step();
        // The template gives the packed renderer no material of its own. After one step it must
        // carry the material called Cloth, which the template sets only on the cloth under the
        // hanger.
        Assert.Equal("Cloth", item.clotheRenderer!.sharedMaterial!.name);
        item.SetSavingKey(12);
        Assert.Equal("Clothee_12", item.GetSavingKey());
    }
}
