/*
 * Drives headless games through scene loads, single frames and scripted clicks, then checks what
 * the gameplay scene, menu, loading screen and pause menu hold. Most tests go through StartIn,
 * which sets the tutorial step before the scene loads; those that replace templates or prepare
 * other DB values start a host without a scene and load it themselves. Spawning and interface
 * changes take effect in a frame, so host.Step sits between an action and its assertion.
 * SpawnProbe.Order is static and is cleared by the tests that read it.
 */
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Core;

/// <summary>The menu, the loading screen and the composition of the gameplay scene.</summary>
[Collection(WorldCollection.Name)]
public class CompositionTests
{
    /// <summary>Marks the moment a spawned template wakes, to check the composition order.</summary>
    private sealed class SpawnProbe : Component
    {
        public static readonly List<string> Order = new();
        public string label = "";
        /// <summary>
        /// The label is assigned after AddComponent returns, so the expected names can be recorded
        /// only if Awake runs once the template factory has finished.
        /// </summary>
        protected override void Awake() => Order.Add(label);
    }

    /// <summary>
    /// Starts without a scene so that the tutorial step is already in DB when the scene loads. The
    /// default of 17 is the first step at which the tutorial is no longer spawned.
    /// </summary>
    private static GameHost StartIn(string scene, int tutorialStep = 17)
    {
        var host = RacksideGame.StartHeadless("", 3, scene: null);
        DB.TutorialStep = tutorialStep;
        host.Runtime.LoadSceneNow(scene);
        return host;
    }

    [Fact]
    public void The_first_frame_spawns_every_system_in_order()
    {
        using var host = RacksideGame.StartHeadless("", 3, scene: null);
        DB.TutorialStep = 5;
        SpawnProbe.Order.Clear();
        string[] paths =
        {
            "Gameplay/Hud/UI/HudCanvas", "Gameplay/UI/ShopCanvas", "Gameplay/UI/TopBarCanvas", "Gameplay/UI/SettingCanvas",
            "Gameplay/Environment/Environment", "Gameplay/Player/Player", "Gameplay/Player/UI/ControlsCanvas",
            "Gameplay/UI/Tutorial/TutorialManager", "Gameplay/UI/GenericCanvas", "Gameplay/Hud/HudManager",
            "Gameplay/UI/Delivery/DeliveryManager", "Gameplay/Customization/ShirtCustomization",
            "Gameplay/Customization/Customization", "UI/Loading/Managers/LoadingManager",
        };
        foreach (var p in paths)
        {
            // The original is loaded before its path is registered again, so the new factory wraps
            // it instead of calling itself. A path without a template gets an empty object, which
            // still carries a probe.
            var original = Resources.Load(p);
            string label = p;
            Resources.Register(p, () =>
            {
                var go = original is null ? new GameObject(label) : EngineObject.Instantiate(original);
                go.AddComponent<SpawnProbe>().label = label;
                return go;
            });
        }
        // The loads above may have left the originals in the template cache, which would hide the
        // newly registered factories.
        host.Runtime.TemplateCacheClear();
        host.Runtime.LoadSceneNow("Gameplay");
        // Loading the scene wakes none of the probed templates; the first frame does, in the order
        // of the array.
        Assert.Empty(SpawnProbe.Order);
        host.Step();
        Assert.Equal(paths, SpawnProbe.Order);
    }

    /// <summary>
    /// 16 and 17 sit on either side of the limit, so an off-by-one change in the comparison fails
    /// one of the rows.
    /// </summary>
    [Theory]
    [InlineData(16, true)]
    [InlineData(17, false)]
    public void The_tutorial_exists_while_its_step_is_16_or_less(int step, bool expected)
    {
        using var host = RacksideGame.StartHeadless("", 3, scene: null);
        DB.TutorialStep = step;
        SpawnProbe.Order.Clear();
        var original = Resources.Load("Gameplay/UI/Tutorial/TutorialManager")!;
        Resources.Register("Gameplay/UI/Tutorial/TutorialManager", () =>
        {
            var go = EngineObject.Instantiate(original);
            go.AddComponent<SpawnProbe>().label = "tutorial";
            return go;
        });
        host.Runtime.TemplateCacheClear();
        host.Runtime.LoadSceneNow("Gameplay");
        host.Step();
        Assert.Equal(expected, SpawnProbe.Order.Contains("tutorial"));
        // The step ends at 17 in both rows, so starting at 16 also moves the stored step on by
        // one.
        Assert.Equal(17, DB.TutorialStep);
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(8, false)]
    public void The_player_gets_the_camera_mover_up_to_step_7(int step, bool expected)
    {
        // Step 7 is the last that adds the mover. The player must be controllable on both sides of
        // that limit.
        using var host = StartIn("Gameplay", step);
        host.Step();
        var player = EventsManager.DoFireGetGameplayManager()!.pl_Manager!;
        Assert.Equal(expected, player.GetComponent<TutorialCameraMover>() is not null);
        Assert.True(player.pl_Controller!.isControllable);
    }

