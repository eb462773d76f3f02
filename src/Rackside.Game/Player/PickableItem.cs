using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// A product item or a single object the player can pick up: products go onto the carried stack, anything else
/// is held in the hand on its own.
/// </summary>
public partial class PickableItem : Item
{
    public GameObject? touchInputObject;
    public Vector3 inHandPosition;
    public Vector3 inHandRotation;
    public Vector3 inHandScale = Vector3.One;
    public float fistCloseWeight;
    public Transform? meshContainer;
    public Pl_InteractionsManager? p_InteractionsManager;
    public Throwable? throwable;
    public Rigidbody? rb;

    private ClotheData? _clothe;
    private Coroutine? _arcMove;
    private bool _setUp;

    /// <summary>The product record when this is a product, else none.</summary>
    public ClotheData? clotheData
    {
        get
        {
            SetUp();
            return _clothe;
        }
    }

    private Pl_InteractionsManager? Manager => p_InteractionsManager = p_InteractionsManager.OrNull() ?? EventsManager.GetPl_InteractionManager();

    protected override void Start() => SetUp();

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        _clothe = GetComponent<ClotheData>();
        if (throwable == null) throwable = GetComponent<Throwable>();
        if (rb == null) rb = GetComponent<Rigidbody>();
        if (p_InteractionsManager == null) p_InteractionsManager = EventsManager.GetPl_InteractionManager();
        if (throwable != null) throwable.SetData(this);
    }

    // Hundreds of products hang on the racks, each listening for what the player aims at. They share one hub
    // handler: adding to or taking from a slot of hundreds of handlers copies the whole list, and a customer taking
    // a shirt off a rack would pay for that copy. The products are told in the order they started listening.
    private static readonly List<PickableItem> s_listening = new();
    private static readonly Action<Item?> s_relay = RelayItemInteract;
    private static PickableItem[] s_raise = new PickableItem[64];
    private static bool s_raising;
    private static int s_hubResets = -1;

    protected override void OnEnable()
    {
        SameHub();
        if (s_listening.Count == 0) EventsManager.OnItemInteract += s_relay;
        s_listening.Add(this);
        // Joining, it has not heard where the aim is: dark until it is aimed at.
        SetHighlighter(false);
    }

    protected override void OnDisable()
    {
        SameHub();
        if (s_listening.Remove(this) && s_listening.Count == 0) EventsManager.OnItemInteract -= s_relay;
    }

    /// <summary>A cleared hub (a new world) holds no relay, so nobody listens through the old one any more.</summary>
    private static void SameHub()
    {
        if (s_hubResets == EventsManager.Resets) return;
        s_hubResets = EventsManager.Resets;
        s_listening.Clear();
    }

    /// <summary>Products listening now, for the checks that nothing is left behind.</summary>
    internal static int ListeningCount => s_listening.Count;

    private static void RelayItemInteract(Item? item)
    {
        // Like a hub slot: the products listening when the raise began are told, even one that stops on the way.
        int n = s_listening.Count;
        var snapshot = s_raising ? new PickableItem[n] : s_raise;
        if (snapshot.Length < n) snapshot = s_raise = new PickableItem[Math.Max(n, snapshot.Length * 2)];
        s_listening.CopyTo(snapshot);
        bool outer = !s_raising;
        s_raising = true;
        try
        {
            for (int i = 0; i < n; i++) snapshot[i].OnItemInteract(item);
        }
        finally
        {
            if (outer)
            {
                s_raising = false;
                Array.Clear(snapshot, 0, n);
            }
        }
    }

    private void OnItemInteract(Item? item)
    {
        var m = Manager;
        bool active = ReferenceEquals(item, this) && (m == null || m.singleItem == null);
        if (active && IsSingleCarryOnly() && m != null && !m.stack!.IsStackEmpty()) active = false;
        SetInteraction(active);
    }

    // Furniture boxes and store tools are taken in hand only with empty arms.
    private bool IsSingleCarryOnly() => GetComponent<FurnitureBox>() != null || GetComponent<StoreItem>() != null;

    public override void Interact()
    {
        SetUp();
        if (_clothe != null) AddToStack();
        else SingleItemPick();
    }

    /// <summary>The stack pick; false (with the refusal on the instruction line) when the stack cannot take it.</summary>
    public bool AddToStack()
    {
        SetUp();
        var m = Manager;
        if (m == null || m.stack == null || _clothe == null) return false;
        // One hand at a time: nothing joins the stack while a single object is held.
        if (m.singleItem != null) return false;
        var stack = m.stack;
        if (stack.IsStackFull())
        {
            ShowMessage("Stack is Full!");
            return false;
        }
        var top = stack.GetClotheData();
        bool mine = StackHandler.IsShoes(_clothe);
        if (top == null || StackHandler.IsShoes(top) == mine)
        {
            UpdatePhysics(false);
            SFX.Instance.Play(SFX.Instance.pickBox_clip);
            EventsManager.DoFireOnItemPickStack(this);
            AdsManager.ResetIdleTimer();
            return true;
        }
        ShowMessage(StackHandler.IsShoes(top) ? "Can only pick Shoes" : "Can only pick Clothes");
        return false;
    }

    private void SingleItemPick()
    {
        var m = Manager;
        if (m == null || m.singleItem != null) return;
        // A single object is taken only with empty arms.
        if (m.stack != null && !m.stack.IsStackEmpty()) return;
        UpdatePhysics(false);
        SFX.Instance.Play(SFX.Instance.pickBox_clip);
        EventsManager.DoFireOnItemPickSingle(this);
        transform.SetParent(m.pickedItemContainer, true);
        var data = new CR_Data(inHandPosition, inHandRotation, inHandScale, 0.4f, 0.2f);
        SetArcMove(Utilities.utils.StartLerpingInArc(transform, data, _ => PickItemEnd(false)));
        if (DB.TutorialStep == TutorialSteps.UnpackDelivery) DB.TutorialStep = TutorialSteps.Finished;
    }

    /// <summary>Lands in the hand or on the stack: drawn as held; a single item snaps to its in-hand pose.</summary>
    public void PickItemEnd(bool stackEnd)
    {
        _arcMove = null;
        Utilities.ChangeLayersRecursively(meshContainer.OrNull() ?? transform, "InPlayerHand");
        if (stackEnd) return;
        var m = Manager;
        Utilities.UpdateLocation(transform, m.OrNull()?.pickedItemContainer, inHandScale, inHandPosition, inHandRotation);
    }

    internal void SetArcMove(Coroutine routine) => _arcMove = routine.IsRunning ? routine : null;

    /// <summary>Stops a running move into the hands so its end state is never applied.</summary>
    public void CancelArcMove()
    {
        if (_arcMove is not null && _arcMove.IsRunning) Utilities.utils.StopCoroutine(_arcMove);
        _arcMove = null;
    }

    public bool IsArcMoving => _arcMove is not null && _arcMove.IsRunning;

    // The renderers this product's own outline holds; the rack it hangs on may hold them too.
    [NotCloned] private List<MeshRenderer>? _outlined;

    public override void SetHighlighter(bool activeStatus)
    {
        if (!activeStatus && (_outlined == null || _outlined.Count == 0)) return;
        _outlined ??= new List<MeshRenderer>();
        Highlighter.Hold(_outlined, (meshContainer.OrNull() ?? transform).gameObject, activeStatus);
    }

    protected override void OnDestroy()
    {
        if (_outlined != null) Highlighter.Hold(_outlined, null, false);
    }

    /// <summary>Outline and tap target together.</summary>
    public void SetInteraction(bool activeStatus)
    {
        SetHighlighter(activeStatus);
        SetTouchInput(activeStatus);
    }

    public void SetTouchInput(bool enable) => touchInputObject.OrNull()?.SetActive(enable);

    /// <summary>Collider and body on (loose in the world) or off (carried).</summary>
    public void UpdatePhysics(bool enable)
    {
        var col = GetComponent<Collider>();
        if (col != null) col.enabled = enable;
        // Called on a fresh copy before its first frame (a restored item), when the body is not looked up yet.
        if (rb == null) rb = GetComponent<Rigidbody>();
        if (rb == null) return;
        if (enable)
        {
            rb.isKinematic = false;
            rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        }
        else
        {
            rb.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
            rb.isKinematic = true;
        }
    }

    /// <summary>Back to a loose object: normal layer, physics on, out of the hand.</summary>
    public void ResetPickableItem()
    {
        CancelArcMove();
        Utilities.ChangeLayersRecursively(meshContainer.OrNull() ?? transform, "Light");
        UpdatePhysics(true);
        var m = Manager;
        if (m != null) m.singleItem = null;
    }

    internal static void ShowMessage(string text)
    {
        EventsManager.DOFireUpdateInstruction(text);
        EventsManager.DOFireEnableInstruction(true);
    }
}
