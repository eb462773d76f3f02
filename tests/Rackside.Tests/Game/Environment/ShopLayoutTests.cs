/*
 * Checks that the positions, areas and boxes published by ShopLayout agree with one another,
 * working on plain geometry without starting a game world. OnWalkableFloor asks whether a point
 * lies on floor open at a given number of bought sections, and BlockerAt asks whether a standing
 * person there would touch a blocking box. The theory feeds named spots through both helpers,
 * while the facts check the rack, queue, delivery area, street, growing back wall, store room and
 * fitting rooms. Margins follow one convention throughout: a positive one grows the area or box
 * being tested, and a negative one shrinks it. The tests share no mutable state, so their order
 * does not matter.
 */
using System.Numerics;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Environment;

/// <summary>The shop's plan is consistent: every spot stands where its behaviour needs floor, space and sight.</summary>
public class ShopLayoutTests
{
    /// <summary>
    /// Half the width of a standing person in metres. It is passed as a positive margin to keep
    /// bodies out of boxes, and negated to keep them inside an area's edges.
    /// </summary>
    private const float PersonRadius = 0.3f;

    /// <summary>
    /// An area counts when its RequiredSection is no greater than the number of sections bought.
    /// The default of 0 therefore means the shop as it is before anything has been bought.
    /// </summary>
    private static bool OnWalkableFloor(Vector3 p, int sections = 0)
        => ShopLayout.WalkableAreas.Any(w => w.RequiredSection <= sections && w.Area.Contains(p));

    /// <summary>
    /// Returns the first box a person at this floor spot would touch, or null when the spot is
    /// free. The point's own Y is ignored.
    /// </summary>
    private static LayoutBox? BlockerAt(Vector3 p, float radius)
    {
        // The body is sampled at about 0.1, 0.5, 0.9, 1.3 and 1.7 m. A low counter is caught by
        // the lower samples, while a lintel above head height is not reported as a blocker.
        foreach (var b in ShopLayout.BlockingVolumes)
        {
            // Test a standing person (feet to head height) against the box.
            for (float y = 0.1f; y < 1.8f; y += 0.4f)
            {
                if (b.Contains(new Vector3(p.X, y, p.Z), radius)) return b;
            }
        }
        return null;
    }

    /// <summary>
    /// Supplies the theory with names rather than the points themselves, so each case shows up in
    /// the results under the spot it checks. A new spot where somebody has to stand must be added
    /// here to be covered.
    /// </summary>
    public static IEnumerable<object[]> StandingPoints()
    {
        var standing = new List<LayoutPoint>
        {
            ShopLayout.PlayerSpawn, ShopLayout.CashierStand, ShopLayout.CounterFront, ShopLayout.CounterLeave,
            ShopLayout.LaptopUser, ShopLayout.MopStand, ShopLayout.TrashCan, ShopLayout.DropPoint, ShopLayout.VipWait,
            ShopLayout.CustomerLeave, ShopLayout.EntranceInside, ShopLayout.EntranceOutside, ShopLayout.StartingRack,
            ShopLayout.PedestrianSpawnWest, ShopLayout.PedestrianWalkEndEast, ShopLayout.PedestrianSpawnEast, ShopLayout.PedestrianWalkEndWest,
        };
        standing.AddRange(ShopLayout.QueuePoints);
        standing.AddRange(ShopLayout.GiftBoxPoints);
        standing.AddRange(ShopLayout.FittingRoomPoints);
        standing.AddRange(ShopLayout.WorkerSpawnPoints);
        standing.AddRange(ShopLayout.WorkerWaitPoints);
        standing.AddRange(ShopLayout.CashierWorkPoints);
        standing.AddRange(ShopLayout.RestockerWorkPoints);
        standing.AddRange(ShopLayout.StockShelves.Select(s => s.StandPoint));
        return standing.Select(p => new object[] { p.Name });
    }

    /// <summary>
    /// Single throws when a name is missing from AllPoints or occurs twice, so a spot handed out by
    /// StandingPoints must also be listed there under a unique name.
    /// </summary>
    private static LayoutPoint Named(string name) => ShopLayout.AllPoints.Single(p => p.Name == name);

