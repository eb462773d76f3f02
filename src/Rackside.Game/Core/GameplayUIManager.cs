/*
 * Spawns the gameplay panels from their template paths under uiContainer and keeps references so
 * they can be toggled later. LoadDataBeforePlayer makes four of them in one pass, while the
 * general panel has its own step in SetGenCanvas. uiContainer is read at each spawn, so changing
 * it affects just the panels spawned afterwards.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Spawns the gameplay scene's screen panels under the panel container.</summary>
public partial class GameplayUIManager : Component
{
    public Transform? uiContainer;
    public string genericCanvasResPath = TemplatePaths.GenericCanvas;
    public GameObject? genCanvasObject;
    public GameplayCanvasManager? genCanvas;
    public string hudCanvasResPath = TemplatePaths.HudCanvas;
    public GameObject? hudCanvas;
    public string topBarCanvasResPath = TemplatePaths.TopBarCanvas;
    public GameObject? topBarCanvas;
    public string shopCanvasResPath = TemplatePaths.ShopCanvas;
    public ShopCanvas? shopCanvas;
    public string settingCanvasResPath = TemplatePaths.SettingCanvas;
    public GameObject? settingCanvas;

    public GameObject? SpawnObject(string path, Transform? container) => Resources.Spawn(path, container);

    /// <summary>The HUD panel, the laptop shop panel (hidden), the top bar and the settings panel (hidden).</summary>
    public void LoadDataBeforePlayer()
    {
        SetHudCanvas();
        SetShopCanvas();
        SetTopBarCanvas();
        SetSettingCanvas();
    }

    public void SetHudCanvas() => hudCanvas = SpawnObject(hudCanvasResPath, uiContainer);

    /// <summary>
    /// The component is fetched before the panel is hidden. When the spawn gives nothing,
    /// shopCanvas keeps whatever it held before.
    /// </summary>
    public void SetShopCanvas()
    {
        var go = SpawnObject(shopCanvasResPath, uiContainer);
        if (go == null) return;
        shopCanvas = go.GetComponent<ShopCanvas>();
        go.SetActive(false);
    }

    public void SetTopBarCanvas() => topBarCanvas = SpawnObject(topBarCanvasResPath, uiContainer);

    public void SetSettingCanvas()
    {
        settingCanvas = SpawnObject(settingCanvasResPath, uiContainer);
        if (settingCanvas != null) settingCanvas.SetActive(false);
    }

    public void SetGenCanvas()
    {
        genCanvasObject = SpawnObject(genericCanvasResPath, uiContainer);
        // A failed spawn leaves genCanvas null as well, so it cannot point at an earlier panel.
        genCanvas = genCanvasObject.OrNull()?.GetComponent<GameplayCanvasManager>();
    }

    /// <summary>
    /// Does nothing while the settings panel is missing, so callers such as the pause menu need no
    /// check.
    /// </summary>
    public void SettingCanvasSetActive(bool active)
    {
        if (settingCanvas == null) return;
        settingCanvas.SetActive(active);
    }

    public void TopCanvasSetActive(bool active)
    {
        if (topBarCanvas == null) return;
        topBarCanvas.SetActive(active);
    }
}
