/*
 * Opens the growth pages of the shop screen and presses their entries, then checks money,
 * ownership, sounds and what the entries show. OpenGrowth builds each test's world from a level
 * and an amount of cash, and Reopen closes and shows a page again when entries must be displayed
 * anew. Expected prices and levels are read from the catalogue and growth content, so most tests
 * follow a change in those values. The state lives in DB, which the screen and the tests share,
 * and a step must run after a click before its outcome is read.
 */
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;
using Rackside.Tests.Game.Ordering;

namespace Rackside.Tests.Game.Progression;

/// <summary>The store-growth tab of the laptop: licence, section and service entries pressed as a player would.</summary>
[Collection(WorldCollection.Name)]
public sealed class GrowthPanelTests
{
    /// <summary>
    /// Read from the catalogue on each use, so price, level and products are those of the content
    /// in force.
    /// </summary>
    private static LicenseInfo Xara => Catalog.Default.GetLicense(2)!;

    /// <summary>A shop screen over a spawner that has templates for licence 0's first products and all of licence 2's.</summary>
    private static OrderingFixture OpenGrowth(int page, out ShopCanvas shop, int storeLevel = 1, float cash = 150f)
    {
        var f = new OrderingFixture(extraTemplates: () =>
        {
            foreach (var p in Xara.Products) OrderingFixture.Product((ClotheDataType)p.Id, p.UnitPrice, p.TotalInBox);
        });
        f.Spawner();
        shop = f.Spawn<ShopCanvas>(ShopCanvas.TemplatePath);
        // Level and cash are set before the page is opened, so its entries are first shown with
        // these values.
        DB.StoreLevel = storeLevel;
        DB.Cash = cash;
        f.Step();
        // The first argument picks the growth tab (0 is the product catalogue); page 0 holds
        // licences, 1 sections and 2 services.
        shop.ActivePanel(1, page);
        f.Step();
        return f;
    }

    /// <summary>
    /// Steps once after closing and once after opening, so the screen passes through a closed frame
    /// and its entries are really shown again.
    /// </summary>
    private static void Reopen(OrderingFixture f, ShopCanvas shop, int page)
    {
        UiAutomation.Click("CloseBtn");
        f.Step();
        shop.ActivePanel(1, page);
        f.Step();
    }

    /// <summary>
    /// Cash equal to the price is refused and one cent more is enough. This differs from sections
    /// and cash services, where the exact amount buys. The last case has ample cash but too low a
    /// level.
    /// </summary>
    [Theory]
    [InlineData(0f, 3, false)]
    [InlineData(0.01f, 3, true)]
    [InlineData(250f, 3, true)]
    [InlineData(250f, 2, false)]
    public void A_licence_needs_its_level_and_more_cash_than_its_price(float above, int level, bool bought)
    {
        using var f = OpenGrowth(0, out _, level, Xara.Price + above);
        float cash = DB.Cash;
        // Sounds are counted before the click, so the checks below measure only what this press
        // adds.
        int warns = f.Plays("warn_clip"), buys = f.Plays("addToCartClick_clip");
        Assert.True(UiAutomation.IsVisible("License_2/PurchasedBtn"));
        UiAutomation.Click("License_2/PurchasedBtn");
        f.Step();
        Assert.Equal(bought, DB.IsLicensePurchased(2));
        // Compared to three decimals, because the subtraction is done in floating point.
        Assert.Equal(bought ? cash - Xara.Price : cash, DB.Cash, 3);
        Assert.Equal(bought ? Xara.Price : 0f, DB.TotalCosts, 3);
        Assert.Equal(bought ? buys + 1 : buys, f.Plays("addToCartClick_clip"));
        Assert.Equal(bought ? warns : warns + 1, f.Plays("warn_clip"));
        // Buying swaps the whole entry: the owned text appears while the button, the level and the
        // price go. A refusal leaves them as they were.
        Assert.Equal(bought, UiAutomation.IsVisible("License_2/OwnedText"));
        Assert.Equal(!bought, UiAutomation.IsVisible("License_2/PurchasedBtn"));
        Assert.Equal(!bought, UiAutomation.IsVisible("License_2/StoreLevelRequiredText"));
        Assert.Equal(!bought, UiAutomation.IsVisible("License_2/PriceText"));
    }

