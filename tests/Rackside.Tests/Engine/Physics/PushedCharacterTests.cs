using System.Numerics;
using Rackside.Engine;
using static Rackside.Tests.Engine.PhysicsScene;

namespace Rackside.Tests.Engine;

/// <summary>
/// A character standing by a thin wall while something moving (a walker's kinematic capsule, a capsule moved by
/// code, a carried crate) walks into it: it gives way where there is room, but the wall always holds.
/// </summary>
[Collection(WorldCollection.Name)]
public class PushedCharacterTests
{
    private const float WallFace = 2f;
    private const float WallThickness = 0.2f;
    private const float Radius = 0.35f;

    /// <summary>Two 0.2 m walls meeting in a corner: inner faces at x = 2 and z = 2.</summary>
    private static void ThinCorner()
    {
        Floor();
        Box("WallX", new Vector3(WallFace + WallThickness / 2f, 1.5f, -3f), new Vector3(WallThickness, 3f, 10.4f));
        Box("WallZ", new Vector3(-3f, 1.5f, WallFace + WallThickness / 2f), new Vector3(10f, 3f, WallThickness));
    }

    private static GameObject Pusher(string kind, Vector3 feet)
    {
        var go = new GameObject("Pusher");
        go.transform.position = feet;
        if (kind == "crate")
        {
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(0.6f, 0.6f, 0.6f);
            box.center = new Vector3(0f, 0.5f, 0f);
        }
        else
        {
            var cap = go.AddComponent<CapsuleCollider>();
            cap.radius = 0.28f;
            cap.height = 1.75f;
            cap.center = new Vector3(0f, 0.9f, 0f);
        }
        if (kind != "bare capsule") go.AddComponent<Rigidbody>().isKinematic = true;
        return go;
    }

    [Theory]
    [InlineData("kinematic capsule", 1f, false)]
    [InlineData("kinematic capsule", 3f, false)]
    [InlineData("kinematic capsule", 6f, false)]
    [InlineData("kinematic capsule", 1f, true)]
    [InlineData("kinematic capsule", 3f, true)]
    [InlineData("kinematic capsule", 6f, true)]
    [InlineData("bare capsule", 3f, false)]
    [InlineData("bare capsule", 3f, true)]
    [InlineData("crate", 2f, false)]
    [InlineData("crate", 4f, true)]
    public void Pressed_into_a_thin_wall_or_corner_it_stays_on_its_own_side(string kind, float speed, bool intoCorner)
    {
        using var w = TestWorld.Create();
        ThinCorner();
        // The character stands against the wall (in the corner), pressing gently into it as a player does.
        var start = intoCorner ? new Vector3(1.6f, 0f, 1.6f) : new Vector3(1.6f, 0f, -1f);
        var cc = Player(start, radius: Radius);
        Settle(w, cc);
        var press = intoCorner ? Vector3.Normalize(new Vector3(1f, 0f, 1f)) : Vector3.UnitX;
        var pusher = Pusher(kind, start - press * 1.2f);
        // The pusher walks on into the character and stops only where a walker would: a hand's width off the wall.
        var stop = intoCorner ? new Vector3(1.72f, 0f, 1.72f) : new Vector3(1.72f, 0f, -1f);
        for (int i = 0; i < 180; i++)
        {
            var p = pusher.transform.position;
            var to = stop - p;
            float step = speed / 60f;
            pusher.transform.position = to.Length() <= step ? stop : p + Vector3.Normalize(to) * step;
            cc.Move(new Vector3(press.X * 0.5f, -2f, press.Z * 0.5f) / 60f);
            w.Step();
            var at = cc.transform.position;
            Assert.True(at.X <= WallFace - Radius + 0.03f, "frame " + i + ": through the x wall at " + at);
            Assert.True(!intoCorner || at.Z <= WallFace - Radius + 0.03f, "frame " + i + ": through the z wall at " + at);
            Assert.True(at.Y > -0.05f && at.Y < 0.35f, "frame " + i + ": off the floor at " + at);
        }
        Assert.True(cc.isGrounded);
    }

    /// <summary>Where there is room, a walker going by still nudges the character aside: static geometry wins, movers still push.</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void In_the_open_a_walker_pushes_it_aside(float speed)
    {
        using var w = TestWorld.Create();
        Floor();
        var cc = Player(Vector3.Zero, radius: Radius);
        Settle(w, cc);
        var pusher = Pusher("kinematic capsule", new Vector3(-2f, 0f, 0.2f));
        for (int i = 0; i < 120; i++)
        {
            var p = pusher.transform.position;
            if (p.X < 2f) pusher.transform.position = p + new Vector3(speed / 60f, 0f, 0f);
            cc.Move(new Vector3(0f, -2f, 0f) / 60f);
            w.Step();
        }
        var at = cc.transform.position;
        Assert.True(at.X > 0.1f || at.Z < -0.2f, "pushed along or aside: " + at);
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(pusher.transform.position.X, pusher.transform.position.Z)) >= Radius + 0.28f - 0.02f,
            "clear of the walker once it passed: " + at);
        Assert.Equal(0f, at.Y, 0.05f);
    }
}
