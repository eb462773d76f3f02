/*
 * Checks cash payments from the notes handed over to the booked income: the guided first payment,
 * the limits on change, taking change back, and the slide of the money onto the counter. PayCash
 * sets a bill and the multiple of it that the customer pays, rounded up to whole dollars. Change
 * is then laid by clicking denominations or through HandBack, and CashOkayBtn settles it. Most
 * tests use a bill of 12.30 paid three times over: 36.90 becomes 37, so 24.70 is due.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Checkout;

[Collection(WorldCollection.Name)]
public sealed class CashPaymentTests
{
    [Fact]
    public void First_cash_payment_leads_through_the_change_largest_first()
    {
        using var f = new TillFixture(guided: true);
        f.PayCash(12.30f, 3);
        // 24.70 counted out largest first: 20, four ones, 0.50 and two of 0.10, eight pieces in
        // all.
        string[] expected = ["Cash20", "Cash1", "Cash1", "Cash1", "Cash1", "Coin50", "Coin10", "Coin10"];
        foreach (var next in expected)
        {
            // Checked before each click: just the next piece can be pressed, and both confirming
            // and resetting stay locked until the sum is complete.
            Assert.Equal([next], f.PressableDenominations());
            Assert.False(UiAutomation.IsInteractable("CashOkayBtn"));
            Assert.False(UiAutomation.IsInteractable("CashResetBtn"));
            Assert.True(f.CashScreen.PulseOf(UiAutomation.FindComponent<Cash>(next))!.IsRunning);
            UiAutomation.Click(next);
        }
        Assert.Empty(f.PressableDenominations());
        Assert.True(UiAutomation.IsInteractable("CashOkayBtn"));
        Assert.True(f.CashScreen.okayAnimator!.IsRunning);
        Assert.Equal(8, f.Generator.change.Count);
        Assert.Equal(MonitorUI.AcceptedColor, f.Monitor.ReturnedText!.color);

        UiAutomation.Click("CashOkayBtn");
        Assert.Equal(1, DB.Cash_PaymentTutorial);
        Assert.False(UiAutomation.IsVisible("CashPaymentPanel"));
        Assert.Equal(212.30f, DB.Cash);
        f.AssertNoErrors();
    }

    [Fact]
    public void Later_cash_payments_are_not_guided()
    {
        using var f = new TillFixture(guided: true);
        // Five dollars paid once leaves no change, so the guide has nothing to lead through and
        // goes straight to the confirm button. That still counts as the first cash payment.
        f.PayCash(5f, 1);
        Assert.Empty(f.PressableDenominations());
        UiAutomation.Click("CashOkayBtn");
        Assert.Equal(1, DB.Cash_PaymentTutorial);

        f.PayCash(12.30f, 3);
        Assert.Equal(TillFixture.Denominations.Length, f.PressableDenominations().Count);
        Assert.True(UiAutomation.IsInteractable("CashResetBtn"));
        Assert.True(UiAutomation.IsInteractable("CashOkayBtn"));
        f.AssertNoErrors();
    }

    /// <summary>
    /// 24.70 is due. The excess may reach 50 or the cash in the till, whichever is less, so the
    /// limit is 74.70 with 200 in the till and 44.70 with 20. The excess comes off the income,
    /// which can turn negative: 12.30 - 50 = -37.70.
    /// </summary>
    [Theory]
    // Exact change, then too much by six dollars, by the whole cash, and by more than allowed.
    [InlineData(200f, "24.70", true, 12.30f)]
    [InlineData(200f, "30.70", true, 6.30f)]
    [InlineData(200f, "74.70", true, -37.70f)]
    [InlineData(200f, "74.71", false, 0f)]
    [InlineData(200f, "24.69", false, 0f)]
    [InlineData(20f, "44.70", true, -7.70f)]
    [InlineData(20f, "44.71", false, 0f)]
    public void Change_is_accepted_within_the_allowance_and_earns_the_bill_less_the_excess(float cash, string handBack, bool accepted, float income)
    {
        using var f = new TillFixture(cash: cash);
        DB.TotalIncome = 0f;
        f.PayCash(12.30f, 3);
        // The amounts are strings because an attribute cannot hold a decimal; parsing them here
        // keeps the cents exact.
        f.HandBack(decimal.Parse(handBack, System.Globalization.CultureInfo.InvariantCulture));
        // The count is read before the click, so the refusal below must add exactly one warning
        // sound.
        int warns = Runtime.Current.Audio.Recording!.CountOf("warn_clip");
        UiAutomation.Click("CashOkayBtn");
        if (accepted)
        {
            Assert.Equal(MonitorUI.RoundToCents(cash + income), DB.Cash);
            Assert.Equal(income, DB.TotalIncome);
            Assert.False(UiAutomation.IsVisible("CashPaymentPanel"));
            Assert.Equal(1, f.PaymentsCompleted);
            Assert.Empty(f.Instructions);
            Assert.Empty(f.Generator.change);
            Assert.False(f.Monitor.cashPanel!.activeSelf);
            Assert.Equal("$0.00", f.Monitor.totalBillText!.text);
        }
        else
        {
            Assert.Equal(cash, DB.Cash);
            Assert.Equal(0f, DB.TotalIncome);
            Assert.True(UiAutomation.IsVisible("CashPaymentPanel"));
            Assert.Equal(0, f.PaymentsCompleted);
            Assert.Equal([CashPaymentUI.RefusedMessage], f.Instructions);
            Assert.Equal("Cannot Return This Amount of Cash!", CashPaymentUI.RefusedMessage);
            Assert.Equal(warns + 1, Runtime.Current.Audio.Recording!.CountOf("warn_clip"));
            Assert.Equal(MonitorUI.RefusedColor, f.Monitor.ReturnedText!.color);
        }
        f.AssertNoErrors();
    }

    [Fact]
    public void Taking_the_change_back_clears_the_counter_and_counts_from_nothing()
    {
        using var f = new TillFixture();
        f.PayCash(12.30f, 3);
        f.HandBack(30.35m);
        Assert.Equal(4, f.Generator.change.Count);
        // A copy, because the reset empties the generator's own list and the pieces themselves are
        // still to be checked.
        var laid = f.Generator.change.ToList();
        UiAutomation.Click("CashResetBtn");
        f.Step();
        Assert.Empty(f.Generator.change);
        // A piece may be destroyed or merely switched off; either way it no longer lies on the
        // counter.
        Assert.All(laid, money => Assert.False(money != null && money.activeInHierarchy));
        Assert.Equal(0f, f.CashScreen.returnedAmount);
        Assert.Equal("$0.00", f.Monitor.ReturnedText!.text);
        Assert.Equal("Handed back $0.00", UiAutomation.ReadText("GivenText"));
        // The balance shows that the count restarted. Had the earlier 30.35 still counted, the sum
        // of 55.05 would also be accepted, but the till would end at 181.95 instead of 212.30.
        f.HandBack(24.70m);
        UiAutomation.Click("CashOkayBtn");
        Assert.Equal(212.30f, DB.Cash);
        f.AssertNoErrors();
    }

    [Fact]
    public void Change_slides_from_the_drawer_and_lies_flat_in_its_area()
    {
        using var f = new TillFixture();
        f.PayCash(12.30f, 3);
        UiAutomation.Click("Cash20");
        UiAutomation.Click("Coin50");
        var note = f.Generator.change[0].transform;
        var coin = f.Generator.change[1].transform;
        // No frame has run since the clicks, so the note must still be at the drawer.
        Assert.InRange(Vector3.Distance(f.Generator.spawnPoint!.position, note.position), 0f, 0.02f);
        f.Step(30);
        Assert.NotEqual(f.Generator.spawnPoint.position, note.position);
        f.Host.RunFor(1.5f);
        // Each piece is measured against its own area: the note against the cash area, the coin
        // against the coin area.
        foreach (var (money, center, area) in new[] { (note, f.Generator.cashCenter!, f.Generator.cashArea), (coin, f.Generator.coinCenter!, f.Generator.coinArea) })
        {
            var d = money.position - center.position;
            // The area holds full widths, so a piece may lie half of one from the centre, with
            // 0.01 to spare.
            Assert.InRange(MathF.Abs(d.X), 0f, area.X * 0.5f + 0.01f);
            Assert.InRange(MathF.Abs(d.Z), 0f, area.Z * 0.5f + 0.01f);
            Assert.InRange(d.Y, -0.001f, 0.01f);
            // Lying flat: its picture side faces straight up.
            Assert.True(Vector3.Dot(-money.forward, Vector3.UnitY) > 0.999f);
        }
        Assert.Same(MoneyArt.Note(1), note.GetComponentInChildren<SpriteRenderer>()!.sprite);
        Assert.Same(MoneyArt.Coin(0), coin.GetComponentInChildren<SpriteRenderer>()!.sprite);
        f.AssertNoErrors();
    }

    [Fact]
    public void No_change_due_is_accepted_at_once()
    {
        using var f = new TillFixture();
        // Five dollars paid once is already whole, so rounding up adds nothing and zero change is
        // due. The confirm button must work without a single piece laid.
        f.PayCash(5f, 1);
        Assert.Equal("$0.00", f.Monitor.ChangeText!.text);
        Assert.Equal(MonitorUI.AcceptedColor, f.Monitor.ReturnedText!.color);
        UiAutomation.Click("CashOkayBtn");
        Assert.Equal(205f, DB.Cash);
        f.AssertNoErrors();
    }
}
