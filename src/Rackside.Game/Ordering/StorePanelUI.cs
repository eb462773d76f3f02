using System.Globalization;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>The laptop cart: one line per ordered kind, the totals, and the buy and reset buttons.</summary>
public partial class StorePanelUI : Component
{
    public const string CartItemTemplate = "Gameplay/UI/Shop/Store/CartItem";

    public static StorePanelUI? instance;

    public List<CartItem> cartData = new();
    public float totalPrice;
    public string cartItemResPath = CartItemTemplate;
    public RectTransform? cartItemsContainer;
    public Text? totalPriceText;
    public Text? totalCountText;
    public Button? BuyBtn;
    public Button? ResetBtn;

    [NotCloned]
    private bool _wired;

    protected override void Awake()
    {
        instance = this;
        if (_wired) return;
        _wired = true;
        if (BuyBtn != null) BuyBtn.onClick.AddListener(OnBuyBtn);
        if (ResetBtn != null) ResetBtn.onClick.AddListener(() => OnReset(true));
    }

    protected override void OnEnable()
    {
        EventsManager.OnAddToCart += UpdateCart;
        EventsManager.OnButButtonClick += OnBuyBtn;
        CalculateCart();
        // Designed outfits queued while the cart was off screen come in now.
        EventsManager.DoFireTryProcessPendingItems();
    }

    protected override void OnDisable()
    {
        EventsManager.OnAddToCart -= UpdateCart;
        EventsManager.OnButButtonClick -= OnBuyBtn;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void UpdateCart(ClotheDataType type, int count, float price)
    {
        CartItem? line = null;
        if (cartItemsContainer != null)
        {
            for (int i = 0; i < cartItemsContainer.childCount; i++)
            {
                var row = cartItemsContainer.GetChild(i).GetComponent<CartItem>();
                if (row != null && !row.gameObject.IsPendingDestroy && row.type == type)
                {
                    line = row;
                    break;
                }
            }
        }
        if (line == null)
        {
            var go = Resources.Spawn(cartItemResPath, cartItemsContainer);
            line = go.OrNull()?.GetComponent<CartItem>();
            if (line == null)
            {
                Log.Error("Cart line template \"" + cartItemResPath + "\" is missing or has no CartItem; " + type + " not added");
                return;
            }
            line.gameObject.name = "CartItem_" + type;
            cartData.Add(line);
        }
        line.price += price;
        line.amount += count;
        line.type = type;
        if (count != 0) line.unitPrice = price / count;
        line.RefreshTexts();
        if (line.amount <= 0)
        {
            cartData.Remove(line);
            RemoveRow(line);
        }
        CalculateCart();
    }

    public void CalculateCart()
    {
        totalPrice = 0f;
        int count = 0;
        foreach (var line in cartData)
        {
            totalPrice += line.price;
            count += line.amount;
        }
        if (totalPriceText != null) totalPriceText.text = UiKit.Money(totalPrice);
        if (totalCountText != null) totalCountText.text = count.ToString(CultureInfo.CurrentCulture);
    }

    public void OnBuyBtn()
    {
        if (cartData.Count == 0) return;
        if (DB.Cash < totalPrice)
        {
            SFX.Instance.Play(SFX.Instance.warn_clip);
            return;
        }
        DB.Cash -= totalPrice;
        DB.TotalCosts += totalPrice;
        EventsManager.DOFireOnStartDelivery(cartData);
        OnReset(false);
        SFX.Instance.Play(SFX.Instance.addToCartClick_clip);
        if (DB.TutorialStep == 14) DB.TutorialStep = 15;
        AdsManager.ShowInterstitial();
    }

    public void OnReset(bool playSound)
    {
        cartData.Clear();
        CalculateCart();
        if (cartItemsContainer != null)
        {
            for (int i = cartItemsContainer.childCount - 1; i >= 0; i--) RemoveRow(cartItemsContainer.GetChild(i).gameObject.GetComponent<CartItem>());
        }
        if (playSound) SFX.Instance.Play(SFX.Instance.click_clip);
    }

    private static void RemoveRow(CartItem? row)
    {
        if (row == null) return;
        // Out of the container at once, so a new line of the same kind in this frame is a fresh row.
        row.transform.SetParent(null, false);
        row.gameObject.SetActive(false);
        EngineObject.Destroy(row.gameObject);
    }
}
