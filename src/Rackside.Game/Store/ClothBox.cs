/*
 * Unpacks a delivery box one product per tap. Aiming raises an item event that each enabled box
 * compares with itself, so highlight and tap target follow the aimed box while the hand is free. A
 * tap goes through Interact, which first refuses on a held item, a full stack or a shoe/clothes
 * mismatch, then opens the lid and passes one product from the spawner to its PickableItem. Once
 * the spawner is empty, DestroyBox runs after a short delay.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>A delivery box of products; the player empties it into the carried stack.</summary>
public partial class ClothBox : Item
{
    /// <summary>The box's tap target.</summary>
    public GameObject? touchInput;

    [NotCloned] public Pl_InteractionsManager? p_InteractionsManager;

    public ClothSpawner? spawner;

    public ClotheDataType productType;

    public BoxType boxType = BoxType.Opened;

    [NotCloned] private bool _destroying;

    /// <summary>A box with a lid is a shoe box; one without is a clothes crate.</summary>
    public bool HasLid => GetComponent<OpenCloseAnimation>() != null;

    /// <summary>
    /// Paired with the removal in OnDisable: the event is static, so a handler left behind would
    /// still be called on a disabled box.
    /// </summary>
    protected override void OnEnable() => EventsManager.OnItemInteract += OnItemCrosshair;

    protected override void OnDisable() => EventsManager.OnItemInteract -= OnItemCrosshair;

    protected override void Start() => p_InteractionsManager = EventsManager.GetPl_InteractionManager();

    /// <summary>
    /// Looks the manager up again while the cached one is null, so a lookup in Start that found
    /// nothing is not final.
    /// </summary>
    private Pl_InteractionsManager? Manager()
    {
        if (p_InteractionsManager == null) p_InteractionsManager = EventsManager.GetPl_InteractionManager();
        return p_InteractionsManager;
    }

    private void OnItemCrosshair(Item? item)
    {
        var mgr = Manager();
        bool holdsSingle = mgr != null && mgr.singleItem;
        // A null item matches no box, so aiming at nothing turns the highlight and tap target off.
        SetInteraction(!holdsSingle && ReferenceEquals(item, this));
    }

    public void SetInteraction(bool activeStatus)
    {
        SetHighlighter(activeStatus);
        SetTouchInput(activeStatus);
    }

    public override void SetHighlighter(bool activeStatus) => highlighter.OrNull()?.SetHighlight(activeStatus);

    public void SetTouchInput(bool enable)
    {
        if (touchInput) touchInput!.SetActive(enable);
    }

    public override void Interact()
    {
        if (_destroying) return;
        var mgr = Manager();
        // Products go onto the stack only while nothing is held in the hand.
        if (mgr != null && mgr.singleItem != null) return;
        var stack = mgr.OrNull()?.stack;
        bool lid = HasLid;
        if (stack != null)
        {
            if (stack.IsStackFull())
            {
                ShowInstruction("Stack is Full!");
                return;
            }
            // An empty stack gives a null top and accepts either sort of box. Otherwise the top
            // product decides: with shoes on top, a box without a lid is refused.
            var top = stack.IsStackEmpty() ? null : stack.GetClotheData();
            if (top != null)
            {
                bool topShoes = top.wearType == ClotheWearType.Shoes;
                if (!topShoes && lid)
                {
                    ShowInstruction("Can only pick Clothes");
                    return;
                }
                if (topShoes && !lid)
                {
                    ShowInstruction("Can only pick Shoes");
                    return;
                }
            }
        }

        // Comes after the refusals, so a refused tap leaves the lid shut.
        var anim = GetComponent<OpenCloseAnimation>();
        if (anim != null && anim.animState == AnimState.Close)
        {
            anim.animState = AnimState.Open;
            anim.PlayAnimation();
        }

        var product = spawner.OrNull()?.GetProduct();
        if (product != null)
        {
            var pickable = product.pickable ? product.pickable : product.GetComponent<PickableItem>();
            if (pickable != null) pickable.Interact();
        }

        SetTouchInput(true);

        // Checked after the take, so the tap that removes the last product also retires the box; a
        // box without a spawner counts as empty.
        if (spawner == null || spawner.IsCrateEmpty())
        {
            if (DB.TutorialStep == TutorialSteps.EmptyFirstBox) DB.TutorialStep = TutorialSteps.StockFirstRack;
            var col = GetComponent<Collider>();
            if (col != null) col.enabled = false;
            // Blocks further taps during the 0.1 second wait, which would otherwise schedule a
            // second removal.
            _destroying = true;
            Invoke(DestroyBox, 0.1f);
        }

        if (DB.TutorialStep == TutorialSteps.UnpackDelivery)
        {
            RatingPrompt.Offer(RatingPrompt.DeliveryText);
            DB.TutorialStep = TutorialSteps.Finished;
        }
    }

    /// <summary>Hands the box to the spawner for removal and wakes the boxes that rested on it.</summary>
    public void DestroyBox()
    {
        EventsManager.DOFireOnDestroyBox(this);
        var spawned = EventsManager.DOFireGetItemSpawner().OrNull()?.SpawnedBoxes;
        if (spawned is null) return;
        foreach (var box in spawned)
        {
            // Wakes the other live boxes without testing contact, since a sleeping body may not
            // notice that its support has gone.
            if (!box || ReferenceEquals(box, this)) continue;
            box.GetComponent<Rigidbody>().OrNull()?.WakeUp();
        }
    }

    public void UpdatePhysics(bool enable) => BoxPhysics.Set(gameObject, enable);

    public void SetBoxType(BoxType type) => boxType = type;

    public void SetProductType(ClotheDataType type) => productType = type;
}
