/*
 * Plays gift boxes from draw to removal, with a new ShopWorld for each test that needs one. Most
 * tests draw a wanted kind with GiftOf, wait for an advert with AdvertReady, open the box with
 * AimAndPress, then read the effect from DB, the clocks or the spawner. The advert must come
 * before the press, because without one the button leaves the gift closed. Tests that listen to
 * the static EventsManager events detach in a finally block, so a failed assertion does not leave
 * a handler behind.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;
using Rackside.Tests.Game.Customers;

namespace Rackside.Tests.Game.Day;

/// <summary>
/// The gift boxes of a day past the tutorial: when they come, what they may hold, and opening one as a player does,
/// by aiming at it and pressing the gift-box button, which shows a rewarded advert.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class GiftBoxTests
{
    /// <summary>
    /// Asked for through the event on every read, so no test holds on to a spawner from an earlier
    /// world.
    /// </summary>
    private static ItemSpawner Spawner => EventsManager.DOFireGetItemSpawner()!;

    /// <summary>
    /// Tests wait for this to become non-null for an arrival and null for a removal.
    /// </summary>
    private static GiftBox? Live => Spawner.LiveGift;

    /// <summary>Draws gifts until one of the kind comes (each other one is taken away unopened).</summary>
    private static GiftBox GiftOf(ShopWorld w, GiftType kind)
    {
        // The kind is left to the draw, so the loop is bounded: a kind that is not among the
        // candidates ends in the exception below instead of looping for ever.
        for (int i = 0; i < 300; i++)
        {
            // SpawnGiftBox gives null once the day has ended, so this helper works only while the
            // day is running.
            var box = Spawner.SpawnGiftBox();
            Assert.NotNull(box);
            if (box!.giftType == kind)
            {
                w.Steps(2);
                return box;
            }
            // The step after the removal lets it complete before the next draw, so rejected boxes
            // do not pile up at the gift's spot.
            EngineObject.Destroy(box.gameObject);
            w.Steps(1);
        }
        throw new InvalidOperationException("no " + kind + " gift in 300 draws");
    }

    /// <summary>Puts the player a couple of steps in front of the gift, as if they had walked there.</summary>
    private static void StandBy(ShopWorld w, GiftBox box)
    {
        var player = EventsManager.GetPl_InteractionManager()!.transform;
        // The offset puts the player about 1.9 units away (the root of 0.36 + 3.24), at the box's
        // own height.
        player.position = box.transform.position + new Vector3(0.6f, 0f, -1.8f);
        w.Steps(2);
    }

    /// <summary>Walks up to the box, turns the view to it and presses the gift-box button once it shows; false when it never showed.</summary>
    private static bool AimAndPress(ShopWorld w, GiftBox box)
    {
        StandBy(w, box);
        var cam = Camera.main!;
        var aim = box.GetComponent<Collider>()!.bounds.center;
        // Each round aims and then steps once, so the game can react to the new view before the
        // button is checked again. If the button already shows, no round runs; after ten rounds
        // without it the method gives up.
        for (int i = 0; i < 10 && !UiAutomation.IsVisible("GiftBoxBtn"); i++)
        {
            w.Driver.AimAt(cam, aim);
            w.Steps(1);
        }
        // False is a result callers may want: the test with a product in the player's hand expects
        // it.
        if (!UiAutomation.IsVisible("GiftBoxBtn")) return false;
        w.Driver.Click("GiftBoxBtn");
        w.Steps(1);
        return true;
    }

    /// <summary>
    /// Fails here, with its own message, when no advert loads in time, so that a later press on the
    /// gift is not blamed for it.
    /// </summary>
    private static void AdvertReady(ShopWorld w) => Assert.True(w.RunUntil(AdsManager.IsRewardedReady, 5f), "no advert became ready");

    /// <summary>
    /// With no flag set nine kinds are open, and each running effect takes one away. A worker kind
    /// drops out when that worker is hired or already came as a gift, and both together still
    /// remove just one. The last row sets speed, movement, both restocker flags and vip, so four
    /// kinds go and 5 remain.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, false, false, false, 9)]
    [InlineData(true, false, true, false, false, false, false, 7)]
    [InlineData(false, true, false, true, false, true, false, 6)]
    [InlineData(false, false, false, false, true, false, true, 7)]
    [InlineData(true, true, true, true, false, false, true, 5)]
    public void A_gift_is_drawn_only_from_the_kinds_not_already_running_today(
        bool speed, bool movement, bool restockerHired, bool restockerGift, bool cashierHired, bool cashierGift, bool vip, int expected)
    {
        using var w = new ShopWorld(301);
        DB.SpeedGift = speed;
        DB.MovementGift = movement;
        DB.RestockerHired = restockerHired;
        DB.RestockerAIGift = restockerGift;
        DB.CashierHired = cashierHired;
        DB.CashierAIGift = cashierGift;
        DB.vipCustomerGift = vip;
        // Copied to a list before the draws. No gift is opened in this test, so the flags stay as
        // set and the list holds for all 150 draws.
        var allowed = Spawner.GiftCandidates().ToList();
        Assert.Equal(expected, allowed.Count);
        Assert.Equal(!speed, allowed.Contains(GiftType.Speed2X));
        Assert.Equal(!(restockerHired || restockerGift), allowed.Contains(GiftType.Restoker));
        Assert.Equal(!(cashierHired || cashierGift), allowed.Contains(GiftType.Cashier));
        Assert.Equal(!vip, allowed.Contains(GiftType.VipCustomer));

        // Many draws: every one among the allowed kinds, and every allowed kind comes up.
        var seen = new HashSet<GiftType>();
        for (int i = 0; i < 150; i++)
        {
            var box = Spawner.SpawnGiftBox()!;
            Assert.Contains(box.giftType, allowed);
            // The holder in box.parent carries exactly one content object for every kind drawn;
            // the product gift test reads its ClothBox from that same place.
            Assert.Equal(1, box.parent!.childCount);
            seen.Add(box.giftType);
            EngineObject.Destroy(box.gameObject);
            w.Steps(1);
        }
        // Sorting both sides compares them as sets, so the test also fails when an allowed kind
        // never came up.
        Assert.Equal(allowed.OrderBy(k => k), seen.OrderBy(k => k));
        w.AssertNoErrors();
    }

    /// <summary>
    /// Follows one box of clothes through three states. Wrapped in the gift it is kinematic,
    /// missing from SpawnedBoxes and unknown to the restocker's list; opening the gift turns it
    /// into a delivered box and reports its items; emptied, it is cleared away like other boxes.
    /// </summary>
    [Fact]
    public void A_product_gift_holds_a_full_box_from_an_owned_licence_which_once_opened_is_a_delivered_box()
    {
        using var w = new ShopWorld(302);
        // Flattens the purchased licences into the set of product types they cover, which is what
        // the gift's content is checked against.
        var owned = EventsManager.DOFireGetAllPurchasedLicenseData()!.SelectMany(l => l.products).Select(p => p.ClotheDataType).ToHashSet();
        Assert.NotEmpty(owned);
        int reported = 0;
        // Each call with add set counts as one item, so the total can be compared with the number
        // of points in the box.
        void Count(ClotheData _, bool add)
        {
            if (add) reported++;
        }
        EventsManager.OnUpdateRestockerClotheList += Count;
        try
        {
            var gift = GiftOf(w, GiftType.ProductGift);
            // Fetched before the gift is opened, because the gift is destroyed by then and the
            // test must show that this very box is the one delivered.
            var box = gift.parent!.GetChild(0).GetComponent<ClothBox>()!;
            Assert.Contains(box.productType, owned);
            var filler = box.spawner!;
            // Full means one item for every spawn point.
            Assert.Equal(filler.GetPointsCount(), filler.SpawnedItems.Count);
            Assert.DoesNotContain(box, Spawner.SpawnedBoxes);
            Assert.True(box.GetComponent<Rigidbody>()!.isKinematic);
            Assert.Equal(0, reported);
            Assert.StartsWith("A free box of " + Utilities.ProductName(box.productType), gift.captionText!.text);

            AdvertReady(w);
            Assert.True(AimAndPress(w, gift), "the gift-box button did not show while aiming at the gift");
            w.Steps(5);
            // The local variable still holds its reference, so this can be true only because
            // engine objects compare equal to null once destroyed. Assert.Null would look at the
            // plain reference and fail.
            Assert.True(gift == null, "the opened gift box is still there");
            Assert.Contains(box, Spawner.SpawnedBoxes);
            Assert.Same(Spawner.boxesParent, box.transform.parent);
            Assert.False(box.GetComponent<Rigidbody>()!.isKinematic);
            Assert.Equal(filler.GetPointsCount(), reported);

            // The player takes from it as from any delivered box.
            w.RunFor(1f);
            var stack = EventsManager.GetPl_InteractionManager()!.stack!;
            var cam = Camera.main!;
            // The box is no longer kinematic and may move, so its centre is read again in every
            // round. The loop ends as soon as one item reaches the player's stack, or after 240
            // rounds.
            for (int i = 0; i < 240 && stack.IsStackEmpty(); i++)
            {
                w.Driver.AimAt(cam, box.GetComponent<Collider>()!.bounds.center);
                w.Steps(1);
                w.Driver.Interact();
                w.Steps(1);
            }
            Assert.False(stack.IsStackEmpty(), "nothing could be taken from the opened gift's box");

            // Emptied, the garbage service takes it away.
            while (filler.GetProduct() is { } item) EngineObject.Destroy(item.gameObject);
            w.Steps(1);
            EventsManager.DOFireOnDestroyAllEmptyBox();
            w.Steps(1);
            Assert.True(box == null, "the empty box was not cleared away");
            Assert.DoesNotContain(box, Spawner.SpawnedBoxes);
        }
        finally
        {
            EventsManager.OnUpdateRestockerClotheList -= Count;
        }
        w.AssertNoErrors();
    }

    /// <summary>
    /// At a time scale of 2 the game clock gains two seconds for each real one, so 60 on Time.time
    /// must match 30 on unscaledTime. Measuring both clocks shows which of them the gift's timer
    /// follows.
    /// </summary>
    [Fact]
    public void The_speed_gift_doubles_game_speed_for_sixty_game_seconds_that_is_thirty_real_ones()
    {
        using var w = new ShopWorld(303);
        var gift = GiftOf(w, GiftType.Speed2X);
        AdvertReady(w);
        Assert.True(AimAndPress(w, gift));
        Assert.Equal(2f, Time.timeScale);
        Assert.True(DB.SpeedGift);
        float opened = Time.time;
        double openedReal = Runtime.Current.Clock.unscaledTime;
        // While it runs, no second speed gift can be drawn.
        Assert.DoesNotContain(GiftType.Speed2X, Spawner.GiftCandidates());
        // The limit of 40 leaves room for the 30 real seconds the gift lasts, though it is less
        // than its 60 game seconds.
        Assert.True(w.RunUntil(() => Time.timeScale == 1f, 40f), "the game speed never returned to normal");
        Assert.InRange(Time.time - opened, 59.9f, 60.2f);
        Assert.InRange(Runtime.Current.Clock.unscaledTime - openedReal, 29.9, 30.2);
        Assert.False(DB.SpeedGift);
        w.AssertNoErrors();
    }

    /// <summary>The top bar's speed button, pressed as a player does (the fast one shows an advert first).</summary>
    private static void PressSpeed(ShopWorld w, string button)
    {
        if (button == "Speed2xBtn") AdvertReady(w);
        // The top bar shows one speed button at a time, so this wait succeeds only while the other
        // speed is the chosen one.
        Assert.True(w.RunUntil(() => UiAutomation.IsVisible(button), 5f), button + " is not on the top bar");
        w.Driver.Click(button);
        w.Steps(1);
    }

    /// <summary>
    /// The gift must end on the player's latest choice, not on the speed in force when it began. In
    /// the third row the player has 1.5, the gift raises it to 2, pressing the normal button leaves
    /// 2 running, and the end of the gift brings 1 rather than 1.5.
    /// </summary>
    [Theory]
    [InlineData(false, null, 1f)]
    [InlineData(true, null, 1.5f)]
    [InlineData(true, "SpeedNormalBtn", 1f)]
    [InlineData(false, "Speed2xBtn", 1.5f)]
    public void The_speed_gift_ends_on_the_speed_the_player_chose_before_or_during_it(bool fastBefore, string? pressedDuring, float after)
    {
        using var w = new ShopWorld(307);
        if (fastBefore)
        {
            PressSpeed(w, "Speed2xBtn");
            Assert.Equal(TopBarCanvas.FastSpeed, Time.timeScale);
        }
        var gift = GiftOf(w, GiftType.Speed2X);
        // The fast button shows an advert of its own, so the one loaded earlier may be used up and
        // the gift has to wait for another.
        AdvertReady(w);
        Assert.True(AimAndPress(w, gift));
        Assert.Equal(2f, Time.timeScale);
        if (pressedDuring != null)
        {
            // The press comes ten seconds in, well before the gift ends, so it cannot be confused
            // with the reset at the end.
            w.RunFor(10f);
            PressSpeed(w, pressedDuring);
            // The gift runs its minute; the bar already shows the choice.
            Assert.Equal(2f, Time.timeScale);
            Assert.True(DB.SpeedGift);
        }
        Assert.True(w.RunUntil(() => !DB.SpeedGift, 40f), "the speed gift never ended");
        Assert.Equal(after, Time.timeScale);
        bool fast = after == TopBarCanvas.FastSpeed;
        // The bar offers the way to the other speed: SpeedNormalBtn at the fast speed, Speed2xBtn
        // at the normal one.
        Assert.Equal(fast, UiAutomation.IsVisible("SpeedNormalBtn"));
        Assert.Equal(!fast, UiAutomation.IsVisible("Speed2xBtn"));
        // Five more seconds show that no timer left over from the gift changes the speed again.
        w.RunFor(5f);
        Assert.Equal(after, Time.timeScale);
        w.AssertNoErrors();
    }

    [Theory]
    [InlineData(GiftType.FreeCash)]
    [InlineData(GiftType.FreePowerUps)]
    [InlineData(GiftType.BlankGift)]
    public void Opening_a_gift_grants_it_removes_the_box_and_brings_the_next_a_minute_later(GiftType kind)
    {
        using var w = new ShopWorld(304);
        // The day's first gift comes a minute after the shop's start.
        Assert.True(w.RunUntil(() => Live != null, 62f), "no gift in the first minute");
        Assert.InRange(Time.time, 59.9f, 60.2f);
        // The scheduled gift can be of any kind, so it is cleared away before the wanted kind is
        // drawn.
        EngineObject.Destroy(Live!.gameObject);
        w.Steps(1);

        var gift = GiftOf(w, kind);
        // Both balances are read before opening, because each kind must leave the other's alone:
        // FreeCash adds 30 cash, FreePowerUps adds 10 energy, and BlankGift changes neither.
        float cash = DB.Cash;
        int energy = DB.Energy;
        AdvertReady(w);
        Assert.True(AimAndPress(w, gift));
        Assert.True(w.RunUntil(() => gift == null, 1f), "the opened box stayed");
        // The next gift's minute is measured from the moment the box is gone, so the time is taken
        // right after the wait ends.
        float removed = Time.time;
        Assert.Equal(kind == GiftType.FreeCash ? cash + 30f : cash, DB.Cash, 3);
        Assert.Equal(kind == GiftType.FreePowerUps ? energy + 10 : energy, DB.Energy);
        // Looks at the last entry only, so nothing else may be recorded between opening the box
        // and this check.
        Assert.Equal("RV_giftBox", Analytics.Recorded[^1].Name);

        Assert.True(Spawner.GiftScheduled);
        Assert.True(w.RunUntil(() => Live != null, 62f), "no next gift after the first was opened");
        Assert.InRange(Time.time - removed, 59.9f, 60.2f);
        w.AssertNoErrors();
    }

    [Theory]
    [InlineData(GiftType.Restoker)]
    [InlineData(GiftType.Cashier)]
    [InlineData(GiftType.VipCustomer)]
    public void A_worker_or_vip_gift_sends_them_once_and_is_not_drawn_again_that_day(GiftType kind)
    {
        using var w = new ShopWorld(311);
        // A list checks the id and the number of calls together: a Restoker gift must give exactly
        // one 0, a Cashier gift exactly one 1, and a VIP gift nothing.
        var workers = new List<int>();
        int vips = 0;
        void Worker(int id) => workers.Add(id);
        void Vip() => vips++;
        EventsManager.GetWorkerAsGift += Worker;
        EventsManager.OnSendVipCustomer += Vip;
        try
        {
            var gift = GiftOf(w, kind);
            AdvertReady(w);
            Assert.True(AimAndPress(w, gift));
            w.Steps(5);
            Assert.True(gift == null);
            Assert.Equal(kind == GiftType.Restoker ? new[] { 0 } : kind == GiftType.Cashier ? new[] { 1 } : Array.Empty<int>(), workers);
            Assert.Equal(kind == GiftType.VipCustomer ? 1 : 0, vips);
            // All three flags are checked for every kind, so a gift that set another kind's flag
            // as well would fail here.
            Assert.Equal(kind == GiftType.Restoker, DB.RestockerAIGift);
            Assert.Equal(kind == GiftType.Cashier, DB.CashierAIGift);
            Assert.Equal(kind == GiftType.VipCustomer, DB.vipCustomerGift);
            Assert.DoesNotContain(kind, Spawner.GiftCandidates());
        }
        finally
        {
            // Naming the same local function gives a delegate equal to the one added, so this
            // really detaches it.
            EventsManager.GetWorkerAsGift -= Worker;
            EventsManager.OnSendVipCustomer -= Vip;
        }
        w.AssertNoErrors();
    }

    [Fact]
    public void The_walking_gift_doubles_the_players_speed_for_thirty_seconds()
    {
        using var w = new ShopWorld(312);
        var gift = GiftOf(w, GiftType.Movement2X);
        var controller = EventsManager.GetPl_InteractionManager()!.GetComponent<Pl_Controller>()!;
        // Read from the controller rather than written as a number, so the test holds for whatever
        // base speed the player has.
        float normal = controller.moveSpeed;
        AdvertReady(w);
        Assert.True(AimAndPress(w, gift));
        Assert.Equal(normal * 2f, controller.moveSpeed, 4);
        Assert.True(DB.MovementGift);
        Assert.DoesNotContain(GiftType.Movement2X, Spawner.GiftCandidates());
        float opened = Time.time;
        // The wait ends on the DB flag and the speed is checked below without another step, so
        // both have to be reset by the same frame.
        Assert.True(w.RunUntil(() => !DB.MovementGift, 32f), "the walking speed gift never ended");
        Assert.InRange(Time.time - opened, 29.9f, 30.2f);
        Assert.Equal(normal, controller.moveSpeed, 4);
        w.AssertNoErrors();
    }

    [Fact]
    public void The_countdown_shows_minutes_and_seconds_and_removes_the_box_at_zero()
    {
        using var w = new ShopWorld(305);
        var gift = GiftOf(w, GiftType.BlankGift);
        var timer = gift.timer!;
        Assert.Equal("01:00", timer.timerText!.text);
        // The extra 0.05 carries the run just past a tick. After 1.05 and then 50 more seconds, 51
        // ticks have passed, and 60 - 51 leaves the 9 seconds shown.
        w.RunFor(1.05f);
        Assert.Equal("00:59", timer.timerText.text);
        w.RunFor(50f);
        Assert.Equal("00:09", timer.timerText.text);
        Assert.True(w.RunUntil(() => gift == null, 10f), "the countdown did not remove the box");
        // The marker counts as shown even though this box ran out without being opened.
        Assert.Equal(1f, DB.GiftHighlighterShown);
        Assert.True(Spawner.GiftScheduled, "the next gift was not scheduled when the countdown ran out");
        w.AssertNoErrors();
    }

    /// <summary>The countdown ticks once a second for a minute on every gift: once a box stands in the shop, each
    /// text it will show is ready, so the ticks make no garbage, and the label still reads the time left.</summary>
    [Fact]
    public void Once_a_gift_stands_its_countdown_texts_allocate_nothing_and_still_read_the_time()
    {
        using var w = new ShopWorld(313);
        var gift = GiftOf(w, GiftType.BlankGift);
        var timer = gift.timer!;
        // The counter covers this thread alone, and only the loop runs between the two readings,
        // so other work does not blur the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Asks for every whole second from the start time down to and including zero. The texts
        // are thrown away, since only the allocation matters here.
        for (float t = timer.startTime; t >= 0f; t -= 1f) GiftTimer.Format(t);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        w.RunFor(2.05f);
        Assert.Equal("00:58", timer.timerText!.text);
        w.AssertNoErrors();
    }

    /// <summary>
    /// Part seconds are dropped, not rounded, so 9.5 reads 00:09. Times below zero read as zero,
    /// and 75 splits into one minute and 15 seconds.
    /// </summary>
    [Theory]
    [InlineData(75f, "01:15")]
    [InlineData(60f, "01:00")]
    [InlineData(9.5f, "00:09")]
    [InlineData(0f, "00:00")]
    [InlineData(-3f, "00:00")]
    public void The_countdown_reads_as_whole_minutes_and_seconds(float seconds, string shown)
        => Assert.Equal(shown, GiftTimer.Format(seconds));

    [Fact]
    public void No_gift_comes_once_the_day_has_ended()
    {
        using var w = new ShopWorld(306);
        Assert.True(w.RunUntil(() => Live != null, 62f));
        EventsManager.DOFireOnDayEnd();
        Assert.True(DB.dayEnded);
        // Even a direct request is refused after the day's end, not just the scheduled gifts.
        Assert.Null(Spawner.SpawnGiftBox());
        // The standing box runs out; nothing follows it.
        Assert.True(w.RunUntil(() => Live == null, 62f));
        Assert.False(Spawner.GiftScheduled);
        // Gifts come a minute apart, so 70 seconds would be enough for a wrongly scheduled one to
        // appear.
        w.RunFor(70f);
        Assert.True(Live == null);
        Assert.Empty(EngineObject.FindObjectsOfType<GiftBox>());
        w.AssertNoErrors();
    }

    [Fact]
    public void The_first_gift_ever_shows_its_marker_and_later_ones_do_not()
    {
        using var w = new ShopWorld(307);
        Assert.Equal(0f, DB.GiftHighlighterShown);
        // GiftOf may destroy boxes of other kinds before this one, so a box removed in that way
        // must not use up the marker.
        var first = GiftOf(w, GiftType.FreeCash);
        Assert.True(first.hudElement!.activeSelf, "the first gift has no marker");
        AdvertReady(w);
        Assert.True(AimAndPress(w, first));
        // Opening hides the marker and leaves 1 in DB, the value that stays behind when the second
        // gift is drawn below.
        Assert.False(first.hudElement.activeSelf);
        Assert.Equal(1f, DB.GiftHighlighterShown);
        w.Steps(5);

        var second = GiftOf(w, GiftType.FreeCash);
        Assert.False(second.hudElement!.activeSelf, "a later gift shows the marker again");
        w.AssertNoErrors();
    }

    [Fact]
    public void With_no_advert_ready_the_button_asks_for_one_and_the_gift_waits()
    {
        using var w = new ShopWorld(308);
        AdvertReady(w);
        // Another reward source takes the loaded advert; the next one starts loading.
        Assert.True(AdsManager.ShowRewarded(RewardKind.giftBox));
        var gift = GiftOf(w, GiftType.FreeCash);
        float cash = DB.Cash;
        // Counted after the other source's advert was shown, so any rise from here on would come
        // from pressing the gift's button.
        int shown = AdsManager.RewardedShownCount;
        // Guards the premise of the test: drawing the gift took some steps, and if the next advert
        // had loaded meanwhile, the press would simply open the box.
        Assert.False(AdsManager.IsRewardedReady());
        Assert.True(AimAndPress(w, gift));
        w.Steps(10);
        Assert.True(gift != null && !gift.IsOpened, "the gift went without an advert");
        Assert.Equal(shown, AdsManager.RewardedShownCount);
        Assert.Equal(cash, DB.Cash);
        // Once one has loaded, the same button opens it.
        AdvertReady(w);
        // The player still stands there looking at the box, so the button can be pressed without
        // aiming again.
        w.Driver.Click("GiftBoxBtn");
        w.Steps(5);
        Assert.True(gift == null);
        Assert.Equal(cash + 30f, DB.Cash, 3);
        w.AssertNoErrors();
    }

    [Fact]
    public void A_worker_gift_whose_worker_is_already_here_leaves_the_box_inert_until_its_countdown_ends()
    {
        using var w = new ShopWorld(309);
        var gift = GiftOf(w, GiftType.Cashier);
        // Hired after the gift arrived.
        DB.CashierHired = true;
        AdvertReady(w);
        Assert.True(AimAndPress(w, gift));
        w.Steps(10);
        // The press did open the box, but no cashier is sent and the gift flag stays false, so the
        // caption is what tells the player why.
        Assert.True(gift != null && gift.IsOpened);
        Assert.False(DB.CashierAIGift);
        Assert.Equal("Your cashier is already at work", gift.captionText!.text);
        // With its collider off the box can no longer be hit by the player's aim, so it cannot be
        // pressed a second time.
        Assert.False(gift.GetComponent<Collider>()!.enabled);
        Assert.False(UiAutomation.IsVisible("GiftBoxBtn"));
        // It stays for its whole minute, and nothing joins it meanwhile.
        Assert.False(w.RunUntil(() => gift == null || EngineObject.FindObjectsOfType<GiftBox>().Count > 1, 55f));
        // Ten steps and 55 seconds of the minute have passed, so 6 more cover what is left of it.
        Assert.True(w.RunUntil(() => gift == null, 6f), "the inert box was never removed");
        Assert.True(Spawner.GiftScheduled);
        w.AssertNoErrors();
    }

    [Fact]
    public void The_gift_box_stands_at_its_spot_in_the_shop_is_announced_and_offers_its_button_only_to_empty_hands()
    {
        using var w = new ShopWorld(310);
        var lines = new List<string>();
        // Attached before the gift is drawn, so a line sent at the moment of arrival is caught
        // too.
        EventsManager.OnUpdateInstruction += lines.Add;
        try
        {
            var gift = GiftOf(w, GiftType.VipCustomer);
            // The announcement may come a little after the box itself, so the lines are read only
            // after this wait.
            w.RunFor(1.2f);
            Assert.Contains("New Gift Box Arrived!", lines);
            var spot = ShopLayout.GiftBoxSpot.Position;
            Assert.Equal(spot.X, gift.transform.position.X, 1);
            Assert.Equal(spot.Z, gift.transform.position.Z, 1);
            Assert.InRange(gift.transform.position.Y, -0.05f, 0.05f);
            Assert.Equal("A VIP customer", gift.captionText!.text);

            // Something held in the hand: the gift lights up for nobody.
            var product = EngineObject.Instantiate(EventsManager.DoFireGetProduct(ClotheDataType.Adinos_MenShirt)!.gameObject, new Vector3(-31f, -5f, 1f), Quaternion.Identity);
            // Firing the pick event puts the product in the player's hand without the walk and the
            // aim a real pick-up needs.
            EventsManager.DoFireOnItemPickSingle(product.GetComponent<PickableItem>()!);
            // Here false is the wanted result: ten rounds of aiming pass and the button never
            // shows.
            Assert.False(AimAndPress(w, gift));
            Assert.False(gift.highlighter!.isOn);
            // Empties the hand directly, without putting the product down; the product itself is
            // destroyed at the end of the test.
            EventsManager.GetPl_InteractionManager()!.singleItem = null;
            // Aim away and back with empty hands.
            w.Driver.AimAt(Camera.main!, new Vector3(-31f, 1.5f, -8f));
            w.Steps(2);
            Assert.False(UiAutomation.IsVisible("GiftBoxBtn"));
            w.Driver.AimAt(Camera.main!, gift.GetComponent<Collider>()!.bounds.center);
            w.Steps(2);
            Assert.True(gift.highlighter.isOn);
            Assert.True(UiAutomation.IsVisible("GiftBoxBtn"));
            w.Driver.AimAt(Camera.main!, new Vector3(-31f, 1.5f, -8f));
            w.Steps(2);
            Assert.False(gift.highlighter.isOn);
            Assert.False(UiAutomation.IsVisible("GiftBoxBtn"));
            EngineObject.Destroy(product);
        }
        finally
        {
            // A delegate made from the same list and method equals the one added, so this removes
            // it.
            EventsManager.OnUpdateInstruction -= lines.Add;
        }
        w.AssertNoErrors();
    }
}
