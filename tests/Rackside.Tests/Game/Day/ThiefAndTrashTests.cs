/*
 * Plays a thief and the trash can through in a ShopWorld and checks what becomes of the goods.
 * Each test builds its own seeded world, stages the scene through the helpers here, advances it
 * with Steps, RunFor or RunUntil, and then reads state back from components, the item spawner, DB
 * or the saved prefs. The thief tests share Thief, which returns the customer with a copy of his
 * bag; the bin tests share Bin and OverTheBin. Nothing changes in the scene between calls unless
 * the world is stepped, so the order of input, step and assertion matters throughout.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;
using Rackside.Tests.Game.Customers;
using Rackside.Tests.Game.Save;

namespace Rackside.Tests.Game.Day;

/// <summary>Stopping a thief with the bat, a thief who gets away, and the bin that swallows empty boxes.</summary>
[Collection(WorldCollection.Name)]
public sealed class ThiefAndTrashTests
{
    private const ClotheDataType Shirt = ClotheDataType.Adinos_MenShirt;

    /// <summary>
    /// Goes through the gameplay manager, so a ShopWorld must already exist; the null-forgiving
    /// marks turn a missing manager into a failed test.
    /// </summary>
    private static Pl_Controller PlayerOf() => EventsManager.DoFireGetGameplayManager()!.pl_Manager!.GetComponent<Pl_Controller>()!;

    /// <summary>A customer on its way out with two shirts in its bag, turned thief.</summary>
    private static (CustomerAI thief, List<ClotheData> goods) Thief(ShopWorld w, Vector3 at)
    {
        // The bag is copied with ToList because being hit or getting away empties shoppedProducts,
        // and the tests still need the shirts afterwards.
        var c = w.Thief(3, at, w.Stock(Shirt), 2);
        return (c, c.shoppedProducts.ToList());
    }

    /// <summary>
    /// Distance over the floor only: height is dropped, so a shirt on the ground and a player
    /// standing over it count as 0 apart.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// Teleports the player. The controller is switched off around the write so that it is not
    /// active while the transform jumps, and must be switched on again or the player could not walk
    /// later in the test.
    /// </summary>
    private static void PlacePlayer(Pl_Controller player, Vector3 at)
    {
        var cc = player.controller!;
        cc.enabled = false;
        player.transform.position = at;
        cc.enabled = true;
    }

    /// <summary>
    /// Follows one swing from aim to pick-up: alarm and marker first, then the fall, the freeze,
    /// the marker's reset, and last the two shirts collected from the floor. Each stage starts from
    /// the state the one before left behind, so the blocks cannot be reordered.
    /// </summary>
    [Fact]
    public void Hitting_a_thief_holds_the_player_still_for_two_seconds_and_his_goods_can_be_picked_up_again()
    {
        using var w = new ShopWorld(41);
        var player = PlayerOf();
        var (thief, goods) = Thief(w, new Vector3(-30f, 0f, -0.5f));
        var alarm = EventsManager.DoFireGetGameplayManager()!.uiManager!.genCanvas!.thiefAlarmPanel!;
        // About 1.9 m from the thief over the floor (1.8 m in X, 0.7 m in Z), close enough for the
        // detector to offer him.
        PlacePlayer(player, new Vector3(-28.2f, 0f, 0.2f));
        w.Steps(5);
        Assert.True(alarm.activeInHierarchy, "the alarm shows while the thief is on his way");

        // Aimed at the man himself, not just the small marker over his head.
        var cam = Camera.main!;
        var marker = thief.thiefItem!.GetComponent<ThiefItem>()!;
        w.Driver.AimAt(cam, thief.transform.position + new Vector3(0f, 1.1f, 0f));
        w.Steps(1);
        var detector = player.GetComponentInChildren<Pl_InteractionsDetector>(true)!;
        // Checked before Interact, which acts on whatever the detector holds; otherwise a miss
        // would only show up later as a thief who did not fall.
        Assert.Same(marker, detector.interactionObject);
        Assert.True(marker.highlighters.All(h => h.isOn), "the marker lights up when aimed at");
        Assert.True(marker.touchInputObject!.activeSelf);

        w.Driver.Interact();
        w.Steps(1);
        Assert.True(ShopWorld.In<C_FallState>(thief));
        Assert.False(marker.GetComponent<Collider>()!.enabled);
        Assert.Empty(thief.shoppedProducts);
        // Down, he is no longer offered: the crosshair passes through where the marker was.
        w.Driver.AimAt(cam, thief.transform.position + new Vector3(0f, 1.1f, 0f));
        w.Steps(1);
        Assert.False(detector.interactionObject is ThiefItem, "still offered while falling");

        // Walking is ignored through the swing and works straight after it.
        var start = player.transform.position;
        w.Driver.SetAxis(InputSystem.Joystick, new Vector2(1f, 0f));
        // Stops just short of the end of the freeze, and the 0.12 s run below carries on just past
        // it, so the two checks bracket the moment control returns. The two single steps run since
        // the swing already use up part of the 0.06 s margin.
        w.RunFor(ThiefItem.FreezeTime - 0.06f);
        Assert.False(player.isControllable);
        Assert.True(Vector3.Distance(start, player.transform.position) < 0.01f, "moved while frozen: " + player.transform.position);
        w.RunFor(0.12f);
        Assert.True(player.isControllable);
        Assert.False(thief.thiefItem.activeSelf, "the marker is hidden after the swing");
        Assert.True(marker.GetComponent<Collider>()!.enabled, "the marker's collider is back for the next thief");
        // Measured from here because the stick has been held over since the freeze: walking has to
        // resume without any new input.
        var moving = player.transform.position;
        w.RunFor(0.5f);
        Assert.True(Vector3.Distance(moving, player.transform.position) > 0.3f, "walking did not come back");
        w.Driver.SetAxis(InputSystem.Joystick, Vector2.Zero);

        // The goods lie on the floor as loose products, and go back into the stack like any other.
        w.RunFor(1.5f);
        var floor = EventsManager.DOFireGetItemSpawner()!.clotheDataParent;
        // Loose means active, parented under the spawner's clotheDataParent instead of the thief,
        // and lying within 0.4 m of the ground.
        Assert.All(goods, g =>
        {
            Assert.True(g != null && g.gameObject.activeInHierarchy);
            Assert.True(ReferenceEquals(floor, g.transform.parent));
            Assert.InRange(g.transform.position.Y, -0.05f, 0.4f);
        });
        var stack = EventsManager.GetPl_InteractionManager()!.stack!;
        foreach (var g in goods)
        {
            // Over to where it lies, as a player walks up to it.
            for (int f = 0; f < 300 && Flat(player.transform.position, g.transform.position) > 1.4f; f++)
            {
                // Only X and Z of the offset are used, so the camera looks level towards the shirt
                // and pushing the stick forward walks straight at it. The loop ends within 1.4 m
                // or after 300 steps; the aim check below then reports a player who never arrived.
                var to = g.transform.position - player.transform.position;
                w.Driver.AimAt(cam, cam.transform.position + new Vector3(to.X, 0f, to.Z));
                w.Driver.SetAxis(InputSystem.Joystick, new Vector2(0f, 1f));
                w.Steps(1);
            }
            // The stick is let go and two steps pass before aiming, so the view is not set from a
            // camera that is still being walked along.
            w.Driver.SetAxis(InputSystem.Joystick, Vector2.Zero);
            w.Steps(2);
            w.Driver.AimAt(cam, g.transform.position);
            w.Steps(1);
            // The detector reports the shirt's pickable component, not the ClotheData itself.
            Assert.True(ReferenceEquals(g.pickable, detector.interactionObject), "aimed at " + detector.interactionObject + " from " + cam.transform.position + " for a shirt at " + g.transform.position);
            w.Driver.Interact();
            w.Steps(2);
        }
        w.RunFor(0.6f);
        Assert.Equal(2, stack.GetCurrentStackCount());
        Assert.False(alarm.activeInHierarchy, "the alarm went with the fallen thief");
        w.AssertNoErrors();
    }

    /// <summary>
    /// The till and the swing both switch player.isControllable. The swing's end must not switch it
    /// on while the till still holds it, so the flag is checked after the freeze has run out and
    /// again after leaving the counter.
    /// </summary>
    [Fact]
    public void A_thief_tapped_from_behind_the_counter_leaves_the_till_its_hold_on_the_controls()
    {
        using var w = new ShopWorld(46);
        var player = PlayerOf();
        w.Counter.Interact();
        Assert.True(w.RunUntil(() => w.Counter.playerOnCounter, 3f));
        w.RunFor(1.5f);
        Assert.False(player.isControllable);
        var (thief, _) = Thief(w, ShopLayout.CounterFront.Position + new Vector3(-1.5f, 0f, 0.5f));
        w.Steps(3);
        // The tap on his marker, as the touch target hands it on.
        thief.thiefItem!.GetComponent<ThiefItem>()!.Interact();
        w.Steps(1);
        Assert.True(ShopWorld.In<C_FallState>(thief));
        // Runs 0.2 s past the freeze, so that a swing handing the controls back on its own timer
        // would have done so by now.
        w.RunFor(ThiefItem.FreezeTime + 0.2f);
        Assert.False(player.isControllable, "the swing handed back controls the till holds");
        Assert.True(w.Counter.playerOnCounter);
        w.Counter.LeaveCheckout();
        Assert.True(w.RunUntil(() => player.isControllable, 3f), "leaving the till gives the controls back");
        w.AssertNoErrors();
    }

    /// <summary>
    /// Lets a thief finish his walk: the goods are destroyed, marker and alarm go away, and neither
    /// cash nor income moves.
    /// </summary>
    [Fact]
    public void A_thief_who_reaches_the_street_end_takes_the_goods_and_nothing_is_refunded()
    {
        using var w = new ShopWorld(42);
        var end = w.Manager.walkEndPoint!.position;
        // Starts him 3 m short of the end point, so that he arrives well inside the 10 s limit
        // below.
        var (thief, goods) = Thief(w, end + new Vector3(-3f, 0f, 0f));
        float cash = DB.Cash, income = DB.TotalIncome;
        var alarm = EventsManager.DoFireGetGameplayManager()!.uiManager!.genCanvas!.thiefAlarmPanel!;
        w.Steps(2);
        Assert.True(alarm.activeInHierarchy);
        Assert.True(w.RunUntil(() => ShopWorld.In<C_WalkState>(thief), 10f), "state " + thief.stateManager!.currentState);
        w.Steps(1);
        // The list still holds the references; they compare equal to null because the engine
        // treats a destroyed object as null.
        Assert.All(goods, g => Assert.True(g == null, "a stolen shirt is still in the game"));
        Assert.Empty(thief.shoppedProducts);
        Assert.False(thief.thiefItem!.activeSelf);
        Assert.False(alarm.activeInHierarchy);
        Assert.Equal(cash, DB.Cash);
        Assert.Equal(income, DB.TotalIncome);
        Assert.True(DB.ThiefCstmrEnabled, "one thief a day, even one who got away");
        w.AssertNoErrors();
    }

    /// <summary>
    /// Single throws if the scene has no bin or more than one, so the bin tests cannot pick the
    /// wrong one.
    /// </summary>
    private static TrashCanItem Bin() => EngineObject.FindObjectsOfType<TrashCanItem>().Single();

    private static Vector3 OverTheBin(float height) => ShopLayout.TrashCan.Position + new Vector3(0f, height, 0f);

    /// <summary>
    /// Fires a real save and reads the box list back from the prefs, so it counts what a reload
    /// would see and not what is live in the scene. Each call overwrites the saved state.
    /// </summary>
    private static int SavedBoxes()
    {
        EventsManager.DOFireOnSaveGame();
        return WorldKeys.Read<BoxListData>(Runtime.Current.Prefs, WorldKeys.Boxes).boxes.Count;
    }

    /// <summary>
    /// The rows give the goods left in the box, the drop height above the bin's position and
    /// whether the bin should take it. Both outcomes are tried from 1.4 m and 2.2 m, so that only
    /// the contents decide.
    /// </summary>
    [Theory]
    [InlineData(0, 1.4f, true)]
    [InlineData(0, 2.2f, true)]
    [InlineData(1, 1.4f, false)]
    [InlineData(3, 2.2f, false)]
    public void An_empty_box_dropped_in_the_bin_is_swallowed_and_one_with_goods_stays_where_it_lands(int left, float height, bool swallowed)
    {
        using var w = new ShopWorld(43);
        w.RunFor(0.5f);
        var bin = Bin();
        var spawner = EventsManager.DOFireGetItemSpawner()!;
        spawner.LoadItemBox(Shirt, OverTheBin(height).X, OverTheBin(height).Y, OverTheBin(height).Z, left);
        // The spawner adds new boxes at the end of its list, so the last entry is the one just
        // loaded.
        var box = spawner.SpawnedBoxes[^1];
        w.Steps(2);
        // Taken while the new box still exists, so the baseline includes it: a swallowed box gives
        // one less, a kept box the same number.
        int saved = SavedBoxes();

        // RunUntil returns whether the condition came true in time. For a box with goods the full
        // 2.5 s pass and it returns false.
        bool gone = w.RunUntil(() => box == null, 2.5f);
        Assert.Equal(swallowed, gone);
        if (swallowed)
        {
            Assert.DoesNotContain(box, spawner.SpawnedBoxes);
            Assert.Equal(saved - 1, SavedBoxes());
        }
        else
        {
            w.RunFor(1f);
            Assert.True(box.gameObject.activeInHierarchy);
            Assert.Contains(box, spawner.SpawnedBoxes);
            Assert.Equal(left, ShopRun.Left(box));
            // Still moved by physics, whereas a box being swallowed is made kinematic.
            Assert.False(box.GetComponent<Rigidbody>()!.isKinematic);
            // It came to rest in the bin, on its floor, not shrunk.
            var inBin = box.transform.position - ShopLayout.TrashCan.Position;
            Assert.True(MathF.Abs(inBin.X) < 0.5f && MathF.Abs(inBin.Z) < 0.45f && inBin.Y is > 0f and < 0.6f, "rests at " + inBin);
            Assert.Equal(Vector3.One, box.transform.localScale);
            Assert.Equal(saved, SavedBoxes());
        }
        Assert.False(bin.highlighter!.isOn);
        w.AssertNoErrors();
    }

    /// <summary>
    /// Splits the swallowing into two phases: the box is first parented under the bin, then sinks
    /// and is destroyed.
    /// </summary>
    [Fact]
    public void The_swallowed_box_is_down_in_the_bin_within_a_second_of_falling_in()
    {
        using var w = new ShopWorld(44);
        w.RunFor(0.5f);
        var spawner = EventsManager.DOFireGetItemSpawner()!;
        var at = OverTheBin(1.2f);
        spawner.LoadItemBox(Shirt, at.X, at.Y, at.Z, 0);
        var box = spawner.SpawnedBoxes[^1];
        var bin = Bin();
        // In the bin's mouth (just under the rim) from the moment it crosses it.
        Assert.True(w.RunUntil(() => box == null || box.transform.IsChildOf(bin.transform), 1.5f));
        // The wait above also ends when the box is gone, so this tells a box that was caught from
        // one that vanished without sinking.
        Assert.True(box != null, "gone before it sank");
        // While it sinks, the box neither collides nor answers to physics, so the bin's own solid
        // parts cannot hold it up.
        Assert.False(box.GetComponent<Collider>()!.enabled);
        Assert.True(box.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(w.RunUntil(() => box == null, 1.1f), "still sinking a second later");
        w.AssertNoErrors();
    }

    public enum Dropped
    {
        FurnitureBox,
        LooseProduct,
    }

    /// <summary>
    /// Drops each kind from the height at which an empty clothes box is swallowed, then checks for
    /// every sign of swallowing: destroyed, parented to the bin or shrunk.
    /// </summary>
    [Theory]
    [InlineData(Dropped.FurnitureBox)]
    [InlineData(Dropped.LooseProduct)]
    public void Furniture_boxes_and_loose_products_are_left_in_the_bin(Dropped what)
    {
        using var w = new ShopWorld(45);
        w.RunFor(0.5f);
        var spawner = EventsManager.DOFireGetItemSpawner()!;
        var at = OverTheBin(1.4f);
        GameObject thing;
        if (what == Dropped.FurnitureBox)
        {
            spawner.LoadFurnitureBox(ClotheDataType.HangerStandSmall, at.X, at.Y, at.Z, 1);
            thing = spawner.SpawnedFurnitureBoxes[^1].gameObject;
        }
        else
        {
            // The shirt is copied from the spawner's product template and placed first;
            // UpdatePhysics is called once it is over the bin, so it falls from there.
            var p = EngineObject.Instantiate(spawner.GetProduct(Shirt)!, spawner.clotheDataParent);
            p.transform.position = at;
            p.GetComponent<PickableItem>()!.UpdatePhysics(true);
            thing = p.gameObject;
        }
        w.RunFor(2.5f);
        Assert.True(thing != null && thing.activeInHierarchy);
        Assert.False(thing.transform.IsChildOf(Bin().transform));
        Assert.InRange(thing.transform.localScale.X, 0.99f, 1.01f);
        // Allows 1.2 m from the bin's position, since the thing may settle against the bin without
        // lying at its centre.
        Assert.True(Vector3.Distance(thing.transform.position, ShopLayout.TrashCan.Position) < 1.2f, "bounced away to " + thing.transform.position);
        w.AssertNoErrors();
    }
}
