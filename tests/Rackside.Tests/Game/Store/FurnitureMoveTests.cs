/*
 * Covers picking up, turning, placing and hold-to-lift for a piece of furniture already standing
 * in the shop. `PlacedPiece` builds the piece under a shop root and needs a running host. Pick-up
 * goes through `Interact` or a held pointer, while turning and placing are raised as events on
 * `EventsManager`. Frames are stepped between action and assertion wherever the result depends on
 * per-frame work, such as overlap detection or the filling ring.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Store;

[Collection(WorldCollection.Name)]
public class FurnitureMoveTests
{
    private static (StorageItem item, Transform shop) PlacedPiece(Vector3 at)
    {
        var shop = new GameObject("Furniture").transform;
        // This handler answers where placed furniture belongs; the wall test relies on it when it
        // expects the piece back under the same root.
        EventsManager.GetStorageContainer += () => shop;
        var storage = Products.Spawn<Storage>(StoreTemplates.FurnitureFolder + "HangerStandSmall");
        storage.transform.SetParent(shop, false);
        storage.transform.position = at;
        return (storage.GetComponent<StorageItem>()!, shop);
    }

    /// <summary>
    /// A right turn takes 90 degrees off and a left turn adds 90, wrapped into 0 to 360: one right
    /// turn from 0 gives 270, and four either way give 0 rather than 360 or -360.
    /// </summary>
    public static TheoryData<bool, int, float> Turns => new()
    {
        { true, 1, 270f },
        { false, 1, 90f },
        { true, 2, 180f },
        { true, 4, 0f },
        { false, 4, 0f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Quarter_turns_change_the_carried_pieces_yaw(bool isRight, int turns, float yaw)
    {
        using var host = TestWorld.Game();
        using var hands = new Hands();
        var (item, _) = PlacedPiece(new Vector3(0, 0, 5));
        host.Step();
        item.Interact();
        host.Step();
        // Taken after pick-up, so the four-turn cases compare against the pose in the hand, not
        // the one on the floor.
        var start = item.transform.rotation;
        for (int i = 0; i < turns; i++) EventsManager.DoFireOnStorageRotated(isRight);
        host.Step();
        Assert.Equal(yaw, item.placeDetector!.worldRotation.Y, 3);
        var expected = Quat.Euler(0, yaw, 0);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, item.transform.rotation)) > 0.9999f);
        if (turns == 4) Assert.True(MathF.Abs(Quaternion.Dot(start, item.transform.rotation)) > 0.9999f);
    }

    /// <summary>
    /// Without the `Interact` call the piece is not carried, so the turn event must leave its yaw
    /// at 0.
    /// </summary>
    [Fact]
    public void Turns_while_nothing_is_carried_change_nothing()
    {
        using var host = TestWorld.Game();
        using var hands = new Hands();
        var (item, _) = PlacedPiece(new Vector3(0, 0, 5));
        host.Step();
        EventsManager.DoFireOnStorageRotated(true);
        Assert.Equal(0f, item.placeDetector!.worldRotation.Y);
    }

    [Fact]
    public void The_place_button_is_off_while_the_piece_overlaps_a_wall_and_on_once_it_leaves()
    {
        using var host = TestWorld.Game();
        using var hands = new Hands();
        // The layer matters as well as the collider: the wall is put on "Wall" so that the place
        // detector meets it as a wall.
        var wall = new GameObject("Wall") { layer = LayerMask.NameToLayer("Wall") };
        wall.transform.position = new Vector3(0, 1.5f, 10);
        wall.AddComponent<BoxCollider>().size = new Vector3(6, 3, 0.2f);
        var (item, shop) = PlacedPiece(new Vector3(0, 0, 3));
        var pickedUp = new List<bool>();
        EventsManager.OnStoragePlaceInteract += pickedUp.Add;
        var storagesUpdated = 0;
        EventsManager.OnUpdateStorages += () => storagesUpdated++;
        // Subtracting the piece's own hold offset puts the piece, not the hand, at z 10, the
        // middle of a wall spanning 9.9 to 10.1.
        host.Step();

        // The hand carries the piece into the wall.
        hands.Container.position = new Vector3(0, 1.3f, 10 - item.inPlayerPosition.Z);
        item.Interact();
        // Pick-up switches the button on at once; the overlap only turns it off in the frames that
        // follow.
        Assert.True(hands.PlaceButton[^1]);
        Assert.Equal([true], pickedUp);
        Assert.False(item.GetComponent<Collider>()!.enabled);
        Assert.Same(hands.Container, item.transform.parent);
        host.Steps(5, 0.02f);
        Assert.False(hands.PlaceButton[^1]);
        // Five further frames show that the button stays off during a lasting overlap instead of
        // flickering back.
        host.Steps(5, 0.02f);
        Assert.False(hands.PlaceButton[^1]);

        hands.Container.position = new Vector3(0, 1.3f, 4);
        host.Steps(5, 0.02f);
        Assert.True(hands.PlaceButton[^1]);

        // Recorded before placing, because moving the piece from the hand to the shop root must
        // not shift it in the world.
        var world = item.transform.position;
        EventsManager.DoFireOnStoragePlaced();
        Assert.False(hands.PlaceButton[^1]);
        Assert.Equal([true, false], pickedUp);
        Assert.Equal(1, storagesUpdated);
        Assert.Same(shop, item.transform.parent);
        Assert.Equal(world, item.transform.position);
        Assert.True(item.GetComponent<Collider>()!.enabled);
        Assert.False(item.placeDetector!.gameObject.activeSelf);
        Assert.True(hands.Manager.GetComponent<Pl_InteractionsDetector>()!.canInteract);
    }

    [Fact]
    public void Holding_the_pointer_on_the_pick_target_fills_the_ring_and_lifts_the_piece()
    {
        using var host = TestWorld.Game();
        using var hands = new Hands();
        // The tag makes this the main camera. Unrotated at x 0 and low down, it has the piece at z
        // 3 straight ahead, so the screen centre points at it.
        var camGo = new GameObject("Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(0, 0.25f, 0);
        var (item, _) = PlacedPiece(new Vector3(0, 0, 3));
        var ringObj = new GameObject("Ring");
        var ring = ringObj.AddComponent<Image>();
        // Starting hidden makes the later active check prove that the hold itself showed the ring.
        ringObj.SetActive(false);
        var hold = item.touchInputObject!.GetComponent<StorageTouchInput>()!;
        hold.crossHairFillerObj = ringObj;
        hold.crossHairFiller = ring;
        host.Step();

        item.SetTouchInput(true);
        var centre = Camera.ScreenSize / 2;
        Runtime.Current.Input.SetPointer(centre, true);
        // Ten frames are 0.2 s of holding and leave the ring partly filled; the thirty frames of
        // the second hold, 0.6 s, are enough to complete it and lift the piece.
        host.Steps(10, 0.02f);
        Assert.True(ringObj.activeSelf);
        Assert.InRange(ring.fillAmount, 0.3f, 0.5f);
        Assert.False(item.isStoragePicked);

        // Letting go empties the ring; a fresh hold must fill it from zero.
        Runtime.Current.Input.SetPointer(centre, false);
        host.Step(0.02f);
        Assert.False(ringObj.activeSelf);
        Assert.Equal(0f, ring.fillAmount);

        Runtime.Current.Input.SetPointer(centre, true);
        host.Steps(30, 0.02f);
        Assert.True(item.isStoragePicked);
        // Once lifted, the piece's touch target and the ring are both switched off, although the
        // pointer is still down.
        Assert.False(item.touchInputObject.activeSelf);
        Assert.False(ringObj.activeSelf);
    }
}
