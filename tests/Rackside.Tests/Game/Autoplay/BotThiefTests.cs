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
    [InlineData(2, 0f)]
    [InlineData(3, 2.5f)]
    public void The_bot_knocks_the_thief_down_and_hangs_his_goods_back_on_the_rack(int taken, float headStart)
    {
        using var w = new ShopWorld(51);
        const ClotheDataType shirt = ClotheDataType.Adinos_MenShirt;
        var unit = w.Rack.HangerContainers[0];
        var product = w.Stock(shirt, count: 4);
        int hanging = unit.GetTotalItemCount();
        w.Thief(4, ShopLayout.EntranceInside.Position + new Vector3(-3f, 0f, -4f), product, taken);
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
