using System.Numerics;
using Rackside.Game;

namespace Rackside.Tests.Game.Day;

[Collection(WorldCollection.Name)]
public sealed class DayEndReportTests
{
    private static void EndTheDay(DayWorld w, float income, float costs, float cash, int customers = 0, int satisfied = 0)
    {
        DB.TotalIncome = income;
        DB.TotalCosts = costs;
        DB.Cash = cash;
        DB.TotalCustomers = customers;
        DB.SatisfiedCustomers = satisfied;
        w.RunToClosing();
        w.Driver.Click("DayEndReportBtn");
        w.Steps(1);
    }

    /// <summary>The report's figures: no tax on the first day, five per cent from the second; a profit of nothing counts as a loss.</summary>
    [Theory]
    [InlineData(0, 200f, 50f, 100f, "Total Tax (Starts from day 2)", "$0.00", "$150.00", true, "$100.00")]
    [InlineData(1, 200f, 50f, 100f, "Total Tax", "-$10.00", "$140.00", true, "$90.00")]
    [InlineData(1, 0f, 0f, 40f, "Total Tax", "$0.00", "$0.00", false, "$40.00")]
    [InlineData(1, 0f, 12.5f, 40f, "Total Tax", "$0.00", "-$12.50", false, "$40.00")]
    [InlineData(1, 100f, 97f, 60f, "Total Tax", "-$5.00", "-$2.00", false, "$55.00")]
    public void Report_figures(int firstDay, float income, float costs, float cash, string header, string tax, string profit, bool positive, string balance)
    {
        using var w = new DayWorld(beforeScene: () => DB.FirstDay = firstDay);
        EndTheDay(w, income, costs, cash, customers: 7, satisfied: 5);
        var d = w.Driver;
        Assert.Equal(header, d.ReadText("TaxHeader"));
        Assert.Equal("Day <color=#3EDC20>1</color>", UiAutomation.ReadRawText("ReportDayText"));
        Assert.Equal("7", d.ReadText("TotalCustomersText"));
        Assert.Equal("5", d.ReadText("SatisfiedCustomersText"));
        Assert.Equal("$" + income.ToString("F2"), d.ReadText("TotalIncomeText"));
        // A deduction reads "-$50.00"; nothing deducted reads "$0.00", never "-$0.00".
        Assert.Equal(costs > 0f ? "-$" + costs.ToString("F2") : "$0.00", d.ReadText("TotalCostsText"));
        Assert.Equal(tax, d.ReadText("TotalTaxText"));
        Assert.Equal(profit, d.ReadText("TotalProfitText"));
        Assert.Equal(positive ? w.Report.profitPositiveClr : w.Report.profitNegativeClr, UiAutomation.FindComponent<Text>("TotalProfitText").color);
        Assert.Equal(balance, d.ReadText("TotalBalanceText"));
        Assert.Equal(firstDay == 1, d.IsVisible("FreeTaxBtn"));
        Assert.True(d.IsVisible("IncBalanceBtn"));
        // The report holds the rating prompt back: it would cover the figures.
        Assert.False(RatingPrompt.IsPending);
        Assert.False(d.IsVisible("RatingPanel"));
    }

