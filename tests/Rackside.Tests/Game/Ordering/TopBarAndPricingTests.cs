/*
 * Covers the price step arithmetic on its own and then the top bar, bank, leaderboard and price
 * editor as spawned from their templates. The interface tests create an OrderingFixture, spawn the
 * canvases they need and step once or run on so these can start, then act through UiAutomation or
 * EventsManager. Results are read from the visible text and from DB, which the canvases and the
 * tests share, so a test sets the cash, energy or level it relies on after the canvas has started.
 * The editor test reuses the prices of the step tests, so its energy charges follow from the same
 * thresholds.
 */
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Ordering;

public sealed class PriceStepTests
{
    /// <summary>
    /// The expected energy equals the number of unpaid thresholds the price has reached, the
    /// threshold itself included. Four steps between 3.47 and 5.21 are 0.435 apart, giving 3.47,
    /// 3.905, 4.34 and 4.775; a price of 4.40 reaches three of them. With three steps paid just
    /// 4.775 is left, so 4.77 costs 0 and 5.00 costs 1.
    /// </summary>
    [Theory]
    [InlineData(0, 3.46f, 0)]
    [InlineData(0, 3.47f, 1)]
    [InlineData(0, 4.40f, 3)]
    [InlineData(0, 5.21f, 4)]
    [InlineData(3, 4.77f, 0)]
    [InlineData(3, 5.00f, 1)]
    [InlineData(4, 5.21f, 0)]
    public void Energy_steps_above_the_market_price(int paid, float price, int energy)
    {
        var thresholds = PriceControllerUI.Thresholds(3.47f, 5.21f, 4, paid);
        Assert.Equal(energy, PriceControllerUI.EnergyFor(price, 3.47f, thresholds));
    }

