/*
 * Covers the sums behind the till monitor and what the monitor does with them. The first class
 * calls the static arithmetic directly: rounding, the cash a customer hands over and the change
 * that may be given. The second runs a till through TillFixture, scanning prices and raising
 * payment events, then reads the monitor's texts, the DB statics, the ads counter and the recorded
 * sounds. Handlers on the static events outlive a test unless they are removed.
 */
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Checkout;

/// <summary>
/// Pure functions of their arguments, so these need neither a fixture nor the shared world
/// collection.
/// </summary>
public sealed class MoneyArithmeticTests
{
    /// <summary>
    /// 0.125 and 0.375 are exact ties and go to the even cent, 12 and 38. 24.695 is stored as a
    /// float just below the tie, so it goes down to 24.69. Multiplying by 100 in float would land
    /// on 2469.5 and give 24.70, so the rounding has to work in a wider type.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.12f)]
    [InlineData(0.375f, 0.38f)]
    [InlineData(0.005f, 0f)]
    [InlineData(24.695f, 24.69f)]
    [InlineData(-12.3f, -12.3f)]
    public void Rounds_to_cents_with_ties_to_even(float value, float expected)
        => Assert.Equal(expected, MonitorUI.RoundToCents(value));

    /// <summary>
    /// The bill is multiplied first and rounded up afterwards: 3 x 12.30 = 36.90 gives 37, and 5 x
    /// 0.01 = 0.05 gives 1. An amount that is already whole stays as it is.
    /// </summary>
    [Theory]
    [InlineData(12.3f, 1, 13f)]
    [InlineData(12.3f, 3, 37f)]
    [InlineData(5f, 1, 5f)]
    [InlineData(0.01f, 5, 1f)]
    [InlineData(19.99f, 5, 100f)]
    public void Customer_hands_over_a_multiple_rounded_up_to_dollars(float bill, int multiple, float expected)
        => Assert.Equal(expected, MonitorUI.RecievedFor(bill, multiple));

    /// <summary>
    /// The arguments are the change handed back, the change due and the cash in the till. Short
    /// change is refused; the excess is capped at 50 or at the till's cash if that is less, both
    /// limits included. An empty till allows no excess at all.
    /// </summary>
    [Theory]
    [InlineData(24.70f, 24.70f, 100f, true)]
    [InlineData(24.69f, 24.70f, 100f, false)]
    [InlineData(74.70f, 24.70f, 100f, true)]
    [InlineData(74.71f, 24.70f, 100f, false)]
    [InlineData(44.70f, 24.70f, 20f, true)]
    [InlineData(44.71f, 24.70f, 20f, false)]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0.01f, 0f, 0f, false)]
    public void Acceptable_change(float handedBack, float due, float cash, bool accepted)
        => Assert.Equal(accepted, MonitorUI.IsAcceptableChange(handedBack, due, cash));
}

[Collection(WorldCollection.Name)]
public sealed class MonitorTests
{
    [Theory]
    [InlineData(new[] { 0.125f }, "$0.12")]
    [InlineData(new[] { 0.375f }, "$0.38")]
    // Rounded after every scan: three half-cent products never reach a cent.
    [InlineData(new[] { 0.005f, 0.005f, 0.005f }, "$0.00")]
    [InlineData(new[] { 0.1f, 0.2f }, "$0.30")]
    [InlineData(new[] { 4.99f, 7.31f }, "$12.30")]
    public void Bill_is_rounded_to_cents_after_every_scan(float[] prices, string shown)
    {
        using var f = new TillFixture();
        f.Scan(prices);
        Assert.Equal(shown, f.Monitor.totalBillText!.text);
        // The stored bill must itself be rounded, not just its text, or fractions of a cent would
        // build up from scan to scan.
        Assert.Equal(MonitorUI.RoundToCents(f.Monitor.totalBill), f.Monitor.totalBill);
        f.AssertNoErrors();
    }

    [Fact]
    public void Cash_customer_hands_over_three_times_the_bill_and_the_cash_screen_learns_the_change()
    {
        using var f = new TillFixture();
        var order = new List<string>();
        float compare = -1, bill = -1;
        // Notes whether the cash screen is active at the moment of the event, which the final
        // state could not show.
        void Shown(PaymentMethod m) => order.Add("show " + m + " active=" + f.CashScreen.isActiveAndEnabled);
        void Compare(float v) { order.Add("compare"); compare = v; }
        void Bill(float v) { order.Add("bill"); bill = v; }
        EventsManager.OnEnablePaymentUI += Shown;
        EventsManager.OnCompareValueSet += Compare;
        EventsManager.OnTotalBillValueSet += Bill;
        // The events are static, so the handlers come off even if the payment throws; otherwise
        // they would go on hearing later tests.
        try
        {
            f.PayCash(12.30f, 3);
        }
        finally
        {
            EventsManager.OnEnablePaymentUI -= Shown;
            EventsManager.OnCompareValueSet -= Compare;
            EventsManager.OnTotalBillValueSet -= Bill;
        }
        Assert.Equal("$37.00", f.Monitor.recievedText!.text);
        Assert.Equal("$24.70", f.Monitor.ChangeText!.text);
        Assert.Equal("$0.00", f.Monitor.ReturnedText!.text);
        Assert.True(f.Monitor.cashPanel!.activeSelf);
        Assert.False(f.Monitor.cardPanel!.activeSelf);
        // The order matters: a screen that is shown only after the values are sent would miss
        // them.
        Assert.Equal(["show Cash active=True", "compare", "bill"], order);
        Assert.Equal(24.70f, compare);
        Assert.Equal(12.30f, bill);
        // The screen was shown before the values came, so it heard them.
        Assert.Equal(24.70f, f.CashScreen.changeToReturn);
        Assert.Equal(12.30f, f.CashScreen.totalBill);
        Assert.True(UiAutomation.IsVisible("CashPaymentPanel"));
        Assert.Equal("Change due $24.70", UiAutomation.ReadText("DueText"));
        f.AssertNoErrors();
    }

