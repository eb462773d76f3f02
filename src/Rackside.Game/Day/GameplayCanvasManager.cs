using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The general gameplay panel: the on-screen buttons for rack placement, the laptop and the price labels, and the
/// buttons and panels the counter, gifts, payments and the day end use as their parts arrive.
/// </summary>
public partial class GameplayCanvasManager : Component
{
    public GameObject? leaveCounterBtn;
    public Button? rotateLeft;
    public Button? rotateRight;
    public Button? placeStorageBtn;
    public Button? priceLabelBtn;
    public Button? openShopBtn;
    public Button? enterCounterBtn;
    public Button? laptopInteractionBtn;
    public Button? giftBoxBtn;

    // ---- The day's end: the closing panel, the report and the next-day step.
    public GameObject? dayEndPanel;
    public Button? okBtn;
    public DayEndReport? dayEndReportPanel;
    public Button? dayEndReportBtn;
    public Button? dayEndBtn;
    public GameObject? nextDayLoadingPanel;
    public GameObject? thiefAlarmPanel;

    /// <summary>The store-level popup and its line.</summary>
    public GameObject? levelUpPanel;
    public Text? levelUpText;
    public float levelUpSeconds = 3.5f;

    /// <summary>Game seconds between the next-day step and the reload.</summary>
    public float nextDayDelay = 0.2f;

    [NotCloned] private bool _bound;
    [NotCloned] private bool _dayEnding;
    [NotCloned] private int _knownLevel;
    [NotCloned] private Coroutine? _levelUpRoutine;

    /// <summary>True once the next-day step has run (it runs once a day).</summary>
    public bool DayEnding => _dayEnding;

    /// <summary>The price editor the price-label button opens; the general panel brings it beside itself.</summary>
    [NotCloned] public PriceControllerUI? priceEditor;

    protected override void Awake()
    {
        // The price labels open the editor through the hub, so it must be in the scene before the first label is aimed at.
        if (priceEditor == null) priceEditor = EngineObject.FindObjectOfType<PriceControllerUI>(true);
        if (priceEditor != null || !Resources.IsRegistered(PriceControllerUI.TemplatePath)) return;
        priceEditor = Resources.Spawn(PriceControllerUI.TemplatePath, transform.parent).OrNull()?.GetComponent<PriceControllerUI>();
    }

    protected override void OnEnable()
    {
        EventsManager.OnStoragePlaceInteract += UpdateStorageRotationBtns;
        EventsManager.UpdatePlaceStorageUI += UpdatePlaceStorageBtn;
        EventsManager.OnDayEnd += EndDayReportBtnEnable;
        EventsManager.OnThiefUpdate += ThiefUpdate;
        EventsManager.OnUpdateStoreLevel += LevelUpdate;
        _knownLevel = DB.StoreLevel;
        SubscribePaymentHandlers(true);
    }

    protected override void OnDisable()
    {
        EventsManager.OnStoragePlaceInteract -= UpdateStorageRotationBtns;
        EventsManager.UpdatePlaceStorageUI -= UpdatePlaceStorageBtn;
        EventsManager.OnDayEnd -= EndDayReportBtnEnable;
        EventsManager.OnThiefUpdate -= ThiefUpdate;
        EventsManager.OnUpdateStoreLevel -= LevelUpdate;
        SubscribePaymentHandlers(false);
    }

    protected override void Start()
    {
        if (_bound) return;
        _bound = true;
        if (rotateLeft != null) rotateLeft.onClick.AddListener(() => EventsManager.DoFireOnStorageRotated(false));
        if (rotateRight != null) rotateRight.onClick.AddListener(() => EventsManager.DoFireOnStorageRotated(true));
        if (placeStorageBtn != null) placeStorageBtn.onClick.AddListener(EventsManager.DoFireOnStoragePlaced);
        if (enterCounterBtn != null) enterCounterBtn.onClick.AddListener(EventsManager.DoFireOnCounterClicked);
        if (laptopInteractionBtn != null) laptopInteractionBtn.onClick.AddListener(EventsManager.DoFireOnLaptopClicked);
        if (giftBoxBtn != null) giftBoxBtn.onClick.AddListener(EventsManager.DoFireOnGiftBoxItemClicked);
        BindDayButtons();
        BindPaymentButtons();
    }

    public void UpdateStorageRotationBtns(bool show)
    {
        if (rotateLeft != null) rotateLeft.gameObject.SetActive(show);
        if (rotateRight != null) rotateRight.gameObject.SetActive(show);
    }

