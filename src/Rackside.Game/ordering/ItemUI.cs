/*
 * Sells a tool for cash: a tap checks the balance, books the cost and, for a mop, updates its
 * saved state. UpdateState then hides the button while DB.MopState is 1.
 */
using System.Globalization;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>A store tool on the catalogue's tools list (the mop), bought for cash.</summary>
public partial class ItemUI : Component
{
    public ItemType itemType = ItemType.Mop;
    public int purchaseAmmount;
    public Button? purchaseBtn;
    public Text? priceText;

    protected internal override void OnEnable()
    {
        // OnEnable can run many times; clearing first stops listeners piling up and charging twice
        // for one tap. It also drops listeners added elsewhere.
        purchaseBtn?.onClick.RemoveAllListeners();
        purchaseBtn?.onClick.AddListener(OnPurchaseBtnTapped);
        if (priceText is not null) priceText.text = Utilities.MoneyText(purchaseAmmount);
        UpdateState();
    }

    public void OnPurchaseBtnTapped()
    {
        // Cash equal to the price is enough and leaves 0.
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
        if (itemType == ItemType.Mop && purchaseBtn is not null) purchaseBtn.gameObject.SetActive(DB.MopState != 1);
    }
}
