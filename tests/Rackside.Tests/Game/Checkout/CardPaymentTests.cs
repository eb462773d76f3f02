/*
 * Checks the card terminal at the till: which typed amounts are charged, how the display takes
 * edits, how it copes with other number formats, and the guided first payment. Each test builds a
 * TillFixture, puts up a bill with PayCard, presses keys and confirms with CardOkayBtn. The
 * outcome is read from the DB statics, the panels and what the fixture recorded. DB is shared
 * static state, so the class belongs to the world collection, whose tests do not run beside one
 * another.
 */
using System.Globalization;
using Rackside.Game;

namespace Rackside.Tests.Game.Checkout;

[Collection(WorldCollection.Name)]
public sealed class CardPaymentTests
{
    /// <summary>
    /// Anything from zero up to the bill passes, and one cent more is refused, as is text without a
    /// number. The amount is compared by value, so 24.7 pays a bill of 24.70.
    /// </summary>
    [Theory]
    [InlineData("24.70", true, 24.70f)]
    [InlineData("24.7", true, 24.70f)]
    [InlineData("20", true, 20f)]
    [InlineData("0", true, 0f)]
    [InlineData("24.71", false, 0f)]
    [InlineData("100", false, 0f)]
    [InlineData("", false, 0f)]
    [InlineData(".", false, 0f)]
    public void Amounts_up_to_the_bill_are_charged_and_earned(string typed, bool accepted, float earned)
    {
        using var f = new TillFixture();
        // Zeroed after the fixture is built, so the total can be compared directly with this one
        // payment.
        DB.TotalIncome = 0f;
        f.PayCard(24.70f);
        Assert.True(UiAutomation.IsVisible("CardPaymentPanel"));
        Assert.True(f.Monitor.cardPanel!.activeSelf);
        Assert.Equal("24.70", f.Terminal.requiredValue);
        f.Type(typed);
        Assert.Equal("$" + typed, UiAutomation.ReadText("TotalText"));
        UiAutomation.Click("CardOkayBtn");
        if (accepted)
        {
            Assert.Equal(MonitorUI.RoundToCents(200f + earned), DB.Cash);
            Assert.Equal(earned, DB.TotalIncome);
            Assert.False(UiAutomation.IsVisible("CardPaymentPanel"));
            Assert.Equal(1, f.PaymentsCompleted);
            Assert.Equal("$", UiAutomation.ReadText("TotalText"));
            Assert.False(f.Monitor.cardPanel.activeSelf);
        }
        else
        {
            // A refusal books nothing and leaves both the panel and the typed text in place.
            Assert.Equal(200f, DB.Cash);
            Assert.True(UiAutomation.IsVisible("CardPaymentPanel"));
            Assert.Equal(["Wrong input Value!"], f.Instructions);
            Assert.Equal("$" + typed, UiAutomation.ReadText("TotalText"));
            Assert.Equal(0, f.PaymentsCompleted);
        }
        f.AssertNoErrors();
    }

    [Fact]
    public void A_second_point_is_ignored_and_deleting_from_nothing_keeps_the_dollar_sign()
    {
        using var f = new TillFixture();
        f.PayCard(9.5f);
        f.Type("9.5.");
        Assert.Equal("$9.5", UiAutomation.ReadText("TotalText"));
        // Only the zero is taken, as 9.5 already holds a point.
        f.Type(".0");
        Assert.Equal("$9.50", UiAutomation.ReadText("TotalText"));
        // 9.50 has four characters, so the last two presses have nothing left to delete.
        for (int i = 0; i < 6; i++) UiAutomation.Click("RemoveBtn");
        Assert.Equal("$", UiAutomation.ReadText("TotalText"));
        Assert.Equal("", f.Terminal.currentValue);
        f.Type("9.5");
        UiAutomation.Click("CardOkayBtn");
        Assert.Equal(209.5f, DB.Cash);
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void The_bill_is_typed_with_a_point_whatever_the_players_number_format(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        // Set before the fixture is built, so the whole payment runs under this culture. The
        // finally block puts the old one back for later tests.
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            using var f = new TillFixture();
            f.PayCard(24.70f);
            // The monitor follows the culture (24,70 in German) while the terminal keeps the
            // point, so the two texts may differ for the same bill.
            Assert.Equal("$" + 24.70f.ToString("F2", CultureInfo.CurrentCulture), f.Monitor.totalBillText!.text);
            Assert.Equal("24.70", f.Terminal.requiredValue);
            f.Type("24.70");
            UiAutomation.Click("CardOkayBtn");
            Assert.Equal(224.70f, DB.Cash);
            Assert.Empty(f.Instructions);
            f.AssertNoErrors();
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The guide leaves out trailing zeros but keeps inner ones: 24.70 is keyed as 24.7 and 120
    /// without a point, while 8.05 needs its zero.
    /// </summary>
    [Theory]
    [InlineData(8.05f, "8.05")]
    [InlineData(24.70f, "24.7")]
    [InlineData(120f, "120")]
    public void First_card_payment_is_guided_key_by_key(float bill, string keys)
    {
        using var f = new TillFixture(guided: true);
        f.PayCard(bill);
        foreach (char ch in keys)
        {
            string name = ch == '.' ? "Key_Point" : "Key_" + ch;
            Assert.Equal([name], PressableKeys(f));
            f.Type(ch.ToString());
        }
        Assert.Equal(["CardOkayBtn"], PressableKeys(f));
        Assert.True(f.Terminal.btnAnimators[^1].IsRunning);
        UiAutomation.Click("CardOkayBtn");
        Assert.Equal(MonitorUI.RoundToCents(200f + bill), DB.Cash);
        Assert.Equal(1, DB.Card_PaymentTutorial);
        Assert.All(f.Terminal.btns, b => Assert.True(b.interactable));

        // The first payment set the tutorial flag, so a second one in the same fixture must leave
        // the whole keypad open.
        f.PayCard(3f);
        Assert.Equal(f.Terminal.btns.Length, PressableKeys(f).Count);
        f.AssertNoErrors();
    }

    private static List<string> PressableKeys(TillFixture f)
        => f.Terminal.btns.Where(b => b.IsInteractable()).Select(b => b.name).ToList();
}
