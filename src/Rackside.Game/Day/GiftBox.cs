using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// A wrapped gift standing in the shop. Aimed at with nothing held in the hand it lights up and offers the
/// gift-box button; the button shows a rewarded advert, and the advert's reward opens the box.
/// </summary>
public partial class GiftBox : Item
{
    /// <summary>The gift box that receives the advert's reward.</summary>
    public static GiftBox? instance;

    /// <summary>Seconds between the reward and the box going, so the grant's sound and panel start first.</summary>
    public const float RemoveDelay = 0.05f;

    public const float FreeCashAmount = 30f;
    public const int FreeEnergyAmount = 10;

    public GameObject? touchInput;
    [NotCloned] public Pl_InteractionsManager? p_InteractionsManager;

    /// <summary>The holder of the content object.</summary>
    public Transform? parent;

    public GiftType giftType;

    [NotCloned] public GameObject? giftBoxBtn;
    [NotCloned] public Animation? btnAnim;
    [NotCloned] public Pl_Controller? playerController;

    /// <summary>What the box holds, in a player's words, over the countdown.</summary>
    public WorldLabel? captionText;

    public GiftTimer? timer;

    [NotCloned] private bool _opened;
    [NotCloned] private bool _buttonShown;
    [NotCloned] private bool _fetched;

    /// <summary>True once the reward was given: the box can no longer be used.</summary>
    public bool IsOpened => _opened;

    protected override void OnEnable()
    {
        EventsManager.OnItemInteract += OnItemCrosshair;
        EventsManager.OnGiftBoxItemClicked += OnGiftBoxClicked;
        Invoke(Announce, 1f);
        if (DB.GiftHighlighterShown != 1f) SetHud(true);
    }

    protected override void OnDisable()
    {
        EventsManager.OnItemInteract -= OnItemCrosshair;
        EventsManager.OnGiftBoxItemClicked -= OnGiftBoxClicked;
        ShowButton(false);
    }

