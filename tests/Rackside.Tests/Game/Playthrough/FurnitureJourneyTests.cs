/*
 * Follows one rack from its delivery box to its place in the hall. The box is carried, opened into
 * a held rack, turned, walked up to a wall where putting down is refused, then backed off and
 * placed. The steps share one world and must run in order, with the box and then the rack passed
 * on from step to step. Whether PlaceStorageBtn is visible serves throughout as the sign that the
 * rack fits where it is held.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;
using static Rackside.Tests.Journey;

namespace Rackside.Tests.Game.Playthrough;

/// <summary>A delivered rack: carried in its box, unpacked with Open, turned, refused against a wall, put down.</summary>
[Collection(WorldCollection.Name)]
public sealed class FurnitureJourneyTests
{
    private static readonly Vector3 BesideDrop = ShopLayout.DropPoint.Position + new Vector3(0f, 0f, 1.4f);

    [Fact]
    public void A_delivered_rack_is_unpacked_turned_and_put_down_only_where_it_fits()
    {
        using var p = new PlayerHands(14);
        var d = p.Driver;
        var spawner = EventsManager.DOFireGetItemSpawner()!;
        var box = Step("a rack's box arrives alone at the drop point", () =>
        {
            p.RunFor(TruckDelivery.UnloadTime + 0.5f);
            // Clear the first box out of the way so the rack's box stands alone at the drop point.
            EventsManager.DOFireOnDestroyBox(spawner.SpawnedBoxes[0]);
            EventsManager.DOFireOnSpawnItem(ClotheDataType.HangerStandBig);
            // The box is listed as soon as it is ordered, before the truck has unloaded it, so
            // being in the list does not yet mean it is standing there. The wait that follows
            // covers that.
            var box = Assert.Single(spawner.SpawnedFurnitureBoxes);
            p.RunFor(TruckDelivery.UnloadTime + 1.5f);
            Assert.True(box.gameObject.activeInHierarchy);
            Assert.True(box.transform.position.Y > -0.05f, "the box sank to " + box.transform.position);
            return box;
        });

        Step("walk to the box and pick it up", () =>
        {
            p.WalkTo(new Vector3(-30f, 0f, 5.9f));
            p.WalkTo(BesideDrop);
            var pickable = box.GetComponent<PickableItem>()!;
            Assert.Same(pickable, p.AimAt(box.transform.position));
            Assert.False(d.IsVisible("OpenCloseBtn"));
            d.Interact();
            p.RunFor(0.6f);
            // A furniture box goes to the hand's single-item slot and not to the carried stack,
            // which has to stay empty.
            Assert.Same(pickable, p.Hands.singleItem);
            Assert.True(p.Stack.IsStackEmpty());
            Assert.True(d.IsVisible("OpenCloseBtn"));
            Assert.Equal("Open", d.ReadText("OpenCloseBtnLabel"));
        });

        var piece = Step("open the box: the rack comes out held", () =>
        {
            d.Click("OpenCloseBtn");
            p.Steps(2);
            var piece = EngineObject.FindObjectsOfType<StorageItem>().Single(s => s.isStoragePicked);
            Assert.Equal(ClotheDataType.HangerStandBig, piece.GetComponent<Storage>()!.productType);
            Assert.False((bool)box);
            // Accepts either a cleared slot or one that still refers to the destroyed box, because
            // a destroyed object tests false and is mapped to null here.
            Assert.Null(p.Hands.singleItem is { } held && held ? held : null);
            Assert.True(d.IsVisible("RotateLeftBtn"));
            Assert.True(d.IsVisible("RotateRightBtn"));
            Assert.True(d.IsVisible("PlaceStorageBtn"));
            // While the rack is held, aiming at other things is switched off; it must come back
            // once the rack is put down.
            Assert.False(p.Detector.canInteract);
            return piece;
        });

        Step("turn the rack a full circle in quarter turns", () =>
        {
            float yaw0 = piece.transform.eulerAngles.Y;
            float[] seen = new float[4];
            for (int i = 0; i < 4; i++)
            {
                d.Click("RotateRightBtn");
                p.Steps(1);
                seen[i] = piece.transform.eulerAngles.Y;
            }
            // The remainder makes 360 count as 0, so a start at yaw 0 gives 90, 180, 270 and 0:
            // four different headings. The next check proves that the fourth turn ends where the
            // first began.
            Assert.Equal(4, seen.Select(y => MathF.Round(y) % 360f).Distinct().Count());
            Assert.Equal(0f, Mathf.DeltaAngle(yaw0, piece.transform.eulerAngles.Y), 1);
        });

        var wallTarget = Step("walk the rack into the hall's left wall: put-down hides", () =>
        {
            p.WalkTo(new Vector3(-30f, 0f, 5.9f));
            p.WalkTo(new Vector3(-30f, 0f, 2.6f));
            p.WalkTo(new Vector3(-38f, 0f, 0f));
            // Seen in the open hall first, so that its vanishing at the wall can be put down to
            // the wall.
            Assert.True(d.IsVisible("PlaceStorageBtn"));
            // Facing the wall at x = -44 from about 2.4 m in front of the piece's hold point.
            var wallTarget = new Vector3(ShopLayout.HallMinX + 0.6f + piece.inPlayerPosition.Z, 0f, 0f);
            p.WalkTo(wallTarget, 0.1f);
            p.Driver.AimAt(p.Camera, p.Camera.transform.position + new Vector3(-1f, 0f, 0f));
            p.RunFor(0.3f);
            Assert.False(d.IsVisible("PlaceStorageBtn"));
            return wallTarget;
        });

        Step("back off until it is clear and put it down", () =>
        {
            // The same heading, 2.5 m further from the wall, so distance is the one thing that
            // changes between refusal and acceptance.
            p.WalkTo(wallTarget + new Vector3(2.5f, 0f, 0f), 0.1f);
            p.Driver.AimAt(p.Camera, p.Camera.transform.position + new Vector3(-1f, 0f, 0f));
            p.RunFor(0.3f);
            Assert.True(d.IsVisible("PlaceStorageBtn"));
            d.Click("PlaceStorageBtn");
            p.Steps(2);
            Assert.False(piece.isStoragePicked);
            Assert.False(d.IsVisible("PlaceStorageBtn"));
            Assert.False(d.IsVisible("RotateLeftBtn"));
            Assert.True(p.Detector.canInteract);
            // The rack hung on the player while held; its new parent shows that it was handed over
            // to the shop's furniture.
            Assert.Equal("FurnitureContainer", piece.transform.parent!.name);
            var at = piece.transform.position;
            Assert.True(at.X > ShopLayout.HallMinX + 0.5f && at.X < ShopLayout.HallMaxX && at.Z < ShopLayout.HallFrontZ, "put down at " + at);
        });
    }
}
