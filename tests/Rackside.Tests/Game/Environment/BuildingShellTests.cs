/*
 * Probes the building's colliders with rays in a running Gameplay scene and lists the places where
 * nothing is hit. Walls are scanned from inside along their length at several heights, floors from
 * above on a grid. Gaps are collected first and reported together, so one failure shows where the
 * hole lies.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Environment;

/// <summary>The building's solid shell: every wall, window and floor stops things, with openings only at the doors.</summary>
[Collection(WorldCollection.Name)]
public sealed class BuildingShellTests
{
    /// <summary>
    /// Heights in metres. The upper ones matter at the doors: 2.4 is above the store-room lintel
    /// but below the entrance's, and 3.3 is above both.
    /// </summary>
    private static readonly float[] Heights = { 0.1f, 0.8f, 1.6f, 2.4f, 3.3f };

    // Each wall of the hall: a point 0.5 m inside it, the way out, the run along it, and its openings.
    public static TheoryData<string, float, float, float, float, float, float> Walls => new()
    {
        // name, start x, start z, end x, end z, out x, out z
        { "front", -43.9f, 3.5f, -24.1f, 3.5f, 0f, 1f },
        { "left", -43.5f, 3.9f, -43.5f, -11.9f, -1f, 0f },
        { "right", -24.5f, 3.9f, -24.5f, -11.9f, 1f, 0f },
        { "back", -43.9f, -11.5f, -24.1f, -11.5f, 0f, -1f },
        { "store room side", -16.4f, -2.1f, -16.4f, -11.9f, 1f, 0f },
        { "store room back", -23.7f, -11.6f, -16.1f, -11.6f, 0f, -1f },
        { "store room front", -23.7f, -2.4f, -16.1f, -2.4f, 0f, 1f },
    };

    /// <summary>
    /// Takes a point on the wall line, not the ray's start. Points above a lintel do not count as
    /// open, so the wall over a door is tested too.
    /// </summary>
    private static bool InOpening(Vector3 p)
    {
        // The entrance (under its lintel) and the store-room doorway (under its lintel).
        bool entrance = p.Z > 3f && p.X > -31.3f && p.X < -28.7f && p.Y < 2.65f;
        bool storeRoomDoor = p.X > -25f && p.X < -23f && p.Z > -7.2f && p.Z < -5.8f && p.Y < 2.35f;
        return entrance || storeRoomDoor;
    }

    [Theory]
    [MemberData(nameof(Walls))]
    public void Every_wall_and_window_stops_a_thing_except_at_the_doors(string wall, float x0, float z0, float x1, float z1, float ox, float oz)
    {
        using var host = TestWorld.Game(3, "", GameScenes.Gameplay);
        host.Steps(2);
        int mask = LayerMask.GetMask("Wall");
        var way = new Vector3(ox, 0f, oz);
        var from = new Vector3(x0, 0f, z0);
        var to = new Vector3(x1, 0f, z1);
        // Rounded up, so points are never more than 0.25 m apart: the front wall is 19.8 m, which
        // gives 80 steps and 81 points.
        int steps = (int)MathF.Ceiling(Vector3.Distance(from, to) / 0.25f);
        var gaps = new List<Vector3>();
        for (int i = 0; i <= steps; i++)
        {
            var along = Vector3.Lerp(from, to, i / (float)steps);
            foreach (float h in Heights)
            {
                var start = along + new Vector3(0f, h, 0f);
                // The start lies 0.5 m inside the wall, so half the direction vector moves it onto
                // the wall line.
                if (InOpening(start + way * 0.5f)) continue;
                // The ray reaches 0.7 m past the wall line. Triggers are ignored because they stop
                // nothing.
                if (!Physics.Raycast(start, way, out _, 1.2f, mask, QueryTriggerInteraction.Ignore)) gaps.Add(start);
            }
        }
        Assert.True(gaps.Count == 0, $"{wall} wall lets things through at {string.Join(", ", gaps.Take(6))}");
    }

    [Fact]
    public void The_floor_of_the_hall_the_store_room_and_the_pavement_is_solid_everywhere()
    {
        using var host = TestWorld.Game(3, "", GameScenes.Gameplay);
        host.Steps(2);
        int mask = LayerMask.GetMask("Ground");
        var holes = new List<Vector3>();
        foreach (var area in new[] { ShopLayout.SalesFloor, ShopLayout.StoreRoom, ShopLayout.PavementFront with { MinX = -50f, MaxX = -10f } })
        {
            // Starts 0.1 m in from the edge and samples every 0.5 m, so a hole smaller than that
            // can slip between samples.
            for (float x = area.MinX + 0.1f; x < area.MaxX; x += 0.5f)
            {
                for (float z = area.MinZ + 0.1f; z < area.MaxZ; z += 0.5f)
                {
                    var start = new Vector3(x, 1f, z);
                    // Falls from 1 m up to 0.5 m below zero. A hit counts only within 2 cm of the
                    // area's height, so a sunken or raised floor is reported as well.
                    if (!Physics.Raycast(start, new Vector3(0f, -1f, 0f), out var hit, 1.5f, mask, QueryTriggerInteraction.Ignore) || MathF.Abs(hit.point.Y - area.Y) > 0.02f)
                        holes.Add(start);
                }
            }
        }
        Assert.True(holes.Count == 0, "the floor has holes at " + string.Join(", ", holes.Take(6)));
    }
}
