/*
 * Connects the top bar's buttons to the shop, settings, game speed and leaderboard, and gives a
 * new game its starting state. Awake publishes the instance through ins and hooks the buttons,
 * Start runs the grant and sets the first state of the speed buttons, and OnEnable and OnDisable
 * tie the tutorial handler and the marker inset to the bar being enabled. The normal-speed
 * button's active state doubles as the record that fast speed is on, and
 * DoubleSpeedBtnActiveStatus reads it back.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The top bar: shop, settings, speed and leaderboard buttons, the day clock's texts, and the first-run grant.</summary>
public partial class TopBarCanvas : Component
{
    public const string TemplatePath = TemplatePaths.TopBarCanvas;
    public const string FreeCurrencyKey = "FreeCurrency";
    public const float FastSpeed = 1.5f;

    public static TopBarCanvas? ins;

    public Button? cartButton;
    public Button? speed2xBtn;
    public GameObject? speed2xAdIcon;
    public Button? speedNormalBtn;
    public Button? settingButton;
    public Button? leaderBoardButton;
    public Text? dayText;
    public Text? dayTimerText;
    public Text? amPmText;
    public GameObject? LeaderBoardObj;
    public GameObject? ActiveLeaderBoardObj;

    /// <summary>The settings panel the settings button opens, when the screen has one.</summary>
    public GameObject? settingsPanel;

    [NotCloned]
    private bool _wired;

    protected override void Awake()
    {
        ins = this;
        // The listeners below are not removed again, so a second Awake on the same object must not
        // add them twice, or one click would act twice.
        if (_wired) return;
        _wired = true;
        cartButton.OrNull()?.onClick.AddListener(() => ShopCanvas.ins.OrNull()?.ActivePanel(0, 0));
        if (speed2xBtn != null) speed2xBtn.onClick.AddListener(RewardVideoCall);
        if (speedNormalBtn != null) speedNormalBtn.onClick.AddListener(() => DoubleSpeed(1f, false));
        if (settingButton != null) settingButton.onClick.AddListener(OpenSettings);
        if (leaderBoardButton != null) leaderBoardButton.onClick.AddListener(LeaderBoardCallBack);
    }

    /// <summary>Height of the bar in panel units; markers of things behind it are kept below.</summary>
    public const float BarHeight = 130f;

    protected override void OnEnable()
    {
        EventsManager.OnTutorialStepUpdate += DoubleSpeedBtnActiveStatus;
        Runtime.Current.Rendering.MarkerTopInset = BarHeight;
    }

    protected override void OnDisable()
    {
        EventsManager.OnTutorialStepUpdate -= DoubleSpeedBtnActiveStatus;
        Runtime.Current.Rendering.MarkerTopInset = 0f;
    }

    protected override void OnDestroy()
    {
        // Clears ins only while it still points here; another bar may have taken it over in its
        // own Awake.
        if (ReferenceEquals(ins, this)) ins = null;
    }

    protected override void Start()
    {
        InitialCurrency();
        // Hidden before the status call, which takes an active normal-speed button to mean fast
        // speed is running.
        if (speedNormalBtn != null) speedNormalBtn.gameObject.SetActive(false);
        DoubleSpeedBtnActiveStatus();
    }

    /// <summary>A new game's starting state, given exactly once.</summary>
    public static void InitialCurrency()
    {
        if (PlayerPrefs.HasKey(FreeCurrencyKey)) return;
        DB.StoreLevel = 1;
        DB.PurchaseLicense(0);
        DB.Cash = 150f;
        DB.Energy = 100;
        DB.MopState = 1;
        DB.MopUsedCount = 0;
        EventsManager.DOFireOnSpawnItem(ClotheDataType.Adinos_MenShirt);
        // Written last: the key's presence alone marks the grant as done, so an exception in a
        // step above leaves the grant to run again at the next start.
        PlayerPrefs.SetString(FreeCurrencyKey, "Free");
        Log.Info("First start: starting cash, energy, licence 0 and the first box granted");
    }

    /// <summary>
    /// Sets the speed through the gameplay manager, or directly on Time when there is none, then
    /// swaps the two buttons. DoubleSpeed(1f, false) hides the normal button and shows the fast one
    /// only past the UnpackDelivery step.
    /// </summary>
    public void DoubleSpeed(float value, bool doubled)
    {
        var gm = EventsManager.DoFireGetGameplayManager();
        if (gm != null) gm.ChooseSpeed(value);
        else Time.timeScale = value;
        if (speed2xBtn != null) speed2xBtn.gameObject.SetActive(!doubled && DB.TutorialStep > TutorialSteps.UnpackDelivery);
        if (speedNormalBtn != null) speedNormalBtn.gameObject.SetActive(doubled);
        SFX.Instance.Play(SFX.Instance.addToCartClick_clip);
    }

    public void RewardVideoCall()
    {
        // The speed is not changed here; with no rewarded advert ready, the click only asks for
        // one to be loaded.
        if (AdsManager.IsRewardedReady()) AdsManager.ShowRewarded(RewardKind.x2);
        else AdsManager.LoadRewarded();
    }

    public void DoubleSpeedBtnActiveStatus()
    {
        bool normalShown = speedNormalBtn != null && speedNormalBtn.gameObject.activeSelf;
        if (speed2xBtn != null) speed2xBtn.gameObject.SetActive(DB.TutorialStep > TutorialSteps.UnpackDelivery && !normalShown);
    }

    public void LeaderBoardCallBack()
    {
        SFX.Instance.Play(SFX.Instance.click_clip);
        // Allows one panel at a time. The field is not reset here when the panel closes itself, so
        // reopening relies on a destroyed object comparing equal to null.
        if (ActiveLeaderBoardObj != null) return;
        if (LeaderBoardObj == null)
        {
            Log.Warn("Top bar has no leaderboard panel template");
            return;
        }
        ActiveLeaderBoardObj = EngineObject.Instantiate(LeaderBoardObj, transform);
        ActiveLeaderBoardObj.SetActive(true);
    }

    private void OpenSettings()
    {
        SFX.Instance.Play(SFX.Instance.click_clip);
        if (settingsPanel != null) settingsPanel.SetActive(true);
        else EventsManager.DoFireGetGameplayManager().OrNull()?.uiManager.OrNull()?.SettingCanvasSetActive(true);
    }
}
