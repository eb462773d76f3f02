using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// The cleaning side of the bot: when dirt shows on the floor it takes the mop from its bucket, walks to a spot,
/// aims at it and taps, waits for the sweep, and does the next; a used-up mop is replaced on the laptop when the
/// till can spare it. Someone waiting at the till comes first.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>Dirt spots the bot has swept away.</summary>
    public int SpotsCleaned { get; private set; }

    /// <summary>Spots the bot could not get its aim on today (something stands over them).</summary>
    private readonly HashSet<Dirt> _stuckDirt = new();

    private float _nextDirtLook;

    /// <summary>Dirt it can see, with a mop in its bucket or the money for a new one. Looked at every few seconds.</summary>
    private bool DirtToClean()
    {
        if (Time.time < _nextDirtLook) return false;
        _nextDirtLook = Time.time + 3f;
        // Most of the day the floor is clean: a glance, before looking for spots and the laptop's mop price.
        if (!EventsManager.DOFireIsThereTrashDirt() || NextSpot() == null) return false;
        return StandingMop() != null || MopAffordable(out _);
    }

    /// <summary>The mop as it stands in the bucket, ready to be taken (none while it is used up or sweeping).</summary>
    private static StoreItem? StandingMop()
    {
        var mop = EngineObject.FindObjectOfType<StoreItem>();
        if (mop == null || !mop.gameObject.activeInHierarchy || mop.mop == null) return null;
        return mop.highlightCollider != null && mop.highlightCollider.enabled ? mop : null;
    }

    /// <summary>The laptop's price of a mop, when the bot owns none and the till has it to spare.</summary>
    private bool MopAffordable(out int price)
    {
        price = 0;
        var entry = OnTheLaptop<ItemUI>().FirstOrDefault(e => e.itemType == ItemType.Mop);
        if (entry == null || entry.purchaseBtn == null || !entry.purchaseBtn.gameObject.activeSelf) return false;
        price = entry.purchaseAmmount;
        return Spare - 0.1f * LastIncome > price;
    }

    /// <summary>The nearest spot still showing, leaving aside those it could not reach.</summary>
    private Dirt? NextSpot()
    {
        var player = Player;
        if (player == null) return null;
        Dirt? best = null;
        float bestDist = float.MaxValue;
        foreach (var spot in EngineObject.FindObjectsOfType<Dirt>())
        {
            if (spot == null || !spot.gameObject.activeInHierarchy || _stuckDirt.Contains(spot)) continue;
            if (spot.dirtHighlightCollider == null || !spot.dirtHighlightCollider.enabled) continue;
            float d = Vector3.DistanceSquared(player.transform.position, spot.transform.position);
            if (d < bestDist)
            {
                bestDist = d;
                best = spot;
            }
        }
        return best;
    }

    private static bool HandsFree()
    {
        var hands = EventsManager.GetPl_InteractionManager();
        var stack = Stack;
        return hands != null && hands.singleItem == null && (stack == null || stack.IsStackEmpty()) && Carried() == null;
    }

    internal IEnumerable<bool> CleanDirt()
    {
        if (NextSpot() == null || !HandsFree()) yield break;
        while (!TillCalls && !DB.dayEnded)
        {
            var spot = NextSpot();
            if (spot == null) break;
            var busy = StandingMop() == null ? MopSweeping() : null;
            if (busy != null)
            {
                // The mop is still sweeping the last spot: to the bucket, where it comes back by itself.
                foreach (var f in Abortable(WalkToBucket(busy))) yield return f;
                for (float t = 0f; t < 7f && StandingMop() == null && !TillCalls; t += _frame) yield return false;
            }
            if (TillCalls) break;
            if (StandingMop() == null)
            {
                if (!MopAffordable(out int price)) break;
                foreach (var f in BuyMop(price)) yield return f;
                if (StandingMop() == null) break;
            }
            var mop = StandingMop()!;
            foreach (var f in TakeMop(mop)) yield return f;
            if (!HoldingMop(mop)) break;
            foreach (var f in Sweep(spot, mop)) yield return f;
            if (HoldingMop(mop))
            {
                // Called to the till, or the spot could not be reached: the mop goes back in its bucket.
                if (!TillCalls) _stuckDirt.Add(spot);
                Click(FindButton("DismissBtn"));
                yield return false;
            }
        }
    }

    /// <summary>The mop out on a spot, sweeping by itself.</summary>
    private static StoreItem? MopSweeping()
    {
        var mop = EngineObject.FindObjectOfType<StoreItem>();
        if (mop == null || !mop.gameObject.activeInHierarchy || HoldingMop(mop)) return null;
        return mop.highlightCollider != null && !mop.highlightCollider.enabled ? mop : null;
    }

    /// <summary>A walk given up as soon as someone is waiting at the till, the joystick let go.</summary>
    private IEnumerable<bool> Abortable(IEnumerable<bool> walk)
    {
        foreach (var f in walk)
        {
            if (TillCalls) break;
            yield return f;
        }
        _d.SetAxis(InputSystem.Joystick, Vector2.Zero);
    }

    private IEnumerable<bool> WalkToBucket(StoreItem mop)
    {
        var stand = mop.Parent != null ? mop.Parent : mop.transform;
        // In front of the bucket, on the shop side.
        var front = stand.position + stand.forward * 1.2f;
        return WalkTo(new Vector3(front.X, 0f, front.Z), 0.3f, 30f);
    }

    private static bool HoldingMop(StoreItem mop)
    {
        var hands = EventsManager.GetPl_InteractionManager();
        return hands != null && hands.singleItem != null && ReferenceEquals(hands.singleItem, mop.mop);
    }

    private IEnumerable<bool> BuyMop(int price)
    {
        Activity = "Buying a new mop on the laptop for " + UiKit.Money(price);
        foreach (var f in OpenLaptop()) yield return f;
        var shop = ShopCanvas.ins;
        if (shop == null || !shop.IsOpen) yield break;
        foreach (var f in Tab("Tab_Order", "SubTab_Tools")) yield return f;
        int before = DB.MopState;
        Click(FindButton("BuyMopBtn"));
        yield return false;
        if (before != 1 && DB.MopState == 1) Bought("bought a new mop for " + UiKit.Money(price));
        Click(FindButton("CloseBtn"));
        yield return false;
    }

    private IEnumerable<bool> TakeMop(StoreItem mop)
    {
        Activity = "Fetching the mop from its bucket";
        foreach (var f in Abortable(WalkToBucket(mop))) yield return f;
        if (TillCalls) yield break;
        var aim = mop.highlightCollider != null ? mop.highlightCollider.bounds.center : mop.transform.position + new Vector3(0f, 0.7f, 0f);
        foreach (var f in AimUntil(aim, it => ReferenceEquals(it, mop.mop), 10)) yield return f;
        if (!Aimed(mop.mop)) yield break;
        _d.Interact();
        for (int i = 0; i < 40 && !HoldingMop(mop); i++) yield return false;
        // Into the hand: the move there takes a moment.
        foreach (var f in Wait(0.5f)) yield return f;
    }

    /// <summary>A step and a half from the spot, on whichever side is clear, aimed at it, and the tap; the mop sweeps on its own.</summary>
    private IEnumerable<bool> Sweep(Dirt spot, StoreItem mop)
    {
        Activity = "Mopping the " + spot.infoName.ToLowerInvariant();
        var centre = spot.transform.position;
        var player = Player;
        var from = player != null ? player.transform.position : centre;
        var sides = new[] { new Vector3(0f, 0f, 1.4f), new Vector3(1.4f, 0f, 0f), new Vector3(-1.4f, 0f, 0f), new Vector3(0f, 0f, -1.4f) };
        foreach (var side in sides.OrderBy(s => Vector3.DistanceSquared(centre + s, from)))
        {
            if (TillCalls) yield break;
            var stand = centre + side;
            if (!ShopLayout.SalesFloor.Contains(stand, -0.4f)) continue;
            foreach (var f in Abortable(WalkTo(stand, 0.3f, 25f))) yield return f;
            if (TillCalls) yield break;
            var aim = centre + new Vector3(0f, 0.03f, 0f);
            foreach (var f in AimUntil(aim, it => ReferenceEquals(it, spot), 10)) yield return f;
            if (!Aimed(spot)) continue;
            _d.Interact();
            yield return false;
            if (HoldingMop(mop)) continue;
            SpotsCleaned++;
            Log.Info("Autoplay: swept a dirt spot (" + SpotsCleaned + " in all)");
            yield break;
        }
    }
}
