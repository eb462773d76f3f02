using System.Globalization;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// A design licence on the laptop: what it needs and costs until it is bought, then the button that opens its
/// design room. The outfit designer and the bag design are sold the same way.
/// </summary>
public abstract partial class DesignLicenseButton : Component
{
    public static readonly Color LevelMissing = new(1f, 0f, 0f, 1f);
    public static readonly Color LevelReached = new(0f, 1f, 0f, 1f);

    public Button? purchaseBtn;
    public Button? designBtn;

    /// <summary>Shown until the licence is bought (the price, the level and the buy button).</summary>
    public GameObject? disableOnPurchase;

    public Text? requiredStoreLvlText;
    public Text? priceText;
    public int requiredStoreLvl = 2;
    public int price = 100;

    /// <summary>The stored licence: 0 until bought, 1 after.</summary>
    protected abstract int License { get; set; }

    /// <summary>Opens the room this licence pays for.</summary>
    protected abstract void OpenDesign(GameplayManager gameplay);

    public bool Owned => License == 1;

    protected override void OnEnable()
    {
        EventsManager.OnUpdateStoreLevel += Refresh;
        if (purchaseBtn != null) purchaseBtn.onClick.AddListener(Purchase);
        if (designBtn != null) designBtn.onClick.AddListener(Design);
        if (priceText != null) priceText.text = "$" + price.ToString(CultureInfo.InvariantCulture);
        if (requiredStoreLvlText != null) requiredStoreLvlText.text = "Required Store Level: " + requiredStoreLvl.ToString(CultureInfo.InvariantCulture);
        Refresh();
    }

    protected override void OnDisable()
    {
        EventsManager.OnUpdateStoreLevel -= Refresh;
        if (purchaseBtn != null) purchaseBtn.onClick.RemoveListener(Purchase);
        if (designBtn != null) designBtn.onClick.RemoveListener(Design);
    }

    public void Refresh()
    {
        if (requiredStoreLvlText != null) requiredStoreLvlText.color = DB.StoreLevel < requiredStoreLvl ? LevelMissing : LevelReached;
        bool owned = Owned;
        if (disableOnPurchase != null) disableOnPurchase.SetActive(!owned);
        if (designBtn != null) designBtn.gameObject.SetActive(owned);
    }

    public void Purchase()
    {
        // Bought once: a second press (a stale button) must not take the money again.
        if (!Owned && DB.StoreLevel >= requiredStoreLvl && DB.Cash >= price)
        {
            DB.Cash -= price;
            DB.TotalCosts += price;
            License = 1;
            Refresh();
            SFX.Instance.Play(SFX.Instance.cashBtn_clip);
            return;
        }
        SFX.Instance.Play(SFX.Instance.warn_clip);
    }

    public void Design()
    {
        if (!Owned) return;
        var gameplay = EventsManager.DoFireGetGameplayManager();
        if (gameplay == null) return;
        SFX.Instance.Play(SFX.Instance.click_clip);
        OpenDesign(gameplay);
    }
}
