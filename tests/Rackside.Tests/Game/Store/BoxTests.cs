/*
 * Checks how boxes give up their contents, by interacting with real templates in a running game
 * world. A test starts the host first, adds a `Hands` where the player matters, then spawns a box
 * and steps once before touching it. `Hands` supplies the stack and keeps the messages, destroyed
 * boxes and place-button states that the assertions read back. Tutorial progress lives in the
 * static `DB.TutorialStep`, so the tests that depend on it set it before the first take.
 */
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Store;

[Collection(WorldCollection.Name)]
public class BoxTests
{
    /// <summary>
    /// The count is a request, not a guarantee: the spawner stops at the box's slots, so asking for
    /// 99 shirts yields 12.
    /// </summary>
    private static ClothBox FilledBox(string path, ClotheData product, int count)
    {
        var box = Products.Spawn<ClothBox>(path);
        box.spawner!.SpawnItem(product, count);
        return box;
    }

    /// <summary>
    /// Two shirts make the second take the emptying one, so the step must hold at 3 after the first
    /// and reach 4 after the second.
    /// </summary>
    [Fact]
    public void Emptying_a_crate_in_tutorial_step_3_advances_the_step_and_removes_the_crate_a_tenth_later()
    {
        using var host = TestWorld.Game();
        using var hands = new Hands();
        DB.TutorialStep = 3;
        var box = FilledBox(StoreTemplates.ClothBoxPath, Products.Shirt(), 2);
        host.Step();

        box.Interact();
        Assert.Equal(3, DB.TutorialStep);
        Assert.Equal(1, hands.Stack.GetCurrentStackCount());
        box.Interact();
        Assert.Equal(4, DB.TutorialStep);
        Assert.True(box.spawner!.IsCrateEmpty());
        // The collider goes off in the same call that empties the crate, while the object itself
        // lives on for the delay.
        Assert.False(box.GetComponent<Collider>()!.enabled);

        // Three frames of 0.02 s reach 0.06 s, short of the tenth; four more reach 0.14 s, past
        // it.
        host.Steps(3, 0.02f);
        Assert.True(box);
        Assert.Empty(hands.DestroyedBoxes);
        host.Steps(4, 0.02f);
        Assert.Same(box, Assert.Single(hands.DestroyedBoxes));
        // An engine object converts to false once destroyed although the C# reference is not null,
        // which is why the same variable can still be compared by identity above.
        Assert.False(box);
        Assert.Equal(2, hands.Stack.GetCurrentStackCount());
    }

    [Fact]
    public void A_crate_emptied_outside_step_3_leaves_the_tutorial_alone_and_step_16_asks_for_a_rating()
    {
        using var host = TestWorld.Game();
        using var hands = new Hands();
        DB.TutorialStep = 16;
        var box = FilledBox(StoreTemplates.ClothBoxPath, Products.Shirt(), 3);
        host.Step();
        box.Interact();
        Assert.Equal(17, DB.TutorialStep);
        Assert.True(RatingPrompt.IsPending);
        // One of the three shirts remains after this take, and the step stays at 17, so only the
        // first take moved it on.
        box.Interact();
        Assert.Equal(17, DB.TutorialStep);
        Assert.False(box.spawner!.IsCrateEmpty());
    }

    /// <summary>
    /// Columns are the box, the kind carried, how many are carried and the expected message. The
    /// message names what the hands already hold, not what the box offers: tops in hand at a shoe
    /// box give "Can only pick Clothes". Ten tops or six pairs of shoes make a full stack.
    /// </summary>
    public static TheoryData<string, ClotheWearType, int, string> Refusals => new()
    {
        { StoreTemplates.ShoeBoxPath, ClotheWearType.Top, 1, "Can only pick Clothes" },
        { StoreTemplates.ClothBoxPath, ClotheWearType.Shoes, 1, "Can only pick Shoes" },
        { StoreTemplates.ClothBoxPath, ClotheWearType.Top, 10, "Stack is Full!" },
        { StoreTemplates.ShoeBoxPath, ClotheWearType.Shoes, 6, "Stack is Full!" },
        // A full stack refuses before the kind is even looked at.
        { StoreTemplates.ClothBoxPath, ClotheWearType.Shoes, 6, "Stack is Full!" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_box_refuses_with_the_message_and_stays_as_it_was(string path, ClotheWearType carried, int count, string message)
    {
        using var host = TestWorld.Game();
        using var hands = new Hands();
        bool shoeBox = path == StoreTemplates.ShoeBoxPath;
        var box = FilledBox(path, shoeBox ? Products.Shoes() : Products.Shirt(), 4);
        hands.Carry(carried == ClotheWearType.Shoes ? Products.Shoes() : Products.Shirt(), count);
        host.Step();

        box.Interact();

        // `Assert.Single` also rules out a second message, such as a kind refusal following the
        // full-stack one.
        Assert.Equal(message, Assert.Single(hands.Messages));
        Assert.Equal(4, box.spawner!.SpawnedItems.Count);
        Assert.Equal(count, hands.Stack.GetCurrentStackCount());
        // A refused take must not open the lid either; only the shoe box is checked for this.
        if (shoeBox) Assert.Equal(AnimState.Close, box.GetComponent<OpenCloseAnimation>()!.animState);
    }

    [Fact]
    public void The_first_take_from_a_closed_shoe_box_opens_the_lid_and_takes_one_pair()
    {
        using var host = TestWorld.Game();
        using var hands = new Hands();
        var box = FilledBox(StoreTemplates.ShoeBoxPath, Products.Shoes(), 6);
        host.Step();
        var lid = box.GetComponent<OpenCloseAnimation>()!;
        var clip = box.GetComponent<Animation>()!;

        box.Interact();

        // The state flips and the clip starts within the call, and the first pair is taken without
        // waiting for the lid to finish.
        Assert.Equal(AnimState.Open, lid.animState);
        Assert.True(clip.IsPlaying("Open"));
        Assert.Empty(hands.Messages);
        Assert.Equal(1, hands.Stack.GetCurrentStackCount());
        Assert.Equal(box.spawner!.GetPointsCount() - 1, box.spawner.SpawnedItems.Count);
        // Thirty frames give the clip 0.6 s to bring the lid to its final 110 degrees about X. A
        // quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        host.Steps(30, 0.02f);
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(box.transform.Find("Lid")!.localRotation, Quat.Euler(110, 0, 0))) > 0.9999f);

        // Later takes leave the open lid alone.
        box.Interact();
        Assert.Equal(AnimState.Open, lid.animState);
        Assert.Equal(2, hands.Stack.GetCurrentStackCount());
    }

