/*
 * Checks what surrounds a customer's visit: the sentences in its bubble and how often each is
 * drawn, the doors it and the player pass through, and the watch that frees it when it gets stuck.
 * Tests that need a shop build a ShopWorld, set up a scene by hand and run it for a fixed time or
 * until a condition holds. Door tests compare both the isOpened flag and the actual rotation,
 * because the flag changes as soon as the door is used while the leaf takes about a second to
 * swing. Hooks placed on the static EventsManager and Log are removed again within the test.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Customers;

/// <summary>Bubbles, the door and the stuck watch.</summary>
[Collection(WorldCollection.Name)]
public sealed class CustomerDetailsTests
{
    [Fact]
    public void The_sentences_are_language_data_with_three_thoughts_and_a_dirt_complaint_last()
    {
        Assert.True(CustomerLines.HasThoughts);
        // Thoughts are numbered from 0, chats from 1. The last chat must be the dirt complaint,
        // because the share test below counts complaints by that number.
        for (int i = 0; i < 3; i++) Assert.False(string.IsNullOrWhiteSpace(CustomerLines.Thought(i)));
        Assert.True(CustomerLines.ChatCount >= 8);
        for (int i = 1; i <= CustomerLines.ChatCount; i++) Assert.False(string.IsNullOrWhiteSpace(CustomerLines.Chat(i)));
        Assert.Contains("mess", CustomerLines.Chat(CustomerLines.ChatCount), StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_dirt_in_the_shop_two_chats_in_three_complain_about_it(bool dirty)
    {
        using var w = new ShopWorld(41);
        // A named local function gives one delegate that can be both added and removed; its answer
        // decides whether the shop counts as dirty.
        bool Dirt() => dirty;
        EventsManager.IsThereAnyTrashDirt += Dirt;
        var c = w.Spawn(CustomerTemplates.PoolPath(2), ShopLayout.EntranceInside.Position);
        w.Steps(1);
        int last = CustomerLines.ChatCount, complaints = 0;
        // With eight sentences, for example, dirt gives 2/3 + 1/24 of 300, about 212 complaints,
        // inside the band of 180 to 240. A clean shop gives about 37, below its limit of 75. The
        // bands leave room for chance.
        const int draws = 300;
        for (int i = 0; i < draws; i++)
        {
            c.thought!.SetChat();
            Assert.InRange(c.thought.LastChatId, 1, last);
            if (c.thought.LastChatId == last) complaints++;
        }
        Assert.True(c.thought!.ChatShowing);
        // Dirty: 2/3 + 1/3 · 1/N of the draws; clean: only the plain 1/N share.
        if (dirty) Assert.InRange(complaints, draws * 0.6, draws * 0.8);
        else Assert.InRange(complaints, 1, draws * 0.25);
        EventsManager.IsThereAnyTrashDirt -= Dirt;
        w.AssertNoErrors();
    }

    [Fact]
    public void Only_the_customer_being_served_chats_once_between_three_and_fourteen_seconds()
    {
        using var w = new ShopWorld(42);
        var line = new List<CustomerAI>();
        for (int i = 1; i <= 2; i++)
        {
            var c = w.Spawn(CustomerTemplates.PoolPath(i), ShopLayout.CounterFront.Position + new Vector3(-0.9f * i, 0f, 0f));
            c.shopDataAssigned = true;
            c.shoppedProducts.Add(EngineObject.Instantiate(EventsManager.DoFireGetProduct(ClotheDataType.Adinos_MenShirt)!, c.productGrabPoint));
            c.stateManager!.SwitchState(c.stateManager.GoToCounterState);
            line.Add(c);
            // The first customer must be waiting before the second is spawned, so that line[0] is
            // the one being served.
            Assert.True(w.RunUntil(() => ShopWorld.In<C_CheckoutWaitState>(c), 20f));
        }
        var wait = line[0].stateManager!.CheckoutWaitState;
        Assert.InRange(wait.timerTarget, 3, 14);
        Assert.True(wait.firstOnCounter);
        Assert.False(line[1].stateManager!.CheckoutWaitState.firstOnCounter);
        // The limit of 15 seconds lies just above the longest possible target of 14.
        Assert.True(w.RunUntil(() => line[0].thought!.ChatShowing, 15f));
        Assert.True(wait.chatActivated);
        // Another 20 seconds is longer than any target, so the second customer's silence cannot be
        // a timer that has yet to run out.
        w.RunFor(20f);
        Assert.False(line[1].thought!.ChatShowing);
        // Chat numbers start at 1, so 0 means no chat was ever drawn.
        Assert.Equal(0, line[1].thought!.LastChatId);
        w.AssertNoErrors();
    }

    [Theory]
    [InlineData(-2f, true)]
    [InlineData(2f, false)]
    public void The_door_swings_away_from_the_player_and_closes_again(float playerZ, bool playerInFront)
    {
        using var w = new ShopWorld(43);
        var door = Resources.Spawn(CustomerTemplates.DoorPath)!.GetComponent<DoorItem>()!;
        // The door stands unrotated at the origin, so the sign of the player's z alone tells which
        // side the player is on.
        door.transform.position = new Vector3(0f, 0f, 0f);
        door.transform.rotation = Quaternion.Identity;
        door.isOpened = false;
        door.openRotationFront = new Vector3(0f, -90f, 0f);
        door.openRotationBack = new Vector3(0f, 90f, 0f);
        var player = new GameObject("StandIn").transform;
        // The flag picks the side and playerZ gives only the distance: the row (-2, true) puts the
        // player at z = 2, and (2, false) at z = -2.
        player.position = new Vector3(0f, 0f, playerInFront ? Math.Abs(playerZ) : -Math.Abs(playerZ));
        door.player = player;
        door.Interact();
        Assert.True(door.isOpened);
        w.RunFor(1.05f);
        // A player in front makes the leaf turn to -90 degrees, one behind to 90, so it moves away
        // from the player either way.
        var want = playerInFront ? door.openRotationFront : door.openRotationBack;
        Assert.True(Quat.Angle(door.transform.localRotation, Quat.Euler(want)) < 0.01f);
        door.Interact();
        Assert.False(door.isOpened);
        w.RunFor(1.05f);
        Assert.True(Quat.Angle(door.transform.localRotation, Quaternion.Identity) < 0.01f);
        w.AssertNoErrors();
    }

    /// <summary>
    /// Single throws if a leaf is missing or its name occurs twice. The result is in fixed order,
    /// left then right.
    /// </summary>
    private static DoorItem[] ShopDoors() => new[] { "DoorLeft", "DoorRight" }
        .Select(n => EngineObject.FindObjectsOfType<DoorItem>().Single(d => d.name == n)).ToArray();

    /// <summary>
    /// The query runs afresh at each use, so a count taken earlier can be skipped later to leave
    /// only the clips played since.
    /// </summary>
    private static IEnumerable<string> Played() => Runtime.Current.Audio.Recording!.Plays.Select(p => p.clip);

    [Fact]
    public void The_shop_door_sounds_as_it_opens_and_comes_to_rest()
    {
        using var w = new ShopWorld(45);
        var door = ShopDoors()[0];
        // The shop's doors start open, so the first Interact closes the leaf and the second opens
        // it.
        Assert.True(door.isOpened);
        int before = Played().Count();
        door.Interact();
        w.RunFor(1.05f);
        // Closing: no opening sound, the leaf meets the frame at the end.
        Assert.Equal(new[] { GameSounds.DoorClose }, Played().Skip(before).Where(c => c.StartsWith("door", StringComparison.Ordinal)));
        before = Played().Count();
        door.Interact();
        // The opening sound is there before any frame has run; the sound of coming to rest follows
        // only when the swing ends.
        Assert.Equal(GameSounds.DoorOpen, Played().Skip(before).Last());
        w.RunFor(1.05f);
        Assert.Equal(new[] { GameSounds.DoorOpen, GameSounds.DoorClose }, Played().Skip(before).Where(c => c.StartsWith("door", StringComparison.Ordinal)));
        w.AssertNoErrors();
    }

    /// <summary>
    /// Customers walk the floor past furniture without touching it, so a door the player closed must swing open
    /// before one reaches it, never be walked through shut, and close again once the way is clear.
    /// </summary>
    [Fact]
    public void A_closed_shop_door_swings_open_before_a_customer_walks_through_and_closes_behind()
    {
        using var w = new ShopWorld(46);
        var doors = ShopDoors();
        foreach (var d in doors) d.Interact();
        w.RunFor(1.2f);
        Assert.All(doors, d => Assert.False(d.isOpened));
        w.Stock(ClotheDataType.Lavis_MenCoat);
        var c = w.Spawn(CustomerTemplates.PoolPath(2), ShopLayout.EntranceOutside.Position);
        // The customer wants exactly what was stocked above, which gives it a reason to come in.
        c.clotheTypesToBuy.Add(ClotheDataType.Lavis_MenCoat);
        c.GoToShop();
        // The customer is sent in directly by the test, so the test also adds it to the count of
        // people inside.
        DB.CustomersInShop += 1;

        var plane = ShopLayout.Door.Position;
        bool crossed = false;
        Assert.True(w.RunUntil(() =>
        {
            var p = c.transform.position;
            // The doorway is a box around the door: 0.45 to either side of its plane in depth, and
            // half the clear width to the left and right.
            bool inDoorway = MathF.Abs(p.Z - plane.Z) < 0.45f && MathF.Abs(p.X - plane.X) < ShopLayout.EntranceClearWidth * 0.5f;
            if (inDoorway)
            {
                // This latch proves that the customer was seen in the doorway, so the door checks
                // cannot be skipped without the test failing.
                crossed = true;
                foreach (var d in doors)
                {
                    float fromOpen = Quat.Angle(d.transform.localRotation, Quat.Euler(d.openRotationFront));
                    Assert.True(d.isOpened && fromOpen < 20f, d.name + " is " + fromOpen + " degrees from open while the customer is in the doorway at " + p);
                }
            }
            // Inside lies towards smaller z. The run ends only once the customer is more than 1.5
            // past the door, so the whole passage is checked.
            return crossed && p.Z < plane.Z - 1.5f;
        }, 20f), "the customer never came in through the door");
        // Once nobody is near, the leaves go back to how the player left them.
        Assert.True(w.RunUntil(() => doors.All(d => !d.isOpened), 8f), "the door stayed open after the customer came in");
        // isOpened turns false when the leaves start to close, so they get time to finish before
        // their angle is compared.
        w.RunFor(1.1f);
        Assert.All(doors, d => Assert.True(Quat.Angle(d.transform.localRotation, Quat.Euler(d.closeRotation)) < 0.5f));
        w.AssertNoErrors();
    }

    /// <summary>The player is no ghost either: a shut door stops the walk to the street, an open one lets it through.</summary>
    [Fact]
    public void The_player_walks_out_only_through_an_open_door()
    {
        using var w = new ShopWorld(47);
        var doors = ShopDoors();
        var player = EngineObject.FindObjectsOfType<Pl_Controller>().Single();
        foreach (var d in doors) d.Interact();
        player.transform.position = ShopLayout.EntranceInside.Position + new Vector3(0f, 0.1f, 0f);
        // Facing this way, pushing the stick forward walks towards larger z, which is towards the
        // door and the street.
        player.LookTowards(0f, 0f);
        w.RunFor(1.2f);
        Assert.All(doors, d => Assert.False(d.isOpened));
        float doorZ = ShopLayout.Door.Position.Z;
        void Walk(float seconds)
        {
            // Walks for the given time in steps of one frame, setting the stick forward again
            // before each step.
            for (float t = 0; t < seconds; t += ShopWorld.Frame)
            {
                TouchControls.SetAxis(InputSystem.Joystick, new Vector2(0f, 1f));
                w.Steps(1);
            }
        }
        Walk(3f);
        Assert.True(player.transform.position.Z < doorZ, "the player walked through the shut door to " + player.transform.position);
        // The lower bound keeps the shut-door check honest: a player that never moved would also
        // be on the inner side of the door.
        Assert.True(player.transform.position.Z > ShopLayout.EntranceInside.Position.Z + 0.3f, "the player never walked up to the door");

        foreach (var d in doors) d.Interact();
        w.RunFor(1.1f);
        Walk(3f);
        Assert.True(player.transform.position.Z > doorZ + 0.5f, "the player could not get out through the open door: " + player.transform.position);
        w.AssertNoErrors();
    }

    [Fact]
    public void A_customer_that_cannot_get_where_it_is_going_is_freed_with_a_log_line()
    {
        using var w = new ShopWorld(44);
        var warnings = new List<string>();
        void Sink(LogLevel level, string text)
        {
            // The filter matches the wording of the warning, so changing that text in the stuck
            // watch makes this test fail.
            if (level == LogLevel.Warning && text.Contains("made no progress", StringComparison.Ordinal)) warnings.Add(text);
        }
        Log.AddSink(Sink);
        var c = w.Spawn(CustomerTemplates.PoolPath(4), ShopLayout.EntranceInside.Position);
        c.stateManager!.SwitchState(c.stateManager.GoToCounterState);
        // Wedge it: the counter's front point moved into the middle of the laptop desk, out of every path's reach.
        var goal = ShopLayout.LaptopDesk.Center with { Y = 0f };
        // The agent's destination and the customer's target must be the same point, since arrival
        // is judged against target while the agent walks to its destination.
        c.AgentAnimUpdate(true, "isWalking", goal, c.walkSpeed);
        c.target = goal;
        Assert.True(w.RunUntil(() => c.StopDistanceToTargetReached(), 20f), "still stuck at " + c.transform.position);
        // Either state is accepted, because on arriving the customer may already have moved on
        // from one to the other.
        Assert.True(ShopWorld.In<C_GoToCounterLineState>(c) || ShopWorld.In<C_GoToCounterState>(c));
        Log.RemoveSink(Sink);
        // Exactly one warning is expected: none would mean the watch never stepped in, more would
        // mean it had to repeat itself.
        Assert.Single(warnings);
        w.AssertNoErrors();
    }

    [Theory]
    // Along the floor within the slack past the stopping distance: there, whatever the heights say.
    [InlineData(0.0f, 0.0f, true)]
    [InlineData(0.04f, 0.0f, true)]
    [InlineData(0.04f, 0.1f, true)]
    [InlineData(0.0f, 0.3f, true)]
    // Further off: still on the way, so the stuck watch may step in.
    [InlineData(0.08f, 0.0f, false)]
    [InlineData(0.5f, 0.0f, false)]
    public void A_customer_counts_as_arrived_exactly_when_the_stuck_watch_leaves_it_alone(float past, float rise, bool arrived)
    {
        using var w = new ShopWorld(45);
        var c = w.Spawn(CustomerTemplates.PoolPath(2), ShopLayout.EntranceInside.Position);
        w.Steps(2);
        var at = c.transform.position;
        // The offset is built on the agent's own stopping distance, so the rows test only the
        // slack: 0.04 beyond it still counts as arrived, 0.08 does not.
        float stop = c.agent!.stoppingDistance;
        // The spot lies beside the customer, off by the stopping distance plus a little, and higher or lower.
        c.target = at + new Vector3(stop + past, rise, 0f);
        // Both checks must agree. If one said arrived and the other did not, a customer could
        // stand still without moving on and without being freed.
        Assert.Equal(arrived, c.StopDistanceToTargetReached());
        Assert.Equal(arrived, c.OnTarget());
        w.AssertNoErrors();
    }
}
