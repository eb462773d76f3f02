using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>One state of the restocker's machine.</summary>
public abstract class RestockerBaseState
{
    public virtual void EnterState(RestockerStateManager manager) { }

    public virtual void UpdateState(RestockerStateManager manager) { }

    public virtual void ExitState(RestockerStateManager manager) { }
}

/// <summary>From the street to the applicant's waiting spot.</summary>
public sealed class WR_WalkToHireState : RestockerBaseState
{
    public override void EnterState(RestockerStateManager manager)
    {
        var ai = manager.AI!;
        ai.SetUsePoint(false);
        ai.AgentAnimUpdate(true, PersonAnim.IsWalking, ai.walkEndPoint, ai.walkSpeed);
    }

    public override void UpdateState(RestockerStateManager manager)
    {
        if (manager.AI!.StopDistanceToTargetReached()) manager.SwitchState(manager.waitForHiringState);
    }

    public override void ExitState(RestockerStateManager manager) => manager.AI!.AgentAnimUpdate(false, PersonAnim.IsWalking, null, 0f);
}

/// <summary>Standing at the waiting spot, turning to face the shop, until hired or sent away.</summary>
public sealed class WR_WaitForHiringState : RestockerBaseState
{
    public float lerp;
    public bool hasRotated;
    public Transform? shopLookPoint;

    public override void EnterState(RestockerStateManager manager)
    {
        var ai = manager.AI!;
        lerp = 0f;
        hasRotated = false;
        shopLookPoint = ai.shopLookPoint;
        ai.SetWaiting(true);
        ai.SetUsePoint(true);
    }

    public override void UpdateState(RestockerStateManager manager)
    {
        if (hasRotated || shopLookPoint == null) return;
        hasRotated = manager.AI!.TurnTowards(shopLookPoint.position, ref lerp);
    }

    public override void ExitState(RestockerStateManager manager) => manager.AI!.SetWaiting(false);
}

/// <summary>Back to where it came from, and gone.</summary>
public sealed class WR_LeaveState : RestockerBaseState
{
    public override void EnterState(RestockerStateManager manager)
    {
        var ai = manager.AI!;
        ai.SetUsePoint(false);
        if (ai.thoughtBubble != null) ai.thoughtBubble.Show(false);
        ai.AgentAnimUpdate(true, PersonAnim.IsWalking, ai.walkStartPoint, ai.walkSpeed);
    }

    public override void UpdateState(RestockerStateManager manager)
    {
        var ai = manager.AI!;
        if (ai.StopDistanceToTargetReached()) ai.gameObject.SetActive(false);
    }

    public override void ExitState(RestockerStateManager manager) => manager.AI!.AgentAnimUpdate(false, PersonAnim.IsWalking, null, 0f);
}

/// <summary>Hired: walks to its work spot (drawn once) and stands there facing the shop floor.</summary>
public sealed class WR_FindClothesState : RestockerBaseState
{
    public bool destinationReached;
    public Transform? workPoint;

    public override void EnterState(RestockerStateManager manager)
    {
        var ai = manager.AI!;
        ai.SetUsePoint(false);
        destinationReached = false;
        if (ai.workStartPoint == null && ai.rManager != null) ai.workStartPoint = ai.rManager.GetWorkStartPoint();
        workPoint = ai.workStartPoint;
        if (workPoint != null) ai.AgentAnimUpdate(true, PersonAnim.IsWalking, workPoint, ai.walkSpeed);
        else destinationReached = true;
    }

    public override void UpdateState(RestockerStateManager manager)
    {
        var ai = manager.AI!;
        if (destinationReached || !ai.StopDistanceToTargetReached()) return;
        destinationReached = true;
        ai.AgentAnimUpdate(false, PersonAnim.IsWalking, null, 0f);
        if (workPoint != null) ai.transform.rotation = workPoint.rotation;
    }

    public override void ExitState(RestockerStateManager manager) => manager.AI!.AgentAnimUpdate(false, PersonAnim.IsWalking, null, 0f);
}
