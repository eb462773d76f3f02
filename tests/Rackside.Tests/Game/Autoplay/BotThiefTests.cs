using System.Numerics;
using Rackside.Game;
using Rackside.Game.Content;
using Rackside.Tests.Game.Customers;

namespace Rackside.Tests.Game.Autoplay;

/// <summary>The bot and a thief: after him when the alarm goes, the swing, and the goods back on the rack.</summary>
[Collection(WorldCollection.Name)]
public sealed class BotThiefTests
{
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
        int hanging = unit.GetTotalItemCount();
        // Inside among the racks, or already out on the pavement with the shop behind him.
        var start = onTheStreet ? ShopLayout.EntranceOutside.Position + new Vector3(4f, 0f, 0.6f) : ShopLayout.EntranceInside.Position + new Vector3(-3f, 0f, -4f);
        w.Thief(4, start, product, taken);
        if (onTheStreet)
        {
            // The bot at the far end of the sales floor, by the back racks, when the alarm goes.
            var player = EventsManager.GetPl_InteractionManager()!.GetComponent<Pl_Controller>()!;
            player.controller!.enabled = false;
            player.transform.position = new Vector3(-38f, 0f, -6f);
            player.controller.enabled = true;
        }
        w.RunFor(headStart + 0.1f);

        var bot = new AutoPlayer(w.Driver);
        int frames = 0;
        foreach (var _ in bot.StopThief())
        {
            w.Steps(1);
            Assert.True(++frames < 60 * 90, "the bot is still at it after 90 s: " + bot.Activity);
        }
        w.Steps(2);
        Assert.Equal(1, bot.ThievesStopped);
        Assert.Equal(0, bot.ThievesMissed);
        Assert.True(EventsManager.GetPl_InteractionManager()!.stack!.IsStackEmpty(), "goods left in the hands");
        var loose = EventsManager.DOFireGetItemSpawner()!.clotheDataParent!.GetComponentsInChildren<ClotheData>();
        Assert.True(hanging + taken == unit.GetTotalItemCount(), unit.GetTotalItemCount() + " hanging; loose at " + string.Join(", ", loose.Select(l => l.transform.position)) + "; player at " + EventsManager.GetPl_InteractionManager()!.transform.position);
        Assert.Empty(bot.Refusals);
        w.AssertNoErrors();
    }
}
