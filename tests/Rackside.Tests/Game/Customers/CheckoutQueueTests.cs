/*
 * Drives a simulated shop through till visits and checks the counter, the customers and the shop
 * totals after each stage. Each test builds its own ShopWorld, puts customers or the player in
 * place, then runs frames until a condition holds or a time limit expires. The static DB and
 * EventsManager link the test to the shop: prices, counts and flags are set or read in DB, while
 * events stand for taps, fire and the VIP's arrival. A served customer goes from waiting at the
 * counter through scanning to payment, then walks out. Every test ends with AssertNoErrors.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Customers;

/// <summary>
/// The till from the customers' side: queue places, the goods laid out, scanning and the payment. Where a payment
/// must complete, the test raises the hub's payment-complete event as the till's cash and card panels do.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class CheckoutQueueTests
{
    private const ClotheDataType Shirt = ClotheDataType.Adinos_MenShirt;
    private const ClotheDataType Sandals = ClotheDataType.Rebok_BlackSandals;

    private static CustomerAI ToCounter(ShopWorld w, int template, params ClotheDataType[] goods) => w.ToCounter(template, goods);

    [Fact]
    public void Queue_places_go_out_in_order_and_move_up_after_each_payment()
    {
        using var w = new ShopWorld(21);
        var line = new List<CustomerAI>();
        for (int i = 1; i <= 3; i++)
        {
            // Each customer must have joined before the next is sent. The list index then equals
            // the queue index, which the comparisons of line[i] with places[i] rely on.
            line.Add(ToCounter(w, i, Shirt));
            Assert.True(w.RunUntil(() => w.Counter.waitingCustomers.Count == i, 20f), "customer " + i + " never joined");
        }
        var places = w.Counter.customerStandPoints;
        for (int i = 0; i < 3; i++) Assert.Same(places[i], line[i].checkoutCounterPoint);
        Assert.Equal(3, w.Counter.cusStandPointsCount);
        Assert.True(w.RunUntil(() => line.All(ShopWorld.In<C_CheckoutWaitState>), 20f));
        // WaitType 0 belongs to the customer at the front; those behind get one of the values 1 to
        // 4.
        Assert.Equal(0, line[0].anim!.GetInteger("WaitType"));
        Assert.All(line.Skip(1), c => Assert.InRange(c.anim!.GetInteger("WaitType"), 1, 4));
        Assert.True(line[0].anim!.GetBool("isWaiting"));

        Assert.True(w.ServeFirst());
        Assert.True(ShopWorld.In<C_WalkState>(line[0]));
        Assert.Equal(1, DB.TotalCustomers);
        Assert.Equal(2, w.Counter.cusStandPointsCount);
        // One payment moves the rest up by one place: line[1] goes from places[1] to places[0],
        // and line[2] from places[2] to places[1].
        Assert.Same(places[0], line[1].checkoutCounterPoint);
        Assert.Same(places[1], line[2].checkoutCounterPoint);
        // The new places are assigned at once, but the customers still have to walk there, so
        // WaitType is read only after both are waiting again.
        Assert.True(w.RunUntil(() => ShopWorld.In<C_CheckoutWaitState>(line[1]) && ShopWorld.In<C_CheckoutWaitState>(line[2]), 20f));
        Assert.Equal(0, line[1].anim!.GetInteger("WaitType"));
        Assert.True(w.Counter.customerSet);

        Assert.True(w.ServeFirst());
        Assert.True(w.ServeFirst());
        Assert.Empty(w.Counter.waitingCustomers);
        Assert.Equal(0, w.Counter.cusStandPointsCount);
        Assert.Equal(3, DB.TotalCustomers);
        Assert.Equal(0, DB.CustomersInShop);
        // Every one leaves with the shop's bag.
        Assert.All(line, c => Assert.True(c.shoppingBag!.activeSelf));
        w.AssertNoErrors();
    }

    [Fact]
    public void Goods_are_laid_on_their_spots_scanned_one_at_a_time_and_the_payment_follows()
    {
        using var w = new ShopWorld(22);
        var buttons = new List<bool>();
        var scanned = new List<float>();
        var received = new List<PaymentMethod>();
        // The handlers are method groups on these lists. Delegates with the same target and method
        // compare equal, so the same expressions remove them at the end.
        EventsManager.OnCheckoutCounterBtn += buttons.Add;
        EventsManager.OnProductScanned += scanned.Add;
        EventsManager.OnPaymentRecieved += received.Add;
        // Only the shirt is priced here, so its scan must report 7.5 while the sandals take the
        // path for goods without a price.
        DB.SetSellingPrice(Shirt, 7.5f);
        var c = ToCounter(w, 2, Shirt, Shirt, Sandals, Shirt, Sandals);
        // A copy is needed because scanning takes products out of shoppedProducts, while the test
        // goes on addressing all five by index.
        var goods = c.shoppedProducts.ToList();
        Assert.True(w.RunUntil(() => w.Counter.customerSet, 20f));
        w.Counter.Interact();
        w.Steps(1);
        var spots = w.Counter.productsPlacePoints;
        // Shirts fill the spots from 0 and sandals from 45, each kind counting on its own. Shirt,
        // shirt, sandals, shirt, sandals therefore gives 0, 1, 45, 2, 46.
        var expected = new[] { spots[0], spots[1], spots[45], spots[2], spots[46] };
        for (int i = 0; i < goods.Count; i++) Assert.Same(expected[i], goods[i].transform.parent);

        // A scan during the layout snaps everything onto its spot at once.
        var first = ClotheCounter.For(goods[0])!;
        Assert.True(first.gameObject.activeSelf);
        first.Interact();
        // The products are children of their spots, so a local position of zero means lying
        // exactly on the spot. The first is left out because its scan has already sent it towards
        // the bag.
        Assert.All(goods.Skip(1), g => Assert.Equal(Vector3.Zero, g.transform.localPosition));
        Assert.Equal(new[] { 7.5f }, scanned);
        // A second tap while the first product flies into the bag does nothing.
        ClotheCounter.For(goods[1])!.Interact();
        Assert.Single(scanned);
        // Scanning stays locked while a product flies; 0.55 seconds is enough for the flight to
        // end and the lock to open.
        w.RunFor(0.55f);
        Assert.False(w.Counter.isScanning);
        Assert.False(goods[0].gameObject.activeSelf);

        for (int i = 1; i < goods.Count; i++)
        {
            // Without the wait after each scan the next one would be refused and the count would
            // stay below five.
            ClotheCounter.For(goods[i])!.Interact();
            w.RunFor(0.55f);
        }
        Assert.Equal(goods.Count, scanned.Count);
        // The sandals had no price yet: billed at their unit price, which becomes their price.
        Assert.Equal(DB.GetSellingPrice(Sandals), scanned[2]);
        Assert.True(DB.IsBasePriceAlreadyAssigned(Sandals));
        Assert.True(ShopWorld.In<C_PaymentState>(c));
        // The last value sent by the button event is false once payment begins, and true again
        // after it completes.
        Assert.False(buttons[^1]);

        var pay = c.stateManager!.PaymentState;
        Assert.True(pay.paymentItem!.gameObject.activeSelf);
        // The payment item is visible before it is offered. The two checks below bracket the
        // delay: the offer comes no more than 0.05 seconds early and within 0.1 seconds after
        // OfferDelay.
        Assert.False(pay.paymentOffered);
        Assert.True(w.RunUntil(() => pay.paymentOffered, C_PaymentState.OfferDelay + 0.1f));
        Assert.True(pay.timer > C_PaymentState.OfferDelay - 0.05f);
        pay.paymentItem.Interact();
        Assert.Equal(new[] { pay.paymentItem.type }, received);
        EventsManager.DoFireOnPaymentComplete();
        w.Steps(1);
        Assert.True(buttons[^1]);
        Assert.True(ShopWorld.In<C_WalkState>(c));
        Assert.False(c.shopDataAssigned);
        EventsManager.OnCheckoutCounterBtn -= buttons.Add;
        EventsManager.OnProductScanned -= scanned.Add;
        EventsManager.OnPaymentRecieved -= received.Add;
        w.AssertNoErrors();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_vip_pays_the_bill_and_five_hundred_at_the_first_tap_even_beside_a_cashier(bool cashier)
    {
        using var w = new ShopWorld(23);
        int tips = 0;
        EventsManager.OnVipPaymentComplete += () => tips++;
        var monitor = w.Counter.gameObject.AddComponent<MonitorUI>();
        w.Counter.monitor = monitor;
        if (cashier) w.Counter.CashierOnCounter();
        // The VIP is put together by hand: spawned in front of the counter, given one shirt,
        // marked as having its shopping data and counted as inside, then sent to the till.
        var vip = w.Spawn(CustomerTemplates.VipPath, ShopLayout.CounterFront.Position);
        vip.stateManager!.SwitchState(vip.stateManager.walkState);
        var p = EngineObject.Instantiate(EventsManager.DoFireGetProduct(Shirt)!, vip.productGrabPoint);
        vip.shoppedProducts.Add(p);
        vip.shopDataAssigned = true;
        DB.CustomersInShop = 1;
        vip.stateManager.SwitchState(vip.stateManager.GoToCounterState);
        Assert.True(w.RunUntil(() => w.Counter.customerSet, 20f));
        w.RunFor(1.1f);
        w.Counter.ScanProduct(p);
        // Set after the scan so that the bill is a known figure: 12.25 plus the VIP's 500 gives
        // the 512.25 expected below.
        monitor.totalBill = 12.25f;
        var pay = vip.stateManager.PaymentState;
        Assert.True(w.RunUntil(() => pay.paymentOffered, 2f));
        float cash = DB.Cash;
        // No payment-complete event is raised in this test, so the tap alone has to finish the
        // payment, with or without a cashier.
        pay.paymentItem!.Interact();
        w.Steps(1);
        Assert.Equal(cash + 512.25f, DB.Cash, 3);
        Assert.Equal(512.25f, DB.TotalIncome, 3);
        Assert.Equal(1, tips);
        Assert.True(ShopWorld.In<C_WalkState>(vip));
        Assert.Empty(w.Counter.waitingCustomers);
        w.AssertNoErrors();
    }

    [Fact]
    public void A_vip_without_goods_to_buy_counts_down_then_leaves_and_is_gone()
    {
        using var w = new ShopWorld(24);
        DB.vipCustomerGift = true;
        EventsManager.DOFireSendVipCustomer();
        var vip = EngineObject.FindObjectsOfType<CustomerVip>().Single();
        // Six seconds lets the countdown run out within the 7 second limit used below.
        vip.startTimerAt = 6f;
        var ai = vip.GetComponent<CustomerAI>()!;
        Assert.True(w.RunUntil(() => vip.isTimerActive, 60f), "the VIP never reached its wait point");
        Assert.True(vip.timerCanvas!.activeSelf);
        // Only the first four characters are compared, since the last digit depends on how far the
        // countdown has got: both 00:06 and 00:05 pass.
        Assert.Equal("00:0", vip.timerText!.text[..4]);
        Assert.True(w.RunUntil(() => ShopWorld.In<C_WalkState>(ai), 7f));
        Assert.False(vip.timerCanvas.activeSelf);
        // The variable is never reassigned, so this turns true only because the engine's
        // comparison treats a destroyed object as null.
        Assert.True(w.RunUntil(() => vip == null, 90f), "the VIP never left");
        Assert.False(DB.vipCustomerGift);
        w.AssertNoErrors();
    }

    [Fact]
    public void A_vip_sent_while_the_racks_hold_goods_goes_shopping_without_a_countdown()
    {
        using var w = new ShopWorld(25);
        // The racks are filled before the VIP is sent; with goods to buy it gets shopping data
        // within two frames and its timer stays hidden.
        w.Stock(Shirt);
        EventsManager.DOFireSendVipCustomer();
        var vip = EngineObject.FindObjectsOfType<CustomerVip>().Single();
        var ai = vip.GetComponent<CustomerAI>()!;
        w.Steps(2);
        Assert.True(ai.shopDataAssigned);
        Assert.False(vip.timerCanvas!.activeSelf);
        Assert.Equal(1, DB.CustomersInShop);
        w.AssertNoErrors();
    }

    [Fact]
    public void A_fire_sends_everyone_behind_the_served_customer_running_and_closes_the_door()
    {
        using var w = new ShopWorld(26);
        var line = new List<CustomerAI>();
        for (int i = 1; i <= 3; i++)
        {
            line.Add(ToCounter(w, i, Shirt));
            Assert.True(w.RunUntil(() => w.Counter.waitingCustomers.Count == i, 20f));
        }
        EventsManager.DoFireOnFireUpdate(true);
        Assert.False(w.Trigger.gameObject.activeSelf);
        // The customer being served keeps the first place; the two behind lose their places, their
        // goods and their shopping data.
        Assert.Equal(new[] { line[0] }, w.Counter.waitingCustomers);
        Assert.Equal(1, w.Counter.cusStandPointsCount);
        Assert.All(line.Skip(1), c =>
        {
            Assert.True(ShopWorld.In<C_FireRunState>(c));
            Assert.Empty(c.shoppedProducts);
            Assert.False(c.shopDataAssigned);
            Assert.True(c.anim!.GetBool("isRunning"));
        });
        // They leave without paying, so only the served one is still inside.
        Assert.Equal(1, DB.CustomersInShop);
        EventsManager.DoFireOnFireUpdate(false);
        Assert.True(w.Trigger.gameObject.activeSelf);
        w.AssertNoErrors();
    }

    [Fact]
    public void The_player_steps_behind_the_counter_and_back_and_the_till_tutorial_moves_on()
    {
        using var w = new ShopWorld(27, tutorialStep: 17);
        var player = EventsManager.DoFireGetGameplayManager()!.pl_Manager!.pl_Controller!;
        // The step is set to 7 once the world is up. Stepping behind the counter makes it 8, and
        // serving the first customer makes it 9.
        DB.TutorialStep = 7;
        EventsManager.DoFireOnCounterClicked();
        Assert.True(w.Counter.playerOnCounter);
        Assert.False(player.isControllable);
        Assert.Equal(8, DB.TutorialStep);
        // Control is taken away at once, but the move to the start point takes time, so the
        // position is checked after 1.2 seconds.
        w.RunFor(1.2f);
        Assert.True(Vector3.Distance(player.transform.position, w.Counter.startPoint!.position) < 0.01f);
        Assert.False(w.Counter.GetComponent<Collider>()!.enabled);

        var c = ToCounter(w, 1, Shirt);
        Assert.True(w.RunUntil(() => w.Counter.customerSet, 20f));
        w.RunFor(1.1f);
        Assert.True(ClotheCounter.For(c.shoppedProducts[0])!.gameObject.activeSelf);
        Assert.True(w.ServeFirst());
        Assert.Equal(9, DB.TutorialStep);

        EventsManager.DOFireOnLeaveCheckoutCounter();
        Assert.False(w.Counter.playerOnCounter);
        // playerOnCounter clears immediately on leaving, whereas control and the counter's
        // collider are checked after the way back has had 1.5 seconds.
        w.RunFor(1.5f);
        Assert.True(player.isControllable);
        Assert.True(w.Counter.GetComponent<Collider>()!.enabled);
        w.AssertNoErrors();
    }

    [Fact]
    public void With_a_cashier_serving_the_player_can_neither_aim_at_nor_enter_the_counter()
    {
        using var w = new ShopWorld(28);
        // Aiming is first shown to work without a cashier, so the highlight staying off later can
        // only come from the cashier's presence.
        EventsManager.DoFireOnItemInteract(w.Counter);
        Assert.True(w.Counter.highlighter!.isOn);
        EventsManager.DoFireOnItemInteract(null);
        Assert.False(w.Counter.highlighter.isOn);
        w.Counter.CashierOnCounter();
        EventsManager.DoFireOnItemInteract(w.Counter);
        Assert.False(w.Counter.highlighter!.isOn);
        Assert.False(w.Counter.touchInputObject!.activeSelf);
        EventsManager.DoFireOnCounterClicked();
        Assert.False(w.Counter.playerOnCounter);
        w.AssertNoErrors();
    }
}
