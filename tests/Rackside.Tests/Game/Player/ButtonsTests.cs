/*
 * Checks the Place and Take buttons against racks and mannequins: what they move, what they refuse
 * and with which words, and when they or Throw are visible. A test builds a unit with PlayerRig,
 * fills some slots, gives the player something to carry and aims at the unit before pressing.
 * Calling the tap handler directly reaches a refusal whether or not the button is showing, while
 * UiAutomation.Click needs it visible. A refusal must leave both the carried stack and the unit's
 * products as they were.
 */
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Player;

[Collection(WorldCollection.Name)]
public class ButtonsTests
{
    /// <summary>
    /// What the player holds in a test case. Shirt stands for three garments in the refusal test
    /// but for a single one in the test of what a unit accepts.
    /// </summary>
    public enum Carry
    {
        Nothing,
        Shirt,
        Shoes,
    }

    // Unit kind, its slots, how many are already filled (with the unit's own kind), what is carried, the message.
    [Theory]
    [InlineData(StorageType.ClothStand, 5, 0, Carry.Nothing, "You got nothing to Hang")]
    [InlineData(StorageType.ClothStand, 3, 3, Carry.Shirt, "This Stand is Full")]
    [InlineData(StorageType.ClothStand, 5, 0, Carry.Shoes, "This Stand can only be used for Cloths")]
    [InlineData(StorageType.ClothStand, 2, 2, Carry.Shoes, "Cannot place shoes in Cloth Stand")]
    [InlineData(StorageType.ShoeStand, 5, 0, Carry.Shirt, "This Stand can only be used for Shoes")]
    [InlineData(StorageType.ShoeStand, 2, 2, Carry.Shirt, "Cannot place cloths in Shoe Stand")]
    [InlineData(StorageType.ShoeStand, 2, 2, Carry.Nothing, "You got nothing to Hang")]
    public void Place_refusals_say_why_and_change_nothing(StorageType type, int slots, int filled, Carry carry, string message)
    {
        // The cases also fix which refusal wins when several apply. Empty hands are reported even
        // at a full unit, and a full unit offered the wrong kind gives the "Cannot place" wording,
        // not the "can only be used for" wording of a free one.
        using var rig = new PlayerRig();
        var unit = PlayerRig.Rail(type, slots);
        bool shoeUnit = type == StorageType.ShoeStand;
        for (int i = 0; i < filled; i++) PlayerRig.Fill(unit, shoeUnit ? PlayerRig.Shoes() : PlayerRig.Garment());
        if (carry == Carry.Shirt) rig.Carry(PlayerRig.Garment(), PlayerRig.Garment(), PlayerRig.Garment());
        if (carry == Carry.Shoes) rig.Carry(PlayerRig.Shoes());
        // Counted before the tap so that one assertion serves cases with nothing, one pair of
        // shoes or three shirts in hand.
        int carried = rig.Stack.GetCurrentStackCount();
        rig.Aim(unit);

        rig.Buttons.OnPlaceBtnTapped();

        Assert.Equal(message, rig.LastMessage);
        // One tap gives one message, even where the unit is both full and of the wrong kind.
        Assert.Single(rig.Messages);
        Assert.Equal(carried, rig.Stack.GetCurrentStackCount());
        Assert.Equal(filled, unit.storage!.products.Count);
    }

