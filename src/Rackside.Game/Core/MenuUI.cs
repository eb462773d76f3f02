/*
 * Hooks up the title screen's buttons in Start and answers their clicks. Play hands over to a
 * LoadingManager, which brings up the loading screen and asks for the gameplay scene.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The title screen: play, settings and quit.</summary>
public partial class MenuUI : Component
{
    public Button? playButton;
    public Button? settingsButton;
    public Button? quitButton;
    public LoadingManager? loadingManager;
    public GameObject? settingsPanel;

    protected override void Start()
    {
        if (playButton != null) playButton.onClick.AddListener(OnPlay);
        if (settingsButton != null) settingsButton.onClick.AddListener(OnSettings);
        if (quitButton != null) quitButton.onClick.AddListener(OnQuit);
    }

    private void OnPlay()
    {
        SFX.Instance.Play(SFX.Instance.click_clip);
        // A manager assigned to the field wins; otherwise the one registered with the events hub
        // is used.
        var manager = loadingManager != null ? loadingManager : EventsManager.DoFireGetLoadingManager();
        if (manager != null) manager.StartGameplay();
        // Stops a second click from asking for the same load again.
        if (playButton != null) playButton.interactable = false;
    }

    private void OnSettings()
    {
        SFX.Instance.Play(SFX.Instance.click_clip);
        if (settingsPanel != null) settingsPanel.SetActive(true);
    }

    private void OnQuit()
    {
        // Preferences are written first, while the game is still running.
        PlayerPrefs.Save();
        Application.Quit();
    }
}
