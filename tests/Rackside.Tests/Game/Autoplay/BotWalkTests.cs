using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Autoplay;

/// <summary>The bot's walks get there from wherever the player stands, even when a crowd shoves it off its way.</summary>
[Collection(WorldCollection.Name)]
public sealed class BotWalkTests
{
    private static Transform PlayerBody() => EventsManager.DoFireGetGameplayManager()!.pl_Manager!.transform;

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// From the grass beside the shop (on the shop's side of its front, but outside its walls) and from inside with a
    /// shove out through the door half way, the walk still ends at the laptop.
    /// </summary>
    [Theory]
    [InlineData(-23.4f, 3.0f, false)]
    [InlineData(-33f, -1f, true)]
    public void Walks_to_the_laptop_from_outside_the_walls_or_after_a_shove_out_of_the_door(float x, float z, bool shoved)
    {
        using var world = TestWorld.Game(2, "", GameScenes.Gameplay);
        world.RunFor(1f);
        var body = PlayerBody();
        body.position = new Vector3(x, 0f, z);
        world.RunFor(0.5f);
        var bot = new AutoPlayer(new GameDriver(world));
        var goal = ShopLayout.LaptopUser.Position;
        int frame = 0;
        foreach (var _ in bot.WalkTo(goal, 0.4f, 30f))
        {
            // A customer on the way out bulldozes the player out onto the pavement, as one did in a long run.
            if (shoved && ++frame == 90) body.position = new Vector3(-27f, 0f, 5f);
            world.Step();
        }
        Assert.True(Flat(body.position, goal) < 0.6f, "ended at " + body.position + ", not by the laptop");
        Assert.True(body.position.Y > -0.1f);
    }
}