    [Fact]
    public void Creating_the_gameplay_scene_starts_a_fresh_day()
    {
        using var host = RacksideGame.StartHeadless("", 3, scene: null);
        DB.Day = 3;
        DB.TotalIncome = 40f;
        DB.CustomersInShop = 2;
        DB.dayEnded = true;
        DB.SpeedGift = true;
        Time.timeScale = 1.5f;
        // Earlier events may already be recorded, so the count is taken first and the search below
        // skips that many.
        int before = Analytics.Recorded.Count;
        host.Runtime.LoadSceneNow("Gameplay");
        // No frame has run yet: the reset of the clock and counters belongs to the scene load
        // itself. The event name ends in 3 because DB.Day was set to 3.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(0f, DB.TotalIncome);
        Assert.Equal(0, DB.CustomersInShop);
        Assert.False(DB.dayEnded);
        Assert.False(DB.SpeedGift);
        Assert.Contains(Analytics.Recorded.Skip(before), e => e.Name == "DayStart_3");
    }

    [Fact]
    public void Play_goes_through_the_loading_screen_into_the_shop_and_reuses_the_menus_loading_manager()
    {
        using var host = StartIn("Menu");
        host.Step();
        var menuManager = EventsManager.DoFireGetLoadingManager();
        Assert.NotNull(menuManager);
        // The consent question blocks the menu on a first start, so it has to be answered before
        // PlayButton can be clicked.
        UiAutomation.Click("DeclineButton");
        host.Step();
        UiAutomation.Click("PlayButton");
        host.Step();
        var screen = EngineObject.FindObjectOfType<Loading>();
        Assert.NotNull(screen);
        Assert.StartsWith("<color=#D95C40>Tip:</color> ", screen!.instructText!.text);
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Gameplay", 10f));
        host.Step();
        var gm = EventsManager.DoFireGetGameplayManager()!;
        // The shop must take over the very instance the menu created. A second LoadingManager
        // would fail the Single check, and a leftover loading canvas the one after it.
        Assert.Same(menuManager, gm.loadingManager);
        Assert.Single(EngineObject.FindObjectsOfType<LoadingManager>());
        Assert.Null(EngineObject.FindObjectOfType<LoadingCanvas>());
    }

    [Fact]
    public void Loading_the_gameplay_scene_directly_spawns_a_loading_manager_that_survives_the_next_day()
    {
        using var host = StartIn("Gameplay");
        // No manager answers the query before the first frame, which shows that the one found
        // later was spawned by the gameplay scene.
        Assert.Null(EventsManager.DoFireGetLoadingManager());
        host.Step();
        host.Step();
        var spawned = EventsManager.DoFireGetGameplayManager()!.loadingManager;
        Assert.NotNull(spawned);
        // Reloading stands for the next day. The same instance must come back, so it has to
        // outlive the scene it was spawned in.
        EventsManager.DoFireGetGameplayManager()!.ReloadScene();
        host.Step();
        host.Step();
        Assert.Same(spawned, EventsManager.DoFireGetGameplayManager()!.loadingManager);
        Assert.Single(EngineObject.FindObjectsOfType<LoadingManager>());
    }

    [Fact]
    public void The_tip_is_never_one_of_the_last_two()
    {
        using var host = StartIn("Menu");
        var seen = new HashSet<int>();
        var template = Resources.Load<LoadingCanvas>(CoreTemplates.LoadingCanvasPath)!;
        // Many seeds are tried so that each permitted tip turns up at least once. With 8 tips the
        // permitted numbers are 0 to 5, which makes six distinct values, the length minus 2.
        for (int seed = 0; seed < 300; seed++)
        {
            Rng.Seed(seed);
            var lc = EngineObject.Instantiate(template);
            lc.screen!.SetActive(true);
            var bar = lc.GetComponentInChildren<Loading>()!;
            seen.Add(bar.insNumber);
            // InRange includes both ends, so Count - 3 is the highest index allowed and the last
            // two are left out.
            Assert.InRange(bar.insNumber, 0, bar.instructions.Count - 3);
            EngineObject.DestroyImmediate(lc.gameObject);
        }
        Assert.True(CoreTemplates.Tips.Length >= 8);
        Assert.Equal(CoreTemplates.Tips.Length - 2, seen.Count);
    }

