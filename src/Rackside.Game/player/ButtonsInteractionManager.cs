/*
 * Shows and hides the context buttons in response to aiming and carrying events, and moves
 * products between the carried stack and the aimed rack when they are tapped. OnItemInteract
 * stores the aimed rack, and the Place and Take handlers act on that reference together with the
 * manager's stack. Placing runs from OnPlaceBtnTapped through the checks in PlaceInRack and
 * MannequinAccepts to AddItemToRack, which makes the actual move. Button listeners are added once,
 * whereas the EventsManager subscriptions follow OnEnable and OnDisable.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The context buttons: Place and Take between the carried stack and the aimed display unit, Open/Close for a
/// held furniture box and the dismiss button that puts the mop back. Every refusal says why on the instruction
/// line and leaves the stack, the unit and the hand as they were.
/// </summary>
public partial class ButtonsInteractionManager : Component
{
    public Button? openCloseButton;
    public Button? placeButton;
    public Button? takeButton;
    public Text? text;
    public Button? pickDismissButton;
    /// <summary>
    /// Null whenever the aimed item is not a HangerContainer, so the handlers test it before use.
    /// </summary>
    public HangerContainer? rack;
    public Pl_InteractionsManager? p_InteractionsManager;

    [NotCloned] private bool _wired;

    /// <summary>
    /// The lookup is repeated on each read while the field is still null, so a manager that appears
    /// after this component is still found.
    /// </summary>
    private Pl_InteractionsManager? Manager => p_InteractionsManager ??= EventsManager.GetPl_InteractionManager();

    protected internal override void Awake() => Wire();

    protected internal override void Start() => p_InteractionsManager ??= EventsManager.GetPl_InteractionManager();

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        placeButton?.onClick.AddListener(OnPlaceBtnTapped);
        takeButton?.onClick.AddListener(OnTakeBtnTapped);
        openCloseButton?.onClick.AddListener(OnOpenBtnTapped);
        pickDismissButton?.onClick.AddListener(OnPickDismissBtnTapped);
    }

    protected internal override void OnEnable()
    {
        // These events are static and outlive the component. Each subscription needs its match in
        // OnDisable, or a disabled object would keep reacting and enabling it again would run the
        // handlers twice.
        EventsManager.OnItemInteract += OnItemInteract;
        EventsManager.OnItemPickSingle += OnItemPicked;
        EventsManager.OnItemThrow += OnItemDropped;
        EventsManager.OnDestroyBox += OnDestroyBox;
        EventsManager.OnUpdateStoreItemBtn += SetDismissButton;
        if (text is not null) text.text = "Open";
    }

    protected internal override void OnDisable()
    {
        EventsManager.OnItemInteract -= OnItemInteract;
        EventsManager.OnItemPickSingle -= OnItemPicked;
        EventsManager.OnItemThrow -= OnItemDropped;
        EventsManager.OnDestroyBox -= OnDestroyBox;
        EventsManager.OnUpdateStoreItemBtn -= SetDismissButton;
    }

    // The tutorial introduces Place at step 4 and Take at step 5; before that the buttons keep their state.
    private void SetPlace(bool show)
    {
        if (DB.TutorialStep > 3) placeButton?.gameObject.SetActive(show);
    }

    private void SetTake(bool show)
    {
        if (DB.TutorialStep > 4) takeButton?.gameObject.SetActive(show);
    }

    private static void SetActive(Button? b, bool show) => b?.gameObject.SetActive(show);

    private void SetDismissButton(bool value) => SetActive(pickDismissButton, value);

    public void OnItemInteract(Item? item)
    {
        rack = item as HangerContainer;
        var m = Manager;
        if (rack is not null && m?.stack is not null && !m.HoldsSingleItem)
        {
            // Place appears whenever something is carried, even at a full or unsuitable rack,
            // because the tap then explains the refusal. Take needs both a product on the rack and
            // room in the stack.
            SetPlace(!m.stack.IsStackEmpty());
            SetTake(!rack.IsRackEmpty() && !m.stack.IsStackFull());
        }
        else
        {
            SetPlace(false);
            SetTake(false);
        }
    }

    public void OnPlaceBtnTapped()
    {
        var stack = Manager?.stack;
        if (rack is null || stack is null) return;
        if (!stack.IsStackEmpty() && !rack.IsRackFull())
        {
            PlaceInRack(stack);
            return;
        }
        SetPlace(false);
        var top = stack.GetClotheData();
        var kind = StorageKind(rack);
        // The order picks the most useful reason. The empty stack comes first because the later
        // checks read top, and a wrong kind of product is reported before a full stand: shoes at a
        // full cloth stand get the shoes message.
        if (top is null) Say("You got nothing to Hang");
        else if (kind == StorageType.ShoeStand && !StackHandler.IsShoes(top)) Say("Cannot place cloths in Shoe Stand");
        else if (kind == StorageType.ClothStand && StackHandler.IsShoes(top)) Say("Cannot place shoes in Cloth Stand");
        else if (MannequinOf(rack) is not null) Say("Cannot Place Here");
        else Say("This Stand is Full");
    }

    /// <summary>
    /// Expects an aimed rack with room and a stack that is not empty, as OnPlaceBtnTapped has
    /// checked; the null-forgiving operators rely on that.
    /// </summary>
    private void PlaceInRack(StackHandler stack)
    {
        var unit = rack!;
        var top = stack.GetClotheData()!;
        var kind = StorageKind(unit);
        // A unit without a Storage has a null kind, which equals neither stand type, so it skips
        // both kind checks.
        if (kind == StorageType.ShoeStand && !StackHandler.IsShoes(top))
        {
            Say("This Stand can only be used for Shoes");
            return;
        }
        if (kind == StorageType.ClothStand && StackHandler.IsShoes(top))
        {
            Say("This Stand can only be used for Cloths");
            return;
        }
        // A unit whose clotheType is None takes any product type; otherwise only the type it is
        // already set to.
        if (unit.clotheType != ClotheDataType.None && unit.clotheType != top.ClotheDataType)
        {
            SetPlace(false);
            Say(string.Format("This Stand can only be used for {0}", Utilities.ProductName(unit.clotheType)));
            return;
        }
        var spot = MannequinOf(unit);
        if (spot is not null && !MannequinAccepts(top, unit, spot))
        {
            SetPlace(false);
            return;
        }
        AddItemToRack(stack, unit);
    }

    /// <summary>Whether a mannequin spot takes the product; a refusal says why.</summary>
    private static bool MannequinAccepts(ClotheData p, HangerContainer s, MannequinSpot m)
    {
        if (p.genderType != m.genderType)
        {
            Say(string.Format("Place on {0} Mannequin", p.genderType));
            return false;
        }
        // Index 0 is treated as the upper container and index 1 as the lower one. If either is
        // missing, the rule that depends on it is skipped.
        var units = StorageOf(s)?.HangerContainers;
        var upper = units is { Count: > 0 } ? units[0] : null;
        var lower = units is { Count: > 1 } ? units[1] : null;
        if (p.wearType == m.wearType)
        {
            if (m.wearType != ClotheWearType.Bottom) return true;
            // A bottom garment cannot go on while the upper container shows a full dress, which
            // covers both halves.
            if (upper is not null && upper.TryGetClothe(out var shown) && shown is not null && shown.wearType == ClotheWearType.Full)
            {
                Say("Cannot Place with Full Dress");
                return false;
            }
            return true;
        }
        // The wear types differ from here on, so the only pairing left to allow is a full garment
        // on a spot that is not for bottoms.
        if (p.wearType != ClotheWearType.Full || m.wearType == ClotheWearType.Bottom)
        {
            Say("Cannot Place here!");
            return false;
        }
        // The counterpart of the bottom rule: an empty spot refuses a full dress when the lower
        // container is already full.
        if (s.IsRackEmpty() && lower is not null && lower.IsRackFull())
        {
            Say("Cannot Place with bottom clothe");
            return false;
        }
        return true;
    }

    private void AddItemToRack(StackHandler stack, HangerContainer unit)
    {
        // The product leaves the stack here and nothing below puts it back, so every refusal has
        // to happen before this method is called.
        var product = stack.RemoveFromStack(null);
        EventsManager.DoFireOnHighlightStockBox(true);
        if (product is null) return;
        var thrown = product.pickable?.throwable ?? product.GetComponent<Throwable>();
        // The throw event must follow the removal: for a product, Pl_ControlsCanvas.ItemThrow
        // hides the Throw button only if it finds the stack already empty.
        if (thrown is not null) EventsManager.DoFireOnItemThrow(thrown);
        unit.AddToRack(product);
        if (stack.IsStackEmpty()) SetPlace(false);
        // No check is needed, since the move has just freed a place in the stack and put a product
        // on the rack.
        SetTake(true);
    }

    public void OnTakeBtnTapped()
    {
        var stack = Manager?.stack;
        if (rack is null || stack is null) return;
        if (stack.IsStackFull())
        {
            SetTake(false);
            Say("Stack is Full!");
            return;
        }
        if (rack.TryGetClothe(out var product) && product is not null)
        {
            var pickable = product.pickable ?? product.GetComponent<PickableItem>();
            // The product is taken off the rack only after AddToStack succeeds, so a failed
            // pick-up leaves it where it was.
            if (pickable is null || !pickable.AddToStack()) return;
            product.AnimateClothe(false);
            rack.RemoveFromStorage(product);
            // The stack now holds at least this product, so there is something to place.
            SetPlace(true);
            EventsManager.DoFireSetPriceLabelsActiveState();
            return;
        }
        SetTake(false);
        Say("All Products Taken");
    }

    public void OnOpenBtnTapped()
    {
        var m = Manager;
        // The extra truth test on held rejects an object that has been destroyed but whose
        // reference is not null.
        var lid = m?.singleItem is { } held && held ? held.GetComponent<OpenCloseAnimation>() : null;
        if (lid is null) return;
        if (lid.animState == AnimState.Close)
        {
            // The new state is set before the animation plays and before the caption is refreshed,
            // because the caption is derived from it.
            lid.animState = AnimState.Open;
            lid.PlayAnimation();
            if (rack is not null) SetPlace(true);
        }
        else
        {
            lid.animState = AnimState.Close;
            lid.PlayAnimation();
            SetPlace(false);
        }
        UpdateOpenCloseLabel(lid);
    }

    private void UpdateOpenCloseLabel(OpenCloseAnimation lid)
    {
        // The caption names what the next tap will do, not the current state: a closed lid reads
        // "Open".
        if (text is not null) text.text = lid.animState == AnimState.Close ? "Open" : "Close";
    }

    public void OnItemPicked(PickableItem item)
    {
        var box = item.GetComponent<FurnitureBox>();
        if (box is not null && box.boxType == BoxType.OpenClose)
        {
            SetActive(openCloseButton, true);
            var lid = item.GetComponent<OpenCloseAnimation>();
            if (lid is not null) UpdateOpenCloseLabel(lid);
            else if (text is not null) text.text = "Open";
        }
        if (item.GetComponent<StoreItem>() is not null)
        {
            SetActive(pickDismissButton, true);
            EventsManager.DOFireOnHighlightMop(false);
        }
    }

    public void OnItemDropped(Throwable throwable)
    {
        var box = throwable.GetComponent<FurnitureBox>();
        if (box is not null && box.boxType == BoxType.OpenClose) SetActive(openCloseButton, false);
    }

    public void OnDestroyBox(ClothBox box) => SetActive(openCloseButton, false);

    public void OnPickDismissBtnTapped()
    {
        var m = Manager;
        var tool = m?.GetStoreItem();
        // The button goes away even if no tool turns out to be held, so a stale one disappears on
        // the first tap.
        SetActive(pickDismissButton, false);
        if (m is null || tool is null) return;
        var pickable = tool.mop ?? tool.GetComponent<PickableItem>();
        pickable?.ResetPickableItem();
        tool.ResetToOriginalState();
        // Cleared last, after the tool has been reset, to leave the hand free for another object.
        m.singleItem = null;
    }

    /// <summary>
    /// The assigned reference wins and the parent search is the fallback; if both give nothing, the
    /// result is null and callers skip the storage rules.
    /// </summary>
    private static Storage? StorageOf(HangerContainer unit) => unit.storage ?? unit.GetComponentInParent<Storage>();

    private static StorageType? StorageKind(HangerContainer unit) => StorageOf(unit)?.storageType;

    private static MannequinSpot? MannequinOf(HangerContainer unit) => unit.mannequin ?? unit.GetComponent<MannequinSpot>();

    private static void Say(string message) => PickableItem.ShowMessage(message);
}
