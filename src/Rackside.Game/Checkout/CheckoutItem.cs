/*
 * Runs the till from queue to bag. SetCustomer lays out the goods of the customer at index 0, each
 * ScanProduct call moves one product into the bag, and the last one switches that customer to
 * PaymentState. The payment-complete event then reaches NextCustomer, which frees the customer and
 * moves the others up. Alongside this, Interact and LeaveCheckout take the player in and out, and
 * playerOnCounter decides whether the goods can be tapped. Engine events drive most of it, so the
 * handlers work only while the component is enabled.
 */
using System.Collections;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The checkout counter: owns the queue, lays the first customer's goods out, takes the player behind the counter
/// and back, scans single products into the bag, and after a payment lets the customer go and moves the line up.
/// </summary>
public partial class CheckoutItem : Item
{
    /// <summary>Counter spots for garments start at 0, for shoes here.</summary>
    public const int ShoeSpotStart = 45;

    public GameObject? touchInputObject;
    public Transform? startPoint;
    [NotCloned] public Transform? p_camTrans;
    // Looking down far enough to see the goods on the counter, not so far that the card or cash a customer holds
    // out ends up under the top bar.
    public Vector3 startCameraRot = new(28f, 0f, 0f);
    public Transform? leavePoint;
    public Transform? frontPoint;
    public Transform[] customerStandPoints = Array.Empty<Transform>();
    /// <summary>
    /// Lowered by one, but not below zero, whenever a served customer is freed; this class does not
    /// raise it.
    /// </summary>
    [NotCloned] public int cusStandPointsCount;
    public Transform[] productsPlacePoints = Array.Empty<Transform>();
    public Transform? productScanPoint;
    public Transform? ScannerTrans;
    /// <summary>
    /// Has to be a child of the bag model, because SetShoppingBag shows and hides the bag through
    /// this point's parent.
    /// </summary>
    public Transform? bagPoint;
    public Animator? bagAnim;
    public Transform? cardPoint;
    /// <summary>
    /// In serving order: index 0 is the customer at the till, and index i belongs at
    /// customerStandPoints[i].
    /// </summary>
    [NotCloned] public List<CustomerAI> waitingCustomers = new(16);
    /// <summary>
    /// True from the moment the first customer's goods are laid out until that customer is freed,
    /// so SetCustomer cannot lay them out twice.
    /// </summary>
    [NotCloned] public bool customerSet;
    /// <summary>
    /// Raised when a product starts its arc to the bag and lowered by ProductScanComplete when the
    /// arc ends.
    /// </summary>
    [NotCloned] public bool isScanning;
    public MonitorUI? monitor;
    [NotCloned] public bool playerOnCounter;
    [NotCloned] public bool cashierOnCounter;
    public Transform? cashierStandPoint;
    public GameObject? prodTutHand;
    public GameObject? paymentTutHand;
    [NotCloned] public GameplayManager? manager;
    [NotCloned] public Pl_Controller? p_Controller;
    [NotCloned] public Pl_UIManager? p_UIManager;
    [NotCloned] public Pl_InteractionsManager? p_InteractionsManager;
    [NotCloned] public Button? counterBtn;
    [NotCloned] public Animator? btnAnim;
    [NotCloned] public Coroutine? Cor_Lerp;
    [NotCloned] public Coroutine? Cor_ProductsPlacing;

    /// <summary>
    /// Stays true after the glide has finished, until the customer is freed, so each scan in
    /// between first puts the remaining goods exactly on their spots.
    /// </summary>
    [NotCloned] private bool _placingStarted;

    // Tap targets of scanned goods, kept for the next customer's goods.
    [NotCloned] private List<ClotheCounter> _spareTargets = new();
    [NotCloned] private Transform? _spareShelf;

    protected override void Awake()
    {
        // The rest of the class uses both lists without null checks, so a missing one is made here
        // and an existing one is kept.
        waitingCustomers ??= new List<CustomerAI>(16);
        _spareTargets ??= new List<ClotheCounter>();
    }

    protected override void OnEnable()
    {
        // Each subscription needs its counterpart in OnDisable; without it a disabled counter
        // would still react, and one enabled again would handle every event twice.
        EventsManager.GetCheckoutItem += GetCheckoutItem;
        EventsManager.OnItemInteract += OnItemCrosshair;
        EventsManager.OnLeaveCheckoutCounter += LeaveCheckout;
        EventsManager.OnPaymentComplete += NextCustomer;
        EventsManager.OnCounterClick += Interact;
    }