    [Theory]
    [MemberData(nameof(StandingPoints))]
    public void Standing_spots_are_on_walkable_floor_and_clear_of_every_blocker(string name)
    {
        // The floor is checked with no sections bought, so these spots have to work from the very
        // start of a game.
        var p = Named(name);
        Assert.True(OnWalkableFloor(p.Position), name + " is not on walkable floor");
        var blocker = BlockerAt(p.Position, PersonRadius);
        Assert.True(blocker is null, name + " overlaps " + blocker?.Name);
    }

    [Fact]
    public void Names_and_marker_paths_are_unique()
    {
        var names = ShopLayout.AllPoints.Select(p => p.Name).ToList();
        var paths = ShopLayout.AllPoints.Select(p => p.Path).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Equal(paths.Count, paths.Distinct().Count());
        // The last segment of a marker path must have no leading or trailing blanks, because a
        // stray space would make a different name for anything looking it up.
        Assert.All(paths, p => Assert.Equal(p.Split('/')[^1], p.Split('/')[^1].Trim()));
    }

    [Fact]
    public void Starting_rack_stands_on_the_sales_floor_turned_round_and_well_clear_of_the_walls()
    {
        var rack = ShopLayout.StartingRackWorld();
        // The local position and yaw are pinned exactly, so moving the rack on purpose means
        // changing these numbers too.
        Assert.Equal(new Vector3(-35.554f, 0f, -5.832f), ShopLayout.StartingRackLocal);
        Assert.Equal(180f, ShopLayout.StartingRackYaw);
        // The negative margin shrinks the sales floor by 1.5 m on every side before the rack's
        // centre is tested.
        Assert.True(ShopLayout.SalesFloor.Contains(rack, -1.5f), "rack too close to the sales floor's edge");
        // A big hanger stand (about 2 m by 0.7 m) with room to walk round it.
        var footprint = new LayoutBox("Rack", rack + new Vector3(0, 0.9f, 0), new Vector3(2f, 1.8f, 0.7f), ShopLayout.StartingRackYaw);
        // With a margin of 1, two footprints pass only if they are at least 1 m apart along X or
        // along Z. A box starting 0.5 m beyond the rack's end and level with it in Z would fail.
        Assert.DoesNotContain(ShopLayout.BlockingVolumes, b => Overlap(b.Footprint, footprint.Footprint, 1f));
        Assert.False(ShopLayout.FittingRoomCorner.Overlaps(footprint.Footprint));
        Assert.All(ShopLayout.QueuePoints, q => Assert.True(Vector3.Distance(q.Position, rack) > 3f));
    }

    /// <summary>
    /// Compares axis-aligned rectangles with strict inequalities, so a gap of exactly the margin is
    /// not an overlap.
    /// </summary>
    private static bool Overlap(FloorArea a, FloorArea b, float margin)
        => a.MinX - margin < b.MaxX && b.MinX - margin < a.MaxX && a.MinZ - margin < b.MaxZ && b.MinZ - margin < a.MaxZ;

    [Fact]
    public void Queue_has_at_least_eight_spaced_places_leading_away_from_the_counter_inside_the_shop()
    {
        var q = ShopLayout.QueuePoints;
        Assert.True(q.Count >= 8);
        var counter = ShopLayout.CounterVolume;
        // Starts below any possible distance so that the head of the queue passes the first
        // comparison.
        float last = -1f;
        for (int i = 0; i < q.Count; i++)
        {
            var p = q[i].Position;
            Assert.True(ShopLayout.SalesFloor.Contains(p, -PersonRadius), q[i].Name + " is outside the shop");
            Assert.False(counter.Contains(p + new Vector3(0, 0.5f, 0), PersonRadius), q[i].Name + " overlaps the counter");
            // The counter's centre is dropped to floor level, so its height does not add to the
            // distance. Each place must be strictly further away than the one before, which rules
            // out a queue that curls back.
            float d = Vector3.Distance(p, counter.Center with { Y = 0 });
            Assert.True(d > last, q[i].Name + " does not lead away from the counter");
            last = d;
            // Neighbours stand 0.9 m apart, give or take 5 cm.
            if (i > 0) Assert.InRange(Vector3.Distance(p, q[i - 1].Position), 0.85f, 0.95f);
        }
        // The head of the queue faces the counter.
        var head = q[0];
        // Height is removed before normalising so that only the heading is compared. A dot product
        // above 0.99 allows roughly 8 degrees of error.
        var toCounter = Vector3.Normalize((counter.Center - head.Position) with { Y = 0 });
        Assert.True(Vector3.Dot(head.Forward, toCounter) > 0.99f);
        // The cashier stands on the other side of the counter from the customers.
        var cashier = ShopLayout.CashierStand.Position;
        Assert.True(MathF.Sign(cashier.X - counter.Center.X) != MathF.Sign(head.Position.X - counter.Center.X));
    }

