using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Autoplay;

/// <summary>The bot grows the shop as a player would: racks for goods with nowhere to hang, licences, staff.</summary>
[Collection(WorldCollection.Name)]
public sealed class AutoplayGrowthTests
{
    [Fact]
    public void The_first_days_bring_a_round_rack_carried_in_and_stocked_and_the_next_licence_bought()
    {
        using var world = TestWorld.Game(1);
        var run = new AutoplayRun(world);
        // Day by day until the licence is bought: which day that is depends on the takings, not on the rule tested.
        for (int day = 3; day <= 5; day++)
        {
            Assert.True(run.Play(day), "rules broken: " + string.Join(" | ", run.Failures));
            if (DB.IsLicensePurchased(1)) break;
        }

        // The rack: bought on the laptop, carried in from its box and standing on the sales floor, not the pavement.
        var rounds = EngineObject.FindObjectsOfType<Storage>().Where(s => s.productType == ClotheDataType.HangerStandRound).ToList();
        // How many arrive in three days depends on how fast stock moves; every one of them stands inside the hall.
        Assert.NotEmpty(rounds);
        Assert.All(rounds, rack =>
        {
            var at = rack.transform.position;
            Assert.True(at.X > ShopLayout.HallMinX && at.X < ShopLayout.HallMaxX && at.Z < ShopLayout.HallFrontZ && at.Z > ShopLayout.BackWallZ(DB.SectionLevel), rack.name + " stands at " + at);
        });
        Assert.Contains(run.Bot.Purchases, p => p.Contains("put a Round Hanger Rack down", StringComparison.Ordinal));
        // The next licence was bought once the level allowed it and the kinds owned had somewhere to hang.
        Assert.True(DB.IsLicensePurchased(1), "licence 1 not bought; purchases: " + string.Join(" | ", run.Bot.Purchases));
        Assert.False(DB.IsLicensePurchased(2) && DB.StoreLevel < 3);
        // More kinds went on sale than the starting shop has units for: the new rack's arms carried them (the bot
        // prices only what hangs on a rack, so priced kinds are kinds that were stocked).
        var kinds = Enum.GetValues<ClotheDataType>().Where(k => k != ClotheDataType.None && !Utilities.IsFurnitureType(k));
        // The units the shop started with: not the bot's racks, nor the shoe shelves it buys for the shoe brand.
        int startingUnits = EngineObject.FindObjectsOfType<HangerContainer>().Count(u => !rounds.Contains(u.storage!) && u.storage!.storageType != StorageType.ShoeStand && u.mannequin == null);
        Assert.True(kinds.Count(DB.IsBasePriceAlreadyAssigned) > startingUnits, "priced kinds: " + kinds.Count(DB.IsBasePriceAlreadyAssigned) + ", units before the rack: " + startingUnits);
        // Growth never spent the till's float: the shop closed every day in the black.
        Assert.All(run.Days, d => Assert.True(d.Cash > 0f, d.ToString()));
    }

