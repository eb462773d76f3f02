/*
 * Tests the static services around the game: event logging, adverts, consent, remote settings,
 * connectivity and the rating prompt. Each test builds a game world with TestWorld.Game, drives
 * the clock with RunFor and reads the services' static members, so results depend on the order of
 * calls and on simulated time rather than real waiting. Disposing the world ends its use of that
 * shared state, which is why worlds are held in using declarations and the test classes join one
 * collection. Tests that look at the disk hand the world a temporary data folder.
 */
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Services;

[Collection(WorldCollection.Name)]
public class AnalyticsTests
{
    /// <summary>
    /// Treats a missing file as no lines, so a test can assert that nothing was written without
    /// first knowing whether the file was ever created.
    /// </summary>
    private static string[] FileLines(string folder)
    {
        var path = Path.Combine(folder, Analytics.FileName);
        return File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();
    }

    [Fact]
    public void Events_reach_the_file_only_while_the_player_consents_and_are_always_kept_in_memory()
    {
        using var folder = new TempFolder();
        using var host = TestWorld.Game(dataFolder: folder.Path);

        // A new world starts without consent, so this event must stay in memory only. It must not
        // be written later either: after consent is given the file holds just the one line for
        // StoreLevel.
        Analytics.LogEvent("DayStart_0");
        Assert.Empty(FileLines(folder.Path));

        DB.UserConsent = 1;
        host.RunFor(1.5f);
        Analytics.LogEvent("StoreLevel");
        // The line is the game time with two decimals, a tab and the name, so 1.5 simulated
        // seconds give 1.50.
        Assert.Equal(new[] { "1.50\tStoreLevel" }, FileLines(folder.Path));

        DB.UserConsent = 0;
        Analytics.LogEvent("RV_Cash");
        // Withdrawing consent stops further appends but leaves the line that was already written.
        Assert.Single(FileLines(folder.Path));

        Assert.Equal(new[] { "DayStart_0", "StoreLevel", "RV_Cash" }, Analytics.Recorded.Select(e => e.Name));
        Assert.Equal(0f, Analytics.Recorded[0].Time);
        Assert.Equal(1.5f, Analytics.Recorded[1].Time, 3);
    }

    [Fact]
    public void A_nameless_event_is_ignored_and_a_name_never_spans_lines()
    {
        using var folder = new TempFolder();
        using var host = TestWorld.Game(dataFolder: folder.Path);
        DB.UserConsent = 1;
        Analytics.LogEvent("");
        Analytics.LogEvent("   ");
        // The line break becomes a space, which keeps one event to one line. The two blank names
        // before it reach neither the file nor Recorded, so a single entry remains in both.
        Analytics.LogEvent("Day\nEnd_2");
        Assert.Equal(new[] { "0.00\tDay End_2" }, FileLines(folder.Path));
        Assert.Single(Analytics.Recorded);
    }

    [Fact]
    public void A_link_planted_as_the_events_file_is_replaced_not_appended_through()
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        string target = Path.Combine(outside.Path, "profile");
        File.WriteAllText(target, "untouched\n");
        // The link must exist before the world starts and the first event is logged. The target
        // lies in another folder with known text, so a write that followed the link would show up
        // as changed content there.
        File.CreateSymbolicLink(Path.Combine(folder.Path, Analytics.FileName), target);
        using var host = TestWorld.Game(dataFolder: folder.Path);
        DB.UserConsent = 1;
        Analytics.LogEvent("DayStart_1");
        Assert.Equal("untouched\n", File.ReadAllText(target));
        Assert.Equal(new[] { "0.00\tDayStart_1" }, FileLines(folder.Path));
    }

    [Fact]
    public void An_unwritable_log_file_is_reported_once_and_loses_no_event()
    {
        using var folder = new TempFolder();
        // A folder where the file should be makes every append fail.
        Directory.CreateDirectory(Path.Combine(folder.Path, Analytics.FileName));
        var warnings = new List<string>();
        Action<LogLevel, string> sink = (level, msg) =>
        {
            // Other warnings may pass through the sink while the world runs, so just those naming
            // Analytics are counted.
            if (level == LogLevel.Warning && msg.Contains("Analytics", StringComparison.Ordinal)) warnings.Add(msg);
        };
        Log.AddSink(sink);
        try
        {
            using var host = TestWorld.Game(dataFolder: folder.Path);
            DB.UserConsent = 1;
            Analytics.LogEvent("A");
            Analytics.LogEvent("B");
            // Both appends fail, yet one warning is expected: the failure is reported the first
            // time and stays quiet after that.
            Assert.Single(warnings);
            Assert.Equal(new[] { "A", "B" }, Analytics.Recorded.Select(e => e.Name));
        }
        finally
        {
            // Sinks are registered on the static Log, so one left behind would go on receiving
            // messages from later tests.
            Log.RemoveSink(sink);
        }
    }
}

