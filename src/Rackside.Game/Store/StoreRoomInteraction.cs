/*
 * Connects the two store-room buttons to the stock box the player aims at. Interact events bring
 * in the aimed item, from which the buttons' visibility is worked out together with the state of
 * the carried stack. A tap on Place or Take then moves one product between stack and box and works
 * the buttons out again, since either move can empty or fill a side. Place reads the box from the
 * item aimed at now, while Take uses the last box that was stored.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The store-room buttons: Place puts the top of the carried stack into the aimed stock box of its kind, Take
/// takes the top product of the box onto the stack. A refusal says why on the instruction line.
/// </summary>
public partial class StoreRoomInteraction : Component
{
    public Button? placeButton;
    public Button? takeButton;
    public StockItem? stockItem;
    public StockBox? stockBox;
    public Pl_InteractionsManager? p_InteractionsManager;

    [NotCloned] private bool _wired;

    /// <summary>
    /// Looks the manager up again on each read while the kept one is missing, so the component can
    /// wake before the manager can be found.
    /// </summary>
    private Pl_InteractionsManager? Manager => p_InteractionsManager = p_InteractionsManager.OrNull() ?? EventsManager.GetPl_InteractionManager();

    protected override void Awake()
    {
        // Listeners pile up on a button, so a second pass here would make one tap move two
        // products.
        if (_wired) return;
        _wired = true;
        if (placeButton != null) placeButton.onClick.AddListener(OnPlaceBtnTapped);
        if (takeButton != null) takeButton.onClick.AddListener(OnTakeBtnTapped);
    }

    protected override void OnEnable() => EventsManager.OnItemInteract += OnItemInteract;

    protected override void OnDisable() => EventsManager.OnItemInteract -= OnItemInteract;

    public void OnItemInteract(Item? item)
    {
        // Anything that is not a stock item, null included, clears the aim, and UpdateButtons then
        // hides both buttons.
        stockItem = item as StockItem;
        var m = Manager;
        // While a single item is held, the stored box and the buttons stay as they were.
        if (m != null && m.HoldsSingleItem) return;
        if (stockItem != null) stockBox = stockItem.stockBox;
        UpdateButtons();
    }

    private void UpdateButtons()
    {
        var stack = Manager.OrNull()?.stack;
        var box = stockItem != null ? stockItem.stockBox : null;
        bool aimed = stockItem != null && box != null;
        SetActive(placeButton, aimed && stack != null && !stack.IsStackEmpty());
        SetActive(takeButton, aimed && !box!.IsEmpty);
    }

    public void OnPlaceBtnTapped()
    {
        var stack = Manager.OrNull()?.stack;
        var box = stockItem != null ? stockItem.stockBox : null;
        if (box == null || stack == null || stack.IsStackEmpty()) return;
        // The stack was found non-empty just above, which is what the null-forgiving mark relies
        // on.
        var top = stack.GetClotheData()!;
        if (box.type == top.ClotheDataType)
        {
            var product = stack.RemoveFromStack(null);
            // Raised only after the removal, because StoreRoomController.HighlightBox reads the
            // stack's new top to choose which boxes glow, and lights none once the stack is empty.
            EventsManager.DoFireOnHighlightStockBox(true);
            if (product != null)
            {
                var thrown = product.pickable.OrNull()?.throwable.OrNull() ?? product.GetComponent<Throwable>();
                if (thrown != null) EventsManager.DoFireOnItemThrow(thrown);
                box.AddToBox(product);
            }
        }
        else
        {
            Say(string.Format(System.Globalization.CultureInfo.CurrentCulture, "Can't Place Here, Use {0} Box", top.DisplayName));
        }
        UpdateButtons();
    }

    public void OnTakeBtnTapped()
    {
        var stack = Manager.OrNull()?.stack;
        if (stockBox == null || stack == null) return;
        if (stack.IsStackFull() || stockBox.IsEmpty)
        {
            UpdateInstructions();
            UpdateButtons();
            return;
        }
        // Peek leaves the product in the box until AddToStack accepts it; only then does
        // TakenFromBox run.
        var product = stockBox.items!.Peek();
        if (product != null) stockBox.items.Settle(product);
        var pickable = product != null ? product.pickable.OrNull() ?? product.GetComponent<PickableItem>() : null;
        // A refused pick (clothes and shoes never mix) has said why; the box keeps its product.
        if (product != null && pickable != null && pickable.AddToStack()) stockBox.TakenFromBox(product);
        UpdateButtons();
    }

    /// <summary>Why Take cannot take: the stack is full, or the box is empty.</summary>
    public void UpdateInstructions()
    {
        var stack = Manager.OrNull()?.stack;
        // A full stack is reported first, even when the box is empty too.
        if (stack != null && stack.IsStackFull()) Say("Stack is full");
        else if (stockBox == null || stockBox.IsEmpty) Say("All Products Taken");
    }

    private static void SetActive(Button? b, bool show) => b.OrNull()?.gameObject.SetActive(show);

    private static void Say(string message) => PickableItem.ShowMessage(message);
}
