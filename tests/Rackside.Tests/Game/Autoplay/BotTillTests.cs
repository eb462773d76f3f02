using Rackside.Game;
using Rackside.Tests.Game.Checkout;

namespace Rackside.Tests.Game.Autoplay;

/// <summary>The bot at the till, keying a card payment and counting out change as a player does.</summary>
[Collection(WorldCollection.Name)]
public sealed class BotTillTests
{
    /// <summary>An attempt cut short (the closing notice came over the keys) leaves digits on the terminal; the next one still charges the bill.</summary>
    [Theory]
    [InlineData("", 12.34f)]
    [InlineData("12", 12.34f)]
    [InlineData("9.9", 7.5f)]
    public void Keys_the_bill_on_the_card_terminal_whatever_it_showed(string leftOver, float bill)
    {
        using var till = new TillFixture(cash: 200f);
        till.PayCard(bill);
        till.Type(leftOver);
        till.Step();
        var bot = new AutoPlayer(new GameDriver(till.Host));
        foreach (var _ in bot.ChargeCard(till.Terminal, till.Monitor)) till.Step();
        till.Step();
        Assert.Equal(1, till.PaymentsCompleted);
        Assert.Equal(200f + bill, DB.Cash, 0.001f);
        Assert.Empty(bot.Refusals);
        till.AssertNoErrors();
    }

    /// <summary>
    /// A count cut short (the closing notice came over the notes) leaves change on the mat; the next count takes it
    /// back first, so the till takes the change and books the bill, not the bill less what was handed twice.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Cash50")]
    [InlineData("Cash50 Cash20")]
    public void Counts_the_change_from_nothing_whatever_lay_on_the_mat(string leftOver)
    {
        using var till = new TillFixture(cash: 200f);
        // A 12.30 bill paid with five times it, rounded up to $62: $49.70 due back.
        till.PayCash(12.30f, 5);
        foreach (var note in leftOver.Split(' ', StringSplitOptions.RemoveEmptyEntries)) UiAutomation.Click(note);
        till.Step();
        var bot = new AutoPlayer(new GameDriver(till.Host));
        foreach (var _ in bot.GiveChange(till.CashScreen)) till.Step();
        till.Step();
        Assert.Equal(1, till.PaymentsCompleted);
        Assert.Equal(212.30f, DB.Cash, 0.001f);
        Assert.Empty(bot.Refusals);
        till.AssertNoErrors();
    }
}
