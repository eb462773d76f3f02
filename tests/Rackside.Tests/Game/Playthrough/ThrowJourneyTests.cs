/*
 * Takes one product from the delivered box and throws it along the street, following the same
 * product object from the stack into the air. The walk goes through the door in two waypoints
 * before turning to the drop point. The test notes position and view just before the click, then
 * compares the movement after a quarter of a second with that view.
 */
using System.Numerics;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Playthrough;

/// <summary>A product taken from the first box and thrown with the Throw button.</summary>
[Collection(WorldCollection.Name)]
public sealed class ThrowJourneyTests
{
    [Fact]
    public void A_thrown_product_leaves_the_stack_and_flies_along_the_view()
    {
        using var p = new PlayerHands(15);
        var d = p.Driver;
        var spawner = EventsManager.DOFireGetItemSpawner()!;
        p.RunFor(TruckDelivery.UnloadTime + 1f);
        var box = spawner.SpawnedBoxes[0];
        p.WalkTo(new Vector3(-30f, 0f, 2.6f));
        p.WalkTo(new Vector3(-30f, 0f, 5.9f));
        p.WalkTo(ShopLayout.DropPoint.Position + new Vector3(0f, 0f, 1.4f));
        Assert.Same(box, p.AimAt(box.transform.position));
        d.Interact();
        p.RunFor(0.6f);
        Assert.Equal(1, p.Stack.GetCurrentStackCount());
        // Kept now, because the stack is empty after the throw.
        var item = p.Stack.GetClotheData()!;

        // Look level along the street, towards +X where nothing stands close.
        p.AimAt(p.Camera.transform.position + new Vector3(1f, 0f, 0f));
        var start = item.transform.position;
        var view = p.Camera.transform.forward;
        d.Click("ThrowBtn");
        p.Steps(1);
        Assert.True(p.Stack.IsStackEmpty());
        Assert.False(item.transform.IsChildOf(p.Player.transform));
        p.RunFor(0.25f);
        var moved = item.transform.position - start;
        Assert.True(Vector3.Dot(moved, view) > 0.5f, $"moved {moved} along a view of {view}");
        // Removes the part of the movement along the view. With a view of (1, 0, 0) and a movement
        // of (2, -0.3, 0.1), (0, -0.3, 0.1) is left; only its Z is checked, so falling does not
        // count as drift.
        var sideways = moved - Vector3.Dot(moved, view) * view;
        Assert.True(MathF.Abs(sideways.Z) < 0.3f, $"drifted sideways by {sideways}");
    }
}
