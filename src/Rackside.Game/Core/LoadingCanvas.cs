using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The loading screen: shown when a scene load is asked for; its bar does the loading.</summary>
public partial class LoadingCanvas : Component
{
    public Image? loadingFiller;
    public float loadingDuration;

    /// <summary>The screen itself (the canvas stays alive, hidden, to hear the load request).</summary>
    public GameObject? screen;

    protected override void OnEnable()
    {
        EventsManager.OnLoadScene += LoadScene;
        EventsManager.OnLoadSceneFake += LoadSceneFake;
    }

    protected override void OnDisable()
    {
        EventsManager.OnLoadScene -= LoadScene;
        EventsManager.OnLoadSceneFake -= LoadSceneFake;
    }

    public void SetData(LoadingManager manager) => loadingDuration = manager.loadingDuration;

    public void LoadScene(string sceneName)
    {
        Show();
        EventsManager.DoFireOnDebug("Loading for Scene " + sceneName + " has Started.");
    }

    public void LoadSceneFake()
    {
        Show();
        Log.Info("Fake Loading has Started.");
    }

    private void Show()
    {
        if (screen != null) screen.SetActive(true);
    }
}
