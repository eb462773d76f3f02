/*
 * Runs one customer as a state machine: Update passes each frame to the current state, and
 * SwitchState hands over from one state to the next. StartStateManager begins with walking and
 * StartVipState with the VIP wait; while currentState is null, Update does nothing. The state
 * objects are built in Awake and reused on later switches, so values kept in their fields last
 * until something resets them. EaseTowards and FacingOf are stateless turning helpers.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Base of the customer's states; each customer owns one instance of every state.</summary>
public abstract class CustomerBaseState
{
    public abstract void EnterState(CustomerStateManager customer);

    public abstract void UpdateState(CustomerStateManager customer);

    public abstract void ExitState(CustomerStateManager customer);
}

/// <summary>Drives one customer from the street through the shop and back, one state at a time.</summary>
public partial class CustomerStateManager : Component
{
    [NotCloned] public CustomerAI? AI;
    [NotCloned] public CustomerBaseState? currentState;
    [NotCloned] public C_WalkState walkState = new();
    [NotCloned] public C_GoToStorageState GoToStorageState = new();
    [NotCloned] public C_ShoppingState ShoppingState = new();
    [NotCloned] public C_ShopFailState ShopFailState = new();
    [NotCloned] public C_GoToFittingState GoToFittingState = new();
    [NotCloned] public C_InFittingRoomState InFittingRoomState = new();
    [NotCloned] public C_OutFittingRoomState OutFittingRoomState = new();
    [NotCloned] public C_GoToCounterState GoToCounterState = new();
    [NotCloned] public C_GoToCounterLineState GoToCounterLineState = new();
    [NotCloned] public C_CheckoutWaitState CheckoutWaitState = new();
    [NotCloned] public C_PaymentState PaymentState = new();
    [NotCloned] public C_FireRunState FireRunState = new();
    [NotCloned] public C_ThiefState ThiefState = new();
    [NotCloned] public C_FallState FallState = new();
    [NotCloned] public C_VipWaitState VipWaitState = new();

    protected override void Awake()
    {
        // A spawned copy gets its own states, never the template's.
        walkState = new C_WalkState();
        GoToStorageState = new C_GoToStorageState();
        ShoppingState = new C_ShoppingState();
        ShopFailState = new C_ShopFailState();
        GoToFittingState = new C_GoToFittingState();
        InFittingRoomState = new C_InFittingRoomState();
        OutFittingRoomState = new C_OutFittingRoomState();
        GoToCounterState = new C_GoToCounterState();
        GoToCounterLineState = new C_GoToCounterLineState();
        CheckoutWaitState = new C_CheckoutWaitState();
        PaymentState = new C_PaymentState();
        FireRunState = new C_FireRunState();
        ThiefState = new C_ThiefState();
        FallState = new C_FallState();
        VipWaitState = new C_VipWaitState { savedTimerTarget = 2f };
    }

    /// <summary>
    /// Sets the first state directly and calls no ExitState, so a customer already in a state must
    /// go through SwitchState instead.
    /// </summary>
    public void StartStateManager()
    {
        AI = GetComponent<CustomerAI>();
        currentState = walkState;
        currentState.EnterState(this);
    }

    public void StartVipState()
    {
        AI = GetComponent<CustomerAI>();
        currentState = VipWaitState;
        currentState.EnterState(this);
    }

    /// <summary>Exit always runs before enter; an enter that switches again exits the state it just entered.</summary>
    public void SwitchState(CustomerBaseState newState)
    {
        if (AI == null) AI = GetComponent<CustomerAI>();
        currentState?.ExitState(this);
        // Assigned before EnterState, so that a nested switch exits the right state; nothing runs
        // after EnterState here, so the nested choice stands.
        currentState = newState;
        newState.EnterState(this);
    }

    protected override void Update() => currentState?.UpdateState(this);

    /// <summary>The shared turn easing: smoothstep of half the accumulated time, towards the target rotation.</summary>
    internal static bool EaseTowards(Transform t, Quaternion targetRot, ref float lerp)
    {
        // The caller owns lerp and must zero it before a new turn. After 1 s x is 0.5 and s is
        // 0.5; from 2 s on s is 1 and the rotation lands on the target.
        lerp += Time.deltaTime;
        float x = Mathf.Clamp01(lerp * 0.5f);
        float s = x * x * (3f - 2f * x);
        t.rotation = Quat.Lerp(t.rotation, targetRot, s);
        // The absolute dot product counts q and -q as the same rotation; 0.999999 corresponds to
        // about 0.16 degrees.
        return Quat.Angle(t.rotation, targetRot) < 0.1f || MathF.Abs(Quaternion.Dot(t.rotation, targetRot)) > 0.999999f;
    }

    internal static Quaternion FacingOf(Transform point) => Quat.LookRotation(point.forward, point.up);
}
