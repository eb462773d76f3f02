/*
 * Drops, pushes, carries and freezes rigid bodies and checks their positions, velocities and sleep
 * against simple mechanics. Each test makes its scene in a fresh TestWorld and advances it with
 * Step, Steps or Host.RunFor, which takes seconds. Where a velocity or force is the subject,
 * gravity is off and a step is usually run first, so that the body is settled in the simulation.
 * Pusher and Sweeper act from FixedUpdate and so work once per fixed step. The last tests cover
 * bodies made from several colliders, spawned copies, repeatability and a replaced world.
 */
using System.Numerics;
using Rackside.Engine;
using static Rackside.Tests.Engine.PhysicsScene;

namespace Rackside.Tests.Engine;

[Collection(WorldCollection.Name)]
public class RigidbodyTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(1f, 0.5f)]
    public void A_box_falls_onto_the_floor_and_comes_to_rest(float scale, float size)
    {
        using var w = TestWorld.Create();
        Floor();
        var rb = Body("Crate", new Vector3(0, 3, 0), new Vector3(size));
        // Scaled after the body exists, so the collision shape has to follow: with scale 2 and
        // size 1 the box must rest with its centre at 1.
        rb.transform.localScale = new Vector3(scale);
        float half = size * scale / 2f;

        // An early look, before the long run: a body that starts late would still be on the floor
        // by the end and go unnoticed.
        w.Steps(4);
        Assert.True(rb.transform.position.Y < 3f, "the body falls as soon as it is simulated");
        w.Host.RunFor(4f);

        Assert.Equal(half, rb.transform.position.Y, 0.03f);
        Assert.Equal(0f, rb.transform.position.X, 0.01f);
        Assert.True(rb.velocity.Length() < 0.05f, "resting, not drifting: " + rb.velocity);
        Assert.True(Quat.Angle(Quaternion.Identity, rb.transform.rotation) < 1f);
        Assert.True(rb.IsSleeping(), "a box at rest goes to sleep");
        // Checks the collider's bounds as well as the transform: the underside must lie on the
        // floor at y = 0.
        Assert.Equal(0f, rb.GetComponent<Collider>()!.bounds.min.Y, 0.03f);
    }

    /// <summary>
    /// An impulse is divided by the mass, so 3 on 8 kg gives 0.375 m/s and 2 on 0.5 kg gives 4.
    /// VelocityChange ignores the mass and gives 3 on the same 8 kg.
    /// </summary>
    [Theory]
    [InlineData(1f, ForceMode.Impulse, 3f)]
    [InlineData(8f, ForceMode.Impulse, 3f)]
    [InlineData(0.5f, ForceMode.Impulse, 2f)]
    [InlineData(8f, ForceMode.VelocityChange, 3f)]
    public void An_impulse_changes_velocity_by_impulse_over_mass(float mass, ForceMode mode, float amount)
    {
        using var w = TestWorld.Create();
        var rb = Body("Crate", new Vector3(0, 5, 0), Vector3.One, mass);
        rb.useGravity = false;
        w.Step();
        Assert.Equal(Vector3.Zero, rb.velocity);

        rb.AddForce(new Vector3(amount, 0, 0), mode);
        float expected = mode == ForceMode.VelocityChange ? amount : amount / mass;
        // Read with no step in between: the new velocity must show at once.
        Assert.Equal(expected, rb.velocity.X, 1e-4f);

        var before = rb.position.X;
        w.Host.RunFor(1f);
        // It keeps that speed (no drag by default): about one second's worth of travel.
        Assert.Equal(expected, rb.transform.position.X - before, expected * 0.1f + 0.01f);
    }

    [Fact]
    public void Heavier_boxes_need_bigger_impulses_for_the_same_throw()
    {
        using var w = TestWorld.Create();
        // Mass equals volume here: 0.125 for the small box and 8 for the big one. The impulses are
        // therefore 0.5 and 32, and both boxes end at 4 m/s.
        var small = Body("Small", new Vector3(-2, 5, 0), new Vector3(0.5f), mass: 0.5f * 0.5f * 0.5f);
        var big = Body("Big", new Vector3(2, 5, 0), new Vector3(2f), mass: 8f);
        small.useGravity = big.useGravity = false;
        w.Step();
        // An impulse proportional to the box's mass gives both the same velocity change.
        small.AddForce(new Vector3(0, 0, 4f) * small.mass, ForceMode.Impulse);
        big.AddForce(new Vector3(0, 0, 4f) * big.mass, ForceMode.Impulse);
        Assert.Equal(4f, small.velocity.Z, 1e-4f);
        Assert.Equal(4f, big.velocity.Z, 1e-4f);
    }

    [Fact]
    public void A_continuous_force_accelerates_at_force_over_mass()
    {
        using var w = TestWorld.Create();
        var rb = Body("Crate", new Vector3(0, 5, 0), Vector3.One, mass: 4f);
        rb.useGravity = false;
        w.Step();
        // The push comes from a component because a force acts for one step only and has to be
        // given again in the next. At 50 steps a second each adds 0.04 m/s, so the tolerance
        // forgives about three steps at the start or end.
        var pusher = rb.gameObject.AddComponent<Pusher>();
        pusher.force = new Vector3(8f, 0, 0);
        w.Host.RunFor(1f);
        // 8 N on 4 kg for about a second: about 2 m/s.
        Assert.Equal(2f, rb.velocity.X, 0.15f);
    }

    private sealed class Pusher : Component
    {
        public Vector3 force;

        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(force);
    }

    [Fact]
    public void A_kinematic_body_holds_still_follows_its_transform_and_falls_once_switched_back()
    {
        using var w = TestWorld.Create();
        Floor();
        var rb = Body("Held", new Vector3(0, 2, 0), Vector3.One);
        // Gravity stays on and the floor is 1.5 m below the box, so a body still treated as
        // dynamic would drop.
        rb.isKinematic = true;
        w.Host.RunFor(0.5f);
        Assert.Equal(2f, rb.transform.position.Y, 1e-4f);

        // Carried by code: the body goes where the transform goes, so rays find it there.
        rb.transform.position = new Vector3(3, 2, 0);
        // The step carries the new transform over to the body before the ray looks for it; the top
        // of the 1 m box is then at 2.5.
        w.Step();
        Assert.True(Physics.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb.GetComponent<Collider>(), hit.collider);
        Assert.Equal(2.5f, hit.point.Y, 0.01f);

        // Dynamic again, it must fall from where it was carried, x = 3, and not from where it was
        // made.
        rb.isKinematic = false;
        w.Host.RunFor(3f);
        Assert.Equal(0.5f, rb.transform.position.Y, 0.03f);
        Assert.Equal(3f, rb.transform.position.X, 0.05f);

        rb.isKinematic = true;
        rb.transform.position = new Vector3(3, 4, 0);
        w.Host.RunFor(0.5f);
        Assert.Equal(4f, rb.transform.position.Y, 1e-4f);
        // No speed from the earlier fall may be left over once the body is kinematic.
        Assert.Equal(Vector3.Zero, rb.velocity);
    }

    [Fact]
    public void A_kinematic_body_moved_with_MovePosition_pushes_a_resting_box()
    {
        using var w = TestWorld.Create();
        Floor();
        var box = Body("Box", new Vector3(0, 0.5f, 0), Vector3.One);
        var paddle = Body("Paddle", new Vector3(-2, 0.5f, 0), new Vector3(0.2f, 1f, 2f));
        paddle.isKinematic = true;
        // Lets the box come to rest first, so that any later movement is the paddle's doing.
        w.Host.RunFor(1f);
        var mover = paddle.gameObject.AddComponent<Sweeper>();
        mover.speed = 2f;
        // At 2 m/s the paddle goes from -2 to about 1 and meets the box when its centre is at
        // -0.6. From there it should push the box ahead, to about 1.6.
        w.Host.RunFor(1.5f);
        Assert.True(paddle.transform.position.X > 0.8f, "the paddle travelled: " + paddle.transform.position);
        Assert.True(box.transform.position.X > paddle.transform.position.X, "the box was pushed ahead of it, not passed through");
        Assert.True(box.transform.position.X > 0.9f, "the box moved: " + box.transform.position);
    }

    private sealed class Sweeper : Component
    {
        public float speed;

        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // Starts from the body's current position and adds one step's travel, so the speed
            // does not depend on the step length.
            rb.MovePosition(rb.position + new Vector3(speed * Time.fixedDeltaTime, 0, 0));
        }
    }

    [Fact]
    public void Moving_a_body_by_code_teleports_it_and_wakes_it()
    {
        using var w = TestWorld.Create();
        Floor();
        var rb = Body("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        w.Host.RunFor(3f);
        Assert.True(rb.IsSleeping());
        // There is no WakeUp call: setting the position must wake the body, or it would hang at y
        // = 3 instead of landing at 0.5.
        rb.transform.position = new Vector3(5, 3, 0);
        w.Host.RunFor(3f);
        Assert.Equal(5f, rb.transform.position.X, 0.05f);
        Assert.Equal(0.5f, rb.transform.position.Y, 0.03f);
    }

    [Fact]
    public void Freeze_rotation_keeps_a_box_upright_when_hit_off_centre()
    {
        using var w = TestWorld.Create();
        var free = Body("Free", new Vector3(-3, 5, 0), Vector3.One);
        var frozen = Body("Frozen", new Vector3(3, 5, 0), Vector3.One);
        free.useGravity = frozen.useGravity = false;
        frozen.freezeRotation = true;
        w.Step();
        // The spin is set directly, with no collision involved. At 3 rad/s half a second makes
        // about 86°, so 30° leaves room for damping, while the frozen box must not turn at all.
        free.angularVelocity = new Vector3(0, 0, 3f);
        frozen.angularVelocity = new Vector3(0, 0, 3f);
        w.Host.RunFor(0.5f);
        Assert.True(Quat.Angle(Quaternion.Identity, free.transform.rotation) > 30f);
        Assert.True(Quat.Angle(Quaternion.Identity, frozen.transform.rotation) < 0.01f);
    }

    [Fact]
    public void Sleep_and_wake_up_are_honoured()
    {
        using var w = TestWorld.Create();
        var rb = Body("Crate", new Vector3(0, 5, 0), Vector3.One);
        w.Step();
        // Put to sleep in mid-air with gravity on: staying at 5 shows that a sleeping body is not
        // moved, and falling after WakeUp shows that nothing else held it.
        rb.Sleep();
        Assert.True(rb.IsSleeping());
        w.Host.RunFor(0.5f);
        Assert.Equal(5f, rb.transform.position.Y, 1e-4f);
        rb.WakeUp();
        Assert.False(rb.IsSleeping());
        w.Host.RunFor(0.5f);
        Assert.True(rb.transform.position.Y < 4.5f);
    }

    [Fact]
    public void Drag_slows_a_sliding_body_down()
    {
        using var w = TestWorld.Create();
        var plain = Body("Plain", new Vector3(-3, 5, 0), Vector3.One);
        var draggy = Body("Draggy", new Vector3(3, 5, 0), Vector3.One);
        plain.useGravity = draggy.useGravity = false;
        // Only one body gets drag; the other shows that speed is kept without it.
        draggy.drag = 2f;
        w.Step();
        plain.velocity = draggy.velocity = new Vector3(0, 0, 5f);
        w.Host.RunFor(1f);
        Assert.Equal(5f, plain.velocity.Z, 0.05f);
        // v / (1 + drag dt) per step over 50 steps: 5 · 0.96^50 ≈ 0.65.
        Assert.Equal(5f * MathF.Pow(1f / 1.04f, 50), draggy.velocity.Z, 0.15f);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative, false)]
    [InlineData(CollisionDetectionMode.Continuous, true)]
    [InlineData(CollisionDetectionMode.ContinuousDynamic, true)]
    public void Collision_detection_mode_switches_sweep_tests(CollisionDetectionMode mode, bool ccd)
    {
        // No step is run: the mode has to reach the physics body at once. Only the two modes that
        // expect true turn its sweep on; ContinuousSpeculative leaves it off like Discrete.
        using var w = TestWorld.Create();
        var rb = Body("Crate", new Vector3(0, 5, 0), Vector3.One);
        rb.collisionDetectionMode = mode;
        Assert.Equal(mode, rb.collisionDetectionMode);
        Assert.Equal(ccd, rb._body!.EnableCcd);
    }

    [Fact]
    public void A_fast_continuous_box_does_not_tunnel_through_a_thin_wall()
    {
        using var w = TestWorld.Create();
        Box("Wall", new Vector3(5, 0, 0), new Vector3(0.1f, 4, 4));
        var rb = Body("Bullet", new Vector3(0, 0, 0), new Vector3(0.2f));
        rb.useGravity = false;
        rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        w.Step();
        // At 50 steps a second this is 4 m a step. Tested only where steps end, the box would go
        // from 0 to 4 to 8 and skip the wall at 5, which is 0.1 thick.
        rb.velocity = new Vector3(200f, 0, 0);
        w.Host.RunFor(0.3f);
        Assert.True(rb.transform.position.X < 5f, "stopped by the wall: " + rb.transform.position);
    }

    [Fact]
    public void Colliders_on_a_body_and_its_children_make_one_body_with_its_centre_of_mass_between_them()
    {
        using var w = TestWorld.Create();
        Floor();
        // A dumbbell: two cubes 2 m apart, joined under one body.
        var root = new GameObject("Dumbbell");
        root.transform.position = new Vector3(0, 3, 0);
        var a = root.AddComponent<BoxCollider>();
        a.center = new Vector3(-1, 0, 0);
        var child = new GameObject("Other");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(1, 0, 0);
        var b = child.AddComponent<BoxCollider>();
        // Added last, so the body has to gather colliders that already exist, both on its own
        // object and on the child.
        var rb = root.AddComponent<Rigidbody>();
        Assert.Same(rb, a.attachedRigidbody);
        Assert.Same(rb, b.attachedRigidbody);
        w.Host.RunFor(3f);
        Assert.Equal(0.5f, root.transform.position.Y, 0.03f);
        Assert.True(Quat.Angle(Quaternion.Identity, root.transform.rotation) < 2f, "level on both cubes");
        // The child is moved by its parent alone, so its height and x show that the two cubes kept
        // their places in the one body.
        Assert.Equal(0.5f, child.transform.position.Y, 0.03f);
        Assert.Equal(1f, child.transform.position.X, 0.03f);

        // Removing the body leaves both colliders static where they stand.
        EngineObject.DestroyImmediate(rb);
        Assert.Null(a.attachedRigidbody);
        Assert.True(Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(b, hit.collider);
    }

    [Fact]
    public void Spawned_copies_of_a_template_get_bodies_of_their_own()
    {
        using var w = TestWorld.Create();
        Floor();
        Resources.Register("Test/Crate", () =>
        {
            var go = Box("Crate", Vector3.Zero, Vector3.One);
            go.AddComponent<Rigidbody>().mass = 3f;
            return go;
        });
        var template = Resources.Load("Test/Crate")!;
        // The loaded template must stay out of the simulation, so it has no physics body; the
        // spawned copies get theirs without a step.
        Assert.Null(template.GetComponent<Rigidbody>()!._body);
        var one = Resources.Spawn("Test/Crate")!;
        one.transform.position = new Vector3(-2, 2, 0);
        var two = Resources.Spawn("Test/Crate")!;
        two.transform.position = new Vector3(2, 4, 0);
        var r1 = one.GetComponent<Rigidbody>()!;
        var r2 = two.GetComponent<Rigidbody>()!;
        Assert.NotNull(r1._body);
        Assert.NotSame(r1._body, r2._body);
        // The mass set in the factory has to come through to the copy.
        Assert.Equal(3f, r2.mass);
        // Shapes must be separate as well as bodies, since each copy moves on its own.
        Assert.NotSame(one.GetComponent<Collider>()!._shape, two.GetComponent<Collider>()!._shape);
        w.Host.RunFor(4f);
        Assert.Equal(0.5f, one.transform.position.Y, 0.03f);
        Assert.Equal(0.5f, two.transform.position.Y, 0.03f);
        Assert.Equal(-2f, one.transform.position.X, 0.05f);
        Assert.Equal(2f, two.transform.position.X, 0.05f);
    }

    [Fact]
    public void Same_steps_give_the_same_poses()
    {
        // Builds a world of its own for each call, so the second run can inherit nothing from the
        // first.
        float Run()
        {
            using var w = TestWorld.Create();
            Floor();
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 6; i++)
            {
                // The boxes are shifted and tilted one above the other so that they collide and
                // tumble, which makes the result sensitive to the order in which contacts are
                // handled.
                var rb = Body("B" + i, new Vector3(i * 0.3f, 1 + i * 1.1f, i * 0.2f), Vector3.One);
                rb.transform.rotation = Quat.Euler(i * 7, i * 13, 0);
                bodies.Add(rb);
            }
            w.Host.RunFor(2f);
            // Folds the poses into one number. The unequal weights keep a difference in one axis
            // from cancelling an equal one in another, and the comparison of the two runs has no
            // tolerance.
            return bodies.Sum(b => b.transform.position.X * 3 + b.transform.position.Y * 5 + b.transform.position.Z * 7 + b.transform.rotation.Y);
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Objects_of_a_world_that_was_replaced_tear_down_without_touching_the_new_one()
    {
        Rigidbody old;
        // The first world is disposed at the end of this block, before the second is created,
        // while its body is kept in a variable that outlives it.
        using (var first = TestWorld.Create())
        {
            Floor();
            old = Body("Old", new Vector3(0, 1, 0), Vector3.One);
            first.Steps(3);
        }
        using var w = TestWorld.Create();
        var fresh = Body("Fresh", new Vector3(0, 1, 0), Vector3.One);
        // Switching off what belonged to the old world must not reach into this one.
        old.gameObject.SetActive(false);
        // Only Fresh may be counted: the old body must neither remain here nor take the new one
        // away as it is switched off.
        Assert.Equal(1, w.Host.Runtime.Physics.BodyCount);
        w.Host.RunFor(0.5f);
        // Had the old floor survived, Fresh would have stopped at 0.5.
        Assert.True(fresh.transform.position.Y < 0f, "falls freely: nothing of the old floor is here");
    }
}
