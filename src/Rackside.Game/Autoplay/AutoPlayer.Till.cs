using System.Globalization;
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>The till side of the bot: behind the counter, scanning, taking the card or cash, the change.</summary>
public sealed partial class AutoPlayer
{
    /// <summary>The cash screen's notes and coins, largest first, by their button names.</summary>
    private static readonly (string Button, int Cents)[] Denominations =
    [
        ("Cash50", 5000), ("Cash20", 2000), ("Cash10", 1000), ("Cash5", 500), ("Cash1", 100),
        ("Coin50", 50), ("Coin25", 25), ("Coin10", 10), ("Coin5", 5), ("Coin1", 1),
    ];

    /// <summary>Customers still in the shop: while any is inside, the day is not over for the till.</summary>
    private static bool AnyoneInside() => DB.CustomersInShop > 0;

    /// <summary>Someone paying or queueing at the till and no cashier to serve them: the bot's first job.</summary>
    private static bool TillCalls
    {
        get
        {
            var counter = EventsManager.DoFireGetCheckoutItem();
            return counter != null && !counter.playerOnCounter && counter.waitingCustomers.Count > 0 && !CashierOnDuty();
        }
    }

    private IEnumerable<bool> ServeUntilClosing()
    {
        var counter = EventsManager.DoFireGetCheckoutItem();
        if (counter == null) yield break;
        float idle = 0f;
        float closedFor = 0f;
        float closedSince = 0f;
        while (true)
        {
            if (RunningThief() != null)
            {
                foreach (var f in StopThief()) yield return f;
                continue;
            }
            if (DB.dayEnded)
            {
                // The closing notice covers the till; the report can wait until the last customer has paid.
                var panel = Panel;
                if (panel != null && panel.dayEndPanel != null && panel.dayEndPanel.activeInHierarchy && (AnyoneInside() || counter.waitingCustomers.Count > 0))
                {
                    Click(panel.okBtn);
                    yield return false;
                }
                // Counted in game time: a loop round that waits many frames (a walk to the counter) counts them all.
                if (closedFor == 0f) closedSince = Time.time;
                closedFor = MathF.Max(_frame, Time.time - closedSince);
                // After closing, the till stays open for whoever is still inside, but not for ever.
                if (!AnyoneInside() && counter.waitingCustomers.Count == 0) yield break;
                if (closedFor > 120f) yield break;
            }
            bool queue = counter.waitingCustomers.Count > 0;
            idle = queue ? 0f : idle + _frame;
            if (!counter.playerOnCounter)
            {
                bool cashier = CashierOnDuty();
                if ((!queue || cashier) && !DB.dayEnded && idle > 1f && Glance())
                {
                    // The sign still says CLOSED (the way to it was blocked this morning): nobody comes in until it is turned.
                    var sign = EventsManager.DoFireGetOpClShopItem();
                    if (sign != null && !sign.isShopOpen)
                    {
                        foreach (var f in OpenSign(sign)) yield return f;
                        continue;
                    }
                    var applicant = WaitingApplicant();
                    if (applicant != null)
                    {
                        foreach (var f in Hire(applicant)) yield return f;
                        continue;
                    }
                    // A thief's goods the queue or a full rack held up are fetched now the shop is quiet.
                    if (DroppedWaiting())
                    {
                        foreach (var f in PutBackDropped()) yield return f;
                        idle = 0f;
                        continue;
                    }
                    if (BoxWorthFetching() || OrderLikelyNeeded() || WorkOutsideTheTill())
                    {
                        foreach (var f in Morning()) yield return f;
                        idle = 0f;
                        continue;
                    }
                }
                if (cashier)
                {
                    // The cashier has the till: the bot keeps out from behind the counter.
                    Activity = "Minding the shop while the cashier serves";
                    if (queue) idle += _frame;
                    yield return false;
                    continue;
                }
                if (queue || AnyoneInside())
                {
                    foreach (var f in EnterCounter(counter)) yield return f;
                    continue;
                }
                Activity = "Waiting for customers";
                yield return false;
                continue;
            }
            // Behind the counter with nobody to serve and stock waiting: go and see to it.
            if (!queue && !DB.dayEnded && idle > 2f && Glance() && (BoxWorthFetching() || (OrderLikelyNeeded() && DB.Cash > CashReserve + 20f && idle > 6f) || (idle > 6f && WorkOutsideTheTill()) || WaitingApplicant() != null || DroppedWaiting()))
            {
                foreach (var f in LeaveCounter()) yield return f;
                continue;
            }
            if (!queue)
            {
                Activity = "Waiting for customers at the till";
                yield return false;
                continue;
            }
            foreach (var f in ServeFirst(counter)) yield return f;
        }
    }

    private float _nextGlance;
    private int _enterFailures;

    /// <summary>A look round the shop for work (boxes, empty racks) twice a second, not every frame.</summary>
    private bool Glance()
    {
        float now = Time.time;
        if (now < _nextGlance) return false;
        _nextGlance = now + 0.5f;
        return true;
    }

    /// <summary>A floor point in front of the queue's head, between the counter's end and the shop front.</summary>
    private static readonly Vector3 AroundTheQueue = new(-30.2f, 0f, 0.9f);