    protected override void OnDisable()
    {
        EventsManager.GetCheckoutItem -= GetCheckoutItem;
        EventsManager.OnItemInteract -= OnItemCrosshair;
        EventsManager.OnLeaveCheckoutCounter -= LeaveCheckout;
        EventsManager.OnPaymentComplete -= NextCustomer;
        EventsManager.OnCounterClick -= Interact;
    }

    private CheckoutItem GetCheckoutItem() => this;

    protected override void Start()
    {
        manager = EventsManager.DoFireGetGameplayManager();
        var pl = manager != null ? manager.pl_Manager : null;
        if (pl != null)
        {
            p_Controller = pl.pl_Controller;
            p_UIManager = pl.pl_UIManager;
            p_InteractionsManager = pl.pl_InteractionsManager;
            if (p_Controller != null) p_camTrans = p_Controller.cameraTransform;
        }
        // The button is looked up 0.1 seconds later, so counterBtn and btnAnim are null until then
        // and each use of them checks for that.
        Invoke(SetButton, 0.1f);
        // Targets for the first customers' goods, made with the shop rather than when somebody pays.
        for (int i = _spareTargets.Count; i < SpareTargetsAtStart; i++) ClotheCounter.MakeSpare(SpareShelf(), _spareTargets);
    }

    /// <summary>Tap targets the till makes when the shop opens; more are made if a customer brings more goods.</summary>
    public const int SpareTargetsAtStart = 6;

    private void SetButton()
    {
        var ui = manager != null ? manager.uiManager : null;
        var canvas = ui != null ? ui.genCanvas : null;
        counterBtn = canvas != null ? canvas.enterCounterBtn : null;
        btnAnim = counterBtn != null ? counterBtn.GetComponent<Animator>() : null;
    }

    // ---- aiming and the player at the counter ----

    public void OnItemCrosshair(Item? item)
    {
        // Before the tutorial reaches this step the counter ignores aiming altogether, so its
        // button does not appear.
        if (DB.TutorialStep < TutorialSteps.EnterCounter) return;
        var hands = p_InteractionsManager != null ? p_InteractionsManager : EventsManager.GetPl_InteractionManager();
        // Missing hands or a missing stack count as empty, so only goods actually carried keep the
        // counter from being offered.
        bool stackEmpty = hands == null || hands.stack == null || hands.stack.IsStackEmpty();
        if ((hands != null && hands.HoldsSingleItem) || cashierOnCounter) return;
        // Aiming at another item, or at nothing (null), gives false, and the lines below then
        // switch the highlight, touch area and button off again.
        bool aimed = stackEmpty && ReferenceEquals(item, this);
        SetHighlighter(aimed);
        SetTouchInput(aimed);
        if (counterBtn != null) counterBtn.gameObject.SetActive(aimed);
        if (DB.TutorialStep == TutorialSteps.EnterCounter && btnAnim != null) btnAnim.SetBool("Attention", aimed);
    }

    public override void SetHighlighter(bool activeStatus)
    {
        if (highlighter != null) highlighter.SetHighlight(activeStatus);
    }

    public void SetTouchInput(bool enable)
    {
        if (touchInputObject != null) touchInputObject.SetActive(enable);
    }

    public void EnableAnimatedHand(bool enable)
    {
        if (prodTutHand != null) prodTutHand.SetActive(enable);
    }

    /// <summary>
    /// Once this is set, Interact and OnItemCrosshair return early, and NextCustomer no longer
    /// fires the counter button event after a payment.
    /// </summary>
    public void CashierOnCounter() => cashierOnCounter = true;

    public override void Interact()
    {
        // A second press while the player is already behind the counter must do nothing, or the
        // move and the entry events would start again.
        if (cashierOnCounter || playerOnCounter) return;
        playerOnCounter = true;
        // The collider and controls stay off for the whole stay; the end of the leaving move in
        // CorLerp turns them back on, or LeaveCheckout itself when there is no leave point.
        SetOwnCollider(false);
        SetPlayerControls(false);
        if (startPoint != null) MovePlayer(startPoint, startCameraRot, false);
        EventsManager.DOFireOnCheckoutCounterBtn(true);
        UpdateCounterProducts(true);
        if (btnAnim != null) btnAnim.SetBool("Attention", false);
        var sfx = SFX.Instance;
        sfx.Play(sfx.counterEnter_clip);
        if (DB.TutorialStep == TutorialSteps.EnterCounter)
        {
            DB.TutorialStep = TutorialSteps.ServeFirstCustomer;
            if (counterBtn != null) counterBtn.transform.localScale = Vector3.One;
        }
    }