[Collection(WorldCollection.Name)]
public class AdsManagerTests
{
    [Fact]
    public void A_rewarded_advert_is_ready_a_couple_of_real_seconds_after_loading_even_when_the_game_is_paused()
    {
        using var host = TestWorld.Game();
        // With the time scale at zero, scaled time stands still, so the advert can become ready
        // only if its load counts unscaled time. The load takes 2 seconds: 1.9 is too early, 1.9 +
        // 0.2 = 2.1 is past it.
        Time.timeScale = 0f;
        Assert.False(AdsManager.IsRewardedReady());
        host.RunFor(1.9f);
        Assert.False(AdsManager.IsRewardedReady());
        host.RunFor(0.2f);
        Assert.True(AdsManager.IsRewardedReady());
    }

    [Fact]
    public void Showing_grants_the_reward_at_once_shows_the_card_briefly_and_loads_the_next()
    {
        using var host = TestWorld.Game();
        var granted = new List<RewardKind>();
        var cards = new List<RewardKind>();
        AdsManager.RewardGranted += granted.Add;
        AdsManager.CardShown += cards.Add;
        host.RunFor(2.1f);

        Assert.True(AdsManager.ShowRewarded(RewardKind.timeComplete));
        Assert.Equal(new[] { RewardKind.timeComplete }, granted);
        Assert.Equal(new[] { RewardKind.timeComplete }, cards);
        Assert.True(AdsManager.IsCardVisible);
        // Showing uses up the loaded advert, so readiness drops at once and the next load starts
        // counting from this moment.
        Assert.False(AdsManager.IsRewardedReady());

        // At 1.6 seconds after the show the card has gone but the 2-second load has not finished.
        // Another 0.5 brings the total to 2.1, and the next advert is ready.
        host.RunFor(1.6f);
        Assert.False(AdsManager.IsCardVisible);
        Assert.False(AdsManager.IsRewardedReady());
        host.RunFor(0.5f);
        Assert.True(AdsManager.IsRewardedReady());
        Assert.True(AdsManager.ShowRewarded(RewardKind.giftBox));
        Assert.Equal(new[] { RewardKind.timeComplete, RewardKind.giftBox }, granted);
        Assert.Equal(2, AdsManager.RewardedShownCount);
    }

    [Fact]
    public void Showing_before_an_advert_is_ready_grants_nothing()
    {
        using var host = TestWorld.Game();
        var granted = new List<RewardKind>();
        AdsManager.RewardGranted += granted.Add;
        host.RunFor(1f);
        Assert.False(AdsManager.ShowRewarded(RewardKind.Cash));
        // The refused request did not restart the load that was already under way.
        host.RunFor(1.1f);
        // The total is 1 + 1.1 = 2.1 seconds. Had the refusal restarted the load, only 1.1 seconds
        // would count and this would fail.
        Assert.True(AdsManager.IsRewardedReady());
        Assert.Empty(granted);
        Assert.False(AdsManager.IsCardVisible);
    }

