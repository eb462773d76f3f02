/*
 * Checks the stack of products the player carries: its capacity, the rule against mixing clothes
 * and shoes, where items land, and what throwing does. Most tests use PlayerRig.Carry, which picks
 * products and waits until they have landed. The flight test calls Interact itself to stop
 * halfway, and the last test goes through real detection and a button press.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Player;

[Collection(WorldCollection.Name)]
public class StackTests
{
    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 6)]
    public void The_stack_takes_up_to_its_capacity_and_then_refuses(bool shoes, int capacity)
    {
        using var rig = new PlayerRig();
        for (int i = 0; i < capacity; i++) rig.Carry(shoes ? PlayerRig.Shoes() : PlayerRig.Garment());
        Assert.Equal(capacity, rig.Stack.GetCurrentStackCount());
        Assert.True(rig.Stack.IsStackFull());
        // No message may appear while filling, so the refusal below comes from the first item over
        // the limit.
        Assert.Empty(rig.Messages);

        var extra = shoes ? PlayerRig.Shoes() : PlayerRig.Garment();
        rig.Carry(extra);
        Assert.Equal("Stack is Full!", rig.LastMessage);
        Assert.Equal(capacity, rig.Stack.GetCurrentStackCount());
        // Having no parent shows that the refused product was left in the world and never attached
        // to the stack.
        Assert.Null(extra.transform.parent);
    }

    [Theory]
    [InlineData(false, "Can only pick Clothes")]
    [InlineData(true, "Can only pick Shoes")]
    public void Clothes_and_shoes_never_mix(bool carryingShoes, string message)
    {
        using var rig = new PlayerRig();
        rig.Carry(carryingShoes ? PlayerRig.Shoes() : PlayerRig.Garment());
        var other = carryingShoes ? PlayerRig.Garment() : PlayerRig.Shoes();
        rig.Carry(other);
        Assert.Equal(message, rig.LastMessage);
        Assert.Equal(1, rig.Stack.GetCurrentStackCount());
        // Physics still moves the refused product, so the refusal came before it was taken in
        // hand.
        Assert.False(other.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void Different_kinds_of_clothes_stack_and_each_lands_higher_on_the_held_layer()
    {
        using var rig = new PlayerRig();
        var a = PlayerRig.Garment(ClotheDataType.Lavis_MenShirt);
        var b = PlayerRig.Product(ClotheDataType.Pradu_WomenDress, ClotheWearType.Full, Gender.Female);
        rig.Carry(a, b);
        Assert.Equal(2, rig.Stack.GetCurrentStackCount());
        Assert.Equal(ClotheDataType.Pradu_WomenDress, rig.Stack.GetClotheType());
        Assert.Same(rig.Stack.transform, b.transform.parent);
        // The first item lies at height 0 and the second at 0.15, so the height grows with each
        // item that lands.
        Assert.Equal(new Vector3(0, 0.15f, 0), b.transform.localPosition);
        Assert.Equal(new Vector3(1, 0.9f, 1), b.transform.localScale);
        Assert.Equal(LayerMask.NameToLayer("InPlayerHand"), b.gameObject.layer);
        // The list runs from the newest item to the oldest, and GetClotheType above likewise
        // reports the newest.
        Assert.Equal(new[] { b, a }, rig.Stack.GetStackAsList());
    }

    [Fact]
    public void After_the_last_item_is_thrown_the_next_lands_at_the_anchor()
    {
        using var rig = new PlayerRig();
        rig.Carry(PlayerRig.Shoes(), PlayerRig.Shoes());
        EventsManager.DoFireOnItemThrowBtnPress();
        EventsManager.DoFireOnItemThrowBtnPress();
        rig.Step();
        Assert.True(rig.Stack.IsStackEmpty());
        // The landing height must return to exactly 0, or the next item would float above the
        // anchor. A garment can follow shoes here because an empty stack accepts either.
        Assert.Equal(0f, rig.Stack._currentYPos);
        var next = PlayerRig.Garment();
        rig.Carry(next);
        Assert.Equal(Vector3.Zero, next.transform.localPosition);
    }

    [Fact]
    public void A_product_thrown_while_still_flying_in_never_lands_in_the_stack()
    {
        using var rig = new PlayerRig();
        var p = PlayerRig.Garment();
        p.pickable!.Interact();
        rig.Step(3);
        // Makes sure the product is still in the air, since the test would prove nothing if it had
        // already landed.
        Assert.True(p.pickable.IsArcMoving);
        EventsManager.DoFireOnItemThrowBtnPress();
        // Leaves time for the interrupted flight to have ended, so a late landing would show in
        // the checks below.
        rig.RunFor(1f);
        Assert.NotSame(rig.Stack.transform, p.transform.parent);
        Assert.Equal(LayerMask.NameToLayer("Light"), p.gameObject.layer);
        Assert.True(rig.Stack.IsStackEmpty());
    }

    [Fact]
    public void Aiming_and_pressing_interact_picks_the_product_in_view()
    {
        using var rig = new PlayerRig();
        var cam = rig.Detector.fpsCamera!;
        var p = PlayerRig.Garment();
        // Without this, gravity would pull the product out of view before the detector has had its
        // three frames.
        p.GetComponent<Rigidbody>()!.isKinematic = true;
        p.transform.position = cam.position + new Vector3(0, 0, 1.5f);
        rig.Step(3);
        Assert.Same(p.pickable, rig.Detector.interactionObject);
        Assert.True(UiAutomation.IsVisible("InteractBtn"));
        TouchControls.Click("Interact");
        rig.Step();
        Assert.Equal(1, rig.Stack.GetCurrentStackCount());
    }
}
