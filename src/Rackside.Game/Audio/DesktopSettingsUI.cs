/*
 * Ties the desktop controls to PlayerSettings and the key table in TouchControls.Bindings. Wire,
 * run from Start, adds the listeners once; a listener writes the new value, then Refresh redraws
 * the controls from what is stored. Rebinding runs over several frames: Listen marks an action as
 * waiting, Update polls for a key, and StopListening ends the wait before the key is judged. The
 * waiting action and the Listening flag of the bindings are changed together, so use Listen and
 * StopListening rather than setting either alone.
 */
using System.Globalization;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The settings a PC player looks for, beside music, effects and look: mouse sensitivity and invert-Y, field of
/// view, head bob, full screen, window size, vsync, a frame-rate limit, the size of the panels, and a page that
/// rebinds every key of the controls table. Everything is stored the moment it changes.
/// </summary>
public partial class DesktopSettingsUI : Component
{
    public Slider? mouseSlider;
    public Text? mouseTxt;
    public Button? invertYBtn;
    public Slider? fovSlider;
    public Text? fovTxt;
    public Button? swayBtn;
    public Button? fullscreenBtn;
    public Button? windowSizeBtn;
    public Button? vsyncBtn;
    public Button? frameRateBtn;
    public Slider? uiScaleSlider;
    public Text? uiScaleTxt;
    public Button? keysBtn;

    /// <summary>The key page: one row per action, with the button that shows and changes its key.</summary>
    public GameObject? keysPanel;
    public Button? keysBackBtn;
    public Button? keysResetBtn;
    /// <summary>
    /// Runs parallel to keyActions: button i shows and changes the key of action i. Loops stop at
    /// the shorter list, so an entry without a partner is ignored.
    /// </summary>
    public List<Button> keyButtons = new();
    public List<string> keyActions = new();

    /// <summary>
    /// Set by Wire so listeners are not added twice, which would make one click flip a setting and
    /// flip it back.
    /// </summary>
    [NotCloned] private bool _wired;
    /// <summary>
    /// The action waiting for a key, or null when none is.
    /// </summary>
    [NotCloned] private string? _listeningFor;

    protected override void Start() => Wire();

    protected override void OnEnable()
    {
        // On the first enable Wire may not have run yet; it ends with its own Refresh.
        if (_wired) Refresh();
    }

