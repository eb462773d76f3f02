using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>One state of the cashier's machine.</summary>
public abstract class CashierBaseState
{
    public virtual void EnterState(CashierStateManager manager) { }

    public virtual void UpdateState(CashierStateManager manager) { }

    public virtual void ExitState(CashierStateManager manager) { }

    /// <summary>
    /// The interval timer: counts up to its target, then restarts with the saved target and says the periodic
    /// action is due. The first target is 0, so the action first runs on the first frame in the state.
    /// </summary>
    public static bool IntervalDue(ref float timer, ref float timerTarget, float savedTimerTarget)
    {
        if (timer < timerTarget)
        {
            timer += Time.deltaTime;
            return false;
        }
        timer = 0f;
        timerTarget = savedTimerTarget;
        return true;
    }
}

/// <summary>From the street to the applicant's waiting spot.</summary>
public sealed class WC_WalkToHireState : CashierBaseState
{
    public override void EnterState(CashierStateManager manager) => manager.AI!.BeginApplicantWalk(manager.AI!.walkEndPoint);

    public override void UpdateState(CashierStateManager manager)
    {
        if (manager.AI!.StopDistanceToTargetReached()) manager.SwitchState(manager.waitForHiringState);
    }

    public override void ExitState(CashierStateManager manager) => manager.AI!.EndWalk();
}

/// <summary>Standing at the waiting spot, turning to face the shop, until hired or sent away.</summary>
public sealed class WC_WaitForHiringState : CashierBaseState
{
    public float lerp;
    public bool hasRotated;
    public Transform? shopLookPoint;

    public override void EnterState(CashierStateManager manager)
    {
        lerp = 0f;
        hasRotated = false;
        shopLookPoint = manager.AI!.shopLookPoint;
        manager.AI!.BeginWaitingForHire();
    }

    public override void UpdateState(CashierStateManager manager)
    {
        if (!hasRotated) hasRotated = manager.AI!.TurnToShop(shopLookPoint, ref lerp);
    }

    public override void ExitState(CashierStateManager manager) => manager.AI!.SetWaiting(false);
}

/// <summary>Back to where it came from, and gone.</summary>
public sealed class WC_LeaveState : CashierBaseState
{
    public override void EnterState(CashierStateManager manager)
    {
        var ai = manager.AI!;
        ai.HideThought();
        if (ai.anim != null) ai.anim.SetBool(PersonAnim.IsWorking, false);
        ai.BeginApplicantWalk(ai.walkStartPoint);
    }

    public override void UpdateState(CashierStateManager manager) => manager.AI!.VanishOnArrival();

    public override void ExitState(CashierStateManager manager) => manager.AI!.EndWalk();
}

/// <summary>At the work spot, looking every few seconds whether the player has left the counter.</summary>
public sealed class WC_FindCounterState : CashierBaseState
{
    public bool destinationReached;
    public Transform? workPoint;
    public float timer;
    public float timerTarget;
    public float savedTimerTarget;

    public override void EnterState(CashierStateManager manager)
    {
        var ai = manager.AI!;
        ai.SetUsePoint(false);
        if (ai.workStartPoint == null && ai.cManager != null) ai.workStartPoint = ai.cManager.GetWorkStartPoint();
        workPoint = ai.workStartPoint;
        timer = 0f;
        timerTarget = 0f;
        savedTimerTarget = ai.lookForCounterInterval;
        destinationReached = ai.SetOffFor(workPoint);
    }

    public override void UpdateState(CashierStateManager manager)
    {
        var ai = manager.AI!;
        ai.ArrivesNow(ref destinationReached);
        if (!IntervalDue(ref timer, ref timerTarget, savedTimerTarget)) return;
        if (CashierManager.TryFindCounter(out var spot))
        {
            ai.CounterStandPoint = spot;
            ai.HideThought();
            manager.SwitchState(manager.gotoCounterState);
        }
        else ai.ShowThought(WorkerCashierAI.CounterOccupiedText);
    }

    public override void ExitState(CashierStateManager manager) => manager.AI!.EndWalk();
}

/// <summary>Walking to the counter's cashier spot, turning back if the player takes the counter first.</summary>
public sealed class WC_GotoCounterState : CashierBaseState
{
    public Transform? counterPoint;
    public float timer;
    public float timerTarget;
    public float savedTimerTarget;

