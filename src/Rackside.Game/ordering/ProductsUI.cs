/*
 * Runs one product row: it shows the prices, lets the player choose a number of boxes and sends
 * that choice out as a cart event. UpdateData has to run first, since it sets the box price from
 * which Recalculate derives the total. After that the plus and minus handlers change amountToBuy
 * and call Recalculate to refresh the texts.
 */
using System.Globalization;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>One orderable product in the catalogue: how many boxes to add and what they cost.</summary>
public partial class ProductsUI : Component
{
    public ClotheDataType productType;
    public float unitPrice;
    public int countInBox;
    public float boxUnitPrice;
    public int amountToBuy = 1;
    public float totalPrice;
    public int license;
    public bool dataSet;

    public Text? nameText;
    public Image? iconImg;
    public Image? brandImg;
    public Image? genderImg;
    public Text? countInBoxText;
    public Text? unitPriceText;
    public Text? amountText;
    public Text? totalPriceText;
    public Button? plusBtn;
    public Button? minusBtn;
    public Button? addToCartBtn;
    public GameObject? Locked;
    public Text? LicenseText;

    /// <summary>
    /// Stops listeners being added twice, which would count one tap double. It is kept out of
    /// cloning so that a copy wires its own buttons.
    /// </summary>
    [NotCloned]
    private bool _wired;

    protected internal override void Awake() => Wire();

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        plusBtn?.onClick.AddListener(OnPlusBtnTapped);
        minusBtn?.onClick.AddListener(OnMinusBtnTapped);
        addToCartBtn?.onClick.AddListener(OnAddToCartBtnTapped);
    }

    public void UpdateData(ClotheData product, int lic)
    {
        // UpdateData may be called before Awake has run; the guard in Wire makes either order
        // work.
        Wire();
        // The row stays bound to the first product it receives. Later calls only reset the amount,
        // the licence, the derived prices and the lock.
        if (!dataSet)
        {
            dataSet = true;
            productType = product.ClotheDataType;
            gameObject.name = "Product_" + productType;
            if (nameText is not null) nameText.text = product.Name;
            SetSprite(iconImg, product.icon);
            SetSprite(brandImg, product.brand);
            SetSprite(genderImg, product.gender);
            countInBox = product.TotalInBox;
            unitPrice = product.unit_Price;
            if (countInBoxText is not null) countInBoxText.text = countInBox.ToString(CultureInfo.CurrentCulture);
            if (unitPriceText is not null) unitPriceText.text = unitPrice.ToString(CultureInfo.CurrentCulture);
        }
        amountToBuy = 1;
        license = lic;
        // At a unit price of 2.5 and 8 pieces in a box, one box costs 20, and three boxes bring
        // totalPrice to 60.
        boxUnitPrice = unitPrice * countInBox;
        Recalculate();
        UpdateLockedState();
    }

    public void UpdateLockedState()
    {
        // Ownership is read from DB on each call, so calling this after a purchase lifts the lock
        // without resetting the chosen amount, as UpdateData would.
        bool owned = DB.IsLicensePurchased(license);
        if (Locked is not null) Locked.SetActive(!owned);
        if (!owned && LicenseText is not null) LicenseText.text = string.Format(CultureInfo.CurrentCulture, "Required Product License {0}", license);
    }

    public void OnPlusBtnTapped()
    {
        amountToBuy++;
        Recalculate();
        SFX.Instance.Play(SFX.Instance.click_clip);
    }

    public void OnMinusBtnTapped()
    {
        // The amount may reach 0 but not go below it; adding to the cart at 0 only plays the
        // warning sound.
        if (amountToBuy > 0) amountToBuy--;
        Recalculate();
        SFX.Instance.Play(SFX.Instance.click_clip);
    }

    public void OnAddToCartBtnTapped()
    {
        if (amountToBuy <= 0)
        {
            SFX.Instance.Play(SFX.Instance.warn_clip);
        }
        else
        {
            EventsManager.DOFireOnAddToCart(productType, amountToBuy, totalPrice);
            SFX.Instance.Play(SFX.Instance.addToCartClick_clip);
            if (DB.TutorialStep == 11) DB.TutorialStep = 12;
        }
        // Both outcomes return to one box. This comes after the event, which needs the chosen
        // amount and its total.
        amountToBuy = 1;
        Recalculate();
    }

    private void Recalculate()
    {
        totalPrice = boxUnitPrice * amountToBuy;
        if (amountText is not null) amountText.text = amountToBuy.ToString(CultureInfo.CurrentCulture);
        // "$" and the plain float text, as a float reads with seven significant digits: 12.5 shows $12.5, 3.98 × 6 shows $23.88.
        if (totalPriceText is not null) totalPriceText.text = "$" + totalPrice.ToString("G7", CultureInfo.CurrentCulture);
    }

    internal static void SetSprite(Image? img, Sprite? sprite)
    {
        if (img is null) return;
        img.sprite = sprite;
        // An enabled image without a sprite would draw as a plain coloured rectangle, so it is
        // switched off instead.
        img.enabled = sprite is not null;
    }
}