    [Fact]
    public void With_the_hiring_licence_and_good_takings_an_applicant_is_hired_for_a_days_wage()
    {
        using var world = TestWorld.Game(2);
        var run = GrowingShop(world, storeLevel: 1, cash: 2000f);
        DB.WorkerHiringLicence = 1;
        run.Bot.LastIncome = 1000f;
        Assert.True(run.Play(1), "rules broken: " + string.Join(" | ", run.Failures));

        var workers = string.Join(";", EngineObject.FindObjectsOfType<WorkerAI>().Select(w => w.type + " at " + w.transform.position));
        Assert.True(DB.CashierHired || DB.RestockerHired, "nobody hired (applicants " + workers + "); purchases: " + string.Join(" | ", run.Bot.Purchases) + "; " + run.Days[0] + "; refusals: " + string.Join(" | ", run.Bot.Refusals.Take(5)));
        // A cashier, a restocker or both: one of each at most, each hire a purchase of its own.
        var hires = run.Bot.Purchases.Where(p => p.Contains("hired a", StringComparison.Ordinal)).ToList();
        Assert.InRange(run.Bot.Hired, 1, 2);
        Assert.Equal(run.Bot.Hired, hires.Count);
        Assert.Equal(run.Bot.Hired, (DB.CashierHired ? 1 : 0) + (DB.RestockerHired ? 1 : 0));
        // The wage (at least the cheapest applicant's $80 a head) is paid at once and shows in the day's costs.
        Assert.True(run.Days[0].Costs >= 80f * hires.Count, string.Join(" | ", hires) + "; " + run.Days[0]);
        // The hired worker is at work, not walking away: it is the one of its kind still in the shop's staff list.
        Assert.Contains(EngineObject.FindObjectsOfType<WorkerAI>(), w => (w.type == WorkerTypes.Cashier ? DB.CashierHired : DB.RestockerHired) && w.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Without_takings_to_pay_for_it_nobody_is_hired()
    {
        using var world = TestWorld.Game(2);
        DB.WorkerHiringLicence = 1;
        var run = new AutoplayRun(world);
        Assert.True(run.Play(1), "rules broken: " + string.Join(" | ", run.Failures));
        // The first day has no takings yet to judge a wage by: applicants come, and the bot hires none.
        Assert.NotEmpty(EngineObject.FindObjectsOfType<WorkerAI>());
        Assert.False(DB.CashierHired || DB.RestockerHired);
        Assert.Equal(0, run.Bot.Hired);
    }

    /// <summary>A shop with money to grow on: the store level and the takings a few good days bring.</summary>
    private static AutoplayRun GrowingShop(TestWorld world, int storeLevel, float cash, params int[] licences)
    {
        var run = new AutoplayRun(world);
        // Once the shop has loaded: a new game's first frames hand out the starting grant.
        Assert.True(run.Play(0));
        run.PlayFrame();
        DB.StoreLevel = storeLevel;
        DB.Cash = cash;
        foreach (var id in licences) DB.PurchaseLicense(id);
        run.Bot.LastIncome = 600f;
        return run;
    }

    private static IEnumerable<HangerContainer> UnitsOf(Storage s) => s.HangerContainers.Where(u => u != null && u.mannequin == null);

    [Fact]
    public void A_section_the_till_can_pay_for_is_bought_and_the_next_rack_stands_on_its_floor_stocked()
    {
        using var world = TestWorld.Game(3);
        // Cash for the section and then some; the starting rack's few units leave the licence's kinds nowhere to hang.
        var run = GrowingShop(world, storeLevel: 3, cash: 1500f, licences: 2);
        var floor = ShopLayout.SectionFloor(0);
        Storage? stocked = null;
        // Customers may empty the rack again before the day ends: the moment goods hang on it counts.
        while (run.Days.Count < 3 && run.Failures.Count == 0 && stocked == null)
        {
            run.PlayFrame();
            if (DB.SectionLevel == 0) continue;
            stocked = EngineObject.FindObjectsOfType<Storage>().FirstOrDefault(s => s.productType == ClotheDataType.HangerStandRound && Standing(s)
                && floor.Contains(s.transform.position) && UnitsOf(s).Any(u => u.GetTotalItemCount() > 0));
        }

        Assert.Empty(run.Failures);
        // Bought although the hall still had room: the floor is bought for what it can hold.
        Assert.True(DB.SectionLevel == 1, "sections: " + DB.SectionLevel + "; purchases: " + string.Join(" | ", run.Bot.Purchases));
        Assert.True(DB.IsSectionPurchased(0));
        Assert.Contains(run.Bot.Purchases, p => p.Contains("built section 1 for $400.00", StringComparison.Ordinal));
        // Used, not just standing there: a rack stands on the new floor with goods on it.
        Assert.True(stocked != null, "no stocked rack on the new floor; purchases: " + string.Join(" | ", run.Bot.Purchases));
        Assert.True(run.Bot.Purchases.FindIndex(p => p.Contains("built section", StringComparison.Ordinal)) < run.Bot.Purchases.FindIndex(p => p.Contains("put a Round Hanger Rack", StringComparison.Ordinal)));
    }

    [Fact]
    public void Shoes_with_nowhere_to_go_bring_a_shoe_shelf_whose_every_shelf_the_bot_stocks()
    {
        using var world = TestWorld.Game(4);
        // The second brand sells mostly shoes, and the starting shop has no shelf for them.
        var run = GrowingShop(world, storeLevel: 2, cash: 900f, licences: 1);
        Storage? shelf = null;
        // Customers may empty a shelf again before the day ends: every shelf that ever held a pair counts.
        var stocked = new Dictionary<HangerContainer, ClotheDataType>();
        while (run.Days.Count < 3 && run.Failures.Count == 0 && (shelf == null || stocked.Count < 3))
        {
            run.PlayFrame();
            if (shelf == null) shelf = EngineObject.FindObjectsOfType<Storage>().FirstOrDefault(s => s.storageType == StorageType.ShoeStand && Standing(s));
            if (shelf == null) continue;
            foreach (var u in UnitsOf(shelf))
            {
                if (u.GetTotalItemCount() > 0 && IsShoes(u.clotheType)) stocked.TryAdd(u, u.clotheType);
            }
        }

        Assert.Empty(run.Failures);
        Assert.True(shelf != null, "no shoe shelf; purchases: " + string.Join(" | ", run.Bot.Purchases));
        Assert.Contains(run.Bot.Purchases, p => p.Contains("put a Shoe Display Shelf down", StringComparison.Ordinal));
        var at = shelf!.transform.position;
        Assert.True(ShopLayout.FullHall.Contains(at), "the shelf stands at " + at);
        // All three shelves, the lowest one too, had pairs put on them by the bot.
        Assert.True(stocked.Count == 3, "shelves stocked: " + string.Join(", ", stocked.Keys.Select(u => u.infoName)) + "; purchases: " + string.Join(" | ", run.Bot.Purchases) + "; refusals: " + string.Join(" | ", run.Bot.Refusals.Where(r => r.Contains("unit", StringComparison.Ordinal)).Take(4)));
        // Each kind put out got its price on the way.
        Assert.All(stocked.Values, kind => Assert.True(DB.GetSellingPrice(kind) > 0f, kind + " has no price"));
    }

    /// <summary>Put down, not in the player's hands.</summary>
    private static bool Standing(Storage s)
    {
        var item = s.GetComponent<StorageItem>();
        return item == null || !item.isStoragePicked;
    }

    private static bool IsShoes(ClotheDataType kind)
    {
        var p = EventsManager.DoFireGetProduct(kind);
        return p != null && p.IsShoes;
    }
}