    [Fact]
    public void Buying_licence_2_unlocks_its_catalogue_products_and_joins_the_purchased_list()
    {
        using var f = OpenGrowth(0, out var shop, Xara.RequiredStoreLevel, 5000f);
        var kinds = Xara.Products.Select(p => (ClotheDataType)p.Id).ToList();
        // The entry shows the brand's products by name, in catalogue order.
        for (int i = 0; i < kinds.Count; i++)
        {
            Assert.Equal("Test " + kinds[i], UiAutomation.ReadText("License_2/ProductRow_" + i + "/ProductName"));
        }
        // Rows are numbered from 0, so the index equal to the product count must not be shown.
        Assert.False(UiAutomation.IsVisible("License_2/ProductRow_" + kinds.Count));
        Assert.DoesNotContain(EventsManager.DOFireGetAllPurchasedLicenseData()!, l => l.licenseID == 2);

        shop.ActivePanel(0, 0);
        f.Step();
        // These entries are collected before the purchase and checked again at the end, so the
        // same objects have to lose their lock.
        var entries = EngineObject.FindObjectsOfType<ProductsUI>().Where(e => kinds.Contains(e.productType)).ToList();
        Assert.Equal(kinds.Count, entries.Count);
        Assert.All(entries, e => Assert.True(e.Locked!.activeSelf));

        shop.ActivePanel(1, 0);
        f.Step();
        UiAutomation.Click("License_2/PurchasedBtn");
        f.Step();
        var owned = EventsManager.DOFireGetAllPurchasedLicenseData()!;
        // The purchased list must hold licence 0 and then 2, in that order and with nothing else
        // in it.
        Assert.Equal(new[] { 0, 2 }, owned.Select(l => l.licenseID));
        Assert.True(EventsManager.DOFireGetLicenseData(2)!.isUnlocked);
        // Licence 1 was not bought and still offers its button.
        Assert.True(UiAutomation.IsVisible("License_1/PurchasedBtn"));

        shop.ActivePanel(0, 0);
        f.Step();
        Assert.All(entries, e => Assert.False(e.Locked!.activeSelf));
    }

    /// <summary>
    /// Each row gives the page, the path of its level label and the required level taken from the
    /// content.
    /// </summary>
    public static TheoryData<int, string, int> LevelLabels => new()
    {
        { 0, "License_2/StoreLevelRequiredText", Catalog.Default.GetLicense(2)!.RequiredStoreLevel },
        { 1, "Section_1/StoreLevelRequiredText", GrowthContent.Default.Sections[1].StoreLevel },
        { 2, "Service_WorkerHireLicense/StoreLicenseText", GrowthContent.Default.Services.Single(s => s.Service == ServicesType.WorkerHireLicense).RequiredStoreLevel },
    };

