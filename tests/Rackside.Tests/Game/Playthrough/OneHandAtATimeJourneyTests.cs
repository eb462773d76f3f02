/*
 * Guards the rule that the player carries either a stack of products or one boxed item, never
 * both. Delivered sets the scene with a crate and two furniture boxes beside the player. One test
 * unpacks a furniture box and checks that the freed hand can lift the next; the other tries to mix
 * the two kinds of load in both orders. Picks go through aim and use where the target can be
 * reached, and through a direct Interact call where it cannot.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Playthrough;

/// <summary>The carried stack and the hand: unpacking frees the hand, and neither pick reaches into the other.</summary>
[Collection(WorldCollection.Name)]
public sealed class OneHandAtATimeJourneyTests
{
    private static readonly Vector3 BesideDrop = ShopLayout.DropPoint.Position + new Vector3(0f, 0f, 1.4f);

    /// <summary>
    /// One highlighted renderer anywhere below the component is enough, and inactive children are
    /// searched as well.
    /// </summary>
    private static bool Outlined(Component c) => c.GetComponentsInChildren<MeshRenderer>(true).Any(r => r.highlighted);

    /// <summary>The starting box and two furniture boxes, delivered and standing; the player beside the drop point.</summary>
    private static (PlayerHands p, ClothBox clothes, FurnitureBox first, FurnitureBox second) Delivered(int seed)
    {
        // The caller owns the returned PlayerHands and has to dispose it; both tests do so with a
        // using declaration right after unpacking the tuple.
        var p = new PlayerHands(seed);
        var spawner = EventsManager.DOFireGetItemSpawner()!;
        // Ordered before any time passes, so a single wait of the unloading time plus 1.5 s brings
        // both furniture boxes down and lets them settle.
        EventsManager.DOFireOnSpawnItem(ClotheDataType.HangerStandBig);
        EventsManager.DOFireOnSpawnItem(ClotheDataType.HangerStandBig);
        p.RunFor(TruckDelivery.UnloadTime + 1.5f);
        Assert.Equal(2, spawner.SpawnedFurnitureBoxes.Count);
        p.WalkTo(new Vector3(-30f, 0f, 2.6f));
        p.WalkTo(new Vector3(-30f, 0f, 5.9f));
        p.WalkTo(BesideDrop);
        return (p, spawner.SpawnedBoxes[0], spawner.SpawnedFurnitureBoxes[0], spawner.SpawnedFurnitureBoxes[1]);
    }

    /// <summary>
    /// The centre of the collider's world bounds, so that aiming hits the body wherever the
    /// object's own origin lies.
    /// </summary>
    private static Vector3 Middle(Component c) => c.GetComponent<Collider>()!.bounds.center;

    private static void PickUp(PlayerHands p, Component target)
    {
        // Proves first that the crosshair finds this very item, so a failed pick cannot come from
        // aiming at its neighbour. The 0.6 s afterwards gives the box time to reach the hand.
        Assert.Same(target.GetComponent<Item>(), p.AimAt(Middle(target)));
        p.Driver.Interact();
        p.RunFor(0.6f);
    }

    [Fact]
    public void After_a_furniture_box_is_unpacked_the_next_one_lights_up_and_can_be_lifted()
    {
        var (p, _, first, second) = Delivered(21);
        using var _p = p;
        var d = p.Driver;
        // Lift the higher box first so the other stays where it stood.
        if (second.transform.position.Y > first.transform.position.Y) (first, second) = (second, first);
        // Remembered before the first box is moved. Aiming at this same point later also shows
        // that the second box did not shift meanwhile.
        var secondAt = Middle(second);
        PickUp(p, first);
        Assert.Same(first.GetComponent<PickableItem>(), p.Hands.singleItem);
        d.Click("OpenCloseBtn");
        p.Steps(2);
        var piece = EngineObject.FindObjectsOfType<StorageItem>().Single(s => s.isStoragePicked);
        // Opening the box destroys it, and the slot must count as empty from then on, or the next
        // box could not be picked.
        Assert.False(p.Hands.HoldsSingleItem);

        p.WalkTo(new Vector3(-30f, 0f, 5.9f));
        p.WalkTo(new Vector3(-30f, 0f, 2.6f));
        Assert.True(d.IsVisible("PlaceStorageBtn"));
        d.Click("PlaceStorageBtn");
        p.Steps(2);
        Assert.False(piece.isStoragePicked);

        p.WalkTo(new Vector3(-30f, 0f, 5.9f));
        p.WalkTo(BesideDrop);
        Assert.Same(second.GetComponent<Item>(), p.AimAt(secondAt));
        p.Steps(1);
        Assert.True(Outlined(second), "the aimed furniture box shows no outline");
        var pickable = second.GetComponent<PickableItem>()!;
        Assert.True(pickable.touchInputObject!.activeSelf, "the aimed furniture box shows no tap target");
        d.Interact();
        p.RunFor(0.6f);
        Assert.Same(pickable, p.Hands.singleItem);
        Assert.True(second.transform.IsChildOf(p.Player.transform));
    }

    [Fact]
    public void Carried_products_and_a_held_box_never_mix_whichever_comes_first()
    {
        var (p, clothes, lower, upper) = Delivered(22);
        // Takes the higher of the two, since the other may be standing beneath it; at equal height
        // it falls back to the lower variable.
        var first = upper.transform.position.Y > lower.transform.position.Y ? upper : lower;
        using var _p = p;
        var d = p.Driver;

        // Products first (the crate is under the furniture boxes, so it is used directly): the furniture box
        // stays where it is, whatever reaches it.
        clothes.Interact();
        p.RunFor(0.6f);
        Assert.Equal(1, p.Stack.GetCurrentStackCount());
        // Kept so that this same garment can be used again once it lies loose on the ground.
        var product = p.Stack.GetClotheData()!;
        var boxAt = Middle(first);
        p.AimAt(boxAt);
        d.Interact();
        p.RunFor(0.6f);
        Assert.Null(p.Hands.singleItem);
        Assert.False(first.transform.IsChildOf(p.Player.transform));

        // Throw the product down, lift the box: now neither the crate nor the loose product joins the stack.
        p.AimAt(p.Camera.transform.position + new Vector3(1f, -1.2f, 0f));
        d.Click("ThrowBtn");
        p.RunFor(2f);
        Assert.True(p.Stack.IsStackEmpty());
        PickUp(p, first);
        Assert.Same(first.GetComponent<PickableItem>(), p.Hands.singleItem);
        // An empty stack alone would not show a garment that left the crate and got lost, so the
        // crate's own count is compared as well.
        int inCrate = clothes.spawner!.SpawnedItems.Count;
        clothes.Interact();
        p.RunFor(0.6f);
        Assert.True(p.Stack.IsStackEmpty(), "a product joined the stack while a box was held");
        Assert.Equal(inCrate, clothes.spawner.SpawnedItems.Count);
        // Called directly, so the refusal has to come from the pick itself and not from the
        // crosshair missing the garment.
        product.GetComponent<PickableItem>()!.Interact();
        p.RunFor(0.6f);
        Assert.True(p.Stack.IsStackEmpty(), "a loose product joined the stack while a box was held");
        Assert.Same(first.GetComponent<PickableItem>(), p.Hands.singleItem);
    }
}