    public void UpdatePlaceStorageBtn(bool show) => placeStorageBtn.OrNull()?.gameObject.SetActive(show);

    /// <summary>Asks the gameplay manager to load the scene again (the next day).</summary>
    public void ReloadScene()
    {
        var gm = EventsManager.DoFireGetGameplayManager();
        if (gm != null) gm.ReloadScene();
    }

    // ---- Day end ------------------------------------------------------------------------------------------

    private void BindDayButtons()
    {
        if (okBtn != null) okBtn.onClick.AddListener(EndDayPanelDisable);
        if (dayEndReportBtn != null) dayEndReportBtn.onClick.AddListener(EndDayReportEnable);
        if (dayEndBtn != null) dayEndBtn.onClick.AddListener(EndDay);
    }

    /// <summary>Closing time: no more customers come in, and the closing panel offers the report.</summary>
    public void EndDayReportBtnEnable()
    {
        DB.dayEnded = true;
        HideWorldButtons();
        if (dayEndPanel != null) dayEndPanel.SetActive(true);
        if (dayEndReportBtn != null) dayEndReportBtn.gameObject.SetActive(true);
        Analytics.LogEvent("DayEnd_" + DB.Day.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void EndDayPanelDisable()
    {
        if (dayEndPanel != null) dayEndPanel.SetActive(false);
        SFX.Instance.Play(SFX.Instance.click_clip);
    }

    public void EndDayReportEnable()
    {
        if (dayEndReportBtn != null) dayEndReportBtn.gameObject.SetActive(false);
        HideWorldButtons();
        // The closing panel would sit on top of the report otherwise.
        if (dayEndPanel != null) dayEndPanel.SetActive(false);
        if (dayEndReportPanel != null) dayEndReportPanel.Show();
        SFX.Instance.Play(SFX.Instance.click_clip);
    }

    /// <summary>
    /// The next day: save the world, settle the balance, count the day, then reload the shop a moment later.
    /// It runs once: a second press while the next day loads would count the day twice.
    /// </summary>
    public void EndDay()
    {
        if (_dayEnding) return;
        _dayEnding = true;
        if (dayEndBtn != null) dayEndBtn.interactable = false;
        if (nextDayLoadingPanel != null) nextDayLoadingPanel.SetActive(true);
        EventsManager.DOFireOnSaveGame();
        DB.FiveCustomerCount = 0;
        if (DB.FirstDay == 0) DB.FirstDay = 1;
        if (dayEndReportPanel != null) DayHistory.Append(dayEndReportPanel.Today());
        DB.DaysCount += 1;
        if (dayEndReportPanel != null) dayEndReportPanel.DayEndCalculation();
        AdsManager.ShowInterstitial();
        // One flush after the day's last write, so a kill leaves either yesterday or the new day on disk.
        if (!PlayerPrefs.Save()) Log.Warn("The new day could not be written to disk; it will be tried again at the next save");
        Invoke(ReloadScene, nextDayDelay);
    }

    /// <summary>
    /// The buttons of what the player was aiming at would still take their keys under the day's panels (E would
    /// turn the sign behind the report), so they go until the player aims again.
    /// </summary>
    private void HideWorldButtons()
    {
        if (openShopBtn != null) openShopBtn.gameObject.SetActive(false);
        if (laptopInteractionBtn != null) laptopInteractionBtn.gameObject.SetActive(false);
        if (priceLabelBtn != null) priceLabelBtn.gameObject.SetActive(false);
        if (giftBoxBtn != null) giftBoxBtn.gameObject.SetActive(false);
    }

    /// <summary>The thief alarm banner.</summary>
    public void ThiefUpdate(bool show)
    {
        if (thiefAlarmPanel != null) thiefAlarmPanel.SetActive(show);
    }

    /// <summary>A new store level shows the popup for a few seconds (not the first level a new game is given).</summary>
    private void LevelUpdate()
    {
        int level = DB.StoreLevel;
        bool up = level > _knownLevel && _knownLevel >= 1;
        _knownLevel = level;
        if (!up || levelUpPanel == null) return;
        if (levelUpText != null) levelUpText.text = "Your shop reached level " + level.ToString(System.Globalization.CultureInfo.CurrentCulture) + ": customers now buy more";
        levelUpPanel.SetActive(true);
        SFX.Instance.Play(SFX.Instance.completion_clip);
        StopCoroutine(_levelUpRoutine);
        _levelUpRoutine = Invoke(() => levelUpPanel.SetActive(false), levelUpSeconds);
    }
}
