using Rackside.Game;
using Rackside.Tests.Game.Core;

namespace Rackside.Tests.Game.Ordering;

[Collection(WorldCollection.Name)]
public sealed class CompositionTests
{
    [Fact]
    public void Gameplay_scene_brings_the_shop_the_top_bar_and_the_delivery_system()
    {
        using var host = GameWorld.Start(3, "", GameScenes.Gameplay);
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
}