    protected override void Start()
    {
        if (instance == null) instance = this;
        Fetch();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void Fetch()
    {
        if (_fetched) return;
        _fetched = true;
        p_InteractionsManager = EventsManager.GetPl_InteractionManager();
        var gm = EventsManager.DoFireGetGameplayManager();
        var gen = gm != null && gm.uiManager != null ? gm.uiManager.genCanvas : null;
        if (gen != null && gen.giftBoxBtn != null)
        {
            giftBoxBtn = gen.giftBoxBtn.gameObject;
            btnAnim = giftBoxBtn.GetComponent<Animation>();
        }
        if (gm != null && gm.pl_Manager != null) playerController = gm.pl_Manager.pl_Controller;
    }

    /// <summary>Names the gift over the box, so the player knows what the advert would bring.</summary>
    public void ShowContent()
    {
        if (captionText != null) captionText.text = Caption();
    }

    /// <summary>What the box holds, in a player's words.</summary>
    public string Caption()
    {
        switch (giftType)
        {
            case GiftType.ProductGift:
                var box = parent != null && parent.childCount > 0 ? parent.GetChild(0).GetComponent<ClothBox>() : null;
                return box != null ? "A free box of " + Utilities.ProductName(box.productType) : "A free box of stock";
            case GiftType.Speed2X: return "Double game speed for a minute";
            case GiftType.Movement2X: return "Double walking speed for 30 seconds";
            case GiftType.Restoker: return "A free restocker for 3 minutes";
            case GiftType.Cashier: return "A free cashier for 3 minutes";
            case GiftType.VipCustomer: return "A VIP customer";
            case GiftType.FreeCash: return Utilities.MoneyText(FreeCashAmount) + " cash";
            case GiftType.FreePowerUps: return FreeEnergyAmount.ToString(System.Globalization.CultureInfo.CurrentCulture) + " energy";
            default: return "A surprise gift";
        }
    }

    private void Announce()
    {
        ShowInstruction("New Gift Box Arrived!");
        SFX.Instance.Play(SFX.Instance.counterEnter_clip);
    }

    /// <summary>Lit and offered exactly while aimed at with no single object in the hand.</summary>
    public void OnItemCrosshair(Item? item)
    {
        Fetch();
        bool holdsSingle = p_InteractionsManager != null && p_InteractionsManager.HoldsSingleItem;
        bool aimed = !_opened && !holdsSingle && ReferenceEquals(item, this);
        SetHighlighter(aimed);
        if (touchInput != null) touchInput.SetActive(aimed);
        ShowButton(aimed);
    }

    private void ShowButton(bool show)
    {
        // The button belongs to whichever box is aimed at: a box only hides it when it was the one showing it.
        if (!show && !_buttonShown) return;
        _buttonShown = show;
        if (giftBoxBtn != null) giftBoxBtn.SetActive(show);
        if (btnAnim == null) return;
        if (show) btnAnim.Play();
        else StopPulse();
    }

    private void StopPulse()
    {
        if (btnAnim == null) return;
        btnAnim.Stop();
        btnAnim.transform.localScale = System.Numerics.Vector3.One;
    }

    public override void SetHighlighter(bool activeStatus) => highlighter.OrNull()?.SetHighlight(activeStatus);

    private void OnGiftBoxClicked()
    {
        if (_buttonShown) Interact();
    }

    /// <summary>Watching an advert opens the box; with none ready one is asked for and the gift waits.</summary>
    public override void Interact()
    {
        if (_opened) return;
        StopPulse();
        // The box that is used is the one the reward goes to.
        instance = this;
        if (AdsManager.IsRewardedReady()) AdsManager.ShowRewarded(RewardKind.giftBox);
        else AdsManager.LoadRewarded();
    }

    /// <summary>The advert was watched: the gift is given and the box goes, unless its worker or VIP is already here today.</summary>
    public void GiveReward()
    {
        if (_opened) return;
        _opened = true;
        var col = GetComponent<Collider>();
        if (col != null) col.enabled = false;
        SetHighlighter(false);
        if (touchInput != null) touchInput.SetActive(false);
        ShowButton(false);
        var body = GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = true;
        SetHud(false);
        if (DB.GiftHighlighterShown != 1f) DB.GiftHighlighterShown = 1f;
        Fetch();
        switch (giftType)
        {
            case GiftType.ProductGift:
                HandOverProductBox();
                break;
            case GiftType.Speed2X:
                var gm = EventsManager.DoFireGetGameplayManager();
                if (gm != null) gm.StartGiftSpeed();
                else Log.Warn("Speed gift opened with no gameplay manager to end it; the speed stays as it was");
                break;
            case GiftType.Movement2X:
                if (playerController != null)
                {
                    playerController.moveSpeed *= 2f;
                    DB.MovementGift = true;
                    playerController.ResetGiftMovementSpeed();
                }
                break;
            case GiftType.Restoker:
                if (DB.RestockerHired)
                {
                    Inert("Your restocker is already at work");
                    return;
                }
                DB.RestockerAIGift = true;
                EventsManager.DoFireGetWorkerAsGift(0);
                break;
            case GiftType.Cashier:
                if (DB.CashierHired)
                {
                    Inert("Your cashier is already at work");
                    return;
                }
                DB.CashierAIGift = true;
                EventsManager.DoFireGetWorkerAsGift(1);
                break;
            case GiftType.VipCustomer:
                if (DB.vipCustomerGift)
                {
                    Inert("A VIP customer is already on the way");
                    return;
                }
                DB.vipCustomerGift = true;
                EventsManager.DOFireSendVipCustomer();
                break;
            case GiftType.BlankGift:
                break;
            case GiftType.FreeCash:
                DB.Cash += FreeCashAmount;
                break;
            case GiftType.FreePowerUps:
                DB.Energy += FreeEnergyAmount;
                break;
        }
        if (timer != null) timer.Stop();
        Invoke(Remove, RemoveDelay);
    }

    /// <summary>What it held is already here today: the box stays, unusable, until its countdown ends, and says why.</summary>
    private void Inert(string why)
    {
        if (captionText != null) captionText.text = why;
    }

    /// <summary>The product box inside joins the shop's delivered boxes; anything else is kept by the spawner.</summary>
    private void HandOverProductBox()
    {
        if (parent == null || parent.childCount == 0) return;
        var content = parent.GetChild(0);
        var spawner = EventsManager.DOFireGetItemSpawner();
        if (spawner == null) return;
        var box = content.GetComponent<ClothBox>();
        if (box != null) spawner.AddToBoxes(box);
        else spawner.AddToBoxParent(content.gameObject);
    }

    private void Remove()
    {
        EventsManager.DOFireSpawnNewGiftBox();
        EngineObject.Destroy(gameObject);
    }
}
