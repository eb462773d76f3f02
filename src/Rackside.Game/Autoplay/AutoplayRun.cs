using System.Globalization;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>One closed day as the report showed it.</summary>
public readonly record struct AutoplayDay(int Day, int Served, float Income, float Costs, float Tax, float Profit, float Cash, int StoreLevel)
{
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "Day {0}: served {1}, income {2}, costs {3}, tax {4}, profit {5}, cash {6}, store level {7}",
        Day, Served, UiKit.Money(Income), UiKit.Money(Costs), UiKit.Money(Tax), Money(Profit), UiKit.Money(Cash), StoreLevel);

    private static string Money(float v) => v < 0f ? "-" + UiKit.Money(-v) : UiKit.Money(v);
}

/// <summary>
/// Plays whole days with the bot in a headless world and watches the shop's rules while it does: cash never
/// below zero, at most six customers inside (and the shop's count of them right), nobody stuck, every delivery
/// bringing what was paid for, no product made or lost across the night, every day closing, nothing logged as an
/// error.
/// </summary>
public sealed class AutoplayRun : IAutoplaySession
{
    /// <summary>A customer standing still this long outside the queue counts as stuck.</summary>
    public const float StuckAfter = 60f;

    /// <summary>Game time a day may take at most (a normal day is six minutes, the bot's closing round a little more).</summary>
    public const float DayLimit = 900f;

    public const int MaxInside = 6;

    /// <summary>Below this the player has fallen out of the shop.</summary>
    public const float FloorLimit = -5f;

    private readonly GameHost _host;
    private readonly float _frame;
    private readonly Dictionary<CustomerAI, (System.Numerics.Vector3 pos, CustomerBaseState? state, float still)> _seen = new();
    private int _productsAtClose = -1;
    private int _onOrderAtClose;
    private bool _checkAfterLoad;

    // The shop the day was closed in: the morning's count waits for the next one, loaded from the night's save.
    private GameplayManager? _closingShop;