    [Fact]
    public void The_double_speed_gift_ends_after_sixty_seconds_of_game_time()
    {
        using var host = StartIn("Gameplay");
        host.Step();
        var gm = EventsManager.DoFireGetGameplayManager()!;
        Time.timeScale = 2f;
        DB.SpeedGift = true;
        gm.ResetGiftSpeed();
        // At double speed 29.5 seconds of running are 59 seconds of game time, just short of the
        // limit. One more second makes 61 and ends the gift.
        host.RunFor(29.5f);
        Assert.Equal(2f, Time.timeScale);
        host.RunFor(1f);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(DB.SpeedGift);
    }

    [Fact]
    public void Settings_sliders_store_their_values_and_show_them()
    {
        using var host = StartIn("Menu");
        host.Step();
        UiAutomation.Click("DeclineButton");
        host.Step();
        UiAutomation.Click("SettingsButton");
        host.Step();
        Assert.Equal("35%", UiAutomation.ReadText("MusicValue"));
        Assert.Equal("80%", UiAutomation.ReadText("EffectsValue"));
        // The label uses the decimal separator of the current culture, so the expected text is
        // formatted the same way instead of being written as a literal.
        Assert.Equal((1.3f).ToString("0.0", System.Globalization.CultureInfo.CurrentCulture), UiAutomation.ReadText("LookValue"));
        UiAutomation.SetSlider("MusicSlider", 0f);
        // The slider writes to DB at once; SaveButton, clicked afterwards, closes the panel.
        Assert.Equal(0f, DB.MusicVolume);
        Assert.Equal("0%", UiAutomation.ReadText("MusicValue"));
        UiAutomation.Click("SaveButton");
        host.Step();
        Assert.Null(GameObject.Find("MenuSettings"));
    }

    [Fact]
    public void The_first_start_asks_about_the_play_log_once_and_keeps_the_answer()
    {
        using var host = StartIn("Menu");
        host.Step();
        Assert.True(UiAutomation.Find("ConsentPanel")!.activeInHierarchy);
        // While the question is open the button behind it cannot be clicked, and the helper
        // reports that by throwing.
        Assert.Throws<UiAutomationException>(() => UiAutomation.Click("PlayButton"));
        UiAutomation.Click("AllowButton");
        host.Step();
        Assert.Equal(1, DB.UserConsent);
        Assert.False(UiAutomation.Find("ConsentPanel")!.activeInHierarchy);
        // Loading the menu again shows that the stored answer, not the state of the old panel,
        // keeps the question away.
        host.Runtime.LoadSceneNow("Menu");
        host.Step();
        Assert.False(UiAutomation.Find("ConsentPanel")!.activeInHierarchy);
    }

    [Fact]
    public void A_rewarded_advert_shows_its_card_briefly()
    {
        using var host = StartIn("Gameplay");
        host.Step();
        // An advert is not assumed to be ready after one frame, so the test waits up to 5 seconds
        // for it.
        Assert.True(host.RunUntil(AdsManager.IsRewardedReady, 5f));
        Assert.True(AdsManager.ShowRewarded(RewardKind.Energy));
        host.Step();
        Assert.True(UiAutomation.Find("AdCard")!.activeInHierarchy);
        Assert.True(host.RunUntil(() => !UiAutomation.Find("AdCard")!.activeInHierarchy, 5f));
    }

    [Fact]
    public void Esc_pauses_the_shop_closes_settings_first_and_resumes_the_clock()
    {
        using var host = StartIn("Gameplay");
        host.Step();
        // A speed other than 1 shows that resuming restores the earlier value instead of setting
        // normal speed.
        Time.timeScale = 1.5f;
        GameHostHooks.PauseRequested();
        host.Step();
        Assert.True(PauseMenu.IsPaused);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(GameHostHooks.CursorShouldBeFree());
        UiAutomation.Click("PauseSettingsButton");
        host.Step();
        Assert.True(UiAutomation.IsVisible("MusicSlider"));
        // With settings open, the first request closes only them and the game stays paused; the
        // next request resumes it.
        GameHostHooks.PauseRequested();
        host.Step();
        Assert.False(UiAutomation.IsVisible("MusicSlider"));
        Assert.True(PauseMenu.IsPaused);
        GameHostHooks.PauseRequested();
        host.Step();
        Assert.False(PauseMenu.IsPaused);
        Assert.Equal(1.5f, Time.timeScale);
    }
}
