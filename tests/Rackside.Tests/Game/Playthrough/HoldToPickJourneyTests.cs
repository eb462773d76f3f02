/*
 * Checks the two ways of pressing on a placed rack: a tap of the use key must leave it standing,
 * while a held pointer must fill the crosshair ring and then lift it. Both tests start from the
 * layout's starting rack, found by StartingRack, and stand 1.9 m in front of it. The hold is
 * simulated frame by frame, as the ring's progress has to be sampled on the way.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Playthrough;

/// <summary>Lifting a placed rack by holding the pointer on it, with the crosshair ring filling on the way.</summary>
[Collection(WorldCollection.Name)]
public class HoldToPickJourneyTests
{
    private static (Vector3 World, Storage Rack, StorageItem Item) StartingRack()
    {
        var world = ShopLayout.StartingRackWorld();
        var rack = EngineObject.FindObjectsOfType<Storage>().Single(s => Vector3.Distance(s.transform.position, world) < 0.01f);
        return (world, rack, rack.GetComponent<StorageItem>()!);
    }

    [Fact]
    public void A_tap_of_the_use_key_on_a_rack_leaves_it_standing()
    {
        using var p = new PlayerHands(5);
        var (rackWorld, rack, item) = StartingRack();
        p.WalkTo(rackWorld + new Vector3(0f, 0f, 1.9f));
        Assert.Same(item, p.AimAt(rack.transform.position + new Vector3(0f, 0.4f, 0f)));
        p.Driver.Interact();
        p.Steps(3);
        Assert.False(item.isStoragePicked, "a tap of E carried the rack off");
        Assert.True(Vector3.Distance(rackWorld, rack.transform.position) < 0.01f);
        Assert.False(p.Driver.IsVisible("PlaceStorageBtn"));
    }

    [Fact]
    public void Holding_the_pointer_on_the_starting_rack_fills_the_ring_and_lifts_the_rack()
    {
        using var p = new PlayerHands(5);
        var (rackWorld, rack, item) = StartingRack();
        // Searched with inactive objects included, because the hold target is looked up before the
        // rack is aimed at and need not be showing yet.
        var target = rack.GetComponentInChildren<StorageTouchInput>(includeInactive: true)!;
        p.WalkTo(rackWorld + new Vector3(0f, 0f, 1.9f));
        p.AimAt(rack.transform.position + new Vector3(0f, 0.4f, 0f));
        p.Steps(2);
        Assert.True(target.gameObject.activeInHierarchy, "the hold target shows while the rack is aimed at");

        var ring = EventsManager.DoFireGetGameplayManager()!.pl_Manager!.pl_UIManager!.controlsCanvas!;
        var centre = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        float halfway = 0f;
        // Stops as soon as the rack is lifted, and after 60 frames at the latest, so a hold that
        // never completes fails the assertion below.
        for (int f = 0; f < 60 && !item.isStoragePicked; f++)
        {
            Pointer.Set(centre, true);
            p.Steps(1);
            // Sampled after the 13th held frame. If the rack were lifted sooner, halfway would
            // stay 0 and miss the range, so an instant pick fails too.
            if (f == 12) halfway = ring.crossHairFillerImg!.fillAmount;
        }
        Pointer.Set(centre, false);
        Assert.InRange(halfway, 0.2f, 0.95f);
        Assert.True(item.isStoragePicked);
        Assert.False(ring.crossHairFillerObj!.activeSelf);
        Assert.True(p.Driver.IsVisible("PlaceStorageBtn"));
    }
}