    private IEnumerable<bool> EnterCounter(CheckoutItem counter)
    {
        Activity = "Going behind the counter";
        // Behind the counter by its laptop end, as the queue fills the other side; when that failed last time,
        // straight along the floor instead.
        // From the sales floor the queue stands between the bot and the till: round its head, by the door.
        var pl0 = Player;
        if (pl0 != null && pl0.transform.position.X < ShopLayout.QueuePoints[0].Position.X - 0.3f)
        {
            foreach (var f in WalkTo(AroundTheQueue, 0.5f, 30f)) yield return f;
        }
        if (_enterFailures % 2 == 0)
        {
            foreach (var f in WalkTo(ShopLayout.LaptopUser.Position, 0.4f, 30f)) yield return f;
        }
        foreach (var f in WalkTo(ShopLayout.CashierStand.Position + new Vector3(0.6f, 0f, 0f), 0.35f, 10f)) yield return f;
        Item? seen = null;
        for (int i = 0; i < 30 && !counter.playerOnCounter; i++)
        {
            seen = AimAt(counter.transform.position + new Vector3(0f, 0.9f, 0f));
            if (seen == counter) _d.Interact();
            yield return false;
        }
        if (!counter.playerOnCounter)
        {
            _enterFailures++;
            var pl = Player;
            Refuse("The counter could not be entered (the crosshair is on " + (seen != null ? seen.name : "nothing") + ", the player at " + (pl != null ? pl.transform.position.ToString() : "?") + ")");
        }
        // The view glides to the till.
        foreach (var f in Wait(0.8f)) yield return f;
    }

    private IEnumerable<bool> LeaveCounter()
    {
        Activity = "Leaving the counter";
        var counter = EventsManager.DoFireGetCheckoutItem();
        for (int i = 0; i < 10 && counter != null && counter.playerOnCounter; i++)
        {
            if (!Click(FindButton("LeaveCounterBtn"))) break;
            yield return false;
        }
        foreach (var f in Wait(0.8f)) yield return f;
    }

    private IEnumerable<bool> ServeFirst(CheckoutItem counter)
    {
        var first = counter.waitingCustomers[0];
        if (first == null || first.stateManager == null)
        {
            yield return false;
            yield break;
        }
        var sm = first.stateManager;
        Activity = "Serving a customer";
        // Scanning: one product at a time, each tapped where it lies.
        for (float t = 0f; t < 40f && counter.waitingCustomers.Count > 0 && ReferenceEquals(counter.waitingCustomers[0], first); t += _frame)
        {
            if (sm.currentState == sm.PaymentState) break;
            if (!counter.customerSet || counter.isScanning)
            {
                yield return false;
                continue;
            }
            ClotheCounter? target = null;
            foreach (var p in first.shoppedProducts)
            {
                var c = p != null ? ClotheCounter.For(p) : null;
                if (c != null && c.gameObject.activeInHierarchy && c.touchInputObject != null && c.touchInputObject.activeInHierarchy)
                {
                    target = c;
                    break;
                }
            }
            if (target != null && !_d.PointerBusy && target.touchInputObject != null)
            {
                // A long bill runs off the side of the view: look along the counter to the product first.
                if (!OnScreen(target.touchInputObject)) AimAt(target.transform.position);
                else TapUncovered(target.touchInputObject);
            }
            yield return false;
        }
        if (sm.currentState != sm.PaymentState) yield break;
        var pay = sm.PaymentState;
        for (float t = 0f; t < 6f && !pay.paymentOffered; t += _frame) yield return false;
        var item = pay.paymentItem;
        if (item == null) yield break;
        Activity = item.type == PaymentMethod.Card ? "Taking the card" : "Taking the cash";
        var panel = Panel;
        bool screenUp = false;
        for (int i = 0; i < 30 && !screenUp; i++)
        {
            if (!_d.PointerBusy && item.touchInputObject != null && item.touchInputObject.activeInHierarchy)
            {
                // A customer holding the money out past the edge of the view: look at it first.
                if (!OnScreen(item.touchInputObject)) AimAt(item.transform.position);
                else TapUncovered(item.touchInputObject);
            }
            yield return false;
            yield return false;
            screenUp = panel != null && (Visible(panel.cashPaymentUI) || Visible(panel.cardPaymentUI));
            if (!counter.waitingCustomers.Contains(first))
            {
                // A VIP pays (and tips) with the tap itself: served without a cash or card screen.
                if (first.isVip) Served++;
                yield break;
            }
        }
        if (panel == null) yield break;
        if (Visible(panel.cashPaymentUI))
        {
            foreach (var f in GiveChange(panel.cashPaymentUI!)) yield return f;
        }
        else if (Visible(panel.cardPaymentUI))
        {
            foreach (var f in ChargeCard(panel.cardPaymentUI!, counter.monitor)) yield return f;
        }
        for (int i = 0; i < 60 && counter.waitingCustomers.Contains(first); i++) yield return false;
        if (!counter.waitingCustomers.Contains(first)) Served++;
    }

