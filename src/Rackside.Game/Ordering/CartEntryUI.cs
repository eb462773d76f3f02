using System.Globalization;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// What product and furniture entries of the catalogue share: an amount to buy with plus and minus, its total,
/// and the add-to-cart button that warns at zero and moves the tutorial on.
/// </summary>
public abstract partial class CartEntryUI : Component
{
    public ClotheDataType productType;
    public int amountToBuy = 1;
    public float totalPrice;

    public Text? amountText;
    public Text? totalPriceText;
    public Button? plusBtn;
    public Button? minusBtn;
    public Button? addToCartBtn;

    [NotCloned]
    private bool _wired;

    /// <summary>The price of one unit of the amount (a box of products, a furniture piece).</summary>
    protected abstract float AmountPrice { get; }

    /// <summary>The tutorial step a successful add moves on from (to the next one).</summary>
    protected abstract int TutorialStepOnAdd { get; }

    protected void Wire()
    {
        if (_wired) return;
        _wired = true;
        if (plusBtn != null) plusBtn.onClick.AddListener(OnPlusBtnTapped);
        if (minusBtn != null) minusBtn.onClick.AddListener(OnMinusBtnTapped);
        if (addToCartBtn != null) addToCartBtn.onClick.AddListener(OnAddToCartBtnTapped);
    }

    public void OnPlusBtnTapped()
    {
        amountToBuy++;
        Recalculate();
        SFX.Instance.Play(SFX.Instance.click_clip);
    }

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
            SendToCart();
            SFX.Instance.Play(SFX.Instance.addToCartClick_clip);
            if (DB.TutorialStep == TutorialStepOnAdd) DB.TutorialStep = TutorialStepOnAdd + 1;
        }
        amountToBuy = 1;
        Recalculate();
    }

    /// <summary>Hands the amount and its total to the cart (an entry outside the laptop queues it instead).</summary>
    protected virtual void SendToCart() => EventsManager.DOFireOnAddToCart(productType, amountToBuy, totalPrice);

    protected void Recalculate()
    {
        totalPrice = AmountPrice * amountToBuy;
        if (amountText != null) amountText.text = amountToBuy.ToString(CultureInfo.CurrentCulture);
        if (totalPriceText != null) totalPriceText.text = Utilities.MoneyText(totalPrice);
    }
}
