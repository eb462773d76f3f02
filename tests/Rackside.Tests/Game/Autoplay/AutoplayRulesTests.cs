using Rackside.Game;

namespace Rackside.Tests.Game.Autoplay;

/// <summary>The run's watch on the shop's rules catches a rule broken for real.</summary>
[Collection(WorldCollection.Name)]
public sealed class AutoplayRulesTests
{
    private static void PlayFor(AutoplayRun run, float seconds)
    {
        for (float t = 0f; t < seconds && run.Failures.Count == 0; t += GameHost.DefaultFrame) run.PlayFrame();
    }

    [Fact]
    public void A_miscount_of_the_customers_inside_is_caught()
    {
        using var world = TestWorld.Game(3, "", GameScenes.Gameplay);
        var run = new AutoplayRun(world);
        PlayFor(run, 120f);
        Assert.Empty(run.Failures);
        // The shop loses track of three (as a leaver counted out twice would): the door would let nine in.
        DB.CustomersInShop -= 3;
        PlayFor(run, 10f);
        Assert.Contains(run.Failures, f => f.Contains("customers inside but", StringComparison.Ordinal));
    }

    [Fact]
    public void A_delivery_short_of_what_was_paid_for_is_caught()
    {
        using var world = TestWorld.Game(3, "", GameScenes.Gameplay);
        var run = new AutoplayRun(world);
        PlayFor(run, 2f);
        var tee = EventsManager.DoFireGetProduct(ClotheDataType.Adinos_WomenTShirt)!;
        // Sold in twenties, but a crate holds a dozen: the box comes short (and says so in the log).
        tee.TotalInBox = 20;
        EventsManager.DOFireOnStartSavedDelivery([new CartData(ClotheDataType.Adinos_WomenTShirt, 2)]);
        DeliveryManager.instance!.deliveries[^1].DeliveryComplete();
        Assert.Contains(run.Failures, f => f.Contains("brought 24 products; 40 were paid for", StringComparison.Ordinal));
        Assert.Equal(40, run.UnitsPaidFor);
        Assert.Equal(24, run.UnitsDelivered);
    }
}
