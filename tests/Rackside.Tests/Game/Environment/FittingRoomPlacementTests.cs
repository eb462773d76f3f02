using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Environment;

/// <summary>A fitting room built at one of the plan's spots opens into the shop, not into the wall behind it.</summary>
[Collection(WorldCollection.Name)]
public sealed class FittingRoomPlacementTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_room_at_a_fitting_room_spot_has_its_curtain_and_entrance_towards_the_walkable_floor(int spot)
    {
        using var host = TestWorld.Game();
        var point = ShopLayout.FittingRoomPoints[spot];
        var room = Resources.Spawn(ItemSpawner.FurniturePathPrefix + ClotheDataType.FittingRoom)!;
        room.transform.position = point.Position;
        room.transform.rotation = point.Rotation;
        host.Step();
        var fitting = room.GetComponent<FittingRoom>()!;
        Assert.True(fitting.enterPoint != null && fitting.curtain != null);

        var enter = fitting.enterPoint!.position;
        Assert.True(ShopLayout.WalkableAreas.Any(w => w.RequiredSection == 0 && w.Area.Contains(enter)),
            point.Name + ": the entrance at " + enter + " is not on the shop floor");
        Assert.True(enter.X > ShopLayout.HallMinX + 1f, point.Name + ": the entrance is against the wall");
        // The curtain hangs on the entrance's side of the room.
        var centre = room.transform.position;
        var toEnter = Vector3.Normalize((enter - centre) with { Y = 0 });
        Assert.True(Vector3.Dot((fitting.curtain!.position - centre) with { Y = 0 }, toEnter) > 0.4f);
        // The room itself stands inside the hall.
        foreach (var corner in new[] { new Vector3(-0.6f, 0, -0.6f), new Vector3(0.6f, 0, -0.6f), new Vector3(-0.6f, 0, 0.6f), new Vector3(0.6f, 0, 0.6f) })
            Assert.True(room.transform.TransformPoint(corner).X > ShopLayout.HallMinX, point.Name + ": the room goes through the wall");
    }
}