    // The unit's own answer is what the Place button shows, so the restocker and the player follow one rule:
    // stand, the kind the unit is bound to, free unit, with the product offered.
    [Theory]
    [InlineData(StorageType.ClothStand, ClotheDataType.None, Carry.Shirt, null)]
    [InlineData(StorageType.ClothStand, ClotheDataType.None, Carry.Shoes, "This Stand can only be used for Cloths")]
    [InlineData(StorageType.ShoeStand, ClotheDataType.None, Carry.Shirt, "This Stand can only be used for Shoes")]
    [InlineData(StorageType.ShoeStand, ClotheDataType.None, Carry.Shoes, null)]
    [InlineData(StorageType.ClothStand, ClotheDataType.Pradu_MenSweater, Carry.Shirt, "This Stand can only be used for Cashmere Crewneck")]
    [InlineData(StorageType.ClothStand, ClotheDataType.Lavis_MenShirt, Carry.Shirt, null)]
    public void A_unit_says_what_it_accepts_as_the_place_button_does(StorageType type, ClotheDataType bound, Carry carry, string? refusal)
    {
        using var rig = new PlayerRig();
        var unit = PlayerRig.Rail(type, 5);
        // The binding is set by hand on an empty unit, so a refusal comes from the bound kind and
        // not from products hanging there. The default garment is a Lavis_MenShirt, which a unit
        // bound to Pradu_MenSweater turns down.
        unit.clotheType = bound;
        var offered = carry == Carry.Shoes ? PlayerRig.Shoes() : PlayerRig.Garment();
        rig.Carry(offered);

        // An accepted product gives true and a null message, a refused one false and the text to
        // show.
        Assert.Equal(refusal is null, unit.Accepts(offered, out var message));
        Assert.Equal(refusal, message);
        // Asking must not hang anything; the product moves when the button is tapped further down.
        Assert.Empty(unit.storage!.products);

        rig.Aim(unit);
        rig.Buttons.OnPlaceBtnTapped();
        rig.Step(60);
        Assert.Equal(refusal, rig.LastMessage);
        Assert.Equal(refusal is null ? 1 : 0, unit.storage.products.Count);
    }

    [Fact]
    public void A_full_rail_hides_place_already()
    {
        using var rig = new PlayerRig();
        var unit = PlayerRig.Rail(slots: 2);
        PlayerRig.Fill(unit, PlayerRig.Garment());
        PlayerRig.Fill(unit, PlayerRig.Garment());
        rig.Carry(PlayerRig.Garment(), PlayerRig.Garment(), PlayerRig.Garment());
        rig.Aim(unit);
        // A full rail still offers Place when aimed at with goods in hand. The refused tap is what
        // hides the button.
        Assert.True(rig.Visible("PlaceBtn"));
        rig.Buttons.OnPlaceBtnTapped();
        Assert.False(rig.Visible("PlaceBtn"));
    }

    [Fact]
    public void A_rail_bound_to_one_kind_refuses_another()
    {
        using var rig = new PlayerRig();
        var unit = PlayerRig.Rail();
        // Hanging a product on an unbound rail binds the rail to that kind, which is what makes
        // the sweater unwelcome.
        PlayerRig.Fill(unit, PlayerRig.Garment(ClotheDataType.Lavis_MenShirt));
        rig.Carry(PlayerRig.Garment(ClotheDataType.Pradu_MenSweater));
        rig.Aim(unit);
        rig.Buttons.OnPlaceBtnTapped();
        Assert.Equal("This Stand can only be used for " + Utilities.ProductName(ClotheDataType.Lavis_MenShirt), rig.LastMessage);
        // The message has to carry the readable product name; an underscore would mean the enum
        // name had slipped through.
        Assert.DoesNotContain("_", rig.LastMessage);
        Assert.False(rig.Visible("PlaceBtn"));
        Assert.Equal(1, rig.Stack.GetCurrentStackCount());
    }

    [Fact]
    public void Place_moves_the_top_product_into_the_first_free_slot_and_offers_take()
    {
        using var rig = new PlayerRig();
        var unit = PlayerRig.Rail(slots: 3);
        var a = PlayerRig.Garment();
        var b = PlayerRig.Garment();
        // The last one given lies on top, so b is placed first and takes slot 0, and a follows
        // into slot 1.
        rig.Carry(a, b);
        rig.Aim(unit);
        UiAutomation.Click("PlaceBtn");
        Assert.Same(unit.Points[0], b.transform.parent);
        Assert.Equal(ClotheDataType.Lavis_MenShirt, unit.clotheType);
        // One garment is still in hand and one hangs on the rail, so both buttons apply.
        Assert.True(rig.Visible("PlaceBtn"));
        Assert.True(rig.Visible("TakeBtn"));
        UiAutomation.Click("PlaceBtn");
        Assert.Same(unit.Points[1], a.transform.parent);
        Assert.True(rig.Stack.IsStackEmpty());
        // Place goes because the hands are empty, although the third slot is still free.
        Assert.False(rig.Visible("PlaceBtn"));
        // The product becomes a child of its slot at once but needs some steps to travel there, so
        // its local position is checked after the move.
        rig.Step(30);
        Assert.Equal(System.Numerics.Vector3.Zero, a.transform.localPosition);
        Assert.True(a.hangerMesh!.activeSelf);
        Assert.Equal(LayerMask.NameToLayer("Light"), a.gameObject.layer);
    }

