/*
 * Drives the player controller frame by frame with simulated touch input and checks looking,
 * walking, crouching, jumping, tutorial progress and the speed gift. Each test builds its own
 * PlayerRig, sets axes or buttons through TouchControls, advances the world with Step or RunFor,
 * and then reads the controller, the player's transform or DB. Tests that measure movement on the
 * ground first run half a second, so that settling onto the floor does not count as movement.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Player;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because DB,
/// TouchControls and Runtime.Current are shared static state.
/// </summary>
[Collection(WorldCollection.Name)]
public class ControllerTests
{
    // Starting tutorial step, look input, move input, the step afterwards.
    [Theory]
    [InlineData(1, true, false, 2)]
    [InlineData(1, false, false, 1)]
    [InlineData(1, false, true, 1)]
    [InlineData(2, false, true, 3)]
    [InlineData(2, true, false, 2)]
    [InlineData(0, true, true, 0)]
    [InlineData(3, true, true, 3)]
    [InlineData(5, true, true, 5)]
    public void Look_and_move_input_advance_only_their_tutorial_steps(int step, bool look, bool move, int expected)
    {
        using var rig = new PlayerRig(tutorialStep: step);
        // Input is repeated for four frames to show that a step advances once and then waits for
        // its own kind of input: from step 1, looking gives 2 and further looking leaves it at 2,
        // since step 2 answers only to moving.
        for (int i = 0; i < 4; i++)
        {
            if (look) TouchControls.SetAxis(InputSystem.Touchpad, new Vector2(0.3f, 0f));
            if (move) TouchControls.SetAxis(InputSystem.Joystick, new Vector2(0f, 1f));
            rig.Step();
        }
        Assert.Equal(expected, DB.TutorialStep);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(-10f)]
    public void The_pitch_never_passes_the_clamp(float input)
    {
        using var rig = new PlayerRig();
        for (int i = 0; i < 5; i++)
        {
            TouchControls.SetAxis(InputSystem.Touchpad, new Vector2(0f, input));
            rig.Step();
        }
        // The limit takes the sign of the input, so an input of -10 must stop at minus
        // rotClampValue. The camera gets the negated angle, because a negative turn about X tilts
        // the view up.
        float limit = MathF.Sign(input) * rig.Controller.rotClampValue;
        Assert.Equal(limit, rig.Controller.rotation);
        var cam = rig.Controller.cameraTransform!;
        Assert.True(Quat.Angle(Quat.Euler(-limit, 0f, 0f), cam.localRotation) < 0.01f);
        // Looking up tilts the view up.
        Assert.Equal(MathF.Sign(input), MathF.Sign(cam.forward.Y));
    }

    [Fact]
    public void Turning_rotates_the_body_by_the_sensitivity()
    {
        using var rig = new PlayerRig();
        TouchControls.SetAxis(InputSystem.Touchpad, new Vector2(2f, 0f));
        rig.Step();
        // One frame of input 2 should turn the body 30 times the sensitivity. DeltaAngle compares
        // the angles around the circle, so a yaw reported a full turn away still matches.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(rig.Player.transform.eulerAngles.Y, 2f * 15f * DB.Sensitivity)) < 0.01f);
    }

    [Fact]
    public void Full_joystick_on_the_ground_walks_seven_times_the_speed_factor()
    {
        using var rig = new PlayerRig();
        rig.RunFor(0.5f);
        var start = rig.Player.transform.position;
        TouchControls.SetAxis(InputSystem.Joystick, new Vector2(0f, 1f));
        rig.RunFor(1f);
        float walked = rig.Player.transform.position.Z - start.Z;
        // The normal moveSpeed is 0.5, so seven times that is 3.5 units in the one second walked;
        // the band leaves 0.2 either way.
        Assert.InRange(walked, 3.3f, 3.7f);
        Assert.True(rig.Controller.isWalking);
        // At full speed the left foot follows the right after about one and a half seconds.
        rig.RunFor(1f);
        var rec = Runtime.Current.Audio.Recording!;
        Assert.True(rec.CountOf("Footstep_Right") >= 1);
        Assert.True(rec.CountOf("Footstep_Left") >= 1);
    }

    [Fact]
    public void Without_control_nothing_moves_turns_or_steps()
    {
        using var rig = new PlayerRig();
        rig.RunFor(0.5f);
        rig.Controller.isControllable = false;
        // Taken only after the player has settled, because the later comparison is exact and any
        // remaining fall would break it.
        var pose = rig.Player.transform.position;
        for (int i = 0; i < 30; i++)
        {
            TouchControls.SetAxis(InputSystem.Joystick, new Vector2(1f, 1f));
            TouchControls.SetAxis(InputSystem.Touchpad, new Vector2(1f, 1f));
            rig.Step();
        }
        Assert.Equal(pose, rig.Player.transform.position);
        Assert.Equal(0f, rig.Controller.rotation);
        Assert.Equal(0, Runtime.Current.Audio.Recording!.CountOf("Footstep_Right"));
    }

    [Fact]
    public void Crouch_jump_and_sprint_do_nothing_in_the_air()
    {
        using var rig = new PlayerRig(floor: false, at: new Vector3(0, 50, 0));
        rig.Step(3);
        TouchControls.SetButton("CrouchBtn", true);
        TouchControls.SetButton("SprintBtn", true);
        rig.Step();
        Assert.False(rig.Controller.isCrouching);
        Assert.False(rig.Controller.isSprinting);
        // The height is read before the jump press, so being lower three frames later shows that
        // the press gave no lift and the fall went on.
        float y = rig.Player.transform.position.Y;
        TouchControls.SetButton("JumpBtn", true);
        rig.Step(3);
        Assert.True(rig.Player.transform.position.Y < y);
    }

    [Fact]
    public void On_the_ground_jump_lifts_and_crouch_lowers_then_standing_restores_the_speed()
    {
        using var rig = new PlayerRig();
        rig.RunFor(0.5f);
        float y = rig.Player.transform.position.Y;
        TouchControls.SetButton("JumpBtn", true);
        rig.Step(2);
        TouchControls.SetButton("JumpBtn", false);
        Assert.True(rig.Player.transform.position.Y > y + 0.05f);
        // The player has to land again first, since crouch is ignored in the air.
        rig.RunFor(2f);

        TouchControls.SetButton("CrouchBtn", true);
        rig.Step();
        TouchControls.SetButton("CrouchBtn", false);
        rig.RunFor(1f);
        Assert.True(rig.Controller.isCrouching);
        Assert.InRange(rig.Controller.controller!.height, 1.49f, 1.51f);
        Assert.InRange(rig.Controller.cameraTransform!.localPosition.Y, 1.44f, 1.46f);
        Assert.Equal(rig.Controller.crouchMoveSpeed, rig.Controller.moveSpeed);

        // Crouch is a toggle, so this second press stands the player up. The button stays down for
        // the following second and the player must still end up standing.
        TouchControls.SetButton("CrouchBtn", true);
        rig.Step();
        rig.RunFor(1f);
        Assert.False(rig.Controller.isCrouching);
        Assert.Equal(0.5f, rig.Controller.moveSpeed);
        Assert.InRange(rig.Controller.controller!.height, 1.79f, 1.81f);
    }

    [Fact]
    public void The_speed_gift_ends_thirty_seconds_after_its_first_reset_is_scheduled()
    {
        using var rig = new PlayerRig();
        var c = rig.Controller;
        // The speed goes from 0.5 to 1 here and to 2 at ten seconds, when the reset is requested
        // again.
        c.moveSpeed *= 2f;
        DB.MovementGift = true;
        c.ResetGiftMovementSpeed();
        rig.RunFor(10f);
        c.moveSpeed *= 2f;
        c.ResetGiftMovementSpeed();
        // This brings the clock to 29.8 seconds after the first request, and the next run to 30.2.
        // Had the second request restarted the wait, the gift would last until 40 seconds.
        rig.RunFor(19.8f);
        Assert.Equal(2f, c.moveSpeed);
        Assert.True(DB.MovementGift);
        rig.RunFor(0.4f);
        Assert.Equal(c.oldSpeed, c.moveSpeed);
        Assert.Equal(0.5f, c.moveSpeed);
        Assert.False(DB.MovementGift);
    }
}
