/*
 * Supplies the builders for the title screen and the shop and keeps the values those builders
 * read. Register ties each builder to its scene name, the same name that scene loads and
 * active-scene checks use. BuildMenu puts the whole title screen together in code, while
 * BuildGameplay makes only a manager object, a UI container and a spawn point, leaving
 * GameplayManager.Start to spawn the rest. The static poses and backdrop are read during a build,
 * so a later change shows only when that scene is built again.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>The game's two scenes, each a builder registered under its name.</summary>
public static class GameScenes
{
    public const string Menu = "Menu";
    public const string Gameplay = "Gameplay";

    /// <summary>Where the player starts and which way they face; the shop layout sets it when it is known.</summary>
    public static Vector3 PlayerSpawnPosition = Vector3.Zero;
    /// <summary>
    /// Turn about the vertical axis in degrees: 90 becomes the euler angles (0, 90, 0), so the
    /// spawn point never tilts.
    /// </summary>
    public static float PlayerSpawnYaw;

    /// <summary>Optional backdrop for the title screen (the shop seen from the street) and the camera pose for it.</summary>
    public static Func<GameObject?>? MenuBackdrop;

    /// <summary>
    /// Whether an object stands behind the title screen, where nothing is sold or stocked: the shop's systems there
    /// leave their tables of products and licences to be built when something first asks for them.
    /// </summary>
    public static bool OnTitleScreen(GameObject go)
    {
        var scene = go.scene;
        // Tests the object's own scene, not the active one; an object without a scene counts as
        // not on the title screen.
        return scene != null && scene.name == Menu;
    }
    public static Vector3 MenuCameraPosition = new(0f, 1.7f, -6f);
    public static Vector3 MenuCameraEuler = new(4f, 0f, 0f);

    public static void Register()
    {
        SceneManager.Register(Menu, BuildMenu);
        SceneManager.Register(Gameplay, BuildGameplay);
    }

    private static void BuildMenu()
    {
        var lm = new GameObject("LoadingManager").AddComponent<LoadingManager>();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        // The pose is copied before MenuBackdrop runs, so a backdrop that sets these fields inside
        // its own call is too late for this build.
        cam.transform.position = MenuCameraPosition;
        cam.transform.localEulerAngles = MenuCameraEuler;
        cam.AddComponent<Camera>().fieldOfView = 55f;
        // The sun is added when there is no backdrop delegate or it returns null; a backdrop that
        // returns an object must bring its own light.
        if (MenuBackdrop?.Invoke() == null) AddSun();

        var settings = CoreTemplates.BuildSettingsCanvas("MenuSettings");
        settings.SetActive(false);

        var canvas = UiKit.Canvas("MenuCanvas", 10);
        var menu = canvas.AddComponent<MenuUI>();
        var shade = UiKit.Panel(canvas.transform, "Shade", new Color(0.06f, 0.07f, 0.1f, 0.72f), 0f, false);
        shade.rectTransform.SetAnchorsLeftStretch(760f);
        var accent = UiKit.Panel(shade.transform, "Accent", Theme.Accent, 0f, false);
        accent.rectTransform.SetAnchorsRightStretch(8f);
        var title = UiKit.Label(shade.transform, "Title", GameInfo.Title, 128, Theme.Paper, TextAnchor.MiddleLeft, true);
        title.rectTransform.At(0f, 1f, 680, 160, 90, -150);
        var tagline = UiKit.Label(shade.transform, "Tagline", "Run your own clothing shop, one day at a time.", 34, new Color(0.85f, 0.86f, 0.9f, 1f), TextAnchor.UpperLeft);
        tagline.rectTransform.At(0f, 1f, 600, 100, 90, -320);

        menu.playButton = UiKit.Button(shade.transform, "PlayButton", "Play", Theme.Accent, 46, "Enter");
        menu.playButton.rectTransform.At(0f, 1f, 460, 104, 90, -520);
        menu.settingsButton = UiKit.Button(shade.transform, "SettingsButton", "Settings", Theme.Sky, 40);
        menu.settingsButton.rectTransform.At(0f, 1f, 460, 92, 90, -650);
        menu.quitButton = UiKit.Button(shade.transform, "QuitButton", "Quit", new Color(0.3f, 0.32f, 0.38f, 1f), 40);
        menu.quitButton.rectTransform.At(0f, 1f, 460, 92, 90, -770);
        var version = UiKit.Label(shade.transform, "Version", "v" + Application.version, 26, Theme.Muted, TextAnchor.LowerLeft);
        version.rectTransform.At(0f, 0f, 400, 50, 90, 40);
        var saveLine = UiKit.Label(shade.transform, "SaveNotice", "", 28, Theme.Warn, TextAnchor.UpperLeft);
        saveLine.rectTransform.At(0f, 1f, 600, 130, 90, -880);
        canvas.AddComponent<SaveNotice>().label = saveLine;
        menu.loadingManager = lm;
        menu.settingsPanel = settings;
        ServicePanels.Build(askConsent: true);
    }

    private static void BuildGameplay()
    {
        var managerObject = new GameObject("GameplayManager");
        var container = new GameObject("UIContainer");
        var spawn = new GameObject("PlayerSpawnPoint");
        spawn.transform.position = PlayerSpawnPosition;
        spawn.transform.eulerAngles = new Vector3(0f, PlayerSpawnYaw, 0f);
        // Must share an object with GameplayManager, whose Start looks it up again with
        // GetComponent and skips its UI steps when it finds none.
        var ui = managerObject.AddComponent<GameplayUIManager>();
        ui.uiContainer = container.transform;
        var gm = managerObject.AddComponent<GameplayManager>();
        // GameplayManager.Start hands this transform to the player, so it has to be set before the
        // manager's first frame.
        gm.playerSpawnPoint = spawn.transform;
        gm.uiManager = ui;
        ServicePanels.Build(askConsent: false).transform.SetParent(container.transform, false);
    }

    private static void AddSun()
    {
        var go = new GameObject("Directional Light");
        // Only the rotation matters, because a directional light shines the same way from any
        // position.
        go.transform.localEulerAngles = new Vector3(50f, -30f, 0f);
        var light = go.AddComponent<Light>();
        light.type = LightKind.Directional;
        light.intensity = 1f;
    }
}
