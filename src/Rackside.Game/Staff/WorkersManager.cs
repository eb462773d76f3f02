/*
 * Brings workers into the shop and moves them between applying, working and leaving. Once the
 * licence is owned, a coroutine spawns applicants at intervals and gives each a waiting spot of
 * its own. Using an applicant raises an event that lands in OpenPanel, which remembers it as
 * currentWorker; the panel's hired or rejected event then acts on that worker and gives the
 * controls back. hiredNames is shared by hires and gifts and stops further applicants of a kind.
 * Gift workers skip the panel, start work at once and are removed by a timed check that waits
 * until they are idle.
 */
using System.Collections;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The staff: once the hiring licence is owned, applicants of the two kinds walk up one after another and wait;
/// using one opens the hiring panel; a hire pays the day's wage, sends the other applicants of that kind away and
/// sets the new worker to work. A gift box can bring a worker for three minutes.
/// </summary>
public partial class WorkersManager : Component
{
    /// <summary>How long a gift worker stays before it goes home (once idle).</summary>
    public const float GiftTime = 180f;

    public string workerCanvasResPath = "Gameplay/UI/Worker/WorkerCanvas";
    [NotCloned] public WorkerCanvas? workerCanvas;
    public string workersResPath = "Gameplay/AI/Workers/";

    /// <summary>Worker template names: element 0 the restocker, element 1 the cashier.</summary>
    public string[] workersResNames = { "Restocker", "Cashier" };

    public Transform[] spawnPoints = Array.Empty<Transform>();
    public Transform[] walkEndPoints = Array.Empty<Transform>();
    public Transform? shopLookPoint;
    public Transform? AiContainer;
    public int spawnLimit = 3;
    /// <summary>
    /// Shortest and longest wait between applicants, in seconds; a missing second element repeats
    /// the first, and an empty array means no wait.
    /// </summary>
    public float[] spawnDelayRange = { 20f, 40f };

    /// <summary>
    /// Applicants only: a gift worker is not added. Nobody is taken out on leaving, so readers must
    /// expect destroyed and inactive entries.
    /// </summary>
    [NotCloned] public List<WorkerAI> ai = new();
    /// <summary>
    /// Indices into walkEndPoints already handed out; a rejected applicant's spot is not given
    /// back.
    /// </summary>
    [NotCloned] public List<int> spawnPointsValues = new();
    [NotCloned] public List<string> hiredNames = new();
    [NotCloned] public WorkerAI? currentWorker;
    [NotCloned] public WorkerAI? giftAi;
    [NotCloned] public WorkerCashierAI? cashierAi;
    [NotCloned] public WorkerRestockerAI? restockerAi;
    [NotCloned] public Pl_Controller? p_Controller;
    [NotCloned] public Pl_UIManager? p_UIManager;
    [NotCloned] public Pl_InteractionsDetector? p_InteractionsDetector;
    [NotCloned] public Coroutine? Cor_Spawning;
    [NotCloned] private Coroutine? _giftCheck;

    protected override void Awake()
    {
        ai ??= new List<WorkerAI>();
        spawnPointsValues ??= new List<int>();
        hiredNames ??= new List<string>();
    }

    protected override void OnEnable()
    {
        EventsManager.OnWorkerLicenseBought += StartHiring;
        EventsManager.OnWorkerInteract += OpenPanel;
        EventsManager.OnWorkerHired += HireWorker;
        EventsManager.OnWorkerRejected += RejectWorker;
        EventsManager.GetWorkerAsGift += SpawnGiftWorker;
        EventsManager.OnGetRestockerWorkerAI += GetCurrentWorker;
    }

    /// <summary>
    /// Mirrors OnEnable line for line; a handler left behind would run twice for each event after
    /// the manager is enabled again.
    /// </summary>
    protected override void OnDisable()
    {
        EventsManager.OnWorkerLicenseBought -= StartHiring;
        EventsManager.OnWorkerInteract -= OpenPanel;
        EventsManager.OnWorkerHired -= HireWorker;
        EventsManager.OnWorkerRejected -= RejectWorker;
        EventsManager.GetWorkerAsGift -= SpawnGiftWorker;
        EventsManager.OnGetRestockerWorkerAI -= GetCurrentWorker;
    }

    /// <summary>
    /// Answers with the worker the panel was last opened for, of either kind, or null before the
    /// first one.
    /// </summary>
    private WorkerAI? GetCurrentWorker() => currentWorker;

    protected override void Start()
    {
        var manager = EventsManager.DoFireGetGameplayManager();
        var pl = manager != null ? manager.pl_Manager : null;
        if (pl != null)
        {
            p_Controller = pl.pl_Controller;
            p_UIManager = pl.pl_UIManager;
            p_InteractionsDetector = pl.pl_InteractionsDetector;
        }
        // A licence bought earlier raises no event in this session, so the saved value starts the
        // applicants instead.
        if (DB.WorkerHiringLicence != 0) StartHiring();
    }