    // Product gender and wear class, the spot (0 upper, 1 lower), what the other spot shows, the message or null.
    [Theory]
    [InlineData(Gender.Male, ClotheWearType.Top, 0, null, "Place on Male Mannequin")]
    [InlineData(Gender.Female, ClotheWearType.Top, 0, null, null)]
    [InlineData(Gender.Female, ClotheWearType.Bottom, 1, null, null)]
    [InlineData(Gender.Female, ClotheWearType.Bottom, 1, ClotheWearType.Full, "Cannot Place with Full Dress")]
    [InlineData(Gender.Female, ClotheWearType.Bottom, 1, ClotheWearType.Top, null)]
    [InlineData(Gender.Female, ClotheWearType.Bottom, 0, null, "Cannot Place here!")]
    [InlineData(Gender.Female, ClotheWearType.Top, 1, null, "Cannot Place here!")]
    [InlineData(Gender.Female, ClotheWearType.Full, 1, null, "Cannot Place here!")]
    [InlineData(Gender.Female, ClotheWearType.Full, 0, null, null)]
    [InlineData(Gender.Female, ClotheWearType.Full, 0, ClotheWearType.Bottom, "Cannot Place with bottom clothe")]
    public void Mannequin_rule(Gender gender, ClotheWearType wear, int spot, ClotheWearType? other, string? message)
    {
        // The upper spot takes tops and full dresses, the lower one bottoms. A full dress and a
        // bottom exclude each other whichever is on first, whereas a top and a bottom go together.
        // A product for the other gender is refused with a message naming the mannequin it needs.
        using var rig = new PlayerRig();
        var mannequin = PlayerRig.Mannequin(Gender.Female);
        // 1 - spot is the opposite spot: for a product aimed at the lower spot, 1, the upper one,
        // 0, is dressed beforehand. A null case leaves it bare.
        if (other is { } o) PlayerRig.Fill(mannequin.HangerContainers[1 - spot], PlayerRig.Product(ClotheDataType.Xara_WomenTop, o, Gender.Female));
        // The same product type is used throughout while wear class and gender vary, so these two
        // decide the outcome and not the type.
        var product = PlayerRig.Product(ClotheDataType.Pradu_WomenDress, wear, gender);
        rig.Carry(product);
        var unit = mannequin.HangerContainers[spot];
        rig.Aim(unit);
        rig.Buttons.OnPlaceBtnTapped();
        if (message is null)
        {
            Assert.Empty(rig.Messages);
            Assert.Same(unit.Points[0], product.transform.parent);
        }
        else
        {
            Assert.Equal(message, rig.LastMessage);
            Assert.Single(rig.Messages);
            Assert.Equal(1, rig.Stack.GetCurrentStackCount());
            Assert.False(rig.Visible("PlaceBtn"));
        }
    }

    [Fact]
    public void A_full_mannequin_spot_cannot_be_placed_on()
    {
        using var rig = new PlayerRig();
        var mannequin = PlayerRig.Mannequin(Gender.Female);
        // The product worn and the one carried are of the same kind, gender and wear class, so the
        // occupied spot is the one reason left to refuse. Its wording differs from the "Cannot
        // Place here!" given for a wrong spot.
        PlayerRig.Fill(mannequin.HangerContainers[0], PlayerRig.Product(ClotheDataType.Xara_WomenTop, ClotheWearType.Top, Gender.Female));
        rig.Carry(PlayerRig.Product(ClotheDataType.Xara_WomenTop, ClotheWearType.Top, Gender.Female));
        rig.Aim(mannequin.HangerContainers[0]);
        rig.Buttons.OnPlaceBtnTapped();
        Assert.Equal("Cannot Place Here", rig.LastMessage);
    }

    [Fact]
    public void Take_with_shoes_carried_at_a_clothes_rail_changes_nothing()
    {
        using var rig = new PlayerRig();
        var unit = PlayerRig.Rail();
        var shirt = PlayerRig.Garment();
        PlayerRig.Fill(unit, shirt);
        // What is already carried decides what may be taken, so with shoes in hand the message
        // speaks of shoes although a shirt was aimed at.
        rig.Carry(PlayerRig.Shoes());
        rig.Aim(unit);
        rig.Buttons.OnTakeBtnTapped();
        Assert.Equal("Can only pick Shoes", rig.LastMessage);
        Assert.Same(unit.Points[0], shirt.transform.parent);
        Assert.Single(unit.storage!.products);
        // The label still names the shirt, so the refused take has not reset the unit as if it
        // were empty.
        Assert.Equal(Utilities.ProductName(ClotheDataType.Lavis_MenShirt), unit.infoName);
        Assert.Equal(1, rig.Stack.GetCurrentStackCount());
    }