    [Fact]
    public void Interstitials_banners_and_the_idle_timer_are_tracked()
    {
        using var host = TestWorld.Game();
        AdsManager.ShowInterstitial();
        AdsManager.ShowInterstitial();
        AdsManager.ShowBanner();
        Assert.Equal(2, AdsManager.InterstitialsShown);
        Assert.True(AdsManager.BannerShown);

        host.RunFor(3f);
        // The idle time runs from the start of the world. After the reset it counts from zero
        // again, so one more second reads 1 and not 4.
        Assert.Equal(3f, AdsManager.IdleSeconds, 2);
        AdsManager.ResetIdleTimer();
        host.RunFor(1f);
        Assert.Equal(1f, AdsManager.IdleSeconds, 2);
    }
}

[Collection(WorldCollection.Name)]
public class StartupServicesTests
{
    [Fact]
    public void The_consent_dialog_is_asked_only_until_the_player_answers()
    {
        using var host = TestWorld.Game();
        Assert.True(ConsentDialog.RequestOnFirstStart());
        Assert.True(ConsentDialog.IsPending);
        ConsentDialog.Answer(false);
        Assert.False(ConsentDialog.IsPending);
        Assert.Equal(0, DB.UserConsent);
        // A refusal is an answer too: the stored 0 must be told apart from never having been
        // asked, or the dialog would return at each start.
        Assert.False(ConsentDialog.RequestOnFirstStart());
        Assert.False(ConsentDialog.IsPending);
        ConsentDialog.Answer(true);
        Assert.Equal(1, DB.UserConsent);
    }

    [Fact]
    public void Remote_configuration_applies_local_defaults_without_a_network()
    {
        using var host = TestWorld.Game();
        Assert.False(RemoteConfig.IsApplied);
        RemoteConfig.FetchAndApply();
        Assert.True(RemoteConfig.IsApplied);
        // The fallback of -1 shows where a value came from: 2 can come only from the applied
        // defaults, while the unknown key hands the fallback back.
        Assert.Equal(2f, RemoteConfig.GetFloat(RemoteConfig.RewardedLoadSecondsKey, -1f));
        Assert.Equal(-1f, RemoteConfig.GetFloat("no_such_value", -1f));
        Connectivity.CheckNetwork();
        Assert.True(Connectivity.IsReachable);
    }

    [Fact]
    public void A_new_game_world_starts_every_service_afresh()
    {
        // The block disposes the first world before the second is built. Inside it the services
        // are moved off their starting state, so the checks below would catch a value that was
        // carried over.
        using (var first = TestWorld.Game())
        {
            AdsManager.RewardGranted += _ => { };
            // The wait has to exceed the 2-second load, otherwise the advert would be refused and
            // there would be no shown count or kind to reset.
            first.RunFor(2.5f);
            AdsManager.ShowRewarded(RewardKind.x2);
            AdsManager.ShowBanner();
            Analytics.LogEvent("DayEnd_1");
            RatingPrompt.Offer(RatingPrompt.DeliveryText);
            RatingPrompt.OfferAfterClose(RatingPrompt.DayText);
            ConsentDialog.RequestOnFirstStart();
            RemoteConfig.FetchAndApply();
            Connectivity.CheckNetwork();
        }
        using var host = TestWorld.Game();
        Assert.Equal(0, AdsManager.RewardedShownCount);
        Assert.Null(AdsManager.LastShownKind);
        Assert.False(AdsManager.BannerShown);
        Assert.False(AdsManager.IsCardVisible);
        Assert.Empty(Analytics.Recorded);
        Assert.False(RatingPrompt.IsPending);
        Assert.False(RatingPrompt.IsHeld);
        Assert.False(ConsentDialog.IsPending);
        Assert.False(RemoteConfig.IsApplied);
        Assert.Equal(0, Connectivity.CheckCount);
        // The old world's reward handler is gone with it.
        var granted = new List<RewardKind>();
        AdsManager.RewardGranted += granted.Add;
        // The new world loads its own advert from zero, so the full load time must pass again.
        host.RunFor(2.1f);
        AdsManager.ShowRewarded(RewardKind.Energy);
        Assert.Equal(new[] { RewardKind.Energy }, granted);
    }
}
