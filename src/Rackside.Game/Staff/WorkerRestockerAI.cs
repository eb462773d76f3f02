using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// A restocker: it applies, waits to be hired and leaves like the cashier; once hired it goes to its work spot by
/// the store room.
/// </summary>
public partial class WorkerRestockerAI : WorkerAI
{
    public RestockerStateManager? stateManager;
    [NotCloned] public RestockManager? rManager;
    public WorkerThoughtBubble? thoughtBubble;
    [NotCloned] public Transform? workStartPoint;

    /// <summary>The restocker's own carried stack, when it has one.</summary>
    public StackHandler? boxPickPoint;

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

    private void Switch(RestockerBaseState? state)
    {
        if (stateManager != null && state != null) stateManager.SwitchState(state);
    }
}
