using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// The growing side of the bot: on the laptop it buys what the shop is ready for (licences once their kinds will
/// have a rack, sections once the floor is full, the hiring licence once the shop earns enough) and orders a rack
/// when goods it may sell have nowhere to hang. Money for the next restock is never spent on growth.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>Spent on growth only when a day's takings cover this many days of a worker's wage.</summary>
    public const float HireWhenIncomeCovers = 2f;

    /// <summary>The hiring licence is bought once a day's takings reach this much.</summary>
    public const float HiringLicenceIncome = 350f;

    /// <summary>Empty boxes on the pavement before the bot pays energy to have them taken away.</summary>
    public const int EmptyBoxesBeforeCollection = 6;

    /// <summary>What the last report said the shop took in a day (0 before the first report).</summary>
    public float LastIncome { get; internal set; }

    /// <summary>What the bot bought for the shop's growth, in the order it bought them, in a player's words.</summary>
    public List<string> Purchases { get; } = new();

    private void Bought(string what)
    {
        Purchases.Add("Day " + DB.DaysCount + ": " + what);
        Log.Info("Autoplay: " + what);
    }

    // ---- what the shop may sell and where it goes ----

    /// <summary>Every kind the owned licences allow, licence by licence, in catalogue order.</summary>
    private static List<(int licence, ClotheData product)> SellableKinds()
    {
        var list = new List<(int, ClotheData)>();
        var licences = EventsManager.DOFireGetAllLicenseData();
        if (licences == null) return list;
        foreach (var l in licences)
        {
            if (l == null || !DB.IsLicensePurchased(l.licenseID)) continue;
            foreach (var p in l.products)
            {
                if (p != null && !Utilities.IsFurnitureType(p.ClotheDataType)) list.Add((l.licenseID, p));
            }
        }
        return list;
    }

    private static int LicenceOf(ClotheDataType kind)
    {
        var licences = EventsManager.DOFireGetAllLicenseData();
        if (licences == null) return 0;
        foreach (var l in licences)
        {
            if (l == null) continue;
            foreach (var p in l.products)
            {
                if (p != null && p.ClotheDataType == kind) return l.licenseID;
            }
        }
        return 0;
    }

    /// <summary>
    /// Kinds the shop may sell that no rack unit holds and none is bought of, beyond the units standing free for
    /// them; cloth and shoes counted apart. Goods bought for no unit yet will take a free one first.
    /// </summary>
    private (int cloth, int shoes) KindsWithoutAUnit()
    {
        var stock = StockByKind();
        var held = new HashSet<ClotheDataType>();
        int freeCloth = 0, freeShoes = 0;
        foreach (var u in Units())
        {
            if (u.clotheType != ClotheDataType.None) held.Add(u.clotheType);
            else if (TakesShoes(u)) freeShoes++;
            else freeCloth++;
        }
        foreach (var (kind, n) in stock)
        {
            if (n <= 0 || held.Contains(kind)) continue;
            held.Add(kind);
            if (IsShoes(kind)) freeShoes--;
            else freeCloth--;
        }
        int cloth = 0, shoes = 0;
        foreach (var (_, p) in SellableKinds())
        {
            if (held.Contains(p.ClotheDataType)) continue;
            if (p.IsShoes) shoes++;
            else cloth++;
        }
        return (Math.Max(0, cloth - Math.Max(0, freeCloth)), Math.Max(0, shoes - Math.Max(0, freeShoes)));
    }

    /// <summary>
    /// Furniture bought and not yet standing: on the truck, on the pavement or in the hands. With
    /// <paramref name="reachable"/>, a box the bot could not pick up today does not count.
    /// </summary>
    private bool FurnitureOnTheWay(bool reachable = false)
    {
        var spawner = EventsManager.DOFireGetItemSpawner();
        if (spawner != null)
        {
            foreach (var b in spawner.SpawnedFurnitureBoxes)
            {
                if (b != null && !(reachable && _stuckFurniture.Contains(b))) return true;
            }
        }
        var dm = DeliveryManager.instance;
        if (dm != null)
        {
            foreach (var del in dm.deliveries)
            {
                if (del != null && Utilities.IsFurnitureType(del.productType)) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Money kept back from growth: a box of every kind on the racks (the next restock) and the till's float.
    /// </summary>
    public float StockReserve()
    {
        // The evening's tax comes out of the till too.
        float sum = CashReserve + 20f + 0.1f * LastIncome;
        var seen = new HashSet<ClotheDataType>();
        foreach (var u in Units())
        {
            if (u.clotheType == ClotheDataType.None || !seen.Add(u.clotheType)) continue;
            var p = EventsManager.DoFireGetProduct(u.clotheType);
            if (p != null) sum += p.unit_Price * Math.Max(1, p.TotalInBox);
        }
        return sum;
    }

    private float Spare => DB.Cash - StockReserve();

    /// <summary>The piece the bot buys for clothes that have no unit: a round rack, four units for the price of one floor spot.</summary>
    private const ClotheDataType RackKind = ClotheDataType.HangerStandRound;

    /// <summary>The piece the bot buys for shoes that have no shelf: three shelves, the lowest one reached crouching.</summary>
    private const ClotheDataType ShoeShelfKind = ClotheDataType.ShoesStand;

    /// <summary>The piece for the kinds that wait longest: shoes when as many shoe kinds as clothes have nowhere to go.</summary>
    private static ClotheDataType PieceFor(int cloth, int shoes) => shoes > 0 && shoes >= cloth ? ShoeShelfKind : RackKind;

    /// <summary>True when the laptop has something for the shop's growth that the bot can afford today.</summary>
    private bool GrowthLikely()
    {
        // Nothing for growth before the first day's takings are known.
        if (LastIncome <= 0f) return false;
        var (cloth, shoes) = KindsWithoutAUnit();
        if ((cloth > 0 || shoes > 0) && !FurnitureOnTheWay() && Spare > 60f && FreeSpot(out _)) return true;
        if (NextLicence(out _, out int price) && Spare > price && cloth == 0 && shoes == 0) return true;
        if (SectionWanted(out int sp) && Spare > sp) return true;
        if (HiringLicenceWanted() && Spare > 800f) return true;
        return EmptyBoxes() >= EmptyBoxesBeforeCollection && DB.Energy >= EnergyReserve + 5;
    }

    /// <summary>The next licence by id that the store level allows and the bot does not own.</summary>
    private static bool NextLicence(out int id, out int price)
    {
        id = -1;
        price = 0;
        foreach (var e in LicenceEntries())
        {
            if (DB.IsLicensePurchased(e.id)) continue;
            if (e.storeLevel > DB.StoreLevel) return false;
            id = e.id;
            price = e.price;
            return true;
        }
        return false;
    }

    private static List<LicenseUI> LicenceEntries()
    {
        var list = OnTheLaptop<LicenseUI>();
        list.Sort((a, b) => a.id.CompareTo(b.id));
        return list;
    }

    /// <summary>The laptop screen's entries of a sort, shown or on a hidden tab (not the template copies).</summary>
    private static List<T> OnTheLaptop<T>() where T : Component
    {
        var shop = ShopCanvas.ins;
        return shop != null ? new List<T>(shop.GetComponentsInChildren<T>(true)) : new List<T>();
    }

    /// <summary>The next section, once the store level allows it: more floor for racks and more room for shoppers.</summary>
    private static bool SectionWanted(out int price)
    {
        price = 0;
        if (DB.SectionLevel >= ShopLayout.SectionCount) return false;
        foreach (var s in OnTheLaptop<GrowthUI>())
        {
            if (s.sectionId != DB.SectionLevel) continue;
            price = s.price;
            return s.storeLevel <= DB.StoreLevel;
        }
        return false;
    }

    private bool HiringLicenceWanted()
    {
        if (DB.WorkerHiringLicence != 0) return false;
        foreach (var s in OnTheLaptop<ServicesUI>())
        {
            if (s.service == ServicesType.WorkerHireLicense) return s.requiredStoreLevel <= DB.StoreLevel && LastIncome >= HiringLicenceIncome;
        }
        return false;
    }

    private static int EmptyBoxes()
    {
        var spawner = EventsManager.DOFireGetItemSpawner();
        if (spawner == null) return 0;
        int n = 0;
        foreach (var b in spawner.SpawnedBoxes)
        {
            if (b != null && b.gameObject.activeInHierarchy && (b.spawner == null || b.spawner.IsCrateEmpty())) n++;
        }
        return n;
    }

    private float _nextGrowthLook;

    /// <summary>
    /// Work away from the till: a rack's box on the pavement with room for it, or something on the laptop worth
    /// buying. The laptop is thought about every ten seconds, not at every glance.
    /// </summary>
    private bool WorkOutsideTheTill()
    {
        if (DirtToClean()) return true;
        if (GiftWaiting() != null) return true;
        if (FurnitureBoxOut() != null && FreeSpot(out _)) return true;
        if (Time.time < _nextGrowthLook) return false;
        _nextGrowthLook = Time.time + 10f;
        return GrowthLikely();
    }

    // ---- on the laptop ----

    /// <summary>On the open laptop: the growth tab's purchases, then a rack into the cart when goods need room.</summary>
    private IEnumerable<bool> GrowOnLaptop(bool stockFirst)
    {
        if (LastIncome <= 0f) yield break;
        var shop = ShopCanvas.ins;
        if (shop == null || !shop.IsOpen) yield break;
        var (cloth, shoes) = KindsWithoutAUnit();

        // Licences: the next one, once every kind already owned has a place to hang.
        if (cloth == 0 && shoes == 0 && NextLicence(out int id, out int lprice) && Spare > lprice)
        {
            foreach (var f in Tab("Tab_Growth", "SubTab_Licenses")) yield return f;
            var entry = LicenceEntries().FirstOrDefault(e => e.id == id);
            if (entry != null)
            {
                Activity = "Buying the product licence of " + BrandOf(id) + " for " + UiKit.Money(lprice);
                foreach (var f in ClickInList(entry.PurchasedBtn)) yield return f;
                if (DB.IsLicensePurchased(id)) Bought("bought the " + BrandOf(id) + " product licence for " + UiKit.Money(lprice));
            }
        }

        if (SectionWanted(out int sprice) && Spare > sprice)
        {
            foreach (var f in Tab("Tab_Growth", "SubTab_Sections")) yield return f;
            var entry = OnTheLaptop<GrowthUI>().FirstOrDefault(s => s.sectionId == DB.SectionLevel);
            if (entry != null)
            {
                int before = DB.SectionLevel;
                Activity = "Building section " + (entry.sectionId + 1) + " for " + UiKit.Money(sprice);
                Click(entry.PurchasedBtn);
                yield return false;
                if (DB.SectionLevel > before) Bought("built section " + (entry.sectionId + 1) + " for " + UiKit.Money(sprice));
            }
        }

        if ((HiringLicenceWanted() && Spare > 800f) || (EmptyBoxes() >= EmptyBoxesBeforeCollection && DB.Energy >= EnergyReserve + 5))
        {
            foreach (var f in Tab("Tab_Growth", "SubTab_Services")) yield return f;
            foreach (var s in OnTheLaptop<ServicesUI>())
            {
                if (s.service == ServicesType.WorkerHireLicense && HiringLicenceWanted() && Spare > s.Cost)
                {
                    Activity = "Buying the worker hiring licence for " + UiKit.Money(s.Cost);
                    Click(s.purchaseBtn);
                    yield return false;
                    if (DB.WorkerHiringLicence != 0) Bought("bought the worker hiring licence for " + UiKit.Money(s.Cost));
                }
                else if (s.service == ServicesType.GarbageCollection && EmptyBoxes() >= EmptyBoxesBeforeCollection && DB.Energy >= EnergyReserve + s.Cost)
                {
                    Activity = "Having the empty boxes taken away";
                    int before = EmptyBoxes();
                    Click(s.purchaseBtn);
                    yield return false;
                    if (EmptyBoxes() < before) Bought("paid for garbage collection for " + s.Cost + " energy");
                }
            }
        }

        // A rack for kinds with nowhere to hang, when the floor has room for it. It is bought on a visit that
        // buys no goods: the goods the racks need now come first, and the piece comes on a truck of its own.
        (cloth, shoes) = KindsWithoutAUnit();
        if (!stockFirst && (cloth > 0 || shoes > 0) && !FurnitureOnTheWay() && FreeSpot(out _))
        {
            var kind = PieceFor(cloth, shoes);
            foreach (var f in Tab("Tab_Order", "SubTab_Furniture")) yield return f;
            var entry = EngineObject.FindObjectsOfType<FurnitureUI>().FirstOrDefault(e => e.productType == kind && e.gameObject.activeInHierarchy);
            if (entry != null && Spare > entry.unitPrice + 20f)
            {
                Activity = "Ordering a " + FurnitureName(kind) + " on the laptop";
                foreach (var f in ClickInList(entry.addToCartBtn)) yield return f;
                _pieceInCart = true;
            }
        }
        foreach (var f in Tab("Tab_Order", "SubTab_Products")) yield return f;
    }

    private IEnumerable<bool> Tab(string main, string sub)
    {
        Click(FindButton(main));
        yield return false;
        Click(FindButton(sub));
        yield return false;
    }

    /// <summary>
    /// Clicks a button inside a scrolling list, turning the mouse wheel over the list first until the button is
    /// in view, as a person scrolls to what they want.
    /// </summary>
    private IEnumerable<bool> ClickInList(Button? b)
    {
        if (!Pressable(b)) yield break;
        var list = b!.GetComponentInParent<ScrollRect>();
        for (int i = 0; i < 60; i++)
        {
            if (InView(b))
            {
                Click(b);
                yield return false;
                yield break;
            }
            if (list == null || list.viewport == null) break;
            var at = UiAutomation.ScreenCenter(list.viewport);
            var target = UiAutomation.ScreenCenter(b.rectTransform);
            // Screen y grows downwards: a button below the middle of the list needs the list to move up.
            Runtime.Current.Ui.Scroll(at, target.Y > at.Y ? -1f : 1f);
            yield return false;
        }
        Refuse("Button '" + GameDriver.PathOf(b.transform) + "' could not be scrolled into view");
    }

    private static bool InView(Button b)
    {
        var at = UiAutomation.ScreenCenter(b.rectTransform);
        var hit = Runtime.Current.Ui.HitTest(at);
        if (hit == null) return false;
        for (var t = hit.Value.graphic.transform; t != null; t = t.parent)
        {
            var s = t.GetComponent<Selectable>();
            if (s != null) return ReferenceEquals(s, b);
        }
        return false;
    }

    private static string BrandOf(int licence)
    {
        var l = EventsManager.DOFireGetLicenseData(licence);
        var p = l != null && l.products.Count > 0 ? l.products[0] : null;
        return p != null && p.CompanyName.Length > 0 ? p.CompanyName : "licence " + licence;
    }

    private static string FurnitureName(ClotheDataType kind) => kind switch
    {
        ClotheDataType.HangerStandRound => "Round Hanger Rack",
        ClotheDataType.ShoesStand => "Shoe Display Shelf",
        _ => kind.ToString(),
    };

    // ---- where a new rack goes ----

    /// <summary>
    /// Spots for new racks on the sales floor: rows with aisles between them, clear of the door, the queue along
    /// the counter, the laptop desk, the store room door and the fitting room corner; every section bought adds
    /// a row at the back.
    /// </summary>
    internal static IEnumerable<Vector3> RackSpots()
    {
        // Back to front, so the spot in front of each is still open while the bot carries a rack to it: the
        // sections bought (the newest, deepest floor first), then the hall.
        float[] back = { -41f, -37.5f, -34f, -30.5f, -27f };
        for (int k = Math.Min(DB.SectionLevel, ShopLayout.SectionCount); k >= 1; k--)
        {
            // One row down the middle of each section: shoppers stand all round a rack, and a rack nearer the
            // back wall leaves them no floor behind it.
            float z = ShopLayout.BackWallZ(k - 1) + ShopLayout.SectionStep * 0.5f;
            foreach (float x in back) yield return new Vector3(x, 0f, z);
        }
        float[] front = { -41f, -37.5f, -34f };
        foreach (float z in new[] { -9.5f, -6f, -2.5f })
        {
            foreach (float x in front) yield return new Vector3(x, 0f, z);
        }
    }

    /// <summary>Room a rack spot needs around it: nothing standing closer than this.</summary>
    private const float SpotClearance = 2.4f;

    /// <summary>Spots where the piece would not go down (something the bot cannot see stands there).</summary>
    private readonly HashSet<Vector3> _refusedSpots = new();

    /// <summary>The first rack spot with nothing standing near it.</summary>
    private bool FreeSpot(out Vector3 spot)
    {
        var racks = EventsManager.DoFireGetAllStorages();
        foreach (var s in RackSpots())
        {
            if (_refusedSpots.Contains(s)) continue;
            bool taken = false;
            if (racks != null)
            {
                foreach (var r in racks)
                {
                    if (r == null || !r.gameObject.activeInHierarchy) continue;
                    var p = r.transform.position;
                    if (Flat(p, s) < SpotClearance)
                    {
                        taken = true;
                        break;
                    }
                }
            }
            if (taken) continue;
            spot = s;
            return true;
        }
        spot = default;
        return false;
    }
}