    /// <summary>Spawns the hidden panel once and (re)starts the applicants.</summary>
    public void StartHiring()
    {
        SpawnCanvas();
        // A round already under way is stopped, so that two rounds do not spawn applicants side by
        // side.
        if (Cor_Spawning != null) StopCoroutine(Cor_Spawning);
        Cor_Spawning = StartCoroutine(SpawnApplicants());
    }

    /// <summary>The hiring panel, spawned hidden the first time it is needed.</summary>
    public void SpawnCanvas()
    {
        if (workerCanvas != null) return;
        var manager = EventsManager.DoFireGetGameplayManager();
        var ui = manager != null ? manager.uiManager : null;
        var go = Resources.Spawn(workerCanvasResPath, ui != null ? ui.uiContainer : null);
        if (go == null)
        {
            Log.Error("The hiring panel \"" + workerCanvasResPath + "\" is missing");
            return;
        }
        go.name = "WorkerCanvas";
        // Stays hidden until WorkerCanvas.SetData has filled it in and activates it.
        go.SetActive(false);
        workerCanvas = go.GetComponent<WorkerCanvas>();
    }

    private IEnumerator SpawnApplicants()
    {
        int k = 0;
        // Two names and a limit of 3 give 6 turns: restocker, cashier, restocker and so on. The
        // first turn comes at once, the others after a delay.
        int steps = workersResNames.Length * spawnLimit;
        for (int i = 0; i < steps; i++)
        {
            string name = workersResNames[k];
            if (spawnPoints.Length > 0)
            {
                var point = spawnPoints[Rng.Range(0, spawnPoints.Length)];
                // A hired kind loses its turn but not the delay after it, so the other kind keeps
                // its rhythm.
                if (!hiredNames.Contains(name)) SpawnApplicant(name, point);
            }
            // The toggle knows just elements 0 and 1; a third name would add turns without ever
            // being chosen.
            k = k == 0 ? 1 : 0;
            float min = spawnDelayRange.Length > 0 ? spawnDelayRange[0] : 0f;
            float max = spawnDelayRange.Length > 1 ? spawnDelayRange[1] : min;
            yield return new WaitForSeconds(Rng.Range(min, max));
        }
        Cor_Spawning = null;
    }

    /// <summary>An applicant walking from the spawn point to a waiting spot of its own; null when none is free.</summary>
    public WorkerAI? SpawnApplicant(string name, Transform spawnPoint)
    {
        var worker = SpawnWorker(name, spawnPoint);
        if (worker == null) return null;
        var spot = TakeWaitingSpot();
        // The worker is created before a spot is sought, so with none free it has to be destroyed
        // again. It has not been given its data or listed yet, so nothing else needs undoing.
        if (spot == null)
        {
            EngineObject.Destroy(worker.gameObject);
            return null;
        }
        worker.SetData(spawnPoint, spot, shopLookPoint, this);
        ai.Add(worker);
        return worker;
    }

    private WorkerAI? SpawnWorker(string name, Transform at)
    {
        var template = Resources.Load(workersResPath + name);
        if (template == null)
        {
            Log.Error("No worker template \"" + workersResPath + name + "\"");
            return null;
        }
        var go = EngineObject.Instantiate(template, at.position, at.rotation, AiContainer);
        // The plain template name matters: HireWorker puts it into hiredNames, and SpawnApplicants
        // looks for the same text there.
        go.name = name;
        var worker = go.GetComponent<WorkerAI>();
        if (worker == null)
        {
            Log.Error("The worker template \"" + name + "\" has no worker on it");
            // The lookup result is null in this case, so the return below tells the caller that
            // nothing was spawned.
            EngineObject.Destroy(go);
        }
        return worker;
    }

    // Every spot is handed out once a scene: with all taken, nobody more comes (a log line says why).
    private Transform? TakeWaitingSpot()
    {
        if (spawnPointsValues.Count >= walkEndPoints.Length)
        {
            Log.Warn("Every waiting spot for workers is taken; no more applicants today");
            return null;
        }
        // With fewer entries in the list than spots, at least one index is still free, so the draw
        // cannot return −1 here and index out of bounds.
        return walkEndPoints[UniqueRandomInt(spawnPointsValues, 0, walkEndPoints.Length)];
    }

    /// <summary>
    /// Draws from min to max − 1 until the value is not yet in the list, appends it and returns it. The caller
    /// makes sure a value is left; with none left it returns −1 rather than drawing for ever.
    /// </summary>
    public static int UniqueRandomInt(List<int> values, int min, int max)
    {
        // The scan comes first because the redraw loop ends only if a free value exists. With 0
        // and 2 taken out of 0 to 2, it draws until 1 comes up and the list becomes 0, 2, 1.
        bool free = false;
        for (int v = min; v < max; v++)
        {
            if (!values.Contains(v))
            {
                free = true;
                break;
            }
        }
        if (!free) return -1;
        int value;
        do value = Rng.Range(min, max);
        while (values.Contains(value));
        values.Add(value);
        return value;
    }

    // ---- the panel ----

    public void OpenPanel(WorkerAI worker)
    {
        // Stored first, because the panel's hired and rejected events carry no worker and their
        // handlers read this field.
        currentWorker = worker;
        // Tries again if the panel was not spawned earlier; SpawnCanvas does nothing once there is
        // one.
        if (workerCanvas == null) SpawnCanvas();
        if (workerCanvas != null) workerCanvas.SetData(worker);
        SetPlayerControls(false);
    }

