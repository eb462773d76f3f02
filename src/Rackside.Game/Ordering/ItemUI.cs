/*
 * Sells a tool for cash straight from its card, without going through the cart. Enabling the card
 * wires the button, prints the price and decides whether the button shows. A tap checks the shared
 * DB.Cash, charges it, resets the mop's state and hides the button again.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>A store tool on the catalogue's tools list (the mop), bought for cash.</summary>
public partial class ItemUI : Component
{
    public ItemType itemType = ItemType.Mop;
    public int purchaseAmmount;
    public Button? purchaseBtn;
    public Text? priceText;

    protected override void OnEnable()
    {
        // Enabling can happen many times; without clearing first, one tap would charge once per
        // earlier enabling.
        if (purchaseBtn != null) purchaseBtn.onClick.RemoveAllListeners();
        if (purchaseBtn != null) purchaseBtn.onClick.AddListener(OnPurchaseBtnTapped);
        if (priceText != null) priceText.text = Utilities.MoneyText(purchaseAmmount);
        UpdateState();
    }

    public void OnPurchaseBtnTapped()
    {
        if (DB.Cash < purchaseAmmount)
        {
            SFX.Instance.Play(SFX.Instance.warn_clip);
            return;
        }
        DB.Cash -= purchaseAmmount;
        DB.TotalCosts += purchaseAmmount;
        if (itemType == ItemType.Mop)
        {
            DB.MopState = 1;
            DB.MopUsedCount = 0;
        }
        SFX.Instance.Play(SFX.Instance.addToCartClick_clip);
        UpdateState();
    }

    private void UpdateState()
    {
        if (itemType == ItemType.Mop && purchaseBtn != null) purchaseBtn.gameObject.SetActive(DB.MopState != 1);
    }
}
