using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The player's hands: the carried stack and the single held object, and throwing either.</summary>
public partial class Pl_InteractionsManager : Component
{
    public Transform? pickedItemLerpTarget;
    public Transform? pickedItemContainer;
    public StackHandler? stack;
    public Transform? throwStartPoint;
    public float throwForce = 5f;
    public PickableItem? singleItem;

    protected override void Awake() => stack = stack.OrNull() ?? GetComponentInChildren<StackHandler>(true);

    protected override void OnEnable()
    {
        EventsManager.OnGetPl_Interaction += GetInteractionsManager;
        EventsManager.OnItemThrowBtnPress += ItemThrow;
        EventsManager.OnItemPickStack += ItemPickStack;
        EventsManager.OnItemPickSingle += ItemPickSingle;
    }

    protected override void OnDisable()
    {
        EventsManager.OnGetPl_Interaction -= GetInteractionsManager;
        EventsManager.OnItemThrowBtnPress -= ItemThrow;
        EventsManager.OnItemPickStack -= ItemPickStack;
        EventsManager.OnItemPickSingle -= ItemPickSingle;
    }

    private Pl_InteractionsManager GetInteractionsManager() => this;

    /// <summary>Throws the held single object if it can fly, else the top of the stack.</summary>
    public void ItemThrow()
    {
        if (singleItem != null)
        {
            var t = singleItem.throwable;
            if (t == null) return;
            // Thrown before it reached the hand: the move must not pull it back afterwards.
            singleItem.CancelArcMove();
            singleItem = null;
            t.ThrowItem();
            return;
        }
        if (stack == null || stack.IsStackEmpty()) return;
        var item = stack.RemoveFromStack(null);
        EventsManager.DoFireOnHighlightStockBox(true);
        var thrown = item.OrNull()?.pickable.OrNull()?.throwable.OrNull() ?? item.OrNull()?.GetComponent<Throwable>();
        if (thrown != null) thrown.ThrowItem();
    }

    private void ItemPickStack(PickableItem item)
    {
        var clothe = item.clotheData;
        if (stack == null || clothe == null) return;
        bool shoes = StackHandler.IsShoes(clothe);
        var data = new CR_Data(Vector3.Zero, Vector3.Zero, shoes ? new Vector3(0.5f, 0.5f, 0.5f) : new Vector3(1f, 0.9f, 1f), 0.5f, 0.4f);
        stack.AddToStack(clothe, data);
        EventsManager.DoFireOnHighlightStockBox(true);
    }

    private void ItemPickSingle(PickableItem item) => singleItem = item;

    public StoreItem? GetStoreItem() => singleItem != null ? singleItem.GetComponent<StoreItem>() : null;

    public StorageItem? GetStorageItem() => singleItem != null ? singleItem.GetComponent<StorageItem>() : null;

    public FurnitureBox? GetFurnitureBox() => singleItem != null ? singleItem.GetComponent<FurnitureBox>() : null;

    /// <summary>Whether the hand is busy with a single object (a box, the mop).</summary>
    public bool HoldsSingleItem => singleItem != null;
}