    public void LeaveCheckout()
    {
        if (!playerOnCounter) return;
        // Cleared before anything else, so goods laid out from now on come up with their tap
        // targets off.
        playerOnCounter = false;
        // With a leave point the controls come back only when the move ends; without one no
        // coroutine runs, so they have to be restored here at once.
        if (leavePoint != null) MovePlayer(leavePoint, Vector3.Zero, true);
        else
        {
            SetPlayerControls(true);
            SetOwnCollider(true);
        }
        UpdateCounterProducts(false);
    }

    private void SetOwnCollider(bool enable)
    {
        var col = GetComponent<Collider>();
        if (col != null) col.enabled = enable;
    }

    private void SetPlayerControls(bool enable)
    {
        if (p_Controller != null)
        {
            if (p_Controller.controller != null) p_Controller.controller.enabled = enable;
            p_Controller.isControllable = enable;
        }
        if (p_UIManager != null) p_UIManager.SetControlsCanvas(enable);
        // Behind the counter the player does everything by tapping (the goods, the card, the cash), so the screen
        // keeps taking taps while walking and looking are off.
        if (!enable) TouchControls.Enabled = true;
    }

    private void MovePlayer(Transform target, Vector3 camRot, bool isLeaving)
    {
        // Only one move may steer the player. Entering again during a leaving move stops it before
        // it can hand the controls back in the middle of the entry.
        if (Cor_Lerp != null) StopCoroutine(Cor_Lerp);
        Cor_Lerp = StartCoroutine(CorLerp(target, camRot, isLeaving));
    }

    /// <summary>
    /// Glides player and camera to the target, each frame covering a fraction f of what is left,
    /// where f is the elapsed time capped at 1. With frames of 0.25 seconds, 75% of the way remains
    /// after the first, then 37.5%, then about 9%, and the fourth, with f = 1, lands on the target.
    /// </summary>
    private IEnumerator CorLerp(Transform target, Vector3 camRot, bool isLeaving)
    {
        var player = p_Controller != null ? p_Controller.transform : null;
        float t = 0f;
        var goalCam = Quat.Euler(camRot);
        while (true)
        {
            // Without a camera the goal stands in for the current rotation, so the test below
            // passes on the first round and the coroutine ends instead of looping forever.
            var camNow = p_camTrans != null ? p_camTrans.localRotation : goalCam;
            // The camera's rotation alone decides when the move is over; this threshold is met at
            // roughly 0.16 degrees from the goal.
            if (Quaternion.Dot(camNow, goalCam) > 0.999999f)
            {
                if (isLeaving)
                {
                    SetPlayerControls(true);
                    SetOwnCollider(true);
                }
                else
                {
                    if (player != null)
                    {
                        player.position = target.position;
                        player.rotation = target.rotation;
                    }
                    if (p_camTrans != null) p_camTrans.localRotation = goalCam;
                    // The controller keeps its own pitch value, so it is set to match the camera,
                    // here exactly and during the glide step by step.
                    if (p_Controller != null) p_Controller.rotation = camRot.X;
                }
                yield break;
            }
            t += Time.deltaTime;
            float f = MathF.Min(t, 1f);
            if (player != null)
            {
                player.position = Vector3.Lerp(player.position, target.position, f);
                player.rotation = Quat.Slerp(player.rotation, target.rotation, f);
            }
            if (p_camTrans != null) p_camTrans.localRotation = Quat.Slerp(p_camTrans.localRotation, goalCam, f);
            if (p_Controller != null) p_Controller.rotation += (camRot.X - p_Controller.rotation) * f;
            yield return null;
        }
    }

    // ---- the queue ----

    public void UpdateWaitingList(CustomerAI customer, bool add)
    {
        if (add) waitingCustomers.Add(customer);
        else waitingCustomers.Remove(customer);
    }

    /// <summary>
    /// Read afresh at each use, because the head changes as soon as a served customer is removed;
    /// null when nobody waits.
    /// </summary>
    private CustomerAI? First => waitingCustomers.Count > 0 ? waitingCustomers[0] : null;

