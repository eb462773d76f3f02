/*
 * Builds small scenes from Box, Body and Floor, advances a fresh TestWorld, and reads what was
 * reported from the strings a Listener has collected. A Listener sits on the trigger, on the
 * moving body or on both, so a test can check each side of a pair separately. Counts add up over
 * the whole test, so finding one enter after further steps also shows that no second one came. The
 * tests act through static classes such as Physics and Log, and the shared xunit collection keeps
 * its test classes from running in parallel.
 */
using System.Numerics;
using Rackside.Engine;
using static Rackside.Tests.Engine.PhysicsScene;

namespace Rackside.Tests.Engine;

/// <summary>Trigger and collision notifications, and ignored pairs.</summary>
[Collection(WorldCollection.Name)]
public class ContactTests
{
    /// <summary>
    /// The listener goes on the trigger's own object, so its events name whatever touched the zone.
    /// Size is the full edge length: a height of 1 at y = 3 spans 2.5 to 3.5.
    /// </summary>
    private static (GameObject zone, Listener ears) Zone(Vector3 at, Vector3 size)
    {
        var zone = Box("Zone", at, size, trigger: true);
        return (zone, zone.AddComponent<Listener>());
    }

    [Fact]
    public void A_falling_box_passes_through_a_trigger_with_one_enter_and_one_exit_on_both_sides()
    {
        using var w = TestWorld.Create();
        Floor();
        var (_, zoneEars) = Zone(new Vector3(0, 3, 0), new Vector3(2, 1, 2));
        var rb = Body("Crate", new Vector3(0, 6, 0), new Vector3(0.5f));
        var crateEars = rb.gameObject.AddComponent<Listener>();
        w.Host.RunFor(3f);
        // Stay events may repeat, so they are filtered out first; the earliest event left must be
        // the enter, which rules out an exit arriving before it.
        Assert.Equal(new[] { "enter:Crate" }, zoneEars.Events.Where(e => !e.StartsWith("stay", StringComparison.Ordinal)).Take(1));
        Assert.Equal(1, zoneEars.Count("enter:Crate"));
        Assert.Equal(1, zoneEars.Count("exit:Crate"));
        Assert.True(zoneEars.Count("stay:Crate") >= 1);
        Assert.Equal(1, crateEars.Count("enter:Zone"));
        Assert.Equal(1, crateEars.Count("exit:Zone"));
        // The trigger did not hold it up: it lies on the floor, and it hit the floor.
        Assert.Equal(0.25f, rb.transform.position.Y, 0.03f);
        Assert.True(crateEars.Count("hit:Floor") >= 1);
    }

    [Fact]
    public void A_kinematic_body_carried_into_a_trigger_is_seen()
    {
        using var w = TestWorld.Create();
        var (_, ears) = Zone(new Vector3(5, 0, 0), Vector3.One);
        var rb = Body("Held", Vector3.Zero, new Vector3(0.5f));
        rb.isKinematic = true;
        w.Steps(3);
        // An empty list rules out stay events too: the zone begins at x = 4.5 and the body reaches
        // only to 0.25.
        Assert.Empty(ears.Events);
        // The transform is written directly, with no force or velocity, so the enter has to come
        // from the overlap at the new place.
        rb.transform.position = new Vector3(5, 0, 0);
        w.Steps(3);
        Assert.Equal(1, ears.Count("enter:Held"));
        rb.transform.position = new Vector3(-5, 0, 0);
        w.Steps(3);
        Assert.Equal(1, ears.Count("exit:Held"));
        Assert.Equal(1, ears.Count("enter:Held"));
    }

    [Fact]
    public void Static_colliders_do_not_trigger_each_other()
    {
        using var w = TestWorld.Create();
        var (_, ears) = Zone(Vector3.Zero, new Vector3(4, 4, 4));
        // The shelf lies wholly inside the zone, but neither object has a Rigidbody, so even a
        // full overlap must stay silent.
        Box("Shelf", Vector3.Zero, Vector3.One);
        w.Steps(5);
        Assert.Empty(ears.Events);
    }

    /// <summary>
    /// Each string picks a branch of the switch in the test below. "destroy collider" is handled by
    /// the default branch, so a new string without its own case would destroy the collider too.
    /// </summary>
    public static TheoryData<string> Leavings => new() { "disable collider", "deactivate object", "destroy object", "destroy collider" };

