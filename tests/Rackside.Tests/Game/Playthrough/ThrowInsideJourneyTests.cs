/*
 * Throws shirts from a full stack at the floor and at the walls, then checks where each one ends
 * up. Stocked prepares both tests: it waits for the delivery, walks out through the door, fills
 * the stack from the first box and walks back in. Throw then aims, presses the button and waits,
 * handing back the product so the test can read its position.
 */
using System.Numerics;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Playthrough;

/// <summary>Thrown products behave like things: they land near where they fall and stay inside the building.</summary>
[Collection(WorldCollection.Name)]
public sealed class ThrowInsideJourneyTests
{
    /// <summary>
    /// The two door points share X = -30, so the walk between them runs straight along Z through
    /// the doorway. WalkTo steers in a straight line and does not go round walls, so both are
    /// needed as waypoints.
    /// </summary>
    private static readonly Vector3 InsideDoor = new(-30f, 0f, 2.6f);
    private static readonly Vector3 OutsideDoor = new(-30f, 0f, 5.9f);
    private static readonly Vector3 BesideDrop = ShopLayout.DropPoint.Position + new Vector3(0f, 0f, 1.4f);

    /// <summary>A player inside the shop door with a full stack of shirts from the first box.</summary>
    private static PlayerHands Stocked(int seed)
    {
        var p = new PlayerHands(seed);
        var box = EventsManager.DOFireGetItemSpawner()!.SpawnedBoxes[0];
        // Waits one second longer than the unloading time before setting off for the box.
        p.RunFor(TruckDelivery.UnloadTime + 1f);
        p.WalkTo(InsideDoor);
        p.WalkTo(OutsideDoor);
        p.WalkTo(BesideDrop);
        // Up to 60 attempts are made because an interaction need not add a product; the check
        // after the loop fails if the stack is still not full.
        for (int i = 0; i < 60 && !p.Stack.IsStackFull(); i++)
        {
            p.AimAt(box.transform.position);
            p.Driver.Interact();
            p.Steps(2);
        }
        Assert.True(p.Stack.IsStackFull());
        p.RunFor(0.6f);
        p.WalkTo(OutsideDoor);
        p.WalkTo(InsideDoor);
        return p;
    }

    /// <summary>
    /// The product is read from the stack before the click, since throwing takes it off the stack.
    /// Four seconds then pass so that it can land and settle.
    /// </summary>
    private static ClotheData Throw(PlayerHands p, Vector3 at)
    {
        p.AimAt(at);
        var item = p.Stack.GetClotheData()!;
        p.Driver.Click("ThrowBtn");
        p.RunFor(4f);
        return item;
    }

    [Fact]
    public void A_shirt_thrown_at_the_floor_lands_and_stays_near_where_it_falls()
    {
        using var p = Stocked(61);
        p.WalkTo(new Vector3(-34f, 0f, -2f));
        var eye = p.Camera.transform.position;
        // A floor point 2 m from the eye towards negative Z.
        var spot = new Vector3(eye.X, 0f, eye.Z - 2f);
        var item = Throw(p, spot);
        var at = item.transform.position;
        // Height is left out, so the 1.5 m limit applies to distance along the floor alone.
        var flat = new Vector2(at.X - spot.X, at.Z - spot.Z);
        Assert.True(flat.Length() < 1.5f, $"aimed at {spot}, came to rest at {at}");
        Assert.InRange(at.Y, -0.02f, 0.4f);
        var rb = item.GetComponent<Rigidbody>()!;
        Assert.True(rb.velocity.Length() < 0.05f, "still moving at " + rb.velocity);
    }

    // Spots inside the hall, near and far from a wall, and the point on that wall to throw at (window height).
    public static TheoryData<string, float, float, float, float> Walls => new()
    {
        { "front window left of the door, from the middle", -34f, -4f, -40f, 4f },
        { "front window left, near the door", -33f, 1f, -33f, 4f },
        { "front window right of the door, from the middle", -34f, -4f, -26.5f, 4f },
        { "front wall corner", -40f, -2f, -43.8f, 4f },
        { "left wall front, from across the hall", -27f, 0f, -44f, 2f },
        { "left wall back", -41f, -9f, -44f, -9f },
        { "right wall front, from across the hall", -41f, 0f, -24f, 1f },
        { "right wall back", -27f, -10f, -24f, -10f },
        { "back wall left, from the front", -40f, 1f, -40f, -12f },
        { "back wall right", -28f, -9f, -28f, -12f },
    };

    /// <summary>
    /// Uses one product per row of Walls, all from a single stack.
    /// </summary>
    [Fact]
    public void Thrown_along_every_wall_nothing_leaves_the_building_or_sinks_below_the_floor()
    {
        using var p = Stocked(62);
        var plot = ShopLayout.BuildingPlot;
        foreach (var row in Walls)
        {
            string where = (string)row[0];
            var stand = new Vector3((float)row[1], 0f, (float)row[2]);
            var target = new Vector3((float)row[3], 1.6f, (float)row[4]);
            if (p.Stack.IsStackEmpty()) break;
            // The wider tolerance of 0.3 m lets the player stop a little earlier than the default
            // 0.15 m.
            p.WalkTo(stand, 0.3f);
            var item = Throw(p, target);
            var at = item.transform.position;
            Assert.True(at.X > plot.MinX && at.X < plot.MaxX && at.Z > plot.MinZ && at.Z < plot.MaxZ, $"{where}: thrown out of the building to {at}");
            // A resting height down to 5 cm below zero still counts as lying on the floor.
            Assert.True(at.Y > -0.05f, $"{where}: sank to {at}");
        }
        Assert.True(p.Stack.IsStackEmpty(), "not every spot was tried");
    }
}
