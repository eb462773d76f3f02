/*
 * Drives the shop screen by clicking named controls, then compares the cart's data with the text
 * on display. Each test opens its own shop over an OrderingFixture, whose prices make the expected
 * sums: a shirt box costs 6 × $2.50 = $15 and a shorts box 4 × $3 = $12. The cart is reached
 * through StorePanelUI.instance, and refused actions are recognised by one more play of the
 * warning clip. Buying also needs a DeliveryManager, so that test spawns one before it touches the
 * cart.
 */
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Ordering;

[Collection(WorldCollection.Name)]
public sealed class CartTests
{
    private const string Shirt = "Product_Adinos_MenShirt";
    private const string Line = "CartItem_Adinos_MenShirt";

    /// <summary>
    /// Builds the world in the order spawner, shop, step, panel, and leaves it on the first page
    /// and sub-page. The caller owns the returned fixture and has to dispose it.
    /// </summary>
    private static OrderingFixture OpenShop(out ShopCanvas shop)
    {
        var f = new OrderingFixture();
        f.Spawner();
        shop = f.Spawn<ShopCanvas>(ShopCanvas.TemplatePath);
        f.Step();
        shop.ActivePanel(0, 0);
        f.Step();
        return f;
    }

    [Fact]
    public void Three_boxes_then_minus_down_to_nothing()
    {
        using var f = OpenShop(out _);
        UiAutomation.Click(Shirt + "/PlusBtn");
        UiAutomation.Click(Shirt + "/PlusBtn");
        // The entry starts at one box, so two clicks on plus give 3, and 3 × $15 = $45.
        Assert.Equal("$45.00", UiAutomation.ReadText(Shirt + "/TotalPrice"));
        UiAutomation.Click(Shirt + "/AddToCartBtn");

        var cart = StorePanelUI.instance!;
        var line = Assert.Single(cart.cartData);
        Assert.Equal(3, line.amount);
        // The unit price of a cart line is per box, not per shirt: 2.5 × 6 = 15.
        Assert.Equal(15f, line.unitPrice);
        Assert.Equal("$45.00", UiAutomation.ReadText(Line + "/Price"));
        Assert.Equal("Classic Oxford Shirt", UiAutomation.ReadText(Line + "/Name"));
        Assert.Equal("$45.00", UiAutomation.ReadText("TotalPriceText"));
        // Adding to the cart puts the entry's own amount back to 1, separate from the 3 in the
        // cart line.
        Assert.Equal("1", UiAutomation.ReadText(Shirt + "/Amount"));

        UiAutomation.Click(Line + "/MinusBtn");
        UiAutomation.Click(Line + "/MinusBtn");
        Assert.Equal("$15.00", UiAutomation.ReadText(Line + "/Price"));
        Assert.Equal("1", UiAutomation.ReadText(Line + "/Amount"));

        // Minus on a line that stands at 1 removes the line instead of leaving it at 0; the step
        // comes before the check that its widget is gone.
        UiAutomation.Click(Line + "/MinusBtn");
        f.Step();
        Assert.Empty(cart.cartData);
        Assert.False(UiAutomation.IsVisible(Line));
        Assert.Equal("$0.00", UiAutomation.ReadText("TotalPriceText"));
        Assert.Equal("0", UiAutomation.ReadText("TotalCountText"));
    }

    [Fact]
    public void Same_product_twice_merges_and_kinds_keep_their_order()
    {
        using var f = OpenShop(out _);
        UiAutomation.Click("Product_Adinos_MenShorts/AddToCartBtn");
        UiAutomation.Click(Shirt + "/AddToCartBtn");
        UiAutomation.Click(Shirt + "/PlusBtn");
        UiAutomation.Click(Shirt + "/AddToCartBtn");

        var cart = StorePanelUI.instance!;
        // The shirt line keeps its place behind the shorts, because the second add raises the
        // existing line and appends nothing.
        Assert.Equal(new[] { ClotheDataType.Adinos_MenShorts, ClotheDataType.Adinos_MenShirt }, cart.cartData.Select(l => l.type));
        Assert.Equal(3, cart.cartData[1].amount);
        Assert.Equal("$45.00", UiAutomation.ReadText(Line + "/Price"));
        // Shorts: one box of 4 at $3.
        Assert.Equal("$57.00", UiAutomation.ReadText("TotalPriceText"));
        // The count is of boxes, 1 + 3 = 4, not of the two lines.
        Assert.Equal("4", UiAutomation.ReadText("TotalCountText"));
    }

    [Fact]
    public void Amount_zero_only_warns()
    {
        using var f = OpenShop(out _);
        UiAutomation.Click(Shirt + "/MinusBtn");
        // The first click takes the amount from 1 to 0 and the next 0 is also where it lands in
        // the end, so a third click is not needed to reach the refused case.
        UiAutomation.Click(Shirt + "/MinusBtn");
        Assert.Equal("0", UiAutomation.ReadText(Shirt + "/Amount"));
        // Plays are counted from the start of the world, so the number before the click is needed
        // to measure that click alone.
        int warns = f.Plays("warn_clip");
        UiAutomation.Click(Shirt + "/AddToCartBtn");
        Assert.Equal(warns + 1, f.Plays("warn_clip"));
        Assert.Empty(StorePanelUI.instance!.cartData);
        // A refused add resets the entry's amount to 1 just as a successful one does.
        Assert.Equal("1", UiAutomation.ReadText(Shirt + "/Amount"));
    }

