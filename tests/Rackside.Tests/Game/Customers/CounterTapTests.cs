using Rackside.Game;

namespace Rackside.Tests.Game.Customers;

/// <summary>Behind the counter everything is done by tapping: the goods, the card or cash, and the leave button.</summary>
[Collection(WorldCollection.Name)]
public sealed class CounterTapTests
{
    private static CustomerAI ToCounter(ShopWorld w, params ClotheDataType[] goods) => w.ToCounter(1, goods);

    private static bool Tappable(ClotheData p)
    {
        var cc = ClotheCounter.For(p);
        return cc != null && cc.gameObject.activeInHierarchy && cc.touchInputObject != null && cc.touchInputObject.activeInHierarchy;
    }

    [Fact]
    public void A_player_already_behind_the_counter_taps_the_goods_and_the_payment_then_leaves_by_the_button()
    {
        using var w = new ShopWorld(41);
        var d = w.Driver;
        // The player stands behind the counter before anybody comes.
        w.Counter.Interact();
        w.RunFor(1f);
        Assert.True(w.Counter.playerOnCounter);
        Assert.True(d.IsVisible("LeaveCounterBtn"));

        var c = ToCounter(w, ClotheDataType.Adinos_MenShirt, ClotheDataType.Adinos_MenShirt);
        var goods = c.shoppedProducts.ToList();
        Assert.True(w.RunUntil(() => w.Counter.customerSet, 20f), "the customer never reached the till");
        w.RunFor(1.2f);
        Assert.All(goods, g => Assert.True(Tappable(g), g.name + " cannot be tapped"));

        // A second tap while the first product flies to the bag is refused, and that product stays tappable.
        d.Tap(ClotheCounter.For(goods[0])!.touchInputObject!.transform);
        w.Steps(1);
        Assert.True(w.Counter.isScanning);
        var left = Assert.Single(goods, Tappable);
        d.Tap(ClotheCounter.For(left)!.touchInputObject!.transform);
        w.Steps(1);
        var second = ClotheCounter.For(left)!;
        Assert.True(Tappable(left), "after a refused tap: target " + second.gameObject.activeInHierarchy + ", touch " + second.touchInputObject!.activeInHierarchy);
        Assert.Single(c.shoppedProducts);
        w.RunFor(0.6f);
        d.Tap(second.touchInputObject!.transform);
        w.Steps(1);
        Assert.True(w.RunUntil(() => ShopWorld.In<C_PaymentState>(c) && c.stateManager!.PaymentState.paymentOffered, 10f), "both taps did not scan both products");

        // The card or cash is held out where the till's view reaches it: a tap takes it and opens its screen.
        var item = c.stateManager!.PaymentState.paymentItem!;
        d.Tap(item.touchInputObject!.transform);
        w.Steps(2);
        var panel = EventsManager.DoFireGetGameplayManager()!.uiManager!.genCanvas!;
        Assert.True(panel.cashPaymentUI!.gameObject.activeInHierarchy || panel.cardPaymentUI!.gameObject.activeInHierarchy, "no payment screen opened");
        EventsManager.DoFireOnPaymentComplete();
        w.Steps(1);

        d.Click("LeaveCounterBtn");
        w.RunFor(1f);
        Assert.False(w.Counter.playerOnCounter);
        Assert.False(d.IsVisible("LeaveCounterBtn"));
        w.AssertNoErrors();
    }
}
