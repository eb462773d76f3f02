using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Day;

public sealed class ClockLabelTests
{
    [Theory]
    [InlineData(540f, "09:00", "am")]
    [InlineData(719.9f, "11:59", "am")]
    [InlineData(720f, "12:00", "pm")]
    [InlineData(750f, "12:30", "pm")]
    [InlineData(779.5f, "12:59", "pm")]
    [InlineData(780f, "01:00", "pm")]
    [InlineData(1259.9f, "08:59", "pm")]
    [InlineData(1260f, "09:00", "pm")]
    public void Twelve_hour_label_with_am_and_pm(float minutes, string label, string amPm)
    {
        Assert.Equal(label, DayNightManager.TimeLabel(minutes));
        Assert.Equal(amPm, DayNightManager.AmPm(minutes));
    }

    /// <summary>
    /// The top bar's clock changes its label many times a real second; once each minute has been shown, making the
    /// label and turning it into the label's runs allocates nothing, and the runs still read the time.
    /// </summary>
    [Fact]
    public void A_running_clock_label_allocates_nothing_once_each_minute_has_been_shown()
    {
        var runs = new List<TextRun>(4);
        for (float t = 0f; t < 1440f; t += 1f) DayNightManager.TimeLabel(t);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (float t = 540f; t < 1260f; t += 1f)
        {
            runs.Clear();
            RichText.Parse(DayNightManager.TimeLabel(t), Color.white, true, runs);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal([new TextRun("08:59", Color.white, true)], runs);
        runs.Clear();
        RichText.Parse("<b>09</b>:00", Color.white, false, runs);
        Assert.Equal([new TextRun("09", Color.white, true), new TextRun(":00", Color.white, false)], runs);
    }
}

[Collection(WorldCollection.Name)]
public sealed class DayClockTests
{
    [Fact]
    public void The_day_opens_at_nine_on_the_top_bar_with_full_light()
    {
        using var w = new DayWorld(beforeScene: () => DB.Day = 3);
        var clock = w.Clock;
        Assert.Equal(540f, clock.startTimerValue);
        Assert.Equal(1260f, clock.timerTarget);
        Assert.True(clock.isTimerActive);
        Assert.Equal("Thursday", w.Driver.ReadText("DayText"));
        Assert.Equal("09:00", w.Driver.ReadText("DayTimerText"));
        Assert.Equal("am", w.Driver.ReadText("AmPmText"));
        Assert.NotNull(clock.lightSource);
        Assert.InRange(clock.lightSource!.intensity, 0.99f, 1f);
        Assert.InRange(Runtime.Current.Rendering.Settings.SkyExposure, 1.19f, 1.2f);
    }

    /// <summary>Clock minutes after ten seconds of play: the first day runs twice as fast, and so does a doubled game speed.</summary>
    [Theory]
    [InlineData(0, 1f, 40f)]
    [InlineData(1, 1f, 20f)]
    [InlineData(1, 2f, 40f)]
    [InlineData(0, 1.5f, 60f)]
    public void Clock_speed_follows_the_first_day_and_the_game_speed(int firstDay, float timeScale, float minutes)
    {
        using var w = new DayWorld(beforeScene: () => DB.FirstDay = firstDay);
        Time.timeScale = timeScale;
        float start = w.Clock.timer;
        w.RunFor(10f);
        Assert.InRange(w.Clock.timer - start, minutes - 0.2f, minutes + 0.2f);
        Time.timeScale = 1f;
    }

    [Fact]
    public void Light_and_sky_dim_as_the_day_goes_on()
    {
        using var w = new DayWorld();
        var clock = w.Clock;
        clock.timer = 900f;
        w.Steps(1);
        float f = 1f - (clock.timer - 540f) / 720f;
        Assert.InRange(clock.lightSource!.intensity, f - 0.001f, f + 0.001f);
        Assert.InRange(Runtime.Current.Rendering.Settings.SkyExposure, f + 0.199f, f + 0.201f);
        Assert.Equal("03:00", w.Driver.ReadText("DayTimerText"));
        Assert.Equal("pm", w.Driver.ReadText("AmPmText"));
        Assert.True(clock.shopLights!.level < 1f && clock.shopLights.level > 0.7f);
    }

