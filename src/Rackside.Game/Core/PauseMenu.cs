/*
 * Builds the pause panel in code on first use and stops the game by setting Time.timeScale to 0.
 * Toggle finds or builds the instance held in _current, then opens or closes it. The component
 * sits on the canvas root and only the child panel is switched, so the menu itself stays active
 * while closed. Open and Resume work as a pair through _timeScaleBefore.
 */
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>The pause panel: resume, settings, quit to the menu, quit. The game's clock stops while it is open.</summary>
public partial class PauseMenu : Component
{
    public GameObject? panel;
    public Button? resumeButton;
    public Button? settingsButton;
    public Button? menuButton;
    public Button? quitButton;

    /// <summary>
    /// The speed that Resume gives back: a game paused at 2 goes on at 2, not at 1.
    /// </summary>
    [NotCloned] private float _timeScaleBefore = 1f;

    private static PauseMenu? _current;

    public bool IsOpen => panel != null && panel.activeSelf;

    /// <summary>Opens the panel, or closes it when it is open (Esc). Nothing happens on the title screen.</summary>
    public static void Toggle()
    {
        if (SceneManager.GetActiveScene().name != GameScenes.Gameplay) return;
        if (_current == null) _current = Build();
        if (_current.IsOpen) _current.Resume();
        else _current.Open();
    }

    public static bool IsPaused => _current != null && _current.IsOpen;

    public void Open()
    {
        // Leaving early when already open protects _timeScaleBefore. A second pass would store 0,
        // and Resume would then leave the clock stopped.
        if (panel == null || IsOpen) return;
        ControlsTableUI.HideOverlay();
        _timeScaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        panel.SetActive(true);
        WorldSave.SaveNow();
    }

    public void Resume()
    {
        if (panel == null || !IsOpen) return;
        panel.SetActive(false);
        Time.timeScale = _timeScaleBefore;
        SFX.Instance.Play(SFX.Instance.click_clip);
    }

    private void OpenSettings()
    {
        SFX.Instance.Play(SFX.Instance.click_clip);
        // The settings panel belongs to the gameplay UI manager. If any link in this chain is
        // missing nothing opens, and the pause panel stays as it is either way.
        EventsManager.DoFireGetGameplayManager().OrNull()?.uiManager.OrNull()?.SettingCanvasSetActive(true);
    }

    private void QuitToMenu()
    {
        // The time scale is global and outlives this panel, so it is set back here or the menu
        // scene would start with a stopped clock.
        Time.timeScale = 1f;
        WorldSave.SaveNow();
        SceneManager.LoadScene(GameScenes.Menu);
    }

    private void QuitGame()
    {
        WorldSave.SaveNow();
        Application.Quit();
    }

    /// <summary>
    /// Build fills the button fields after it adds the component, so this relies on Start running
    /// later than Build.
    /// </summary>
    protected override void Start()
    {
        if (resumeButton != null) resumeButton.onClick.AddListener(Resume);
        if (settingsButton != null) settingsButton.onClick.AddListener(OpenSettings);
        if (menuButton != null) menuButton.onClick.AddListener(QuitToMenu);
        if (quitButton != null) quitButton.onClick.AddListener(QuitGame);
    }

    protected override void OnDestroy()
    {
        // Only the registered menu clears the field, so destroying another one cannot drop it. The
        // next Toggle then builds a new menu.
        if (_current == this) _current = null;
    }

    private static PauseMenu Build()
    {
        var root = UiKit.Canvas("PauseCanvas", 500);
        var menu = root.AddComponent<PauseMenu>();
        var panel = UiKit.Rect(root.transform, "PausePanel");
        panel.Fill();
        // Placed on the panel and not on the root, because ModalPanel counts as open for as long
        // as its object is active.
        panel.gameObject.AddComponent<ModalPanel>();
        UiKit.Blocker(panel, 0.55f);
        var card = UiKit.Panel(panel, "Card", Theme.PanelLight, 28f);
        // The buttons on the left, the controls table as the keys are bound now on the right.
        card.rectTransform.At(0.5f, 0.5f, 1500, 760);
        var title = UiKit.Label(card.transform, "Title", "Paused", 60, Theme.Ink, TextAnchor.MiddleCenter, true);
        title.rectTransform.At(0f, 1f, 560, 90, 60, -40);
        // Makes one button of the left column. The y values go down in steps of 105 (-170, -275,
        // -380, -485), which leaves 19 between buttons 86 high.
        Button Row(string name, string label, Color c, float y, string key = "")
        {
            var b = UiKit.Button(card.transform, name, label, c, 38, key);
            b.rectTransform.At(0f, 1f, 480, 86, 100, y);
            return b;
        }
        var tableTitle = UiKit.Label(card.transform, "ControlsTitle", "Controls", 40, Theme.Ink, TextAnchor.MiddleLeft, true);
        tableTitle.rectTransform.At(0f, 1f, 760, 70, 680, -50);
        var table = ControlsTableUI.Build(card.transform, "ControlsTable", 800, 600, Theme.Ink, Theme.AccentDark);
        table.GetComponent<RectTransform>()!.At(0f, 1f, 800, 600, 640, -130);
        menu.resumeButton = Row("ResumeButton", "Resume", Theme.Accent, -170, "Esc");
        menu.settingsButton = Row("PauseSettingsButton", "Settings", Theme.Sky, -275);
        menu.menuButton = Row("MenuButton", "Quit to menu", new Color(0.3f, 0.32f, 0.38f, 1f), -380);
        menu.quitButton = Row("QuitGameButton", "Quit game", new Color(0.3f, 0.32f, 0.38f, 1f), -485);
        var hint = UiKit.Label(card.transform, "HelpHint", "", 26, Theme.Muted, TextAnchor.MiddleLeft);
        hint.rectTransform.At(0f, 1f, 520, 100, 100, -600);
        hint.text = "Press " + TouchControls.Bindings.LabelOf(GameControls.Help) + " in the shop for this table at any time.";
        menu.panel = panel.gameObject;
        // Hidden at the end, so IsOpen is false when Toggle checks it and the first press opens
        // the menu.
        panel.gameObject.SetActive(false);
        return menu;
    }
}
