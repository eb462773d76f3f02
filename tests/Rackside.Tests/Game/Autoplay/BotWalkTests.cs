using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;
using Rackside.Tests.Game.Customers;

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

    /// <summary>
    /// A way the floor's paths know nothing of is cut off (the player boxed in where it stands, the doorway walled
    /// over): the walk is given up within seconds of game time, short of the goal and said so, not after the
    /// minutes its timeouts allow, so the bot can get on with its day.
    /// </summary>
    [Theory]
    [InlineData(-31f, 1.2f, true)]
    [InlineData(-31f, 7f, false)]
    public void Gives_up_a_walk_whose_way_is_cut_off_within_seconds(float x, float z, bool penned)
    {
        using var world = TestWorld.Game(2, "", GameScenes.Gameplay);
        world.RunFor(1f);
        var body = PlayerBody();
        body.position = new Vector3(x, 0f, z);
        if (penned)
        {
            Wall(new Vector3(x, 1.5f, z - 1.2f), new Vector3(3f, 3f, 0.3f));
            Wall(new Vector3(x, 1.5f, z + 1.2f), new Vector3(3f, 3f, 0.3f));
            Wall(new Vector3(x - 1.2f, 1.5f, z), new Vector3(0.3f, 3f, 3f));
            Wall(new Vector3(x + 1.2f, 1.5f, z), new Vector3(0.3f, 3f, 3f));
        }
        else Wall(ShopLayout.Entrance.Center with { Z = ShopLayout.Entrance.Center.Z + 0.3f }, new Vector3(4f, 3f, 0.3f));
        world.RunFor(0.5f);
        var bot = new AutoPlayer(new GameDriver(world));
        var goal = ShopLayout.StartingRack.Position + new Vector3(0f, 0f, 2f);
        float took = 0f;
        foreach (var _ in bot.WalkTo(goal, 0.3f))
        {
            world.Step();
            took += GameHost.DefaultFrame;
        }
        Assert.True(took < 30f, "the walk took " + took + " s of game time before it was given up");
        Assert.True(bot.WalkBlocked, "ended at " + body.position + " and did not say the way was blocked");
        Assert.True(Flat(body.position, goal) > 1f);
    }

    /// <summary>
    /// Goods in the hands for a rack whose every side is walled off (the walls where the floor's paths know nothing
    /// of them, as boxes or a crowd would be): the bot gives that rack up within seconds and hangs the goods on
    /// another that takes them, rather than walking at the walls until closing.
    /// </summary>
    [Fact]
    public void Hangs_the_goods_on_another_rack_when_the_way_to_the_first_is_cut_off()
    {
        using var w = new ShopWorld(55);
        const ClotheDataType shirt = ClotheDataType.Adinos_MenShirt;
        w.Stock(shirt, count: 2);
        var walled = w.Rack.HangerContainers[0];
        var other = EngineObject.Instantiate(Resources.Load<Storage>(StoreTemplates.FurnitureFolder + "HangerStandSmall")!,
            new Vector3(-41f, 0f, -9.5f), Quat.Euler(0f, 90f, 0f), EventsManager.DoFireGetStorageContainer());
        w.Steps(2);
        EventsManager.DoFireOnUpdateStorages();
        EventsManager.DoFireSetPriceLabelsActiveState();
        // A pen round the first rack, wide enough that every place to stand and reach it lies inside.
        var at = w.Rack.transform.position;
        const float half = 3.6f;
        Wall(at + new Vector3(0f, 1.5f, -half), new Vector3(2f * half, 3f, 0.3f));
        Wall(at + new Vector3(0f, 1.5f, half), new Vector3(2f * half, 3f, 0.3f));
        Wall(at + new Vector3(-half, 1.5f, 0f), new Vector3(0.3f, 3f, 2f * half));
        Wall(at + new Vector3(half, 1.5f, 0f), new Vector3(0.3f, 3f, 2f * half));
        var player = EventsManager.GetPl_InteractionManager()!.GetComponent<Pl_Controller>()!;
        player.controller!.enabled = false;
        player.transform.position = new Vector3(-30.5f, 0f, 0.5f);
        player.controller.enabled = true;
        var goods = BotThiefTests.DropAt(new Vector3(-30.5f, 0f, -0.3f), shirt, 2);
        w.RunFor(1f);
        int before = walled.GetTotalItemCount();

        var bot = new AutoPlayer(w.Driver);
        bot.GoodsDropped(goods);
        float took = 0f;
        foreach (var _ in bot.PutBackDropped())
        {
            w.Steps(1);
            took += ShopWorld.Frame;
        }
        w.Steps(2);
        Assert.True(took < 60f, "the bot took " + took + " s of game time");
        Assert.Equal(before, walled.GetTotalItemCount());
        Assert.Equal(2, other.HangerContainers.Sum(u => u.clotheType == shirt ? u.GetTotalItemCount() : 0));
        Assert.True(EventsManager.GetPl_InteractionManager()!.stack!.IsStackEmpty(), "goods left in the hands");
        Assert.Contains(bot.Refusals, r => r.Contains("the way there was blocked"));
        w.AssertNoErrors();
    }

    private static void Wall(Vector3 centre, Vector3 size)
    {
        var wall = new GameObject("Cut-off wall") { layer = LayerMask.NameToLayer("Wall") };
        wall.transform.position = centre;
        wall.AddComponent<BoxCollider>().size = size;
    }
}
