/*
 * Runs a cashier through its working life: it is hired or given as a gift, walks to the counter,
 * scans, takes payment and, as a gift, goes home. StaffWorld builds the shop and advances time,
 * while the tests act through the static EventsManager and watch the cashier's state, the
 * counter's flags and the DB totals. The counter's playerOnCounter and cashierOnCounter decide who
 * may stand there, so the tests vary who claims it first. RunUntil's limits are upper bounds on
 * simulated seconds, and its result must be asserted because it reports a timeout by returning
 * false.
 */
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Staff;

/// <summary>The hired cashier at the counter: its wait for the player to leave, its scan rhythm and its payments.</summary>
[Collection(WorldCollection.Name)]
public sealed class CashierTests
{
    private const ClotheDataType Shirt = ClotheDataType.Adinos_MenShirt;
    private const ClotheDataType Sandals = ClotheDataType.Rebok_BlackSandals;
    /// <summary>
    /// The three-item sale depends on this garment having no selling price beforehand, so it must
    /// not be given one in that test's setup.
    /// </summary>
    private const ClotheDataType Coat = ClotheDataType.Lavis_MenCoat;

    [Fact]
    public void The_cashier_waits_while_the_player_holds_the_counter_and_takes_it_within_three_seconds_of_leaving()
    {
        using var w = new StaffWorld(51);
        // The player takes the counter before any applicant exists, and the two steps let the
        // click be handled, so the cashier finds it occupied from the start.
        EventsManager.DoFireOnCounterClicked();
        w.Steps(2);
        Assert.True(w.Counter.playerOnCounter);
        var c = w.Applicant<WorkerCashierAI>(StaffTemplates.CashierName);
        Assert.True(w.RunUntil(() => StaffWorld.Waiting(c), 40f));
        // Hiring from behind the counter would be odd; the hire goes through the hub as the panel's button does.
        EventsManager.DoFireOnWorkerInteract(c);
        w.PressKey("Enter");
        var find = c.stateManager!.findCounterState;
        Assert.True(w.RunUntil(() => find.destinationReached, 40f), "the cashier never reached its work spot");
        // An occupied counter does not keep the cashier where it was hired: it walks to its own
        // work spot and waits there with the thought bubble shown.
        Assert.Same(c.workStartPoint, find.workPoint);
        Assert.True(c.thoughtBubble!.IsShown);
        Assert.Equal("Counter Already Occupied", c.thoughtBubble.Text);
        Assert.False(c.anim!.GetBool("isWalking"));
        // Seven seconds span more than two of the three-second periods in which it could set off,
        // so staying put is not just a matter of a check that has not come round.
        w.RunFor(7f);
        Assert.True(StaffWorld.In<WC_FindCounterState>(c));

        EventsManager.DOFireOnLeaveCheckoutCounter();
        float left = Time.time;
        // The limit is the three-second wait plus a little slack for whole steps. The measured
        // time below is held to a tighter 3.05.
        Assert.True(w.RunUntil(() => StaffWorld.In<WC_GotoCounterState>(c), 3.1f), "the cashier did not set off within 3 s");
        Assert.InRange(Time.time - left, 0f, 3.05f);
        Assert.False(c.thoughtBubble.IsShown);
        Assert.True(w.RunUntil(() => StaffWorld.In<WC_StartCheckout>(c), 20f));
        Assert.True(w.Counter.cashierOnCounter);
        Assert.Equal(w.Counter.cashierStandPoint!.position.X, c.transform.position.X, 2);
        Assert.Equal(w.Counter.cashierStandPoint.position.Z, c.transform.position.Z, 2);

        // The player can no longer step behind the counter.
        w.Steps(60);
        // This is the same click that gave the player the counter at the start of the test. It has
        // no effect now because the cashier holds the place.
        EventsManager.DoFireOnCounterClicked();
        w.Steps(2);
        Assert.False(w.Counter.playerOnCounter);
        w.Shop.AssertNoErrors();
    }

