using System.Numerics;
using static Rackside.Tests.Engine.PhysicsScene;

namespace Rackside.Tests.Engine;

/// <summary>
/// Each step visits only the bodies that are awake, asked to wake, given a move target or moved by code: whatever
/// wakes a body (a push from a kinematic body, a knock from another box, a call) must still bring its transform
/// along, and a body that falls asleep must stay where it lay.
/// </summary>
[Collection(WorldCollection.Name)]
public class AwakeBodyTests
{
    private static void AssertTransformsFollowBodies(IEnumerable<Rigidbody> bodies, string when)
    {
        foreach (var rb in bodies)
        {
            var d = rb.transform.position - rb.position;
            Assert.True(d.Length() < 1e-4f, $"{rb.name} {when}: transform {rb.transform.position}, body {rb.position}");
        }
    }

    [Fact]
    public void Sleeping_boxes_knocked_awake_by_a_kinematic_pusher_and_by_each_other_move_their_transforms()
    {
        using var w = TestWorld.Create();
        Floor();
        var row = new List<Rigidbody>();
        for (int i = 0; i < 5; i++) row.Add(Body("Box" + i, new Vector3(i * 0.55f, 0.25f, 0f), new Vector3(0.5f)));
        var zone = Box("Zone", new Vector3(6f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        var ears = zone.AddComponent<Listener>();
        w.RunFor(4f);
        Assert.All(row, rb => Assert.True(rb.IsSleeping(), rb.name + " asleep before the push"));
        var start = row.Select(rb => rb.transform.position).ToList();

        // A kinematic plough sweeps along the row: only the first box is touched by it, the others by the boxes.
        var plough = Body("Plough", new Vector3(-1.5f, 0.3f, 0f), new Vector3(0.3f, 0.6f, 1.5f));
        plough.isKinematic = true;
        w.Steps(2);
        for (int i = 0; i < 120; i++)
        {
            plough.MovePosition(new Vector3(-1.5f + i * 0.06f, 0.3f, 0f));
            w.Step();
            AssertTransformsFollowBodies(row, "at step " + i);
        }
        Assert.True(row[4].transform.position.X > start[4].X + 0.5f, "the far end of the row was knocked along: " + row[4].transform.position);
        Assert.True(ears.Count("enter:Box") >= 1, "a box knocked into the zone is seen there");
        Assert.Equal(new Vector3(-1.5f + 119 * 0.06f, 0.3f, 0f), plough.transform.position);

        // Left alone, they settle again and their transforms stay where the bodies lie.
        w.RunFor(5f);
        Assert.All(row, rb => Assert.True(rb.IsSleeping(), rb.name + " asleep again"));
        var rested = row.Select(rb => rb.transform.position).ToList();
        w.RunFor(1f);
        Assert.Equal(rested, row.Select(rb => rb.transform.position).ToList());
        AssertTransformsFollowBodies(row, "after resting");
    }

    [Fact]
    public void A_box_woken_by_a_call_or_a_push_of_velocity_falls_and_slides_with_its_transform()
    {
        using var w = TestWorld.Create();
        Floor();
        var shelf = Box("Shelf", new Vector3(0f, 1f, 0f), new Vector3(1f, 0.1f, 1f));
        var box = Body("Box", new Vector3(0f, 1.3f, 0f), new Vector3(0.4f));
        var other = Body("Other", new Vector3(3f, 0.25f, 0f), new Vector3(0.5f));
        w.RunFor(4f);
        Assert.True(box.IsSleeping() && other.IsSleeping());

        // The shelf is taken away: nothing touches the box, it only falls once woken.
        shelf.SetActive(false);
        box.WakeUp();
        Assert.False(box.IsSleeping(), "woken counts as awake before the step wakes it");
        w.RunFor(1f);
        Assert.InRange(box.transform.position.Y, 0.15f, 0.25f);
        other.velocity = new Vector3(3f, 0f, 0f);
        w.Step();
        AssertTransformsFollowBodies(new[] { box, other }, "after the push");
        w.RunFor(1f);
        Assert.True(other.transform.position.X > 3.5f, "the pushed box slid: " + other.transform.position);
        AssertTransformsFollowBodies(new[] { box, other }, "after sliding");
    }
}
