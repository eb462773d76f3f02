/*
 * Runs the restocker's behaviour by holding its states and passing the frame update to the current
 * one. StartStateManager has to be called first, as it finds the AI and enters the walk to the
 * waiting spot; until then Update does nothing. After that the states move the machine on
 * themselves through SwitchState.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The restocker's state machine: one instance of each state, the current one updated every frame.</summary>
public partial class RestockerStateManager : Component
{
    [NotCloned] public WorkerRestockerAI? AI;
    [NotCloned] public RestockerBaseState? currentState;
    [NotCloned] public WR_WalkToHireState walkToHireState = new();
    [NotCloned] public WR_WaitForHiringState waitForHiringState = new();
    [NotCloned] public WR_LeaveState leaveState = new();
    [NotCloned] public WR_FindClothesState findClotheState = new();
    [NotCloned] public WR_GoToClotheState goToClotheState = new();
    [NotCloned] public WR_PickClotheState pickClothesState = new();
    [NotCloned] public WR_FindStorageState findStorageState = new();
    [NotCloned] public WR_GoToStorageState goToStorageState = new();
    [NotCloned] public WR_PlaceProductState placeProductState = new();
    [NotCloned] public WR_ResetWorkerState resetWorkerState = new();

    protected override void Awake()
    {
        walkToHireState ??= new WR_WalkToHireState();
        waitForHiringState ??= new WR_WaitForHiringState();
        leaveState ??= new WR_LeaveState();
        findClotheState ??= new WR_FindClothesState();
        goToClotheState ??= new WR_GoToClotheState();
        pickClothesState ??= new WR_PickClotheState();
        findStorageState ??= new WR_FindStorageState();
        goToStorageState ??= new WR_GoToStorageState();
        placeProductState ??= new WR_PlaceProductState();
        resetWorkerState ??= new WR_ResetWorkerState();
    }

    /// <summary>
    /// Enters the first state directly instead of through SwitchState, so no ExitState runs. The AI
    /// is looked up first because the walk state uses it at once.
    /// </summary>
    public void StartStateManager()
    {
        AI = GetComponent<WorkerRestockerAI>();
        currentState = walkToHireState;
        currentState.EnterState(this);
    }

    protected override void Update()
    {
        if (currentState != null && AI != null) currentState.UpdateState(this);
    }

    public void SwitchState(RestockerBaseState newState)
    {
        if (AI == null) AI = GetComponent<WorkerRestockerAI>();
        if (currentState != null) currentState.ExitState(this);
        // The new state becomes current before it is entered, because WR_PickClotheState switches
        // again from inside its own EnterState. That nested call must exit the pick state, not the
        // one left before it.
        currentState = newState;
        newState.EnterState(this);
    }
}