    [Fact]
    public void A_cashier_walking_to_the_counter_turns_back_when_the_player_takes_it_first()
    {
        using var w = new StaffWorld(52);
        var c = w.Applicant<WorkerCashierAI>(StaffTemplates.CashierName);
        Assert.True(w.RunUntil(() => StaffWorld.Waiting(c), 40f));
        EventsManager.DoFireOnWorkerInteract(c);
        w.PressKey("Enter");
        Assert.True(w.RunUntil(() => StaffWorld.In<WC_GotoCounterState>(c), 2f));
        // The click lands while the cashier is still walking, so the claim goes to the player. The
        // cashier must fall back to looking for a counter, without having marked it as its own.
        EventsManager.DoFireOnCounterClicked();
        Assert.True(w.RunUntil(() => StaffWorld.In<WC_FindCounterState>(c), 3.1f));
        Assert.False(w.Counter.cashierOnCounter);
        w.Shop.AssertNoErrors();
    }

    [Fact]
    public void Three_items_are_scanned_two_seconds_apart_and_paid_for_two_seconds_after_the_last()
    {
        using var w = new StaffWorld(53);
        var c = w.HiredCashier();
        Assert.True(w.RunUntil(() => StaffWorld.In<WC_StartCheckout>(c), 60f), "the cashier never reached the counter");
        DB.SetSellingPrice(Shirt, 24.5f);
        DB.SetSellingPrice(Sandals, 31.25f);
        Assert.False(DB.IsBasePriceAlreadyAssigned(Coat));
        // The unit price is read before the sale, since it is what an unpriced garment should be
        // scanned at and then keep as its selling price.
        float coatUnit = EventsManager.DoFireGetProduct(Coat)!.unit_Price;
        Assert.True(coatUnit > 0f);

        var scans = new List<(float at, float price)>();
        var paid = new List<float>();
        // Both handlers are attached before the customer is sent, so the first scan cannot be
        // missed.
        EventsManager.OnProductScanned += price => scans.Add((Time.time, price));
        EventsManager.OnCashierPaymentComplete += () => paid.Add(Time.time);
        float cashBefore = DB.Cash;
        float incomeBefore = DB.TotalIncome;
        var customer = w.ToCounter(1, Shirt, Sandals, Coat);
        Assert.True(w.RunUntil(() => paid.Count == 1, 60f), "the customer was never served");

        Assert.Equal(3, scans.Count);
        // The last item on the list is scanned first.
        Assert.Equal(new[] { coatUnit, 31.25f, 24.5f }, scans.Select(s => s.price));
        float t0 = scans[0].at;
        // Times are measured from the first scan, not from one to the next: scans at about 2 and 4
        // seconds, payment at about 6. The upper bounds leave more room as step rounding adds up.
        var gaps = new[] { scans[1].at - t0, scans[2].at - t0, paid[0] - t0 };
        Assert.InRange(gaps[0], 1.95f, 2.1f);
        Assert.InRange(gaps[1], 3.95f, 4.15f);
        Assert.InRange(gaps[2], 5.95f, 6.2f);
        Assert.Equal(cashBefore + coatUnit + 31.25f + 24.5f, DB.Cash, 2);
        // The register books the same sale into the day's income and starts the next bill at nothing.
        Assert.Equal(incomeBefore + coatUnit + 31.25f + 24.5f, DB.TotalIncome, 2);
        Assert.Equal(0f, w.Counter.monitor!.totalBill, 3);
        // The never-priced coat now sells at its unit price.
        Assert.True(DB.IsBasePriceAlreadyAssigned(Coat));
        Assert.Equal(coatUnit, DB.GetSellingPrice(Coat), 3);
        Assert.DoesNotContain(customer, w.Counter.waitingCustomers);
        Assert.DoesNotContain(customer.paymentItems, p => p.gameObject.activeSelf);
        // The cashier does not drop its working pose in the same step as the payment, so time is
        // allowed for it to settle.
        w.Steps(130);
        Assert.False(c.anim!.GetBool("isWorking"));
        Assert.True(c.isCashierFree);
        w.Shop.AssertNoErrors();
    }

