/*
 * Follows applicants from their arrival to being hired, rejected or sent home, mostly through the
 * hiring panel as a player would use it. A test spawns an applicant, waits until it stands at its
 * spot, opens the panel with TalkTo and then presses Enter or asks for a pause, checking the
 * worker's state, the money and energy in DB, and the hired flags. Waiting comes first because an
 * applicant can be spoken to only once it has arrived. The remaining tests cover the manager: who
 * is spawned, how gift workers end and how unique numbers are drawn.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Staff;

/// <summary>Applicants, the hiring panel and what a hire or a rejection does, played through the panel.</summary>
[Collection(WorldCollection.Name)]
public sealed class HiringTests
{
    [Fact]
    public void The_panel_opens_at_the_middle_salary_and_every_ten_dollars_below_the_top_cost_one_energy()
    {
        using var w = new StaffWorld(41, cash: 1000f, energy: 50);
        var c = w.Applicant<WorkerCashierAI>(StaffTemplates.CashierName);
        // The item the player clicks to talk stays off while the applicant walks in, and is
        // switched on when it starts waiting.
        Assert.False(c.interactionItem!.activeSelf);
        Assert.True(w.RunUntil(() => StaffWorld.Waiting(c), 40f));
        Assert.True(c.interactionItem.activeSelf);
        // One known pay range replaces whatever the panel held, which fixes the opening salary at
        // (100 + 200) / 2 = 150. It has to be done before TalkTo, which opens the panel with that
        // range.
        w.Panel.data.Clear();
        w.Panel.data.Add(new WorkerData(100, 200));
        w.TalkTo(c);

        Assert.True(w.Driver.IsVisible("WorkerCanvas/Panel"));
        Assert.False(w.Player.isControllable);
        // The player is brought to stand in front of the applicant, level-eyed, within a second.
        w.RunFor(1.05f);
        var stand = c.interactionItem.GetComponent<WorkerItem>()!.playerStandPoint!;
        Assert.True(Vector3.Distance(stand.position, w.Player.transform.position) < 0.01f, "player at " + w.Player.transform.position);
        Assert.Equal(0f, w.Player.rotation, 3);
        Assert.True(Quat.Angle(Quaternion.Identity, w.Player.cameraTransform!.localRotation) < 0.1f);
        Assert.Equal("Cashier", w.Driver.ReadText("WorkerType"));
        Assert.Equal("9hour", w.Driver.ReadText("WorkingHours"));
        Assert.Equal("$150.00", w.Driver.ReadText("DailySalary"));
        Assert.Equal("5", w.Driver.ReadText("Energy"));

        // Slider value → salary shown and energy asked.
        var table = new (float slider, string salary, string energy)[]
        {
            (100f, "$100.00", "10"), (200f, "$200.00", "0"), (191f, "$191.00", "0"), (189f, "$189.00", "1"), (150f, "$150.00", "5"),
        };
        // Energy is the number of full tens between the salary and the top of 200, with the rest
        // dropped: 191 is 9 short and costs 0, 189 is 11 short and costs 1, 150 costs 5 and 100
        // costs 10.
        foreach (var (slider, salary, energy) in table)
        {
            w.Driver.SetSlider("DailySalarySlider", slider);
            Assert.Equal(salary, w.Driver.ReadText("DailySalary"));
            Assert.Equal(energy, w.Driver.ReadText("Energy"));
        }
        w.Driver.SetSlider("DailySalarySlider", 200f);
        // The buttons move the salary by one dollar but must not leave the range, so plus at 200
        // and minus at 100 change nothing.
        w.Driver.Click("PlusButton");
        Assert.Equal(200, w.Panel.dailySalary);
        Assert.Equal("$200.00", w.Driver.ReadText("DailySalary"));
        w.Driver.SetSlider("DailySalarySlider", 100f);
        w.Driver.Click("MinusButton");
        Assert.Equal(100, w.Panel.dailySalary);
        w.Driver.Click("PlusButton");
        Assert.Equal(101, w.Panel.dailySalary);
        // At 101 the gap to the top is 99, which holds nine full tens.
        Assert.Equal("9", w.Driver.ReadText("Energy"));

        // Enter hires: the wage and the energy are paid at once, the controls come back.
        w.PressKey("Enter");
        Assert.Equal(1000f - 101f, DB.Cash, 3);
        Assert.Equal(101f, DB.TotalCosts, 3);
        // The offer asked for 9 energy, so 50 - 9 = 41 is left.
        Assert.Equal(41, DB.Energy);
        Assert.True(DB.CashierHired);
        Assert.False(w.Driver.IsVisible("WorkerCanvas/Panel"));
        Assert.True(w.Player.isControllable);
        Assert.True(StaffWorld.AtWork(c));
        Assert.Contains(Analytics.Recorded, e => e.Name == "StorePurchase_Cashier");
        w.Shop.AssertNoErrors();
    }

    [Theory]
    [InlineData(120f, 50, false)] // cash short of the $150 wage
    [InlineData(1000f, 4, false)] // a $100 wage wants 10 energy
    [InlineData(100f, 10, true)]  // exactly enough of both
    public void Hiring_pays_only_when_cash_and_energy_both_cover_the_offer(float cash, int energy, bool hired)
    {
        using var w = new StaffWorld(42, cash: cash, energy: energy);
        var c = w.Applicant<WorkerCashierAI>(StaffTemplates.CashierName);
        Assert.True(w.RunUntil(() => StaffWorld.Waiting(c), 40f));
        w.Panel.data.Clear();
        w.Panel.data.Add(new WorkerData(100, 200));
        w.TalkTo(c);
        // The two rows with little energy use the lowest wage of 100, which asks for the full 10
        // energy. The first row stays at 150 and 5 energy, so cash alone decides it: 120 does not
        // cover 150.
        if (energy < 50) w.Driver.SetSlider("DailySalarySlider", 100f);
        // The offer is read before Enter, because a successful hire closes the panel.
        int salary = w.Panel.dailySalary, cost = w.Panel.energy;
        w.PressKey("Enter");
        // A refused offer leaves the panel open, takes neither cash nor energy and keeps the
        // applicant waiting, so the player can change the salary and try again. The last row shows
        // that spending both down to exactly zero is allowed.
        Assert.Equal(hired, !w.Driver.IsVisible("WorkerCanvas/Panel"));
        Assert.Equal(hired ? cash - salary : cash, DB.Cash, 3);
        Assert.Equal(hired ? energy - cost : energy, DB.Energy);
        Assert.Equal(hired, DB.CashierHired);
        Assert.Equal(hired, StaffWorld.AtWork(c));
        Assert.Equal(!hired, StaffWorld.Waiting(c));
        w.Shop.AssertNoErrors();
    }

    [Fact]
    public void Esc_rejects_the_applicant_who_walks_back_and_is_hidden()
    {
        using var w = new StaffWorld(43);
        var r = w.Applicant<WorkerRestockerAI>(StaffTemplates.RestockerName);
        Assert.True(w.RunUntil(() => StaffWorld.Waiting(r), 40f));
        w.TalkTo(r);
        Assert.Equal("Restocker", w.Driver.ReadText("WorkerType"));
        // The pause request is raised directly, as Esc would do. The open panel must take it as a
        // rejection and keep it from the pause menu, hence the check that the game is not paused.
        GameHostHooks.PauseRequested();
        w.Steps(1);
        Assert.False(PauseMenu.IsPaused);
        Assert.False(w.Driver.IsVisible("WorkerCanvas/Panel"));
        Assert.True(StaffWorld.Leaving(r));
        Assert.True(w.Player.isControllable);
        Assert.Equal(1000f, DB.Cash, 3);
        // A rejected applicant is switched off once it has walked out, so the test looks at
        // activeSelf and can still use the reference.
        Assert.True(w.RunUntil(() => !r.gameObject.activeSelf, 40f), "the rejected applicant never left");
        Assert.False(DB.RestockerHired);
        w.Shop.AssertNoErrors();
    }

    [Fact]
    public void Hiring_a_cashier_sends_the_other_cashier_away_and_leaves_the_restocker_waiting()
    {
        using var w = new StaffWorld(44);
        var a = w.Applicant<WorkerCashierAI>(StaffTemplates.CashierName);
        var b = w.Applicant<WorkerCashierAI>(StaffTemplates.CashierName);
        var r = w.Applicant<WorkerRestockerAI>(StaffTemplates.RestockerName);
        Assert.True(w.RunUntil(() => StaffWorld.Waiting(a) && StaffWorld.Waiting(b) && StaffWorld.Waiting(r), 40f));
        // Every applicant has a waiting spot of its own.
        Assert.Equal(3, new[] { a, b, (WorkerAI)r }.Select(x => x.walkEndPoint).Distinct().Count());
        w.TalkTo(a);
        w.PressKey("Enter");
        Assert.True(StaffWorld.AtWork(a));
        // Only one cashier is needed, so hiring a dismisses b. The restocker is of another type
        // and must not be touched.
        Assert.True(StaffWorld.Leaving(b));
        Assert.True(StaffWorld.Waiting(r));
        Assert.True(w.RunUntil(() => !b.gameObject.activeSelf, 40f));
        Assert.True(r.gameObject.activeSelf && StaffWorld.Waiting(r));
        w.Shop.AssertNoErrors();
    }

    [Fact]
    public void Applicants_alternate_from_the_restocker_and_no_cashier_comes_once_one_is_hired()
    {
        using var w = new StaffWorld(45);
        // The limit is set before the licence because granting the licence is what starts the
        // applicants coming. Until then the list is empty.
        w.Manager.spawnLimit = 1;
        Assert.Empty(w.Manager.ai);
        DB.WorkerHiringLicence = 1;
        w.RunFor(2.5f);
        // A limit of 1 yields one applicant of each type, with the restocker first, and the code
        // below relies on that order to pick the cashier at index 1.
        Assert.Equal(new[] { "Restocker", "Cashier" }, w.Manager.ai.Select(x => x.gameObject.name));
        var cashier = (WorkerCashierAI)w.Manager.ai[1];
        Assert.True(w.RunUntil(() => StaffWorld.Waiting(cashier), 40f));
        w.TalkTo(cashier);
        w.PressKey("Enter");
        Assert.Contains("Cashier", w.Manager.hiredNames);

        w.Manager.spawnLimit = 2;
        w.Manager.StartHiring();
        w.RunFor(5f);
        // The second round has a limit of 2 and adds two restockers to the first one, making
        // three. The cashier turns are skipped, so the hired one remains the only cashier.
        Assert.Equal(1, w.Manager.ai.Count(x => x.type == WorkerTypes.Cashier));
        Assert.Equal(3, w.Manager.ai.Count(x => x.type == WorkerTypes.Restocker));
        w.Shop.AssertNoErrors();
    }

    [Fact]
    public void A_hired_restocker_goes_to_its_own_work_spot_and_the_cashier_applicant_keeps_waiting()
    {
        using var w = new StaffWorld(47);
        var c = w.Applicant<WorkerCashierAI>(StaffTemplates.CashierName);
        var r = w.Applicant<WorkerRestockerAI>(StaffTemplates.RestockerName);
        Assert.True(w.RunUntil(() => StaffWorld.Waiting(c) && StaffWorld.Waiting(r), 40f));
        // Nothing to fetch (the starting box is still on the truck), so the new restocker stays at its spot.
        w.Manager.GetComponent<RestockManager>()!.clothesData.Clear();
        w.TalkTo(r);
        // Talking to the applicant is enough to make it the current restocker. This is checked
        // before Enter, while it is not yet hired.
        Assert.Same(r, EventsManager.GetRestockerWorkerAI());
        w.PressKey("Enter");
        Assert.True(DB.RestockerHired);
        Assert.False(DB.CashierHired);
        Assert.Contains("Restocker", w.Manager.hiredNames);
        Assert.Contains(Analytics.Recorded, e => e.Name == "StorePurchase_Restocker");
        var find = r.stateManager!.findClotheState;
        Assert.Same(r.stateManager.currentState, find);
        Assert.True(w.RunUntil(() => find.destinationReached, 40f), "the restocker never reached its work spot");
        // The spot must come from the restock manager's own list, not from the places where
        // applicants wait.
        Assert.Contains(r.workStartPoint, w.Manager.GetComponent<RestockManager>()!.workStartPoints);
        // Distance is taken on the floor plane, X and Z, so a difference in height between worker
        // and spot does not count.
        Assert.InRange(Vector2.Distance(new Vector2(r.transform.position.X, r.transform.position.Z), new Vector2(r.workStartPoint!.position.X, r.workStartPoint.position.Z)), 0f, 0.15f);
        Assert.False(r.interactionItem!.activeSelf);
        Assert.True(StaffWorld.Waiting(c));
        w.Shop.AssertNoErrors();
    }

    [Fact]
    public void A_gift_restocker_goes_home_after_three_minutes_with_nothing_in_hand()
    {
        using var w = new StaffWorld(48);
        var waiting = w.Applicant<WorkerRestockerAI>(StaffTemplates.RestockerName);
        Assert.True(w.RunUntil(() => StaffWorld.Waiting(waiting), 40f));
        // The flag is set before the gift is requested, and it must stay set until the worker
        // leaves.
        DB.RestockerAIGift = true;
        EventsManager.DoFireGetWorkerAsGift(0);
        float spawned = Time.time;
        var gift = (WorkerRestockerAI)w.Manager.giftAi!;
        // A gift needs no interview or payment: it is already looking for clothes when the call
        // returns.
        Assert.Same(gift.stateManager!.findClotheState, gift.stateManager.currentState);
        // The gift sends the restocker applicant home, as a hire would.
        Assert.True(StaffWorld.Leaving(waiting));
        Assert.Contains("Restocker", w.Manager.hiredNames);
        // Stops one second before the end, so the worker must still be there. The 1.5 seconds that
        // follow pass the end by half a second, enough for a restocker with nothing to finish.
        w.Driver.RunFor(spawned + WorkersManager.GiftTime - 1f - Time.time, 0.05f);
        Assert.True(gift != null);
        Assert.True(DB.RestockerAIGift);
        w.RunFor(1.5f);
        Assert.True(gift == null, "the gift restocker outstayed its time");
        Assert.False(DB.RestockerAIGift);
        w.Shop.AssertNoErrors();
    }

    [Theory]
    [InlineData(new int[0], 0, 4)]
    [InlineData(new[] { 0, 1, 3 }, 0, 4)]
    [InlineData(new[] { 2 }, 2, 5)]
    public void A_unique_draw_never_repeats_a_taken_value(int[] taken, int min, int max)
    {
        // The upper bound is exclusive. With 0, 1 and 3 taken from the range 0 to 4 only 2 can be
        // drawn, and with 2 taken from 2 to 5 the draw is 3 or 4.
        using var w = new StaffWorld(46);
        var values = taken.ToList();
        int v = WorkersManager.UniqueRandomInt(values, min, max);
        Assert.InRange(v, min, max - 1);
        Assert.DoesNotContain(v, taken);
        Assert.Equal(taken.Length + 1, values.Count);
        // The draw adds its result to the list it was given, so a caller gets distinct values by
        // passing the same list again.
        Assert.Equal(v, values[^1]);
        // Once all are taken, nothing is drawn.
        while (values.Count < max - min + taken.Count(t => t < min || t >= max)) WorkersManager.UniqueRandomInt(values, min, max);
        // The loop's target adds taken values outside the range, since they lengthen the list
        // without using up a number. For 2 taken from 2 to 5 it stops at three entries: 2, 3 and
        // 4. A full range must return -1 rather than search on forever.
        Assert.Equal(-1, WorkersManager.UniqueRandomInt(values, min, max));
    }
}
