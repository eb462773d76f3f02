using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// The bot and thieves: when the alarm sounds it goes after the thief, swings at him, and puts what he dropped back
/// on the racks.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>How long the bot chases a thief before it lets him go.</summary>
    public const float ChaseLimit = 45f;

    /// <summary>How long the bot spends gathering a thief's dropped goods; what is left lies for later.</summary>
    public const float GatherLimit = 20f;

    /// <summary>Within this of the thief, along the floor, the bot swings (the aim reaches 3.5 m).</summary>
    private const float SwingReach = 2.4f;

    /// <summary>Thieves knocked down, and thieves who got away from the bot.</summary>
    public int ThievesStopped { get; private set; }

    public int ThievesMissed { get; private set; }

    /// <summary>Goods thieves dropped, and of them those the bot hung back on a rack.</summary>
    public int ThiefGoodsDropped { get; private set; }

    public int ThiefGoodsHungBack { get; private set; }

    // A thief's goods still to put back: on the floor, or on their way to a rack in the stack. Kept past the
    // moment of the fall, so what the queue or a full rack held up is fetched when the shop is quiet.
    private readonly List<ClotheData> _dropped = new(8);

    private int _stoppedBefore, _droppedBefore, _hungBackBefore;

    // How often each of them was gone after: one out of reach is given up after a few tries rather than walked to all day.
    private readonly Dictionary<ClotheData, int> _tries = new(ReferenceEqualityComparer.Instance);

    /// <summary>Goes after a thief's product this many times at most.</summary>
    private const int TriesPerProduct = 3;

    /// <summary>
    /// The day's thief, for the day's line: "; stopped a thief, 3 of 3 goods hung back", "; a thief got away" or
    /// nothing.
    /// </summary>
    public string DayNotes()
    {
        int stopped = ThievesStopped - _stoppedBefore;
        int dropped = ThiefGoodsDropped - _droppedBefore;
        int back = ThiefGoodsHungBack - _hungBackBefore;
        _stoppedBefore = ThievesStopped;
        _droppedBefore = ThiefGoodsDropped;
        _hungBackBefore = ThiefGoodsHungBack;
        if (stopped > 0) return string.Format(System.Globalization.CultureInfo.InvariantCulture, "; stopped a thief, {0} of {1} goods hung back", back, dropped);
        return DB.ThiefCstmrEnabled ? "; a thief got away" : "";
    }

    /// <summary>The thief alarm is on the screen, as a player sees it.</summary>
    private static bool ThiefAlarm()
    {
        var panel = Panel;
        return panel != null && panel.thiefAlarmPanel != null && panel.thiefAlarmPanel.activeInHierarchy;
    }

    /// <summary>The marker of the thief on his way out, still standing; none when there is none.</summary>
    private static ThiefItem? RunningThief()
    {
        if (!ThiefAlarm()) return null;
        foreach (var m in EngineObject.FindObjectsOfType<ThiefItem>())
        {
            var col = m.GetComponent<Collider>();
            if (m.gameObject.activeInHierarchy && col != null && col.enabled) return m;
        }
        return null;
    }

    private static Vector3 ChestOf(CustomerAI thief) => thief.transform.position + new Vector3(0f, 1.15f, 0f);

    /// <summary>
    /// Gathers the thief's goods and hangs them back, a sort at a time (the stack never mixes clothes and shoes),
    /// until none is left that a rack has room for, the till needs the bot or the time is up.
    /// </summary>
    internal IEnumerable<bool> PutBackDropped()
    {
        float start = Time.time;
        for (int round = 0; round < 4 && Time.time - start < GatherLimit * 2f && !QueueTooLong(); round++)
        {
            int before = ThiefGoodsHungBack;
            foreach (var f in GatherDropped()) yield return f;
            foreach (var f in PlaceStack()) yield return f;
            CountHungBack();
            if (ThiefGoodsHungBack == before || !DroppedWaiting()) break;
        }
        foreach (var f in ThrowWhatNoRackTakes()) yield return f;
    }

    /// <summary>The thief's goods that made it onto a rack are done with.</summary>
    private void CountHungBack()
    {
        for (int i = _dropped.Count - 1; i >= 0; i--)
        {
            var g = _dropped[i];
            if (g == null)
            {
                _dropped.RemoveAt(i);
                continue;
            }
            if (g.GetComponentInParent<HangerContainer>() == null) continue;
            ThiefGoodsHungBack++;
            _dropped.RemoveAt(i);
        }
        if (_dropped.Count == 0) _tries.Clear();
    }

    /// <summary>A thief's product on the floor that a rack has room for: worth a walk when the shop is quiet.</summary>
    private bool DroppedWaiting()
    {
        var floor = EventsManager.DOFireGetItemSpawner().OrNull()?.clotheDataParent;
        if (floor == null) return false;
        for (int i = _dropped.Count - 1; i >= 0; i--)
        {
            var g = _dropped[i];
            if (g == null || !g.transform.IsChildOf(floor))
            {
                // Sold, swept up by the restocker, or on a rack by another hand.
                if (g != null && g.GetComponentInParent<HangerContainer>() != null) ThiefGoodsHungBack++;
                _dropped.RemoveAt(i);
                continue;
            }
            if (g.gameObject.activeInHierarchy && RoomFor(g.ClotheDataType) > 0) return true;
        }
        if (_dropped.Count == 0) _tries.Clear();
        return false;
    }

    internal IEnumerable<bool> StopThief()
    {
        var marker = RunningThief();
        var thief = marker != null ? marker.GetComponentInParent<CustomerAI>() : null;
        if (marker == null || thief == null) yield break;
        Activity = "Stopping a thief";
        var counter = EventsManager.DoFireGetCheckoutItem();
        if (counter != null && counter.playerOnCounter)
        {
            foreach (var f in LeaveCounter()) yield return f;
        }
        // What he carries off, as the player saw him take it from the racks.
        var taken = new List<ClotheData>(thief.shoppedProducts);
        bool hit = false;
        float start = Time.time;
        while (!hit && Time.time - start < ChaseLimit && RunningThief() == marker)
        {
            var pl = Player;
            if (pl == null) yield break;
            if (Flat(pl.transform.position, thief.transform.position) > SwingReach)
            {
                // Through the door first, in one go: legs cut short in the doorway end against its jambs.
                bool inside = InsideShop(pl.transform.position);
                if (inside != InsideShop(thief.transform.position))
                {
                    var across = inside ? ShopLayout.EntranceOutside.Position : ShopLayout.EntranceInside.Position;
                    foreach (var f in WalkTo(across, 0.4f, 15f)) yield return f;
                    continue;
                }
                // A short leg towards where he is now, then look again: he keeps walking.
                foreach (var f in WalkTo(thief.transform.position, SwingReach - 0.4f, 1f)) yield return f;
                continue;
            }
            _d.SetAxis(InputSystem.Joystick, Vector2.Zero);
            if (AimAt(ChestOf(thief)) == marker)
            {
                _d.Interact();
                hit = true;
            }
            yield return false;
        }
        _d.SetAxis(InputSystem.Joystick, Vector2.Zero);
        if (!hit)
        {
            ThievesMissed++;
            Log.Info("Autoplay: a thief got away with " + taken.Count + " products");
            yield break;
        }
        ThievesStopped++;
        GoodsDropped(taken);
        Log.Info("Autoplay: knocked a thief down; " + taken.Count + " products dropped");
        // The swing, then the goods settle on the floor.
        foreach (var f in Wait(ThiefItem.FreezeTime + 0.6f)) yield return f;
        foreach (var f in PutBackDropped()) yield return f;
    }

    /// <summary>What a fallen thief let go of: the bot puts it back on the racks.</summary>
    internal void GoodsDropped(IEnumerable<ClotheData> goods)
    {
        foreach (var g in goods)
        {
            if (g == null || _dropped.Contains(g)) continue;
            _dropped.Add(g);
            ThiefGoodsDropped++;
        }
    }

    /// <summary>Nearer than this along the floor, a product at the feet is under the lowest the view can look.</summary>
    private const float PickNearest = 1.1f;

    /// <summary>Where the bot stands to pick a product off the floor.</summary>
    private const float PickFrom = 1.4f;

    /// <summary>
    /// Picks the dropped goods up one by one, as long as the stack takes them and the time allows. Each is picked
    /// from a step or so away: right at the feet it lies below the lowest the view looks.
    /// </summary>
    private IEnumerable<bool> GatherDropped()
    {
        float start = Time.time;
        var stack = Stack;
        var floor = EventsManager.DOFireGetItemSpawner().OrNull()?.clotheDataParent;
        if (stack == null || floor == null) yield break;
        Activity = "Picking up what the thief dropped";
        int picked = 0;
        var missed = new List<ClotheData>();
        while (Time.time - start < GatherLimit && !QueueTooLong() && !stack.IsStackFull())
        {
            var g = NextDropped(stack, floor, missed);
            if (g == null) break;
            int tries = _tries.TryGetValue(g, out int t) ? t + 1 : 1;
            _tries[g] = tries;
            if (tries > TriesPerProduct)
            {
                Log.Info("Autoplay: gave up on " + ProductName(g.ClotheDataType) + " the thief dropped at " + g.transform.position + "; it stays on the floor");
                _dropped.Remove(g);
                continue;
            }
            foreach (var f in WalkToPick(g)) yield return f;
            int before = stack.GetCurrentStackCount();
            for (int attempt = 0; attempt < 2 && g != null && stack.GetCurrentStackCount() == before; attempt++)
            {
                // Half hidden under the rest of the heap or a rack's edge: crouched, the view reaches under it.
                if (attempt == 1)
                {
                    Crouch(true);
                    foreach (var f in Wait(0.5f)) yield return f;
                }
                // Goods fall in a heap: whichever of them the stack takes that the crosshair finds first is picked.
                for (int i = 0; i < 10 && g != null && stack.GetCurrentStackCount() == before; i++)
                {
                    if (AimAt(AimPoint(g)).OrNull() is PickableItem it && it.clotheData != null && _dropped.Contains(it.clotheData) && StackTakes(stack, it.clotheData)) _d.Interact();
                    yield return false;
                }
            }
            Crouch(false);
            if (stack.GetCurrentStackCount() > before) picked++;
            else if (g != null) missed.Add(g);
        }
        if (missed.Count > 0) Log.Info("Autoplay: " + missed.Count + " of the thief's products could not be picked up; they wait on the floor for a quieter moment");
        // The last pick flies into the stack before it can go up.
        if (picked > 0)
        {
            foreach (var f in Wait(0.6f)) yield return f;
        }
    }

    private static int CountIn(StackHandler stack, ClotheDataType kind)
    {
        int n = 0;
        foreach (var c in stack._stack)
        {
            if (c != null && c.ClotheDataType == kind) n++;
        }
        return n;
    }

    private static bool StackTakes(StackHandler stack, ClotheData g)
    {
        var top = stack.GetClotheData();
        return !stack.IsStackFull() && (top == null || top.IsShoes == g.IsShoes);
    }

    /// <summary>To a spot a step or so from the product, on the side the bot comes from.</summary>
    private IEnumerable<bool> WalkToPick(ClotheData g)
    {
        var pl = Player;
        if (pl == null) yield break;
        var at = g.transform.position;
        var away = new Vector3(pl.transform.position.X - at.X, 0f, pl.transform.position.Z - at.Z);
        float d = away.Length();
        if (d >= PickNearest && d <= PickFrom + 0.4f) yield break;
        if (d < 0.05f) away = new Vector3(0f, 0f, -1f);
        var spot = new Vector3(at.X, 0f, at.Z) + Vector3.Normalize(away) * PickFrom;
        if (NavMesh.SamplePosition(spot, out var hit, 0.6f)) spot = hit.position;
        foreach (var f in WalkTo(spot, 0.3f, 8f)) yield return f;
    }

    /// <summary>Customers queueing at the till with no cashier: past this many, the goods on the floor wait.</summary>
    public const int QueueBeforeTill = 3;

    private static bool QueueTooLong()
    {
        var counter = EventsManager.DoFireGetCheckoutItem();
        return counter != null && !CashierOnDuty() && counter.waitingCustomers.Count >= QueueBeforeTill;
    }

    /// <summary>The nearest dropped product still lying loose that the stack can take and a rack has room for.</summary>
    private ClotheData? NextDropped(StackHandler stack, Transform floor, List<ClotheData> missed)
    {
        var pl = Player;
        ClotheData? best = null;
        float bestDistance = float.MaxValue;
        foreach (var g in _dropped)
        {
            if (g == null || !g.gameObject.activeInHierarchy || !g.transform.IsChildOf(floor) || missed.Contains(g)) continue;
            // The stack holds clothes or shoes, never both: the other sort waits on the floor for the next round.
            if (!StackTakes(stack, g)) continue;
            // With no room on any rack it would only be thrown down again.
            if (RoomFor(g.ClotheDataType) <= CountIn(stack, g.ClotheDataType)) continue;
            float d = pl != null ? Flat(pl.transform.position, g.transform.position) : 0f;
            if (d < bestDistance)
            {
                best = g;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Goods no rack has room for go back on the floor, so the hands are free for the till.</summary>
    private IEnumerable<bool> ThrowWhatNoRackTakes()
    {
        var stack = Stack;
        var cam = Camera.main;
        if (stack == null || cam == null || stack.IsStackEmpty()) yield break;
        Activity = "Setting down goods no rack has room for";
        var down = cam.transform.position + Vector3.Normalize(cam.transform.forward with { Y = 0f }) + new Vector3(0f, -1.5f, 0f);
        for (int i = 0; i < 12 && !stack.IsStackEmpty(); i++)
        {
            AimAt(down);
            Click(FindButton("ThrowBtn"));
            yield return false;
        }
    }
}
