using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;
using Rackside.Game.Demo;

namespace Rackside.Tests.Game.Demo;

/// <summary>The busy shop the render and headless benchmarks time: every rack full, its price up, six shoppers inside.</summary>
[Collection(WorldCollection.Name)]
public sealed class StockedShopTests
{
    [Theory]
    [InlineData("stocked-shop-0", 0)]
    [InlineData("stocked-shop-20", 20)]
    [InlineData("stocked-shop-40", 40)]
    public void The_stocked_shop_has_its_racks_full_priced_its_street_out_and_six_customers_shopping(string scenario, int racks)
    {
        using var host = TestWorld.Game(5, "", GameScenes.Gameplay);
        host.Steps(3);
        int before = EventsManager.DoFireGetAllStorages()!.Count(s => s != null && s.storageType == StorageType.ClothStand);
        Assert.True(Scenarios.Run(scenario, host));
        host.RunFor(StockedShop.SettleSeconds + 3f);

        var stands = EventsManager.DoFireGetAllStorages()!.Where(s => s != null && s.storageType == StorageType.ClothStand).ToList();
        Assert.Equal(before + racks, stands.Count);
        var units = stands.SelectMany(s => s.HangerContainers).ToList();
        Assert.All(units, u => Assert.True(u.IsRackFull(), u.name + " is not full"));
        Assert.All(units, u => Assert.Equal(StockedShop.Stock, u.clotheType));
        // Each rail shows its price as the player reads money.
        Assert.All(units, u =>
        {
            var price = u.infoLabel!.price!;
            Assert.True(price.isActiveAndEnabled, u.name + " has no price up");
            Assert.Matches(@"^\$\d+\.\d{2}$", price.text);
        });
        var inside = EngineObject.FindObjectsOfType<CustomerAI>().Where(c => c.shopDataAssigned).ToList();
        Assert.Equal(StockedShop.Shoppers, inside.Count);
        // Walking the hall, not standing at the door they were put at.
        Assert.All(inside, c => Assert.True(Vector3.Distance(c.transform.position, ShopLayout.EntranceInside.Position) > 0.5f, c.name + " never moved"));
        Assert.Equal(ShopLayout.SectionCount, DB.SectionLevel);
        // The street's whole pool is out, so no passer-by spawns into the frames a benchmark times.
        var manager = EngineObject.FindObjectsOfType<CustomersManager>().Single();
        Assert.Equal(manager.spawnLimit, manager.ai.Count);
    }
}
