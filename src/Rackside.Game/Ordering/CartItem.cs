using System.Globalization;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>One row of the laptop cart: shows its cart line and changes it with plus and minus.</summary>
public partial class CartItem : Component
{
    /// <summary>The line this row shows; the cart gives each new row a line of its own.</summary>
    public CartLine line = new();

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
        if (add) EventsManager.DOFireOnAddToCart(line.type, 1, line.unitPrice);
        else EventsManager.DOFireOnAddToCart(line.type, -1, -line.unitPrice);
        SFX.Instance.Play(SFX.Instance.click_clip);
    }

    public void RefreshTexts()
    {
        if (nameText != null) nameText.text = Utilities.ProductName(line.type);
        if (priceText != null) priceText.text = UiKit.Money(line.price);
        if (amountText != null) amountText.text = line.amount.ToString(CultureInfo.CurrentCulture);
    }
}