    /// <summary>Shows the served customer's goods as tap targets while the player stands at the counter.</summary>
    public void UpdateCounterProducts(bool enable)
    {
        var first = First;
        if (first != null)
        {
            foreach (var product in first.shoppedProducts)
            {
                var cc = ClotheCounter.For(product);
                // Goods that have not been laid out yet may have no target; CorProductsPlacing
                // gives them one and sets its state from playerOnCounter.
                if (cc == null) continue;
                cc.gameObject.SetActive(enable);
                cc.SetInteractable(enable);
            }
        }
        if (DB.TutorialStep is TutorialSteps.EnterCounter or TutorialSteps.ServeFirstCustomer) EnableAnimatedHand(true);
    }

    public void SetCustomer()
    {
        if (customerSet) return;
        var first = First;
        if (first == null) return;
        customerSet = true;
        SetShoppingBag(first, false);
        if (playerOnCounter) UpdateCounterProducts(true);
        if (Cor_ProductsPlacing != null) StopCoroutine(Cor_ProductsPlacing);
        _placingStarted = true;
        Cor_ProductsPlacing = StartCoroutine(CorProductsPlacing());
    }

    /// <summary>
    /// Shows the bag in one place at a time: on the counter while the customer is served, with the
    /// customer after payment.
    /// </summary>
    private void SetShoppingBag(CustomerAI customer, bool customerHoldsIt)
    {
        if (customer.shoppingBag != null) customer.shoppingBag.SetActive(customerHoldsIt);
        var bag = bagPoint != null ? bagPoint.parent : null;
        if (bag != null) bag.gameObject.SetActive(!customerHoldsIt);
    }

    /// <summary>The counter spot of the n-th product: garments count from 0, shoes from <see cref="ShoeSpotStart"/>.</summary>
    public Transform? SpotFor(int garments, int shoes, bool isShoe)
    {
        int i = isShoe ? ShoeSpotStart + shoes : garments;
        return i < productsPlacePoints.Length ? productsPlacePoints[i] : null;
    }

    private IEnumerator CorProductsPlacing()
    {
        var first = First;
        if (first == null) yield break;
        // Separate counters for garments and shoes: a shirt, a pair of shoes and another shirt go
        // to spots 0, 45 and 1.
        int g = 0, s = 0;
        foreach (var product in first.shoppedProducts)
        {
            if (product == null) continue;
            var spot = SpotFor(g, s, product.IsShoes);
            if (product.IsShoes) s++;
            else g++;
            if (spot == null)
            {
                Log.Warn("The counter has no spot left for " + product.name);
                continue;
            }
            // Parenting to the spot first makes local zero the spot itself, which is what the
            // glide below and ProductsPostLerpUpdate aim for.
            product.transform.SetParent(spot, true);
            product.gameObject.SetActive(true);
            var cc = ClotheCounter.Ensure(product, _spareTargets);
            cc.counter = this;
            // A player already behind the counter taps the goods as they land; the targets are new, so they are
            // switched on here rather than by the counter's entry.
            cc.gameObject.SetActive(playerOnCounter);
            cc.SetInteractable(playerOnCounter);
        }
        float elapsed = 0f;
        // The fraction starts at 0 and stays below 1, so the glide alone does not quite arrive:
        // with 0.25 second frames about 9% of the way is left, which the final call closes.
        while (elapsed < 1f)
        {
            float f = Mathf.Clamp01(elapsed / 1f);
            foreach (var product in first.shoppedProducts)
            {
                if (product == null) continue;
                var t = product.transform;
                t.localPosition = Vector3.Lerp(t.localPosition, Vector3.Zero, f);
                t.localRotation = Quat.Slerp(t.localRotation, Quaternion.Identity, f);
                t.localScale = Vector3.Lerp(t.localScale, Vector3.One, f);
            }
            yield return null;
            elapsed += Time.deltaTime;
        }
        ProductsPostLerpUpdate(first);
    }

    private static void ProductsPostLerpUpdate(CustomerAI customer)
    {
        foreach (var product in customer.shoppedProducts)
        {
            if (product == null) continue;
            var t = product.transform;
            t.localPosition = Vector3.Zero;
            t.localRotation = Quaternion.Identity;
            t.localScale = Vector3.One;
        }
    }

    // ---- scanning ----

