using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>The stock side of the bot: boxes onto racks, the laptop's orders and the price labels.</summary>
public sealed partial class AutoPlayer
{
    // The bot looks round twice a second: what it gathers goes into these lists, filled afresh on each look, so a
    // look allocates nothing. Each is read through before it is gathered again; a walk that waits frames on the
    // way (the pricing round) takes its own copy.
    private static readonly List<HangerContainer> UnitsSeen = new(64);
    private static readonly List<ClothBox> BoxesSeen = new(32);
    private static readonly Dictionary<ClotheDataType, int> StockSeen = new(64);
    private static readonly HashSet<ClotheDataType> HeldSeen = new(64);

    /// <summary>The rack units that take goods from boxes: every hanging or shoe unit except the mannequins.</summary>
    private static List<HangerContainer> Units()
    {
        var list = UnitsSeen;
        list.Clear();
        var racks = EventsManager.DoFireGetAllStorages();
        if (racks == null) return list;
        foreach (var s in racks)
        {
            if (s == null || !s.gameObject.activeInHierarchy) continue;
            foreach (var u in s.HangerContainers)
            {
                if (u != null && u.mannequin == null && u.Points.Count > 0) list.Add(u);
            }
        }
        return list;
    }

    private static bool TakesShoes(HangerContainer u) => u.storage != null && u.storage.storageType == StorageType.ShoeStand;

    private static bool IsShoes(ClotheDataType kind)
    {
        var p = EventsManager.DoFireGetProduct(kind);
        return p != null && p.IsShoes;
    }

    /// <summary>A unit that takes a kind now: one already holding it with room first, else an empty one of the right sort.</summary>
    private HangerContainer? UnitFor(ClotheDataType kind)
    {
        bool shoes = IsShoes(kind);
        HangerContainer? empty = null;
        foreach (var u in Units())
        {
            if (TakesShoes(u) != shoes || HeldUp(u)) continue;
            if (u.clotheType == kind && !u.IsRackFull()) return u;
            if (empty == null && u.IsRackEmpty() && (u.clotheType == ClotheDataType.None || u.clotheType == kind)) empty = u;
        }
        return empty;
    }

    private static int RoomFor(ClotheDataType kind)
    {
        bool shoes = IsShoes(kind);
        int room = 0;
        foreach (var u in Units())
        {
            if (TakesShoes(u) != shoes) continue;
            if (u.clotheType == kind || (u.IsRackEmpty() && u.clotheType == ClotheDataType.None)) room += u.Points.Count - u.GetTotalItemCount();
        }
        return room;
    }

    /// <summary>Boxes standing on the pavement (the truck has set them down), nearest the door first.</summary>
    /// <summary>Boxes the bot could not take from (wedged where no one reaches), left alone for the rest of the day.</summary>
    private readonly HashSet<ClothBox> _stuckBoxes = new();

    private List<ClothBox> BoxesOut()
    {
        var list = BoxesSeen;
        list.Clear();
        var spawner = EventsManager.DOFireGetItemSpawner();
        if (spawner == null) return list;
        foreach (var b in spawner.SpawnedBoxes)
        {
            if (b != null && b.gameObject.activeInHierarchy && b.spawner != null && !b.spawner.IsCrateEmpty() && !_stuckBoxes.Contains(b)) list.Add(b);
        }
        return list;
    }

    private static int ItemsIn(ClothBox b)
    {
        if (b.spawner == null) return 0;
        int n = 0;
        foreach (var i in b.spawner.SpawnedItems)
        {
            if (i != null) n++;
        }
        return n;
    }

    /// <summary>True when a box waits that some rack has room for.</summary>
    private bool BoxWorthFetching()
    {
        foreach (var b in BoxesOut())
        {
            if (RoomFor(b.productType) > 0) return true;
        }
        return false;
    }

