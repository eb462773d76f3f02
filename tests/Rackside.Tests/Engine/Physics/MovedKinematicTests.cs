using System.Numerics;
using Rackside.Engine;
using static Rackside.Tests.Engine.PhysicsScene;

namespace Rackside.Tests.Engine;

/// <summary>
/// A kinematic body moved by code (a walker after its agent, a carried thing, the player's capsule) keeps its place
/// in Jitter's tree while it still fits there: whatever the size of the moves, rays, overlaps, triggers and contacts
/// must find it where it is now, never where it was; and which of two equally near colliders a ray reports must not
/// depend on how the tree happens to be laid out.
/// </summary>
[Collection(WorldCollection.Name)]
public class MovedKinematicTests
{
    // The walker is 0.5 wide and the zone 1; the zone sits off the walker's grid of stops, so no stop grazes it.
    private const float WalkerHalf = 0.25f;
    private const float ZoneX = 0.003f;
    private const float ZoneHalf = 0.5f;
    // One fixed step a frame, so every move is followed by one trigger pass.
    private const float Frame = 0.02f;

    [Theory]
    [InlineData(0.01f)] // well inside the room its leaf is given
    [InlineData(0.07f)] // a few moves per leaf
    [InlineData(0.45f)] // out of its leaf nearly every move
    [InlineData(1.3f)] // jumps further than its own width
    public void A_kinematic_body_moved_by_code_is_found_where_it_is_after_every_move(float stride)
    {
        using var w = TestWorld.Create();
        Floor();
        var zone = Box("Zone", new Vector3(ZoneX, 1f, 0f), new Vector3(2 * ZoneHalf, 2f, 2f), trigger: true);
        var zoneEars = zone.AddComponent<Listener>();
        var walker = Body("Walker", new Vector3(-4f, 0.9f, 0f), new Vector3(2 * WalkerHalf, 1.8f, 0.5f));
        walker.isKinematic = true;
        // Moved a little at a time the walker shoves a crate resting in its way (jumps would throw it about).
        Rigidbody? crate = null;
        Listener? crateEars = null;
        if (stride < 0.1f)
        {
            crate = Body("Crate", new Vector3(2.5f, 0.2f, 0f), new Vector3(0.4f));
            crateEars = crate.gameObject.AddComponent<Listener>();
        }
        w.RunFor(2f, Frame);
        var crateAtRest = crate != null ? crate.transform.position : Vector3.Zero;

        bool wasInside = false;
        int enters = 0, exits = 0;
        for (float x = -4f; x <= 4f; x += stride)
        {
            walker.transform.position = new Vector3(x, 0.9f, 0f);
            var label = $"stride {stride}, walker at {x}";
            // Straight down through its middle the ray meets its top; just beside it, the floor.
            Assert.True(Physics.Raycast(new Vector3(x, 5f, 0f), -Vector3.UnitY, out var top, 10f, LayerMask.Everything, QueryTriggerInteraction.Ignore), label);
            Assert.Equal("Walker", top.collider.name);
            Assert.Equal(3.2f, top.distance, 3);
            float beside = x + WalkerHalf + 0.05f;
            if (crate == null || MathF.Abs(beside - crate.transform.position.X) > 0.4f)
            {
                Assert.True(Physics.Raycast(new Vector3(beside, 5f, 0f), -Vector3.UnitY, out var floor, 10f, LayerMask.Everything, QueryTriggerInteraction.Ignore), label);
                Assert.Equal("Floor", floor.collider.name);
            }
            var around = Physics.OverlapBox(new Vector3(x, 0.9f, 0f), new Vector3(0.1f), Quaternion.Identity, LayerMask.Everything, QueryTriggerInteraction.Ignore);
            Assert.Contains(around, c => c.name == "Walker");
            var behind = Physics.OverlapBox(new Vector3(x - 0.4f, 1.5f, 0f), new Vector3(0.1f), Quaternion.Identity, LayerMask.Everything, QueryTriggerInteraction.Ignore);
            Assert.DoesNotContain(behind, c => c.name == "Walker");

            w.Step(Frame);
            bool inside = MathF.Abs(x - ZoneX) < WalkerHalf + ZoneHalf;
            if (inside && !wasInside) enters++;
            if (!inside && wasInside) exits++;
            wasInside = inside;
            Assert.Equal(enters, zoneEars.Count("enter:Walker"));
            Assert.Equal(exits, zoneEars.Count("exit:Walker"));
        }
        Assert.True(enters == 1 || stride > 2 * (WalkerHalf + ZoneHalf), "the walker passed through the zone once");
        if (crate != null)
        {
            Assert.True(crateEars!.Count("hit:Walker") >= 1, "the crate felt the walker");
            Assert.True(crate.transform.position.X > crateAtRest.X + 0.5f, "the crate was shoved along: " + crate.transform.position);
        }
    }

    public static TheoryData<string, bool, int> EqualHits => new()
    {
        // label, the second made before the first is moved in, other boxes added around them
        { "made one after the other", false, 0 },
        { "the first moved away and back", true, 0 },
        { "among twenty others", false, 20 },
        { "moved away and back among twenty others", true, 20 },
    };

    [Theory]
    [MemberData(nameof(EqualHits))]
    public void Of_two_equally_near_colliders_a_ray_reports_the_one_made_first(string label, bool moveFirst, int others)
    {
        using var w = TestWorld.Create();
        // Two kinematic boxes of one size in one place, as a label lies on the face of its box.
        var first = Body("First", new Vector3(0f, 0.5f, 0f), Vector3.One);
        first.isKinematic = true;
        var second = Body("Second", new Vector3(0f, 0.5f, 0f), Vector3.One);
        second.isKinematic = true;
        for (int i = 0; i < others; i++) Box("Other" + i, new Vector3(3f + (i % 5) * 1.5f, 0.5f, (i / 5) * 1.5f - 3f), Vector3.One);
        w.Step();
        if (moveFirst)
        {
            for (int i = 1; i <= 6; i++)
            {
                first.transform.position = new Vector3(i * 2f, 0.5f, 4f);
                w.Step();
            }
            first.transform.position = new Vector3(0f, 0.5f, 0f);
            w.Step();
        }
        foreach (var from in new[] { new Vector3(0f, 5f, 0f), new Vector3(-5f, 0.5f, 0f), new Vector3(0.2f, 0.5f, 5f), new Vector3(-3f, 4f, 0.1f) })
        {
            var dir = new Vector3(0f, 0.5f, 0f) - from;
            Assert.True(Physics.Raycast(from, dir, out var hit, 20f), label);
            Assert.True(hit.collider.name == "First", $"{label}, from {from}: {hit.collider.name}");
        }
    }
}
