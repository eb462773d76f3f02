/*
 * Starts the game world as a player would get it and checks that its parts find each other. The
 * first test looks for the shop, top bar, spawner and delivery manager in the gameplay scene and
 * opens the shop from the cart button. The others ask the licence queries at different moments,
 * including before a spawner exists, since the answer depends on the products it supplies.
 */
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Ordering;

[Collection(WorldCollection.Name)]
public sealed class CompositionTests
{
    [Fact]
    public void Gameplay_scene_brings_the_shop_the_top_bar_and_the_delivery_system()
    {
        using var host = TestWorld.Game(3, "", GameScenes.Gameplay);
        host.RunFor(1f);
        Assert.Equal(150f, DB.Cash);
        Assert.Equal("$150.00", UiAutomation.ReadText("CashText"));
        var spawner = EventsManager.DOFireGetItemSpawner();
        Assert.NotNull(spawner);
        Assert.NotNull(spawner!.truck);
        Assert.NotNull(ShopCanvas.ins);
        Assert.NotNull(DeliveryManager.instance);

        UiAutomation.Click("CartButton");
        Assert.True(ShopCanvas.ins!.IsOpen);
        Assert.True(UiAutomation.IsVisible("CartPanel"));
        UiAutomation.Click("CloseBtn");
        Assert.False(ShopCanvas.ins.IsOpen);
    }

    /// <summary>Which licence queries answer, checked on the scene's first frames and after the laptop was used.</summary>
    private static void LicencesAnswer(string when)
    {
        var all = EventsManager.DOFireGetAllLicenseData();
        Assert.True(all != null && all.Count > 0, when + ": no licences");
        // A licence listed without products counts as a failure, so a list that is merely present
        // does not pass.
        Assert.All(all!, l => Assert.NotEmpty(l.products));
        Assert.NotNull(EventsManager.DOFireGetLicenseData(all![0].licenseID));
        // The list of purchased licences may be empty here; it only must not be null.
        Assert.NotNull(EventsManager.DOFireGetAllPurchasedLicenseData());
    }

    [Fact]
    public void Licence_queries_answer_from_the_first_frame_whether_or_not_the_laptop_was_opened()
    {
        using var host = TestWorld.Game(3, "", GameScenes.Gameplay);
        host.Step();
        LicencesAnswer("first frame");
        host.RunFor(1f);
        LicencesAnswer("before the laptop");
        UiAutomation.Click("CartButton");
        host.Step();
        UiAutomation.Click("CloseBtn");
        host.Steps(2);
        LicencesAnswer("after the laptop");
    }

    [Fact]
    public void Licences_asked_for_before_the_spawner_exists_are_listed_once_it_does()
    {
        using var host = TestWorld.Game(3);
        // No scene is named above, so the test decides the order: the controller lives through a
        // step before there is a spawner.
        var controller = new GameObject("Licences").AddComponent<LicenseController>();
        host.Step();
        // Without a spawner the query gives an empty list, not null, so callers can loop over it.
        Assert.Empty(EventsManager.DOFireGetAllLicenseData()!);
        new GameObject("Spawner").AddComponent<ItemSpawner>();
        host.Step();
        var all = EventsManager.DOFireGetAllLicenseData()!;
        Assert.NotEmpty(all);
        Assert.All(all, l => Assert.NotEmpty(l.products));
        // The query hands out the controller's own list rather than a copy, so a caller that
        // changed it would change the controller.
        Assert.Same(controller.licenses, all);
    }
}
