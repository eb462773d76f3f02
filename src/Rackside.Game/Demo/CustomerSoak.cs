using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Demo;

/// <summary>
/// Runs a composed shop with its racks kept stocked and somebody serving at the till, and watches every customer:
/// shared by the soak test (minutes) and bench/'s soak (half an hour of game time).
/// </summary>
public static class CustomerSoak
{
    public sealed class Result
    {
        public int Admitted;
        public int Served;
        public int Inside;
        public int Rescues;
        public readonly List<string> Frozen = new();
    }

    /// <summary>How long a customer inside may stand still outside the queue before it counts as frozen.</summary>
    public const float FrozenAfter = 45f;

    public static Result Run(GameHost host, float seconds, float frame)
    {
        ArgumentNullException.ThrowIfNull(host);
        var result = new Result();
        var counter = EventsManager.DoFireGetCheckoutItem();
        var racks = EventsManager.DoFireGetAllStorages();
        var rack = racks?.FirstOrDefault(s => s != null && s.HangerContainers.Count > 0);
        if (counter == null || rack == null) return result;
        // A day in the shop lasts a few game minutes; the soak watches customers, so the clock stands still for it.
        foreach (var clock in EngineObject.FindObjectsOfType<DayNightManager>()) clock.dayTimerSpeed = 0f;
        // Open for business, as the player turns the sign.
        var sign = EventsManager.DoFireGetOpClShopItem();
        if (sign != null && !sign.isShopOpen) sign.Interact();
        var kinds = new[] { ClotheDataType.Adinos_MenShirt, ClotheDataType.Adinos_MenShorts };
        var seen = new Dictionary<CustomerAI, (Vector3 pos, CustomerBaseState? state, float still)>();
        var wasIn = new HashSet<CustomerAI>();
        int rescuesBefore = CustomerAI.StuckRescues;
        int servedBefore = DB.TotalCustomers;
        float t = 0f;
        float scanWait = 0f;
        while (t < seconds)
        {
            // Keep the racks stocked, as a player would.
            for (int u = 0; u < rack.HangerContainers.Count; u++)
            {
                var unit = rack.HangerContainers[u];
                if (unit.GetTotalItemCount() == 0) unit.LoadData(kinds[u % kinds.Length], unit.Points.Count, Vector3.One);
            }
            Serve(counter, ref scanWait, frame);
            host.Step(frame);
            t += frame;
            Watch(seen, wasIn, result, frame);
        }
        result.Served = DB.TotalCustomers - servedBefore;
        result.Rescues = CustomerAI.StuckRescues - rescuesBefore;
        foreach (var kv in seen)
        {
            if (kv.Key != null && IsInside(kv.Key)) result.Inside++;
        }
        return result;
    }

    /// <summary>One tap a frame at most, as a player at the till: the next product, then the card or cash.</summary>
    private static void Serve(CheckoutItem counter, ref float wait, float frame)
    {
        if (counter.waitingCustomers.Count == 0) return;
        var first = counter.waitingCustomers[0];
        if (first == null || first.stateManager == null) return;
        wait -= frame;
        if (wait > 0f) return;
        var sm = first.stateManager;
        if (sm.currentState == sm.PaymentState)
        {
            var pay = sm.PaymentState;
            if (!pay.paymentOffered || pay.paymentItem == null) return;
            pay.paymentItem.Interact();
            // The till's cash or card panel finishes the payment.
            EventsManager.DoFireOnPaymentComplete();
            wait = 0.5f;
            return;
        }
        if (!counter.customerSet || counter.isScanning) return;
        foreach (var p in first.shoppedProducts)
        {
            var target = ClotheCounter.For(p);
            if (target == null) continue;
            target.Interact();
            wait = 0.3f;
            return;
        }
    }

    private static bool IsInside(CustomerAI c)
    {
        var sm = c.stateManager;
        if (sm == null || !c.gameObject.activeInHierarchy) return false;
        var s = sm.currentState;
        return s == sm.GoToStorageState || s == sm.ShoppingState || s == sm.GoToFittingState || s == sm.InFittingRoomState
            || s == sm.OutFittingRoomState || s == sm.GoToCounterState || s == sm.GoToCounterLineState
            || s == sm.CheckoutWaitState || s == sm.PaymentState;
    }

    private static void Watch(Dictionary<CustomerAI, (Vector3 pos, CustomerBaseState? state, float still)> seen, HashSet<CustomerAI> wasIn, Result result, float frame)
    {
        foreach (var c in EngineObject.FindObjectsOfType<CustomerAI>())
        {
            var sm = c.stateManager;
            if (sm == null) continue;
            bool inside = IsInside(c);
            if (inside && wasIn.Add(c)) result.Admitted++;
            if (!inside) wasIn.Remove(c);
            var pos = c.transform.position;
            if (!seen.TryGetValue(c, out var last))
            {
                seen[c] = (pos, sm.currentState, 0f);
                continue;
            }
            bool waiting = sm.currentState == sm.CheckoutWaitState || sm.currentState == sm.PaymentState || sm.currentState == sm.VipWaitState;
            bool moved = Vector3.DistanceSquared(pos, last.pos) > 0.0025f || !ReferenceEquals(sm.currentState, last.state);
            float still = moved || waiting ? 0f : last.still + frame;
            if (still > FrozenAfter && last.still <= FrozenAfter)
            {
                result.Frozen.Add(c.name + " frozen in " + sm.currentState?.GetType().Name + " at " + pos);
            }
            seen[c] = moved ? (pos, sm.currentState, still) : (last.pos, last.state, still);
        }
    }
}
