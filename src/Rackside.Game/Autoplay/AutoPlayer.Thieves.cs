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

    private readonly List<ClotheData> _dropped = new(8);

    private int _stoppedBefore;

    /// <summary>The day's thief, for the day's line: "; stopped a thief", "; a thief got away" or nothing.</summary>
    public string DayNotes()
    {
        int stopped = ThievesStopped - _stoppedBefore;
        _stoppedBefore = ThievesStopped;
        if (stopped > 0) return "; stopped a thief";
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

    private IEnumerable<bool> PutBackDropped()
    {
        foreach (var f in GatherDropped()) yield return f;
        foreach (var f in PlaceStack()) yield return f;
        foreach (var f in ThrowWhatNoRackTakes()) yield return f;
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
        _dropped.Clear();
        _dropped.AddRange(thief.shoppedProducts);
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
            Log.Info("Autoplay: a thief got away with " + _dropped.Count + " products");
            yield break;
        }
        ThievesStopped++;
        Log.Info("Autoplay: knocked a thief down; " + _dropped.Count + " products dropped");
        // The swing, then the goods settle on the floor.
        foreach (var f in Wait(ThiefItem.FreezeTime + 0.6f)) yield return f;
        foreach (var f in PutBackDropped()) yield return f;
    }

    /// <summary>Picks the dropped goods up one by one, as long as the stack takes them and the time allows.</summary>
    private IEnumerable<bool> GatherDropped()
    {
        var stack = Stack;
        var floor = EventsManager.DOFireGetItemSpawner().OrNull()?.clotheDataParent;
        if (stack == null || floor == null) yield break;
        Activity = "Picking up what the thief dropped";
        float start = Time.time;
        int picked = 0, dropped = _dropped.Count;
        while (Time.time - start < GatherLimit && !QueueTooLong() && !stack.IsStackFull())
        {
            var g = NextDropped(stack, floor);
            if (g == null) break;
            _dropped.Remove(g);
            foreach (var f in WalkTo(g.transform.position, 1.2f, 8f)) yield return f;
            int before = stack.GetCurrentStackCount();
            // Goods fall in a heap: whichever of them the crosshair finds first is picked.
            for (int i = 0; i < 10 && g != null && stack.GetCurrentStackCount() == before; i++)
            {
                if (AimAt(AimPoint(g)).OrNull() is PickableItem it && it.clotheData != null && (ReferenceEquals(it.clotheData, g) || _dropped.Contains(it.clotheData)))
                {
                    if (!ReferenceEquals(it.clotheData, g))
                    {
                        _dropped.Remove(it.clotheData);
                        _dropped.Add(g);
                    }
                    _d.Interact();
                }
                yield return false;
            }
            if (stack.GetCurrentStackCount() > before) picked++;
        }
        // The rest lie on the floor as loose stock: the restocker fetches such things, and the save keeps them.
        if (picked < dropped) Log.Info("Autoplay: picked up " + picked + " of the " + dropped + " products the thief dropped; the rest are left on the floor");
        _dropped.Clear();
        // The last pick flies into the stack before it can go up.
        foreach (var f in Wait(0.6f)) yield return f;
    }

    /// <summary>Customers queueing at the till with no cashier: past this many, the goods on the floor wait.</summary>
    public const int QueueBeforeTill = 3;

    private static bool QueueTooLong()
    {
        var counter = EventsManager.DoFireGetCheckoutItem();
        return counter != null && !CashierOnDuty() && counter.waitingCustomers.Count >= QueueBeforeTill;
    }

    /// <summary>The nearest dropped product still lying loose that the stack can take.</summary>
    private ClotheData? NextDropped(StackHandler stack, Transform floor)
    {
        var pl = Player;
        var top = stack.GetClotheData();
        ClotheData? best = null;
        float bestDistance = float.MaxValue;
        foreach (var g in _dropped)
        {
            if (g == null || !g.gameObject.activeInHierarchy || !g.transform.IsChildOf(floor)) continue;
            // The stack holds clothes or shoes, never both: the other sort waits on the floor.
            if (top != null && top.IsShoes != g.IsShoes) continue;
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

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
