/*
 * Puts a box to sleep inside a trigger zone and compares the enter, stay and exit messages counted
 * by a Listener with the fixed steps that ran. Rested builds that scene, checks its starting state
 * and returns it as a Scene, whose world the calling test must dispose. The counts run on from the
 * start of the world, so tests take a reading before a stretch of time and compare differences.
 * The last test builds its own scene, with the trigger on the sleeping body and a static wall
 * moved into it.
 */
using System.Numerics;
using Rackside.Engine;
using static Rackside.Tests.Engine.PhysicsScene;

namespace Rackside.Tests.Engine;

/// <summary>
/// A trigger pass that keeps the overlaps of what lies still must report exactly what testing every shape would:
/// a product asleep in a zone stays in it every step, and whatever wakes it, moves it or changes the zone is seen.
/// </summary>
[Collection(WorldCollection.Name)]
public class RestingTriggerTests
{
    /// <summary>
    /// Counts the fixed steps that really ran, so a test can demand one stay message per step
    /// without assuming how many steps a RunFor takes.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    private sealed class Scene
    {
        public required TestWorld World;
        public required GameObject Zone;
        public required Listener Ears;
        public required Rigidbody Shirt;
        public required StepCounter Counter;
        /// <summary>
        /// Read afresh from the listener at each use; a test must copy the value before it runs the
        /// world on.
        /// </summary>
        public int StaysSoFar => Ears.Count("stay:Shirt");
    }

    /// <summary>A floor, a 2 m zone standing on it and a box that has come to rest inside the zone.</summary>
    private static Scene Rested()
    {
        // Not disposed here, because the world is handed on in the Scene and must outlive this
        // method.
        var w = TestWorld.Create();
        Floor();
        var zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var ears = zone.AddComponent<Listener>();
        var counter = zone.AddComponent<StepCounter>();
        // The box starts inside the zone and drops only from 0.3 to 0.25, so it has a single enter
        // and no exit by the time it sleeps.
        var shirt = Body("Shirt", new Vector3(0, 0.3f, 0), new Vector3(0.5f));
        w.Host.RunFor(4f);
        // The cases are about resting pairs; with the box still awake they would pass without
        // testing that.
        Assert.True(shirt.IsSleeping(), "the box lies asleep in the zone before the case starts");
        Assert.Equal(1, ears.Count("enter:Shirt"));
        return new Scene { World = w, Zone = zone, Ears = ears, Shirt = shirt, Counter = counter };
    }

    [Fact]
    public void A_sleeping_box_inside_a_trigger_stays_every_step_and_never_leaves()
    {
        var s = Rested();
        using var w = s.World;
        int stays = s.StaysSoFar;
        int steps = s.Counter.Steps;
        w.Host.RunFor(2f);
        Assert.True(s.Shirt.IsSleeping());
        // One stay per step, no more and no fewer, although neither the box nor the zone moves.
        Assert.Equal(s.Counter.Steps - steps, s.StaysSoFar - stays);
        Assert.Equal(0, s.Ears.Count("exit:Shirt"));
        Assert.Equal(1, s.Ears.Count("enter:Shirt"));
        Assert.Equal(1, w.Host.Runtime.Physics.TriggerPairCount);
    }

