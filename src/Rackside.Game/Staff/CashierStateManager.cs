/*
 * Drives one cashier through states that hold their own timers and targets, so each manager needs
 * its own instances. Nothing runs until StartStateManager enters the walk to the hiring spot; from
 * then on Update calls the current state, which usually picks its successor through SwitchState.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The cashier's state machine: one instance of each state, the current one updated every frame.</summary>
public partial class CashierStateManager : Component
{
    [NotCloned] public WorkerCashierAI? AI;
    [NotCloned] public CashierBaseState? currentState;
    [NotCloned] public WC_WalkToHireState walkToHireState = new();
    [NotCloned] public WC_WaitForHiringState waitForHiringState = new();
    [NotCloned] public WC_LeaveState leaveState = new();
    [NotCloned] public WC_FindCounterState findCounterState = new();
    [NotCloned] public WC_GotoCounterState gotoCounterState = new();
    [NotCloned] public WC_StartCheckout startCheckoutState = new();

    protected override void Awake()
    {
        walkToHireState ??= new WC_WalkToHireState();
        waitForHiringState ??= new WC_WaitForHiringState();
        leaveState ??= new WC_LeaveState();
        findCounterState ??= new WC_FindCounterState();
        gotoCounterState ??= new WC_GotoCounterState();
        startCheckoutState ??= new WC_StartCheckout();
    }

    public void StartStateManager()
    {
        AI = GetComponent<WorkerCashierAI>();
        currentState = walkToHireState;
        currentState.EnterState(this);
    }

    /// <summary>
    /// A state may switch in the middle of its own update; the new one is entered at once but first
    /// updated on a later call.
    /// </summary>
    protected override void Update()
    {
        if (currentState != null && AI != null) currentState.UpdateState(this);
    }

    public void SwitchState(CashierBaseState newState)
    {
        // States dereference AI unchecked, so it is looked up before any of them runs.
        if (AI == null) AI = GetComponent<WorkerCashierAI>();
        // Exit comes first: several states call EndWalk there, which would otherwise follow the
        // walk the new state has just begun.
        if (currentState != null) currentState.ExitState(this);
        currentState = newState;
        newState.EnterState(this);
    }
}
