using Rackside.Game;

namespace Rackside.Tests.Game.Autoplay;

/// <summary>The bot opens the gift boxes that come while it plays, with the same button a player presses.</summary>
[Collection(WorldCollection.Name)]
public sealed class AutoplayGiftTests
{
    [Fact]
    public void The_bot_opens_the_gifts_of_its_day_and_never_gives_one_up()
    {
        using var world = TestWorld.Game(3);
        var run = new AutoplayRun(world);
        int shown = 0;
        void Count(RewardKind kind)
        {
            if (kind == RewardKind.giftBox) shown++;
        }
        AdsManager.RewardGranted += Count;
        bool ok;
        try
        {
            ok = run.Play(1);
        }
        finally
        {
            AdsManager.RewardGranted -= Count;
        }
        Assert.True(ok, "rules broken: " + string.Join(" | ", run.Failures));
        int opened = run.Bot.GiftsOpened.Values.Sum();
        Assert.True(opened >= 1, "the bot opened " + opened + " gifts in a day");
        // Each one through a watched advert of the gift kind.
        Assert.Equal(opened, shown);
        Assert.DoesNotContain(run.Bot.Refusals, r => r.Contains("gift box", StringComparison.Ordinal));
    }
}
