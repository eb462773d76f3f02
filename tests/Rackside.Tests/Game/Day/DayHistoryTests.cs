/*
 * Checks the stored record of past days at three levels. The format tests feed single text entries
 * to the parser and values to the chart's scale function, without a world. The history tests
 * append days through DayHistory, which keeps them as text in PlayerPrefs, and read them back
 * after a restart or around a damaged line. The last test plays a day to its report, where the
 * chart joins the stored days with the day just ended.
 */
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Day;

public sealed class DayHistoryFormatTests
{
    /// <summary>
    /// An accepted entry has four fields split by semicolons: day, income, costs and tax. Day 0,
    /// negative money, NaN and a decimal comma are refused.
    /// </summary>
    [Theory]
    [InlineData("3;120.5;40;6.025", true)]
    [InlineData("3;120.5;40", false)]
    [InlineData("0;1;1;0", false)]
    [InlineData("4;NaN;1;0", false)]
    [InlineData("4;-1;1;0", false)]
    [InlineData("4;1,5;1;0", false)]
    [InlineData("x;1;1;0", false)]
    [InlineData("", false)]
    public void Entries_that_do_not_read_as_a_day_are_refused(string line, bool reads)
    {
        Assert.Equal(reads, DayHistory.TryParse(line, out var day));
        // Formatting the parsed day must give back the same text, so loading and storing again
        // does not alter an entry.
        if (reads) Assert.Equal(line, DayHistory.Format(day));
    }

    /// <summary>
    /// Results follow 1-2-5 steps: 11 goes up to 20 and 230 to 500, while an exact step such as 10
    /// stays put and 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(7f, 10f)]
    [InlineData(10f, 10f)]
    [InlineData(11f, 20f)]
    [InlineData(230f, 500f)]
    [InlineData(501f, 1000f)]
    public void Chart_scale_rounds_up_to_round_money(float value, float ceiling)
        => Assert.Equal(ceiling, DayChart.NiceCeiling(value));
}

[Collection(WorldCollection.Name)]
public sealed class DayHistoryTests
{
    /// <summary>
    /// Sixteen days go in and days 1 and 2 drop off, leaving 3 to 16.
    /// </summary>
    [Fact]
    public void History_keeps_the_latest_fourteen_days_across_restarts()
    {
        using var data = new TempFolder();
        using (var w = TestWorld.Create(dataFolder: data.Path))
        {
            for (int d = 1; d <= 16; d++) DayHistory.Append(new DayRecord(d, d * 10f, 5f, d * 0.5f));
            // The same day settled again replaces its entry instead of adding one.
            DayHistory.Append(new DayRecord(16, 170f, 5f, 8.5f));
            Assert.True(PlayerPrefs.Save());
        }
        // Opened on the same folder, so the days must come back from what the first world saved.
        using (var w = TestWorld.Create(dataFolder: data.Path))
        {
            var days = DayHistory.Load();
            Assert.Equal(Enumerable.Range(3, 14), days.Select(d => d.day));
            Assert.Equal(170f, days[^1].income);
            // The 13.5 is costs of 5 plus tax of 8.5, both from the replacing entry.
            Assert.Equal(170f - 13.5f, days[^1].profit);
        }
    }

    [Fact]
    public void A_damaged_entry_is_skipped_and_the_rest_are_kept()
    {
        using var w = TestWorld.Create();
        var warnings = new List<string>();
        Action<LogLevel, string> sink = (level, m) =>
        {
            if (level >= LogLevel.Warning) warnings.Add(m);
        };
        Log.AddSink(sink);
        try
        {
            PlayerPrefs.SetString(DayHistory.Key, "1;10;2;0\n2;garbage\n3;30;4;1.5\n\n");
            var days = DayHistory.Load();
            Assert.Equal(new[] { 1, 3 }, days.Select(d => d.day));
            Assert.Single(warnings, m => m.Contains("2;garbage"));
            DayHistory.Append(new DayRecord(4, 40f, 1f, 2f));
            // Append writes back only the days that parsed, so the bad line and the blank ones
            // disappear from the stored text.
            Assert.Equal("1;10;2;0\n3;30;4;1.5\n4;40;1;2", PlayerPrefs.GetString(DayHistory.Key, ""));
        }
        finally
        {
            // Log is static, so a sink left in place would go on collecting messages from later
            // tests.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void The_report_chart_shows_past_days_and_today_with_a_loss_below_zero()
    {
        // The history has to be stored before the scene loads. Days 4 to 19 are cut to 6 to 19,
        // and the second entry for 18 replaces the first.
        using var w = new DayWorld(beforeScene: () =>
        {
            DB.FirstDay = 1;
            DB.DaysCount = 20;
            for (int d = 4; d <= 19; d++) DayHistory.Append(new DayRecord(d, 100f + d, 20f, 5f));
            DayHistory.Append(new DayRecord(18, 10f, 60f, 0.5f));
        });
        DB.TotalIncome = 240f;
        DB.TotalCosts = 30f;
        DB.Cash = 500f;
        w.RunToClosing();
        w.Driver.Click("DayEndReportBtn");
        w.Steps(1);
        var chart = w.Report.chart!;
        Assert.Equal(Enumerable.Range(7, 14), chart.days.Select(d => d.day));
        // Today is not stored yet; the report supplies it, with a tax of 5% of 240, which is 12.
        Assert.Equal(new DayRecord(20, 240f, 30f, 12f), chart.days[^1]);
        // The highest bar is today's income of 240, rounded up to 500. The lowest is day 18's
        // profit, 10 - 60 - 0.5 = -50.5, rounded away from zero to -100.
        Assert.Equal(500f, chart.top);
        Assert.Equal(-100f, chart.bottom);
        Assert.Equal("7", w.Driver.ReadText("DayLabel_0"));
        Assert.Equal("20", w.Driver.ReadText("DayLabel_13"));

        // Day 18 lost money: its profit bar hangs under the zero line; today's stands above it.
        int loss = chart.days.FindIndex(d => d.day == 18);
        var lossBar = chart.profitBars[loss].rectTransform;
        // A bar is placed by its lower edge, so a loss starts its own height below the zero line
        // and ends on it.
        Assert.Equal(chart.ZeroY - lossBar.sizeDelta.Y, lossBar.anchoredPosition.Y, 3);
        var todayBar = chart.profitBars[13].rectTransform;
        Assert.Equal(chart.ZeroY, todayBar.anchoredPosition.Y, 3);
        Assert.True(chart.BarHeight(chart.incomeBars[13]) > chart.BarHeight(chart.incomeBars[0]));
        Assert.Equal(chart.lossColor, chart.profitBars[loss].color);
        Assert.False(w.Driver.IsVisible("ChartNote"));

        // Moving on stores today and keeps fourteen days.
        w.Driver.Click("DayEndBtn");
        Assert.Equal(Enumerable.Range(7, 14), DayHistory.Load().Select(d => d.day));
    }
}
