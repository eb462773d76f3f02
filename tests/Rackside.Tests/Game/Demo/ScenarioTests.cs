/*
 * Runs the demo scenarios by name and checks that each one finishes and shows its promised state.
 * Success is read from the log: a sink is added before the game starts, Scenarios.Run stages the
 * scene, and the host runs on until the "staged" line should have come. One test starts in the
 * shop, one on the title screen, and one asks for names that do not exist.
 */
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Demo;

namespace Rackside.Tests.Game.Demo;

[Collection(WorldCollection.Name)]
public sealed class ScenarioTests
{
    /// <summary>
    /// One test case for each registered name, so a new scenario is covered as soon as it is
    /// listed; "loading" is left out.
    /// </summary>
    public static TheoryData<string> Names => new(Scenarios.Names.Where(n => n != "loading"));

    /// <summary>Every staged situation finishes in a headless shop and leaves what it promised on screen.</summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Each_scenario_stages_without_a_warning(string name)
    {
        var lines = new List<string>();
        // Collects warnings and errors that start with "Scenario", plus one marker for the success
        // line. Other log lines are ignored.
        void Sink(LogLevel level, string text)
        {
            // The scene does not spawn the price editor yet; the scenario brings its own and says so.
            bool knownGap = text.Contains("has no price editor", StringComparison.Ordinal);
            if (level >= LogLevel.Warning && !knownGap && text.StartsWith("Scenario", StringComparison.Ordinal)) lines.Add(text);
            if (text == "Scenario '" + name + "' staged") lines.Add("staged");
        }
        Log.AddSink(Sink);
        try
        {
            using var host = TestWorld.Game(3, "", GameScenes.Gameplay);
            Assert.True(Scenarios.Run(name, host));
            // The stocked shop lets its stock come to rest before it sends the shoppers in.
            host.RunFor(name.StartsWith("stocked-shop", StringComparison.Ordinal) ? StockedShop.SettleSeconds + 4f : 4f);
            // Holds only if the scenario finished exactly once and logged no warning: a missing
            // marker, a second one or any collected warning breaks the equality.
            Assert.Equal(new[] { "staged" }, lines);
            if (name == "price-editor") Assert.True(UiAutomation.IsVisible("PriceOkBtn"));
            if (name == "cart") Assert.Equal(3, StorePanelUI.instance!.cartData.Count);
            if (name == "till-cash") Assert.Equal(8, EngineObject.FindObjectOfType<CashGenerator>()!.change.Count);
            if (name == "till-cash") Assert.True(UiAutomation.IsInteractable("CashOkayBtn"));
            // Of all the till's buttons, only the one the guide points to may be pressed.
            if (name == "till-guided") Assert.Equal(["Cash1"], TillButtons().Where(UiAutomation.IsInteractable));
            if (name == "till-card") Assert.Equal("$24.7", UiAutomation.ReadText("TotalText"));
            if (name is "day-report" or "day-first-report") Assert.True(UiAutomation.IsVisible("DayEndReportPanel"));
            if (name == "day-report") Assert.Equal(7, EngineObject.FindObjectOfType<DayChart>()!.days.Count);
            if (name == "day-evening") Assert.True(EventsManager.DoFireGetOpClShopItem()!.ShowsOpen);
            if (name == "day-closing") Assert.True(UiAutomation.IsVisible("DayEndPanel"));
            if (name == "design-room") Assert.True(UiAutomation.IsVisible("SaveDesignBtn") && UiAutomation.IsVisible("PaintPanel"));
        }
        finally
        {
            // Removed in a finally block, so a failed assertion does not leave this sink listening
            // during later tests.
            Log.RemoveSink(Sink);
        }
    }

    [Theory]
    [InlineData("cart")]
    [InlineData("carried-stack")]
    public void A_scenario_asked_for_on_the_title_screen_loads_the_shop_and_stages_there(string name)
    {
        bool staged = false;
        // The |= keeps the flag set once the line has been seen, whatever is logged afterwards.
        void Sink(LogLevel level, string text) => staged |= text == "Scenario '" + name + "' staged";
        Log.AddSink(Sink);
        try
        {
            // A fresh data folder: the play-log question comes up first and must not block the staging.
            using var data = new TempFolder();
            using var host = TestWorld.Game(3, data.Path, GameScenes.Menu);
            Assert.Equal(GameScenes.Menu, SceneManager.GetActiveScene().name);
            Assert.True(Scenarios.Run(name, host));
            // Checked before any further stepping, so Run itself must have completed the change of
            // scene.
            Assert.Equal(GameScenes.Gameplay, SceneManager.GetActiveScene().name);
            host.RunFor(4f);
            Assert.True(staged, "the scenario did not finish");
            if (name == "cart") Assert.Equal(3, StorePanelUI.instance!.cartData.Count);
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
    }

    [Fact]
    public void An_unknown_scenario_is_refused()
    {
        using var host = TestWorld.Game(3, "", GameScenes.Gameplay);
        // Both errors are announced to the host before the calls that cause them.
        host.ExpectError("No scenario 'no-such-thing'");
        host.ExpectError("No scenario ''");
        Assert.False(Scenarios.Run("no-such-thing", host));
        Assert.False(Scenarios.Run("", host));
    }

    /// <summary>
    /// Runs from the largest note to the smallest coin and ends with the confirm button.
    /// </summary>
    private static IEnumerable<string> TillButtons() => ["Cash50", "Cash20", "Cash10", "Cash5", "Cash1", "Coin50", "Coin25", "Coin10", "Coin5", "Coin1", "CashOkayBtn"];
}
