using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The open/closed sign in the shop window by the door. Customers come in only while it reads OPEN: turning it
/// switches the door's entry trigger on or off. It is closed whenever the shop scene starts.
/// </summary>
public partial class OpClShopItem : Item
{
    public const string OpenClip = "Open";
    public const string CloseClip = "Close";

    /// <summary>The animation event at the middle of a flip, where the board is edge-on and its faces change.</summary>
    public const string FlipEvent = "SignFlip";

    public GameObject? touchInputObject;

    /// <summary>The door's entry trigger: active exactly while the shop is open.</summary>
    public GameObject? shopTrigger;

    public Animation? meshAnim;
    public bool isShopOpen;

    /// <summary>The general panel's open/close button.</summary>
    public Button? openShopBtn;
    public Animation? btnAnim;

    /// <summary>Both faces of the board reading OPEN, and both reading CLOSED.</summary>
    public GameObject? openFaces;
    public GameObject? closedFaces;

    [NotCloned] private bool _bound;

    public bool isHighlighted => highlighter != null && highlighter.isOn;

    public OpClShopItem GetShopItem() => this;

    protected override void OnEnable()
    {
        EventsManager.OnItemInteract += OnItemCrosshair;
        EventsManager.GetOpClShopItem += GetShopItem;
    }

    protected override void OnDisable()
    {
        EventsManager.OnItemInteract -= OnItemCrosshair;
        EventsManager.GetOpClShopItem -= GetShopItem;
    }

    protected override void Start()
    {
        isShopOpen = false;
        if (shopTrigger != null) shopTrigger.SetActive(false);
        ShowFaces(false);
        if (_bound) return;
        _bound = true;
        var gm = EventsManager.DoFireGetGameplayManager();
        if (openShopBtn == null && gm != null && gm.uiManager != null && gm.uiManager.genCanvas != null)
        {
            openShopBtn = gm.uiManager.genCanvas.openShopBtn;
        }
        if (openShopBtn == null)
        {
            // The title screen's shop front has no panels; in the shop itself a missing button is worth a line.
            if (gm != null) Log.Warn("The open/closed sign found no open-shop button; it can still be used with the interact key");
            return;
        }
        if (btnAnim == null) btnAnim = openShopBtn.GetComponent<Animation>();
        openShopBtn.onClick.AddListener(Interact);
        openShopBtn.gameObject.SetActive(false);
        RedrawButton();
    }

    /// <summary>Aim: the sign lights up and offers its button while aimed at, once the tutorial has reached it.</summary>
    public void OnItemCrosshair(Item? item)
    {
        if (DB.TutorialStep < TutorialSteps.SetPriceAndOpenShop) return;
        bool aimed = ReferenceEquals(item, this);
        SetHighlighter(aimed);
        SetTouchInput(aimed);
        if (openShopBtn != null) openShopBtn.gameObject.SetActive(aimed);
        if (DB.TutorialStep == TutorialSteps.SetPriceAndOpenShop) SetPulse(aimed);
    }

    /// <summary>Turns the sign: the shop opens or closes.</summary>
    public override void Interact()
    {
        isShopOpen = !isShopOpen;
        if (shopTrigger != null) shopTrigger.SetActive(isShopOpen);
        SetPulse(false);
        if (meshAnim == null || !meshAnim.Play(isShopOpen ? OpenClip : CloseClip)) ShowFaces(isShopOpen);
        SetHighlighter(false);
        SFX.Instance.Play(SFX.Instance.shopOpCl_clip);
        RedrawButton();
        Log.Info(isShopOpen ? "The shop is open" : "The shop is closed");
        if (DB.TutorialStep == TutorialSteps.SetPriceAndOpenShop)
        {
            DB.TutorialStep = TutorialSteps.EnterCounter;
            if (openShopBtn != null) openShopBtn.transform.localScale = Vector3.One;
        }
    }

    public override void SetHighlighter(bool activeStatus)
    {
        if (highlighter != null) highlighter.SetHighlight(activeStatus);
    }

    public void SetTouchInput(bool enable)
    {
        if (touchInputObject != null) touchInputObject.SetActive(enable);
    }

    /// <summary>Which word the sign shows; the faces follow the state at the middle of the flip.</summary>
    public bool ShowsOpen => openFaces != null && openFaces.activeSelf;

    protected override void OnAnimationEvent(string eventName)
    {
        if (eventName == FlipEvent) ShowFaces(isShopOpen);
    }

    private void ShowFaces(bool open)
    {
        if (openFaces != null) openFaces.SetActive(open);
        if (closedFaces != null) closedFaces.SetActive(!open);
    }

    private void RedrawButton()
    {
        if (openShopBtn == null) return;
        var label = openShopBtn.GetComponentInChildren<Text>(true);
        if (label != null) label.text = isShopOpen ? "Close shop" : "Open shop";
    }

    private void SetPulse(bool on)
    {
        if (btnAnim == null) return;
        if (on) btnAnim.Play();
        else if (btnAnim.isPlaying)
        {
            // Stopped mid-pulse, the button would keep a stretched scale.
            btnAnim.Stop();
            btnAnim.transform.localScale = Vector3.One;
        }
    }
}
