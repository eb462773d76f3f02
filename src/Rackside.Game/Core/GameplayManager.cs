using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// Composes the gameplay scene: on creation it resets the day, on its first frame it spawns the panels, the shop,
/// the player and every system in a fixed order. Everything else reaches it through the hub.
/// </summary>
public partial class GameplayManager : Component
{
    public string environmentResPath = TemplatePaths.Environment;
    public GameObject? environment;
    public string playerResPath = TemplatePaths.Player;
    public Pl_Manager? pl_Manager;
    public Transform? playerSpawnPoint;
    public string hudManagerResPath = TemplatePaths.HudManager;
    public HudManager? hudManager;
    public string dlvryManagerResPath = TemplatePaths.DeliveryManager;
    public DeliveryManager? deliveryManager;
    public string customizationResPath = TemplatePaths.Customization;
    public Customization? customization;
    public string shirtCustomizationResPath = TemplatePaths.ShirtCustomization;
    public GameObject? shirtCustomization;
    public string tutManagerResPath = TemplatePaths.TutorialManager;
    public TutorialManager? tutorialManager;
    public string loadingManagerResPath = TemplatePaths.LoadingManager;
    public LoadingManager? loadingManager;
    public GameplayUIManager? uiManager;

    [NotCloned] private Coroutine? _giftReset;

    public GameplayManager GetGameplayManager() => this;

    protected override void Awake()
    {
        Time.timeScale = 1f;
        Application.targetFrameRate = 60;
        SetDataBase();
        Analytics.LogEvent("DayStart_" + DB.Day.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void OnEnable() => EventsManager.GetGameplayManager += GetGameplayManager;

    protected override void OnDisable() => EventsManager.GetGameplayManager -= GetGameplayManager;

    private static void SetDataBase()
    {
        DB.dayEnded = false;
        DB.TotalCustomers = 0;
        DB.CustomersInShop = 0;
        DB.ThiefCstmrEnabled = false;
        DB.TotalIncome = 0;
        DB.TotalCosts = 0;
        DB.SatisfiedCustomers = 0;
        DB.RestockerHired = false;
        DB.CashierHired = false;
        DB.RestockerAIGift = false;
        DB.CashierAIGift = false;
        DB.SpeedGift = false;
        DB.MovementGift = false;
        DB.vipCustomerGift = false;
    }

    protected override void Start()
    {
        Connectivity.CheckNetwork();
        uiManager = GetComponent<GameplayUIManager>();
        if (uiManager != null) uiManager.LoadDataBeforePlayer();
        SetEnvironment();
        SetPlayer();
        SetTutorial();
        if (uiManager != null) uiManager.SetGenCanvas();
        SetHudManager();
        SetDeliverySystem();
        SetShirtCustomizationSystem();
        SetCustomizationSystem();
        SetLoadingManager();
        AdsManager.ShowBanner();
        RemoteConfig.FetchAndApply();
    }

    private void SetEnvironment() => environment = Resources.Spawn(environmentResPath);

    private void SetPlayer()
    {
        var player = Resources.Spawn(playerResPath);
        pl_Manager = player.OrNull()?.GetComponent<Pl_Manager>();
        if (pl_Manager != null) pl_Manager.SetData(playerSpawnPoint);
    }

    private void SetTutorial()
    {
        if (DB.TutorialStep > TutorialSteps.UnpackDelivery) return;
        tutorialManager = Resources.Spawn(tutManagerResPath).OrNull()?.GetComponent<TutorialManager>();
    }

    private void SetHudManager()
    {
        hudManager = Resources.Spawn(hudManagerResPath).OrNull()?.GetComponent<HudManager>();
        if (hudManager == null) return;
        var cam = pl_Manager.OrNull()?.pl_Controller.OrNull()?.cameraTransform.OrNull()?.GetComponent<Camera>();
        hudManager.SetData(cam, pl_Manager.OrNull()?.transform);
        hudManager.enabled = true;
    }

    private void SetDeliverySystem() => deliveryManager = Resources.Spawn(dlvryManagerResPath).OrNull()?.GetComponent<DeliveryManager>();

    private void SetShirtCustomizationSystem()
    {
        // Saved designs become products before anything is ordered or restored.
        Resources.Spawn(TemplatePaths.DesignData);
        shirtCustomization = Resources.Spawn(shirtCustomizationResPath);
        if (shirtCustomization != null) shirtCustomization.SetActive(false);
    }

    private void SetCustomizationSystem()
    {
        var go = Resources.Spawn(customizationResPath);
        customization = go.OrNull()?.GetComponent<Customization>();
        if (go != null) go.SetActive(false);
    }

    private void SetLoadingManager()
    {
        loadingManager = EventsManager.DoFireGetLoadingManager();
        if (loadingManager == null) loadingManager = Resources.Spawn(loadingManagerResPath).OrNull()?.GetComponent<LoadingManager>();
    }

    /// <summary>Loads the active scene again by name, without a loading screen (the start of the next day).</summary>
    public void ReloadScene() => SceneManager.LoadScene(SceneManager.GetActiveScene().name);

    public void CustomizationSetActive(bool enable)
    {
        if (customization == null) return;
        ToggleSystem(customization.gameObject, enable);
    }

    public void ShirtCustomizationSetActive(bool enable)
    {
        if (shirtCustomization == null) return;
        ToggleSystem(shirtCustomization, enable);
    }

    private void ToggleSystem(GameObject system, bool enable)
    {
        system.SetActive(enable);
        var controller = pl_Manager.OrNull()?.pl_Controller;
        if (controller != null && controller.isControllable) pl_Manager.OrNull()?.pl_UIManager.OrNull()?.SetControlsCanvas(!enable);
        uiManager.OrNull()?.shopCanvas.OrNull()?.gameObject.SetActive(false);
    }

    public const float GiftSpeed = 2f;

    // The speed the player chose on the top bar, which the double-speed gift hands back when it ends.
    [NotCloned] private float _speedAfterGift = 1f;

    /// <summary>The speed gift: double speed for a minute of game time, then the speed the player had chosen.</summary>
    public void StartGiftSpeed()
    {
        if (!DB.SpeedGift) _speedAfterGift = Time.timeScale > 0f ? Time.timeScale : 1f;
        Time.timeScale = GiftSpeed;
        DB.SpeedGift = true;
        ResetGiftSpeed();
    }

    /// <summary>
    /// The top bar's speed. While the gift runs it keeps its double speed, and the choice takes over when it ends:
    /// a gift is never cut short by a button.
    /// </summary>
    public void ChooseSpeed(float value)
    {
        if (DB.SpeedGift) _speedAfterGift = value;
        else Time.timeScale = value;
    }

    /// <summary>Ends the double-speed gift 60 seconds of game time from now.</summary>
    public void ResetGiftSpeed()
    {
        if (_giftReset is not null) StopCoroutine(_giftReset);
        _giftReset = Invoke(ResetTimeScale, 60f);
    }

    public void ResetTimeScale()
    {
        Time.timeScale = _speedAfterGift;
        DB.SpeedGift = false;
    }
}
