using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The growth sign on the shop's back wall: using it opens the laptop's store-growth tab on the section page.
/// It rides on the wall as the shop grows and is taken down once the last section is bought.
/// </summary>
public partial class GrowthSignItem : Item
{
    /// <summary>Tutorial steps up to this one leave the sign alone, so the guided first day is not sidetracked.</summary>
    public const int LastTutorialStepIgnored = TutorialSteps.OpenLaptop;

    /// <summary>The tap area, on only while the sign is aimed at.</summary>
    public GameObject? touchInputObject;

    public bool isHighlighted;

    protected override void Awake() => HideWhenFullyGrown();

    protected override void OnEnable()
    {
        EventsManager.OnItemInteract += OnItemCrosshair;
        EventsManager.OnSectionPurchased += HideWhenFullyGrown;
    }

    protected override void OnDisable()
    {
        EventsManager.OnItemInteract -= OnItemCrosshair;
        EventsManager.OnSectionPurchased -= HideWhenFullyGrown;
    }

    private void HideWhenFullyGrown()
    {
        if (DB.SectionLevel > 5) gameObject.SetActive(false);
    }

    public void OnItemCrosshair(Item? item)
    {
        if (DB.TutorialStep <= LastTutorialStepIgnored) return;
        bool aimed = ReferenceEquals(item, this);
        SetHighlighter(aimed);
        if (touchInputObject != null) touchInputObject.SetActive(aimed);
    }

    public override void SetHighlighter(bool activeStatus)
    {
        isHighlighted = activeStatus;
        if (highlighter != null) highlighter.SetHighlight(activeStatus);
    }

    public override void Interact()
    {
        if (DB.TutorialStep <= LastTutorialStepIgnored) return;
        SetHighlighter(false);
        if (ShopCanvas.ins != null) ShopCanvas.ins.ActivePanel(1, 1);
        SFX.Instance.Play(SFX.Instance.click_clip);
    }
}
