/*
 * Checks what ray casts and overlap queries return for colliders at known places, with expected
 * distances that follow from their positions and sizes. Each test creates a TestWorld before it
 * makes any collider and holds it to the end. Several tests query the row laid out by BuildRow;
 * the others build colliders of their own. No simulation step is run here, so a query has to see a
 * collider as soon as it is made or moved. Computed points are compared through Vec3Comparer,
 * which allows for rounding.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Tests.Engine;

/// <summary>
/// xUnit does not run tests of one collection side by side. That matters here because the layer
/// names and Physics.queriesHitTriggers are reached through static members, which parallel tests
/// would change under each other.
/// </summary>
[Collection(WorldCollection.Name)]
public class QueryTests
{
    /// <summary>
    /// Layer indexes, not masks: the queries take a mask with one bit per layer, so the wall alone
    /// is 1 &lt;&lt; 12.
    /// </summary>
    private const int Wall = 12;
    private const int Box = 15;
    private const int TriggerLayer = 17;

    // Layer names exist only once a world has named them, after the rows are read: this row asks for
    // LayerMask.GetMask("Wall", "Box") when it runs.
    private const int WallAndBoxByName = 1 << 30;

    /// <summary>
    /// Along +X from the origin: a trigger at x = 2, a box on the Box layer at x = 4, a wall at x = 8, and a
    /// sphere at x = 12 on the default layer. Everything is 1 m thick.
    /// </summary>
    private static void BuildRow()
    {
        // The names have to be defined before a test calls LayerMask.GetMask with them, so
        // BuildRow comes first in those tests.
        LayerMask.Define(Wall, "Wall");
        LayerMask.Define(Box, "Box");
        LayerMask.Define(TriggerLayer, "Trigger");
        PhysicsScene.Box("Zone", new Vector3(2, 0, 0), Vector3.One, TriggerLayer, trigger: true);
        PhysicsScene.Box("Crate", new Vector3(4, 0, 0), Vector3.One, Box);
        PhysicsScene.Box("Wall", new Vector3(8, 0, 0), new Vector3(1, 4, 4), Wall);
        // The ball is given no layer, which is why the row with mask 1 << 0 finds it and the rows
        // for the wall or the box do not.
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(12, 0, 0);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
    }

    /// <summary>
    /// An expected distance is the centre's x less half a metre of thickness: the crate at 4 is met
    /// at 3.5, the wall at 8 at 7.5. The limits 3.4 and 3.6 lie on either side of the crate's face.
    /// A null collider means the ray must miss, and the distance in that row is then not looked at.
    /// </summary>
    public static TheoryData<string, float, int, QueryTriggerInteraction, string?, float> Rays => new()
    {
        // label, max distance, mask, triggers, expected collider, expected distance
        { "nearest, triggers on by default", float.PositiveInfinity, LayerMask.Everything, QueryTriggerInteraction.UseGlobal, "Zone", 1.5f },
        { "triggers ignored", float.PositiveInfinity, LayerMask.Everything, QueryTriggerInteraction.Ignore, "Crate", 3.5f },
        { "mask skips the crate", float.PositiveInfinity, 1 << Wall, QueryTriggerInteraction.Ignore, "Wall", 7.5f },
        { "default layer only", float.PositiveInfinity, 1 << 0, QueryTriggerInteraction.Collide, "Ball", 11.5f },
        { "too short to reach the crate", 3.4f, ~(1 << TriggerLayer), QueryTriggerInteraction.UseGlobal, null, 0f },
        { "just reaches the crate", 3.6f, ~(1 << TriggerLayer), QueryTriggerInteraction.UseGlobal, "Crate", 3.5f },
        { "nothing on the layer", float.PositiveInfinity, 1 << 3, QueryTriggerInteraction.Collide, null, 0f },
        { "mask by name", 100f, WallAndBoxByName, QueryTriggerInteraction.Collide, "Crate", 3.5f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Ray_casts_find_the_nearest_hit_within_mask_and_distance(string label, float max, int mask, QueryTriggerInteraction q, string? expected, float distance)
    {
        using var w = TestWorld.Create();
        BuildRow();
        // Done after BuildRow, when the names exist; the row's own value only marks the request
        // and is not used as a mask.
        if (mask == WallAndBoxByName) mask = LayerMask.GetMask("Wall", "Box");
        // The direction is deliberately not of unit length. Distances must still come out in
        // metres: measured in lengths of the direction, the crate would be reported at about 1.17
        // instead of 3.5, and the 3.4 limit would reach it.
        bool hit = Physics.Raycast(Vector3.Zero, Vector3.UnitX * 3f, out var info, max, mask, q);
        // "is not null" binds tighter than ==, so this compares "a hit is expected" with "a hit
        // was found".
        Assert.True(expected is not null == hit, label);
        if (expected is null)
        {
            Assert.Null(info.rigidbody);
            return;
        }
        Assert.Equal(expected, info.collider.name);
        Assert.Same(info.collider.transform, info.transform);
        Assert.Equal(distance, info.distance, 1e-3f);
        // The ray starts at the origin and runs along X, so the hit point is the distance itself
        // on X, and the normal points back at the ray.
        Assert.Equal(new Vector3(distance, 0, 0), info.point, new Vec3Comparer(1e-3f));
        Assert.Equal(-Vector3.UnitX, info.normal, new Vec3Comparer(1e-3f));
    }

    [Fact]
    public void The_global_trigger_switch_and_the_ray_overload_agree()
    {
        using var w = TestWorld.Create();
        BuildRow();
        // With the switch off, a call that names no trigger mode passes through the zone to the
        // crate. The later call asks for Collide explicitly, which overrides the switch and brings
        // the zone back.
        Physics.queriesHitTriggers = false;
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out var hit));
        Assert.Equal("Crate", hit.collider.name);
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out hit, 10f, LayerMask.Everything, QueryTriggerInteraction.Collide));
        Assert.Equal("Zone", hit.collider.name);
        // Nothing in the row lies at negative x, so looking backwards finds nothing.
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitX));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it()
    {
        using var w = TestWorld.Create();
        BuildRow();
        // The ray starts at the centre of the crate, which spans 3.5 to 4.5. The crate must not be
        // reported, so the first hit is the wall's face at 7.5, 3.5 m on.
        Assert.True(Physics.Raycast(new Vector3(4, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal("Wall", hit.collider.name);
        Assert.Equal(3.5f, hit.distance, 1e-3f);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first()
    {
        using var w = TestWorld.Create();
        BuildRow();
        // No trigger mode is given, so the zone is listed too; 20 m is enough to reach the ball at
        // 11.5.
        var hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 20f);
        Assert.Equal(new[] { "Zone", "Crate", "Wall", "Ball" }, hits.Select(h => h.collider.name));
        // The mask drops the zone and the ball, and the order follows distance, not the order of
        // the names in the mask.
        Assert.Equal(new[] { "Crate", "Wall" }, Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 9f, LayerMask.GetMask("Box", "Wall")).Select(h => h.collider.name));
    }

    /// <summary>
    /// Uses RaycastAll as the reference for Raycast: with the same arguments, the single hit must
    /// be the very collider and distance that the full list puts first, also where several hits are
    /// equally far.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_ray_reports_the_first_of_every_hit_in_random_shops_with_faces_flush_together(int seed)
    {
        using var w = TestWorld.Create(seed);
        LayerMask.Define(Box, "Box");
        // Crates on a half-metre grid, so their faces meet and hits tie; labels flush on their faces; a few triggers
        // and walkers moved between rays.
        var walkers = new List<Rigidbody>();
        for (int i = 0; i < 60; i++)
        {
            // Centres and sizes are multiples of half a metre, so faces can coincide exactly: a
            // crate at 1 of size 1 ends at 1.5, where one at 2 of size 1 begins.
            var at = new Vector3(Rng.Range(-8, 9), Rng.Range(0, 6), Rng.Range(-8, 9)) * 0.5f;
            var size = new Vector3(Rng.Range(1, 4), Rng.Range(1, 4), Rng.Range(1, 4)) * 0.5f;
            // One draw decides the crate's role: 0 to 4 go on the default layer, and 0 to 2 of
            // those carry a label; the rest go on the Box layer, where 7 is a walker, 8 is turned
            // and 9 is a trigger.
            int kind = Rng.Range(0, 10);
            var crate = PhysicsScene.Box("Crate" + i, at, size, kind < 5 ? 0 : Box, trigger: kind == 9);
            if (kind == 8) crate.transform.rotation = Quaternion.CreateFromYawPitchRoll(Rng.Range(0f, 3f), 0f, 0f);
            if (kind < 3)
            {
                // The label is 0.01 thick and its centre sits 0.005 inside the crate's face, so
                // its outer side is flush: on a crate 1 m deep it spans 0.49 to 0.5 from the
                // centre.
                PhysicsScene.Box("Label" + i, at + new Vector3(0f, 0f, size.Z * 0.5f - 0.005f), new Vector3(size.X * 0.5f, size.Y * 0.5f, 0.01f));
            }
            if (kind == 7)
            {
                var rb = crate.AddComponent<Rigidbody>();
                rb.isKinematic = true;
                walkers.Add(rb);
            }
        }
        int ties = 0, hits = 0;
        for (int round = 0; round < 40; round++)
        {
            // Whole half-metre moves keep the walkers on the grid, so they can still tie with
            // their neighbours.
            foreach (var rb in walkers) rb.transform.position += new Vector3(Rng.Range(-1, 2), 0f, Rng.Range(-1, 2)) * 0.5f;
            for (int r = 0; r < 50; r++)
            {
                // Half the rays start on the grid and run along its axes, where faces meet exactly.
                bool onGrid = r % 2 == 0;
                var origin = onGrid
                    ? new Vector3(Rng.Range(-10, 11), Rng.Range(0, 6), Rng.Range(-10, 11)) * 0.5f + new Vector3(0.25f, 0.25f, -6f)
                    : new Vector3(Rng.Range(-6f, 6f), Rng.Range(0f, 3f), Rng.Range(-6f, 6f));
                var dir = onGrid ? Vector3.UnitZ : Vector3.Normalize(new Vector3(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f), Rng.Range(-1f, 1f)));
                int mask = Rng.Range(0, 3) == 0 ? 1 << Box : LayerMask.Everything;
                var q = Rng.Range(0, 2) == 0 ? QueryTriggerInteraction.Ignore : QueryTriggerInteraction.Collide;
                var all = Physics.RaycastAll(origin, dir, 20f, mask, q);
                bool found = Physics.Raycast(origin, dir, out var hit, 20f, mask, q);
                var label = $"round {round}, ray {r} from {origin} along {dir}";
                Assert.True(found == all.Length > 0, label);
                if (!found) continue;
                hits++;
                // Exact equality is meant: only distances with the same value leave the choice of
                // collider open.
                if (all.Length > 1 && all[1].distance == all[0].distance) ties++;
                Assert.True(ReferenceEquals(all[0].collider, hit.collider), label + $": {hit.collider.name} against {all[0].collider.name}");
                Assert.Equal(all[0].distance, hit.distance);
            }
        }
        // Guards the test itself: without enough ties among the 2000 rays, the comparison above
        // would pass without trying the hard case.
        Assert.True(ties > 5, "the shop makes plenty of ties: " + ties + " of " + hits);
    }

    [Fact]
    public void Overlaps_find_what_touches_the_shape_on_the_layers_asked()
    {
        using var w = TestWorld.Create();
        BuildRow();
        // The sphere spans x from 2.4 to 3.6, so it reaches the zone's end at 2.5 and the crate's
        // start at 3.5. With radius 0.4 it spans 2.6 to 3.4 and fits in the gap. Names are sorted
        // because the order of the result is not what this test checks.
        var near = Physics.OverlapSphere(new Vector3(3, 0, 0), 0.6f).Select(c => c.name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "Crate", "Zone" }, near);
        Assert.Equal(new[] { "Crate" }, Physics.OverlapSphere(new Vector3(3, 0, 0), 0.6f, 1 << Box).Select(c => c.name));
        Assert.Empty(Physics.OverlapSphere(new Vector3(3, 0, 0), 0.4f));
        // A box turned 45° reaches further along its diagonal.
        var turned = Quat.Euler(0, 45, 0);
        // The vector holds half extents: the box spans 8.6 to 9.6 and clears the wall, which ends
        // at 8.5. Turned, its corner reaches 0.5 · √2 ≈ 0.71, down to about 8.39, and touches.
        Assert.Empty(Physics.OverlapBox(new Vector3(9.1f, 0, 0), new Vector3(0.5f), Quaternion.Identity, LayerMask.Everything));
        Assert.Single(Physics.OverlapBox(new Vector3(9.1f, 0, 0), new Vector3(0.5f), turned, 1 << Wall));
    }

    [Fact]
    public void Moving_a_static_collider_by_code_moves_its_hits()
    {
        using var w = TestWorld.Create();
        var shelf = PhysicsScene.Box("Shelf", new Vector3(0, 1, 0), new Vector3(2, 0.2f, 2));
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(1.1f, hit.point.Y, 1e-3f);

        // No step follows the move, so the next rays fail if the collider's old place is still in
        // use.
        shelf.transform.position = new Vector3(5, 2, 0);
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        Assert.True(Physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal(2.1f, hit.point.Y, 1e-3f);

        // Turned on its side by its parent, and scaled: the ray sees the new pose and size.
        var parent = new GameObject("Parent");
        // The parent is still at the origin, unturned and unscaled, so keeping the world pose
        // leaves (5, 2, 0) as the local position, from which the numbers below follow.
        shelf.transform.SetParent(parent.transform, true);
        parent.transform.rotation = Quat.Euler(0, 0, 90);
        parent.transform.localScale = new Vector3(2, 2, 2);
        // (5, 2, 0) scaled by 2 and turned a quarter about Z lands at (-4, 10, 0), standing 4 m tall and 0.4 m thick.
        var b = shelf.GetComponent<Collider>()!.bounds;
        Assert.Equal(new Vector3(-4, 10, 0), b.center, new Vec3Comparer(1e-3f));
        Assert.Equal(new Vector3(0.4f, 4f, 4f), b.size, new Vec3Comparer(1e-3f));
        // The shelf now spans y from 8 to 12, so 11.5 hits its side at -4 - 0.2, while 12.5 passes
        // above it.
        Assert.True(Physics.Raycast(new Vector3(-10, 11.5f, 0), Vector3.UnitX, out hit));
        Assert.Equal(-4.2f, hit.point.X, 1e-3f);
        Assert.False(Physics.Raycast(new Vector3(-10, 12.5f, 0), Vector3.UnitX, out _));
    }

    [Fact]
    public void Scaled_and_rotated_colliders_of_each_kind_have_the_right_extent()
    {
        using var w = TestWorld.Create();
        var s = new GameObject("Sphere");
        s.transform.localScale = new Vector3(1, 3, 1);
        s.AddComponent<SphereCollider>().radius = 0.5f;
        var c = new GameObject("Capsule");
        c.transform.position = new Vector3(10, 0, 0);
        var cap = c.AddComponent<CapsuleCollider>();
        cap.radius = 0.25f;
        cap.height = 2f;
        // Height counts the round ends, so a height of 2 about a centre at y = 1 spans 0 to 2.
        cap.center = new Vector3(0, 1, 0);
        var lying = new GameObject("Lying");
        lying.transform.position = new Vector3(20, 0, 0);
        var lcap = lying.AddComponent<CapsuleCollider>();
        // Direction 0 lays the capsule along X: 3 m about x = 20 ends at 21.5, and its thickness
        // in Y is twice the radius.
        lcap.direction = 0;
        lcap.height = 3f;
        lcap.radius = 0.5f;

        // The sphere takes the largest scale: radius 1.5.
        Assert.True(Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal(3.5f, hit.distance, 1e-2f);
        // The capsule's top is at 2, its side at 10 - 0.25.
        Assert.True(Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal(2f, hit.point.Y, 1e-2f);
        Assert.True(Physics.Raycast(new Vector3(10, 1, -5), Vector3.UnitZ, out hit));
        Assert.Equal(-0.25f, hit.point.Z, 1e-2f);
        // Along X, 3 m end to end.
        Assert.True(Physics.Raycast(new Vector3(25, 0, 0), -Vector3.UnitX, out hit));
        Assert.Equal(21.5f, hit.point.X, 1e-2f);
        Assert.Equal(1f, lcap.bounds.size.Y, 1e-2f);
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        private readonly float _tolerance;

        public Vec3Comparer(float tolerance) => _tolerance = tolerance;

        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash code, so
        /// a constant is used; a hash of the components would differ between them.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