    [Fact]
    public void Drop_point_keeps_six_metres_of_clear_floor_on_its_minus_x_side_for_three_stacks()
    {
        var drop = ShopLayout.DropPoint.Position;
        var clear = ShopLayout.DropClearArea;
        Assert.True(drop.X - clear.MinX >= ShopLayout.DropClearLength);
        Assert.True(clear.Contains(drop));
        // Twelve boxes: three full stacks of four, each stack 0.8 further to -X.
        for (int i = 0; i < 12; i++)
        {
            // Boxes fill a stack from the ground up before the next one begins: indices 0 to 3 are
            // the first stack, 4 to 7 the second and 8 to 11 the third.
            var box = ShopLayout.DropBoxPosition(i);
            Assert.True(clear.Contains(box, -0.3f), "box " + i + " leaves the clear floor");
            Assert.True(ShopLayout.PavementFront.Contains(box, -0.3f));
        }
        // Box 8 is the bottom of the third stack, so it lies 2 × 0.8 = 1.6 m to -X. Box 3 is the
        // top of the first, 3 × 0.4 = 1.2 m above the drop point.
        Assert.Equal(drop.X - 2 * 0.8f, ShopLayout.DropBoxPosition(8).X, 4);
        Assert.Equal(drop.Y + 3 * 0.4f, ShopLayout.DropBoxPosition(3).Y, 4);
        Assert.DoesNotContain(ShopLayout.BlockingVolumes, b => b.Footprint.Overlaps(clear));
        Assert.False(clear.Overlaps(ShopLayout.ShopTrigger.Footprint));
        // Walkers keep to their lanes outside the stacks, and nobody is sent to wait on them.
        Assert.True(ShopLayout.EastboundLaneZ - PersonRadius > clear.MaxZ);
        var waiting = ShopLayout.WorkerWaitPoints.Append(ShopLayout.VipWait).Append(ShopLayout.CustomerLeave);
        Assert.DoesNotContain(waiting, p => clear.Contains(p.Position, PersonRadius));
    }

    [Fact]
    public void Truck_drives_the_road_and_stops_beside_the_drop_point_in_sight_of_the_door()
    {
        var road = ShopLayout.Road;
        var start = ShopLayout.TruckStart.Position;
        var stop = ShopLayout.TruckStop.Position;
        var leave = ShopLayout.TruckLeave.Position;
        // On the near lane, a truck's half width clear of both road edges, from one end of the street to the other.
        Assert.All(new[] { start, stop, leave }, p => Assert.True(p.Z > road.MinZ + 1.2f && p.Z < road.MaxZ - 1.2f && p.X >= road.MinX && p.X <= road.MaxX));
        // The truck travels towards +X all the way, so its three poses must come in that order and
        // the first two must face along +X.
        Assert.True(start.X < stop.X && stop.X < leave.X);
        Assert.True(ShopLayout.TruckStart.Forward.X > 0.99f && ShopLayout.TruckStop.Forward.X > 0.99f);
        Assert.InRange(ShopLayout.DropPoint.Position.X - stop.X, -4f, 4f);
        // Nothing blocks the line of sight from just outside the door to the drop point.
        var from = ShopLayout.EntranceOutside.Position with { Y = 1.6f };
        var to = ShopLayout.DropPoint.Position with { Y = 0.5f };
        // Walks the sight line in steps of a fiftieth of its length, from eye height at the door
        // down to box height. Halfway along, the sample is at (1.6 + 0.5) / 2 = 1.05 m.
        for (float t = 0; t <= 1f; t += 0.02f)
        {
            var p = Vector3.Lerp(from, to, t);
            Assert.DoesNotContain(ShopLayout.BlockingVolumes, b => b.Contains(p));
        }
    }

