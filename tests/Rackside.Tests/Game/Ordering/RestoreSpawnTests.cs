/*
 * Calls the item spawner's restore methods with the kind of values a save holds, then inspects the
 * objects that appear in the world. The tests get the spawner through EventsManager and run the
 * simulation forward before asserting, so that spawned pieces have started, boxes have settled and
 * pick-ups have finished. Furniture contents travel separately from the spawn call: they sit in
 * PlayerPrefs under a key built from the spawner's running id, so they must be written before the
 * piece is spawned. PlayerHands supplies the running world as well as the player who lifts racks
 * and picks up clothes.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;
using Rackside.Tests.Game.Playthrough;

namespace Rackside.Tests.Game.Ordering;

/// <summary>What the item spawner puts back from a save: furniture with its contents, boxes and loose clothes.</summary>
[Collection(WorldCollection.Name)]
public sealed class RestoreSpawnTests
{
    /// <summary>
    /// Finds the rack by position, within 0.01 of the starting spot. Single throws when no storage
    /// or more than one stands there, so a replacement must land exactly on the spot and the old
    /// rack must be gone.
    /// </summary>
    private static Storage StartingRack()
    {
        var at = ShopLayout.StartingRackWorld();
        return EngineObject.FindObjectsOfType<Storage>().Single(s => Vector3.Distance(s.transform.position, at) < 0.01f);
    }

    [Theory]
    [InlineData(180f)]
    [InlineData(90f)]
    [InlineData(0f)]
    public void A_restored_rack_keeps_its_turn_when_lifted(float yaw)
    {
        using var p = new PlayerHands(41);
        var spawner = EventsManager.DOFireGetItemSpawner()!;
        var rack = StartingRack();
        // The world already starts with a rack turned by 180, so that case checks it as it stands.
        // The other yaws need a rack put there through the restore call.
        if (yaw != 180f)
        {
            EngineObject.DestroyImmediate(rack.gameObject);
            // The spawn call takes the position in saved, local form while StartingRack searches
            // in world coordinates; both have to name the same spot for the second lookup to
            // succeed.
            var local = FurnitureSavingSystem.StartingRackPosition;
            spawner.SpawnFurnitureInShop(ClotheDataType.HangerStandBig, local.X, local.Y, local.Z, 0f, yaw, 0f);
            p.Steps(1);
            rack = StartingRack();
        }
        // DeltaAngle measures the shortest turn, so a yaw of 0 read back as 359.99 counts as a
        // difference of 0.01 and still rounds to zero at one decimal.
        Assert.Equal(0f, Mathf.DeltaAngle(yaw, rack.transform.eulerAngles.Y), 1);
        var mover = rack.GetComponent<StorageItem>()!;
        mover.Interact();
        p.Steps(3);
        Assert.True(mover.isStoragePicked);
        Assert.Equal(0f, Mathf.DeltaAngle(yaw, rack.transform.eulerAngles.Y), 1);
    }

    [Fact]
    public void Restored_furniture_gets_its_own_key_its_saved_contents_and_a_solid_body()
    {
        using var p = new PlayerHands(42);
        var spawner = EventsManager.DOFireGetItemSpawner()!;
        // Read before spawning, because the counter's current value becomes the key suffix of the
        // next piece.
        int before = spawner.ids;
        // What a save left under the next piece's key (a big stand has one rail; a unit it lacks is skipped).
        var saved = new StorageData();
        saved.items.Add(new ShelfsItem { index = 0, prod_Type = ClotheDataType.Adinos_MenShirt, numberOfProduct = 3, scale = new Vector3(1f, 0.9f, 1f) });
        saved.items.Add(new ShelfsItem { index = 4, prod_Type = ClotheDataType.Adinos_MenShirt, numberOfProduct = 2, scale = Vector3.One });
        PlayerPrefs.SetString("Furniture_" + before, Json.Serialize(saved));

        spawner.SpawnFurnitureInShop(ClotheDataType.HangerStandBig, -30f, 0f, -2f, 0f, 90f, 0f);
        spawner.SpawnFurnitureInShop(ClotheDataType.HangerStandBig, -26f, 0f, -2f, 0f, 0f, 0f);
        p.Steps(2);
        Assert.Equal(before + 2, spawner.ids);
        // Keeps the two pieces spawned at Z -2 and leaves out whatever else stands under the
        // parent; X then tells them apart, -30 against -26.
        var pieces = spawner.storageParent!.GetComponentsInChildren<Storage>().Where(s => s.transform.localPosition.Z < -1.9f && s.transform.localPosition.Z > -2.1f).ToList();
        Assert.Equal(2, pieces.Count);
        var first = pieces.Single(s => s.transform.localPosition.X < -29f);
        var second = pieces.Single(s => s.transform.localPosition.X > -27f);
        Assert.Equal("Furniture_" + before, first.GetComponent<StorageSavingSystem>()!.PREF_KEY);
        Assert.Equal("Furniture_" + (before + 1), second.GetComponent<StorageSavingSystem>()!.PREF_KEY);
        Assert.Equal(3, first.HangerContainers[0].GetTotalItemCount());
        Assert.Equal(new Vector3(1f, 0.9f, 1f), first.HangerContainers[0].GetScale());
        // Three and not five: the two shirts saved for unit 4 were not put on another rail.
        Assert.Equal(3, first.GetItemsCountInShelf());
        Assert.Equal(0, second.GetItemsCountInShelf());
        foreach (var piece in pieces)
        {
            Assert.True(piece.GetComponent<Collider>()!.enabled);
            // A unit without a collider passes; what fails is a collider that is present but
            // switched off.
            Assert.All(piece.HangerContainers, u => Assert.True(u.GetComponent<Collider>() == null || u.GetComponent<Collider>()!.enabled));
        }

        // Saving the first piece writes back what it holds.
        PlayerPrefs.DeleteKey("Furniture_" + before);
        // The key was deleted just before, so the text read back can come from this call alone and
        // not from what the test stored at the start.
        first.GetComponent<StorageSavingSystem>()!.SaveItems();
        var back = Json.Deserialize<StorageData>(PlayerPrefs.GetString("Furniture_" + before))!;
        Assert.Equal(new[] { (0, 3) }, back.items.Select(i => (i.index, i.numberOfProduct)));
        Assert.Equal(new Vector3(1f, 0.9f, 1f), back.items[0].scale);
    }

    [Fact]
    public void A_restored_box_stands_where_it_was_saved_with_what_was_left_in_it()
    {
        using var p = new PlayerHands(43);
        var spawner = EventsManager.DOFireGetItemSpawner()!;
        p.RunFor(TruckDelivery.UnloadTime + 1f);
        // Counted after the truck has had time to unload, so its own delivery is part of the
        // baseline and the restored boxes follow at indexes boxes and boxes + 1.
        int boxes = spawner.SpawnedBoxes.Count;
        spawner.LoadItemBox(ClotheDataType.Adinos_MenShirt, -31f, 0f, 1f, 4);
        spawner.LoadItemBox(ClotheDataType.Adinos_MenShirt, -32f, -3f, 1f, 2);
        p.RunFor(3f);
        Assert.Equal(boxes + 2, spawner.SpawnedBoxes.Count);
        var onFloor = spawner.SpawnedBoxes[boxes];
        var fallen = spawner.SpawnedBoxes[boxes + 1];
        Assert.Equal(4, onFloor.spawner!.SpawnedItems.Count);
        Assert.Equal(2, fallen.spawner!.SpawnedItems.Count);
        Assert.True(Vector3.Distance(new Vector3(-31f, 0f, 1f), onFloor.transform.position) < 0.2f, "box at " + onFloor.transform.position);
        // Saved below the floor: put back from above, and it lands on the floor.
        Assert.InRange(fallen.transform.position.Y, -0.05f, 0.3f);
        Assert.False(onFloor.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(onFloor.GetComponent<Collider>()!.enabled);
    }

    [Fact]
    public void A_restored_loose_garment_can_be_aimed_at_and_picked_up()
    {
        using var p = new PlayerHands(44);
        var spawner = EventsManager.DOFireGetItemSpawner()!;
        var floorSpot = new Vector3(-30f, 0f, -1f);
        // Subtracting the parent's position is enough to turn the world spot into a local one as
        // long as the parent is neither turned nor scaled.
        var local = floorSpot - spawner.clotheDataParent!.position;
        spawner.SpawnClothInShop(ClotheDataType.Adinos_MenShirt, local.X, 0f, local.Z, 0f, 30f, 0f);
        p.RunFor(1f);
        // Single also requires that no other garment lies loose under this parent, which is why
        // the name can be expected to end in 0.
        var item = spawner.clotheDataParent.GetComponentsInChildren<ClotheData>().Single();
        Assert.Equal("Clothee_0", item.gameObject.name);
        Assert.True(item.GetComponent<Collider>()!.enabled);

        p.WalkTo(floorSpot + new Vector3(0f, 0f, 1.3f));
        var centre = item.GetComponent<Collider>()!.bounds.center;
        Assert.Same(item.GetComponent<PickableItem>(), p.AimAt(centre));
        p.Driver.Interact();
        p.RunFor(0.6f);
        Assert.Equal(1, p.Stack.GetCurrentStackCount());
        Assert.Same(item, p.Stack.GetClotheData());
    }
}
