using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// One pedestrian of the pool: walks the street, and when the shop trigger hands it a wish list it shops, queues
/// and pays. The state machine drives it; this component holds its data and the operations the states share.
/// </summary>
public partial class CustomerAI : Component
{
    public Animator? anim;
    public NavMeshAgent? agent;
    public float walkSpeed = 5f;
    public Vector3 target;
    public Transform? walkStartPoint;
    public Transform? walkEndPoint;

    /// <summary>Bounds of the wish-list size: x = store level, y = store level + 2.</summary>
    public Vector2Int buyProductsRange;

    public GameObject? shoppingBag;
    [NotCloned] public List<ClotheDataType> clotheTypesToBuy = new(8);
    [NotCloned] public Storage? currentGoToStorage;
    [NotCloned] public List<ClotheData> shoppedProducts = new(8);
    public Transform? productGrabPoint;
    [NotCloned] public Transform? storageStandPoint;
    [NotCloned] public bool shopDataAssigned;
    [NotCloned] public FittingRoom? fittingRoom;
    [NotCloned] public Transform? checkoutCounterPoint;
    [NotCloned] public CheckoutItem? checkoutCounter;
    public PaymentItem[] paymentItems = Array.Empty<PaymentItem>();
    [NotCloned] public bool isInLine;
    public bool canBecomeThief = true;
    public GameObject? thiefBagTemplate;
    public Transform? thiefBagPoint;
    [NotCloned] public GameObject? thiefBag;
    public GameObject? thiefItem;
    [NotCloned] public GameObject? playerBatTemplate;
    [NotCloned] public GameObject? playerBat;
    public bool isMale;
    public bool isVip;
    public float runSpeed = 4f;
    public AiThought? thought;
    public CustomerStateManager? stateManager;
    [NotCloned] public bool isSatisfied = true;

    /// <summary>Seconds without getting closer before the agent counts as stuck.</summary>
    public float stuckAfter = 4f;

    /// <summary>How far a stuck customer steps aside before planning again.</summary>
    public const float SideStep = 0.4f;

    [NotCloned] private float _bestDistance = float.MaxValue;
    [NotCloned] private float _noProgress;
    [NotCloned] private int _stuckStage;

    /// <summary>How many times a customer had to be freed by planning again or placing it; read by the soak.</summary>
    internal static int StuckRescues;

    protected override void Awake()
    {
        // Room for a whole wish list from the start, so a customer's first visit does not grow them.
        clotheTypesToBuy ??= new List<ClotheDataType>(8);
        shoppedProducts ??= new List<ClotheData>(8);
        isSatisfied = true;
        _bestDistance = float.MaxValue;
    }

    protected override void OnEnable()
    {
        EventsManager.OnUpdateStoreLevel += UpdateBuyingRange;
        Active.Add(this);
    }

    protected override void OnDisable()
    {
        EventsManager.OnUpdateStoreLevel -= UpdateBuyingRange;
        Active.Remove(this);
    }

    /// <summary>A new world starts with nobody in it.</summary>
    internal static void ResetAll() => Active.Clear();

    public void SetData(CustomersManager manager)
    {
        if (anim == null) anim = GetComponent<Animator>();
        if (agent == null) agent = GetComponent<NavMeshAgent>();
        UpdateBuyingRange();
        if (manager != null)
        {
            walkStartPoint = manager.spawnPoint;
            walkEndPoint = manager.walkEndPoint;
            checkoutCounter = manager.checkoutCounter;
            playerBatTemplate = manager.playerBatTemplate;
        }
        SetStateManager();
        isSatisfied = true;
    }

    public void SetStateManager()
    {
        stateManager = GetComponent<CustomerStateManager>();
        if (stateManager == null) return;
        if (isVip) stateManager.StartVipState();
        else stateManager.StartStateManager();
    }

    public void UpdateBuyingRange() => buyProductsRange = new Vector2Int(DB.StoreLevel, DB.StoreLevel + 2);

    public void AgentAnimUpdate(bool active, string animBool, Vector3 destination, float speed)
    {
        if (agent != null) agent.enabled = active;
        if (anim != null) anim.SetBool(animBool, active);
        if (!active) return;
        UpdateDestination(destination);
        if (agent != null) agent.speed = speed;
    }

    public void UpdateDestination(Vector3 destination)
    {
        target = destination;
        ResetStuckWatch();
        if (agent == null || !agent.isActiveAndEnabled) return;
        agent.SetDestination(destination);
        if (!agent.hasPath)
        {
            // Standing at a rack puts the feet inside its margin, where no path starts: step out first.
            agent.Warp(transform.position);
            agent.SetDestination(destination);
        }
        // A point just inside a rack's or the counter's margin is walked to its nearest reachable spot; arriving
        // there counts as arriving, or the customer would wait forever a few centimetres short.
        if (agent.hasPath)
        {
            var end = agent.destination;
            if (Flat(end, destination) < 1.6f) target = new Vector3(end.X, transform.position.Y, end.Z);
        }
    }

    /// <summary>
    /// How far past the stopping distance still counts as there, measured along the floor. The stuck watch uses
    /// the same measure: a customer it leaves alone as arrived must count as arrived, or it would stand a few
    /// centimetres short of its spot for ever.
    /// </summary>
    public const float ArrivalSlack = 0.05f;

    private bool WithinArrival(float flatDistance) => flatDistance <= (agent != null ? agent.stoppingDistance : 0f) + ArrivalSlack;

    /// <summary>On the spot itself, not merely near a crowded one.</summary>
    public bool OnTarget() => WithinArrival(Flat(transform.position, target));

