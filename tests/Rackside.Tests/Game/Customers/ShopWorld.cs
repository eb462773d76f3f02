using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Customers;

/// <summary>
/// The composed shop past its tutorial (closed unless asked: the sign turned as a player does), with the customers' pool, the counter and the entry trigger, and a record
/// of every error logged (a test fails on any it did not expect).
/// </summary>
public sealed class ShopWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly List<string> Errors = new();

    public ShopWorld(int seed, int tutorialStep = 17, int firstDay = 1, bool open = false)
    {
        Host = TestWorld.Game(seed, "", null);
        Log.AddSink(Sink);
        DB.TutorialStep = tutorialStep;
        DB.FirstDay = firstDay;
        Host.LoadScene(GameScenes.Gameplay);
        Driver = new GameDriver(Host) { AimHandler = Pl_Controller.AimView };
        Driver.Steps(3, Frame);
        Counter = EventsManager.DoFireGetCheckoutItem()!;
        Manager = EngineObject.FindObjectsOfType<CustomersManager>().Single();
        Trigger = Manager.shopTrigger!;
        Rack = EventsManager.DoFireGetAllStorages()!.First(s => s.HangerContainers.Count > 0);
        // Tests that stage their own customers keep the sign closed, so no passer-by joins in.
        if (open) EventsManager.DoFireGetOpClShopItem()!.Interact();
    }

    public GameHost Host { get; }
    public GameDriver Driver { get; }
    public CheckoutItem Counter { get; }
    public CustomersManager Manager { get; }
    public CustomerShopTrigger Trigger { get; }
    public Storage Rack { get; }

    private void Sink(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Errors.Add(message);
    }

    public void Steps(int frames) => Driver.Steps(frames, Frame);

    public void RunFor(float seconds) => Driver.RunFor(seconds, Frame);

    public bool RunUntil(Func<bool> condition, float seconds) => Driver.RunUntil(condition, seconds, Frame);

    /// <summary>Fills the rack's units with a kind (as many as fit) and returns the product template.</summary>
    public ClotheData Stock(ClotheDataType kind, int unit = 0, int count = -1)
    {
        var h = Rack.HangerContainers[unit];
        h.LoadData(kind, count < 0 ? h.Points.Count : count, Vector3.One);
        EventsManager.DoFireSetPriceLabelsActiveState();
        return EventsManager.DoFireGetProduct(kind)!;
    }

    /// <summary>A pool customer placed just inside the door, walking, with the given wish list, sent shopping.</summary>
    public CustomerAI SendShopping(params ClotheDataType[] wishes)
    {
        var c = Spawn(CustomerTemplates.PoolPath(1 + _spawned++ % CustomerTemplates.PoolSize), ShopLayout.EntranceInside.Position);
        c.clotheTypesToBuy.AddRange(wishes);
        c.GoToShop();
        DB.CustomersInShop += 1;
        return c;
    }

    private int _spawned;

    public CustomerAI Spawn(string path, Vector3 at)
    {
        var go = EngineObject.Instantiate(Resources.Load(path)!, at, Quaternion.Identity, Manager.AiContainer);
        var c = go.GetComponent<CustomerAI>()!;
        c.SetData(Manager);
        return c;
    }

    /// <summary>A customer already done shopping, holding these goods, on its way to the counter.</summary>
    public CustomerAI ToCounter(int template, params ClotheDataType[] goods)
        => ToCounter(CustomerTemplates.PoolPath(template), ShopLayout.CounterFront.Position + new Vector3(-0.8f * template, 0f, 0f), goods);

    /// <summary>The customer of this template (the VIP's, say), placed here, done shopping and on its way to the counter.</summary>
    public CustomerAI ToCounter(string path, Vector3 at, params ClotheDataType[] goods)
    {
        var c = Spawn(path, at);
        foreach (var kind in goods)
        {
            var p = EngineObject.Instantiate(EventsManager.DoFireGetProduct(kind)!, c.productGrabPoint);
            p.gameObject.SetActive(false);
            c.shoppedProducts.Add(p);
        }
        c.shopDataAssigned = true;
        DB.CustomersInShop += 1;
        c.stateManager!.SwitchState(c.stateManager.GoToCounterState);
        return c;
    }

    /// <summary>A customer of this template placed here with a few of a product in its bag, turned thief on its way out.</summary>
    public CustomerAI Thief(int template, Vector3 at, ClotheData product, int taken)
    {
        var c = Spawn(CustomerTemplates.PoolPath(template), at);
        for (int i = 0; i < taken; i++)
        {
            var p = EngineObject.Instantiate(product, c.productGrabPoint);
            p.gameObject.SetActive(false);
            c.shoppedProducts.Add(p);
        }
        c.shopDataAssigned = true;
        DB.CustomersInShop += 1;
        c.stateManager!.SwitchState(c.stateManager.ThiefState);
        return c;
    }

    public static bool In<T>(CustomerAI c) where T : CustomerBaseState => c.stateManager!.currentState is T;

    /// <summary>
    /// Serves the head of the queue as a player would at the counter: taps each product once it may be scanned,
    /// taps the offered card or cash, then completes the payment the way the till's cash and card panels do, by
    /// raising the hub's payment-complete event. True when the customer left the queue.
    /// </summary>
    public bool ServeFirst(float timeout = 30f)
    {
        if (Counter.waitingCustomers.Count == 0) return false;
        var first = Counter.waitingCustomers[0];
        bool ok = RunUntil(() =>
        {
            if (In<C_PaymentState>(first)) return true;
            if (!Counter.customerSet || Counter.isScanning || !ReferenceEquals(Counter.waitingCustomers[0], first)) return false;
            var next = first.shoppedProducts.FirstOrDefault(p => ClotheCounter.For(p) != null);
            var target = next != null ? ClotheCounter.For(next) : null;
            if (target != null) target.Interact();
            return false;
        }, timeout);
        if (!ok) return false;
        var pay = first.stateManager!.PaymentState;
        if (!RunUntil(() => pay.paymentOffered, 5f)) return false;
        pay.paymentItem!.Interact();
        Steps(2);
        EventsManager.DoFireOnPaymentComplete();
        Steps(1);
        return !Counter.waitingCustomers.Contains(first);
    }

    public void AssertNoErrors() => Assert.True(Errors.Count == 0, "errors logged: " + string.Join(" | ", Errors));

    public void Dispose()
    {
        Log.RemoveSink(Sink);
        Host.Dispose();
    }
}
