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
        int startingUnits = EngineObject.FindObjectsOfType<HangerContainer>().Count(u => !rounds.Contains(u.storage!) && u.mannequin == null);
        Assert.True(kinds.Count(DB.IsBasePriceAlreadyAssigned) > startingUnits, "priced kinds: " + kinds.Count(DB.IsBasePriceAlreadyAssigned) + ", units before the rack: " + startingUnits);
        // Growth never spent the till's float: the shop closed every day in the black.
        Assert.All(run.Days, d => Assert.True(d.Cash > 0f, d.ToString()));
    }

    [Fact]
    public void With_the_hiring_licence_and_good_takings_an_applicant_is_hired_for_a_days_wage()
    {
        using var world = TestWorld.Game(2);
        DB.WorkerHiringLicence = 1;
        DB.Cash = 2000f;
        var run = new AutoplayRun(world);
        run.Bot.LastIncome = 1000f;
        Assert.True(run.Play(1), "rules broken: " + string.Join(" | ", run.Failures));

        var workers = string.Join(";", EngineObject.FindObjectsOfType<WorkerAI>().Select(w => w.type + " at " + w.transform.position));
        Assert.True(DB.CashierHired || DB.RestockerHired, "nobody hired (applicants " + workers + "); refusals: " + string.Join(" | ", run.Bot.Refusals.Take(5)));
        Assert.Equal(1, run.Bot.Hired);
        var hire = Assert.Single(run.Bot.Purchases, p => p.Contains("hired a", StringComparison.Ordinal));
        // The wage (at least the cheapest applicant's $80) is paid at once and shows in the day's costs.
        Assert.True(run.Days[0].Costs >= 80f, hire + "; " + run.Days[0]);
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
}
