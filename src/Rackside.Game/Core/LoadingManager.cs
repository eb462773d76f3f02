using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Survives scene loads and changes scenes behind the loading screen.</summary>
public partial class LoadingManager : Component
{
    public string canvasResPath = TemplatePaths.LoadingCanvas;
    public LoadingCanvas? loadingCanvas;
    public string gameplaySceneName = "Gameplay";
    public string menuSceneName = "Menu";
    public float loadingDuration = 2.5f;

    public LoadingManager GetLoadingManager() => this;

    protected override void OnEnable()
    {
        EventsManager.OnGetLoadingManager += GetLoadingManager;
        EventsManager.OnHomeBtnPress += HomeScene;
        EventsManager.OnRestartBtnPress += RestartScene;
    }

    protected override void OnDisable()
    {
        EventsManager.OnGetLoadingManager -= GetLoadingManager;
        EventsManager.OnHomeBtnPress -= HomeScene;
        EventsManager.OnRestartBtnPress -= RestartScene;
    }

    protected override void Start()
    {
        // One loading manager lives for the whole run; a second one (a scene loaded after the menu) removes itself.
        if (FindObjectsOfType<LoadingManager>().Count > 1) Destroy(gameObject);
        else DontDestroyOnLoad(gameObject);
    }

    public void StartGameplay()
    {
        SetCanvas();
        EventsManager.DoFireOnLoadScene(gameplaySceneName);
    }

    public void HomeScene()
    {
        SetCanvas();
        EventsManager.DoFireOnLoadScene(menuSceneName);
    }

    public void RestartScene()
    {
        SetCanvas();
        EventsManager.DoFireOnLoadScene(SceneManager.GetActiveScene().name);
    }

    public void SetCanvas()
    {
        if (loadingCanvas != null) return;
        var go = Resources.Load(canvasResPath);
        if (go == null) return;
        // At the root of the current scene, so the screen goes with the scene it was shown in.
        loadingCanvas = Instantiate(go).GetComponent<LoadingCanvas>();
        if (loadingCanvas != null) loadingCanvas.SetData(this);
        EventsManager.DoFireOnDebug("Loading Canvas Set");
    }
}