    /// <summary>
    /// The label follows every minute the clock passes (no minute skipped or late), and between minutes it is left
    /// as it is rather than rebuilt each frame.
    /// </summary>
    [Fact]
    public void The_clock_label_changes_on_each_new_minute_and_only_then()
    {
        using var w = new DayWorld(beforeScene: () => DB.FirstDay = 1);
        var clock = w.Clock;
        int changes = 0;
        string last = w.Driver.ReadText("DayTimerText");
        int startMinute = (int)MathF.Floor(clock.timer);
        for (int i = 0; i < 600; i++)
        {
            w.Steps(1);
            string now = w.Driver.ReadText("DayTimerText");
            Assert.Equal(DayNightManager.TimeLabel(MathF.Floor(clock.timer)), now);
            if (!ReferenceEquals(now, last)) changes++;
            last = now;
        }
        Assert.Equal((int)MathF.Floor(clock.timer) - startMinute, changes);
        Assert.Empty(w.Errors);
    }

    /// <summary>Closing time moves the weekday on, wrapping after the seventh, and ends the day exactly once.</summary>
    [Theory]
    [InlineData(0, 1, "Tuesday")]
    [InlineData(5, 6, "Sunday")]
    [InlineData(6, 0, "Monday")]
    public void Closing_time_ends_the_day_once_and_moves_the_weekday_on(int day, int next, string nextName)
    {
        using var w = new DayWorld(beforeScene: () => DB.Day = day);
        int ends = 0;
        EventsManager.OnDayEnd += () => ends++;
        w.RunToClosing();
        Assert.Equal(1, ends);
        Assert.Equal(next, DB.Day);
        Assert.True(DB.dayEnded);
        Assert.Equal("09:00", w.Driver.ReadText("DayTimerText"));
        Assert.Equal("pm", w.Driver.ReadText("AmPmText"));
        Assert.Equal(0f, w.Clock.lightSource!.intensity);
        Assert.InRange(Runtime.Current.Rendering.Settings.SkyExposure, 0.199f, 0.201f);
        Assert.True(w.Driver.IsVisible("DayEndPanel"));
        Assert.True(w.Driver.IsVisible("DayEndReportBtn"));
        Assert.Contains(Analytics.Recorded, e => e.Name == "DayEnd_" + next);

        // The clock is stopped for the rest of the scene: no second day end, no second weekday step.
        w.RunFor(2f);
        Assert.Equal(1, ends);
        Assert.Equal(next, DB.Day);
        Assert.Equal(nextName, w.Clock.DayName(DB.Day));

        // OK closes the closing panel; the report button stays for later.
        w.Driver.Click("OkBtn");
        w.Steps(1);
        Assert.False(w.Driver.IsVisible("DayEndPanel"));
        Assert.True(w.Driver.IsVisible("DayEndReportBtn"));
    }

    [Fact]
    public void A_whole_first_day_runs_three_minutes_from_opening_to_the_report()
    {
        using var w = new DayWorld();
        bool ended = false;
        EventsManager.OnDayEnd += () => ended = true;
        w.RunFor(170f);
        Assert.False(ended);
        Assert.StartsWith("08:", w.Driver.ReadText("DayTimerText"));
        Assert.True(w.Driver.RunUntil(() => ended, 15f, DayWorld.Frame));
        w.Steps(2);
        w.Driver.Click("DayEndReportBtn");
        w.Steps(1);
        Assert.True(w.Driver.IsVisible("DayEndReportPanel"));
        Assert.False(w.Driver.IsVisible("DayEndReportBtn"));
        Assert.Equal("Day 1", w.Driver.ReadText("ReportDayText"));
    }
}
