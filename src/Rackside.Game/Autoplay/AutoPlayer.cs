using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// A player bot that runs the shop with the same hands a person has: it turns the view, walks with the joystick,
/// presses "Interact", taps things on the counter and clicks panel buttons, all through the automation driver. It
/// reads the world as a player reads the screen (what is on the racks, what stands on the pavement, the bill) but
/// never writes the game's state itself. Call <see cref="Tick"/> once before every frame.
/// </summary>
public sealed partial class AutoPlayer : IPlayerBot
{
    /// <summary>What the bot keeps back from ordering, so a slow day never leaves the till without change.</summary>
    public const float CashReserve = 5f;

    /// <summary>A rack unit below this share of its slots is topped up with a box.</summary>
    public const float RestockShare = 0.5f;

    private readonly GameDriver _d;
    private IEnumerator<bool>? _script;
    private float _frame = GameHost.DefaultFrame;

    public AutoPlayer(GameDriver driver)
    {
        _d = driver ?? throw new ArgumentNullException(nameof(driver));
        _d.AimHandler = Pl_Controller.AimView;
    }

    /// <summary>What the bot is doing now, in a player's words (shown on screen in the window).</summary>
    public string Activity
    {
        get => _activity;
        private set
        {
            if (value == _activity) return;
            _activity = value;
            Log.Info("Autoplay: " + value);
        }
    }

    private string _activity = "Starting";

    /// <summary>Days whose report the bot read and closed.</summary>
    public int DaysPlayed { get; private set; }

    /// <summary>Customers the bot served at the till.</summary>
    public int Served { get; private set; }

    /// <summary>Things the bot tried that the game refused (a covered button, a missing control), for the run's notes.</summary>
    public List<string> Refusals { get; } = new();

    /// <summary>Raised when the bot is on the day's report, before it starts the next day.</summary>
    public event Action<DayEndReport>? ReportRead;

    /// <summary>Sets the inputs for the coming frame.</summary>
    public void Tick(float frame)
    {
        _frame = frame;
        _script ??= Play().GetEnumerator();
        // A question the shop asks in passing (rate us? keep a log?) is answered "later" / "no thanks" first.
        if (++_ticks % 30 == 0 && DismissPopups()) return;
        if (_ticks % 30 == 15 && DismissClosingNoticeInTheWay()) return;
        _script.MoveNext();
    }

    /// <summary>
    /// The closing notice covers the buttons for what is in the hands (Place, put the piece down), the money held
    /// out and the till's notes and keys: with a stack or a piece held, or someone to serve at the till, it is
    /// closed first, as a person closes it to finish what they were doing.
    /// </summary>
    private bool DismissClosingNoticeInTheWay()
    {
        var panel = Panel;
        if (panel == null || panel.dayEndPanel == null || !panel.dayEndPanel.activeInHierarchy || !Pressable(panel.okBtn)) return false;
        var hands = EventsManager.GetPl_InteractionManager();
        var stack = Stack;
        bool full = (stack != null && !stack.IsStackEmpty()) || (hands != null && hands.singleItem != null) || Carried() != null;
        // The money a customer holds out at the till is as much under the notice as the till's own screens.
        var counter = EventsManager.DoFireGetCheckoutItem();
        bool paying = Visible(panel.cashPaymentUI) || Visible(panel.cardPaymentUI)
            || (counter != null && counter.playerOnCounter && counter.waitingCustomers.Count > 0);
        return (full || paying) && Click(panel.okBtn);
    }

    private long _ticks;

    private bool DismissPopups()
    {
        foreach (var name in PopupDismissals)
        {
            var go = UiAutomation.Find(name);
            var b = go != null ? go.GetComponent<Button>() : null;
            if (Pressable(b) && Click(b)) return true;
        }
        return false;
    }

    // The VIP's thank-you for the tip covers the till until it is closed.
    private static readonly string[] PopupDismissals = ["LaterButton", "DeclineButton", "VipTipOkBtn"];

    /// <summary>Lets go of every input, so a person can take over.</summary>
    public void Release()
    {
        try
        {
            _d.SetAxis(InputSystem.Joystick, Vector2.Zero);
            _d.Hold("SprintBtn", false);
        }
        catch (GameDriverException)
        {
        }
        _script = null;
        Activity = "Stopped";
    }

    // ---- what the bot sees ----

    private static GameplayManager? Manager => EventsManager.DoFireGetGameplayManager();

    private static Pl_Controller? Player
    {
        get
        {
            var gm = Manager;
            return gm != null && gm.pl_Manager != null ? gm.pl_Manager.GetComponent<Pl_Controller>() : null;
        }
    }