    [Fact]
    public void A_lid_without_its_clip_logs_the_clip_name()
    {
        using var host = TestWorld.Game();
        host.ExpectError("Animation clip not found: Close");
        var lines = new List<string>();
        void Sink(LogLevel level, string line)
        {
            if (level == LogLevel.Error) lines.Add(line);
        }
        // The log is static, so the sink has to come off in the `finally` block even when playing
        // throws; otherwise it would go on collecting lines from later tests.
        Log.AddSink(Sink);
        try
        {
            var go = new GameObject("Lidless");
            go.AddComponent<Animation>();
            var oc = go.AddComponent<OpenCloseAnimation>();
            // The state picks the clip to look for: with Close set and no clip added to the
            // `Animation`, the error names "Close".
            oc.animState = AnimState.Close;
            oc.PlayAnimation();
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
        Assert.Contains(lines, l => l.Contains("Animation clip not found: Close", StringComparison.Ordinal));
    }

    [Fact]
    public void Opening_a_held_furniture_box_leaves_the_piece_held_for_placing_and_destroys_the_box()
    {
        using var host = TestWorld.Game();
        using var hands = new Hands();
        var box = Products.Spawn<FurnitureBox>(StoreTemplates.FurnitureBoxPath);
        var template = Resources.Load<Storage>(StoreTemplates.FurnitureFolder + "HangerStandSmall")!;
        box.spawner!.SpawnFurniture(template, 1, "Furniture_1");
        var piece = box.spawner.GetFurniture()!;
        // A boxed piece stays inactive until the box is opened, so its being active later shows
        // that the opening released it.
        Assert.False(piece.gameObject.activeSelf);
        // The box has to be both parented to the hand and registered as the single held item,
        // because the test checks that the piece takes over the first and that the second is
        // cleared.
        box.transform.SetParent(hands.Container, false);
        hands.Manager.singleItem = box.GetComponent<PickableItem>();
        host.Step();

        var lid = box.GetComponent<OpenCloseAnimation>()!;
        // Opening is driven through the lid alone, without `Interact`; the next frame is enough
        // for the piece to change hands and the box to go.
        lid.animState = AnimState.Open;
        lid.PlayAnimation();
        host.Step();

        Assert.False(box);
        Assert.Null(hands.Manager.singleItem);
        Assert.True(piece.gameObject.activeInHierarchy);
        Assert.Same(hands.Container, piece.transform.parent);
        Assert.Equal("Furniture_1", piece.name);
        var item = piece.GetComponent<StorageItem>()!;
        Assert.True(item.isStoragePicked);
        Assert.True(item.placeDetector!.isActive);
        Assert.Equal(item.inPlayerPosition, piece.transform.localPosition);
        Assert.True(hands.PlaceButton[^1]);
    }

    [Fact]
    public void A_box_holds_as_many_items_as_it_has_slots_and_counts_as_empty_only_by_its_slots()
    {
        using var host = TestWorld.Game();
        var box = FilledBox(StoreTemplates.ClothBoxPath, Products.Shirt(), 99);
        Assert.Equal(12, box.spawner!.GetPointsCount());
        Assert.Equal(12, box.spawner.SpawnedItems.Count);
        // Clearing the list leaves the objects in their slots. `GetProduct` reads the list and
        // finds nothing, while `IsCrateEmpty` still sees occupied slots and answers false.
        box.spawner.SpawnedItems.Clear();
        Assert.Null(box.spawner.GetProduct());
        Assert.False(box.spawner.IsCrateEmpty());
        Assert.Equal(6, Products.Spawn<ClothBox>(StoreTemplates.ShoeBoxPath).spawner!.GetPointsCount());
    }
}