    [Fact]
    public void The_cashier_works_only_while_someone_waits_and_serves_a_queue_in_order()
    {
        using var w = new StaffWorld(54);
        var c = w.HiredCashier();
        Assert.True(w.RunUntil(() => StaffWorld.In<WC_StartCheckout>(c), 60f));
        w.RunFor(2.5f);
        Assert.False(c.anim!.GetBool("isWorking"));
        Assert.True(c.isCashierFree);
        w.ToCounter(1, Shirt);
        w.ToCounter(2, Sandals, Shirt);
        Assert.True(w.RunUntil(() => w.Counter.waitingCustomers.Count == 2, 30f));
        // The order is taken from the queue itself rather than from the order of the ToCounter
        // calls, because either customer may arrive first.
        var first = w.Counter.waitingCustomers[0];
        var second = w.Counter.waitingCustomers[1];
        Assert.True(w.RunUntil(() => c.anim.GetBool("isWorking"), 5f));
        Assert.False(c.isCashierFree);
        Assert.True(w.RunUntil(() => !w.Counter.waitingCustomers.Contains(first), 30f));
        Assert.Contains(second, w.Counter.waitingCustomers);
        // With a second customer waiting, the cashier must carry on without falling idle in
        // between.
        Assert.True(c.anim.GetBool("isWorking"));
        Assert.True(w.RunUntil(() => w.Counter.waitingCustomers.Count == 0, 30f));
        Assert.True(w.RunUntil(() => !c.anim.GetBool("isWorking"), 2.5f));
        Assert.Equal(2, DB.TotalCustomers);
        w.Shop.AssertNoErrors();
    }

    [Fact]
    public void A_vip_at_the_cashier_pays_through_its_own_payment_with_the_tip()
    {
        using var w = new StaffWorld(55);
        var c = w.HiredCashier();
        Assert.True(w.RunUntil(() => StaffWorld.In<WC_StartCheckout>(c), 60f));
        DB.SetSellingPrice(Shirt, 20f);
        var vipDone = 0;
        EventsManager.OnVipPaymentComplete += () => vipDone++;
        float before = DB.Cash;
        // The VIP is sent through the shop with its own template, because its payment raises
        // OnVipPaymentComplete, which is what this test waits for.
        var vip = w.Shop.ToCounter(CustomerTemplates.VipPath, ShopLayout.CounterFront.Position, Shirt);
        Assert.True(w.RunUntil(() => vipDone == 1, 40f), "the VIP never paid");
        w.Steps(2);
        // The VIP's own payment settles the bill the register shows, plus the tip.
        Assert.NotNull(w.Counter.monitor);
        // The bill may be booked only once. If the cashier's ordinary payment ran as well, cash
        // would be another 20 higher.
        Assert.Equal(before + 20f + PaymentItem.VipTip, DB.Cash, 2);
        Assert.DoesNotContain(vip, w.Counter.waitingCustomers);
        w.Shop.AssertNoErrors();
    }

    [Fact]
    public void A_gift_cashier_stays_past_its_three_minutes_until_the_queue_is_empty()
    {
        using var w = new StaffWorld(56);
        DB.CashierAIGift = true;
        // Argument 1 asks for a cashier. The gift skips the interview and is already looking for
        // the counter when the call returns.
        EventsManager.DoFireGetWorkerAsGift(1);
        float spawned = Time.time;
        var gift = (WorkerCashierAI)w.Manager.giftAi!;
        Assert.True(StaffWorld.In<WC_FindCounterState>(gift));
        Assert.True(w.RunUntil(() => StaffWorld.In<WC_StartCheckout>(gift), 60f));
        // RunFor takes a duration, so the time already spent walking is subtracted: if the cashier
        // took 20 seconds to start, 152 remain. The coarser step of 0.05 gets through the long
        // wait with fewer updates.
        w.Driver.RunFor(spawned + 172f - Time.time, 0.05f);
        Assert.True(gift != null);
        // A long basket arrives just before the time is up.
        var customer = w.ToCounter(1, Shirt, Shirt, Shirt, Shirt, Sandals, Sandals);
        // Six items at two seconds each put the payment about 12 seconds after the first scan.
        // Starting no earlier than 172, the sale ends after 184, well past the check at 1.5
        // seconds beyond the gift's end.
        Assert.True(w.RunUntil(() => w.Counter.customerSet, 20f));
        float giftEnds = spawned + WorkersManager.GiftTime;
        Assert.True(w.RunUntil(() => Time.time >= giftEnds + 1.5f, 30f));
        Assert.True(gift != null, "the gift cashier left in the middle of a sale");
        Assert.True(w.Counter.cashierOnCounter);
        Assert.True(DB.CashierAIGift);
        // The local variable is never reassigned, so this comparison turns true because the engine
        // treats a destroyed object as equal to null.
        Assert.True(w.RunUntil(() => gift == null, 40f), "the gift cashier never went home");
        Assert.DoesNotContain(customer, w.Counter.waitingCustomers);
        Assert.False(w.Counter.cashierOnCounter);
        Assert.False(DB.CashierAIGift);
        w.Shop.AssertNoErrors();
    }
}
