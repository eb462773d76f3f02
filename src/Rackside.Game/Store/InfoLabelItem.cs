using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The aimable part of a price label: aiming offers the shared price-label button, which opens the editor.</summary>
public partial class InfoLabelItem : Item
{
    public GameObject? touchInputObject;
    public ClotheData? product;

    /// <summary>The gameplay screen's shared price-label button.</summary>
    public Button? priceLabelBtn;

    /// <summary>The button's attention pulse.</summary>
    public Animation? priceLabelBtnAnim;

    public bool isHighlighted;

    protected override void Start()
    {
        if (priceLabelBtn == null) priceLabelBtn = EventsManager.DoFireGetGameplayManager().OrNull()?.uiManager.OrNull()?.genCanvas.OrNull()?.priceLabelBtn;
    }

    protected override void OnEnable() => EventsManager.OnItemInteract += OnItemCrosshair;

    protected override void OnDisable()
    {
        EventsManager.OnItemInteract -= OnItemCrosshair;
        // A label that goes away while it owns the shared button takes the button with it: nobody else would.
        if (!_ownsButton) return;
        _ownsButton = false;
        SetHighlighter(false);
        if (touchInputObject != null) touchInputObject.SetActive(false);
        if (priceLabelBtn == null) return;
        priceLabelBtn.onClick.RemoveListener(Interact);
        priceLabelBtn.gameObject.SetActive(false);
        SetPulse(false);
    }

    [NotCloned] private bool _ownsButton;

    public void OnItemCrosshair(Item? item)
    {
        bool active = ReferenceEquals(item, this);
        SetHighlighter(active);
        if (touchInputObject != null) touchInputObject.SetActive(active);
        if (active && priceLabelBtn != null)
        {
            priceLabelBtn.onClick.RemoveAllListeners();
            priceLabelBtn.onClick.AddListener(Interact);
        }
        if (active) _ownsButton = true;
        else if (item.OrNull() is InfoLabelItem) _ownsButton = false;
        if (priceLabelBtn != null && (active || item.OrNull() is not InfoLabelItem)) priceLabelBtn.gameObject.SetActive(item.OrNull() is InfoLabelItem);
        if (active && DB.TutorialStep == TutorialSteps.TapPriceLabel) SetPulse(true);
    }

    public override void SetHighlighter(bool activeStatus) => isHighlighted = activeStatus;

    public override void Interact()
    {
        // Only a label on show edits a price: a hidden one belongs to a unit that displays nothing.
        if (!isActiveAndEnabled) return;
        SetHighlighter(false);
        if (product != null) EventsManager.DOFireOnEditPrice(product);
        SFX.Instance.Play(SFX.Instance.click_clip);
        SetPulse(false);
        if (DB.TutorialStep == TutorialSteps.TapPriceLabel) DB.TutorialStep = TutorialSteps.SetPriceAndOpenShop;
    }

    private void SetPulse(bool on)
    {
        if (priceLabelBtnAnim == null) return;
        if (on) priceLabelBtnAnim.Play();
        else priceLabelBtnAnim.Stop();
    }
}
