/*
 * Checks what happens between pressing the throw button and the garment flying free: its speed,
 * its brief pass through the player, the button's visibility and the arm's swing. Each test builds
 * its own PlayerRig, hands it garments through Carry, then throws by firing the button event
 * directly or by clicking ThrowBtn. Time moves on only when a test calls Step or RunFor, so an
 * assertion straight after a press sees the state before any further frame.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Player;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters here
/// because EventsManager, Physics and the UI are reached through static members.
/// </summary>
[Collection(WorldCollection.Name)]
public class ThrowTests
{
    // Distance from the camera to a wall straight ahead (none: open space), then the expected impulse factor.
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(7.5f, 7.5f)]
    [InlineData(null, 50f)]
    public void The_throw_impulse_is_the_aim_distance_times_the_throw_force(float? wall, float distance)
    {
        using var rig = new PlayerRig();
        var cam = rig.Detector.fpsCamera!;
        if (wall is { } d)
        {
            // The wall is 1 m thick and centred half a metre beyond d, so its near face lies
            // exactly d ahead of the camera: for 2 the centre is at 2.5 and the face at 2.
            var w = new GameObject("Wall") { layer = LayerMask.NameToLayer("Wall") };
            w.transform.position = cam.position + new Vector3(0, 0, d + 0.5f);
            w.AddComponent<BoxCollider>().size = new Vector3(10, 10, 1);
        }
        var p = PlayerRig.Garment();
        rig.Carry(p);
        var rb = p.GetComponent<Rigidbody>()!;
        // Taken before the press, while the garment is still in the hand, since the throw detaches
        // it and sets it moving. In open space the factor is 50.
        var aim = p.GetComponent<Throwable>()!.AimImpulse(rig.Hands.throwForce);
        Assert.True(Vector3.Distance(cam.forward * (distance * rig.Hands.throwForce), aim) < 0.01f, "aim impulse " + aim);

        EventsManager.DoFireOnItemThrowBtnPress();

        // The hand gives that impulse up to a hard human throw's speed, so nothing crosses a wall between steps.
        var expected = Throwable.CapImpulse(aim, rb.mass) / rb.mass;
        // An impulse changes velocity by impulse divided by mass, so the capped impulse over the
        // mass is the speed expected of a body that started at rest.
        Assert.True(Vector3.Distance(expected, rb.velocity) < 0.01f, "velocity " + rb.velocity + ", expected " + expected);
        Assert.True(rb.velocity.Length() <= Throwable.MaxThrowSpeed + 0.01f);
        Assert.False(rb.isKinematic);
        Assert.True(p.GetComponent<Collider>()!.enabled);
        Assert.Null(p.transform.parent);
        Assert.Equal(Vector3.One, p.transform.localScale);
    }

    [Fact]
    public void A_thrown_object_passes_through_the_player_for_a_moment_only()
    {
        using var rig = new PlayerRig();
        var p = PlayerRig.Garment();
        rig.Carry(p);
        var col = p.GetComponent<Collider>()!;
        var body = rig.Controller.controller!;
        var loose = new List<ClotheData>();
        EventsManager.OnUpdateRestockerClotheList += (c, add) =>
        {
            if (add) loose.Add(c);
        };

        EventsManager.DoFireOnItemThrowBtnPress();
        Assert.True(Physics.GetIgnoreCollision(col, body));
        // Exactly one entry is expected, so a throw that announced the garment twice would fail as
        // well.
        Assert.Equal(new[] { p }, loose);
        rig.RunFor(1.4f);
        Assert.True(Physics.GetIgnoreCollision(col, body));
        // The two waits bracket the end of the pass-through: still ignored at 1.4 s, colliding
        // again by 1.6 s.
        rig.RunFor(0.2f);
        Assert.False(Physics.GetIgnoreCollision(col, body));
    }

    [Fact]
    public void The_throw_button_shows_on_pick_and_hides_when_the_stack_empties()
    {
        using var rig = new PlayerRig();
        Assert.False(rig.Visible("ThrowBtn"));
        rig.Carry(PlayerRig.Garment(), PlayerRig.Garment());
        Assert.True(rig.Visible("ThrowBtn"));
        UiAutomation.Click("ThrowBtn");
        // With two garments carried, the first throw leaves one, so the button has to stay until
        // the second.
        Assert.True(rig.Visible("ThrowBtn"));
        Assert.Equal(1, rig.Stack.GetCurrentStackCount());
        UiAutomation.Click("ThrowBtn");
        Assert.False(rig.Visible("ThrowBtn"));
        Assert.True(rig.Stack.IsStackEmpty());
    }

    [Fact]
    public void Holding_products_closes_the_fists_and_throwing_swings_the_arm()
    {
        using var rig = new PlayerRig();
        var anim = rig.Player.GetComponentInChildren<Animator>()!;
        rig.Carry(PlayerRig.Garment());
        Assert.Equal(0.8f, anim.GetLayerWeight(Pl_AnimController.FistLayer));
        var arm = rig.Player.transform.Find("PlayerCamera/Arms/RightArm")!;
        var rest = arm.localRotation;
        UiAutomation.Click("ThrowBtn");
        Assert.Equal(0f, anim.GetLayerWeight(Pl_AnimController.FistLayer));
        rig.Step(10);
        Assert.True(anim.GetCurrentAnimatorStateInfo(Pl_AnimController.ThrowLayer).IsName("Throw"));
        Assert.True(Quat.Angle(rest, arm.localRotation) > 10f);
        rig.RunFor(1f);
        // The swing must also bring the arm back: over 10 degrees from rest during the throw,
        // under half a degree a second later.
        Assert.True(Quat.Angle(rest, arm.localRotation) < 0.5f);
    }
}
