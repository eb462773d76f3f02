using System.Globalization;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// One licence on the licence page: the brand, the products it unlocks, what it needs and its buy button.
/// Bought once the store has the entry's level and the cash is above the price.
/// </summary>
public partial class LicenseUI : Component
{
    /// <summary>The green of a store level that is reached.</summary>
    public static readonly Color LevelReached = new(0f, 1f, 0f, 1f);

    public int id;
    public int storeLevel;
    public int price;

    public Text? productLicenseText;
    public Text? storeLevelRequiredText;
    public Text? priceText;
    public Image? brandImg;
    public GameObject? OwnedText;
    public Button? PurchasedBtn;

    /// <summary>Row i shows product i of the licence; the row object is the parent of the name text.</summary>
    public List<Image> productIcons = new();
    public List<Text> productNames = new();
    public List<Image> genderImgs = new();

    /// <summary>The level text's colour while the level is not reached.</summary>
    public Color levelNormalColor = Color.white;

    protected override void OnEnable()
    {
        EventsManager.OnUpdateStoreLevel += UpdateLevelColor;
        EventsManager.OnLicensePurchased += UpdateState;
        UpdateState();
        if (PurchasedBtn != null) PurchasedBtn.onClick.AddListener(Purchase);
        if (priceText != null) priceText.text = UiMoney(price);
        if (productLicenseText != null) productLicenseText.text = string.Format(CultureInfo.InvariantCulture, "Product License {0}", id);
        if (storeLevelRequiredText != null)
        {
            storeLevelRequiredText.text = string.Format(CultureInfo.InvariantCulture, "Required Store Level: {0}", storeLevel);
        }
        UpdateLevelColor();
    }

    protected override void OnDisable()
    {
        EventsManager.OnUpdateStoreLevel -= UpdateLevelColor;
        EventsManager.OnLicensePurchased -= UpdateState;
        if (PurchasedBtn != null) PurchasedBtn.onClick.RemoveListener(Purchase);
    }

    protected override void Start()
    {
        foreach (var n in productNames)
        {
            var row = n == null ? null : n.transform.parent;
            if (row != null) row.gameObject.SetActive(false);
        }
        var lic = EventsManager.DOFireGetLicenseData(id);
        if (lic is null) return;
        if (lic.products.Count > 0 && lic.products[0] != null) ProductsUI.SetSprite(brandImg, lic.products[0].brand);
        for (int i = 0; i < lic.products.Count && i < productNames.Count; i++)
        {
            var p = lic.products[i];
            if (p == null) continue;
            if (i < productIcons.Count) ProductsUI.SetSprite(productIcons[i], p.icon);
            productNames[i].text = p.Name;
            if (i < genderImgs.Count) ProductsUI.SetSprite(genderImgs[i], p.gender);
            var row = productNames[i].transform.parent;
            if (row != null) row.gameObject.SetActive(true);
        }
    }

    public void UpdateState()
    {
        if (id == 0)
        {
            // The starting brand always reads as owned.
            if (OwnedText != null) OwnedText.SetActive(true);
            return;
        }
        bool owned = DB.IsLicensePurchased(id);
        if (OwnedText != null) OwnedText.SetActive(owned);
        if (PurchasedBtn != null) PurchasedBtn.gameObject.SetActive(!owned);
        if (storeLevelRequiredText != null) storeLevelRequiredText.gameObject.SetActive(!owned);
        // An owned licence has nothing left to pay.
        if (priceText != null) priceText.gameObject.SetActive(!owned);
    }

    public void Purchase()
    {
        // Cash equal to the price is not enough: the shop keeps something in the till.
        if (DB.StoreLevel >= storeLevel && DB.Cash > price && !DB.IsLicensePurchased(id))
        {
            DB.Cash -= price;
            DB.TotalCosts += price;
            DB.PurchaseLicense(id);
            EventsManager.DOFireOnLicensePurchased();
            UpdateState();
            SFX.Instance.Play(SFX.Instance.addToCartClick_clip);
            return;
        }
        SFX.Instance.Play(SFX.Instance.warn_clip);
    }

    internal static string UiMoney(float value) => Utilities.MoneyText(value);

    /// <summary>Green once the store has the level; a level reached while the page is open shows at once.</summary>
    public void UpdateLevelColor()
    {
        if (storeLevelRequiredText != null) storeLevelRequiredText.color = DB.StoreLevel >= storeLevel ? LevelReached : levelNormalColor;
    }
}
