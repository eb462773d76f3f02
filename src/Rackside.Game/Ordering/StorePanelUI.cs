/*
 * Keeps the cart as a list of lines and mirrors each line in a row under a container. Add-to-cart
 * events are merged into the lines by UpdateCart, and CalculateCart then rebuilds the totals.
 * Buying charges the total, sends the lines out for delivery and empties the cart through OnReset.
 * The events are heard only between OnEnable and OnDisable, while the buttons are wired once in
 * Awake.
 */
using System.Globalization;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>The laptop cart: one line per ordered kind, the totals, and the buy and reset buttons.</summary>
public partial class StorePanelUI : Component
{
    public const string CartItemTemplate = TemplatePaths.CartItem;

    public static StorePanelUI? instance;

    /// <summary>The cart's lines in the order their kinds were first added; each has one row under the container.</summary>
    public List<CartLine> cartData = new();
    public float totalPrice;
    public string cartItemResPath = CartItemTemplate;
    public RectTransform? cartItemsContainer;
    public Text? totalPriceText;
    public Text? totalCountText;
    public Button? BuyBtn;
    public Button? ResetBtn;

    /// <summary>
    /// Keeps a repeated Awake from adding the button listeners again, which would run the handlers
    /// twice per click.
    /// </summary>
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
        // Subscribed before the pending items are requested below, so add-to-cart events raised in
        // answer reach UpdateCart.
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
        // A newer panel that has taken over the static reference keeps it.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// The price is the total for the count, not per unit: calls with (2, 30) and (1, 15) leave
    /// amount 3, price 45 and unitPrice 15. Negative values take away, and a line whose amount
    /// falls to zero or below is removed with its row.
    /// </summary>
    public void UpdateCart(ClotheDataType type, int count, float price)
    {
        var line = cartData.Find(l => l.type == type);
        var row = line is null ? null : RowOf(line);
        if (line is null || row == null)
        {
            // A line that has lost its row is dropped, and the kind starts again from zero at the
            // end of the list.
            if (line is not null) cartData.Remove(line);
            var go = Resources.Spawn(cartItemResPath, cartItemsContainer);
            row = go.OrNull()?.GetComponent<CartItem>();
            if (row == null)
            {
                Log.Error("Cart line template \"" + cartItemResPath + "\" is missing or has no CartItem; " + type + " not added");
                return;
            }
            row.gameObject.name = "CartItem_" + type;
            line = row.line = new CartLine { type = type };
            cartData.Add(line);
        }
        line.price += price;
        line.amount += count;
        // The latest change sets the unit price; a zero count would divide to infinity or NaN.
        if (count != 0) line.unitPrice = price / count;
        row.RefreshTexts();
        if (line.amount <= 0)
        {
            cartData.Remove(line);
            RemoveRow(row);
        }
        CalculateCart();
    }

    /// <summary>The row showing a line, among the rows under the container.</summary>
    private CartItem? RowOf(CartLine line)
    {
        if (cartItemsContainer == null) return null;
        for (int i = 0; i < cartItemsContainer.childCount; i++)
        {
            var row = cartItemsContainer.GetChild(i).GetComponent<CartItem>();
            // Matches the line object itself, not its kind, and passes over rows already marked
            // for destruction.
            if (row != null && !row.gameObject.IsPendingDestroy && ReferenceEquals(row.line, line)) return row;
        }
        return null;
    }

    public void CalculateCart()
    {
        // Summed afresh from the lines, so an empty cart gives zero.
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
        // Cash equal to the total is enough; with less, the cart stays as it is.
        if (DB.Cash < totalPrice)
        {
            SFX.Instance.Play(SFX.Instance.warn_clip);
            return;
        }
        DB.Cash -= totalPrice;
        DB.TotalCosts += totalPrice;
        // Charging and delivery come before OnReset, which clears this same list and sets
        // totalPrice back to zero.
        EventsManager.DOFireOnStartDelivery(cartData);
        OnReset(false);
        SFX.Instance.Play(SFX.Instance.addToCartClick_clip);
        if (DB.TutorialStep == TutorialSteps.BuyCart) DB.TutorialStep = TutorialSteps.AwaitDelivery;
        AdsManager.ShowInterstitial();
    }

    public void OnReset(bool playSound)
    {
        cartData.Clear();
        CalculateCart();
        if (cartItemsContainer != null)
        {
            // Runs backwards because RemoveRow detaches the row, which shifts the indexes of the
            // children after it.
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
