using Rackside.Game;

namespace Rackside.Tests.Game.Autoplay;

/// <summary>The bot plays whole days through the player's inputs; the shop's rules are watched while it does.</summary>
[Collection(WorldCollection.Name)]
public sealed class AutoplayTests
{
    private static (List<AutoplayDay> days, List<string> failures, int served, int level) Play(int seed, int days)
    {
        using var world = TestWorld.Game(seed);
        var run = new AutoplayRun(world);
        bool ok = run.Play(days);
        var result = (run.Days.ToList(), run.Failures.ToList(), run.Bot.Served, DB.StoreLevel);
        Assert.True(ok, "rules broken: " + string.Join(" | ", run.Failures) + "; bot refusals: " + string.Join(" | ", run.Bot.Refusals.Take(5)));
        return result;
    }

    [Fact]
    public void Two_days_are_stocked_priced_served_and_closed_by_the_bot()
    {
        var (days, failures, served, level) = Play(3, 2);
        Assert.Empty(failures);
        Assert.Equal(2, days.Count);
        Assert.Equal(new[] { 1, 2 }, days.Select(d => d.Day));
        // Every customer the report counts was served at the till by the bot's taps, and paid.
        Assert.Equal(served, days.Sum(d => d.Served));
        Assert.All(days, d => Assert.True(d.Served > 0 && d.Income > 0f, "nobody bought anything on " + d));
        // Priced above cost, the first day ends in profit; the balance is what the next day starts with.
        Assert.True(days[0].Profit > 0f, days[0].ToString());
        Assert.True(days[1].Cash > 0f);
        Assert.True(level > 1, "the store level stayed at " + level);
    }

    [Fact]
    public void The_same_seed_plays_the_same_day()
    {
        var a = Play(5, 1).days;
        var b = Play(5, 1).days;
        Assert.Equal(a.Select(d => d.ToString()), b.Select(d => d.ToString()));
    }

    [Theory]
    [InlineData("Change due $12.30", true, 1230)]
    [InlineData("$0.05", true, 5)]
    [InlineData("Balance $1,204.99", true, 120499)]
    [InlineData("Handed back $7", true, 700)]
    [InlineData("Change due", false, 0)]
    [InlineData("", false, 0)]
    public void Money_read_off_the_screens(string text, bool ok, int cents)
    {
        Assert.Equal(ok, AutoPlayer.TryCents(text, out int got));
        Assert.Equal(cents, got);
    }
}