    public bool StopDistanceToTargetReached()
    {
        float d = Flat(transform.position, target);
        if (WithinArrival(d)) return true;
        // Someone else already stands on that spot: near it is there, or the two would push each other for ever.
        return d <= CrowdedArrival && SomeoneElseNear(target, SpotTaken);
    }

    /// <summary>How near a taken spot counts as having reached it.</summary>
    public const float CrowdedArrival = 1.5f;

    /// <summary>Within this of a spot, another customer is standing on it (queue places are 0.9 m apart).</summary>
    public const float SpotTaken = 0.45f;

    private static readonly List<CustomerAI> Active = new();

    private bool SomeoneElseNear(Vector3 point, float within)
    {
        float r2 = within * within;
        for (int i = 0; i < Active.Count; i++)
        {
            var other = Active[i];
            if (ReferenceEquals(other, this)) continue;
            var p = other.transform.position;
            float dx = p.X - point.X, dz = p.Z - point.Z;
            if (dx * dx + dz * dz <= r2) return true;
        }
        return false;
    }

    public void GoToShop()
    {
        shopDataAssigned = true;
        if (stateManager != null) stateManager.SwitchState(stateManager.GoToStorageState);
    }

    public void ResetCommon()
    {
        currentGoToStorage = null;
        if (shoppingBag != null) shoppingBag.SetActive(false);
        isSatisfied = true;
    }

    public void ResetCustomer()
    {
        ResetCommon();
        if (walkStartPoint != null)
        {
            if (agent != null) agent.enabled = false;
            transform.position = walkStartPoint.position;
            transform.rotation = walkStartPoint.rotation;
        }
        if (DB.dayEnded)
        {
            gameObject.SetActive(false);
            return;
        }
        if (stateManager != null) stateManager.SwitchState(stateManager.walkState);
    }

    public void ResetCustomerData()
    {
        ResetCommon();
        clotheTypesToBuy.Clear();
        ResetShoppedList();
        shopDataAssigned = false;
        isInLine = false;
    }

    public void ResetShoppedList()
    {
        foreach (var p in shoppedProducts)
        {
            if (p != null) EngineObject.Destroy(p.gameObject);
        }
        shoppedProducts.Clear();
    }

    public void SetThought(string text, int index)
    {
        if (thought != null) thought.SetThought(text, index);
        isSatisfied = false;
    }

    /// <summary>A complaint about a kind of product (not found, too dear).</summary>
    public void SetThought(ClotheDataType kind, int index)
    {
        if (thought != null) thought.SetThought(kind, index);
        isSatisfied = false;
    }

    public void DisablePayements()
    {
        foreach (var p in paymentItems)
        {
            if (p != null) p.gameObject.SetActive(false);
        }
    }

    public void ThiefUpdate(bool enabled)
    {
        if (enabled)
        {
            if (thiefBag == null && thiefBagTemplate != null) thiefBag = EngineObject.Instantiate(thiefBagTemplate, thiefBagPoint);
            if (thiefBag != null) thiefBag.SetActive(true);
            if (thiefItem != null) thiefItem.SetActive(true);
            if (shoppingBag != null) shoppingBag.SetActive(false);
        }
        else
        {
            if (thiefBag != null) thiefBag.SetActive(false);
            if (thiefItem != null) thiefItem.SetActive(false);
            if (playerBat != null) playerBat.SetActive(false);
        }
        EventsManager.DOFireOnThiefUpdate(enabled);
    }

    public void PlayerBatUpdate(bool enable, Transform? playerTrans)
    {
        if (playerBat == null && playerBatTemplate != null && playerTrans != null) playerBat = EngineObject.Instantiate(playerBatTemplate, playerTrans);
        if (playerBat != null) playerBat.SetActive(enable);
    }

    public void ActiveFallingState()
    {
        if (stateManager != null) stateManager.SwitchState(stateManager.FallState);
    }

    // ---- the stuck watch: nobody stays frozen in a doorway or wedged between racks ----

    private void ResetStuckWatch()
    {
        _bestDistance = float.MaxValue;
        _noProgress = 0f;
        _stuckStage = 0;
    }

    protected override void Update()
    {
        if (agent == null || !agent.isActiveAndEnabled) return;
        float d = Flat(transform.position, target);
        if (WithinArrival(d))
        {
            _noProgress = 0f;
            return;
        }
        if (d < _bestDistance - 0.2f)
        {
            _bestDistance = d;
            _noProgress = 0f;
            return;
        }
        _noProgress += Time.deltaTime;
        if (_noProgress < stuckAfter) return;
        _noProgress = 0f;
        _bestDistance = d;
        Unstick(d);
    }

    /// <summary>First plan again; then step onto the nearest walkable point and plan again; last, place it at its goal.</summary>
    private void Unstick(float distance)
    {
        var nav = agent!;
        var goal = target;
        _stuckStage++;
        StuckRescues++;
        if (_stuckStage == 1)
        {
            Log.Warn(name + " made no progress towards " + goal + " for " + stuckAfter + " s (" + distance.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + " m left, at " + transform.position + "); stepping aside and planning again");
            // Two people face to face give way to their right, as people do.
            var right = transform.right;
            right.Y = 0f;
            if (right.LengthSquared() > 1e-6f) nav.Warp(transform.position + Vector3.Normalize(right) * SideStep);
            nav.SetDestination(goal);
            return;
        }
        if (_stuckStage == 2)
        {
            nav.Warp(transform.position);
            nav.SetDestination(goal);
            return;
        }
        nav.Warp(goal);
        target = transform.position;
        _stuckStage = 0;
    }

    private static float Flat(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}

/// <summary>Two whole numbers, as the wish-list bounds are kept.</summary>
public struct Vector2Int
{
    public int x;
    public int y;

    public Vector2Int(int x, int y)
    {
        this.x = x;
        this.y = y;
    }
}
