/*
 * Drives the day scene through panels that appear by themselves: the level-up popup, the thief
 * alarm and the closing panels. Each test builds its own DayWorld, changes state through DB,
 * EventsManager or the clock, and reads the result from the driver or the key bindings.
 */
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Day;

[Collection(WorldCollection.Name)]
public sealed class GeneralPanelTests
{
    [Fact]
    public void A_new_store_level_pops_up_for_a_few_seconds()
    {
        using var w = new DayWorld();
        Assert.Equal(1, DB.StoreLevel);
        Assert.False(w.Driver.IsVisible("LevelUpPanel"));
        DB.StoreLevel = 2;
        w.Steps(1);
        Assert.True(w.Driver.IsVisible("LevelUpPanel"));
        Assert.Contains("level 2", w.Driver.ReadText("LevelUpText"));
        // The two waits bracket the popup's life: it is still up after one step and 3 seconds, and
        // gone a second later.
        w.RunFor(3f);
        Assert.True(w.Driver.IsVisible("LevelUpPanel"));
        w.RunFor(1f);
        Assert.False(w.Driver.IsVisible("LevelUpPanel"));

        // Writing the same level again (a save restored, a setter called twice) is no level-up.
        DB.StoreLevel = 2;
        w.Steps(1);
        Assert.False(w.Driver.IsVisible("LevelUpPanel"));
    }

    [Fact]
    public void The_thief_alarm_follows_the_hub()
    {
        using var w = new DayWorld();
        Assert.False(w.Driver.IsVisible("ThiefAlarmPanel"));
        EventsManager.DOFireOnThiefUpdate(true);
        // No step runs between the event and this check, so the panel has to switch inside the
        // event call itself.
        Assert.True(w.Driver.IsVisible("ThiefAlarmPanel"));
        EventsManager.DOFireOnThiefUpdate(false);
        Assert.False(w.Driver.IsVisible("ThiefAlarmPanel"));
    }

    [Fact]
    public void The_closing_panel_keys_and_buttons_lead_to_the_report()
    {
        using var w = new DayWorld();
        w.RunToClosing();
        // The report button sits above the closing panel, so it can be pressed without closing the panel first.
        Assert.Same(w.Panel.dayEndReportBtn, Runtime.Current.Ui.ButtonForKey("Tab"));
        Assert.Same(w.Panel.okBtn, Runtime.Current.Ui.ButtonForKey("Enter"));
        w.Driver.Click("DayEndReportBtn");
        w.Steps(1);
        Assert.False(w.Driver.IsVisible("DayEndPanel"));
        // Enter passes from okBtn to dayEndBtn once the closing panel is gone.
        Assert.Same(w.Panel.dayEndBtn, Runtime.Current.Ui.ButtonForKey("Enter"));
    }
}