    [Fact]
    public void Take_moves_the_last_slot_first_then_reports_an_empty_unit()
    {
        using var rig = new PlayerRig();
        var unit = PlayerRig.Rail();
        var first = PlayerRig.Garment();
        var second = PlayerRig.Garment();
        PlayerRig.Fill(unit, first);
        PlayerRig.Fill(unit, second);
        bool labelsAsked = false;
        // Subscribed before the first take, which must ask for the price labels to be refreshed.
        EventsManager.SetPriceLabelsActiveState += () => labelsAsked = true;
        rig.Aim(unit);
        Assert.True(rig.Visible("TakeBtn"));
        // With empty hands there is nothing to place, so Place appears after the first garment has
        // been taken.
        Assert.False(rig.Visible("PlaceBtn"));

        UiAutomation.Click("TakeBtn");
        Assert.Same(second, rig.Stack.GetClotheData());
        // A garment shows its hanger mesh on the rail and its packed mesh in the hands, and taking
        // it swaps the two.
        Assert.False(second.hangerMesh!.activeSelf);
        Assert.True(second.packMesh!.activeSelf);
        Assert.True(rig.Visible("PlaceBtn"));
        Assert.True(labelsAsked);
        UiAutomation.Click("TakeBtn");
        Assert.Same(first, rig.Stack.GetClotheData());
        Assert.Empty(unit.storage!.products);

        // Called directly, so the check does not depend on whether the button still shows at the
        // emptied rail.
        rig.Buttons.OnTakeBtnTapped();
        Assert.Equal("All Products Taken", rig.LastMessage);
        Assert.False(rig.Visible("TakeBtn"));
    }

    [Fact]
    public void Take_with_a_full_stack_refuses()
    {
        using var rig = new PlayerRig();
        var unit = PlayerRig.Rail();
        // The rail holds the same kind as the hands, so the full stack is what refuses and not a
        // mismatch of kinds.
        PlayerRig.Fill(unit, PlayerRig.Shoes());
        // Six pairs of shoes fill the stack. The button is then hidden, and the handler still
        // refuses by itself when called.
        for (int i = 0; i < 6; i++) rig.Carry(PlayerRig.Shoes());
        rig.Aim(unit);
        Assert.False(rig.Visible("TakeBtn"));
        rig.Buttons.OnTakeBtnTapped();
        Assert.Equal("Stack is Full!", rig.LastMessage);
        Assert.Single(unit.storage!.products);
    }

    // Tutorial step, then whether Place, Take and Throw may appear.
    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(2, false, false, false)]
    [InlineData(3, false, false, false)]
    [InlineData(4, true, false, false)]
    [InlineData(5, true, true, true)]
    [InlineData(17, true, true, true)]
    public void Tutorial_gates_on_the_buttons(int step, bool place, bool take, bool throwBtn)
    {
        // Place opens at step 4, Take and Throw at step 5, and they stay open at the later step
        // tried, 17.
        using var rig = new PlayerRig(tutorialStep: step);
        var unit = PlayerRig.Rail();
        // One garment on the rail with slots to spare and one in hand make both placing and taking
        // possible, so a hidden button is down to the tutorial step.
        PlayerRig.Fill(unit, PlayerRig.Garment());
        rig.Carry(PlayerRig.Garment());
        // Checked before aiming at anything, because Throw depends on carrying something and not
        // on a target.
        Assert.Equal(throwBtn, rig.Visible("ThrowBtn"));
        rig.Aim(unit);
        Assert.Equal(place, rig.Visible("PlaceBtn"));
        Assert.Equal(take, rig.Visible("TakeBtn"));
        // Clicking a hidden button throws, which confirms that the step blocks the press itself
        // and not merely the look of the button.
        if (!place) Assert.Throws<UiAutomationException>(() => UiAutomation.Click("PlaceBtn"));
    }
}