    protected override void OnDisable()
    {
        // Needed even with the key page closed, since ShowKeys, which also stops listening, is
        // called only when the page is open.
        StopListening();
        // The settings open on their first page next time.
        if (keysPanel != null && keysPanel.activeSelf) ShowKeys(false);
    }

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        if (mouseSlider != null) mouseSlider.onValueChanged.AddListener(v => { PlayerSettings.MouseSensitivity = v; Refresh(); });
        if (fovSlider != null) fovSlider.onValueChanged.AddListener(v => { PlayerSettings.FieldOfView = MathF.Round(v); Refresh(); });
        // Snaps to steps of 0.05: 1.13 × 20 = 22.6, rounded to 23, gives 1.15. Refresh then moves
        // the slider to the snapped value.
        if (uiScaleSlider != null) uiScaleSlider.onValueChanged.AddListener(v => { PlayerSettings.UiScale = MathF.Round(v * 20f) / 20f; Refresh(); });
        Toggle(invertYBtn, () => PlayerSettings.InvertY = !PlayerSettings.InvertY);
        Toggle(swayBtn, () => PlayerSettings.CameraSway = !PlayerSettings.CameraSway);
        Toggle(fullscreenBtn, () => PlayerSettings.Fullscreen = !PlayerSettings.Fullscreen);
        Toggle(vsyncBtn, () => PlayerSettings.VSync = !PlayerSettings.VSync);
        Toggle(windowSizeBtn, () => PlayerSettings.WindowSize = PlayerSettings.Next(PlayerSettings.WindowSizes, PlayerSettings.WindowSize));
        Toggle(frameRateBtn, () => PlayerSettings.FrameRateLimit = PlayerSettings.Next(PlayerSettings.FrameRateLimits, PlayerSettings.FrameRateLimit));
        Toggle(keysBtn, () => ShowKeys(true));
        Toggle(keysBackBtn, () => ShowKeys(false));
        Toggle(keysResetBtn, () =>
        {
            StopListening();
            TouchControls.Bindings.ResetToDefaults();
        });
        for (int i = 0; i < keyButtons.Count && i < keyActions.Count; i++)
        {
            // Copied per pass because the lambda would otherwise capture the loop's shared i and
            // read it after the loop had ended.
            string action = keyActions[i];
            keyButtons[i].onClick.AddListener(() => Listen(action));
        }
        Refresh();
    }

    /// <summary>
    /// The change comes before Refresh, so the labels show the new state.
    /// </summary>
    private void Toggle(Button? b, Action change)
    {
        if (b == null) return;
        b.onClick.AddListener(() =>
        {
            change();
            SFX.Instance.Play(SFX.Instance.click_clip);
            Refresh();
        });
    }

    private static string OnOff(bool on) => on ? "On" : "Off";

    private static void SetLabel(Button? b, string text)
    {
        if (b == null) return;
        var t = b.GetComponentInChildren<Text>(true);
        if (t != null) t.text = text;
    }

    /// <summary>
    /// Sliders are set without notifying; a normal set could fire the listeners, which call Refresh
    /// again.
    /// </summary>
    public void Refresh()
    {
        if (mouseSlider != null) mouseSlider.SetValueWithoutNotify(PlayerSettings.MouseSensitivity);
        if (mouseTxt != null) mouseTxt.text = PlayerSettings.MouseSensitivity.ToString("0.00", CultureInfo.CurrentCulture) + "×";
        if (fovSlider != null) fovSlider.SetValueWithoutNotify(PlayerSettings.FieldOfView);
        if (fovTxt != null) fovTxt.text = PlayerSettings.FieldOfView.ToString("0", CultureInfo.CurrentCulture) + "°";
        if (uiScaleSlider != null) uiScaleSlider.SetValueWithoutNotify(PlayerSettings.UiScale);
        if (uiScaleTxt != null) uiScaleTxt.text = (PlayerSettings.UiScale * 100f).ToString("0", CultureInfo.CurrentCulture) + "%";
        SetLabel(invertYBtn, OnOff(PlayerSettings.InvertY));
        SetLabel(swayBtn, OnOff(PlayerSettings.CameraSway));
        SetLabel(fullscreenBtn, OnOff(PlayerSettings.Fullscreen));
        SetLabel(vsyncBtn, OnOff(PlayerSettings.VSync));
        var (w, h) = PlayerSettings.WindowSize;
        SetLabel(windowSizeBtn, w.ToString(CultureInfo.InvariantCulture) + " × " + h.ToString(CultureInfo.InvariantCulture));
        int fps = PlayerSettings.FrameRateLimit;
        SetLabel(frameRateBtn, fps == 0 ? "No limit" : fps.ToString(CultureInfo.InvariantCulture) + " fps");
        RefreshKeys();
    }

    private void RefreshKeys()
    {
        var bindings = TouchControls.Bindings;
        for (int i = 0; i < keyButtons.Count && i < keyActions.Count; i++)
        {
            string action = keyActions[i];
            SetLabel(keyButtons[i], action == _listeningFor ? "Press a key…" : bindings.LabelOf(action));
        }
    }

    /// <summary>
    /// Ends any pending wait whether opening or closing, so a key pressed after leaving the page
    /// cannot rebind an action.
    /// </summary>
    public void ShowKeys(bool show)
    {
        StopListening();
        if (keysPanel != null) keysPanel.SetActive(show);
        // The card's Done button (and its Esc badge) would show through the page.
        var done = GetComponent<SettingsUI>();
        if (done != null && done.buttonSave != null) done.buttonSave.gameObject.SetActive(!show);
        RefreshKeys();
    }

    /// <summary>The next key pressed becomes the action's key; Esc leaves it as it was.</summary>
    public void Listen(string action)
    {
        // Clicking another row while one is waiting simply replaces the action; the earlier one
        // keeps its key.
        _listeningFor = action;
        TouchControls.Bindings.Listening = true;
        SFX.Instance.Play(SFX.Instance.click_clip);
        RefreshKeys();
    }

    private void StopListening()
    {
        if (_listeningFor == null) return;
        _listeningFor = null;
        // The local wait is cleared even when no runtime is current, as OnDisable can come here
        // then; only the shared flag needs one.
        if (Runtime.HasCurrent) TouchControls.Bindings.Listening = false;
    }

    public bool IsListening => _listeningFor != null;

    protected override void Update()
    {
        if (_listeningFor == null) return;
        var key = Runtime.Current.Input.FirstKeyDown;
        if (key == null) return;
        // Taken before StopListening clears the field, as Rebind still needs the name.
        string action = _listeningFor;
        StopListening();
        // A fixed key ends the wait without rebinding: Escape quietly, others with a warning
        // sound. The player must click the row again to retry.
        if (InputBindings.IsFixed(key))
        {
            if (key != "Escape") SFX.Instance.Play(SFX.Instance.warn_clip);
        }
        else if (TouchControls.Bindings.Rebind(action, key)) SFX.Instance.Play(SFX.Instance.priceLabelSet_clip);
        // Redrawn whatever the outcome, to replace the prompt with the key's label.
        RefreshKeys();
    }
}
