/*
 * Checks how a character controller moves against floors, walls, steps, slopes, triggers, low
 * ceilings and dynamic boxes, and what its flags and grounded state report. Scenes come from the
 * PhysicsScene helpers, and most tests let the player settle on the floor before the part they
 * measure. Motion goes through cc.Move, which takes a displacement and not a velocity; Walk turns
 * a speed into such moves and steps the world after each one. Expected positions follow from a
 * player radius of 0.4 m, so a wall face at x = 2 stops the player at 1.6.
 */
using System.Numerics;
using Rackside.Engine;
using static Rackside.Tests.Engine.PhysicsScene;

namespace Rackside.Tests.Engine;

[Collection(WorldCollection.Name)]
public class CharacterControllerTests
{
    /// <summary>Walks with a little downward push every frame, as a player controller with gravity does.</summary>
    private static CollisionFlags Walk(TestWorld w, CharacterController cc, Vector3 velocity, float seconds)
    {
        // The flags returned are those of the last frame, or None if the time rounds to no frames
        // at all.
        var flags = CollisionFlags.None;
        // Rounding keeps a product such as 1.2 * 60 from losing a frame when the float lands just
        // under 72.
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            // The Y of the given velocity is ignored: a fixed 2 m/s downward, about 3.3 cm a
            // frame, takes its place and keeps the player in touch with the floor.
            flags = cc.Move(new Vector3(velocity.X, -2f, velocity.Z) / 60f);
            w.Step();
        }
        return flags;
    }

    [Fact]
    public void Falls_until_grounded_and_stands_on_the_floor()
    {
        using var w = TestWorld.Create();
        Floor();
        var cc = Player(new Vector3(0, 1, 0));
        Assert.False(cc.isGrounded);
        // Half a metre down from a height of 1 m touches nothing, so the whole move is carried out
        // and no flag is set. The later move of 2 m is longer than the drop that is left and must
        // be cut short at the floor.
        var flags = cc.Move(new Vector3(0, -0.5f, 0));
        Assert.Equal(CollisionFlags.None, flags);
        Assert.Equal(0.5f, cc.transform.position.Y, 1e-4f);
        w.Step();
        flags = cc.Move(new Vector3(0, -2f, 0));
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.True(cc.isGrounded);
        Assert.Equal(0f, cc.transform.position.Y, 0.03f);
        Assert.True(cc.transform.position.Y >= 0f, "never below the floor");

        // Stepping up off the ground: no longer grounded.
        cc.Move(new Vector3(0, 0.2f, 0));
        Assert.False(cc.isGrounded);
    }

    [Fact]
    public void Stopped_by_a_wall_and_slides_along_it()
    {
        using var w = TestWorld.Create();
        Floor();
        // Wall face at x = 2.
        Box("Wall", new Vector3(2.5f, 1.5f, 0), new Vector3(1, 3, 20));
        var cc = Player(Vector3.Zero);
        Settle(w, cc);

        // Unblocked, this walk would cover 6 m. The player's centre has to stop between 1.55 and
        // 1.61, a radius from the face, with a little room for a contact gap.
        var flags = Walk(w, cc, new Vector3(3, 0, 0), 2f);
        float x = cc.transform.position.X;
        Assert.True(x < 2f - 0.4f + 0.01f && x > 2f - 0.4f - 0.05f, "stopped a radius from the wall face: " + x);
        Assert.True((flags & CollisionFlags.Sides) != 0);
        Assert.True(cc.isGrounded);

        // Pressing into the wall at 45° keeps the sideways part of the motion.
        float z = cc.transform.position.Z;
        Walk(w, cc, new Vector3(2, 0, 2), 1f);
        Assert.Equal(2f, cc.transform.position.Z - z, 0.1f);
        Assert.True(cc.transform.position.X < 1.61f);
        // The reported velocity is the motion that was achieved and not the one asked for: the
        // wall takes all of X and leaves Z at 2.
        Assert.Equal(2f, cc.velocity.Z, 0.1f);
        Assert.Equal(0f, cc.velocity.X, 0.05f);
    }

    /// <summary>
    /// Both wall faces are at 2 m. The player meets the X wall first, slides along it until z
    /// reaches 1.6 after about 0.8 s, and then presses into the corner for the rest of the walk
    /// without being squeezed out.
    /// </summary>
    [Fact]
    public void Slides_into_a_corner_and_stays_there()
    {
        using var w = TestWorld.Create();
        Floor();
        Box("WallX", new Vector3(2.5f, 1.5f, 0), new Vector3(1, 3, 20));
        Box("WallZ", new Vector3(0, 1.5f, 2.5f), new Vector3(20, 3, 1));
        var cc = Player(Vector3.Zero);
        Settle(w, cc);
        Walk(w, cc, new Vector3(3, 0, 2), 2f);
        Assert.Equal(1.6f, cc.transform.position.X, 0.05f);
        Assert.Equal(1.6f, cc.transform.position.Z, 0.05f);
    }

    /// <summary>
    /// The heights 0.28 and 0.36 close in on the controller's step offset from both sides. The step
    /// spans x from 2 to 4 and the walk covers at most 4 m, so a player who climbs it is not
    /// carried past its far edge.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.36f, false)]
    [InlineData(0.5f, false)]
    public void Climbs_steps_no_higher_than_the_step_offset(float stepHeight, bool climbs)
    {
        using var w = TestWorld.Create();
        Floor();
        Box("Step", new Vector3(3, stepHeight / 2f, 0), new Vector3(2, stepHeight, 4));
        var cc = Player(Vector3.Zero);
        Settle(w, cc);
        Walk(w, cc, new Vector3(2, 0, 0), 2f);
        if (climbs)
        {
            Assert.Equal(stepHeight, cc.transform.position.Y, 0.03f);
            Assert.True(cc.transform.position.X > 2.5f, "on top of the step: " + cc.transform.position);
        }
        else
        {
            Assert.Equal(0f, cc.transform.position.Y, 0.03f);
            Assert.Equal(2f - 0.4f, cc.transform.position.X, 0.05f);
        }
        Assert.True(cc.isGrounded);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Walks_up_slopes_within_the_slope_limit_only(float angle, bool climbs)
    {
        using var w = TestWorld.Create();
        Floor();
        // A ramp rising along +X starting at x = 1.
        var ramp = Box("Ramp", Vector3.Zero, new Vector3(6, 0.2f, 4));
        ramp.transform.rotation = Quat.Euler(0, 0, angle);
        float c = MathF.Cos(angle * Mathf.Deg2Rad), s = MathF.Sin(angle * Mathf.Deg2Rad);
        // Places the turned box so that the lower end of its top face lies exactly at floor level,
        // close to x = 1. At 30 degrees the centre comes to about (3.60, 1.41); a lip at the foot
        // would test step climbing instead of the slope limit.
        ramp.transform.position = new Vector3(1 + 3 * c, 3 * s - 0.1f * c, 0);
        var cc = Player(new Vector3(-1, 0, 0));
        cc.slopeLimit = 45f;
        Settle(w, cc);
        Walk(w, cc, new Vector3(2, 0, 0), 2f);
        // A refused player may still rise a little where the round bottom of the capsule meets the
        // ramp, hence 0.35 and not 0.
        if (climbs) Assert.True(cc.transform.position.Y > 1f, "went up the ramp: " + cc.transform.position);
        else Assert.True(cc.transform.position.Y < 0.35f, "held at the foot of the ramp: " + cc.transform.position);
    }

    /// <summary>
    /// The zone spans x from 2.5 to 3.5. The first walk ends near 2.4, where the 0.4 m radius
    /// already reaches in; the second goes on to about 6.4, clear of the far side. The enter count
    /// must still be 1 after that, so crossing the zone does not enter it twice.
    /// </summary>
    [Fact]
    public void Walks_through_a_trigger_volume_with_one_enter_and_one_exit()
    {
        using var w = TestWorld.Create();
        Floor();
        var zone = Box("Doorway", new Vector3(3, 1, 0), new Vector3(1, 2, 2), trigger: true);
        var zoneEars = zone.AddComponent<Listener>();
        var cc = Player(Vector3.Zero);
        var playerEars = cc.gameObject.AddComponent<Listener>();
        Settle(w, cc);
        Assert.Empty(zoneEars.Events);

        Walk(w, cc, new Vector3(2, 0, 0), 1.2f);
        Assert.Equal(1, zoneEars.Count("enter:Player"));
        Assert.Equal(0, zoneEars.Count("exit:"));
        Assert.Equal(1, playerEars.Count("enter:Doorway"));
        Assert.True(playerEars.Count("stay:Doorway") > 0);

        Walk(w, cc, new Vector3(2, 0, 0), 2f);
        Assert.Equal(1, zoneEars.Count("enter:Player"));
        Assert.Equal(1, zoneEars.Count("exit:Player"));
        Assert.Equal(1, playerEars.Count("exit:Doorway"));
        Assert.True(cc.transform.position.X > 4f, "triggers do not block: " + cc.transform.position);
        // Nothing but the trigger's own events: the floor is not a trigger.
        Assert.All(zoneEars.Events, e => Assert.EndsWith(":Player", e));
    }

    /// <summary>
    /// The beam's underside is at 1.5 m, too low for the standing player, and its near face at x =
    /// 2 acts as a wall. Height and centre have to change together: a centre at half the height
    /// keeps the feet at the transform's own position.
    /// </summary>
    [Fact]
    public void Height_can_change_at_run_time()
    {
        using var w = TestWorld.Create();
        Floor();
        // A low ceiling 1.5 m up, beginning at x = 2.
        Box("Beam", new Vector3(4, 1.75f, 0), new Vector3(4, 0.5f, 4));
        var cc = Player(Vector3.Zero);
        Settle(w, cc);
        Walk(w, cc, new Vector3(2, 0, 0), 1.5f);
        Assert.True(cc.transform.position.X < 1.7f, "too tall to pass: " + cc.transform.position);

        cc.height = 1.2f;
        cc.center = new Vector3(0, 0.6f, 0);
        Walk(w, cc, new Vector3(2, 0, 0), 1.5f);
        Assert.True(cc.transform.position.X > 3f, "crouched under: " + cc.transform.position);
        Assert.True(Physics.Raycast(new Vector3(3.5f, 1.4f, -3), Vector3.UnitZ, out _) == false, "the capsule is short now");
        // A ray 1 m up is below the new 1.2 m top, so it must strike the capsule, and the collider
        // it reports is the controller itself.
        Assert.True(Physics.Raycast(new Vector3(cc.transform.position.X, 1.0f, -3), Vector3.UnitZ, out var hit));
        Assert.Same(cc, hit.collider);

        // Standing up under the beam pushes it out of the overlap on the next move rather than through.
        cc.height = 1.8f;
        cc.center = new Vector3(0, 0.9f, 0);
        cc.Move(Vector3.Zero);
        // The 1.8 m capsule now reaches 0.3 m into the beam. Resolving that upwards would put the
        // player on top of it, so the height must stay near the floor.
        Assert.True(cc.transform.position.Y < 0.05f, "not lifted through the beam: " + cc.transform.position);
    }

    /// <summary>
    /// The crates stand 3 m apart in Z, so each walk meets just one of them. The first must stop at
    /// about 1.5 - 0.4 = 1.1; the second has to get beyond x = 3, past the ignored crate's far face
    /// at 2.5.
    /// </summary>
    [Fact]
    public void A_dynamic_box_in_the_way_blocks_and_an_ignored_one_does_not()
    {
        using var w = TestWorld.Create();
        Floor();
        var cc = Player(Vector3.Zero);
        var crateA = Body("CrateA", new Vector3(2, 0.5f, 0), Vector3.One, mass: 1000f);
        var crateB = Body("CrateB", new Vector3(2, 0.5f, 3), Vector3.One, mass: 1000f);
        Physics.IgnoreCollision(cc, crateB.GetComponent<Collider>()!);
        Settle(w, cc);
        Walk(w, cc, new Vector3(2, 0, 0), 1.2f);
        Assert.True(cc.transform.position.X < 1.2f, "blocked by the crate: " + cc.transform.position);

        cc.transform.position = new Vector3(0, 0, 3);
        Walk(w, cc, new Vector3(2, 0, 0), 2f);
        Assert.True(cc.transform.position.X > 3f, "through the ignored crate: " + cc.transform.position);
    }

    /// <summary>
    /// Code puts a standing controller somewhere else on the same floor (a spawn point, a test's setup); the
    /// grounded push a player script sends every fixed step must keep it on the floor, not sink it for a frame.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.02f)]
    [InlineData(0f, -0.7f)]
    [InlineData(0.001f, -0.7f)]
    [InlineData(0.05f, -0.7f)]
    [InlineData(-0.01f, -0.7f)]
    public void Moved_by_code_keeps_standing_on_the_floor(float feetY, float push)
    {
        using var w = TestWorld.Create();
        Floor();
        var cc = Player(new Vector3(0, 0.1f, 0), radius: 0.3f);
        // Twenty pushes bring the player down from 0.1 m even with the smallest push, 20 * 0.02 =
        // 0.4 m in all, so it is standing before it is moved by code.
        for (int i = 0; i < 20; i++)
        {
            cc.Move(new Vector3(0, push, 0));
            w.Step();
        }
        Assert.True(cc.isGrounded);

        cc.transform.position = new Vector3(-3, feetY, -2);
        float lowest = float.MaxValue;
        for (int i = 0; i < 10; i++)
        {
            cc.Move(new Vector3(0, push, 0));
            w.Step();
            lowest = MathF.Min(lowest, cc.transform.position.Y);
            Assert.True(cc.isGrounded, "grounded after frame " + i + ": " + cc.transform.position);
        }
        // Heights are read after each move and step, so the case that starts at -0.01 passes only
        // if the very first frame already lifts the player out of the floor.
        Assert.True(lowest > -0.01f, "sank into the floor: " + lowest);
        // Correcting the height must not shift the player sideways, hence the tight tolerance on X
        // and Z.
        Assert.Equal(-3f, cc.transform.position.X, 1e-4f);
        Assert.Equal(-2f, cc.transform.position.Z, 1e-4f);
        Assert.Equal(0f, cc.transform.position.Y, 0.03f);
    }

    /// <summary>
    /// A disabled controller has to refuse the move in three ways at once: no collision flags, no
    /// change of position and a log line saying why.
    /// </summary>
    [Fact]
    public void A_switched_off_controller_does_not_move_and_says_so()
    {
        using var w = TestWorld.Create();
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, m) => lines.Add(m);
        Log.AddSink(sink);
        try
        {
            var cc = Player(Vector3.Zero);
            cc.enabled = false;
            Assert.Equal(CollisionFlags.None, cc.Move(Vector3.UnitX));
            Assert.Equal(Vector3.Zero, cc.transform.position);
            Assert.Contains(lines, l => l.Contains("switched off", StringComparison.Ordinal));
        }
        finally
        {
            // The sink is registered on the static Log, so it has to come off even when an
            // assertion fails, or it would go on collecting lines from later tests.
            Log.RemoveSink(sink);
        }
    }
}