    public void ScanProduct(ClotheData product)
    {
        if (product == null) return;
        var first = First;
        if (_placingStarted)
        {
            // The glide is cut short by a scan, so the goods still on the counter are put in place
            // at once instead of hanging halfway. This must come before the product is parented to
            // the bag, since local zero would then mean the bag and the product would jump there
            // without its arc.
            if (Cor_ProductsPlacing != null && Cor_ProductsPlacing.IsRunning) StopCoroutine(Cor_ProductsPlacing);
            if (first != null) ProductsPostLerpUpdate(first);
        }
        isScanning = true;
        product.transform.SetParent(bagPoint, true);
        var arc = new CR_Data(Vector3.Zero, new Vector3(0f, 0f, 90f), Vector3.One, 0.5f, 0.5f);
        Utilities.utils.StartLerpingInArc(product.transform, arc, _ => ProductScanComplete(product));
        var kind = product.ClotheDataType;
        // A kind that has no price yet takes the product's unit_Price as its selling price, so the
        // scan event below always reports an assigned one.
        if (!DB.IsBasePriceAlreadyAssigned(kind)) DB.SetSellingPrice(kind, product.unit_Price);
        EventsManager.DOFireOnProductScanned(DB.GetSellingPrice(kind));
        // Comes after the price event, so the last product's price is announced before the
        // customer switches to PaymentState.
        UpdateCustomerProducts(product);
        var sfx = SFX.Instance;
        sfx.Play(sfx.prodScanned_clip);
        first = First;
        if (first != null && first.shoppedProducts.Count == 0)
        {
            EventsManager.DOFireOnCheckoutCounterBtn(false);
            if (DB.TutorialStep == TutorialSteps.ServeFirstCustomer) EnableAnimatedHand(false);
        }
    }

    private void UpdateCustomerProducts(ClotheData product)
    {
        var first = First;
        if (first == null) return;
        first.shoppedProducts.Remove(product);
        // An emptied list is the only sign that scanning is finished, so a product has to leave it
        // exactly when it is scanned.
        if (first.shoppedProducts.Count == 0 && first.stateManager != null) first.stateManager.SwitchState(first.stateManager.PaymentState);
    }

    private void ProductScanComplete(ClotheData product)
    {
        isScanning = false;
        if (bagAnim != null) bagAnim.Play("Eat", 0, 0f);
        if (product == null) return;
        product.gameObject.SetActive(false);
        var target = ClotheCounter.For(product);
        // The target goes back to the spare list only now, after the arc, because it belongs to
        // the product until the product is hidden.
        if (target != null) target.Release(SpareShelf(), _spareTargets);
    }

    private Transform SpareShelf()
    {
        // Made on first use and then reused. The shelf is inactive, so targets parented to it are
        // neither shown nor tappable.
        if (_spareShelf != null) return _spareShelf;
        var go = new GameObject("SpareCounterTargets");
        go.transform.SetParent(transform, false);
        go.SetActive(false);
        return _spareShelf = go.transform;
    }

    /// <summary>Tap targets waiting for the next goods, for the checks that they come back clean.</summary>
    internal int SpareTargetCount => _spareTargets.Count;

    // ---- after the payment ----

    public void NextCustomer()
    {
        var first = First;
        if (first == null) return;
        // The order matters: the bag is handed over while this customer is still known, and the
        // customer is removed before the line is renumbered. With A, B and C waiting, A leaves,
        // then B gets stand point 0 and C gets point 1.
        SetShoppingBag(first, true);
        FreeCurrentCustomer(first);
        UpdateCustomerLine();
        if (!cashierOnCounter) EventsManager.DOFireOnCheckoutCounterBtn(true);
        if (DB.TutorialStep == TutorialSteps.ServeFirstCustomer) DB.TutorialStep = TutorialSteps.Congratulations;
        DB.CustomersInShop -= 1;
    }

    private void FreeCurrentCustomer(CustomerAI first)
    {
        if (first.stateManager != null) first.stateManager.SwitchState(first.stateManager.walkState);
        waitingCustomers.Remove(first);
        if (cusStandPointsCount > 0) cusStandPointsCount -= 1;
        // Clearing both flags lets SetCustomer lay out the next customer's goods and keeps a scan
        // from acting on the finished layout.
        customerSet = false;
        _placingStarted = false;
    }

    private void UpdateCustomerLine()
    {
        for (int i = 0; i < waitingCustomers.Count; i++)
        {
            var c = waitingCustomers[i];
            // Customers beyond the last stand point keep their present target and state until the
            // line has shortened enough to give them a place.
            if (c == null || i >= customerStandPoints.Length) continue;
            c.checkoutCounterPoint = customerStandPoints[i];
            if (c.stateManager != null) c.stateManager.SwitchState(c.stateManager.GoToCounterLineState);
        }
    }
}