    /// <summary>
    /// 24.70 is due, so with 30 in the till the limit is 24.70 + 30 = 54.70, and with 200 it is
    /// 74.70.
    /// </summary>
    [Theory]
    [InlineData(200f, 24.70f, true)]
    [InlineData(200f, 24.69f, false)]
    [InlineData(200f, 74.70f, true)]
    [InlineData(200f, 74.71f, false)]
    [InlineData(30f, 54.70f, true)]
    [InlineData(30f, 54.71f, false)]
    public void Returned_change_is_green_while_the_till_would_take_it(float cash, float returned, bool green)
    {
        using var f = new TillFixture(cash: cash);
        f.PayCash(12.30f, 3);
        // Raised directly, without laying any money, so the monitor's colour is tested apart from
        // the cash screen.
        EventsManager.DOFireOnReturnCashUpdate(returned);
        Assert.Equal(MonitorUI.Money(returned), f.Monitor.ReturnedText!.text);
        Assert.Equal(green ? MonitorUI.AcceptedColor : MonitorUI.RefusedColor, f.Monitor.ReturnedText.color);
        f.AssertNoErrors();
    }

    [Fact]
    public void Tenth_paying_customer_raises_the_store_level()
    {
        using var f = new TillFixture();
        // The first level takes ten customers, so nine payments fill the bar to 0.9 and leave the
        // level at 1.
        for (int i = 1; i <= 9; i++)
        {
            f.Scan(3f);
            EventsManager.DoFireOnPaymentComplete();
            Assert.Equal(1, DB.StoreLevel);
            Assert.Equal(i / 10f, DB.StrLvlBar_Amount);
        }
        Assert.Equal("$0.00", f.Monitor.totalBillText!.text);
        f.Scan(3f);
        EventsManager.DoFireOnPaymentComplete();
        Assert.Equal(2, DB.StoreLevel);
        Assert.Equal(0, DB.SLB_CstmrsAmount);
        Assert.Equal(0f, DB.StrLvlBar_Amount);
        Assert.Contains(DB.SLB_CstmrsTarget, new[] { 15, 25 });
        // The last bar move still runs from 0.9 to full, although the stored amount has already
        // gone back to zero.
        Assert.Equal((0.9f, 1f), f.BarMoves[^1]);
        Assert.Equal(10, f.BarMoves.Count);
        Assert.Contains(Analytics.Recorded, e => e.Name == "StoreLevel17");
        f.AssertNoErrors();
    }

    [Fact]
    public void Later_levels_take_fifteen_or_twenty_five_customers()
    {
        using var f = new TillFixture();
        var targets = new HashSet<int>();
        for (int level = 0; level < 12; level++)
        {
            // Read before the payments, because completing the level draws a new target.
            int target = DB.SLB_CstmrsTarget;
            int before = DB.StoreLevel;
            for (int i = 0; i < target; i++) EventsManager.DoFireOnPaymentComplete();
            Assert.Equal(before + 1, DB.StoreLevel);
            // Added after the level has risen, so the first level's target of ten never enters the
            // set. Both values must turn up within twelve draws, which rests on the random
            // sequence in the fixture.
            targets.Add(DB.SLB_CstmrsTarget);
        }
        Assert.Equal(new HashSet<int> { 15, 25 }, targets);
        f.AssertNoErrors();
    }

    [Fact]
    public void Every_fifth_payment_asks_for_an_interstitial()
    {
        using var f = new TillFixture();
        int before = AdsManager.InterstitialsShown;
        // Completing a payment does not advance this counter, as 4 stays 4, so the test sets it by
        // hand. The ad is due once it stands at 5, and showing it starts the count again.
        DB.FiveCustomerCount = 4;
        EventsManager.DoFireOnPaymentComplete();
        Assert.Equal(before, AdsManager.InterstitialsShown);
        Assert.Equal(4, DB.FiveCustomerCount);
        DB.FiveCustomerCount = 5;
        EventsManager.DoFireOnPaymentComplete();
        Assert.Equal(before + 1, AdsManager.InterstitialsShown);
        Assert.Equal(0, DB.FiveCustomerCount);
        f.AssertNoErrors();
    }

    [Fact]
    public void Cashier_payments_count_as_income_and_move_the_bar_quietly()
    {
        using var f = new TillFixture();
        DB.TotalIncome = 0f;
        float cash = DB.Cash;
        f.Scan(4.5f, 2.25f);
        EventsManager.DoFireOnCashierPaymentComplete();
        f.Scan(10f);
        EventsManager.DoFireOnCashierPaymentComplete();
        // 4.50 + 2.25 + 10 = 16.75. These prices are exact as floats, so the sum can be compared
        // without rounding.
        Assert.Equal(16.75f, DB.TotalIncome);
        // A cashier's takings go to the income total alone: the balance stays as it was and no
        // payment sound plays, yet both customers count towards the level.
        Assert.Equal(cash, DB.Cash);
        Assert.Equal(2, DB.SLB_CstmrsAmount);
        Assert.Equal(0.2f, DB.StrLvlBar_Amount);
        Assert.Equal(0f, f.Monitor.totalBill);
        Assert.Equal(0, Runtime.Current.Audio.Recording!.CountOf("paymentDone_clip"));
        f.AssertNoErrors();
    }
}