    [Fact]
    public void Six_sections_of_six_metres_fit_behind_the_back_wall_inside_the_plot()
    {
        // The step is negative because the shop grows towards -Z: each section bought moves the
        // back wall 6 m further that way.
        Assert.Equal(-6f, ShopLayout.SectionStep);
        Assert.Equal(6, ShopLayout.SectionCount);
        // After three sections the wall stands 18 m behind its start, as seen from its anchor.
        Assert.Equal(-18f, ShopLayout.BackWallZ(3) - ShopLayout.BackWallStart.Z, 3);
        for (int i = 0; i < ShopLayout.SectionCount; i++)
        {
            var s = ShopLayout.SectionFloor(i);
            Assert.Equal(6f, s.Depth, 3);
            // Section i ends where the wall stands once i + 1 sections are bought, so the floor
            // and the wall cannot drift apart.
            Assert.Equal(ShopLayout.BackWallZ(i + 1), s.MinZ, 3);
            Assert.True(ShopLayout.BuildingPlot.Contains(new Vector3(s.MinX, 0, s.MinZ)) && ShopLayout.BuildingPlot.Contains(new Vector3(s.MaxX, 0, s.MaxZ)));
            Assert.DoesNotContain(ShopLayout.Walls, w => w.Footprint.Overlaps(s));
            Assert.False(s.Overlaps(ShopLayout.StoreRoom), "a section would swallow the store room");
        }
        // The fully grown back wall still stands in front of the end wall of the plot.
        float lastBack = ShopLayout.BackWallZ(ShopLayout.SectionCount) - ShopLayout.WallThickness;
        var end = ShopLayout.Walls.Single(w => w.Name == "EndWall");
        Assert.True(lastBack >= end.Max.Z - 1e-3f);
        // Counts beyond the last section are clamped, so 99 gives the same wall position as 6.
        Assert.Equal(ShopLayout.BackWallZ(ShopLayout.SectionCount), ShopLayout.BackWallZ(99));
    }

    [Fact]
    public void Player_starts_inside_the_floor_facing_the_starting_rack()
    {
        var spawn = ShopLayout.PlayerSpawn;
        Assert.True(ShopLayout.SalesFloor.Contains(spawn.Position, -0.5f));
        var toRack = Vector3.Normalize((ShopLayout.StartingRackWorld() - spawn.Position) with { Y = 0 });
        // This is a tight limit, under one degree, so moving either the rack or the spawn means
        // turning the player's yaw to match.
        Assert.True(Vector3.Dot(spawn.Forward, toRack) > 0.9999f);
    }

    [Fact]
    public void Entrance_lets_two_customers_pass_and_the_trigger_spans_both_pavement_lanes_at_the_door()
    {
        Assert.True(ShopLayout.EntranceClearWidth >= 2f);
        var trigger = ShopLayout.ShopTrigger;
        var entrance = ShopLayout.Entrance;
        foreach (float lane in new[] { ShopLayout.EastboundLaneZ, ShopLayout.WestboundLaneZ })
        {
            // Probes at 1 m above the ground, in line with the middle of the door, once for each
            // lane.
            Assert.True(trigger.Contains(new Vector3(entrance.Center.X, 1f, lane)), "a walker on the lane at z " + lane + " misses the trigger");
        }
        Assert.True(trigger.Min.Z <= 4.3f, "the trigger must start at the door");
        Assert.True(trigger.Min.X <= entrance.Min.X && trigger.Max.X >= entrance.Max.X);
        // The doorway is open: no blocker in the way at walking height.
        for (float x = -30f - ShopLayout.EntranceClearWidth * 0.5f + PersonRadius; x <= -30f + ShopLayout.EntranceClearWidth * 0.5f - PersonRadius; x += 0.1f)
        {
            Assert.Null(BlockerAt(new Vector3(x, 0, 4.1f), 0f));
        }
        // The same depth five metres along must hit a wall. Without this control the doorway check
        // could pass merely by probing where no wall stands.
        Assert.NotNull(BlockerAt(new Vector3(-35f, 0, 4.1f), 0f));
    }

