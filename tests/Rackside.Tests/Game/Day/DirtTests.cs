/*
 * Plays the shop's dirt from its appearance to its removal. DirtController holds a customer
 * threshold for the day; when DB.TotalCustomers reaches it, the dirt spots are shown on a
 * following frame, which is why tests pay first and then step. The early tests drive this through
 * ShopWorld and look at thresholds and at which marks and cans appear. The mop tests start from
 * DirtyShop and act through PlayerHands: take the mop, walk to a spot, aim, interact, and wait out
 * the cleaning. The last test checks that customers' remarks follow the dirt.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;
using Rackside.Tests.Game.Customers;
using Rackside.Tests.Game.Playthrough;
using static Rackside.Tests.Journey;

namespace Rackside.Tests.Game.Day;

/// <summary>Dirt after the day's customers, and the mop that cleans it: as the player sees and does it.</summary>
[Collection(WorldCollection.Name)]
public sealed class DirtTests
{
    /// <summary>
    /// Single also asserts that the scene has exactly one controller; none or two would throw.
    /// </summary>
    private static DirtController Controller() => EngineObject.FindObjectsOfType<DirtController>().Single();

    /// <summary>
    /// A cleaned spot is destroyed and then compares equal to null, so the null test has to come
    /// before activeInHierarchy is read.
    /// </summary>
    private static List<Dirt> Shown(DirtController c) => c.dirtList.Where(s => s != null && s.activeInHierarchy).Select(s => s.GetComponent<Dirt>()!).ToList();

    /// <summary>Payments one by one, as the till books them, up to and including this count.</summary>
    private static void PayUpTo(int count)
    {
        while (DB.TotalCustomers < count) DB.TotalCustomers += 1;
    }

    /// <summary>
    /// The first day uses a fixed threshold of 12, so the test can stop at 11 and check both sides
    /// of the limit.
    /// </summary>
    [Fact]
    public void The_first_day_gets_dirty_at_the_twelfth_paying_customer_and_only_once()
    {
        using var w = new ShopWorld(3, firstDay: 0);
        var c = Controller();
        Assert.Equal(12, c.customerThreshold);
        Assert.Equal(ShopLayout.DirtSpots.Count, c.dirtList.Count);
        Assert.False(EventsManager.DOFireIsThereTrashDirt());
        PayUpTo(11);
        w.Steps(1);
        Assert.Empty(Shown(c));
        Assert.False(EventsManager.DOFireIsThereTrashDirt());

        DB.TotalCustomers += 1;
        w.Steps(1);
        Assert.Equal(c.dirtList.Count, Shown(c).Count);
        Assert.True(EventsManager.DOFireIsThereTrashDirt());

        // Hidden again (a scene binding can), later payments never bring it back the same day.
        c.DisableAllDirt();
        // Payments 13 to 20 all lie past the threshold, so a check that only compared the count
        // with it would show the dirt again.
        PayUpTo(20);
        w.Steps(1);
        Assert.Empty(Shown(c));
        Assert.False(EventsManager.DOFireIsThereTrashDirt());
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// Both ends of the range are allowed. Each seed gets its own world, disposed at the end of its
    /// loop pass before the next is created.
    /// </summary>
    [Fact]
    public void Later_days_get_dirty_between_the_tenth_and_the_fourteenth_customer()
    {
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 10; seed++)
        {
            using var w = new ShopWorld(seed, firstDay: 1);
            int threshold = Controller().customerThreshold;
            Assert.InRange(threshold, 10, 14);
            seen.Add(threshold);
            Assert.Empty(w.Errors);
        }
        // The draw really varies from day to day.
        Assert.True(seen.Count >= 3, "thresholds seen: " + string.Join(", ", seen));
    }

    /// <summary>
    /// Four seeds are compared because a single world cannot show that the choice varies.
    /// </summary>
    [Fact]
    public void A_shown_spot_has_some_of_its_marks_and_three_of_its_cans_picked_afresh()
    {
        var markCounts = new HashSet<int>();
        var canSets = new HashSet<string>();
        for (int seed = 11; seed <= 14; seed++)
        {
            using var w = new ShopWorld(seed, firstDay: 1);
            var c = Controller();
            // The threshold is drawn for each world, so it is read from the controller instead of
            // being assumed.
            PayUpTo(c.customerThreshold);
            w.Steps(1);
            foreach (var spot in Shown(c))
            {
                int marks = spot.dirtObjects.Count(m => m.activeSelf);
                // At least one mark must stay hidden, and a spot may show none at all; the can
                // count, by contrast, is fixed at three.
                Assert.InRange(marks, 0, spot.dirtObjects.Count - 1);
                markCounts.Add(marks);
                var cans = spot.tinCanObjects.Where(t => t.activeSelf).ToList();
                Assert.Equal(3, cans.Count);
                // Names are sorted so that the same three cans give the same text whatever their
                // order in the list.
                canSets.Add(spot.name + ":" + string.Join(",", cans.Select(t => t.name).Order()));
            }
            Assert.Empty(w.Errors);
        }
        Assert.True(markCounts.Count >= 3, "marks shown: " + string.Join(", ", markCounts));
        // If each spot repeated one trio under every seed, the set would hold exactly one entry
        // per spot; any more means the choice changed.
        Assert.True(canSets.Count > ShopLayout.DirtSpots.Count, "the same cans showed every time");
    }

    // ---- the player and the mop ----

    private static StoreItem Mop() => EngineObject.FindObjectsOfType<StoreItem>().Single();

    /// <summary>Where the player stands to use a spot: a step and a half back along the way from the door.</summary>
    private static Vector3 BesideSpot(Dirt spot) => spot.transform.position + new Vector3(0f, 0f, 1.5f);

    private static Vector3 Aim(Dirt spot) => spot.transform.position + new Vector3(0f, 0.03f, 0f);

    /// <summary>
    /// Gives a shop with every spot showing. The caller owns the returned PlayerHands and must
    /// dispose it.
    /// </summary>
    private static PlayerHands DirtyShop(int seed)
    {
        var p = new PlayerHands(seed);
        var c = Controller();
        PayUpTo(c.customerThreshold);
        p.Steps(1);
        Assert.Equal(c.dirtList.Count, Shown(c).Count);
        return p;
    }

    /// <summary>
    /// Leaves the mop in the player's hand, or fails. The aim is checked before the press, so a
    /// blocked view is reported as such, and the 0.6 s gives the mop time to arrive.
    /// </summary>
    private static void TakeMop(PlayerHands p, StoreItem mop)
    {
        var stand = ShopLayout.MopStand.Position;
        p.WalkTo(new Vector3(stand.X - 1.3f, 0f, stand.Z));
        Assert.Same(mop.mop, p.AimAt(mop.highlightCollider!.bounds.center));
        p.Driver.Interact();
        p.RunFor(0.6f);
        Assert.Same(mop.mop, p.Hands.singleItem);
    }

    /// <summary>
    /// The steps share one clock that starts at the Interact press: marks are checked at about 1.5
    /// s and 3.1 s, cans at 4.9 s and the spot's removal at 5.2 s. Changing one wait shifts all the
    /// later checks.
    /// </summary>
    [Fact]
    public void The_player_takes_the_mop_and_cleans_a_spot_in_four_strokes()
    {
        using var p = DirtyShop(21);
        var mop = Mop();
        // The bucket is noted before the mop is taken, because both the hand and the cleaning move
        // the mop to another parent.
        var stand = mop.Parent!;
        var spot = Shown(Controller()).Single(s => s.name == "DirtSpot_1");
        // Marks and cans are copied to lists now, since the later steps must look at the ones that
        // were visible before the cleaning.
        var marks = spot.dirtSpriteObjects.Where(m => m.gameObject.activeInHierarchy).ToList();
        var cans = spot.tinCanObjects.Where(t => t.activeSelf).ToList();
        int used = DB.MopUsedCount;

        Step("take the mop from its bucket", () =>
        {
            TakeMop(p, mop);
            Assert.True(p.Driver.IsVisible("DismissBtn"), "no button to put the mop back");
        });
        Step("aim at the dirt: the hint shows", () =>
        {
            p.WalkTo(BesideSpot(spot));
            Assert.Same(spot, p.AimAt(Aim(spot)));
            p.Steps(1);
            Assert.True(spot.taptoClean!.activeSelf, "no hint to clean while aiming with the mop");
            Assert.True(spot.touchInputObject!.activeSelf);
        });
        Step("press Interact: the mop leaves the hand for the spot", () =>
        {
            p.Driver.Interact();
            p.Steps(1);
            Assert.Null(p.Hands.singleItem);
            Assert.True(mop.transform.IsChildOf(spot.transform));
            // Neither the spot nor the mop can be aimed at during the cleaning. The mop's trash
            // trigger is on only for that time; the last step checks that both mop colliders are
            // switched back.
            Assert.False(spot.dirtHighlightCollider!.enabled);
            Assert.False(mop.highlightCollider!.enabled);
            Assert.True(mop.triggerTrash!.enabled);
            Assert.False(spot.taptoClean!.activeSelf);
            Assert.True(spot.dust!.isPlaying);
            Assert.False(p.Driver.IsVisible("DismissBtn"), "the mop that left the hand can still be put back");
        });
        Step("the marks fade over three seconds", () =>
        {
            p.RunFor(1.5f);
            // Halfway through a three-second fade the alpha should be near 0.5; the wide range
            // leaves room for frame timing.
            Assert.All(marks, m => Assert.InRange(m.color.a, 0.3f, 0.7f));
            Assert.True(spot.dust!.AliveCount > 5, "no dust rises from the mop");
            p.RunFor(1.6f);
            Assert.All(marks, m => Assert.Equal(0f, m.color.a));
        });
        Step("the strokes sweep the cans away before the spot goes", () =>
        {
            // Four strokes of 1.25 s end at 5 s; the spot lasts a tenth longer.
            p.RunFor(4.9f - 3.1f);
            Assert.True(spot != null, "the spot went before its strokes were done");
            // A swept can is destroyed and so equals null. The message is built even when the
            // check passes, hence the guard before reading the name.
            Assert.All(cans, c => Assert.True(c == null, c == null ? "" : c.name + " was not swept"));
            // This reaches 5.2 s, just past the spot's end at about 5.1 s.
            p.RunFor(0.3f);
            Assert.True(spot == null, "the spot is still there after the sweep");
        });
        Step("the mop is back in its bucket, one cleaning more on it", () =>
        {
            Assert.Same(stand, mop.transform.parent);
            Assert.Equal(mop.StartPos, mop.transform.localPosition);
            Assert.True(mop.highlightCollider!.enabled);
            Assert.False(mop.triggerTrash!.enabled);
            Assert.Equal(used + 1, DB.MopUsedCount);
            // A state of 1 means the player still has a mop; it drops to 0 when the mop is used
            // up.
            Assert.Equal(1, DB.MopState);
            Assert.True(mop.gameObject.activeInHierarchy);
            Assert.True(EventsManager.DOFireIsThereTrashDirt(), "the other spots are still dirty");
        });
    }

    [Fact]
    public void The_mop_marker_shows_with_the_dirt_until_the_mop_is_taken_and_Put_Back_returns_it_to_rest()
    {
        using var p = DirtyShop(24);
        var mop = Mop();
        var anim = mop.StandAnimation_!;
        var lever = anim.objectToAnimate!;
        // The resting angle is read before the mop is taken, as taking it turns the lever.
        var rest = lever.localRotation;
        Assert.True(mop.mop!.hudElement!.activeSelf, "dirt showed but the mop has no marker");

        TakeMop(p, mop);
        Assert.False(mop.mop.hudElement.activeSelf);
        // This value records that the marker has had its one showing, and the last check of the
        // test relies on it.
        Assert.Equal(1f, DB.MopHighlighterShown);
        // The wringer lever swung back as the mop came out.
        Assert.True(Quat.Angle(lever.localRotation, Quat.Euler(anim.endRotation)) < 0.5f, "the lever did not lift");

        // Put Back is pressed away from the bucket, so the mop must return without the player
        // walking to it.
        p.WalkTo(BesideSpot(Shown(Controller())[0]));
        p.Driver.Click("DismissBtn");
        p.Steps(2);
        Assert.Null(p.Hands.singleItem);
        Assert.Same(mop.Parent, mop.transform.parent);
        Assert.Equal(mop.StartPos, mop.transform.localPosition);
        Assert.True(Quat.Angle(lever.localRotation, rest) < 0.5f, "the lever stayed up");
        Assert.False(p.Driver.IsVisible("DismissBtn"));
        // Shown once: a later dirty day does not bring the marker back.
        EventsManager.DOFireOnHighlightMop(true);
        Assert.False(mop.mop.hudElement.activeSelf);
    }

    /// <summary>
    /// The spot can still be aimed at with empty hands; only the hint and the cleaning depend on
    /// the mop.
    /// </summary>
    [Fact]
    public void Without_the_mop_a_tap_on_the_dirt_does_nothing()
    {
        using var p = DirtyShop(22);
        var mop = Mop();
        var spot = Shown(Controller()).Single(s => s.name == "DirtSpot_0");
        p.WalkTo(BesideSpot(spot));
        Assert.Same(spot, p.AimAt(Aim(spot)));
        p.Steps(1);
        Assert.False(spot.taptoClean!.activeSelf, "the hint shows with empty hands");
        p.Driver.Interact();
        // Six seconds outlast a whole cleaning of about 5.1 s, so one started by mistake would
        // have removed the spot by now.
        p.RunFor(6f);
        Assert.True(spot != null && spot.gameObject.activeInHierarchy);
        Assert.True(spot.dirtHighlightCollider!.enabled);
        Assert.Same(mop.Parent, mop.transform.parent);
        Assert.Equal(0, DB.MopUsedCount);
    }

    /// <summary>
    /// A mop lasts five cleanings. The count starts at 4, so a single cleaning takes it to the
    /// limit.
    /// </summary>
    [Fact]
    public void The_fifth_cleaning_uses_the_mop_up_and_the_laptop_sells_a_new_one()
    {
        using var p = DirtyShop(23);
        // Four cleanings on earlier days.
        DB.MopUsedCount = 4;
        var mop = Mop();
        var spot = Shown(Controller()).Single(s => s.name == "DirtSpot_4");
        TakeMop(p, mop);
        p.WalkTo(BesideSpot(spot));
        Assert.Same(spot, p.AimAt(Aim(spot)));
        p.Driver.Interact();
        p.RunFor(5.4f);
        Assert.True(spot == null);
        // The count stays at 5 while there is no mop; the purchase is what sets it back to 0.
        Assert.Equal(5, DB.MopUsedCount);
        Assert.Equal(0, DB.MopState);
        Assert.False(mop.gameObject.activeInHierarchy, "a used-up mop still stands in its bucket");

        // Bought again on the laptop's tools tab, it stands ready with no cleanings on it.
        float cash = DB.Cash = 500f;
        p.OpenLaptop(settle: 2);
        p.Driver.Click("SubTab_Tools");
        p.Steps(2);
        p.Driver.Click("BuyMopBtn");
        p.Steps(2);
        Assert.Equal(1, DB.MopState);
        Assert.Equal(0, DB.MopUsedCount);
        // Cash was set to a known 500 first, so the difference must be exactly the catalogue's mop
        // price.
        Assert.Equal(cash - Catalog.Default.MopCost, DB.Cash);
        Assert.True(mop.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Remarks are drawn at random, so the test counts them over 300 draws and accepts a range.
    /// </summary>
    [Fact]
    public void Waiting_customers_complain_about_the_dirt_while_it_shows_and_not_once_it_is_gone()
    {
        using var w = new ShopWorld(41);
        var c = Controller();
        var customer = w.Spawn(CustomerTemplates.PoolPath(2), ShopLayout.EntranceInside.Position);
        w.Steps(1);
        // The line with the highest id is the complaint about dirt.
        int last = CustomerLines.ChatCount;
        int Complaints()
        {
            int n = 0;
            for (int i = 0; i < 300; i++)
            {
                // Draws are made back to back with no frames between them, so the dirt cannot
                // change during a count.
                customer.thought!.SetChat();
                if (customer.thought.LastChatId == last) n++;
            }
            return n;
        }
        PayUpTo(c.customerThreshold);
        w.Steps(1);
        // Dirty: two draws in three, plus the plain share of the last line.
        Assert.InRange(Complaints(), 180, 240);
        c.DisableAllDirt();
        w.Steps(1);
        // Once the floor is clean the line is still drawn now and then like the others, so the
        // count must be at least 1 but no more than 75.
        Assert.InRange(Complaints(), 1, 300 / 4);
        Assert.Empty(w.Errors);
    }
}
