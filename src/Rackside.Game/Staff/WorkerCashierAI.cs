using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// A hired cashier: waits at its work spot while the player holds the counter, then takes the counter for good and
/// serves the queue by itself, one scan every two seconds and the payment after the last item.
/// </summary>
public partial class WorkerCashierAI : WorkerAI
{
    public const string CounterOccupiedText = "Counter Already Occupied";

    [NotCloned] public CashierManager? cManager;
    public CashierStateManager? stateManager;
    [NotCloned] public Transform? workStartPoint;
    [NotCloned] public Transform? CounterStandPoint;
    public WorkerThoughtBubble? thoughtBubble;
    public int lookForCounterInterval = 3;
    public int checkOutInterval = 2;
    [NotCloned] public bool isCashierFree = true;

    public override bool IsIdle => isCashierFree;

    public override void SetStateManager()
    {
        if (stateManager == null) stateManager = GetComponent<CashierStateManager>();
        if (stateManager != null) stateManager.StartStateManager();
    }

    public override void SetWorkerManager(WorkersManager manager)
    {
        cManager = manager.GetComponent<CashierManager>();
        if (cManager == null) Log.Warn("The staff has no cashier manager: the cashier has no work spot");
    }

    public override void ActiveHiringWaitState() => Switch(stateManager != null ? stateManager.waitForHiringState : null);

    public override void ActiveLeaveState() => Switch(stateManager != null ? stateManager.leaveState : null);

    public override void ActiveStartWorkState() => Switch(stateManager != null ? stateManager.findCounterState : null);

    public void ActiveGoToCounterState() => Switch(stateManager != null ? stateManager.gotoCounterState : null);

    private void Switch(CashierBaseState? state)
    {
        if (stateManager != null && state != null) stateManager.SwitchState(state);
    }

    public void ShowThought(string text)
    {
        if (thoughtBubble == null) return;
        thoughtBubble.SetText(text);
        thoughtBubble.Show(true);
    }

    public void HideThought()
    {
        if (thoughtBubble != null) thoughtBubble.Show(false);
    }
}
