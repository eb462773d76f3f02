/*
 * Runs one catalogue row: plus and minus change the amount, Recalculate refreshes the total and
 * texts, and adding to the cart fires an event with the kind, amount and total. Awake wires the
 * buttons, then shows the first values.
 */
using System.Globalization;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>One furniture kind in the catalogue, sold by the piece.</summary>
public partial class FurnitureUI : Component
{
    public ClotheDataType productType;
    public float unitPrice;
    public int amountToBuy = 1;
    public float totalPrice;

    public Text? amountText;
    public Text? totalPriceText;
    public Button? plusBtn;
    public Button? minusBtn;
    public Button? addToCartBtn;

    /// <summary>
    /// Left out of cloning, so a copied row starts at false and wires its own buttons.
    /// </summary>
    [NotCloned]
    private bool _wired;

    protected internal override void Awake()
    {
        if (!_wired)
        {
            _wired = true;
            plusBtn?.onClick.AddListener(OnPlusBtnTapped);
            minusBtn?.onClick.AddListener(OnMinusBtnTapped);
            addToCartBtn?.onClick.AddListener(OnAddToCartBtnTapped);
        }
        Recalculate();
    }

    public void OnPlusBtnTapped()
    {
        amountToBuy++;
        Recalculate();
        SFX.Instance.Play(SFX.Instance.click_clip);
    }

    /// <summary>
    /// The amount can fall to 0 but not below; at 0 the cart button only warns.
    /// </summary>
    public void OnMinusBtnTapped()
    {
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
            // Sends the total from the last Recalculate, so a change to unitPrice or amountToBuy
            // needs that call first.
            EventsManager.DOFireOnAddToCart(productType, amountToBuy, totalPrice);
            SFX.Instance.Play(SFX.Instance.addToCartClick_clip);
            if (DB.TutorialStep == 13) DB.TutorialStep = 14;
        }
        // Resets to one piece after a refused tap as well.
        amountToBuy = 1;
        Recalculate();
    }

    private void Recalculate()
    {
        totalPrice = unitPrice * amountToBuy;
        if (amountText is not null) amountText.text = amountToBuy.ToString(CultureInfo.CurrentCulture);
        // "$" and the plain float text, as a float reads with seven significant digits: 12.5 shows $12.5, 3.98 × 6 shows $23.88.
        if (totalPriceText is not null) totalPriceText.text = "$" + totalPrice.ToString("G7", CultureInfo.CurrentCulture);
    }
}
