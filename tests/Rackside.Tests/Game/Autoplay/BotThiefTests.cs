/*
 * Plays a theft through in a built shop and checks that the stolen goods end up counted on the
 * racks again. One test drives the whole chase through StopThief; the other begins after the fall,
 * laying loose goods with DropAt, handing them over with GoodsDropped and driving PutBackDropped.
 * Both bot routines are iterators that the test pumps, with one world frame for each step the bot
 * yields, so bot and world advance together. The walk tests call DropAt too, so a change to its
 * placement moves their goods as well.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;
using Rackside.Tests.Game.Customers;

namespace Rackside.Tests.Game.Autoplay;

/// <summary>The bot and a thief: after him when the alarm goes, the swing, and the goods back on the rack.</summary>
[Collection(WorldCollection.Name)]
public sealed class BotThiefTests
{
    /// <summary>
    /// The rows give the goods taken, the head start in seconds and whether the thief is already
    /// outside when the bot sets off.
    /// </summary>
    [Theory]
    [InlineData(2, 0f, false)]
    [InlineData(3, 2.5f, false)]
    [InlineData(2, 0.5f, true)]
    public void The_bot_knocks_the_thief_down_and_hangs_his_goods_back_on_the_rack(int taken, float headStart, bool onTheStreet)
    {
        using var w = new ShopWorld(51);
        const ClotheDataType shirt = ClotheDataType.Adinos_MenShirt;
        var unit = w.Rack.HangerContainers[0];
        var product = w.Stock(shirt, count: 4);
        // Counted before the thief exists, and the end count must be this plus the goods taken.
        // His goods therefore come on top of the stock: with 2 taken, the rack must end two above
        // this number.
        int hanging = unit.GetTotalItemCount();
        // Inside among the racks, or already out on the pavement with the shop behind him.
        var start = onTheStreet ? ShopLayout.EntranceOutside.Position + new Vector3(4f, 0f, 0.6f) : ShopLayout.EntranceInside.Position + new Vector3(-3f, 0f, -4f);
        w.Thief(4, start, product, taken);
        if (onTheStreet)
        {
            // The bot at the far end of the sales floor, by the back racks, when the alarm goes.
            var player = EventsManager.GetPl_InteractionManager()!.GetComponent<Pl_Controller>()!;
            // The controller is off while the position is written, so the jump does not go through
            // it, and on again before the next frame runs.
            player.controller!.enabled = false;
            player.transform.position = new Vector3(-38f, 0f, -6f);
            player.controller.enabled = true;
        }
        // The extra 0.1 s gives the world some frames even with a head start of zero, so the theft
        // is under way before the bot exists.
        w.RunFor(headStart + 0.1f);

        var bot = new AutoPlayer(w.Driver);
        int frames = 0;
        foreach (var _ in bot.StopThief())
        {
            w.Steps(1);
            // At 60 frames a second, 90 s is 5400 frames. The bound turns a bot that never
            // finishes into a failure naming its activity, not a test run that hangs.
            Assert.True(++frames < 60 * 90, "the bot is still at it after 90 s: " + bot.Activity);
        }
        w.Steps(2);
        Assert.Equal(1, bot.ThievesStopped);
        Assert.Equal(0, bot.ThievesMissed);
        Assert.True(EventsManager.GetPl_InteractionManager()!.stack!.IsStackEmpty(), "goods left in the hands");
        var loose = EventsManager.DOFireGetItemSpawner()!.clotheDataParent!.GetComponentsInChildren<ClotheData>();
        // A plain truth check rather than an equality, so that a failure can say where the loose
        // goods lie and where the player stands.
        Assert.True(hanging + taken == unit.GetTotalItemCount(), unit.GetTotalItemCount() + " hanging; loose at " + string.Join(", ", loose.Select(l => l.transform.position)) + "; player at " + EventsManager.GetPl_InteractionManager()!.transform.position);
        Assert.Empty(bot.Refusals);
        Assert.Equal(taken, bot.ThiefGoodsHungBack);
        Assert.Equal("; stopped a thief, " + taken + " of " + taken + " goods hung back", bot.DayNotes());
        w.AssertNoErrors();
    }

    /// <summary>Goods let go where a fallen thief lay: on the shop floor, loose, as the fall leaves them.</summary>
    internal static List<ClotheData> DropAt(Vector3 at, ClotheDataType kind, int count)
    {
        var floor = EventsManager.DOFireGetItemSpawner()!.clotheDataParent!;
        var goods = new List<ClotheData>();
        // A count of zero gives an empty list, which the heap test relies on in its rows without
        // shoes.
        for (int i = 0; i < count; i++)
        {
            var g = EngineObject.Instantiate(EventsManager.DoFireGetProduct(kind)!, floor);
            // Each piece is shifted from the last so they do not start inside one another: the
            // third (i = 2) lies 0.24 across, 0.22 up and 0.10 along.
            g.transform.position = at + new Vector3(0.12f * i, 0.1f + 0.06f * i, 0.05f * i);
            g.gameObject.SetActive(true);
            g.GetComponent<PickableItem>()!.UpdatePhysics(true);
            goods.Add(g);
        }
        // No frame has run yet, so the goods still hang in the air. The caller must run the world
        // for a while to let them land.
        return goods;
    }

    /// <summary>
    /// The rows give the distance from the player to the goods and the number of shoes; two shirts
    /// are dropped in every row.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 0)]
    [InlineData(0.8f, 0)]
    [InlineData(2.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(0.6f, 3)]
    public void Goods_at_the_feet_or_a_heap_of_clothes_and_shoes_all_go_back_on_their_racks(float away, int shoes)
    {
        using var w = new ShopWorld(53);
        const ClotheDataType shirt = ClotheDataType.Adinos_MenShirt;
        const ClotheDataType slipper = ClotheDataType.Rebok_WhiteSlipper;
        var unit = w.Rack.HangerContainers[0];
        w.Stock(shirt, count: 3);
        HangerContainer? shelf = null;
        if (shoes > 0)
        {
            // A shoe shelf along the left aisle, one pair on its middle shelf.
            var stand = EngineObject.Instantiate(Resources.Load<Storage>(StoreTemplates.FurnitureFolder + "ShoesStand")!,
                new Vector3(-41f, 0f, -9.5f), Quat.Euler(0f, 90f, 0f), EventsManager.DoFireGetStorageContainer());
            w.Steps(2);
            EventsManager.DoFireOnUpdateStorages();
            shelf = stand.HangerContainers[1];
            shelf.LoadData(slipper, 1, Vector3.One);
            EventsManager.DoFireSetPriceLabelsActiveState();
        }
        w.Steps(2);
        // The starting counts are read after the frames above. Without shoes there is no shelf, so
        // pairs stays 0 and the shelf check at the end is skipped.
        int hanging = unit.GetTotalItemCount(), pairs = shelf != null ? shelf.GetTotalItemCount() : 0;

        // The player in the aisle, the goods just in front of the feet or a few steps off.
        var player = EventsManager.GetPl_InteractionManager()!.GetComponent<Pl_Controller>()!;
        var stands = new Vector3(-37.5f, 0f, -2f);
        player.controller!.enabled = false;
        player.transform.position = stands;
        player.controller.enabled = true;
        // The goods lie towards negative Z: a distance of 0.45 puts them at z = -2.45. The shoes
        // start only 0.2 to the side, so both kinds form one heap.
        var at = stands + new Vector3(0f, 0f, -away);
        var goods = DropAt(at, shirt, 2);
        goods.AddRange(DropAt(at + new Vector3(0.2f, 0f, 0f), slipper, shoes));
        w.RunFor(1f);

        var bot = new AutoPlayer(w.Driver);
        bot.GoodsDropped(goods);
        int frames = 0;
        foreach (var _ in bot.PutBackDropped())
        {
            w.Steps(1);
            Assert.True(++frames < 60 * 90, "the bot is still at it after 90 s: " + bot.Activity);
        }
        w.Steps(2);
        // Any HangerContainer among the parents counts as back on a rack here; the counts below
        // show that each kind went to its own.
        var loose = goods.Where(g => g.GetComponentInParent<HangerContainer>() == null).ToList();
        Assert.True(loose.Count == 0, "left off the racks: " + string.Join(", ", loose.Select(g => g.name + " at " + g.transform.position)) + "; player at " + player.transform.position);
        Assert.Equal(hanging + 2, unit.GetTotalItemCount());
        if (shelf != null) Assert.Equal(pairs + shoes, shelf.GetTotalItemCount());
        Assert.Equal(2 + shoes, bot.ThiefGoodsHungBack);
        Assert.True(EventsManager.GetPl_InteractionManager()!.stack!.IsStackEmpty(), "goods left in the hands");
        Assert.Empty(bot.Refusals);
        w.AssertNoErrors();
    }
}
