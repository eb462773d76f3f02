using System.Globalization;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// One shop section on the store-growth tab. Sections are bought strictly in order: section n needs n bought
/// before it, the store level of the entry and the cash.
/// </summary>
public partial class GrowthUI : Component
{
    public int sectionId;
    public int storeLevel;
    public int price;

    public Text? header_txt;
    public Text? storeLevelRequiredText;
    public Text? requiredSectionLevel;
    public Text? priceText;
    public GameObject? OwnedText;
    public Button? PurchasedBtn;

    /// <summary>The level text's colour while the level is not reached.</summary>
    public Color levelNormalColor = Color.white;

    protected override void Awake() => SetTexts();

    protected override void OnEnable()
    {
        EventsManager.OnUpdateStoreLevel += UpdateLevelColor;
        EventsManager.OnSectionPurchased += Refresh;
        Refresh();
        if (PurchasedBtn != null) PurchasedBtn.onClick.AddListener(Purchase);
        UpdateLevelColor();
    }

    protected override void OnDisable()
    {
        EventsManager.OnUpdateStoreLevel -= UpdateLevelColor;
        EventsManager.OnSectionPurchased -= Refresh;
        if (PurchasedBtn != null) PurchasedBtn.onClick.RemoveListener(Purchase);
    }

    /// <summary>The labels from the entry's own values.</summary>
    public void SetTexts()
    {
        if (header_txt != null) header_txt.text = string.Format(CultureInfo.InvariantCulture, "Section {0}", sectionId + 1);
        if (storeLevelRequiredText != null) storeLevelRequiredText.text = string.Format(CultureInfo.InvariantCulture, "Level: {0}", storeLevel);
        if (requiredSectionLevel != null) requiredSectionLevel.text = string.Format(CultureInfo.InvariantCulture, "Required Section {0}", sectionId);
        if (priceText != null) priceText.text = LicenseUI.UiMoney(price);
    }

    public void Refresh()
    {
        bool owned = DB.IsSectionPurchased(sectionId);
        if (requiredSectionLevel != null) requiredSectionLevel.gameObject.SetActive(sectionId > 0 && DB.SectionLevel < sectionId);
        if (OwnedText != null) OwnedText.SetActive(owned);
        if (PurchasedBtn != null) PurchasedBtn.gameObject.SetActive(!owned);
        if (priceText != null) priceText.gameObject.SetActive(!owned);
        if (storeLevelRequiredText != null) storeLevelRequiredText.gameObject.SetActive(!owned);
    }

    public void Purchase()
    {
        // The section count must stand exactly at this section: earlier ones first, and a bought one never twice.
        bool inOrder = DB.SectionLevel == sectionId && !DB.IsSectionPurchased(sectionId);
        if (DB.StoreLevel >= storeLevel && inOrder && DB.Cash >= price)
        {
            DB.Cash -= price;
            DB.TotalCosts += price;
            DB.SectionLevel += 1;
            DB.PurchaseSection(sectionId);
            EventsManager.DOFireOnSectionPurchased();
            SFX.Instance.Play(SFX.Instance.addToCartClick_clip);
            return;
        }
        SFX.Instance.Play(SFX.Instance.warn_clip);
    }

    /// <summary>Green once the store has the level; a level reached while the page is open shows at once.</summary>
    public void UpdateLevelColor()
    {
        if (storeLevelRequiredText != null) storeLevelRequiredText.color = DB.StoreLevel >= storeLevel ? LicenseUI.LevelReached : levelNormalColor;
    }
}