    private IEnumerable<bool> Restock()
    {
        for (int guard = 0; guard < 20; guard++)
        {
            var stack = Stack;
            if (stack == null) yield break;
            // Time to open: what is in the hands goes up, the rest waits for a quiet moment.
            // A customer at the till with no cashier comes first: what is in the hands goes up, then the till.
            // After closing the boxes wait for the morning: the day's books come first.
            if ((PastOpening || TillCalls || ThiefAlarm() || DB.dayEnded) && stack.IsStackEmpty()) yield break;
            if (stack.IsStackEmpty())
            {
                // The top of a stack first: the boxes under it cannot be reached past it.
                ClothBox? box = null;
                foreach (var b in BoxesOut())
                {
                    if (RoomFor(b.productType) > 0 && (box == null || b.transform.position.Y > box.transform.position.Y + 0.05f)) box = b;
                }
                if (box == null) yield break;
                foreach (var f in TakeFrom(box)) yield return f;
                if (stack.IsStackEmpty()) yield break;
            }
            foreach (var f in PlaceStack()) yield return f;
            if (!stack.IsStackEmpty()) yield break;
        }
    }

    private IEnumerable<bool> TakeFrom(ClothBox box)
    {
        Activity = "Fetching a box of " + ProductName(box.productType);
        var stack = Stack!;
        // A box pushed off the pavement (against the next building, say) is left where no one can stand to reach it.
        bool reached = false;
        bool first = true;
        foreach (var stand in BoxStands(box.transform.position, 1.1f))
        {
            // Time to open, or someone at the till: the next side can wait.
            if (!first && (PastOpening || TillCalls)) yield break;
            first = false;
            foreach (var f in WalkTo(stand, 0.3f, 15f)) yield return f;
            if (box == null) yield break;
            foreach (var f in AimUntil(AimPoint(box), it => ReferenceEquals(it, box), 10)) yield return f;
            // The bottom box of a stack sits under the one above it from eye height: crouch to see it.
            if (!Aimed(box))
            {
                Crouch(true);
                foreach (var f in Wait(0.5f)) yield return f;
                foreach (var f in AimUntil(AimPoint(box), it => ReferenceEquals(it, box), 10)) yield return f;
            }
            if (!Aimed(box))
            {
                Crouch(false);
                continue;
            }
            reached = true;
            break;
        }
        if (!reached)
        {
            _stuckBoxes.Add(box);
            Refuse("The box of " + ProductName(box.productType) + " at " + box.transform.position + " could not be reached from any side; left alone today");
            yield break;
        }
        int want = Math.Min(RoomFor(box.productType), ItemsIn(box));
        int taken = 0;
        for (int i = 0; i < 120 && box != null && taken < want && !stack.IsStackFull(); i++)
        {
            var aim = AimPoint(box);
            if (AimAt(aim) == box)
            {
                int before = stack.GetCurrentStackCount();
                _d.Interact();
                yield return false;
                yield return false;
                if (stack.GetCurrentStackCount() > before) taken++;
                continue;
            }
            yield return false;
        }
        Crouch(false);
        if (taken == 0 && box != null && want > 0)
        {
            _stuckBoxes.Add(box);
            Refuse("Nothing could be taken from the box of " + ProductName(box.productType) + " at " + box.transform.position + "; left alone today");
        }
    }

