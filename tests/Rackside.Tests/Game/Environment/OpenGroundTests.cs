using System.Numerics;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Environment;

/// <summary>Wherever the town shows ground a person can stand, and its edges hold: nobody drops out of the world.</summary>
[Collection(WorldCollection.Name)]
public sealed class OpenGroundTests
{
    [Theory]
    [InlineData(-20f, 1f, -0.03f)]    // the grass beside the shop, between its front and the store room
    [InlineData(-30f, -55f, -0.03f)]  // behind the last section
    [InlineData(-43f, 9.3f, 0f)]      // the kerb
    [InlineData(-43f, 12f, -0.12f)]   // the road
    [InlineData(-43f, 18f, 0f)]       // the far pavement
    [InlineData(-43f, 30f, -0.03f)]   // the grass across the street
    public void The_visible_ground_is_solid_at_its_own_height(float x, float z, float top)
    {
        using var world = TestWorld.Game(1, "", GameScenes.Gameplay);
        world.Step();
        Assert.True(Physics.Raycast(new Vector3(x, 3f, z), -Vector3.UnitY, out var hit, 10f), "nothing under " + x + ", " + z);
        Assert.Equal(top, hit.point.Y, 0.01f);
    }

    /// <summary>The player walks off the pavement round the shop's corner, or to the end of the street.</summary>
    [Theory]
    [InlineData(-23.0f, 5.0f, 180f, 3f)]
    [InlineData(36f, 6.5f, 90f, 4f)]
    [InlineData(-43f, 8.5f, 0f, 6f)]
    public void Walking_off_the_pavement_keeps_the_player_on_its_feet(float x, float z, float yaw, float seconds)
    {
        using var world = TestWorld.Game(1, "", GameScenes.Gameplay);
        world.RunFor(1f);
        var body = EventsManager.DoFireGetGameplayManager()!.pl_Manager!.transform;
        body.position = new Vector3(x, 0f, z);
        body.eulerAngles = new Vector3(0f, yaw, 0f);
        world.RunFor(0.3f);
        var start = body.position;
        for (float t = 0f; t < seconds; t += GameHost.DefaultFrame)
        {
            TouchControls.SetAxis(InputSystem.Joystick, new Vector2(0f, 1f));
            world.Step();
        }
        var at = body.position;
        Assert.True(at.Y > -0.2f, "fell to " + at);
        Assert.True(Flat(at, start) > 1f, "it walked: " + at);
        var edge = ShopLayout.TownEdge;
        Assert.True(edge.Contains(at), "still in the town: " + at);
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