    public AutoplayRun(GameHost host, float frame = GameHost.DefaultFrame)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _frame = frame;
        Driver = new GameDriver(host);
        Bot = new AutoPlayer(Driver);
        Bot.ReportRead += OnReport;
        EventsManager.OnDeliveryComplete += OnDelivered;
        EventsManager.OnSaveGame += OnSaved;
    }

    public GameDriver Driver { get; }
    public AutoPlayer Bot { get; }
    public List<AutoplayDay> Days { get; } = new();

    /// <summary>Rules the run found broken, in the order found; the run stops at the first.</summary>
    public List<string> Failures { get; } = new();

    public long Frames { get; private set; }
    public double GameSeconds => Frames * (double)_frame;

    /// <summary>Called with each day's line as the day closes.</summary>
    public Action<AutoplayDay>? DayClosed { get; set; }

    public Action<string>? DayLine { get; set; }

    IReadOnlyList<string> IAutoplaySession.Failures => Failures;

    /// <summary>The frame count at each day's close, in the order the days closed.</summary>
    public List<long> DayClosedAtFrame { get; } = new();

    /// <summary>
    /// "Summary: 30 days, served 615, ...; 11124.2 s of game time in 62.6 s, 178x real time (first day 95x, later days
    /// 185x), 697 bytes allocated per frame". The first day's clock runs at double speed, so it is shown apart.
    /// </summary>
    public string Summary(double realSeconds, long allocatedBytes, IReadOnlyList<double>? dayClosedAt = null)
    {
        int served = 0;
        foreach (var d in Days) served += d.Served;
        var last = Days.Count > 0 ? Days[^1] : default;
        double speed = realSeconds > 0 ? GameSeconds / realSeconds : 0;
        double perFrame = Frames > 0 ? allocatedBytes / (double)Frames : 0;
        return string.Format(CultureInfo.InvariantCulture,
            "Summary: {0} days, served {1}, cash {2}, store level {3}; {4:0.0} s of game time in {5:0.0} s, {6:0}x real time{7}, {8:0} bytes allocated per frame",
            Days.Count, served, UiKit.Money(last.Cash), last.StoreLevel, GameSeconds, realSeconds, speed, DaySpeeds(dayClosedAt), perFrame);
    }

    // " (first day 95x, later days 185x)" from the real time at each close; empty when the times are not known.
    private string DaySpeeds(IReadOnlyList<double>? closedAt)
    {
        int n = Math.Min(closedAt?.Count ?? 0, DayClosedAtFrame.Count);
        if (closedAt == null || n == 0 || closedAt[0] <= 0) return "";
        double first = DayClosedAtFrame[0] * (double)_frame / closedAt[0];
        if (n == 1) return string.Format(CultureInfo.InvariantCulture, " (first day {0:0}x)", first);
        double laterReal = closedAt[n - 1] - closedAt[0];
        double later = laterReal > 0 ? (DayClosedAtFrame[n - 1] - DayClosedAtFrame[0]) * (double)_frame / laterReal : 0;
        return string.Format(CultureInfo.InvariantCulture, " (first day {0:0}x, later days {1:0}x)", first, later);
    }

    /// <summary>Plays until <paramref name="days"/> days have closed or a rule breaks; true when every rule held.</summary>
    public bool Play(int days)
    {
        if (SceneManager.GetActiveScene().name != GameScenes.Gameplay) _host.LoadScene(GameScenes.Gameplay);
        while (Days.Count < days && Failures.Count == 0) PlayFrame();
        return Failures.Count == 0;
    }

    private float _dayTime;
    private int _closed;

    /// <summary>One frame of play: the bot's inputs, the world's step, then the rules.</summary>
    public void PlayFrame()
    {
        Bot.Tick(_frame);
        _host.Step(_frame);
        Frames++;
        _dayTime += _frame;
        if (Days.Count != _closed)
        {
            _closed = Days.Count;
            _dayTime = 0f;
        }
        if (_dayTime > DayLimit) Fail("Day " + DB.DaysCount + " did not finish in " + DayLimit.ToString(CultureInfo.InvariantCulture) + " s of game time (bot: " + Bot.Activity + ")");
        CheckRules();
    }

    private void Fail(string why)
    {
        if (Failures.Count < 20) Failures.Add(why);
    }

    private void CheckRules()
    {
        var errors = _host.LoggedErrors;
        if (errors.Count > 0) Fail("An error was logged: " + errors[0]);
        if (DB.Cash < 0f) Fail("Cash fell below zero: " + DB.Cash.ToString(CultureInfo.InvariantCulture));
        if (DB.CustomersInShop > MaxInside) Fail(DB.CustomersInShop + " customers inside, more than " + MaxInside);
        var gm = EventsManager.DoFireGetGameplayManager();
        if (gm != null && gm.pl_Manager != null && gm.pl_Manager.transform.position.Y < FloorLimit)
        {
            Fail("The player fell through the floor at " + gm.pl_Manager.transform.position + " (bot: " + Bot.Activity + ")");
        }
        if (Frames % 30 == 0)
        {
            var customers = EngineObject.FindObjectsOfType<CustomerAI>();
            WatchCustomers(customers, 30 * _frame);
            CountCustomers(customers, 30 * _frame);
        }
        if (_checkAfterLoad && Frames % 60 == 0 && NextMorningLoaded())
        {
            _checkAfterLoad = false;
            // A delivery due overnight may arrive in the morning: up to what was on order may be added, nothing lost.
            int now = ProductsInShop();
            if (now < _productsAtClose || now > _productsAtClose + _onOrderAtClose)
            {
                Fail("Products changed overnight: " + _productsAtClose + " at closing (" + _onOrderAtClose + " more on order), " + now + " the next morning");
            }
        }
    }

    private void OnReport(DayEndReport report)
    {
        var day = new AutoplayDay(
            DB.DaysCount,
            Read(report.totalCustomersText, out float served) ? (int)served : DB.TotalCustomers,
            Read(report.totalIncomeText, out float income) ? income : DB.TotalIncome,
            Read(report.totalCostsText, out float costs) ? costs : DB.TotalCosts,
            Read(report.totalTaxText, out float tax) ? tax : report.totalTax,
            report.Profit,
            Read(report.totalBalanceText, out float cash) ? cash : DB.Cash,
            DB.StoreLevel);
        Days.Add(day);
        DayClosedAtFrame.Add(Frames);
        DayClosed?.Invoke(day);
        DayLine?.Invoke(day.ToString() + Bot.DayNotes());
        _productsAtClose = ProductsInShop();
        _onOrderAtClose = ProductsOnOrder();
        _closingShop = EventsManager.DoFireGetGameplayManager();
        _checkAfterLoad = true;
        _seen.Clear();
    }

    /// <summary>
    /// The closing count is what the night's save writes: staff and customers keep moving stock while the report is
    /// read, so the count is taken again at every save of the closed shop (the next-day step's is the last).
    /// </summary>
    private void OnSaved()
    {
        if (!_checkAfterLoad || _closingShop == null || !ReferenceEquals(EventsManager.DoFireGetGameplayManager(), _closingShop)) return;
        _productsAtClose = ProductsInShop();
        _onOrderAtClose = ProductsOnOrder();
    }

    /// <summary>A new shop since closing, with every saver done putting the night's things back.</summary>
    private bool NextMorningLoaded()
    {
        var gm = EventsManager.DoFireGetGameplayManager();
        if (gm == null || ReferenceEquals(gm, _closingShop)) return false;
        var spawner = EventsManager.DOFireGetItemSpawner();
        if (spawner == null || spawner.PendingClothes > 0) return false;
        var furniture = spawner.GetComponent<FurnitureSavingSystem>();
        var boxes = spawner.GetComponent<BoxSavingSystem>();
        var loose = spawner.clotheDataParent != null ? spawner.clotheDataParent.GetComponent<ClotheSavingSystem>() : null;
        return (furniture == null || furniture.loaded) && (boxes == null || boxes.loaded) && (loose == null || loose.loaded);
    }

    private static bool Read(Text? label, out float value)
    {
        value = 0f;
        if (label == null) return false;
        string s = label.text.Replace("-", "", StringComparison.Ordinal);
        if (AutoPlayer.TryCents(s, out int cents))
        {
            value = cents / 100f;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Every product the world save keeps: on the racks, in boxes (on the pavement or still on the truck), lying loose,
    /// in the player's hands and in a restocker's. Those a customer has taken are on their way out and not counted.
    /// </summary>
    public static int ProductsInShop()
    {
        int n = 0;
        var racks = EventsManager.DoFireGetAllStorages();
        if (racks != null)
        {
            foreach (var s in racks)
            {
                if (s == null) continue;
                foreach (var u in s.HangerContainers)
                {
                    if (u != null) n += u.GetTotalItemCount();
                }
            }
        }
        var spawner = EventsManager.DOFireGetItemSpawner();
        if (spawner != null)
        {
            foreach (var b in spawner.SpawnedBoxes)
            {
                if (b == null || b.spawner == null) continue;
                foreach (var i in b.spawner.SpawnedItems)
                {
                    if (i != null) n++;
                }
            }
        }
        var hands = EventsManager.GetPl_InteractionManager();
        if (hands != null && hands.stack != null) n += hands.stack.GetCurrentStackCount();
        var loose = spawner != null ? spawner.clotheDataParent : null;
        if (loose != null)
        {
            foreach (var c in loose.GetComponentsInChildren<ClotheData>(false))
            {
                if (c.gameObject.activeInHierarchy) n++;
            }
        }
        // A restocker's pile, and anything still flying onto it, as the clothes saver gathers them.
        foreach (var c in new HashSet<ClotheData>(ClotheSavingSystem.RestockerLoad()))
        {
            if (c != null && c.gameObject.activeInHierarchy) n++;
        }
        return n;
    }

    /// <summary>Products bought and still on their way, as the catalogue sold them.</summary>
    public static int ProductsOnOrder()
    {
        int n = 0;
        var dm = DeliveryManager.instance;
        if (dm == null) return 0;
        foreach (var del in dm.deliveries)
        {
            if (del == null) continue;
            var p = EventsManager.DoFireGetProduct(del.productType);
            n += del.count * (p != null && p.TotalInBox > 0 ? p.TotalInBox : 10);
        }
        return n;
    }

    private void WatchCustomers(List<CustomerAI> customers, float dt)
    {
        foreach (var c in customers)
        {
            var sm = c.stateManager;
            if (sm == null || !c.gameObject.activeInHierarchy) continue;
            var pos = c.transform.position;
            if (!_seen.TryGetValue(c, out var last))
            {
                _seen[c] = (pos, sm.currentState, 0f);
                continue;
            }
            // Waiting in the queue, or outside for the VIP welcome, is the bot's to end. Browsing, trying on and paying
            // take seconds: standing still in them for a minute is stuck (a till that never takes the card).
            bool waiting = sm.currentState == sm.CheckoutWaitState || sm.currentState == sm.VipWaitState;
            bool moved = System.Numerics.Vector3.DistanceSquared(pos, last.pos) > 0.0025f || !ReferenceEquals(sm.currentState, last.state);
            float still = moved || waiting ? 0f : last.still + dt;
            if (still > StuckAfter) Fail(c.name + " stuck for over " + StuckAfter.ToString(CultureInfo.InvariantCulture) + " s in " + sm.currentState?.GetType().Name + " at " + pos + " (bot: " + Bot.Activity + (Bot.Refusals.Count > 0 ? "; last refused: " + Bot.Refusals[^1] : "") + TillState(c) + ")");
            _seen[c] = moved ? (pos, sm.currentState, still) : (last.pos, last.state, still);
        }
    }

    /// <summary>What the till looks like to a customer paying at it, for the failure line.</summary>
    private static string TillState(CustomerAI c)
    {
        var sm = c.stateManager;
        var counter = EventsManager.DoFireGetCheckoutItem();
        if (sm == null || counter == null || sm.currentState != sm.PaymentState) return "";
        var pay = sm.PaymentState;
        var item = pay.paymentItem;
        var gm = EventsManager.DoFireGetGameplayManager();
        var panel = gm != null && gm.uiManager != null ? gm.uiManager.genCanvas : null;
        return "; till: player " + (counter.playerOnCounter ? "on" : "off") + ", cashier " + (counter.cashierOnCounter ? "on" : "off")
            + ", head " + (counter.waitingCustomers.Count > 0 && ReferenceEquals(counter.waitingCustomers[0], c) ? "yes" : "no")
            + ", offered " + pay.paymentOffered + ", " + (item == null ? "no payment" : item.type + " active " + item.gameObject.activeInHierarchy + " tappable " + (item.touchInputObject != null && item.touchInputObject.activeInHierarchy))
            + (panel != null ? ", cash screen " + (panel.cashPaymentUI != null && panel.cashPaymentUI.gameObject.activeInHierarchy) + ", card screen " + (panel.cardPaymentUI != null && panel.cardPaymentUI.gameObject.activeInHierarchy) : "");
    }

    private float _countOff;

    /// <summary>
    /// Customers between coming in and leaving, by what they are doing rather than by the shop's own count (the
    /// count is what keeps the door shut at six, so it cannot be its own witness); the two must agree.
    /// </summary>
    private void CountCustomers(List<CustomerAI> customers, float dt)
    {
        int inside = 0;
        foreach (var c in customers)
        {
            var sm = c.stateManager;
            if (sm == null || !c.gameObject.activeInHierarchy) continue;
            var st = sm.currentState;
            if (st == sm.GoToStorageState || st == sm.ShoppingState || st == sm.GoToFittingState || st == sm.InFittingRoomState
                || st == sm.OutFittingRoomState || st == sm.GoToCounterState || st == sm.GoToCounterLineState
                || st == sm.CheckoutWaitState || st == sm.PaymentState)
            {
                inside++;
            }
        }
        if (inside > MaxInside) Fail(inside + " customers shopping or at the till, more than " + MaxInside);
        // Agreement is checked over a few seconds: one may be counted in a frame before it turns to go in.
        _countOff = inside != DB.CustomersInShop ? _countOff + dt : 0f;
        if (_countOff > 5f) Fail("The shop counts " + DB.CustomersInShop + " customers inside but " + inside + " are shopping or at the till");
    }

    /// <summary>Products the deliveries were paid for and products they brought, over the run.</summary>
    public int UnitsPaidFor { get; private set; }

    public int UnitsDelivered { get; private set; }

    private void OnDelivered(Delivery delivery)
    {
        if (delivery == null || Utilities.IsFurnitureType(delivery.productType)) return;
        var product = EventsManager.DoFireGetProduct(delivery.productType);
        var spawner = EventsManager.DOFireGetItemSpawner();
        if (product == null || spawner == null) return;
        int paid = delivery.count * product.TotalInBox;
        int brought = 0;
        // The delivery's boxes were made just before it reported: the last ones on the spawner's list.
        var boxes = spawner.SpawnedBoxes;
        for (int i = Math.Max(0, boxes.Count - delivery.count); i < boxes.Count; i++)
        {
            var b = boxes[i];
            if (b == null || b.spawner == null || b.productType != delivery.productType) continue;
            foreach (var item in b.spawner.SpawnedItems)
            {
                if (item != null) brought++;
            }
        }
        UnitsPaidFor += paid;
        UnitsDelivered += brought;
        if (brought != paid) Fail("A delivery of " + delivery.count + " boxes of " + product.Name + " brought " + brought + " products; " + paid + " were paid for");
    }
}