    private static Pl_InteractionsDetector? Detector
    {
        get
        {
            var p = Player;
            return p != null ? p.GetComponentInChildren<Pl_InteractionsDetector>(true) : null;
        }
    }

    private static StackHandler? Stack
    {
        get
        {
            var hands = EventsManager.GetPl_InteractionManager();
            return hands != null ? hands.stack : null;
        }
    }

    private static GameplayCanvasManager? Panel
    {
        get
        {
            var gm = Manager;
            return gm != null && gm.uiManager != null ? gm.uiManager.genCanvas : null;
        }
    }

    private static bool Visible(Component? c) => c != null && c.gameObject.activeInHierarchy;

    private static bool Pressable(Button? b) => b != null && b.gameObject.activeInHierarchy && b.IsInteractable();

    /// <summary>Clicks a button as a player would; a refusal is noted and the bot carries on.</summary>
    private bool Click(Button? b)
    {
        if (!Pressable(b)) return false;
        try
        {
            _d.Click(GameDriver.PathOf(b!.transform));
            return true;
        }
        catch (UiAutomationException e)
        {
            Refuse(e.Message);
            return false;
        }
    }

    private void Refuse(string message)
    {
        if (Refusals.Count < 200) Refusals.Add(message);
        Log.Info("Autoplay: " + message);
    }

    private static IEnumerable<bool> Wait(float seconds, float frame)
    {
        for (float t = 0f; t < seconds; t += frame) yield return false;
    }

    private IEnumerable<bool> Wait(float seconds) => Wait(seconds, _frame);

    // ---- the day ----

    private IEnumerable<bool> Play()
    {
        while (true)
        {
            foreach (var f in Day()) yield return f;
        }
    }

    private IEnumerable<bool> Day()
    {
        Activity = "Waiting for the shop to open its doors";
        while (Player == null || Panel == null || Camera.main == null)
        {
            // On the title screen: press Play, as a person would.
            var menu = EngineObject.FindObjectOfType<MenuUI>();
            if (menu != null && Pressable(menu.playButton))
            {
                Activity = "Pressing Play on the title screen";
                Click(menu.playButton);
                foreach (var f in Wait(1f)) yield return f;
            }
            yield return false;
        }
        foreach (var f in Wait(1f)) yield return f;
        // Once the night's boxes are back (they return a moment after the furniture): what the shop has this morning.
        Log.Info("Autoplay: the morning of day " + DB.DaysCount + ": " + Survey());
        var sign = EventsManager.DoFireGetOpClShopItem();
        // The first day's racks start bare and wait for the truck; later mornings open on time.
        _openBy = DB.DaysCount > 1 ? Time.time + MorningLimit : float.MaxValue;

        foreach (var f in Morning()) yield return f;
        if (sign != null && !sign.isShopOpen && !DB.dayEnded)
        {
            foreach (var f in OpenSign(sign)) yield return f;
        }
        foreach (var f in ServeUntilClosing()) yield return f;
        foreach (var f in Closing()) yield return f;
    }

    /// <summary>Before opening: order what runs low, bring in what the truck left, price it.</summary>
    /// <summary>Game time after which the morning's unpacking stops and the shop opens; the rest is done between customers.</summary>
    public const float MorningLimit = 90f;

    private float _openBy = float.MaxValue;

    private bool PastOpening
    {
        get
        {
            var sign = EventsManager.DoFireGetOpClShopItem();
            return !DB.dayEnded && Time.time > _openBy && sign != null && !sign.isShopOpen;
        }
    }

    private IEnumerable<bool> Morning()
    {
        foreach (var f in CleanDirt()) yield return f;
        foreach (var f in OpenGift()) yield return f;
        foreach (var f in Order()) yield return f;
        // The first deliveries of a game are quick: wait for the truck rather than opening with bare racks.
        var dm = DeliveryManager.instance;
        for (float t = 0f; t < 12f && !TillCalls && dm != null && dm.deliveries.Count > 0 && dm.deliveries[0].timer < 10f; t += _frame) yield return false;
        for (float t = 0f; t < TruckDelivery.UnloadTime + 1.5f && !TillCalls && AnyBoxOnTheWay(); t += _frame) yield return false;
        foreach (var f in Furnish()) yield return f;
        foreach (var f in Restock()) yield return f;
        foreach (var f in Prices()) yield return f;
    }

    private static bool AnyBoxOnTheWay()
    {
        var spawner = EventsManager.DOFireGetItemSpawner();
        if (spawner == null) return false;
        foreach (var b in spawner.SpawnedBoxes)
        {
            if (b != null && !b.gameObject.activeInHierarchy) return true;
        }
        return false;
    }

