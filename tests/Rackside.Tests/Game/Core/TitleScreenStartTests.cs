using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Core;

/// <summary>
/// The title screen shows the street and the shop front only: no product is built (model and icon) for it, yet
/// the first thing that asks the item spawner, there or later, gets the whole table.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class TitleScreenStartTests
{
    private static int BuiltProducts() =>
        Runtime.Current.TemplateCache.Keys.Count(k => k.StartsWith(ItemSpawner.ProductPathPrefix, StringComparison.Ordinal));

    [Fact]
    public void The_title_screen_builds_no_product_until_the_spawner_is_asked()
    {
        using var w = TestWorld.Game(scene: GameScenes.Menu);
        w.Steps(30);
        Assert.Equal(0, BuiltProducts());

        var spawner = EventsManager.DOFireGetItemSpawner();
        Assert.NotNull(spawner);
        int products = spawner!.AllItemData.products.Count;
        Assert.True(products > 20, "every catalogued product has its template once asked for (" + products + ")");
        Assert.Equal(products, BuiltProducts());
        Assert.All(spawner.AllItemData.products, p => Assert.True(p.icon != null, p.name + " has its icon"));
    }

    [Fact]
    public void The_shop_has_every_product_and_its_licences_from_the_start()
    {
        using var w = TestWorld.Game(scene: GameScenes.Gameplay);
        w.Steps(3);
        Assert.True(BuiltProducts() > 20);
        var licences = EngineObject.FindObjectsOfType<LicenseController>().Single();
        Assert.NotEmpty(licences.licenses);
    }
}
