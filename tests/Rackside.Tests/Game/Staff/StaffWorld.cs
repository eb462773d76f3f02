using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Tests.Game.Customers;

namespace Rackside.Tests.Game.Staff;

/// <summary>
/// The shop with its staff manager, the player and the counter; the hiring licence owned only when asked. Errors
/// logged fail the test through <see cref="ShopWorld.AssertNoErrors"/>.
/// </summary>
public sealed class StaffWorld : IDisposable
{
    public StaffWorld(int seed, bool licence = false, float cash = 1000f, int energy = 50)
    {
        Shop = new ShopWorld(seed);
        Manager = EngineObject.FindObjectsOfType<WorkersManager>().Single();
        // Applicants come quickly in tests; what the routine does is the same at any pace.
        Manager.spawnDelayRange = new[] { 1f, 1f };
        DB.Cash = cash;
        DB.Energy = energy;
        if (licence) DB.WorkerHiringLicence = 1;
        else Manager.SpawnCanvas();
        Player = EventsManager.DoFireGetGameplayManager()!.pl_Manager!.pl_Controller!;
    }

    public ShopWorld Shop { get; }
    public WorkersManager Manager { get; }
    public Pl_Controller Player { get; }
    public GameDriver Driver => Shop.Driver;
    public CheckoutItem Counter => Shop.Counter;

    public WorkerCanvas Panel => Manager.workerCanvas!;

    public void Steps(int frames) => Shop.Steps(frames);

    public void RunFor(float seconds) => Shop.RunFor(seconds);

    public bool RunUntil(Func<bool> condition, float seconds) => Shop.RunUntil(condition, seconds);

    /// <summary>An applicant of that template walking from the first spawn point to a waiting spot.</summary>
    public T Applicant<T>(string name) where T : WorkerAI
        => (T)Manager.SpawnApplicant(name, Manager.spawnPoints[0])!;

    public static bool Waiting(WorkerAI w)
    {
        var c = w as WorkerCashierAI;
        if (c != null) return c.stateManager!.currentState is WC_WaitForHiringState;
        var r = w as WorkerRestockerAI;
        return r != null && r.stateManager!.currentState is WR_WaitForHiringState;
    }

    public static bool Turned(WorkerAI w)
    {
        var c = w as WorkerCashierAI;
        if (c != null) return c.stateManager!.waitForHiringState.hasRotated;
        var r = w as WorkerRestockerAI;
        return r != null && r.stateManager!.waitForHiringState.hasRotated;
    }

    public static bool Leaving(WorkerAI w)
    {
        var c = w as WorkerCashierAI;
        if (c != null) return c.stateManager!.currentState is WC_LeaveState;
        var r = w as WorkerRestockerAI;
        return r != null && r.stateManager!.currentState is WR_LeaveState;
    }

    /// <summary>Hired and on its way to the counter or at it.</summary>
    public static bool AtWork(WorkerCashierAI c) => In<WC_FindCounterState>(c) || In<WC_GotoCounterState>(c) || In<WC_StartCheckout>(c);

    public static bool In<T>(WorkerCashierAI c) where T : CashierBaseState => c.stateManager!.currentState is T;

    /// <summary>Walks the player up to the waiting applicant, aims at it and uses it, as a player would.</summary>
    public void TalkTo(WorkerAI worker)
    {
        var item = worker.interactionItem!.GetComponent<WorkerItem>()!;
        Assert.True(RunUntil(() => Turned(worker), 5f), "the applicant never turned to the shop");
        var front = worker.transform.position + Vector3.Transform(new Vector3(0f, 0f, 1.5f), worker.transform.rotation);
        var cc = Player.controller!;
        cc.enabled = false;
        Player.transform.position = front;
        cc.enabled = true;
        Steps(2);
        var detector = EventsManager.DoFireGetGameplayManager()!.pl_Manager!.pl_InteractionsDetector!;
        Driver.AimAt(Camera.main!, worker.transform.position + new Vector3(0f, 1.1f, 0f));
        Steps(2);
        if (!ReferenceEquals(item, detector.interactionObject))
        {
            var cam = Camera.main!.transform;
            Physics.Raycast(cam.position, cam.forward, out var hit, 5f, detector.interactionsLayerMask, QueryTriggerInteraction.Collide);
            Assert.Fail("aim hit " + (hit.collider != null ? Driver.Find(hit.collider.gameObject.name) + " " + GameDriver.PathOf(hit.collider.transform) + " at " + hit.distance : "nothing") + " cam " + cam.position + " worker " + worker.transform.position + " player " + Player.transform.position);
        }
        Driver.Interact();
        Steps(2);
    }

    /// <summary>Presses the visible panel button that takes this key, as the window does for a key press.</summary>
    public void PressKey(string key)
    {
        var b = Runtime.Current.Ui.ButtonForKey(key);
        Assert.True(b != null, "no button takes " + key);
        b!.Press();
        Steps(1);
    }

    /// <summary>A customer done shopping with these goods, sent to join the queue.</summary>
    public CustomerAI ToCounter(int template, params ClotheDataType[] goods) => Shop.ToCounter(template, goods);

    /// <summary>A cashier hired through the panel (the record fixed at 100–200) and standing at the counter.</summary>
    public WorkerCashierAI HiredCashier()
    {
        var c = Applicant<WorkerCashierAI>(StaffTemplates.CashierName);
        Assert.True(RunUntil(() => Waiting(c), 40f), "the applicant never reached its spot");
        TalkTo(c);
        PressKey("Enter");
        return c;
    }

    public void Dispose() => Shop.Dispose();
}
