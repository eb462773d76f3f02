using Rackside.Game;
using Rackside.Game.Demo;

namespace Rackside.Tests.Game.Customers;

/// <summary>
/// A stocked shop left running with someone serving at the till: everybody who came in leaves or is still on
/// the way through, nobody is frozen, nothing is logged as an error. The half-hour run is bench/'s soak.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class CustomerSoakTests
{
    [Theory]
    [InlineData(31, 6f)]
    [InlineData(32, 6f)]
    public void A_stocked_shop_keeps_its_customers_moving(int seed, float minutes)
    {
        using var w = new ShopWorld(seed);
        var result = CustomerSoak.Run(w.Host, minutes * 60f, ShopWorld.Frame);
        Assert.True(result.Admitted > 0, "nobody came in");
        Assert.True(result.Served > 0, "nobody paid");
        Assert.Empty(result.Frozen);
        Assert.Equal(result.Inside, DB.CustomersInShop);
        w.AssertNoErrors();
    }
}
