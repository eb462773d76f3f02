using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// The shared base of the hired workers: walking with its agent and animation flag, its walk points, and the
/// operations the staff manager switches every kind of worker through.
/// </summary>
public partial class WorkerAI : Component
{
    public Animator? anim;
    public NavMeshAgent? agent;

    /// <summary>The worker's second child: the use point the player aims at to hire it.</summary>
    public GameObject? interactionItem;

    public WorkerTypes type;
    public float walkSpeed = 5f;

    [NotCloned] public Transform? walkStartPoint;
    [NotCloned] public Transform? walkEndPoint;
    [NotCloned] public Transform? target;
    [NotCloned] public Transform? shopLookPoint;
    [NotCloned] public WorkersManager? workersManager;

    // Where the agent's path really ends: a spot just inside a margin is walked to its nearest reachable point.
    [NotCloned] private Vector3 _pathEnd;
    [NotCloned] private bool _hasPathEnd;

    /// <summary>How near the end of the path counts as there when the spot itself lies inside a margin.</summary>
    public const float ReachableSlack = 1.2f;

    public virtual void SetStateManager() { }

    public virtual void SetWorkerManager(WorkersManager manager) { }

    public virtual void ActiveHiringWaitState() { }

    public virtual void ActiveLeaveState() { }

    public virtual void ActiveStartWorkState() { }

    /// <summary>Whether the worker has nothing in hand it must finish first (a gift worker waits for this).</summary>
    public virtual bool IsIdle => true;

    public void SetData(Transform startPoint, Transform endPoint, Transform? shopPoint, WorkersManager manager)
    {
        if (anim == null) anim = GetComponent<Animator>();
        if (agent == null) agent = GetComponent<NavMeshAgent>();
        if (interactionItem == null && transform.childCount > 1) interactionItem = transform.GetChild(1).gameObject;
        walkStartPoint = startPoint;
        walkEndPoint = endPoint;
        workersManager = manager;
        shopLookPoint = shopPoint;
        SetStateManager();
        SetWorkerManager(manager);
    }

    public void AgentAnimUpdate(bool active, string animBool, Transform? destination, float speed)
    {
        if (agent != null) agent.enabled = active;
        if (anim != null) anim.SetBool(animBool, active);
        if (!active) return;
        if (agent != null) agent.speed = speed;
        UpdateDestination(destination);
    }

    public void UpdateDestination(Transform? destination)
    {
        target = destination;
        _hasPathEnd = false;
        if (destination == null || agent == null || !agent.isActiveAndEnabled) return;
        var goal = destination.position;
        agent.SetDestination(goal);
        if (!agent.hasPath)
        {
            agent.Warp(transform.position);
            agent.SetDestination(goal);
        }
        if (agent.hasPath)
        {
            _pathEnd = agent.destination;
            _hasPathEnd = Flat(_pathEnd, goal) < ReachableSlack;
        }
    }

    /// <summary>True when the worker stands, on the floor plan, within the agent's stopping distance of its target.</summary>
    public bool StopDistanceToTargetReached()
    {
        if (target == null) return false;
        float stop = agent != null ? agent.stoppingDistance : 0f;
        if (Flat(transform.position, target.position) <= stop + 0.02f) return true;
        return _hasPathEnd && Flat(transform.position, _pathEnd) <= stop + 0.02f;
    }

    private static float Flat(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Shows or hides the use point the player hires the worker through.</summary>
    public void SetUsePoint(bool visible)
    {
        if (interactionItem != null) interactionItem.SetActive(visible);
    }

    /// <summary>Stands the worker exactly on a spot (after the agent brought it as near as it could).</summary>
    public void PlaceAt(Transform spot)
    {
        if (agent != null && agent.isActiveAndEnabled) agent.Warp(spot.position);
        else transform.position = spot.position;
    }

    /// <summary>
    /// One step of the turn towards a point: the rotation eases from where it is to facing the point by the
    /// smoothstep of half the elapsed time. True once within a tenth of a degree.
    /// </summary>
    public bool TurnTowards(Vector3 point, ref float lerp)
    {
        var dir = point - transform.position;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-6f) return true;
        var goal = Quat.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        lerp += Time.deltaTime;
        float t = Math.Clamp(lerp * 0.5f, 0f, 1f);
        t = t * t * (3f - 2f * t);
        transform.rotation = Quat.Slerp(transform.rotation, goal, t);
        if (Quat.Angle(transform.rotation, goal) < 0.1f)
        {
            transform.rotation = goal;
            return true;
        }
        return false;
    }

    /// <summary>An applicant's walk (up to its waiting spot, or back to the street): no use point while it moves.</summary>
    public void BeginApplicantWalk(Transform? destination)
    {
        SetUsePoint(false);
        AgentAnimUpdate(true, PersonAnim.IsWalking, destination, walkSpeed);
    }

    public void EndWalk() => AgentAnimUpdate(false, PersonAnim.IsWalking, null, 0f);

    /// <summary>Sets off for a spot; with no spot to go to, the worker counts as there already (true).</summary>
    public bool SetOffFor(Transform? spot)
    {
        if (spot == null) return true;
        AgentAnimUpdate(true, PersonAnim.IsWalking, spot, walkSpeed);
        return false;
    }

    /// <summary>True on the frame the worker reaches the spot it set off for; the walk stops there.</summary>
    public bool ArrivesNow(ref bool destinationReached)
    {
        if (destinationReached || !StopDistanceToTargetReached()) return false;
        destinationReached = true;
        EndWalk();
        return true;
    }

    /// <summary>Waiting to be hired: the waiting stance and the use point the player hires it through.</summary>
    public void BeginWaitingForHire()
    {
        SetWaiting(true);
        SetUsePoint(true);
    }

    /// <summary>One step of the turn to face the shop while waiting; true once it faces it (or has nothing to face).</summary>
    public bool TurnToShop(Transform? lookPoint, ref float lerp) => lookPoint == null || TurnTowards(lookPoint.position, ref lerp);

    /// <summary>A leaving worker is gone once it reaches the street.</summary>
    public void VanishOnArrival()
    {
        if (StopDistanceToTargetReached()) gameObject.SetActive(false);
    }

    /// <summary>The waiting stance on or off (hands together, facing the shop).</summary>
    public void SetWaiting(bool waiting)
    {
        if (anim == null) return;
        anim.SetBool(PersonAnim.IsWaiting, waiting);
        anim.SetInteger(PersonAnim.WaitType, 0);
    }
}