    /// <summary>
    /// Switches movement, the controls display and aiming together; OpenPanel turns them off, and
    /// both the hire and the rejection turn them back on.
    /// </summary>
    private void SetPlayerControls(bool enable)
    {
        if (p_Controller != null)
        {
            if (p_Controller.controller != null) p_Controller.controller.enabled = enable;
            p_Controller.isControllable = enable;
        }
        if (p_UIManager != null) p_UIManager.SetControlsCanvas(enable);
        // Tells listeners that nothing is aimed at, so a use point lit at this moment goes dark
        // while the detector is off.
        if (!enable) EventsManager.DoFireOnItemInteract(null);
        if (p_InteractionsDetector != null) p_InteractionsDetector.enabled = enable;
    }

    /// <summary>
    /// Runs after WorkerCanvas.OnHire has taken the wage and the energy, so nothing is charged
    /// here. Without a current worker it does nothing.
    /// </summary>
    public void HireWorker()
    {
        var worker = currentWorker;
        if (worker == null) return;
        string name = worker.gameObject.name;
        if (!hiredNames.Contains(name)) hiredNames.Add(name);
        SendOthersAway(worker);
        worker.ActiveStartWorkState();
        if (worker.type == WorkerTypes.Cashier) DB.CashierHired = true;
        else DB.RestockerHired = true;
        SetPlayerControls(true);
        Analytics.LogEvent("StorePurchase_" + worker.type);
    }

    private void SendOthersAway(WorkerAI worker)
    {
        foreach (var other in ai)
        {
            // The chosen worker is usually in the list itself and must not be told to leave.
            if (other == null || ReferenceEquals(other, worker)) continue;
            // Workers that reached the street are inactive but still listed, and starting their
            // walk again would be pointless. The other kind keeps waiting for its own hire.
            if (other.gameObject.activeSelf && other.type == worker.type) other.ActiveLeaveState();
        }
    }

    /// <summary>
    /// The kind is not added to hiredNames, so later turns can still bring another applicant of it.
    /// </summary>
    public void RejectWorker()
    {
        if (currentWorker != null) currentWorker.ActiveLeaveState();
        SetPlayerControls(true);
    }

    // ---- a worker as a gift ----

    public void SpawnGiftWorker(int id)
    {
        // The id is an index into workersResNames, 0 for the restocker and 1 for the cashier.
        // Element 0 of walkEndPoints is needed as the starting place.
        if (id < 0 || id >= workersResNames.Length || walkEndPoints.Length == 0)
        {
            Log.Warn("No gift worker of kind " + id);
            return;
        }
        string name = workersResNames[id];
        var start = walkEndPoints[0];
        var worker = SpawnWorker(name, start);
        if (worker == null) return;
        var spot = TakeWaitingSpot();
        // With every spot taken the gift worker is still accepted, unlike an applicant, and its
        // starting place serves as its walk end too.
        worker.SetData(start, spot != null ? spot : start, shopLookPoint, this);
        giftAi = worker;
        // Counts as hired from here on, so no more applicants of this kind are spawned and those
        // present are sent away.
        if (!hiredNames.Contains(name)) hiredNames.Add(name);
        SendOthersAway(worker);
        worker.ActiveStartWorkState();
        if (_giftCheck != null) StopCoroutine(_giftCheck);
        if (id == 1)
        {
            cashierAi = worker as WorkerCashierAI;
            _giftCheck = Invoke(CheckAndRemoveCashier, GiftTime);
        }
        else
        {
            restockerAi = worker as WorkerRestockerAI;
            _giftCheck = Invoke(CheckAndRemoveRestocker, GiftTime);
        }
    }

    /// <summary>
    /// First runs after GiftTime, then once a second while the cashier is busy: one that gets free
    /// 182.5 s after its arrival is removed at the 183 s check.
    /// </summary>
    public void CheckAndRemoveCashier()
    {
        if (cashierAi != null && !cashierAi.isCashierFree)
        {
            _giftCheck = Invoke(CheckAndRemoveCashier, 1f);
            return;
        }
        if (giftAi != null) EngineObject.Destroy(giftAi.gameObject);
        var counter = EventsManager.DoFireGetCheckoutItem();
        // The counter keeps its own flag, which destroying the worker does not reset; cleared
        // here, it no longer counts a cashier as standing there.
        if (counter != null) counter.cashierOnCounter = false;
        DB.CashierAIGift = false;
        giftAi = null;
        cashierAi = null;
    }

    public void CheckAndRemoveRestocker()
    {
        // Idle means that its carried stack is empty or that it has none, so a restocker is not
        // removed with clothes still in hand.
        if (restockerAi != null && !restockerAi.IsIdle)
        {
            _giftCheck = Invoke(CheckAndRemoveRestocker, 1f);
            return;
        }
        if (giftAi != null) EngineObject.Destroy(giftAi.gameObject);
        DB.RestockerAIGift = false;
        giftAi = null;
        restockerAi = null;
    }
}