    /// <summary>
    /// Day after day: the rating prompt never shows over the report, comes when the next day opens, at most once in
    /// three days, says something that fits the day, and never again once the player chose to rate.
    /// </summary>
    [Theory]
    [InlineData("LaterButton", new[] { 2, 5, 8 })]
    [InlineData("RateButton", new[] { 2 })]
    public void The_rating_prompt_waits_for_the_report_and_comes_now_and_then(string answer, int[] promptedOnDays)
    {
        using var w = new DayWorld(beforeScene: () => DB.FirstDay = 1);
        var d = w.Driver;
        var prompted = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            EndTheDay(w, 50f, 10f, 100f);
            Assert.True(d.IsVisible("TotalBalanceText"));
            Assert.False(d.IsVisible("RatingPanel"), "the rating prompt covers the report of day " + DB.DaysCount);
            var report = w.Report;
            d.Click("DayEndBtn");
            Assert.True(d.RunUntil(() => report == null, 10f, DayWorld.Frame), "the next day did not open");
            w.Steps(3);
            if (!d.IsVisible("RatingPanel")) continue;
            prompted.Add(DB.DaysCount);
            Assert.Equal(RatingPrompt.DayText, d.ReadText("RatingText"));
            d.Click(answer);
            w.Steps(1);
            Assert.False(d.IsVisible("RatingPanel"));
        }
        Assert.Equal(promptedOnDays, prompted);
    }

    /// <summary>
    /// The prompt comes up on the shop floor while the mouse turns the view: it frees the cursor so its buttons can
    /// be clicked, Esc answers "Later" rather than pausing, and the cursor is the view's again once it is gone.
    /// </summary>
    [Fact]
    public void The_rating_prompt_frees_the_cursor_and_Esc_answers_later()
    {
        using var w = new DayWorld(beforeScene: () => DB.FirstDay = 1);
        var d = w.Driver;
        EndTheDay(w, 50f, 10f, 100f);
        var report = w.Report;
        d.Click("DayEndBtn");
        Assert.True(d.RunUntil(() => report == null, 10f, DayWorld.Frame), "the next day did not open");
        w.Steps(3);
        Assert.True(d.IsVisible("RatingPanel"));
        Assert.True(GameHostHooks.CursorShouldBeFree(), "the prompt's buttons cannot be reached with the cursor captured");

        GameHostHooks.PauseRequested();
        w.Steps(1);
        Assert.False(d.IsVisible("RatingPanel"));
        Assert.False(PauseMenu.IsPaused);
        Assert.False(RatingPrompt.IsPending);
        Assert.False(GameHostHooks.CursorShouldBeFree());
    }

    /// <summary>
    /// Over the report the only key hints drawn are the report's own: a button left shown behind the full-screen
    /// report (or the rating prompt over it) draws no badge, since its key would be a lie about what the player sees.
    /// </summary>
    [Fact]
    public void Key_hints_show_only_for_buttons_the_report_does_not_cover()
    {
        using var w = new DayWorld(beforeScene: () => DB.FirstDay = 1);
        var ui = w.Host.Runtime.Ui;
        var hinted = new List<Button>();
        foreach (var canvas in ui.EnumerateCanvases())
            hinted.AddRange(canvas.gameObject.GetComponentsInChildren<Button>(true).Where(b => b.keyHint.Length > 0));
        // On the shop floor the sign's button shows its key while the player aims at the sign.
        var behind = w.Panel.openShopBtn!;
        behind.gameObject.SetActive(true);
        w.Steps(1);
        Assert.True(ui.IsUncovered(behind));

        EndTheDay(w, 120f, 30f, 200f);
        // The report's buttons, and one behind it that something switched on again.
        behind.gameObject.SetActive(true);
        w.Steps(1);
        var shown = hinted.Where(b => ui.IsUncovered(b)).Select(b => b.name).OrderBy(n => n).ToList();
        Assert.Equal(new[] { "DayEndBtn", "FreeTaxBtn", "IncBalanceBtn" }, shown);
        Assert.True(behind.isActiveAndEnabled);
        Assert.False(ui.IsUncovered(behind));
        // Nor does its key press it: the key belongs to what the player sees.
        Assert.True(ui.ButtonForKey(behind.keyHint) != w.Panel.openShopBtn, "a key pressed the sign's button behind the report");

        // A hidden button never counts as seen, wherever it is.
        w.Report.freeTaxBtn!.gameObject.SetActive(false);
        w.Steps(1);
        Assert.False(ui.IsUncovered(w.Report.freeTaxBtn));
    }

    [Fact]
    public void Both_advert_rewards_waive_the_tax_and_add_ten_per_cent()
    {
        using var w = new DayWorld(beforeScene: () => DB.FirstDay = 1);
        EndTheDay(w, 200f, 50f, 300f);
        var d = w.Driver;
        Assert.Equal("$290.00", d.ReadText("TotalBalanceText"));

        // The preloaded advert is ready after a couple of seconds; the free-tax one comes first.
        w.RunFor(3f);
        d.Click("FreeTaxBtn");
        w.Steps(1);
        Assert.Equal("$0.00", d.ReadText("TotalTaxText"));
        Assert.Equal("$150.00", d.ReadText("TotalProfitText"));
        Assert.Equal("$300.00", d.ReadText("TotalBalanceText"));
        Assert.False(d.IsVisible("FreeTaxBtn"));
        Assert.Contains(Analytics.Recorded, e => e.Name == "RV_freeTax");

        // No advert loaded yet: the press only asks for one and nothing changes.
        d.Click("IncBalanceBtn");
        w.Steps(1);
        Assert.Equal("$300.00", d.ReadText("TotalBalanceText"));
        Assert.True(d.IsVisible("IncBalanceBtn"));

        w.RunFor(3f);
        d.Click("IncBalanceBtn");
        w.Steps(1);
        Assert.Equal("$330.00", d.ReadText("TotalBalanceText"));
        Assert.False(d.IsVisible("IncBalanceBtn"));
        Assert.Contains(Analytics.Recorded, e => e.Name == "watchVideo_InBalance");
        Assert.Equal(300f, DB.Cash);

        d.Click("DayEndBtn");
        Assert.InRange(DB.Cash, 329.99f, 330.01f);
    }

    [Fact]
    public void The_next_day_saves_first_settles_the_balance_and_reloads_a_moment_later()
    {
        using var data = new TempFolder();
        using var w = new DayWorld(dataFolder: data.Path, beforeScene: () => DB.FirstDay = 1);
        DB.FiveCustomerCount = 3;
        EndTheDay(w, 200f, 50f, 300f);
        var firstManager = w.Manager;
        var seen = new List<string>();
        EventsManager.OnSaveGame += () => seen.Add($"save days={DB.DaysCount} cash={DB.Cash:F2} loading={w.Driver.IsVisible("NextDayLoadingPanel")}");
        EventsManager.OnUpdateCash += () => seen.Add($"cash {DB.Cash:F2} days={DB.DaysCount}");

        w.Driver.Click("DayEndBtn");
        Assert.Equal(new[] { "save days=1 cash=300.00 loading=True", "cash 290.00 days=2" }, seen);
        Assert.Equal(0, DB.FiveCustomerCount);
        Assert.Equal(2, DB.DaysCount);
        Assert.Equal(1, AdsManager.InterstitialsShown);
        Assert.False(UiAutomation.IsInteractable("DayEndBtn"));

        // On disk at once: the new day is committed before the reload.
        var store = new PreferencesStore(Path.Combine(data.Path, "prefs.json"));
        store.Load();
        Assert.Equal(2, store.GetInt("DaysCount", 1));
        Assert.Equal(1, store.GetInt("FirstDay", 0));
        Assert.InRange(store.GetFloat("CashCurrency", 0f), 289.99f, 290.01f);

        w.RunFor(0.1f);
        Assert.Same(firstManager, w.Manager);
        w.RunFor(0.2f);
        w.Steps(2);
        Assert.NotSame(firstManager, w.Manager);
        Assert.False(DB.dayEnded);
        Assert.Equal(0f, DB.TotalIncome);
        Assert.Equal(0f, DB.TotalCosts);
        Assert.Equal(0, DB.TotalCustomers);
        Assert.InRange(DB.Cash, 289.99f, 290.01f);

        // Day two: normal speed, the sign closed, the report's day number moved on.
        Assert.Equal(540f, w.Clock.startTimerValue);
        float start = w.Clock.timer;
        w.RunFor(10f);
        Assert.InRange(w.Clock.timer - start, 19.8f, 20.2f);
        Assert.False(EventsManager.DoFireGetOpClShopItem()!.isShopOpen);
        w.RunToClosing();
        w.Driver.Click("DayEndReportBtn");
        w.Steps(1);
        Assert.Equal("Day 2", w.Driver.ReadText("ReportDayText"));
    }

    /// <summary>
    /// A world saver that flushes when it saves must find yesterday whole on disk, and the step's own flush must
    /// carry the new day whole: a kill at either moment leaves one day or the other, never a mix.
    /// </summary>
    [Fact]
    public void Disk_holds_either_the_old_day_or_the_new_one()
    {
        using var data = new TempFolder();
        using var w = new DayWorld(dataFolder: data.Path);
        EndTheDay(w, 200f, 50f, 300f);
        string file = Path.Combine(data.Path, "prefs.json");
        (int days, int firstDay, float cash, string history) Disk()
        {
            var store = new PreferencesStore(file);
            store.Load();
            return (store.GetInt("DaysCount", 1), store.GetInt("FirstDay", 0), store.GetFloat("CashCurrency", 0f), store.GetString(DayHistory.Key, ""));
        }
        var atSave = default((int, int, float, string));
        EventsManager.OnSaveGame += () =>
        {
            Assert.True(PlayerPrefs.Save());
            atSave = Disk();
        };
        w.Driver.Click("DayEndBtn");
        Assert.Equal((1, 0, 300f, ""), atSave);
        Assert.Equal((2, 1, 300f, DayHistory.Format(new DayRecord(1, 200f, 50f, 0f))), Disk());
    }

    [Fact]
    public void The_next_day_step_runs_once_and_a_negative_balance_starts_the_day_at_nothing()
    {
        using var w = new DayWorld(beforeScene: () => DB.FirstDay = 1);
        // Cash spent below the day's tax: the balance would be negative.
        EndTheDay(w, 200f, 190f, 4f);
        Assert.Equal("$0.00", w.Driver.ReadText("TotalBalanceText"));
        Assert.Equal(-6f, w.Report.totalBalance, 3);
        w.Panel.EndDay();
        w.Panel.EndDay();
        Assert.Equal(2, DB.DaysCount);
        Assert.Equal(0f, DB.Cash);
        Assert.Equal(1, DB.FirstDay);
    }

    [Fact]
    public void The_shop_stands_as_it_was_on_the_next_day()
    {
        using var w = new DayWorld();
        var before = w.Driver.FindAll<Storage>().Select(r => r.transform.position).OrderBy(p => p.X).ToList();
        Assert.NotEmpty(before);
        EndTheDay(w, 0f, 0f, 150f);
        w.Driver.Click("DayEndBtn");
        w.RunFor(0.5f);
        Assert.Equal(2, DB.DaysCount);
        var after = w.Driver.FindAll<Storage>().Select(r => r.transform.position).OrderBy(p => p.X).ToList();
        Assert.Equal(before.Count, after.Count);
        for (int i = 0; i < before.Count; i++) Assert.True(Vector3.Distance(before[i], after[i]) < 0.01f, $"rack moved from {before[i]} to {after[i]}");
        var camera = w.Manager.pl_Manager!.pl_Controller!.cameraTransform!;
        Assert.True(Vector3.Distance(camera.position, new Vector3(-31f, camera.position.Y, 1.2f)) < 0.2f, "player at " + camera.position);
    }

    [Fact]
    public void The_first_day_end_marks_the_first_day_over()
    {
        using var w = new DayWorld();
        EndTheDay(w, 20f, 0f, 170f);
        Assert.Equal(0, DB.FirstDay);
        w.Driver.Click("DayEndBtn");
        Assert.Equal(1, DB.FirstDay);
        Assert.Equal(170f, DB.Cash);
        var history = DayHistory.Load();
        var day = Assert.Single(history);
        Assert.Equal(new DayRecord(1, 20f, 0f, 0f), day);
    }
}