    [Theory]
    [InlineData(45f, true)]
    [InlineData(44.99f, false)]
    public void Buying_needs_cash_of_at_least_the_total(float cash, bool bought)
    {
        using var f = OpenShop(out _);
        var dm = f.Spawn<DeliveryManager>(DeliveryManager.TemplatePath);
        f.Step();
        DB.Cash = cash;
        UiAutomation.Click(Shirt + "/PlusBtn");
        UiAutomation.Click(Shirt + "/PlusBtn");
        UiAutomation.Click(Shirt + "/AddToCartBtn");
        int warns = f.Plays("warn_clip");
        UiAutomation.Click("BuyBtn");
        if (bought)
        {
            // The whole $45 leaves the cash and is booked as costs: 45 - 45 = 0.
            Assert.Equal(0f, DB.Cash);
            Assert.Equal(45f, DB.TotalCosts);
            Assert.Empty(StorePanelUI.instance!.cartData);
            var d = Assert.Single(dm.deliveries);
            // Three boxes of one product make one delivery with a count of 3, not three
            // deliveries.
            Assert.Equal((ClotheDataType.Adinos_MenShirt, 3), (d.productType, d.count));
            Assert.Equal(warns, f.Plays("warn_clip"));
        }
        else
        {
            // A refused purchase has to leave cash, cart and deliveries as they were, and only the
            // warning sounds.
            Assert.Equal(cash, DB.Cash);
            Assert.Single(StorePanelUI.instance!.cartData);
            Assert.Empty(dm.deliveries);
            Assert.Equal(warns + 1, f.Plays("warn_clip"));
        }
    }

    [Fact]
    public void Locked_product_shows_its_licence_until_bought()
    {
        var kind = (ClotheDataType)Catalog.Default.Licenses[3].Products[0].Id;
        // The product's template has to be registered before the spawner is created, hence the
        // callback into the fixture. The fixture buys licence 0 only, so licence 3 still locks
        // this product.
        using var f = new OrderingFixture(extraTemplates: () => OrderingFixture.Product(kind, 5f, 5));
        f.Spawner();
        var shop = f.Spawn<ShopCanvas>(ShopCanvas.TemplatePath);
        f.Step();
        shop.ActivePanel(0, 0);
        string entry = "Product_" + kind;
        Assert.True(UiAutomation.IsVisible(entry + "/Locked"));
        Assert.Equal("Required Product License 3", UiAutomation.ReadText(entry + "/Locked/LicenseText"));
        Assert.False(UiAutomation.IsVisible(Shirt + "/Locked"));

        DB.PurchaseLicense(3);
        EventsManager.DOFireOnLicensePurchased();
        // The lock is read after the products tab was left and shown again, so this test does not
        // tell whether the purchase event alone would clear it.
        UiAutomation.Click("SubTab_Furniture");
        UiAutomation.Click("SubTab_Products");
        Assert.False(UiAutomation.IsVisible(entry + "/Locked"));
    }

    [Fact]
    public void Catalogue_has_one_entry_per_licensed_product_and_every_furniture_kind()
    {
        using var f = OpenShop(out var shop);
        var panel = shop.GetComponentInChildren<ProductPanelUI>(true)!;
        Assert.Equal(Catalog.Default.Licenses.Sum(l => l.Products.Count), panel.products.Count);
        // Passing true takes in inactive objects, which matters because the furniture tab is not
        // the one on show.
        var furniture = shop.GetComponentsInChildren<FurnitureUI>(true);
        // Comparing the sequences fixes the order of the entries as well as their kinds.
        Assert.Equal(Catalog.Default.Furniture.Select(x => (ClotheDataType)x.Id), furniture.Select(x => x.productType));
        Assert.Equal(Catalog.Default.Furniture.Select(x => x.Price), furniture.Select(x => x.unitPrice));

        shop.ActivePanel(0, 1);
        UiAutomation.Click("Furniture_HangerStandBig/PlusBtn");
        UiAutomation.Click("Furniture_HangerStandBig/AddToCartBtn");
        var line = Assert.Single(StorePanelUI.instance!.cartData);
        Assert.Equal((ClotheDataType.HangerStandBig, 2), (line.type, line.amount));
        // One plus on the starting amount of 1 gives 2, so the line price is twice the catalogue
        // price.
        Assert.Equal(2 * Catalog.Default.GetFurniture("HangerStandBig")!.Price, line.price);
    }

    [Fact]
    public void Growth_and_bank_pages_open_through_the_screen()
    {
        using var f = OpenShop(out var shop);
        shop.ActivePanel(1, 1);
        Assert.True(UiAutomation.IsVisible("Growth_Sections"));
        Assert.False(UiAutomation.IsVisible("Growth_Licenses"));
        Assert.False(UiAutomation.IsVisible("CartPanel"));
        shop.ActivePanel(2, 0);
        Assert.True(UiAutomation.IsVisible("Bank"));
        UiAutomation.Click("CloseBtn");
        Assert.False(shop.IsOpen);
    }
}