    /// <summary>
    /// The texts are matched word for word by the switch in the test. A text without a case of its
    /// own lands in the default branch, which nudges the zone.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        // what happens to the resting pair, whether the box is inside the zone afterwards
        { "the box is pushed out (wakes)", false },
        { "the box is teleported out while asleep", false },
        { "the zone is moved away by code", false },
        { "the zone shrinks beside the box", false },
        { "the pair is ignored", false },
        { "the box is woken where it lies", true },
        { "the zone is nudged but still holds the box", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void What_moves_a_resting_pair_is_seen_at_once(string change, bool insideAfter)
    {
        var s = Rested();
        using var w = s.World;
        switch (change)
        {
            case "the box is pushed out (wakes)":
                // To be clear of the zone, which ends at x = 1, the box's centre must pass 1.25;
                // at this starting speed the second that follows is ample.
                s.Shirt.velocity = new Vector3(12f, 0f, 0f);
                break;
            case "the box is teleported out while asleep":
                s.Shirt.transform.position = new Vector3(6f, 0.25f, 0f);
                break;
            case "the zone is moved away by code":
                s.Zone.transform.position = new Vector3(0f, 1f, 8f);
                break;
            case "the zone shrinks beside the box":
                // Shrunk and shifted, the zone spans 0.7 to 1.1 in x and z, while the box reaches
                // only 0.25.
                s.Zone.GetComponent<BoxCollider>()!.size = new Vector3(0.4f, 2f, 0.4f);
                s.Zone.transform.position = new Vector3(0.9f, 1f, 0.9f);
                break;
            case "the pair is ignored":
                // Nothing moves in this case, yet the pair must end with an exit message like the
                // others.
                w.Host.Runtime.Physics.IgnoreCollision(s.Zone.GetComponent<Collider>()!, s.Shirt.GetComponent<Collider>()!);
                break;
            case "the box is woken where it lies":
                s.Shirt.WakeUp();
                break;
            default:
                // The zone now spans x from -0.8 to 1.2 and still holds the box, so no exit may be
                // reported.
                s.Zone.transform.position = new Vector3(0.2f, 1f, 0f);
                break;
        }
        w.Host.RunFor(1f);
        Assert.Equal(insideAfter ? 0 : 1, s.Ears.Count("exit:Shirt"));
        // Still the single enter from Rested: neither waking the box nor nudging the zone may
        // count as entering again.
        Assert.Equal(1, s.Ears.Count("enter:Shirt"));
        Assert.Equal(insideAfter ? 1 : 0, w.Host.Runtime.Physics.TriggerPairCount);
        if (insideAfter)
        {
            // Still reported every step after the change.
            int stays = s.StaysSoFar;
            int steps = s.Counter.Steps;
            w.Host.RunFor(0.5f);
            Assert.Equal(s.Counter.Steps - steps, s.StaysSoFar - stays);
        }
    }

    [Fact]
    public void Moving_things_still_meet_resting_triggers_and_resting_things_meet_moving_triggers()
    {
        var s = Rested();
        using var w = s.World;
        // A player walks into the resting zone: entered, while the sleeping box stays.
        var cc = Player(new Vector3(-5f, 0f, 0f));
        Settle(w, cc);
        for (int i = 0; i < 40; i++)
        {
            // Forty moves of 0.125 m cover at most the 5 m to the zone's centre, well past its
            // edge at x = -1; the small downward part presses the player to the floor.
            cc.Move(new Vector3(0.125f, -0.01f, 0f));
            w.Step();
        }
        Assert.Equal(1, s.Ears.Count("enter:Player"));
        Assert.Equal(0, s.Ears.Count("exit:Shirt"));

        // A second zone on a kinematic body is carried over the sleeping box and away again.
        var carried = Box("Carried", new Vector3(0f, 1f, -6f), new Vector3(1f, 2f, 1f), trigger: true);
        var carriedEars = carried.AddComponent<Listener>();
        var carrier = carried.AddComponent<Rigidbody>();
        carrier.isKinematic = true;
        w.Steps(3);
        for (int i = 0; i < 60; i++)
        {
            // The zone goes from z = -6 to 5.8 and overlaps the box while its centre is within
            // 0.75 of zero. Moves of 0.2 are too short to jump over that stretch, so one enter and
            // one exit are due.
            carrier.MovePosition(new Vector3(0f, 1f, -6f + i * 0.2f));
            w.Step();
        }
        Assert.Equal(1, carriedEars.Count("enter:Shirt"));
        Assert.Equal(1, carriedEars.Count("exit:Shirt"));
        Assert.True(s.Shirt.IsSleeping(), "a trigger passing over does not wake the box");
    }

    [Fact]
    public void A_static_wall_placed_into_a_sleeping_bodys_trigger_enters_it()
    {
        using var w = TestWorld.Create();
        Floor();
        var rb = Body("Basket", new Vector3(0f, 0.3f, 0f), new Vector3(0.5f));
        var sensor = new GameObject("Sensor");
        // The sensor hangs under the body, so its trigger belongs to something asleep, and the
        // wall has no body: neither side is awake when the wall arrives.
        sensor.transform.SetParent(rb.transform, false);
        var box = sensor.AddComponent<BoxCollider>();
        box.size = new Vector3(3f, 1f, 3f);
        box.isTrigger = true;
        var ears = sensor.AddComponent<Listener>();
        var wall = Box("Wall", new Vector3(9f, 0.5f, 0f), new Vector3(0.2f, 1f, 1f));
        w.Host.RunFor(4f);
        Assert.True(rb.IsSleeping());
        Assert.Equal(0, ears.Count("enter:Wall"));
        // At x = 1 the wall spans 0.9 to 1.1, inside the trigger's reach of 1.5 but clear of the
        // basket, which ends at 0.25, so only the trigger can notice it.
        wall.transform.position = new Vector3(1f, 0.5f, 0f);
        w.Steps(3);
        Assert.Equal(1, ears.Count("enter:Wall"));
        wall.transform.position = new Vector3(9f, 0.5f, 0f);
        w.Steps(3);
        Assert.Equal(1, ears.Count("exit:Wall"));
    }
}
