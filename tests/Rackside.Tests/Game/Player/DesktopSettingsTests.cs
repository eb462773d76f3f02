/*
 * Checks the desktop side of the interface by clicking its buttons, moving its sliders and
 * pressing keys, then comparing the visible text and layout with PlayerSettings, the key bindings
 * and the stored preferences. Each test works through a PlayerHands world, whose driver clicks by
 * object name and whose Steps and RunFor let the interface react before anything is read. The
 * settings tests go through OpenSettings first, and Label reads the words on a button. The layout
 * tests set the screen size themselves and compare screen rectangles.
 */
using Rackside.Engine;
using Rackside.Game;
using Rackside.Tests.Game.Playthrough;

namespace Rackside.Tests.Game.Player;

/// <summary>The settings a PC player looks for, the key page, the controls table and the first-start objective line.</summary>
[Collection(WorldCollection.Name)]
public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each theory row also starts
    /// with its own world.
    /// </summary>
    private readonly PlayerHands _p = new(5);

    public void Dispose()
    {
        // Resolution and panel scale are set on the static Screen, which outlives this instance,
        // so they have to be put back for the next test.
        Screen.Reset();
        _p.Dispose();
    }

    private void OpenSettings()
    {
        _p.Driver.Click("SettingButton");
        _p.Steps(2);
        // Checked here so that a panel that did not open fails at this point and not at some later
        // click on a button inside it.
        Assert.True(_p.Driver.IsVisible("FullscreenButton"));
    }

    /// <summary>
    /// Fails with a null reference if the button has no Text beneath it, which ends the test just
    /// as a wrong label would.
    /// </summary>
    private static string Label(string button) => UiAutomation.FindComponent<Button>(button).GetComponentInChildren<Text>(true)!.text;

    [Theory]
    // button, the setting it flips or cycles, the label after one press, after a second
    [InlineData("InvertYButton", "On", "Off")]
    [InlineData("HeadBobButton", "Off", "On")]
    [InlineData("FullscreenButton", "On", "Off")]
    [InlineData("VsyncButton", "Off", "On")]
    [InlineData("WindowSizeButton", "1600 × 900", "1920 × 1080")]
    [InlineData("FrameRateButton", "120 fps", "144 fps")]
    public void Each_window_and_view_setting_shows_its_state_and_is_kept(string button, string once, string twice)
    {
        OpenSettings();
        _p.Driver.Click(button);
        _p.Steps(1);
        Assert.Equal(once, Label(button));
        _p.Driver.Click(button);
        _p.Steps(1);
        Assert.Equal(twice, Label(button));
        // Two presses bring an on/off setting back to its default, so a third is needed to leave
        // it changed. The frame rate goes from 60 to 120 to 144, and the third press must not land
        // on 60 again.
        _p.Driver.Click(button);
        _p.Steps(1);
        // One condition per row of the theory, joined by "or": each case changes a single setting,
        // so one difference from the defaults is enough.
        bool flipped = PlayerSettings.InvertY || !PlayerSettings.CameraSway || PlayerSettings.Fullscreen || !PlayerSettings.VSync
            || PlayerSettings.WindowSize != (1280, 720) || PlayerSettings.FrameRateLimit != 60;
        Assert.True(flipped, "three presses left every setting at its default");
        Assert.True(PlayerPrefs.Save());
    }

    [Fact]
    public void Sliders_set_the_field_of_view_mouse_and_panel_size_and_the_camera_follows()
    {
        OpenSettings();
        UiAutomation.SetSlider("FieldofviewSlider", 90f);
        UiAutomation.SetSlider("MouseSlider", 1.5f);
        UiAutomation.SetSlider("PanelsizeSlider", 1.25f);
        _p.Steps(2);
        Assert.Equal(90f, PlayerSettings.FieldOfView);
        Assert.Equal("90°", UiAutomation.ReadText("FieldofviewValue"));
        Assert.Equal(90f, _p.Camera.fieldOfView);
        Assert.Equal(1.5f, PlayerSettings.MouseSensitivity, 3);
        Assert.Equal(1.25f, PlayerSettings.UiScale, 3);
        Assert.Equal("125%", UiAutomation.ReadText("PanelsizeValue"));

        // The panel size scales every screen panel on top of the window's own scaling.
        Screen.SetResolution(1280, 720);
        _p.Steps(1);
        // The later comparison expects a ratio of exactly 1.25, so Screen.uiScale must still be 1
        // when this width is measured, although PlayerSettings.UiScale already holds 1.25 from the
        // slider.
        float before = UiAutomation.FindComponent<RectTransform>("SettingButton").GetPixelRect().width;
        Screen.uiScale = 1.25f;
        _p.Steps(1);
        float after = UiAutomation.FindComponent<RectTransform>("SettingButton").GetPixelRect().width;
        // Compared to one decimal place, which absorbs rounding in the pixel layout.
        Assert.Equal(before * 1.25f, after, 1);
    }

    [Fact]
    public void The_key_page_rebinds_with_the_next_key_and_Esc_keeps_the_old_one()
    {
        OpenSettings();
        _p.Driver.Click("KeysButton");
        _p.Steps(1);
        Assert.True(_p.Driver.IsVisible("KeyButton_" + GameControls.Place));
        Assert.False(_p.Driver.IsVisible("SaveButton"));
        var input = _p.Host.Runtime.Input;

        _p.Driver.Click("KeyButton_" + GameControls.Place);
        _p.Steps(1);
        Assert.True(input.Bindings.Listening);
        Assert.Equal("Press a key…", Label("KeyButton_" + GameControls.Place));
        // The key is held for one frame so that the listening page can see it, then released so
        // that it does not stay down for the rest of the test.
        input.SetKey("T", true);
        _p.Steps(1);
        input.SetKey("T", false);
        Assert.False(input.Bindings.Listening);
        // A new key has to show up in three places: the binding itself, the label on the key page
        // and the hint on the on-screen button.
        Assert.Equal("T", input.Bindings.KeyOf(GameControls.Place));
        Assert.Equal("T", Label("KeyButton_" + GameControls.Place));
        Assert.Equal("T", UiAutomation.FindComponent<Button>("PlaceBtn").keyHint);

        _p.Driver.Click("KeyButton_" + GameControls.Throw);
        _p.Steps(1);
        // Escape ends the listening without becoming the key, so Throw keeps G.
        input.SetKey("Escape", true);
        _p.Steps(1);
        input.SetKey("Escape", false);
        Assert.Equal("G", input.Bindings.KeyOf(GameControls.Throw));
        Assert.False(input.Bindings.Listening);

        // Kept in the preferences store, so the next world reads them back; the default button undoes it.
        Assert.Equal("T", PlayerPrefs.GetString(InputBindings.PrefPrefix + GameControls.Place));
        _p.Driver.Click("KeysResetButton");
        _p.Steps(1);
        Assert.Equal("F", input.Bindings.KeyOf(GameControls.Place));
        // Resetting removes the stored entry instead of writing F into it, so a missing preference
        // means the default key.
        Assert.False(PlayerPrefs.HasKey(InputBindings.PrefPrefix + GameControls.Place));
    }

    [Fact]
    public void The_controls_table_follows_the_bindings_in_the_pause_panel_and_on_its_key()
    {
        var bindings = _p.Host.Runtime.Input.Bindings;
        Assert.True(bindings.Rebind(GameControls.Throw, "V"));
        PauseMenu.Toggle();
        _p.Steps(2);
        Assert.True(PauseMenu.IsPaused);
        string keys = UiAutomation.ReadText("PausePanel/Card/ControlsTable/Keys");
        string actions = UiAutomation.ReadText("PausePanel/Card/ControlsTable/Actions");
        // The table is two text blocks whose lines belong together by position. Zip pairs them and
        // stops at the shorter block, so a line missing from either one shows up in the row count
        // below.
        var rows = keys.Split('\n').Zip(actions.Split('\n')).ToList();
        Assert.Contains(("V", "Throw what you carry"), rows);
        Assert.Contains(("Esc", "Pause, settings and the cursor"), rows);
        // The table has two rows more than there are bindings. A new binding with its own row
        // keeps the sum right, while one left out of the table, or a further fixed row, means
        // changing these numbers.
        Assert.Equal(bindings.All.Count - 4 + 6, rows.Count);
        PauseMenu.Toggle();
        _p.Steps(1);

        Assert.False(ControlsTableUI.OverlayShown);
        _p.Driver.PressKey("F1");
        _p.Steps(2);
        // The key is already up again while the table is still shown, so F1 switches the table on
        // and does not need holding.
        Assert.False(_p.Host.Runtime.Input.GetKey("F1"));
        Assert.True(ControlsTableUI.OverlayShown);
        Assert.False(GameHostHooks.CursorShouldBeFree(), "the table over the shop must not stop play");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 600)]
    public void Messages_alarms_and_the_level_up_never_land_on_the_objective_line(int w, int h)
    {
        Screen.SetResolution(w, h);
        EventsManager.DOFireUpdateInstruction("New Gift Box Arrived!");
        EventsManager.DOFireEnableInstruction(true);
        var panel = EventsManager.DoFireGetGameplayManager()!.uiManager!.genCanvas!;
        panel.thiefAlarmPanel!.SetActive(true);
        panel.levelUpPanel!.SetActive(true);
        // Two frames are enough for the layout and far short of the three seconds after which the
        // instruction message hides itself.
        _p.Steps(2);
        Rect RectOf(string name) => UiAutomation.Find(name)!.GetComponent<RectTransform>()!.GetScreenRect();
        var line = RectOf("ObjectiveLine");
        foreach (var popup in new[] { "Instruction", "ThiefAlarmPanel", "LevelUpPanel" })
        {
            Assert.True(_p.Driver.IsVisible(popup), popup + " is not shown");
            Assert.False(RectOf(popup).Overlaps(line), $"{popup} {RectOf(popup)} lies on the objective line {line}");
        }
        var text = RectOf("ObjectiveText");
        var hide = RectOf("HideObjectiveBtn");
        Assert.False(text.Overlaps(hide), "the objective's words run under its hide button");
        // The far corner is pulled in by 0.01 so that a button lying flush with the edge of the
        // line still counts as inside.
        Assert.True(line.Contains(hide.min) && line.Contains(hide.max - new System.Numerics.Vector2(0.01f)), "the hide button sticks out of its line");
        Assert.True(line.Contains(text.min) && line.Contains(text.max - new System.Numerics.Vector2(0.01f)), "the objective's words stick out of its line");
        Assert.Equal("Hide", Label("HideObjectiveBtn"));
        Assert.False(RectOf("ObjectiveCount").Overlaps(hide), "the step count runs under the hide button");
        // The key badge covers the last quarter of a short button: the word needs the room before it.
        Assert.True(hide.width >= 120f, "the hide button is too short for its word beside its key badge: " + hide.width);
    }

    [Fact]
    public void The_objective_line_follows_the_first_steps_and_stays_hidden_once_hidden()
    {
        Assert.Equal(FirstRunObjectives.Steps[0], UiAutomation.ReadText("ObjectiveText"));
        Assert.Equal("Next 1/3", UiAutomation.ReadText("ObjectiveCount"));

        // Picking a garment up counts as having the box's clothes in hand.
        var shirt = EngineObject.Instantiate(PlayerRig.Product(ClotheDataType.Adinos_MenShirt));
        shirt.transform.position = _p.Hands.transform.position + _p.Hands.transform.forward;
        Assert.True(shirt.GetComponent<PickableItem>()!.AddToStack());
        _p.Steps(2);
        Assert.Equal(FirstRunObjectives.Steps[1], UiAutomation.ReadText("ObjectiveText"));
        // Progress counts the finished steps and so is also the index of the line on show: 1 goes
        // with Steps[1], and 3 means that all are done.
        Assert.Equal(1, FirstRunObjectives.Progress);

        // The rail is filled directly, without the placing controls, so the objective has to
        // follow what hangs there and not a button press.
        PlayerRig.Fill(PlayerRig.Rail(), PlayerRig.Product(ClotheDataType.Adinos_MenShirt));
        _p.RunFor(1f);
        Assert.Equal(FirstRunObjectives.Steps[2], UiAutomation.ReadText("ObjectiveText"));

        DB.FirstDelivery = 1;
        _p.Steps(2);
        Assert.Equal(FirstRunObjectives.AllDone, UiAutomation.ReadText("ObjectiveText"));
        Assert.Equal(3, FirstRunObjectives.Progress);

        // The hide key puts it away for good.
        _p.Driver.PressKey("H");
        _p.Steps(2);
        Assert.False(_p.Driver.IsVisible("ObjectiveLine"));
        // Hiding moves Progress from 3 to a separate Finished value, so a line put away differs
        // from one that merely has all its steps done.
        Assert.Equal(FirstRunObjectives.Finished, FirstRunObjectives.Progress);
    }

    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_top_bar_keeps_a_margin_at_the_right_edge(int w, int h)
    {
        Screen.SetResolution(w, h);
        _p.Steps(1);
        var last = UiAutomation.FindComponent<RectTransform>("SettingButton").GetPixelRect();
        // The gap between the button and the right edge must be 8 to 40 pixels, so at a width of
        // 1024 the button has to end between 984 and 1016.
        Assert.InRange(w - (last.x + last.width), 8f, 40f);
        var shop = UiAutomation.FindComponent<RectTransform>("CartButton").GetPixelRect();
        var clock = UiAutomation.FindComponent<RectTransform>("AmPmText").GetPixelRect();
        Assert.True(shop.x > clock.x + clock.width, "the Shop button runs into the clock at " + w + "×" + h);
        // It says what it opens.
        Assert.Equal("Settings", Label("SettingButton"));
        _p.Driver.Click("SettingButton");
        _p.Steps(1);
        Assert.True(_p.Driver.IsVisible("KeysButton"));
    }
}
