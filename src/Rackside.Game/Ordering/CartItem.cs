using System.Globalization;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>One row of the laptop cart: a product or furniture kind, its boxes and their price.</summary>
public partial class CartItem : Component
{
    public ClotheDataType type;
    public float price;
    public int amount;
    public float unitPrice;

    public Text? nameText;
    public Text? priceText;
    public Text? amountText;
    public Button? minusBtn;
    public Button? plusBtn;

    [NotCloned]
    private bool _wired;

    protected override void Awake()
    {
        if (_wired) return;
        _wired = true;
        if (plusBtn != null) plusBtn.onClick.AddListener(() => OnPlusMinusBtnTapped(true));
        if (minusBtn != null) minusBtn.onClick.AddListener(() => OnPlusMinusBtnTapped(false));
    }

    /// <summary>Plus adds one box at the line's unit price, minus takes one away; the cart applies it.</summary>
    public void OnPlusMinusBtnTapped(bool add)
    {
        if (add) EventsManager.DOFireOnAddToCart(type, 1, unitPrice);
        else EventsManager.DOFireOnAddToCart(type, -1, -unitPrice);
        SFX.Instance.Play(SFX.Instance.click_clip);
    }

    public void RefreshTexts()
    {
        if (nameText != null) nameText.text = Utilities.ProductName(type);
        if (priceText != null) priceText.text = UiKit.Money(price);
        if (amountText != null) amountText.text = amount.ToString(CultureInfo.CurrentCulture);
    }
}