    /// <summary>
    /// Places to stand to reach something on the pavement: from the street side first, square on to the row the
    /// truck leaves (from the door's side the nearer stacks hide the farther ones), then either end of the row.
    /// Only places someone can stand on count.
    /// </summary>
    private static IEnumerable<Vector3> BoxStands(Vector3 thing, float distance)
    {
        var flat = new Vector3(thing.X, 0f, thing.Z);
        bool inside = InsideShop(flat);
        foreach (var d in new[] { new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f), new Vector3(-1f, 0f, 0f), new Vector3(0f, 0f, -1f) })
        {
            // Not through the shop's front wall: a place on its other side is no place to reach from.
            if (NavMesh.SamplePosition(flat + d * distance, out var hit, 0.4f) && InsideShop(hit.position) == inside) yield return hit.position;
        }
    }

    /// <summary>Where a player looks to use a unit: a shelf at the goods on it (its middle may lie behind the piece's base), a rail at its middle.</summary>
    private static Vector3 UnitAimPoint(HangerContainer unit)
    {
        if (!TakesShoes(unit) || unit.Points.Count == 0) return AimPoint(unit);
        var sum = Vector3.Zero;
        foreach (var p in unit.Points) sum += p.position;
        return sum / unit.Points.Count;
    }

    /// <summary>The middle of a thing's solid shape, where a player looks to use it.</summary>
    private static Vector3 AimPoint(Component thing)
    {
        var col = thing.GetComponent<Collider>();
        return col != null ? col.bounds.center : thing.transform.position;
    }

    private IEnumerable<bool> PlaceStack()
    {
        var stack = Stack!;
        for (int guard = 0; guard < 6 && !stack.IsStackEmpty(); guard++)
        {
            var kind = stack.GetClotheType();
            var unit = UnitFor(kind);
            if (unit == null) yield break;
            Activity = "Hanging " + ProductName(kind) + " on the rack";
            // The first place a shopper would stand; when another unit or the rack's frame hides this one from
            // there, the other sides of the unit in turn.
            bool crouched = false;
            bool walked = true;
            foreach (var stand in StandsFor(unit))
            {
                foreach (var f in WalkTo(stand, 0.3f)) yield return f;
                // Held up on the way (wedged among boxes, say): the other sides would cost the day; later.
                var pl = Player;
                if (pl == null || Vector3.Distance(pl.transform.position with { Y = 0f }, stand with { Y = 0f }) > 1.5f)
                {
                    walked = false;
                    break;
                }
                foreach (var f in AimUntil(UnitAimPoint(unit), it => ReferenceEquals(it, unit))) yield return f;
                if (Aimed(unit)) break;
                // A low shelf hides under the one above it from eye height: crouch to reach it from here.
                crouched = true;
                Crouch(true);
                foreach (var f in Wait(0.6f)) yield return f;
                foreach (var f in AimUntil(UnitAimPoint(unit), it => ReferenceEquals(it, unit), 20)) yield return f;
                if (Aimed(unit)) break;
                Crouch(false);
                crouched = false;
            }
            if (!walked)
            {
                // Tried again only after a while. From inside the shop another unit may lie another way; held up
                // outside, every unit lies the same way, so the till and the laptop come first.
                _heldUpUnits[unit] = Time.time + HeldUpUnitPause;
                var pl = Player;
                Refuse("The unit for " + ProductName(kind) + " was out of reach: the way there was blocked (player at " + (pl != null ? pl.transform.position.ToString() : "") + ")");
                if (pl != null && InsideShop(pl.transform.position)) continue;
                yield break;
            }
            var panel = Panel;
            var place = panel != null ? FindButton("PlaceBtn") : null;
            for (int i = 0; i < 40 && !stack.IsStackEmpty() && !unit.IsRackFull(); i++)
            {
                if (!Aimed(unit))
                {
                    AimAt(UnitAimPoint(unit));
                    yield return false;
                    continue;
                }
                if (place == null) place = FindButton("PlaceBtn");
                if (!Click(place)) break;
                yield return false;
            }
            if (crouched) Crouch(false);
            if (!Aimed(unit))
            {
                var det = Detector;
                var pl = Player;
                Refuse("The unit for " + ProductName(kind) + " could not be aimed at (the crosshair is on " + (det != null && det.interactionObject != null ? det.interactionObject.name : "nothing") + "; player at " + (pl != null ? pl.transform.position.ToString() : "") + ", unit at " + UnitAimPoint(unit) + ")");
                // Aiming again from the same place would miss again: another unit of the kind, or later.
                _heldUpUnits[unit] = Time.time + HeldUpUnitPause;
                continue;
            }
        }
    }

    /// <summary>Game time a unit whose way was blocked is left alone before the bot tries it again.</summary>
    public const float HeldUpUnitPause = 60f;

    // Units the way to which was blocked, with the game time until which they are passed over.
    private readonly Dictionary<HangerContainer, float> _heldUpUnits = new();

    private bool HeldUp(HangerContainer u) => _heldUpUnits.TryGetValue(u, out float until) && Time.time < until;

    /// <summary>Where a player stands to reach a rack unit: in front of the rack, level with the unit.</summary>
    private static Vector3 StandFor(HangerContainer unit)
    {
        var rack = unit.storage != null ? unit.storage.transform : unit.transform;
        var fwd = rack.forward;
        // The side the price label hangs on is the side a shopper faces.
        var tag = unit.infoLabel != null ? unit.infoLabel.transform.position - unit.transform.position : Vector3.Zero;
        if (new Vector3(tag.X, 0f, tag.Z).LengthSquared() > 1e-4f) fwd = tag;
        // An arm of a round rack is reached from the end of the arm, outward from the rack's middle.
        var outward = unit.transform.position - rack.position;
        if (new Vector3(outward.X, 0f, outward.Z).LengthSquared() > 0.04f) fwd = outward;
        // A shoe shelf is open on one side only, the side its shoppers stand on: its shelves are reached from there.
        if (TakesShoes(unit) && ShopperSide(unit.storage!, out var open)) fwd = open;
        fwd = new Vector3(fwd.X, 0f, fwd.Z);
        if (fwd.LengthSquared() < 1e-4f) fwd = new Vector3(0f, 0f, 1f);
        var p = unit.transform.position + Vector3.Normalize(fwd) * 1.8f;
        // The shop's floor decides which side is in front: the nearer walkable side wins.
        var q = unit.transform.position - Vector3.Normalize(fwd) * 1.8f;
        bool pOk = NavMesh.SamplePosition(new Vector3(p.X, 0f, p.Z), out var hp, 0.3f);
        bool qOk = NavMesh.SamplePosition(new Vector3(q.X, 0f, q.Z), out var hq, 0.3f);
        if (!pOk && qOk) return hq.position;
        return pOk ? hp.position : new Vector3(p.X, 0f, p.Z);
    }

    /// <summary>The side of a piece its shoppers stand on, when they stand on one side of it (not all round).</summary>
    private static bool ShopperSide(Storage storage, out Vector3 side)
    {
        side = Vector3.Zero;
        int n = 0;
        foreach (var p in storage.standPoints)
        {
            if (p == null) continue;
            side += p.position;
            n++;
        }
        if (n == 0) return false;
        side = side / n - storage.transform.position;
        side = new Vector3(side.X, 0f, side.Z);
        return side.LengthSquared() > 0.09f;
    }

    /// <summary>The crouch button toggles: pressed only when the player is not already as wanted.</summary>
    private void Crouch(bool down)
    {
        var p = Player;
        if (p == null || p.isCrouching == down) return;
        try
        {
            _d.Press("CrouchBtn");
        }
        catch (GameDriverException e)
        {
            Refuse(e.Message);
        }
    }

    /// <summary>Places to stand for a unit: in front of it first, then outward from the rack's middle, then its sides.</summary>
    private static IEnumerable<Vector3> StandsFor(HangerContainer unit)
    {
        var first = StandFor(unit);
        yield return first;
        var at = unit.transform.position;
        var rack = unit.storage != null ? unit.storage.transform : unit.transform;
        var dirs = new List<Vector3>();
        var outward = new Vector3(at.X - rack.position.X, 0f, at.Z - rack.position.Z);
        if (outward.LengthSquared() > 0.04f) dirs.Add(Vector3.Normalize(outward));
        var f = new Vector3(rack.forward.X, 0f, rack.forward.Z);
        if (f.LengthSquared() < 1e-4f) f = new Vector3(0f, 0f, 1f);
        f = Vector3.Normalize(f);
        var r = new Vector3(f.Z, 0f, -f.X);
        dirs.AddRange(new[] { f, -f, r, -r });
        foreach (var d in dirs)
        {
            foreach (float dist in new[] { 1.3f, 1.8f })
            {
                var p = at + d * dist;
                if (!NavMesh.SamplePosition(new Vector3(p.X, 0f, p.Z), out var hit, 0.25f)) continue;
                if (Vector3.DistanceSquared(hit.position, first) < 0.25f) continue;
                yield return hit.position;
                break;
            }
        }
    }

    private readonly Dictionary<string, Button?> _buttons = new();

    /// <summary>A panel button by name, remembered while it lives.</summary>
    private Button? FindButton(string name)
    {
        if (_buttons.TryGetValue(name, out var b) && b != null) return b;
        var go = UiAutomation.Find(name);
        b = go != null ? go.GetComponent<Button>() : null;
        _buttons[name] = b;
        return b;
    }

    private static string ProductName(ClotheDataType kind)
    {
        var p = EventsManager.DoFireGetProduct(kind);
        return p != null && p.Name.Length > 0 ? p.Name : kind.ToString();
    }

    /// <summary>What the shop holds in a player's words, for the bot's log: what hangs, what waits outside, what is coming.</summary>
    private string Survey()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(UiKit.Money(DB.Cash)).Append(" in the till, spare ").Append(UiKit.Money(Spare)).Append("; units:");
        foreach (var u in Units())
        {
            sb.Append(' ').Append(u.clotheType == ClotheDataType.None ? "empty" : ProductName(u.clotheType)).Append(' ')
                .Append(u.GetTotalItemCount()).Append('/').Append(u.Points.Count).Append(TakesShoes(u) ? " (shoes)" : "").Append(',');
        }
        sb.Append(" boxes out:");
        var spawner = EventsManager.DOFireGetItemSpawner();
        if (spawner != null)
        {
            foreach (var b in spawner.SpawnedBoxes)
            {
                if (b == null || !b.gameObject.activeInHierarchy) continue;
                sb.Append(' ').Append(ProductName(b.productType)).Append(" x").Append(ItemsIn(b)).Append(" (room ").Append(RoomFor(b.productType)).Append(") at ").Append(Round(b.transform.position)).Append(',');
            }
            foreach (var b in spawner.SpawnedFurnitureBoxes)
            {
                if (b != null && b.gameObject.activeInHierarchy) sb.Append(" a ").Append(FurnitureName(b.productType)).Append(" box at ").Append(Round(b.transform.position)).Append(',');
            }
        }
        var dm = DeliveryManager.instance;
        sb.Append(" on the way: ").Append(dm != null ? dm.deliveries.Count : 0).Append(" deliveries");
        return sb.ToString();
    }

    // ---- ordering ----

    /// <summary>Goods on racks, on the pavement and on their way, by kind.</summary>
    private Dictionary<ClotheDataType, int> StockByKind()
    {
        var stock = StockSeen;
        stock.Clear();
        static void Add(ClotheDataType k, int n)
        {
            if (k == ClotheDataType.None) return;
            StockSeen[k] = StockSeen.GetValueOrDefault(k) + n;
        }
        foreach (var u in Units()) Add(u.clotheType, u.GetTotalItemCount());
        foreach (var b in BoxesOut()) Add(b.productType, ItemsIn(b));
        var spawner = EventsManager.DOFireGetItemSpawner();
        if (spawner != null)
        {
            foreach (var b in spawner.SpawnedBoxes)
            {
                if (b != null && !b.gameObject.activeInHierarchy) Add(b.productType, ItemsIn(b));
            }
        }
        var dm = DeliveryManager.instance;
        if (dm != null)
        {
            foreach (var del in dm.deliveries)
            {
                if (del == null) continue;
                var p = EventsManager.DoFireGetProduct(del.productType);
                Add(del.productType, del.count * (p != null && p.TotalInBox > 0 ? p.TotalInBox : 10));
            }
        }
        return stock;
    }

    /// <summary>What to order: for each rack unit running low, a box of what it holds; an empty unit gets the kind the bot picks.</summary>
    private List<ClotheDataType> Wanted(List<ProductsUI> catalogue)
    {
        LookAtWaitingGoods();
        var stock = StockByKind();
        var wanted = new List<ClotheDataType>();
        var capacity = new Dictionary<ClotheDataType, int>();
        int emptyCloth = 0, emptyShoe = 0;
        foreach (var u in Units())
        {
            if (Waiting(u)) continue;
            if (u.clotheType == ClotheDataType.None || (u.IsRackEmpty() && stock.GetValueOrDefault(u.clotheType) == 0))
            {
                if (TakesShoes(u)) emptyShoe++;
                else emptyCloth++;
                continue;
            }
            capacity[u.clotheType] = capacity.GetValueOrDefault(u.clotheType) + u.Points.Count;
        }
        foreach (var (kind, cap) in capacity)
        {
            if (stock.GetValueOrDefault(kind) < cap * RestockShare) wanted.Add(kind);
        }
        // Goods already bought for no unit yet will take an empty one.
        foreach (var (kind, n) in stock)
        {
            if (n <= 0 || capacity.ContainsKey(kind)) continue;
            if (IsShoes(kind)) emptyShoe--;
            else emptyCloth--;
        }
        emptyCloth = Math.Max(0, emptyCloth);
        emptyShoe = Math.Max(0, emptyShoe);
        // Empty units: kinds the shop may sell that no unit holds yet, cloth and shoes apart; brands with the fewest
        // kinds on show first (a customer's wishes come brand by brand), the newer brand first, then the cheaper box.
        var shown = new Dictionary<int, int>();
        foreach (var e in catalogue)
        {
            if (capacity.ContainsKey(e.productType) || stock.GetValueOrDefault(e.productType) > 0) shown[e.license] = shown.GetValueOrDefault(e.license) + 1;
        }
        var sorted = catalogue.Where(e => Pressable(e.addToCartBtn) && DB.IsLicensePurchased(e.license))
            .OrderBy(e => shown.GetValueOrDefault(e.license)).ThenByDescending(e => e.license)
            .ThenBy(e => e.boxUnitPrice).ThenBy(e => e.productType).ToList();
        foreach (var e in sorted)
        {
            if (emptyCloth == 0 && emptyShoe == 0) break;
            if (capacity.ContainsKey(e.productType) || wanted.Contains(e.productType) || stock.GetValueOrDefault(e.productType) > 0) continue;
            bool shoes = IsShoes(e.productType);
            if (shoes && emptyShoe > 0)
            {
                emptyShoe--;
                wanted.Add(e.productType);
            }
            else if (!shoes && emptyCloth > 0)
            {
                emptyCloth--;
                wanted.Add(e.productType);
            }
        }
        return wanted;
    }

    /// <summary>Clothes (or shoes) bought and not yet on a rack: on the pavement, on the truck, or still to be sent.</summary>
    private int GoodsOffTheRacks(bool shoes)
    {
        int n = 0;
        var spawner = EventsManager.DOFireGetItemSpawner();
        if (spawner != null)
        {
            foreach (var b in spawner.SpawnedBoxes)
            {
                if (b != null && !_stuckBoxes.Contains(b) && IsShoes(b.productType) == shoes) n += ItemsIn(b);
            }
        }
        var dm = DeliveryManager.instance;
        if (dm != null)
        {
            foreach (var del in dm.deliveries)
            {
                if (del != null && IsShoes(del.productType) == shoes) n++;
            }
        }
        return n;
    }

    /// <summary>
    /// One order at a time for each sort of goods: clothes still waiting to go out are put out before more
    /// clothes are bought, but they never hold up the shoes (nor shoes the clothes), or a morning spent on a
    /// stack of shoe boxes leaves the clothes rails bare all day.
    /// </summary>
    private bool Waiting(HangerContainer u) => TakesShoes(u) ? _shoesWait : _clothWaits;

    private bool _clothWaits, _shoesWait;

    private void LookAtWaitingGoods()
    {
        _clothWaits = GoodsOffTheRacks(false) > 0;
        _shoesWait = GoodsOffTheRacks(true) > 0;
    }

    private bool OrderLikelyNeeded()
    {
        // A piece of furniture comes first: goods the truck sets down on its box would bury it.
        if (FurnitureOnTheWay(reachable: true)) return false;
        LookAtWaitingGoods();
        if (_clothWaits && _shoesWait) return false;
        var stock = StockByKind();
        int unplacedCloth = 0, unplacedShoes = 0;
        var held = HeldSeen;
        held.Clear();
        foreach (var u in Units())
        {
            if (u.clotheType != ClotheDataType.None) held.Add(u.clotheType);
        }
        foreach (var (kind, n) in stock)
        {
            if (n <= 0 || held.Contains(kind)) continue;
            if (IsShoes(kind)) unplacedShoes++;
            else unplacedCloth++;
        }
        foreach (var u in Units())
        {
            if (Waiting(u)) continue;
            if (u.clotheType == ClotheDataType.None || (u.IsRackEmpty() && stock.GetValueOrDefault(u.clotheType) == 0))
            {
                if (TakesShoes(u) ? unplacedShoes-- > 0 : unplacedCloth-- > 0) continue;
                return true;
            }
            if (stock.GetValueOrDefault(u.clotheType) < u.Points.Count * RestockShare) return true;
        }
        return false;
    }

    private IEnumerable<bool> Order()
    {
        bool stock = OrderLikelyNeeded() && DB.Cash >= CashReserve + 5f;
        if (!stock && !GrowthLikely()) yield break;
        Activity = "Ordering stock on the laptop";
        foreach (var f in OpenLaptop()) yield return f;
        var shop = ShopCanvas.ins;
        if (shop == null || !shop.IsOpen) yield break;
        _pieceInCart = false;
        foreach (var f in GrowOnLaptop(stock)) yield return f;
        // A piece is bought on its own, so no goods are set down on its box.
        if (_pieceInCart) stock = false;
        var cart = StorePanelUI.instance;
        // The evening's tax is left in the till as well as the float.
        float budget = DB.Cash - CashReserve - 0.1f * LastIncome - (cart != null ? cart.totalPrice : 0f);
        if (stock)
        {
            var catalogue = EngineObject.FindObjectsOfType<ProductsUI>().Where(e => e.gameObject.activeInHierarchy).ToList();
            foreach (var kind in Wanted(catalogue))
            {
                var entry = catalogue.FirstOrDefault(e => e.productType == kind);
                if (entry == null || !Pressable(entry.addToCartBtn)) continue;
                int per = Math.Max(1, entry.countInBox);
                int boxes = Math.Clamp((RoomFor(kind) - StockByKind().GetValueOrDefault(kind)) / per, 1, 3);
                while (boxes > 1 && entry.boxUnitPrice * boxes > budget) boxes--;
                if (entry.boxUnitPrice * boxes > budget) continue;
                // The amount first (scrolled into view by its plus), then into the cart.
                if (boxes > 1)
                {
                    foreach (var f in ClickInList(entry.plusBtn)) yield return f;
                    for (int i = 2; i < boxes; i++)
                    {
                        Click(entry.plusBtn);
                        yield return false;
                    }
                }
                foreach (var f in ClickInList(entry.addToCartBtn)) yield return f;
                budget -= entry.boxUnitPrice * boxes;
            }
        }
        if (cart != null && cart.cartData.Count > 0) Click(FindButton("BuyBtn"));
        yield return false;
        Click(FindButton("CloseBtn"));
        yield return false;
    }

    /// <summary>Walks to the laptop, aims at it and presses its button, as a person opens the shop screen.</summary>
    private IEnumerable<bool> OpenLaptop()
    {
        var laptop = EventsManager.DoFireGetLaptopItem();
        if (laptop == null) yield break;
        foreach (var f in WalkTo(ShopLayout.LaptopUser.Position, 0.25f)) yield return f;
        var top = laptop.transform.position + new Vector3(0f, 0.12f, 0f);
        foreach (var f in AimUntil(top, it => ReferenceEquals(it, laptop), 10)) yield return f;
        Click(FindButton("LaptopBtn"));
        yield return false;
    }

    // ---- prices ----

    /// <summary>Energy the bot keeps for speeding up deliveries and the like rather than spending it on prices.</summary>
    public const int EnergyReserve = 20;

    /// <summary>
    /// The price the bot asks: just under what customers refuse (nine tenths of the maximum) when the energy that
    /// costs is there, else just under the market price, which costs none; never below what the product cost.
    /// </summary>
    public static float TargetPrice(ClotheData p)
    {
        float refused = 0.9f * p.maximum_price - 0.01f;
        var steps = PriceControllerUI.Thresholds(p.market_price, p.maximum_price, 4, DB.GetEnergy(p.ClotheDataType));
        int energy = PriceControllerUI.EnergyFor(refused, p.market_price, steps);
        float cap = energy == 0 || DB.Energy - energy >= EnergyReserve ? refused : MathF.Min(p.market_price - 0.01f, refused);
        float price = MathF.Floor(cap * 100f) / 100f;
        return MathF.Max(price, MathF.Round(p.unit_Price, 2));
    }

    private IEnumerable<bool> Prices()
    {
        var done = new HashSet<ClotheDataType>();
        foreach (var unit in Units().ToArray())
        {
            var kind = unit.clotheType;
            if (PastOpening || TillCalls) yield break;
            if (kind == ClotheDataType.None || unit.IsRackEmpty() || done.Contains(kind)) continue;
            var p = EventsManager.DoFireGetProduct(kind);
            var label = unit.infoLabel;
            if (p == null || label == null || label.OnPriceLabelInteract == null) continue;
            float target = TargetPrice(p);
            if (DB.IsBasePriceAlreadyAssigned(kind) && MathF.Abs(DB.GetSellingPrice(kind) - target) < 0.005f)
            {
                done.Add(kind);
                continue;
            }
            Activity = "Pricing " + ProductName(kind) + " at " + UiKit.Money(target);
            foreach (var f in WalkTo(StandFor(unit), 0.3f)) yield return f;
            var tag = label.OnPriceLabelInteract;
            foreach (var f in AimUntil(AimPoint(tag), it => ReferenceEquals(it, tag), 10)) yield return f;
            // The label hangs under the rail: from eye height the garments hide it, so crouch to read it.
            if (!Aimed(tag))
            {
                Crouch(true);
                foreach (var f in Wait(0.6f)) yield return f;
                foreach (var f in AimUntil(AimPoint(tag), it => ReferenceEquals(it, tag), 20)) yield return f;
            }
            bool clicked = Click(FindButton("PriceLabelBtn"));
            Crouch(false);
            if (!clicked)
            {
                var det = Detector;
                var pl = Player;
                Refuse("The price label of " + ProductName(kind) + " offered no button (the crosshair is on " + (det != null && det.interactionObject != null ? det.interactionObject.name : "nothing") + "; player at " + (pl != null ? pl.transform.position.ToString() : "") + ", unit at " + unit.transform.position + ", tag at " + AimPoint(tag) + ", rack forward " + (unit.storage != null ? unit.storage.transform.forward.ToString() : "") + ")");
                continue;
            }
            yield return false;
            try
            {
                _d.SetSlider("PriceSlider", target);
            }
            catch (UiAutomationException e)
            {
                Refuse(e.Message);
            }
            yield return false;
            Click(FindButton("PriceOkBtn"));
            yield return false;
            done.Add(kind);
        }
    }
}
