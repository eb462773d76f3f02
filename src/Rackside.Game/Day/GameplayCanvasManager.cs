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

    [NotCloned] private bool _bound;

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
        SubscribePaymentHandlers(true);
    }

    protected override void OnDisable()
    {
        EventsManager.OnStoragePlaceInteract -= UpdateStorageRotationBtns;
        EventsManager.UpdatePlaceStorageUI -= UpdatePlaceStorageBtn;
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
        BindPaymentButtons();
    }

    public void UpdateStorageRotationBtns(bool show)
    {
        if (rotateLeft != null) rotateLeft.gameObject.SetActive(show);
        if (rotateRight != null) rotateRight.gameObject.SetActive(show);
    }

    public void UpdatePlaceStorageBtn(bool show) => placeStorageBtn.OrNull()?.gameObject.SetActive(show);

    /// <summary>Asks the gameplay manager to load the scene again (the next day).</summary>
    public void ReloadScene() => EventsManager.DoFireGetGameplayManager().OrNull()?.ReloadScene();
}
