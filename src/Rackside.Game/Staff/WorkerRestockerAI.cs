using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// A restocker: it applies, waits to be hired and leaves like the cashier; once hired it fetches what lies loose,
/// in delivery boxes or in the store room, and hangs it on racks that show the product or stand empty.
/// </summary>
public partial class WorkerRestockerAI : WorkerAI
{
    public RestockerStateManager? stateManager;
    [NotCloned] public RestockManager? rManager;
    public WorkerThoughtBubble? thoughtBubble;
    [NotCloned] public Transform? workStartPoint;

    /// <summary>The restocker's own carried stack, when it has one.</summary>
    public StackHandler? boxPickPoint;
    public HandIK? handIK;

    public float lookForBoxesInterval = 3f;
    public float goToBoxInterval = 3f;
    public float lookForShelvesInterval = 3f;
    public float goToStorageInterval = 3f;
    public float placeProductsInterval = 3f;

    [NotCloned] public Storage? selectedStorage;
    [NotCloned] public HangerContainer? selectedRack;

    /// <summary>The small line under the bubble: how many items this shop's restockers hung today.</summary>
    public WorldLabel? shelvedTodayText;

    public const string ShelvedTodayFormat = "Shelved today: {0}";

    public override bool IsIdle => boxPickPoint == null || boxPickPoint.IsStackEmpty();

    public override void SetStateManager()
    {
        if (stateManager == null) stateManager = GetComponent<RestockerStateManager>();
        if (stateManager != null) stateManager.StartStateManager();
    }

    public override void SetWorkerManager(WorkersManager manager)
    {
        rManager = manager.GetComponent<RestockManager>();
        if (rManager == null) Log.Warn("The staff has no restock manager: the restocker has no work spot");
    }

    public override void ActiveHiringWaitState() => Switch(stateManager != null ? stateManager.waitForHiringState : null);

    public override void ActiveLeaveState() => Switch(stateManager != null ? stateManager.leaveState : null);

    public override void ActiveStartWorkState() => Switch(stateManager != null ? stateManager.findClotheState : null);

    public void ActiveGoToClothState() => Switch(stateManager != null ? stateManager.goToClotheState : null);

    public void ActiveGoToStorageState(Storage storage, HangerContainer rack)
    {
        selectedStorage = storage;
        selectedRack = rack;
        Switch(stateManager != null ? stateManager.goToStorageState : null);
    }

    /// <summary>Shows the thought bubble with a text (none hides it), with the day's shelved count under it.</summary>
    public void ShowThought(string? text)
    {
        if (thoughtBubble == null) return;
        if (text == null)
        {
            thoughtBubble.Show(false);
            return;
        }
        thoughtBubble.SetText(text);
        UpdateShelvedLine();
        thoughtBubble.Show(true);
    }

    public void ItemShelved() => UpdateShelvedLine();

    private void UpdateShelvedLine()
    {
        if (shelvedTodayText == null) return;
        int n = rManager != null ? rManager.shelvedToday : 0;
        shelvedTodayText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, ShelvedTodayFormat, n);
    }

    /// <summary>Takes an item from wherever it lies into the restocker's own stack.</summary>
    public void TakeItem(ClotheData clothe)
    {
        var pickable = clothe.pickable.OrNull() ?? clothe.GetComponent<PickableItem>();
        if (pickable != null)
        {
            pickable.CancelArcMove();
            pickable.UpdatePhysics(false);
            pickable.SetInteraction(false);
        }
        // Whoever held it lets go: a stock box's pile or a delivery box's slots.
        var pile = clothe.GetComponentInParent<StockItemStack>();
        var filler = clothe.GetComponentInParent<ClothSpawner>();
        if (filler != null) filler.SpawnedItems.Remove(clothe);
        if (boxPickPoint != null)
        {
            clothe.AnimateClothe(false);
            boxPickPoint.AddToRestockerStack(clothe, new CR_Data(System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero, new System.Numerics.Vector3(1f, 0.9f, 1f), 0.5f, 0.4f));
        }
        if (pile != null)
        {
            pile.Forget(clothe);
            if (pile.box != null) pile.box.UpdateQuantity();
        }
        SetCarrying(true);
    }

    /// <summary>The carrying pose and the hands on the stack, on or off together.</summary>
    public void SetCarrying(bool carrying)
    {
        SetCarryWeight(carrying ? 1f : 0f);
        SetHandIK(carrying);
    }

    public void SetCarryWeight(float weight)
    {
        if (anim != null && anim.layerCount > PersonAnim.CarryLayerIndex) anim.SetLayerWeight(PersonAnim.CarryLayerIndex, weight);
    }

    public void SetHandIK(bool on)
    {
        if (handIK == null) return;
        if (on) handIK.EnableHandIK();
        else handIK.DisableHandIK();
    }

    /// <summary>While the restocker hangs items the storage cannot be picked up or tapped.</summary>
    public void SetStorageReachable(Storage? storage, bool reachable)
    {
        if (storage == null) return;
        var col = storage.GetComponent<Collider>();
        if (col != null) col.enabled = reachable;
        var item = storage.GetComponentInChildren<StorageItem>(true);
        if (item != null && !reachable) item.SetTouchInput(false);
    }

    private void Switch(RestockerBaseState? state)
    {
        if (stateManager != null && state != null) stateManager.SwitchState(state);
    }
}
