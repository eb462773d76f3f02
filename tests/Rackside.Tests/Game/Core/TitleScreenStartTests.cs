using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;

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

    [Fact]
    public void The_game_reads_its_data_before_any_world_exists_and_the_first_world_uses_it()
    {
        // The window starts this on a worker as the process starts, before a world is there to reach for.
        Assert.False(Runtime.HasCurrent);
        RacksideGame.Instance.Prepare();
        Assert.False(Runtime.HasCurrent);

        using var w = TestWorld.Game(scene: GameScenes.Menu);
        w.Step();
        Assert.All(Catalog.Default.Products, p => Assert.True(Resources.IsRegistered(ItemSpawner.ProductPathPrefix + p.Kind), p.Name + " is registered"));
    }

    [Fact]
    public void The_till_paints_its_money_for_the_shop_and_not_for_the_title_screen()
    {
        using (var title = TestWorld.Game(scene: GameScenes.Menu))
        {
            title.Steps(3);
            var backdrop = EngineObject.FindObjectsOfType<CashGenerator>().Single();
            Assert.Empty(backdrop.cashSprites);
            Assert.Empty(backdrop.coinSprites);
        }

        using var shop = TestWorld.Game(scene: GameScenes.Gameplay);
        shop.Steps(3);
        var till = EngineObject.FindObjectsOfType<CashGenerator>().Single();
        Assert.Equal(MoneyArt.NoteValues.Length, till.cashSprites.Length);
        Assert.Equal(MoneyArt.CoinValues.Length, till.coinSprites.Length);
        Assert.All(till.cashSprites.Concat(till.coinSprites), s => Assert.True(s.texture != null && s.texture.width > 0, s.name + " is painted"));

        // The first change handed back lands with the picture of the note and the coin pressed.
        EventsManager.DoFireOnCashReturned(true, 1);
        EventsManager.DoFireOnCashReturned(false, 4);
        shop.Steps(2);
        Assert.Equal(2, till.change.Count);
        Assert.Same(MoneyArt.Note(1), till.change[0].GetComponentInChildren<SpriteRenderer>()!.sprite);
        Assert.Same(MoneyArt.Coin(4), till.change[1].GetComponentInChildren<SpriteRenderer>()!.sprite);
    }
}