    [Fact]
    public void Store_room_holds_shelves_of_twelve_box_places_off_the_sales_floor()
    {
        var room = ShopLayout.StoreRoom;
        Assert.False(room.Overlaps(ShopLayout.SalesFloor));
        Assert.True(ShopLayout.StockShelves.Count >= 3);
        var volumes = ShopLayout.StockShelves.Select(s => s.Volume).ToList();
        for (int i = 0; i < volumes.Count; i++)
        {
            var f = volumes[i].Footprint;
            // Two opposite corners are enough because both shapes are axis-aligned rectangles. The
            // 1 mm tolerance lets a shelf stand flush against a wall.
            Assert.True(room.Contains(new Vector3(f.MinX, 0, f.MinZ), 1e-3f) && room.Contains(new Vector3(f.MaxX, 0, f.MaxZ), 1e-3f));
            for (int j = i + 1; j < volumes.Count; j++) Assert.False(f.Overlaps(volumes[j].Footprint));
            Assert.False(f.Overlaps(ShopLayout.StoreRoomDoor.Footprint));
        }
        foreach (var s in ShopLayout.StockShelves)
        {
            Assert.Equal(12, s.BoxPlaces.Count);
            // Each place is lifted by 1 cm before the test, so that one resting exactly on the
            // volume's bottom face is not lost to rounding.
            Assert.All(s.BoxPlaces, p => Assert.True(s.Volume.Contains(p.Position + new Vector3(0, 0.01f, 0))));
            var distinct = s.BoxPlaces.Select(p => p.Position).Distinct().Count();
            Assert.Equal(12, distinct);
            // The stand point faces its shelf.
            var toShelf = Vector3.Normalize((s.Pose.Position - s.StandPoint.Position) with { Y = 0 });
            Assert.True(Vector3.Dot(s.StandPoint.Forward, toShelf) > 0.999f);
        }
    }

    [Fact]
    public void Fitting_room_corner_has_room_for_at_least_two_rooms()
    {
        var spots = ShopLayout.FittingRoomPoints;
        Assert.True(spots.Count >= 2);
        Assert.All(spots, s => Assert.True(ShopLayout.FittingRoomCorner.Contains(s.Position)));
        // Spots are compared with their predecessor in the list, so the list has to run along the
        // row of rooms.
        for (int i = 1; i < spots.Count; i++) Assert.True(Vector3.Distance(spots[i].Position, spots[i - 1].Position) >= 1.5f);
        Assert.True(ShopLayout.SalesFloor.Contains(ShopLayout.FittingRoomCorner.Center));
    }

    [Fact]
    public void Walkable_areas_join_up_through_the_doorways()
    {
        // Building the dictionary also fails on a duplicate area name, which would make the
        // lookups below ambiguous.
        var areas = ShopLayout.WalkableAreas.Select(w => w.Area).ToDictionary(a => a.Name);
        // The comparisons include equality, so areas sharing just an edge count as joined, unlike
        // in Overlap, where touching is allowed as a gap.
        static bool Touch(FloorArea a, FloorArea b) => a.MinX <= b.MaxX && b.MinX <= a.MaxX && a.MinZ <= b.MaxZ && b.MinZ <= a.MaxZ;
        Assert.True(Touch(areas["EntranceDoorway"], areas["SalesFloor"]) && Touch(areas["EntranceDoorway"], areas["PavementFront"]));
        Assert.True(Touch(areas["StoreRoomDoorway"], areas["SalesFloor"]) && Touch(areas["StoreRoomDoorway"], areas["StoreRoom"]));
        Assert.True(Touch(areas["Section_0"], areas["SalesFloor"]));
        for (int i = 1; i < ShopLayout.SectionCount; i++) Assert.True(Touch(areas["Section_" + i], areas["Section_" + (i - 1)]));
        // Section floors are walkable only once bought.
        var behindWall = new Vector3(-34f, 0f, ShopLayout.BackWallZ(0) - 3f);
        Assert.False(OnWalkableFloor(behindWall, 0));
        Assert.True(OnWalkableFloor(behindWall, 1));
    }
}
