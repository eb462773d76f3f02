/*
 * Turns taps on the context buttons into moves between the player's carried stack and the rack
 * aimed at. OnItemInteract stores the aimed item in the rack field and decides which buttons show;
 * the tap handlers later act on that stored rack, so it has to follow the aim. Placing and taking
 * run their checks before any product changes hands, because the stack and the rack each keep
 * their own contents. Awake wires the clicks once, while OnEnable and OnDisable join and leave the
 * EventsManager events that report aiming, picking and dropping.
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
    public HangerContainer? rack;
    public Pl_InteractionsManager? p_InteractionsManager;

    /// <summary>
    /// Guards the click listeners: a second wiring would add each handler again, so one tap could
    /// place two products.
    /// </summary>
    [NotCloned] private bool _wired;

    /// <summary>
    /// Looks the manager up again whenever the stored one is gone, and can still give null, so
    /// callers check the result.
    /// </summary>
    private Pl_InteractionsManager? Manager => p_InteractionsManager = p_InteractionsManager.OrNull() ?? EventsManager.GetPl_InteractionManager();

    protected override void Awake() => Wire();

    protected override void Start() => p_InteractionsManager = p_InteractionsManager.OrNull() ?? EventsManager.GetPl_InteractionManager();

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        if (placeButton != null) placeButton.onClick.AddListener(OnPlaceBtnTapped);
        if (takeButton != null) takeButton.onClick.AddListener(OnTakeBtnTapped);
        if (openCloseButton != null) openCloseButton.onClick.AddListener(OnOpenBtnTapped);
        if (pickDismissButton != null) pickDismissButton.onClick.AddListener(OnPickDismissBtnTapped);
    }

    protected override void OnEnable()
    {
        // Each subscription needs its counterpart in OnDisable; without it the event would go on
        // calling a disabled component, and call it twice once it is enabled again.
        EventsManager.OnItemInteract += OnItemInteract;
        EventsManager.OnItemPickSingle += OnItemPicked;
        EventsManager.OnItemThrow += OnItemDropped;
        EventsManager.OnDestroyBox += OnDestroyBox;
        EventsManager.OnUpdateStoreItemBtn += SetDismissButton;
        if (text != null) text.text = "Open";
    }

    protected override void OnDisable()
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
        if (DB.TutorialStep > TutorialSteps.EmptyFirstBox) placeButton.OrNull()?.gameObject.SetActive(show);
    }

    private void SetTake(bool show)
    {
        if (DB.TutorialStep > TutorialSteps.StockFirstRack) takeButton.OrNull()?.gameObject.SetActive(show);
    }

    private static void SetActive(Button? b, bool show) => b.OrNull()?.gameObject.SetActive(show);

    private void SetDismissButton(bool value) => SetActive(pickDismissButton, value);

    public void OnItemInteract(Item? item)
    {
        // The cast gives null when nothing, or something other than a rack, is aimed at, and both
        // buttons then hide.
        rack = item as HangerContainer;
        var m = Manager;
        if (rack != null && m != null && m.stack != null && !m.HoldsSingleItem)
        {
            // Place looks only at the stack, so it also shows at a full rack, where the tap
            // explains the refusal. Take needs both a product on the rack and room on the stack.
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
        var stack = Manager.OrNull()?.stack;
        if (rack == null || stack == null) return;
        if (!stack.IsStackEmpty() && !rack.IsRackFull())
        {
            PlaceInRack(stack);
            return;
        }
        // Reached with an empty stack or a full rack. The order of the tests picks the message:
        // shoes at a full cloth stand are told about the wrong sort, not that the stand is full.
        SetPlace(false);
        var top = stack.GetClotheData();
        if (top == null) Say("You got nothing to Hang");
        else if (!rack.SuitsStand(top)) Say(StackHandler.IsShoes(top) ? "Cannot place shoes in Cloth Stand" : "Cannot place cloths in Shoe Stand");
        else if (rack.Mannequin != null) Say("Cannot Place Here");
        else Say("This Stand is Full");
    }

    private void PlaceInRack(StackHandler stack)
    {
        var unit = rack!;
        // The caller has already ruled out a null rack and an empty stack, which is what both
        // null-forgiving reads rely on.
        var top = stack.GetClotheData()!;
        if (!unit.Accepts(top, out var why))
        {
            // A stand of the wrong sort leaves Place offered; a unit bound elsewhere or a mannequin hides it.
            if (unit.SuitsStand(top)) SetPlace(false);
            if (why is not null) Say(why);
            return;
        }
        AddItemToRack(stack, unit);
    }

    private void AddItemToRack(StackHandler stack, HangerContainer unit)
    {
        // The product leaves the stack before the rack receives it, and the throw event goes out
        // in between, while it belongs to neither.
        var product = stack.RemoveFromStack(null);
        EventsManager.DoFireOnHighlightStockBox(true);
        if (product == null) return;
        var thrown = product.pickable.OrNull()?.throwable.OrNull() ?? product.GetComponent<Throwable>();
        if (thrown != null) EventsManager.DoFireOnItemThrow(thrown);
        unit.AddToRack(product);
        if (stack.IsStackEmpty()) SetPlace(false);
        // Needs no test: the rack has just gained a product and the stack has just lost one.
        // Placing the last carried product therefore hides Place and shows Take.
        SetTake(true);
    }

    public void OnTakeBtnTapped()
    {
        var stack = Manager.OrNull()?.stack;
        if (rack == null || stack == null) return;
        if (stack.IsStackFull())
        {
            SetTake(false);
            Say("Stack is Full!");
            return;
        }
        if (rack.TryGetClothe(out var product) && product != null)
        {
            var pickable = product.pickable.OrNull() ?? product.GetComponent<PickableItem>();
            // Joining the stack comes before leaving the rack, because AddToStack can refuse, for
            // example shoes onto a stack of clothes. Returning here keeps the product on the rack,
            // and AddToStack has already shown its own message for a mismatch.
            if (pickable == null || !pickable.AddToStack()) return;
            product.AnimateClothe(false);
            rack.RemoveFromStorage(product);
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
        var held = m != null ? m.singleItem : null;
        var lid = held != null ? held.GetComponent<OpenCloseAnimation>() : null;
        if (lid == null) return;
        if (lid.animState == AnimState.Close)
        {
            // The state is changed before PlayAnimation and before the label is refreshed, since
            // the label is read from it.
            lid.animState = AnimState.Open;
            lid.PlayAnimation();
            if (rack != null) SetPlace(true);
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
        // The label names what the next tap will do, not the present state: a closed box reads
        // "Open".
        if (text != null) text.text = lid.animState == AnimState.Close ? "Open" : "Close";
    }

    public void OnItemPicked(PickableItem item)
    {
        var box = item.GetComponent<FurnitureBox>();
        if (box != null && box.boxType == BoxType.OpenClose)
        {
            SetActive(openCloseButton, true);
            var lid = item.GetComponent<OpenCloseAnimation>();
            if (lid != null) UpdateOpenCloseLabel(lid);
            else if (text != null) text.text = "Open";
        }
        // Tested apart from the box check above, so an object carrying both components would show
        // both buttons.
        if (item.GetComponent<StoreItem>() != null)
        {
            SetActive(pickDismissButton, true);
            EventsManager.DOFireOnHighlightMop(false);
        }
    }

    public void OnItemDropped(Throwable throwable)
    {
        var box = throwable.GetComponent<FurnitureBox>();
        if (box != null && box.boxType == BoxType.OpenClose) SetActive(openCloseButton, false);
    }

    public void OnDestroyBox(ClothBox box) => SetActive(openCloseButton, false);

    public void OnPickDismissBtnTapped()
    {
        var m = Manager;
        var tool = m.OrNull()?.GetStoreItem();
        // Hidden before the null check, so the button goes away even when no tool is held.
        SetActive(pickDismissButton, false);
        if (m == null || tool == null) return;
        if (tool.StandAnimation_ != null) tool.StandAnimation_.ResetLerping();
        var pickable = tool.mop.OrNull() ?? tool.GetComponent<PickableItem>();
        if (pickable != null) pickable.ResetPickableItem();
        tool.ResetToOriginalState();
        // ResetPickableItem clears the held item too, but it is skipped for a tool without a
        // PickableItem; this line empties the hand in that case as well.
        m.singleItem = null;
    }

    private static void Say(string message) => PickableItem.ShowMessage(message);
}