    private static readonly Vector3[] TapSpots =
    [
        new(0f, 0f, 0f), new(0f, -0.6f, 0f), new(-0.6f, -0.6f, 0f), new(0.6f, -0.6f, 0f), new(0f, 0.6f, 0f), new(-0.6f, 0f, 0f), new(0.6f, 0f, 0f),
    ];

    private static bool OnScreen(GameObject target)
    {
        var cam = Camera.main;
        var col = target.GetComponent<Collider>();
        if (cam == null || col == null) return true;
        var sp = cam.WorldToScreenPoint(col.bounds.center);
        return sp.Z > cam.nearClipPlane && sp.X >= 0 && sp.Y >= 0 && sp.X < Screen.width && sp.Y < Screen.height;
    }

    /// <summary>Taps a thing where no panel covers it: its middle, else lower or to a side, as a player would.</summary>
    private void TapUncovered(GameObject target)
    {
        var cam = Camera.main;
        var col = target.GetComponent<Collider>();
        if (cam == null || col == null) return;
        var b = col.bounds;
        var ui = Runtime.Current.Ui;
        foreach (var spot in TapSpots)
        {
            var world = b.center + new Vector3(b.extents.X * spot.X, b.extents.Y * spot.Y, b.extents.Z * spot.X);
            var sp = cam.WorldToScreenPoint(world);
            if (sp.Z <= cam.nearClipPlane) continue;
            var at = new Vector2(sp.X, sp.Y);
            if (at.X < 0 || at.Y < 0 || at.X >= Screen.width || at.Y >= Screen.height || ui.IsPointerOverUi(at)) continue;
            try
            {
                _d.HoldPointer(at, 0f);
            }
            catch (GameDriverException e)
            {
                Refuse(e.Message);
            }
            return;
        }
        var c = cam.WorldToScreenPoint(b.center);
        // A panel over it (the delivery countdown over a card held out low on the left): turn the view to bring it
        // into the middle, clear of the corners' panels, and tap again next frame.
        AimAt(b.center);
        var cover = ui.RaycastObject(new Vector2(c.X, c.Y));
        Refuse("Every part of '" + GameDriver.PathOf(target.transform) + "' is off screen or under a panel (its middle at " + c + (cover != null ? " under " + GameDriver.PathOf(cover.transform) : "") + ", the view from " + cam.transform.position + " pitched " + cam.transform.eulerAngles + ")");
    }

    /// <summary>Reads the change due off the cash screen and hands it back note by note, then OK.</summary>
    internal IEnumerable<bool> GiveChange(CashPaymentUI screen)
    {
        Activity = "Counting out the change";
        yield return false;
        // Notes left from a count that was cut short (a notice came up over the till) are taken back first, or the
        // second count would add to them and the till would refuse the total.
        if (screen.returnedAmount > 0f && Click(screen.resetBtn)) yield return false;
        int due = screen.dueText != null && TryCents(screen.dueText.text, out int c) ? c : -1;
        if (due < 0)
        {
            Refuse("The cash screen shows no change due: '" + (screen.dueText != null ? screen.dueText.text : "") + "'");
            yield break;
        }
        foreach (var (name, cents) in Denominations)
        {
            while (due >= cents)
            {
                if (!Click(FindButton(name))) yield break;
                due -= cents;
                yield return false;
            }
        }
        Click(screen.okayBtn);
        yield return false;
    }

    /// <summary>Reads the bill off the register's screen, wipes what the terminal shows and keys the bill in, then OK.</summary>
    internal IEnumerable<bool> ChargeCard(CardPaymentUI terminal, MonitorUI? monitor)
    {
        Activity = "Keying the amount on the card terminal";
        yield return false;
        // Digits left from an attempt cut short (the closing notice came over the keys) would run into the new ones.
        for (int i = 0; i < 16 && terminal.totalText != null && terminal.totalText.text.Trim('$').Length > 0; i++)
        {
            if (!Click(terminal.RemoveBtn)) yield break;
            yield return false;
        }
        string bill = monitor != null && monitor.totalBillText != null ? monitor.totalBillText.text : "";
        if (!TryCents(bill, out int cents))
        {
            Refuse("The register shows no bill: '" + bill + "'");
            yield break;
        }
        string typed = (cents / 100).ToString(CultureInfo.InvariantCulture) + "." + (cents % 100).ToString("00", CultureInfo.InvariantCulture);
        foreach (char ch in typed)
        {
            if (!Click(FindButton(ch == '.' ? "Key_Point" : "Key_" + ch))) yield break;
            yield return false;
        }
        Click(terminal.OkayBtn);
        yield return false;
    }

    /// <summary>The last money amount in a text ("Change due $12.30" → 1230 cents).</summary>
    public static bool TryCents(string text, out int cents)
    {
        cents = 0;
        if (string.IsNullOrEmpty(text)) return false;
        int dollar = text.LastIndexOf('$');
        string number = dollar >= 0 ? text[(dollar + 1)..] : text;
        number = number.Replace(",", "", StringComparison.Ordinal).Trim();
        if (!decimal.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value)) return false;
        cents = (int)Math.Round(value * 100m, MidpointRounding.AwayFromZero);
        return true;
    }
}