    [Theory]
    [MemberData(nameof(LevelLabels))]
    public void A_required_level_shows_in_its_normal_colour_until_reached_then_green(int page, string path, int required)
    {
        // Starts exactly one level short, so raising the level by one crosses the limit.
        using var f = OpenGrowth(page, out var shop, required - 1, 5000f);
        var level = UiAutomation.FindComponent<Text>(path);
        // The normal colour is taken from the label itself while the level is not reached, so the
        // test does not depend on a particular shade.
        var normal = level.color;
        Assert.NotEqual(LicenseUI.LevelReached, normal);
        Assert.Contains(required.ToString(System.Globalization.CultureInfo.InvariantCulture), level.text, StringComparison.Ordinal);

        // Shown again below the level: still the normal colour.
        Reopen(f, shop, page);
        Assert.Equal(normal, level.color);
        // A level reached while the page is open shows at once, and stays when the entry is shown again.
        DB.StoreLevel = required;
        // A single step without reopening is enough for the colour to change.
        f.Step();
        Assert.Equal(new Color(0f, 1f, 0f, 1f), level.color);
        Reopen(f, shop, page);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), level.color);
    }

    [Fact]
    public void A_licence_entry_reads_its_brand_licence_and_price()
    {
        using var f = OpenGrowth(0, out _);
        Assert.Equal("Required Store Level: " + Xara.RequiredStoreLevel, UiAutomation.ReadText("License_2/StoreLevelRequiredText"));
        // Formatted with the current culture, so the decimal separator is the one in use where the
        // test runs.
        Assert.Equal("$" + Xara.Price.ToString("F2", System.Globalization.CultureInfo.CurrentCulture), UiAutomation.ReadText("License_2/PriceText"));
        Assert.Equal("Product License 2", UiAutomation.ReadText("License_2/ProductLicenseText"));
        Assert.Equal("Xara", UiAutomation.ReadText("License_2/BrandName"));
        // Licence 0 is the shop's own: owned, nothing to buy.
        Assert.True(UiAutomation.IsVisible("License_0/OwnedText"));
        Assert.False(UiAutomation.IsVisible("License_0/PurchasedBtn"));
        Assert.False(UiAutomation.IsVisible("License_0/PriceText"));
    }

    [Theory]
    // sections owned, section pressed, level, cash above price, bought
    [InlineData(0, 0, 2, 0f, true)]
    [InlineData(0, 0, 2, -0.01f, false)]
    [InlineData(0, 0, 1, 100f, false)]
    [InlineData(2, 3, 99, 100f, false)]
    [InlineData(2, 2, 99, 0f, true)]
    [InlineData(2, 1, 99, 100f, false)]
    public void Sections_are_bought_strictly_in_order(int owned, int pressed, int level, float above, bool bought)
    {
        var info = GrowthContent.Default.Sections[pressed];
        // A level of 99 in the cases means the section's own required level; other numbers are
        // used as given. The result is kept at 1 or more.
        int storeLevel = Math.Max(level == 99 ? info.StoreLevel : level, 1);
        using var f = OpenGrowth(1, out var shop, storeLevel, info.Price + above);
        // Earlier sections are recorded one by one and the section level is set to match. The page
        // was already open by then, so it is reopened to show this state.
        for (int i = 0; i < owned; i++) DB.PurchaseSection(i);
        DB.SectionLevel = owned;
        Reopen(f, shop, 1);
        int raised = 0;
        Action count = () => raised++;
        // The event outlives the test, so the handler is removed in the finally block even when a
        // check fails.
        EventsManager.OnSectionPurchased += count;
        try
        {
            float cash = DB.Cash;
            int warns = f.Plays("warn_clip");
            string entry = "Section_" + pressed;
            // Only sections beyond the next one name a missing predecessor: with 2 owned, section
            // 3 shows the text while 2 and 1 do not.
            Assert.Equal(pressed > owned, UiAutomation.IsVisible(entry + "/RequiredSectionLevel"));
            // A bought section offers no button; press its handler the way a stale click would.
            if (pressed < owned) UiAutomation.FindComponent<GrowthUI>(entry).Purchase();
            else UiAutomation.Click(entry + "/PurchasedBtn");
            f.Step();
            // With 2 owned, pressing section 2 gives level 3, while pressing 1 or 3 leaves it at
            // 2.
            Assert.Equal(bought ? owned + 1 : owned, DB.SectionLevel);
            Assert.Equal(bought ? 1 : 0, raised);
            Assert.Equal(bought ? cash - info.Price : cash, DB.Cash, 3);
            Assert.Equal(bought ? warns : warns + 1, f.Plays("warn_clip"));
            // A section owned beforehand stays owned although pressing it again is refused with a
            // warning.
            Assert.Equal(bought || pressed < owned, DB.IsSectionPurchased(pressed));
            Assert.Equal(bought || pressed < owned, UiAutomation.IsVisible(entry + "/OwnedText"));
            // The last section has no successor to look at.
            if (bought && pressed + 1 < ShopLayout.SectionCount)
            {
                // The next section no longer waits for this one.
                Assert.False(UiAutomation.IsVisible("Section_" + (pressed + 1) + "/RequiredSectionLevel"));
            }
        }
        finally
        {
            EventsManager.OnSectionPurchased -= count;
        }
    }

    [Fact]
    public void Section_entries_read_their_own_values()
    {
        using var f = OpenGrowth(1, out _);
        var s = GrowthContent.Default.Sections;
        Assert.Equal(ShopLayout.SectionCount, s.Count);
        for (int i = 0; i < s.Count; i++)
        {
            // Entry names count from 0 and headers from 1, so Section_0 reads "Section 1".
            Assert.Equal("Section " + (i + 1), UiAutomation.ReadText("Section_" + i + "/Header"));
            Assert.Equal("Level: " + s[i].StoreLevel, UiAutomation.ReadText("Section_" + i + "/StoreLevelRequiredText"));
            Assert.Equal("$" + s[i].Price.ToString("F2", System.Globalization.CultureInfo.CurrentCulture), UiAutomation.ReadText("Section_" + i + "/PriceText"));
        }
        Assert.False(UiAutomation.IsVisible("Section_0/RequiredSectionLevel"));
        // The entry at index 1 waits for the one at index 0, which is named by its header number,
        // 1.
        Assert.Equal("Required Section 1", UiAutomation.ReadText("Section_1/RequiredSectionLevel"));
    }

    [Fact]
    public void Garbage_collection_paid_in_energy_takes_only_the_empty_boxes()
    {
        var garbage = GrowthContent.Default.Services.Single(s => s.Service == ServicesType.GarbageCollection);
        using var f = OpenGrowth(2, out _, garbage.RequiredStoreLevel);
        var spawner = EventsManager.DOFireGetItemSpawner()!;
        for (int i = 0; i < 3; i++) EventsManager.DOFireOnSpawnItem(ClotheDataType.Adinos_MenShirt);
        // Gives the three ordered boxes time to arrive before they are listed.
        f.Host.RunFor(4f);
        var boxes = spawner.SpawnedBoxes.ToList();
        Assert.Equal(3, boxes.Count);
        // Box 1 loses every product. The next line starts at point 1, so box 0 keeps the product
        // at point 0, and box 2 stays full. A box that is only partly emptied must survive the
        // collection.
        foreach (var p in boxes[1].spawner!.Points) EngineObject.Destroy(p.GetChild(0).gameObject);
        for (int i = 1; i < boxes[0].spawner!.Points.Count; i++) EngineObject.Destroy(boxes[0].spawner!.Points[i].GetChild(0).gameObject);
        f.Step();

        // One energy below the cost: the press must change neither the boxes nor the energy.
        DB.Energy = garbage.Cost - 1;
        UiAutomation.Click("Service_GarbageCollection/PurchaseBtn");
        f.Step();
        Assert.Equal(3, spawner.SpawnedBoxes.Count);
        Assert.Equal(garbage.Cost - 1, DB.Energy);

        // Three above the cost, so exactly 3 must be left, and the cash must stay the same because
        // this service is paid in energy.
        DB.Energy = garbage.Cost + 3;
        float cash = DB.Cash;
        UiAutomation.Click("Service_GarbageCollection/PurchaseBtn");
        f.Step();
        Assert.Equal(new[] { boxes[0], boxes[2] }, spawner.SpawnedBoxes);
        // The collected box is destroyed as well as taken off the list, so the reference converts
        // to false.
        Assert.False(boxes[1]);
        Assert.Equal(3, DB.Energy);
        Assert.Equal(cash, DB.Cash);
        // It can be bought again; with nothing empty it takes the energy and leaves the boxes.
        DB.Energy = garbage.Cost;
        UiAutomation.Click("Service_GarbageCollection/PurchaseBtn");
        f.Step();
        Assert.Equal(0, DB.Energy);
        Assert.Equal(2, spawner.SpawnedBoxes.Count);
    }

    /// <summary>
    /// Cash equal to the cost is enough, and one cent less is refused.
    /// </summary>
    [Theory]
    [InlineData(ServicesType.FloorCleaning, 0f, true)]
    [InlineData(ServicesType.FloorCleaning, -0.01f, false)]
    [InlineData(ServicesType.WorkerHireLicense, 0f, true)]
    [InlineData(ServicesType.WorkerHireLicense, -0.01f, false)]
    public void Cash_services_take_their_cost_when_the_cash_covers_it(ServicesType kind, float above, bool bought)
    {
        var info = GrowthContent.Default.Services.Single(s => s.Service == kind);
        // Guards the cases: a service priced in another currency would make the cash amounts below
        // meaningless.
        Assert.Equal(CurrencyType.Cash, info.Currency);
        using var f = OpenGrowth(2, out _, info.RequiredStoreLevel, info.Cost + above);
        float cash = DB.Cash;
        int warns = f.Plays("warn_clip");
        UiAutomation.Click("Service_" + kind + "/PurchaseBtn");
        f.Step();
        Assert.Equal(bought ? cash - info.Cost : cash, DB.Cash, 3);
        Assert.Equal(bought ? info.Cost : 0f, DB.TotalCosts, 3);
        Assert.Equal(bought ? warns : warns + 1, f.Plays("warn_clip"));
        // Only the hiring licence leaves a lasting mark in DB, which goes from 0 to 1.
        if (kind == ServicesType.WorkerHireLicense) Assert.Equal(bought ? 1 : 0, DB.WorkerHiringLicence);
        // Floor cleaning can be bought repeatedly and keeps its button, while the hiring licence
        // loses its button once bought.
        Assert.Equal(kind == ServicesType.FloorCleaning || !bought, UiAutomation.IsVisible("Service_" + kind + "/PurchaseBtn"));
    }

    [Fact]
    public void A_service_above_the_store_level_only_warns()
    {
        var hire = GrowthContent.Default.Services.Single(s => s.Service == ServicesType.WorkerHireLicense);
        // One level short, with 10000 in cash.
        using var f = OpenGrowth(2, out _, hire.RequiredStoreLevel - 1, 10000f);
        int warns = f.Plays("warn_clip");
        Assert.Equal("Required Store Level: " + hire.RequiredStoreLevel, UiAutomation.ReadText("Service_WorkerHireLicense/StoreLicenseText"));
        UiAutomation.Click("Service_WorkerHireLicense/PurchaseBtn");
        f.Step();
        // Compared exactly, since a refused purchase must not touch the cash at all.
        Assert.Equal(10000f, DB.Cash);
        Assert.Equal(0, DB.WorkerHiringLicence);
        Assert.Equal(warns + 1, f.Plays("warn_clip"));
    }
}
