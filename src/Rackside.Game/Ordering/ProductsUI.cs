/*
 * Fills one catalogue entry from a product and its licence, and shows a lock while that licence is
 * not owned. ProductPanelUI calls UpdateData each time the panel is enabled. The product's own
 * details are taken on the first call only, while the amount, licence, box price and lock are
 * redone on each call.
 */
using System.Globalization;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>One orderable product in the catalogue: how many boxes to add and what they cost.</summary>
public partial class ProductsUI : CartEntryUI
{
    public float unitPrice;
    public int countInBox;
    public float boxUnitPrice;
    public int license;
    public bool dataSet;

    public Text? nameText;
    public Image? iconImg;
    public Image? brandImg;
    public Image? genderImg;
    public Text? countInBoxText;
    public Text? unitPriceText;
    public GameObject? Locked;
    public Text? LicenseText;

    protected override float AmountPrice => boxUnitPrice;

    protected override int TutorialStepOnAdd => TutorialSteps.AddProductToCart;

    protected override void Awake() => Wire();

    public void UpdateData(ClotheData product, int lic)
    {
        Wire();
        // Later calls skip this block, so the entry keeps the type, name, pictures and prices of
        // its first product even if another is passed in.
        if (!dataSet)
        {
            dataSet = true;
            productType = product.ClotheDataType;
            gameObject.name = "Product_" + productType;
            if (nameText != null) nameText.text = product.Name;
            SetSprite(iconImg, product.icon);
            SetSprite(brandImg, product.brand);
            SetSprite(genderImg, product.gender);
            countInBox = product.TotalInBox;
            unitPrice = product.unit_Price;
            if (countInBoxText != null) countInBoxText.text = countInBox.ToString(CultureInfo.CurrentCulture);
            if (unitPriceText != null) unitPriceText.text = Utilities.MoneyText(unitPrice);
        }
        amountToBuy = 1;
        license = lic;
        // A unit price of 2.5 with 12 in a box gives 30, the figure AmountPrice returns.
        boxUnitPrice = unitPrice * countInBox;
        Recalculate();
        UpdateLockedState();
    }

    public void UpdateLockedState()
    {
        bool owned = DB.IsLicensePurchased(license);
        if (Locked != null) Locked.SetActive(!owned);
        if (!owned && LicenseText != null) LicenseText.text = string.Format(CultureInfo.CurrentCulture, "Required Product License {0}", license);
    }

    internal static void SetSprite(Image? img, Sprite? sprite)
    {
        if (img == null) return;
        img.sprite = sprite;
        // Without a sprite the image is switched off, so nothing is drawn in that slot.
        img.enabled = sprite is not null;
    }
}