    [Theory]
    [MemberData(nameof(Leavings))]
    public void A_collider_switched_off_or_destroyed_inside_a_trigger_leaves_it_once(string how)
    {
        using var w = TestWorld.Create();
        var (_, ears) = Zone(Vector3.Zero, new Vector3(4, 4, 4));
        var rb = Body("Crate", Vector3.Zero, Vector3.One);
        // Without gravity the crate stays in the middle of the zone, so the exit can only come
        // from what the switch does.
        rb.useGravity = false;
        w.Steps(3);
        Assert.Equal(1, ears.Count("enter:Crate"));
        var col = rb.GetComponent<Collider>()!;
        switch (how)
        {
            case "disable collider":
                col.enabled = false;
                break;
            case "deactivate object":
                rb.gameObject.SetActive(false);
                break;
            case "destroy object":
                EngineObject.Destroy(rb.gameObject);
                break;
            default:
                EngineObject.Destroy(col);
                break;
        }
        w.Steps(5);
        Assert.Equal(1, ears.Count("exit:Crate"));
        Assert.Equal(1, ears.Count("enter:Crate"));
        // Reporting the exit is not enough: the physics world must also have dropped its record of
        // the pair.
        Assert.Equal(0, w.Host.Runtime.Physics.TriggerPairCount);

        if (how == "disable collider")
        {
            // Back on inside the volume: a fresh enter.
            col.enabled = true;
            w.Steps(3);
            Assert.Equal(2, ears.Count("enter:Crate"));
        }
    }

    [Fact]
    public void A_trigger_switched_off_with_something_inside_reports_the_exit()
    {
        using var w = TestWorld.Create();
        var (zone, ears) = Zone(Vector3.Zero, new Vector3(4, 4, 4));
        var rb = Body("Crate", Vector3.Zero, Vector3.One);
        rb.useGravity = false;
        var crateEars = rb.gameObject.AddComponent<Listener>();
        w.Steps(3);
        zone.GetComponent<Collider>()!.enabled = false;
        // No step has run since the collider was disabled, so both sides must hear the exit during
        // that assignment. The steps that follow check that it is not reported again.
        Assert.Equal(1, crateEars.Count("exit:Zone"));
        Assert.Equal(1, ears.Count("exit:Crate"));
        w.Steps(3);
        Assert.Equal(1, crateEars.Count("exit:Zone"));
    }

    [Fact]
    public void A_box_thrown_into_a_bin_hits_its_bottom()
    {
        using var w = TestWorld.Create();
        Floor();
        // An open bin: a bottom, four walls, and a trigger filling it.
        var bin = new GameObject("Bin");
        bin.transform.position = new Vector3(4, 0, 0);
        // Box first puts the part at the world origin; after parenting, localPosition places it
        // relative to the bin, so BinBottom ends up at world (4, 0.05, 0).
        void Part(string name, Vector3 local, Vector3 size, bool trigger = false)
        {
            var go = Box(name, Vector3.Zero, size, trigger: trigger);
            go.transform.SetParent(bin.transform, false);
            go.transform.localPosition = local;
        }
        Part("BinBottom", new Vector3(0, 0.05f, 0), new Vector3(1.2f, 0.1f, 1.2f));
        Part("BinWall1", new Vector3(0.6f, 0.5f, 0), new Vector3(0.05f, 1f, 1.2f));
        Part("BinWall2", new Vector3(-0.6f, 0.5f, 0), new Vector3(0.05f, 1f, 1.2f));
        Part("BinWall3", new Vector3(0, 0.5f, 0.6f), new Vector3(1.2f, 1f, 0.05f));
        Part("BinWall4", new Vector3(0, 0.5f, -0.6f), new Vector3(1.2f, 1f, 0.05f));
        // Spans y 0.1 to 0.9, starting level with the top face of the bottom, so a parcel lying
        // there is still inside the trigger.
        Part("BinMouth", new Vector3(0, 0.5f, 0), new Vector3(1.1f, 0.8f, 1.1f), trigger: true);
        var mouthEars = bin.transform.Find("BinMouth")!.gameObject.AddComponent<Listener>();

        var rb = Body("Parcel", new Vector3(0, 1.5f, 0), new Vector3(0.3f));
        var ears = rb.gameObject.AddComponent<Listener>();
        w.Steps(2);
        // A lob that peaks above the rim and comes down in the middle of the bin, about 1.2 s later.
        rb.AddForce(new Vector3(4f / 1.2f, 5f, 0), ForceMode.VelocityChange);
        w.Host.RunFor(3f);

        // The walls' inner faces are 0.575 from the bin's centre and the parcel's half width is
        // 0.15, so lying square it can rest up to 0.425 off the middle.
        Assert.Equal(4f, rb.transform.position.X, 0.45f);
        Assert.True(rb.transform.position.Y > 0.1f && rb.transform.position.Y < 0.6f, "inside the bin: " + rb.transform.position);
        Assert.Contains("hit:BinBottom", ears.Events);
        Assert.Equal(1, mouthEars.Count("enter:Parcel"));
        // The bare prefix matches an exit by any object.
        Assert.Equal(0, mouthEars.Count("exit:"));
    }