    private IEnumerable<bool> OpenSign(OpClShopItem sign)
    {
        Activity = "Turning the sign to OPEN";
        var front = ShopLayout.OpenClosedSign.Position;
        foreach (var f in WalkTo(new Vector3(front.X, 0f, front.Z - 1.4f), 0.3f)) yield return f;
        for (int i = 0; i < 30 && !sign.isShopOpen; i++)
        {
            if (AimAt(sign.transform.position) == sign) _d.Interact();
            yield return false;
        }
    }

    private IEnumerable<bool> Closing()
    {
        var panel = Panel;
        if (panel == null) yield break;
        var counter = EventsManager.DoFireGetCheckoutItem();
        if (counter != null && counter.playerOnCounter)
        {
            foreach (var f in LeaveCounter()) yield return f;
        }
        // A thief's goods still on the floor go back on the racks before the shop is left for the night.
        if (DroppedWaiting())
        {
            foreach (var f in PutBackDropped()) yield return f;
        }
        Activity = "Reading the day's report";
        for (int i = 0; i < 600 && !Pressable(panel.dayEndReportBtn); i++) yield return false;
        Click(panel.dayEndReportBtn);
        yield return false;
        yield return false;
        var report = panel.dayEndReportPanel;
        if (report != null && report.IsShown)
        {
            if (report.totalIncomeText != null && TryCents(report.totalIncomeText.text, out int income)) LastIncome = income / 100f;
            ReportRead?.Invoke(report);
        }
        foreach (var f in Wait(1f)) yield return f;
        Activity = "Starting the next day";
        DaysPlayed++;
        // A new day, a new look at the boxes that would not open to the bot yesterday.
        _stuckBoxes.Clear();
        _stuckFurniture.Clear();
        _heldUpUnits.Clear();
        Click(panel.dayEndBtn);
        // The next day is the same shop loaded again: wait for the old panel to go.
        for (int i = 0; i < 1200 && panel != null && Panel == panel; i++) yield return false;
    }

    // ---- walking and aiming ----

    private readonly NavPath _path = new();
    private readonly Vector3[] _corners = new Vector3[256];