    public override void EnterState(CashierStateManager manager)
    {
        var ai = manager.AI!;
        counterPoint = ai.CounterStandPoint;
        timer = 0f;
        timerTarget = 0f;
        savedTimerTarget = ai.lookForCounterInterval;
        ai.AgentAnimUpdate(true, PersonAnim.IsWalking, counterPoint, ai.walkSpeed);
    }

    public override void UpdateState(CashierStateManager manager)
    {
        var ai = manager.AI!;
        if (ai.StopDistanceToTargetReached())
        {
            if (CashierManager.TryFindCounter(out _)) manager.SwitchState(manager.startCheckoutState);
            else manager.SwitchState(manager.findCounterState);
            return;
        }
        if (!IntervalDue(ref timer, ref timerTarget, savedTimerTarget)) return;
        if (!CashierManager.TryFindCounter(out _)) manager.SwitchState(manager.findCounterState);
        else ai.UpdateDestination(counterPoint);
    }

    public override void ExitState(CashierStateManager manager) => manager.AI!.EndWalk();
}

/// <summary>
/// Serving at the counter: every two seconds one item of the first customer is scanned; after the last one the
/// payment is taken (an ordinary customer's straight into the cash, a VIP's through the payment it holds out) and
/// the next customer is called.
/// </summary>
public sealed class WC_StartCheckout : CashierBaseState
{
    /// <summary>How long the hand stays out taking a payment.</summary>
    public const float PayPoseTime = 0.8f;

    public float timer;
    public float timerTarget;
    public float savedTimerTarget;
    public CheckoutItem? counter;
    public float totalBill;

    private float _payPose;

    public override void EnterState(CashierStateManager manager)
    {
        var ai = manager.AI!;
        timer = 0f;
        timerTarget = 0f;
        totalBill = 0f;
        _payPose = 0f;
        counter = EventsManager.DoFireGetCheckoutItem();
        savedTimerTarget = ai.checkOutInterval;
        var stand = ai.CounterStandPoint;
        if (stand != null)
        {
            ai.PlaceAt(stand);
            ai.transform.rotation = stand.rotation;
        }
        if (counter == null) return;
        counter.CashierOnCounter();
        // The player's offer to step behind the counter goes: the cashier has it now.
        counter.SetHighlighter(false);
        counter.SetTouchInput(false);
        if (counter.counterBtn != null) counter.counterBtn.gameObject.SetActive(false);
    }

    public override void UpdateState(CashierStateManager manager)
    {
        var ai = manager.AI!;
        if (_payPose > 0f)
        {
            _payPose -= Time.deltaTime;
            if (_payPose <= 0f && ai.anim != null) ai.anim.SetBool(PersonAnim.IsPaying, false);
        }
        if (counter == null) return;
        if (!IntervalDue(ref timer, ref timerTarget, savedTimerTarget)) return;
        if (counter.customerSet) CheckOut(ai);
        bool busy = counter.waitingCustomers.Count > 0;
        if (ai.anim != null) ai.anim.SetBool(PersonAnim.IsWorking, busy);
        ai.isCashierFree = !busy;
    }

    private void CheckOut(WorkerCashierAI ai)
    {
        if (counter == null || counter.waitingCustomers.Count == 0) return;
        var customer = counter.waitingCustomers[0];
        if (customer == null) return;
        if (customer.shoppedProducts.Count > 0)
        {
            var item = customer.shoppedProducts[^1];
            var kind = item.ClotheDataType;
            if (!DB.IsBasePriceAlreadyAssigned(kind)) DB.SetSellingPrice(kind, item.unit_Price);
            totalBill += DB.GetSellingPrice(kind);
            counter.ScanProduct(item);
            return;
        }
        foreach (var p in customer.paymentItems)
        {
            if (p != null) p.SetInteractable(false);
        }
        if (!customer.isVip) DB.Cash += totalBill;
        else if (customer.paymentItems.Length > 0)
        {
            var first = customer.paymentItems[0];
            var second = customer.paymentItems.Length > 1 ? customer.paymentItems[1] : null;
            if (first != null && first.gameObject.activeSelf) first.Interact();
            else if (second != null && second.gameObject.activeSelf) second.Interact();
        }
        totalBill = 0f;
        EventsManager.DoFireOnCashierPaymentComplete();
        customer.DisablePayements();
        if (!customer.isVip) counter.NextCustomer();
        if (ai.anim != null) ai.anim.SetBool(PersonAnim.IsPaying, true);
        _payPose = PayPoseTime;
        var sfx = SFX.Instance;
        sfx.Play(sfx.cstmrCashPick_clip);
    }
}