    [Fact]
    public void Thresholds_of_unpaid_steps()
    {
        Assert.Equal(new[] { 3.47f, 3.905f, 4.34f, 4.775f }, PriceControllerUI.Thresholds(3.47f, 5.21f, 4, 0), new ToleranceComparer(1e-4f));
        // Paid steps drop off the low end, so what stays after three is the highest threshold;
        // with all four paid nothing is left to charge.
        Assert.Equal(new[] { 4.775f }, PriceControllerUI.Thresholds(3.47f, 5.21f, 4, 3), new ToleranceComparer(1e-4f));
        Assert.Empty(PriceControllerUI.Thresholds(3.47f, 5.21f, 4, 4));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Two floats that count as equal within the tolerance must share a hash code, and a
        /// constant is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}

[Collection(WorldCollection.Name)]
public sealed class TopBarAndPricingTests
{
    [Fact]
    public void First_run_grant_is_given_once()
    {
        using var f = new OrderingFixture();
        // Puts the game back to the state before the grant. The grant then marks licence 0 as
        // purchased, and the second top bar spawned below finds it so.
        PlayerPrefs.DeleteKey("License_0");
        var spawner = f.Spawner();
        f.Spawn<TopBarCanvas>(TopBarCanvas.TemplatePath);
        f.Step();
        Assert.Equal(1, DB.StoreLevel);
        Assert.True(DB.IsLicensePurchased(0));
        Assert.Equal(150f, DB.Cash);
        Assert.Equal(100, DB.Energy);
        Assert.Equal(1, DB.MopState);
        Assert.Equal(0, DB.MopUsedCount);
        Assert.Equal("Free", PlayerPrefs.GetString(TopBarCanvas.FreeCurrencyKey, ""));
        var box = Assert.Single(spawner.SpawnedBoxes);
        Assert.Equal(ClotheDataType.Adinos_MenShirt, box.productType);
        Assert.Equal("$150.00", UiAutomation.ReadText("CashText"));

        // Both values differ from the granted 150 and 1, so a repeated grant would show up as an
        // overwrite.
        DB.Cash = 12.5f;
        DB.StoreLevel = 4;
        f.Spawn<TopBarCanvas>(TopBarCanvas.TemplatePath);
        f.Step();
        Assert.Equal(12.5f, DB.Cash);
        Assert.Equal(4, DB.StoreLevel);
        Assert.Single(spawner.SpawnedBoxes);
    }

    /// <summary>
    /// The limit is inclusive: 30 is still red and 31 is white. The green figure also serves as
    /// blue, so (1, 0) means red and (1, 1) means white.
    /// </summary>
    [Theory]
    [InlineData(30, 1f, 0f)]
    [InlineData(31, 1f, 1f)]
    [InlineData(0, 1f, 0f)]
    public void Low_energy_shows_red(int energy, float red, float green)
    {
        using var f = new OrderingFixture();
        var bar = f.Spawn<TopBarCanvas>(TopBarCanvas.TemplatePath).GetComponentInChildren<CurrencyBar>()!;
        f.Step();
        // Set after the step, once the bar has started. No step follows before the text is read,
        // so the change has to reach the label at once.
        DB.Energy = energy;
        Assert.Equal(energy.ToString(), bar.energyText!.text);
        Assert.Equal(new Color(red, green, green, 1f), bar.energyText.color);
    }

    [Fact]
    public void Level_bar_filled_to_the_end_starts_empty_again()
    {
        using var f = new OrderingFixture();
        var bar = f.Spawn<TopBarCanvas>(TopBarCanvas.TemplatePath).GetComponentInChildren<CurrencyBar>()!;
        f.Step();
        EventsManager.DOFireOnUpdateStoreLevelBar(0.8f, 1f);
        f.Step(6);
        // Checked in mid-animation: the fill is about halfway from 0.8 to 1, near 0.9, which shows
        // that it moves and does not jump.
        Assert.InRange(bar.storeLevelFill!.fillAmount, 0.85f, 0.95f);
        f.Host.RunFor(0.3f);
        // A bar that reaches 1 drops back to 0, ready for the next level, while one that ends at
        // 0.4 stays there.
        Assert.Equal(0f, bar.storeLevelFill.fillAmount);

        EventsManager.DOFireOnUpdateStoreLevelBar(0.1f, 0.4f);
        f.Host.RunFor(0.5f);
        Assert.Equal(0.4f, bar.storeLevelFill.fillAmount);
    }

    [Theory]
    [InlineData("WatchAd_Cash_100", 100f, 0, "RV_Cash")]
    [InlineData("WatchAd_Energy_25", 0f, 25, "RV_Energy")]
    public void Bank_entry_pays_through_a_rewarded_advert(string button, float cash, int energy, string analytics)
    {
        using var f = new OrderingFixture();
        var shop = f.Spawn<ShopCanvas>(ShopCanvas.TemplatePath);
        f.Spawn<TopBarCanvas>(TopBarCanvas.TemplatePath);
        f.Step();
        DB.Cash = 0;
        DB.Energy = 0;
        UiAutomation.Click("CashButton");
        Assert.True(UiAutomation.IsVisible("Bank"));
        UiAutomation.Click(button);
        // No advert is ready straight away: the press only asks for one.
        Assert.Equal(0f, DB.Cash);
        // Gives the requested advert time to become ready, so the second press can pay out where
        // the first could not.
        f.Host.RunFor(2.1f);
        UiAutomation.Click(button);
        Assert.Equal(cash, DB.Cash);
        Assert.Equal(energy, DB.Energy);
        Assert.Contains(Analytics.Recorded, e => e.Name == analytics);
        Assert.False(shop.IsOpen);
        // The shop closes at once but the reward panel comes up with a delay; it is open by 0.6
        // seconds and has closed itself after another 4.1.
        f.Host.RunFor(0.6f);
        Assert.True(UiAutomation.IsVisible("RewardPanel"));
        f.Host.RunFor(4.1f);
        Assert.False(UiAutomation.IsVisible("RewardPanel"));
    }

    [Fact]
    public void Fast_speed_through_an_advert_and_back()
    {
        using var f = new OrderingFixture();
        f.Spawn<TopBarCanvas>(TopBarCanvas.TemplatePath);
        DB.TutorialStep = 17;
        f.Host.RunFor(2.1f);
        Assert.True(UiAutomation.IsVisible("Speed2xBtn"));
        UiAutomation.Click("Speed2xBtn");
        // The speed in effect is 1.5 times normal, whatever the button's name suggests. The two
        // speed buttons replace one another, so the pressed one disappears.
        Assert.Equal(1.5f, Time.timeScale);
        Assert.Contains(Analytics.Recorded, e => e.Name == "RV_2xSpeed");
        Assert.False(UiAutomation.IsVisible("Speed2xBtn"));
        UiAutomation.Click("SpeedNormalBtn");
        Assert.Equal(1f, Time.timeScale);
        Assert.True(UiAutomation.IsVisible("Speed2xBtn"));
    }

    [Fact]
    public void Leaderboard_lists_the_player_among_invented_shops()
    {
        using var f = new OrderingFixture();
        var top = f.Spawn<TopBarCanvas>(TopBarCanvas.TemplatePath);
        f.Step();
        // Set before the panel is opened, because its rows are checked straight after the click.
        // The other levels must then lie between 3 and 11, from three below the player to five
        // above.
        DB.StoreLevel = 6;
        UiAutomation.Click("LeaderBoardButton");
        var panel = top.ActiveLeaderBoardObj!.GetComponent<LeaderBoardPanel>()!;
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.Equal(LeaderBoardPanel.Rows, panel.entries.Count);
        Assert.Single(panel.entries, e => e.player && e.level == 6);
        Assert.All(panel.entries, e => Assert.InRange(e.level, 3, 11));
        // Comparing the levels with their own sorted copy checks the descending order and leaves
        // shops on the same level free to come in either order.
        Assert.Equal(panel.entries.Select(e => e.level).OrderByDescending(l => l), panel.entries.Select(e => e.level));
        UiAutomation.Click("CloseLeaderBoardBtn");
        f.Step();
        Assert.False(UiAutomation.IsVisible("LeaderBoardCard"));
    }

    [Fact]
    public void Price_editor_colours_profit_and_charges_energy_once()
    {
        using var f = new OrderingFixture();
        var spawner = f.Spawner();
        var editor = f.Spawn<PriceControllerUI>(PriceControllerUI.TemplatePath);
        f.Step();
        var product = spawner.GetProduct(ClotheDataType.Adinos_MenShirt)!;
        // The same prices as in the step tests, so the thresholds are again 3.47, 3.905, 4.34 and
        // 4.775.
        product.market_price = 3.47f;
        product.maximum_price = 5.21f;
        DB.Energy = 10;
        EventsManager.DOFireOnEditPrice(product);
        Assert.True(UiAutomation.IsVisible("PricePanel"));
        Assert.Equal(2.5f, DB.GetSellingPrice(ClotheDataType.Adinos_MenShirt));
        Assert.Equal("$0.00", UiAutomation.ReadText("Profit"));
        // A profit of exactly zero counts as no profit and is red; one cent more turns it green.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), editor.profit!.color);

        UiAutomation.Click("PricePlusBtn");
        Assert.Equal("$0.01", UiAutomation.ReadText("Profit"));
        Assert.Equal(new Color(0f, 1f, 0f, 1f), editor.profit.color);

        // 4.40 reaches three thresholds, so confirming takes 3 energy and leaves 7 of the 10. The
        // 3 is also stored for the product as the number of steps paid.
        UiAutomation.SetSlider("PriceSlider", 4.4f);
        Assert.Equal("3", UiAutomation.ReadText("EnergyFilValue"));
        Assert.Equal("$4.40", UiAutomation.ReadText("ProductSellingPrice"));
        UiAutomation.Click("PriceOkBtn");
        Assert.Equal(7, DB.Energy);
        Assert.Equal(3, DB.GetEnergy(ClotheDataType.Adinos_MenShirt));
        Assert.Equal(4.4f, DB.GetSellingPrice(ClotheDataType.Adinos_MenShirt));
        Assert.False(UiAutomation.IsVisible("PricePanel"));

        // Opened again, the editor counts from the three steps already paid, so 4.77 is free and 5
        // costs one more for passing 4.775.
        EventsManager.DOFireOnEditPrice(product);
        UiAutomation.SetSlider("PriceSlider", 4.77f);
        Assert.Equal("0", UiAutomation.ReadText("EnergyFilValue"));
        UiAutomation.SetSlider("PriceSlider", 5f);
        Assert.Equal("1", UiAutomation.ReadText("EnergyFilValue"));
    }
}
