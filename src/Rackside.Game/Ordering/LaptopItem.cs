/*
 * Connects the laptop in the world with the shop screen. While the object is enabled it listens to
 * the aim and click events; aiming shows or hides the outline flag, touch target and screen
 * button, and a click or Interact opens ShopCanvas. DB.TutorialStep gates this: aiming does
 * nothing before the OpenLaptop step, and the first opening at that step moves the tutorial on.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The ordering laptop in the shop: aiming at it offers the laptop button, which opens the shop.</summary>
public partial class LaptopItem : Item
{
    public GameObject? touchInputObject;

    /// <summary>The gameplay screen's laptop button.</summary>
    public GameObject? laptopShopBtn;

    /// <summary>The button's pulse, run to draw the eye during the tutorial.</summary>
    public Animation? btnAnim;

    /// <summary>Whether the outline shows.</summary>
    public bool isHighlighted;

    protected override void OnEnable()
    {
        EventsManager.OnItemInteract += OnItemCrosshair;
        EventsManager.OnLaptopItemClicked += OnLaptopClicked;
        EventsManager.GetLaptopItem += GetLaptopItem;
    }

    protected override void OnDisable()
    {
        EventsManager.OnItemInteract -= OnItemCrosshair;
        EventsManager.OnLaptopItemClicked -= OnLaptopClicked;
        EventsManager.GetLaptopItem -= GetLaptopItem;
    }

    public LaptopItem GetLaptopItem() => this;

    protected override void Start()
    {
        // An unassigned button is looked up on the gameplay screen; if any link of that chain is
        // missing it stays null, and each later use checks for that.
        if (laptopShopBtn == null)
        {
            var gen = EventsManager.DoFireGetGameplayManager().OrNull()?.uiManager.OrNull()?.genCanvas;
            laptopShopBtn = gen.OrNull()?.laptopInteractionBtn.OrNull()?.gameObject;
        }
        if (laptopShopBtn != null) laptopShopBtn.SetActive(false);
    }

    public void OnItemCrosshair(Item? item)
    {
        if (DB.TutorialStep < TutorialSteps.OpenLaptop) return;
        // Compared by reference, so aiming at another item, or at nothing (null), switches
        // everything off.
        bool aimed = ReferenceEquals(item, this);
        SetHighlighter(aimed);
        if (touchInputObject != null) touchInputObject.SetActive(aimed);
        if (laptopShopBtn != null) laptopShopBtn.SetActive(aimed);
        if (DB.TutorialStep == TutorialSteps.OpenLaptop) SetPulse(aimed);
    }

    public override void SetHighlighter(bool activeStatus) => isHighlighted = activeStatus;

    public override void Interact() => OnLaptopClicked();

    private void OnLaptopClicked()
    {
        SetHighlighter(false);
        SetPulse(false);
        if (ShopCanvas.ins != null) ShopCanvas.ins.ActivePanel(0, 0);
        SFX.Instance.Play(SFX.Instance.laptopClick_clip);
        // The step advances only from OpenLaptop, so opening the shop later cannot set the
        // tutorial back.
        if (DB.TutorialStep == TutorialSteps.OpenLaptop)
        {
            DB.TutorialStep = TutorialSteps.AddProductToCart;
            if (laptopShopBtn != null) laptopShopBtn.transform.localScale = Vector3.One;
        }
    }

    private void SetPulse(bool on)
    {
        if (btnAnim == null) return;
        if (on) btnAnim.Play();
        else btnAnim.Stop();
    }
}