    /// <summary>
    /// Walks to a floor point along the shop's walkable floor, turning the view with the joystick held forward.
    /// In or out of the shop it goes straight through the middle of the doorway, as a person does.
    /// </summary>
    /// <summary>Walks the player to a point on the floor, through the door when it lies on the other side of it; one frame per item.</summary>
    internal IEnumerable<bool> WalkTo(Vector3 goal, float within = 0.25f, float timeout = 40f)
    {
        WalkBlocked = false;
        int heldUp = 0;
        // A customer on the way out can shove the player through the door: then the way is planned again.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            // Held up twice on the one walk: the way is not clearing, so the walk is given up for now.
            if (heldUp == 2) break;
            var player = Player;
            if (player == null) yield break;
            _lostWay = false;
            _blocked = false;
            bool inside = InsideShop(player.transform.position);
            bool goalInside = InsideShop(goal);
            if (inside != goalInside)
            {
                var near = inside ? ShopLayout.EntranceInside.Position : ShopLayout.EntranceOutside.Position;
                var far = inside ? ShopLayout.EntranceOutside.Position : ShopLayout.EntranceInside.Position;
                foreach (var f in WalkLeg(near, 0.3f, timeout)) yield return f;
                if (_lostWay) continue;
                if (!_blocked)
                {
                    foreach (var f in WalkLeg(far, 0.3f, 10f, straight: true)) yield return f;
                    if (_lostWay) continue;
                }
            }
            if (!_blocked)
            {
                foreach (var f in WalkLeg(goal, within, timeout)) yield return f;
                if (_lostWay) continue;
            }
            if (_blocked) heldUp++;
            // Held up outside among boxes knocked off their stacks (the floor's paths know nothing of them): out
            // to the middle of the pavement, where people walk, and from there again.
            var at = Player;
            if (attempt < 2 && heldUp < 2 && at != null && !InsideShop(at.transform.position)
                && Flat(at.transform.position, goal) > within + 0.5f)
            {
                foreach (var f in WalkLeg(new Vector3(at.transform.position.X, 0f, ShopLayout.EastboundLaneZ), 0.4f, 8f, straight: true)) yield return f;
                continue;
            }
            // Held up inside (a piece of furniture or a crowd across the way): from where the backing off left
            // the player, once more.
            if (_blocked) continue;
            break;
        }
        var end = Player;
        WalkBlocked = end == null || Flat(end.transform.position, goal) > within + 0.5f;
    }

    /// <summary>Distance along the floor, height left out.</summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>The last walk ended short of its goal: the way was held up and the bot gave it up.</summary>
    internal bool WalkBlocked { get; private set; }

    /// <summary>Game time without getting nearer the next turn of the way after which a leg is given up.</summary>
    public const float HeldUpLimit = 5f;

    private bool _blocked;

    private bool _lostWay;

    /// <summary>On the shop's own floor (hall, sections, store room), not merely on its side of the front wall.</summary>
    private static bool InsideShop(Vector3 p) => ShopLayout.FullHall.Contains(p, 0.2f) || ShopLayout.StoreRoom.Contains(p, 0.2f);

    private static bool OnWalkway(Vector3 p)
    {
        foreach (var w in ShopLayout.WalkableAreas)
        {
            if (w.Area.Contains(p)) return true;
        }
        return false;
    }

    private IEnumerable<bool> WalkLeg(Vector3 goal, float within, float timeout, bool straight = false)
    {
        var player = Player;
        if (player == null) yield break;
        bool startedInside = InsideShop(player.transform.position);
        int count = 0;
        // Off the walkways (jostled onto the grass or the road) no path starts where the player stands, and one
        // from the nearest floor may lie through a wall: head straight for the goal and slide round what is in the way.
        if (!straight && OnWalkway(player.transform.position) && NavMesh.SamplePosition(goal, out var hit, 2f) && NavMesh.CalculatePath(player.transform.position, hit.position, _path))
        {
            count = _path.GetCornersNonAlloc(_corners);
        }
        if (count == 0)
        {
            _corners[0] = goal;
            count = 1;
        }
        else _corners[count - 1] = new Vector3(goal.X, _corners[count - 1].Y, goal.Z);
        var cam = Camera.main;
        int next = 0;
        // Held up is measured by progress, not stillness: wedged among boxes that rock and slide, the player moves a
        // little every frame and gets no nearer.
        float still = 0f;
        float best = float.MaxValue;
        for (float t = 0f; t < timeout && next < count; t += _frame)
        {
            if (player == null || cam == null) yield break;
            var at = player.transform.position;
            if (!straight && InsideShop(at) != startedInside)
            {
                _lostWay = true;
                break;
            }
            var target = _corners[next];
            var flat = new Vector3(target.X - at.X, 0f, target.Z - at.Z);
            bool final = next == count - 1;
            float left = flat.Length();
            if (left <= (final ? within : 0.35f))
            {
                next++;
                best = float.MaxValue;
                still = 0f;
                continue;
            }
            if (left < best - 0.15f)
            {
                best = left;
                still = 0f;
            }
            else still += _frame;
            if (still > HeldUpLimit)
            {
                _blocked = true;
                break;
            }
            _d.AimAt(cam, cam.transform.position + flat);
            // Something in the way (a customer, a box): step aside for a moment; wedged for longer, hop and back off.
            float side = still > 0.6f ? (((int)(t * 2f) & 1) == 0 ? 1f : -1f) : 0f;
            if (still > 1.5f && ((int)(t * 60f) % 60) == 0) Jump();
            float ahead = final && flat.Length() < 0.6f ? 0.35f : 1f;
            if (still > 3f && ((int)t & 1) == 1) ahead = -1f;
            _d.SetAxis(InputSystem.Joystick, new Vector2(side, ahead));
            yield return false;
        }
        _d.SetAxis(InputSystem.Joystick, Vector2.Zero);
        yield return false;
    }

    private void Jump()
    {
        try
        {
            _d.Press("JumpBtn");
        }
        catch (GameDriverException e)
        {
            Refuse(e.Message);
        }
    }

    /// <summary>Turns the view to a point and reports what the crosshair rests on after the frame.</summary>
    private Item? AimAt(Vector3 point)
    {
        var cam = Camera.main;
        var det = Detector;
        if (cam == null || det == null) return null;
        try
        {
            _d.AimAt(cam, point);
        }
        catch (GameDriverException)
        {
            return null;
        }
        return det.interactionObject;
    }

    /// <summary>Aims at a point over a few frames until the crosshair rests on the wanted thing.</summary>
    private IEnumerable<bool> AimUntil(Vector3 point, Func<Item?, bool> wanted, int frames = 6)
    {
        for (int i = 0; i < frames; i++)
        {
            AimAt(point);
            yield return false;
            var det = Detector;
            if (det != null && wanted(det.interactionObject)) yield break;
        }
    }

    private static bool Aimed(Item? item)
    {
        var det = Detector;
        return det != null && item != null && ReferenceEquals(det.interactionObject, item);
    }
}
