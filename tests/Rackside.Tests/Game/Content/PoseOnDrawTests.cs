using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Content;

/// <summary>
/// Where the host draws on request, a body's joints are written only for a draw that may see it: what that draw
/// shows must be exactly the pose of a body written every frame, and what the body holds with a collider is placed
/// every frame whether anything draws or not.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class PoseOnDrawTests
{
    private static PersonLook Look => PeopleLooks.Customers[2];

    // Every joint's local rotation and the pose root's offset, in one list to compare.
    private static List<Vector4> Joints(PersonRig rig)
    {
        var list = new List<Vector4> { new(rig.body!.localPosition, 0f) };
        foreach (var t in new[] { rig.body, rig.hips, rig.torso, rig.head, rig.upperArmLeft, rig.lowerArmLeft, rig.upperArmRight,
                     rig.lowerArmRight, rig.upperLegLeft, rig.lowerLegLeft, rig.upperLegRight, rig.lowerLegRight })
        {
            var q = t!.localRotation;
            list.Add(new Vector4(q.X, q.Y, q.Z, q.W));
        }
        return list;
    }

    private static Camera Eye(Vector3 at, Vector3 lookAt)
    {
        var go = new GameObject("Eye");
        go.transform.position = at;
        go.transform.LookAt(lookAt);
        return go.AddComponent<Camera>();
    }

    /// <summary>Walks, stops to wait, then walks again: a second of each, 180 frames in all.</summary>
    private static void Walk(PersonStage st, Action<int>? each = null)
    {
        st.Anim.SetBool(PersonAnim.IsWalking, true);
        st.Run(1f, 1.3f, each);
        st.Anim.SetBool(PersonAnim.IsWalking, false);
        st.Anim.SetBool(PersonAnim.IsWaiting, true);
        st.Anim.SetInteger(PersonAnim.WaitType, 3);
        st.Run(1f, 0f, each);
        st.Anim.SetBool(PersonAnim.IsWaiting, false);
        st.Anim.SetBool(PersonAnim.IsWalking, true);
        st.Run(1f, 1.3f, each);
    }

    [Fact]
    public void A_body_out_of_sight_waits_and_is_posed_as_it_comes_into_view_exactly_as_if_posed_every_frame()
    {
        List<Vector4> expected;
        using (var always = new PersonStage(Look))
        {
            Walk(always);
            expected = Joints(always.Rig);
        }

        using var st = new PersonStage(Look);
        Runtime.Current.Rendering.DrawsOnRequest = true;
        // Ten metres behind the body's path and looking the other way.
        var eye = Eye(new Vector3(0f, 1.6f, -10f), new Vector3(0f, 1.6f, -30f));
        var rest = Joints(st.Rig);
        int drawn = 0;
        Walk(st, _ =>
        {
            Runtime.Current.Rendering.PrepareDraw(eye, 16f / 9f);
            drawn++;
        });
        Assert.Equal(180, drawn);
        Assert.True(st.Pose.PosePending, "nothing that draws could see the body");
        Assert.Equal(rest, Joints(st.Rig));

        // The camera turns round: the very next draw poses the body before anything is drawn.
        eye.transform.LookAt(st.Root.transform.position + new Vector3(0f, 1f, 0f));
        Runtime.Current.Rendering.PrepareDraw(eye, 16f / 9f);
        Assert.False(st.Pose.PosePending);
        Assert.Equal(expected, Joints(st.Rig));
    }

    [Theory]
    [InlineData(7f, 1.6f, 6f, 7f, 1.6f, -30f, true)] // just behind the eye's back: near enough to be posed
    [InlineData(30f, 1.6f, 0f, 60f, 1.6f, 0f, false)] // far off to one side, looking away
    [InlineData(-8f, 1.6f, 0f, 0f, 1f, 0f, true)] // at a distance, looking at the body
    [InlineData(0f, 1.6f, 0f, 40f, 1.6f, 0f, true)] // past the edge of a 16:9 picture, but the labels over the head may show
    public void Only_a_draw_that_may_see_the_body_or_is_near_it_writes_the_pose(float ex, float ey, float ez, float lx, float ly, float lz, bool posed)
    {
        using var st = new PersonStage(Look);
        Runtime.Current.Rendering.DrawsOnRequest = true;
        st.Root.transform.position = new Vector3(7f, 0f, 8f);
        var eye = Eye(new Vector3(ex, ey, ez), new Vector3(lx, ly, lz));
        st.Anim.SetBool(PersonAnim.IsWalking, true);
        st.Run(0.5f, 1f);
        Assert.True(st.Pose.PosePending);
        Runtime.Current.Rendering.PrepareDraw(eye, 16f / 9f);
        Assert.Equal(!posed, st.Pose.PosePending);
    }

    [Fact]
    public void What_a_body_holds_with_a_collider_is_placed_every_frame_even_when_nothing_draws()
    {
        Vector3 expected;
        using (var always = new PersonStage(Look))
        {
            var card = PeopleProps.Card(always.Rig.cardPoint!);
            card.AddComponent<BoxCollider>().isTrigger = true;
            always.Anim.SetBool(PersonAnim.IsPaying, true);
            always.Run(1f);
            expected = card.transform.position;
        }

        using var st = new PersonStage(Look);
        Runtime.Current.Rendering.DrawsOnRequest = true;
        var held = PeopleProps.Card(st.Rig.cardPoint!);
        held.AddComponent<BoxCollider>().isTrigger = true;
        st.Anim.SetBool(PersonAnim.IsPaying, true);
        st.Run(1f);
        Assert.False(st.Pose.PosePending);
        Assert.Equal(expected, held.transform.position);

        // A bag without a collider changes nothing the world can feel: that body waits for a draw again.
        held.SetActive(false);
        PeopleProps.ShoppingBag(st.Rig.shoppingBagPoint!);
        st.Run(0.1f);
        Assert.True(st.Pose.PosePending);
    }

    [Fact]
    public void Whatever_puts_a_collider_in_the_hands_or_takes_it_away_is_seen_on_the_next_frame()
    {
        using var st = new PersonStage(Look);
        Runtime.Current.Rendering.DrawsOnRequest = true;
        st.Anim.SetBool(PersonAnim.IsWalking, true);
        st.Run(0.2f, 1f);
        Assert.True(st.Pose.PosePending, "empty hands wait for a draw");

        // A folded shirt whose collider sits two levels down, as a garment's parts do.
        var shirt = new GameObject("Shirt");
        var fold = new GameObject("Fold");
        fold.transform.SetParent(shirt.transform, false);
        var solid = new GameObject("Solid");
        solid.transform.SetParent(fold.transform, false);
        solid.AddComponent<BoxCollider>();
        var steps = new (string What, Action Change, bool Held)[]
        {
            ("taken in the hand", () => shirt.transform.SetParent(st.Rig.productGrabPoint, false), true),
            ("its collider taken off", () => EngineObject.Destroy(solid.GetComponent<BoxCollider>()!), false),
            ("a collider put back", () => solid.AddComponent<BoxCollider>(), true),
            ("the part with it switched off", () => solid.SetActive(false), false),
            ("switched on again", () => solid.SetActive(true), true),
            ("the shirt switched off", () => shirt.SetActive(false), false),
            ("the part switched off while the shirt is off", () => solid.SetActive(false), false),
            ("the shirt switched on, its part still off", () => shirt.SetActive(true), false),
            ("the part switched on", () => solid.SetActive(true), true),
            ("the part moved out of the shirt", () => solid.transform.SetParent(null, true), false),
            ("the part put back under the fold", () => solid.transform.SetParent(fold.transform, true), true),
            ("the shirt put down", () => shirt.transform.SetParent(null, true), false),
            ("the shirt in the bag hand", () => shirt.transform.SetParent(st.Rig.shoppingBagPoint, false), true),
            ("the shirt thrown away", () => EngineObject.Destroy(shirt), false),
        };
        foreach (var (what, change, held) in steps)
        {
            change();
            st.Run(2 * PersonStage.Dt, 1f);
            Assert.True(held != st.Pose.PosePending, what + (held ? ": the pose is written every frame" : ": the pose waits for a draw"));
        }
    }
}
