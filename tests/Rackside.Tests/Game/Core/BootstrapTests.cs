/*
 * Checks that starting a new game world resets static DB counters left dirty by a previous one, by
 * setting them in a first world, disposing it and reading them in a second.
 */
using Rackside.Game;

namespace Rackside.Tests.Game.Core;

[Collection(WorldCollection.Name)]
public class BootstrapTests
{
    [Fact]
    public void Bootstrap_clears_the_day_counters_of_an_earlier_game()
    {
        using (TestWorld.Game())
        {
            DB.TotalIncome = 50f;
            DB.FiveCustomerCount = 4;
            DB.dayEnded = true;
            DB.SpeedGift = true;
        }
        using var host = TestWorld.Game();
        Assert.Equal(0f, DB.TotalIncome);
        Assert.Equal(0, DB.FiveCustomerCount);
        Assert.False(DB.dayEnded);
        Assert.False(DB.SpeedGift);
    }
}
