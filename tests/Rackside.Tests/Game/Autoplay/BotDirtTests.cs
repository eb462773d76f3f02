using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;
using Rackside.Tests.Game.Customers;

namespace Rackside.Tests.Game.Autoplay;

/// <summary>The bot keeps the floor clean with its own hands: the laptop for a mop, the bucket, each spot.</summary>
[Collection(WorldCollection.Name)]
public sealed class BotDirtTests
{
    [Fact]
    public void With_its_mop_used_up_the_bot_buys_one_and_sweeps_every_spot()
    {
        using var w = new ShopWorld(31);
        var controller = EngineObject.FindObjectsOfType<DirtController>().Single();
        // Yesterday's mop is used up; the till has money for a new one.
        DB.MopState = 0;
        DB.Cash = 200f;
        DB.TotalCustomers = controller.customerThreshold;
        w.Steps(2);
        Assert.True(EventsManager.DOFireIsThereTrashDirt());
        var bot = new AutoPlayer(w.Driver);
        float costs = DB.TotalCosts;

        foreach (var _ in bot.CleanDirt())
        {
            w.Steps(1);
        }
        // The last sweep finishes on its own.
        w.RunFor(6f);

        Assert.Equal(ShopLayout.DirtSpots.Count, bot.SpotsCleaned);
        Assert.False(EventsManager.DOFireIsThereTrashDirt(), "dirt is left on the floor");
        Assert.All(controller.dirtList, s => Assert.True(s == null));
        Assert.Equal(costs + Catalog.Default.MopCost, DB.TotalCosts);
        Assert.Equal(200f - Catalog.Default.MopCost, DB.Cash);
        // Five cleanings on the new mop wear it out again.
        Assert.Equal(5, DB.MopUsedCount);
        Assert.Equal(0, DB.MopState);
        Assert.Empty(w.Errors);
    }
}