    [Fact]
    public void A_body_falls_through_an_ignored_collider_but_not_through_another()
    {
        using var w = TestWorld.Create();
        Floor();
        var ignoredShelf = Box("IgnoredShelf", new Vector3(-2, 2, 0), new Vector3(2, 0.2f, 2));
        Box("Shelf", new Vector3(2, 2, 0), new Vector3(2, 0.2f, 2));
        var a = Body("A", new Vector3(-2, 4, 0), new Vector3(0.5f));
        var b = Body("B", new Vector3(2, 4, 0), new Vector3(0.5f));
        var colA = a.GetComponent<Collider>()!;
        var shelfCol = ignoredShelf.GetComponent<Collider>()!;
        Physics.IgnoreCollision(colA, shelfCol);
        // The arguments are swapped compared with the call above, so the ignored pair has to hold
        // in either order.
        Assert.True(Physics.GetIgnoreCollision(shelfCol, colA));
        Assert.False(Physics.GetIgnoreCollision(b.GetComponent<Collider>()!, shelfCol));

        w.Host.RunFor(3f);
        Assert.Equal(0.25f, a.transform.position.Y, 0.03f);
        // The shelf's top is at 2 + 0.1 and the box's half height is 0.25, so B rests at 2.35.
        Assert.Equal(2.1f + 0.25f, b.transform.position.Y, 0.03f);

        // Given back: the pair collides again, so a box dropped on the shelf stays on it.
        Physics.IgnoreCollision(colA, shelfCol, false);
        Assert.False(Physics.GetIgnoreCollision(colA, shelfCol));
        // The underside starts at 2.75, clear of the shelf's top at 2.1, so the box has to land on
        // the shelf rather than begin inside it.
        a.transform.position = new Vector3(-2, 3, 0);
        w.Host.RunFor(3f);
        Assert.Equal(2.1f + 0.25f, a.transform.position.Y, 0.03f);
    }

    [Fact]
    public void Ignoring_a_pair_already_in_contact_lets_it_go()
    {
        using var w = TestWorld.Create();
        var floor = Floor();
        var rb = Body("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        w.Host.RunFor(2f);
        Assert.Equal(0.5f, rb.transform.position.Y, 0.03f);
        Physics.IgnoreCollision(rb.GetComponent<Collider>()!, floor.GetComponent<Collider>()!);
        w.Host.RunFor(1f);
        // The slab reaches from 0 down to -1, so a centre below -1 has passed its underside and
        // not merely sunk into it.
        Assert.True(rb.transform.position.Y < -1f, "fell through the floor: " + rb.transform.position);
    }

    [Fact]
    public void An_exception_in_a_handler_is_logged_and_the_others_still_hear()
    {
        using var w = TestWorld.Create();
        w.ExpectError("faulty handler");
        var (zone, ears) = Zone(Vector3.Zero, new Vector3(4, 4, 4));
        // One listener is added before the thrower and one after it, so the exception has a
        // neighbour on both sides whichever end the handlers are called from.
        zone.AddComponent<Thrower>();
        var late = zone.AddComponent<Listener>();
        var rb = Body("Crate", Vector3.Zero, Vector3.One);
        rb.useGravity = false;
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, m) => lines.Add(m);
        Log.AddSink(sink);
        try
        {
            w.Steps(3);
        }
        finally
        {
            // Log is static and outlives this world, so the sink is removed even if a step throws;
            // otherwise it would go on collecting messages from later tests.
            Log.RemoveSink(sink);
        }
        Assert.Equal(1, ears.Count("enter:Crate"));
        Assert.Equal(1, late.Count("enter:Crate"));
        // The exception's message does not contain this word, so the log has to carry the class
        // name besides the message.
        Assert.Contains(lines, l => l.Contains("Thrower", StringComparison.Ordinal));
    }

    private sealed class Thrower : Component
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("faulty handler");
    }
}
