/*
 * Checks the jointed people: how PeopleKit builds them from a look, how PersonPose turns animator
 * state and movement into limb positions, what they carry, and how they follow a navigation agent.
 * PersonStage opens a headless world, builds one person, steps frames and gives joint positions in
 * the person's own frame. A typical test sets a flag, integer or trigger on the Animator, runs
 * long enough for the pose to settle, then measures hands, feet or head. Each stage must be
 * disposed, which closes the world, removes the log sink and fails the test if an error was
 * logged. The test classes share WorldCollection, so xunit does not run them beside each other.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;
using Rackside.Tests.Engine.Rendering;

namespace Rackside.Tests.Game.Content;

/// <summary>A person standing in an empty headless world, with every logged error collected.</summary>
internal sealed class PersonStage : IDisposable
{
    /// <summary>
    /// One frame at 60 a second. Run turns seconds into a whole number of these.
    /// </summary>
    public const float Dt = 1f / 60f;
    private readonly TestWorld _world;
    public readonly List<string> Errors = new();

    /// <summary>
    /// Each step relies on the one before: the sink goes on first so that errors from the setup are
    /// caught, then the world is made for the objects to live in, and Build has to run before the
    /// Animator and PersonPose it puts on the root can be fetched.
    /// </summary>
    public PersonStage(PersonLook look, Vector3? at = null)
    {
        Log.AddSink(Sink);
        _world = TestWorld.Create(7);
        Root = new GameObject("Person");
        Root.transform.position = at ?? Vector3.Zero;
        Rig = PeopleKit.Build(Root, look);
        Anim = Root.GetComponent<Animator>()!;
        Pose = Root.GetComponent<PersonPose>()!;
    }

    public GameObject Root { get; }
    public PersonRig Rig { get; }
    public Animator Anim { get; }
    public PersonPose Pose { get; }

    private void Sink(LogLevel level, string text)
    {
        if (level >= LogLevel.Error) Errors.Add(text);
    }

    /// <summary>Runs frames, moving the person along +Z at a speed (a walking agent as the pose sees it).</summary>
    public void Run(float seconds, float speed = 0f, Action<int>? each = null)
    {
        // Rounds because the division may land just under a whole number: 1.25 s must give 75
        // frames, and cutting off the fraction could give 74.
        int n = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < n; i++)
        {
            // The person is moved before the step, so the pose sees this frame's movement in the
            // same frame.
            if (speed != 0f) Root.transform.position += new Vector3(0, 0, speed * Dt);
            _world.Step(Dt);
            // Called after the step, so a test samples the finished pose of the frame. The index
            // starts at 0 again with each Run.
            each?.Invoke(i);
        }
    }

    /// <summary>A point of the body in the person's own frame (x right, y up from the feet, z forward).</summary>
    public Vector3 Local(Transform? t, Vector3 offset = default)
    {
        // A joint the rig failed to set shows up as a failed assertion and not as a null reference
        // further on.
        Assert.NotNull(t);
        // Goes through world space into the root's frame, so the numbers do not depend on where
        // the person stands or faces. Walking forward therefore adds nothing to a foot's Z.
        return Root.transform.InverseTransformPoint(t!.TransformPoint(offset));
    }

    /// <summary>
    /// The world closes while the sink still listens, so errors from the teardown count too. The
    /// assertion comes last, so the sink is gone even when it fails. If the test body has already
    /// thrown, a failure here takes the place of that exception.
    /// </summary>
    public void Dispose()
    {
        _world.Dispose();
        Log.RemoveSink(Sink);
        Assert.Empty(Errors);
    }
}

[Collection(WorldCollection.Name)]
public sealed class PeopleBodyTests
{
    public static TheoryData<string> LookNames => new(PeopleLooks.All.Select(l => l.Name));

    /// <summary>
    /// The theory cases carry only the name, and this finds the look again. First throws for an
    /// unknown name.
    /// </summary>
    private static PersonLook Look(string name) => PeopleLooks.All.First(l => l.Name == name);

    /// <summary>
    /// Transforms each vertex instead of the corners of each mesh's box, because the box of a
    /// rotated limb would come out too large. The limits start inside out, so the first vertex sets
    /// both.
    /// </summary>
    private static (Vector3 min, Vector3 max) WorldBounds(GameObject root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            var m = r.transform.localToWorldMatrix;
            foreach (var v in r.mesh!.vertices)
            {
                var p = Vector3.Transform(v, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }

    [Theory]
    [MemberData(nameof(LookNames))]
    public void Stands_on_the_floor_at_a_human_height_and_in_proportion(string name)
    {
        var look = Look(name);
        // Stands away from the origin, so a part that ignored the root's position would spoil the
        // bounds. Y stays 0, which lets world heights and the person's own heights be compared
        // directly below.
        using var st = new PersonStage(look, new Vector3(3f, 0f, -2f));
        st.Run(0.5f);
        var (min, max) = WorldBounds(st.Root);
        // Soles on the floor, the head (hair and caps included) at a grown-up's height.
        Assert.InRange(min.Y, -0.01f, 0.01f);
        Assert.InRange(max.Y, 1.6f, 1.9f);
        // The crown, with hair or cap, may end from 2 cm below to 6 cm above the height the look
        // states.
        Assert.InRange(max.Y - look.Height, -0.02f, 0.06f);
        float h = look.Height;
        var hips = st.Local(st.Rig.hips);
        // Proportions are fractions of the height, so one range serves tall and short looks: at
        // 1.75 m the hips must be 0.84 to about 1 m up.
        Assert.InRange(hips.Y / h, 0.48f, 0.57f);
        var head = st.Local(st.Rig.head);
        Assert.InRange(head.Y / h, 0.82f, 0.9f);
        // Hands hang at mid-thigh on both sides, mirrored.
        var lh = st.Local(st.Rig.handLeft);
        var rh = st.Local(st.Rig.handRight);
        Assert.InRange(lh.Y / h, 0.38f, 0.5f);
        Assert.InRange(rh.Y - lh.Y, -0.005f, 0.005f);
        // Mirrored hands have opposite X values, such as -0.25 and 0.25, so their sum must be
        // close to 0.
        Assert.InRange(lh.X + rh.X, -0.01f, 0.01f);
        Assert.True(rh.X > 0.15f && lh.X < -0.15f);
        // Wider than deep, narrower than a third of the height; standing on its two feet.
        Assert.InRange(max.X - min.X, 0.36f, h / 2.6f);
        Assert.InRange(max.Z - min.Z, 0.2f, 0.45f);
        var lf = st.Local(st.Rig.footLeft);
        var rf = st.Local(st.Rig.footRight);
        // The foot joint is not the sole: it sits 4 to 10 cm above the floor.
        Assert.InRange(lf.Y, 0.04f, 0.1f);
        Assert.True(lf.X < -0.04f && rf.X > 0.04f);
        // The attach points sit where their things go.
        var top = st.Local(st.Rig.headTopPoint);
        Assert.InRange(top.Y, max.Y + 0.1f, max.Y + 0.5f);
        Assert.True(st.Local(st.Rig.thiefBagPoint).Z < -0.1f, "the loot sack rides on the back");
        // The card, cash and grab points belong to the right hand and the shopping bag to the
        // left, each within 12 cm of the hand joint.
        Assert.InRange(Vector3.Distance(st.Local(st.Rig.cardPoint), rh), 0f, 0.12f);
        Assert.InRange(Vector3.Distance(st.Local(st.Rig.cashPoint), rh), 0f, 0.12f);
        Assert.InRange(Vector3.Distance(st.Local(st.Rig.productGrabPoint), rh), 0f, 0.12f);
        Assert.InRange(Vector3.Distance(st.Local(st.Rig.shoppingBagPoint), lh), 0f, 0.12f);
    }

    [Fact]
    public void Every_part_mesh_faces_outwards_and_has_a_cheaper_stand_in()
    {
        // This person is not examined; the stage supplies the world in which the loop builds its
        // people, and it collects their errors.
        using var st = new PersonStage(PeopleLooks.All[0]);
        foreach (var look in PeopleLooks.All)
        {
            var go = new GameObject(look.Name);
            PeopleKit.Build(go, look);
            int full = 0, far = 0;
            foreach (var r in go.GetComponentsInChildren<MeshRenderer>())
            {
                var m = r.mesh!;
                Assert.NotNull(m.lowDetail);
                foreach (var mesh in new[] { m, m.lowDetail! })
                {
                    MeshChecks.WindingMatchesNormals(mesh);
                    Assert.True(MeshChecks.SignedVolume(mesh) > 0, mesh.name + " is inside out");
                }
                Assert.True(m.lowDetail!.vertices.Length < m.vertices.Length * 0.6f, m.name + ": the stand-in saves too little");
                Assert.Equal(PeopleKit.LowDetailDistance, m.lowDetailDistance);
                // The colour lives in the vertices, which is what lets each part of each look use
                // the same material.
                Assert.Same(SharedMaterials.VertexColored, r.sharedMaterial);
                full += m.vertices.Length;
                far += m.lowDetail.vertices.Length;
            }
            // A shop holds a couple of dozen people; each stays a few thousand vertices near and far fewer afar.
            Assert.InRange(full, 1500, 9000);
            // The total is held tighter than the single parts: at most half of the full count,
            // against 0.6 for each part.
            Assert.InRange(far, 200, full / 2);
        }
    }

    [Fact]
    public void Left_and_right_limbs_share_meshes_and_looks_share_nothing_but_equal_parts()
    {
        using var st = new PersonStage(PeopleLooks.All[0]);
        var r = st.Rig;
        // Same compares references, so one mesh object must serve both sides; equal copies would
        // fail.
        Assert.Same(Mesh(r.upperArmLeft), Mesh(r.upperArmRight));
        Assert.Same(Mesh(r.lowerArmLeft), Mesh(r.lowerArmRight));
        Assert.Same(Mesh(r.upperLegLeft), Mesh(r.upperLegRight));
        Assert.Same(Mesh(r.lowerLegLeft), Mesh(r.lowerLegRight));
        // A second person of the same look draws with the very same meshes (one batch per part).
        var twin = new GameObject("Twin");
        var tr = PeopleKit.Build(twin, PeopleLooks.All[0]);
        Assert.Same(Mesh(r.head), Mesh(tr.head));
        Assert.Same(Mesh(r.torso), Mesh(tr.torso));
    }

    /// <summary>
    /// A part without a renderer or mesh ends the test with a null reference exception.
    /// </summary>
    private static Mesh Mesh(Transform? t) => t!.GetComponent<MeshRenderer>()!.mesh!;

    [Fact]
    public void The_looks_are_a_varied_crowd_and_every_one_is_distinct()
    {
        var customers = PeopleLooks.Customers;
        Assert.True(customers.Count >= 12);
        Assert.Contains(customers, l => l.Female);
        Assert.Contains(customers, l => !l.Female);
        Assert.True(customers.Count(l => l.Female) >= 5 && customers.Count(l => !l.Female) >= 5);
        // An exact count, unlike the minimums around it: a fourth body shape among the customers
        // fails here.
        Assert.Equal(3, customers.Select(l => l.Shape).Distinct().Count());
        Assert.True(customers.Select(l => l.Skin).Distinct().Count() >= 5);
        Assert.True(customers.Select(l => l.Hair).Distinct().Count() >= 7);
        Assert.True(customers.Select(l => l.Top).Distinct().Count() >= 5);
        Assert.True(customers.Select(l => l.Bottom).Distinct().Count() >= 4);
        Assert.Equal(PeopleLooks.All.Count, PeopleLooks.All.Select(l => l.Name).Distinct().Count());

        // Distinct on screen, not only by name: no two looks make the same set of part colours.
        using var st = new PersonStage(PeopleLooks.All[0]);
        var signatures = new Dictionary<string, string>();
        foreach (var look in PeopleLooks.All)
        {
            var go = new GameObject(look.Name);
            PeopleKit.Build(go, look);
            // The sorted set drops repeats and fixes the order, so the signature does not depend
            // on the order of the renderers. It also ignores where a colour sits, so two looks
            // with the same colours on different parts count as alike.
            var colours = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var r in go.GetComponentsInChildren<MeshRenderer>())
            {
                // A mesh without vertex colours is counted as white.
                foreach (var c in r.mesh!.colors ?? new[] { Color.white }) colours.Add(c.ToHtml());
            }
            string sig = string.Join(",", colours);
            // The message is built on each pass, even when the check succeeds, so TryGetValue is
            // used where the indexer would throw.
            Assert.False(signatures.ContainsKey(sig), look.Name + " looks the same as " + (signatures.TryGetValue(sig, out var other) ? other : ""));
            signatures[sig] = look.Name;
        }
    }

    [Fact]
    public void The_vip_and_the_two_uniforms_stand_out_from_the_shoppers_and_from_each_other()
    {
        var shoppers = PeopleLooks.Customers;
        var vip = PeopleKit.VipLook;
        var cashier = PeopleKit.CashierLook;
        var restocker = PeopleKit.RestockerLook;
        // Garments no shopper wears.
        foreach (var special in new[] { vip, cashier, restocker })
        {
            // Compares the kind of garment, not its colour: a shopper in the same garment in
            // another colour still fails.
            Assert.DoesNotContain(shoppers, l => l.Top == special.Top);
        }
        Assert.NotEqual(cashier.Top, restocker.Top);
        Assert.NotEqual(cashier.TopColor, restocker.TopColor);
        Assert.Equal(Accessory.Sunglasses, vip.Accessory);
        Assert.DoesNotContain(shoppers, l => l.Accessory == Accessory.Sunglasses);
        Assert.Equal(PeoplePalette.Gold, vip.TopAccent);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(13, 13)]
    [InlineData(14, 0)]
    [InlineData(29, 1)]
    [InlineData(-1, 13)]
    public void Customer_template_numbers_pick_a_look_and_wrap_round(int number, int expected)
    {
        // The expected numbers rest on 14 looks, so a change in the count is reported first. With
        // 14, number 29 gives 1, and -1 must give 13 although C#'s own remainder would be -1.
        Assert.Equal(14, PeopleLooks.Customers.Count);
        Assert.Same(PeopleLooks.Customers[expected], PeopleKit.CustomerLook(number));
    }

    [Fact]
    public void A_template_built_once_clones_into_working_people()
    {
        using var st = new PersonStage(PeopleLooks.All[1]);
        var template = new GameObject("Template");
        PeopleKit.Build(template, PeopleKit.CashierLook);
        // Switched off before it is cloned, so the template stays unposed while the copy, switched
        // on by itself, is run.
        template.SetActive(false);
        var copy = EngineObject.Instantiate(template);
        copy.SetActive(true);
        var rig = copy.GetComponent<PersonRig>()!;
        Assert.Equal("Cashier", rig.lookName);
        Assert.Same(PeopleKit.CashierLook, rig.look);
        Assert.False(rig.IsMale);
        Assert.True(PeopleKit.Build(new GameObject("Him"), PeopleKit.VipLook).IsMale);
        // The copy's rig must point at the copy's own joints. A reference still leading to the
        // template would not be a child of the copy.
        Assert.True(rig.handRight != null && rig.handRight.IsChildOf(copy.transform));
        Assert.True(rig.body != null && rig.body.IsChildOf(copy.transform));
        copy.GetComponent<Animator>()!.SetBool(PersonAnim.IsWorking, true);
        // Taken before any frame has run, in the copy's own frame, as the starting point for the
        // 20 cm of forward movement demanded below.
        var before = copy.transform.InverseTransformPoint(rig.handRight!.position);
        st.Run(1f);
        var after = copy.transform.InverseTransformPoint(rig.handRight!.position);
        Assert.True(after.Z - before.Z > 0.2f, "the copy's own pose moved its own hands");
        // The template it came from stays as it was built.
        var tRig = template.GetComponent<PersonRig>()!;
        Assert.Equal(Quaternion.Identity, tRig.upperArmRight!.localRotation);
    }
}

[Collection(WorldCollection.Name)]
public sealed class PeoplePoseTests
{
    private static PersonLook Average => PeopleLooks.Customers[0];

    [Fact]
    public void Walking_swings_the_legs_in_opposite_phase_at_a_rate_that_follows_the_speed()
    {
        // Walks a fresh person at one speed and gives back three measures of the stride: how often
        // the left foot passes its mean position, how the two feet correlate, and how far the left
        // foot travels.
        int Strides(float speed, out float correlation, out float reach)
        {
            using var st = new PersonStage(Average);
            st.Anim.SetBool(PersonAnim.IsWalking, true);
            var left = new List<float>();
            var right = new List<float>();
            // The first second goes unrecorded, so the start of the walk does not blur the
            // figures.
            st.Run(1f, speed);
            st.Run(3f, speed, _ =>
            {
                left.Add(st.Local(st.Rig.footLeft).Z);
                right.Add(st.Local(st.Rig.footRight).Z);
            });
            float ml = left.Average(), mr = right.Average();
            float cov = 0, vl = 0, vr = 0;
            for (int i = 0; i < left.Count; i++)
            {
                cov += (left[i] - ml) * (right[i] - mr);
                vl += (left[i] - ml) * (left[i] - ml);
                vr += (right[i] - mr) * (right[i] - mr);
            }
            // The Pearson correlation: -1 means the feet move exactly opposite, +1 together. If
            // the legs stood still, 0 / 0 would give NaN, which also fails the caller's test.
            correlation = cov / MathF.Sqrt(vl * vr);
            reach = left.Max() - left.Min();
            int crossings = 0;
            for (int i = 1; i < left.Count; i++)
            {
                // A full stride passes the mean twice, which is why the figures per metre halve
                // this count: 12 passes in 3 s at 1 m/s are 6 strides over 3 m, or 2 per metre.
                if ((left[i - 1] - ml < 0) != (left[i] - ml < 0)) crossings++;
            }
            return crossings;
        }

        int slow = Strides(1.0f, out float cSlow, out float reachSlow);
        int fast = Strides(2.2f, out float cFast, out float reachFast);
        Assert.True(cSlow < -0.9f && cFast < -0.9f, $"legs in step: {cSlow}, {cFast}");
        Assert.True(reachSlow > 0.25f, "a stride is a real step: " + reachSlow);
        // The speed rises 2.2 times but the stride rate need only rise 1.4 times, as longer
        // strides may make up the rest.
        Assert.True(fast > slow * 1.4f, $"strides per 3 s: {slow} slow, {fast} fast");
        // Faster feet over a longer stride: the stride rate never outruns the ground (no moonwalking).
        float stridesPerMetreSlow = slow / 2f / (1.0f * 3f), stridesPerMetreFast = fast / 2f / (2.2f * 3f);
        Assert.True(stridesPerMetreFast <= stridesPerMetreSlow + 0.05f, $"strides per metre: {stridesPerMetreSlow} slow, {stridesPerMetreFast} fast");
        Assert.True(reachFast > reachSlow, $"foot travel: {reachSlow} slow, {reachFast} fast");
    }

    [Fact]
    public void A_body_that_stands_still_breathes_but_does_not_stride()
    {
        using var st = new PersonStage(Average);
        // The flag alone, with no movement (an agent still working out its path), keeps the feet planted.
        st.Anim.SetBool(PersonAnim.IsWalking, true);
        var feet = new List<float>();
        var chest = new List<float>();
        st.Run(4f, 0f, _ =>
        {
            feet.Add(st.Local(st.Rig.footLeft).Z);
            chest.Add(st.Rig.torso!.localRotation.X);
        });
        Assert.True(feet.Max() - feet.Min() < 0.01f);
        // For a small turn the quaternion's X is about half the angle in radians, so 0.004 asks
        // for a swing of roughly half a degree.
        Assert.True(chest.Max() - chest.Min() > 0.004f, "no breathing");
    }

    [Fact]
    public void Each_waiting_stance_places_the_arms_its_own_way()
    {
        var hands = new List<(Vector3 l, Vector3 r, float headTurn)>();
        // Type -1 leaves the waiting flag off, so the plain resting stance is compared as well.
        // The list is therefore shifted by one: hands[2] holds stance 1 and hands[5] holds stance
        // 4.
        for (int type = -1; type <= 4; type++)
        {
            using var st = new PersonStage(Average);
            if (type >= 0)
            {
                st.Anim.SetBool(PersonAnim.IsWaiting, true);
                st.Anim.SetInteger(PersonAnim.WaitType, type);
            }
            st.Run(1.5f);
            hands.Add((st.Local(st.Rig.handLeft), st.Local(st.Rig.handRight), 0f));
        }
        for (int a = 0; a < hands.Count; a++)
        {
            for (int b = a + 1; b < hands.Count; b++)
            {
                // Adds up how far the left and the right hands are apart, so a stance may differ
                // in one arm only and still pass.
                float d = Vector3.Distance(hands[a].l, hands[b].l) + Vector3.Distance(hands[a].r, hands[b].r);
                Assert.True(d > 0.12f, $"stances {a - 1} and {b - 1} look alike ({d:0.000} m apart)");
            }
        }
        // Stance 1 crosses the arms: each hand ends on the other side of the chest.
        Assert.True(hands[2].l.X > -0.02f && hands[2].r.X < 0.02f, $"{hands[2].l} {hands[2].r}");
        // An out-of-range stance is held as the last one rather than breaking the body.
        using var odd = new PersonStage(Average);
        odd.Anim.SetBool(PersonAnim.IsWaiting, true);
        odd.Anim.SetInteger(PersonAnim.WaitType, 9);
        odd.Run(1.5f);
        Assert.True(Vector3.Distance(odd.Local(odd.Rig.handRight), hands[5].r) < 0.05f);
    }

    [Fact]
    public void Reaching_into_a_rack_raises_the_right_hand_then_brings_it_down_to_the_bag()
    {
        using var st = new PersonStage(Average);
        // Read before the first frame, as a fixed height to judge the hand against.
        float shoulder = st.Local(st.Rig.upperArmRight).Y;
        st.Anim.SetBool(PersonAnim.IsShopping, true);
        // The two samples depend on the timing of the reach: 1.25 s finds the hand up in the rail,
        // and 1.3 s later it is down at the bag. A change to the length of the movement means new
        // sample times.
        st.Run(1.25f);
        var up = st.Local(st.Rig.handRight);
        Assert.True(up.Y > shoulder - 0.1f && up.Z > 0.4f, "reaching into the rail: " + up);
        st.Run(1.3f);
        var down = st.Local(st.Rig.handRight);
        Assert.True(down.Y < up.Y - 0.35f, "the garment goes down to the bag: " + down);
        st.Anim.SetBool(PersonAnim.IsShopping, false);
        st.Run(1.5f);
        // Once the flag is off the hand has to leave the shopping movement and hang more than 45
        // cm below the shoulder.
        Assert.True(st.Local(st.Rig.handRight).Y < shoulder - 0.45f);
    }

    /// <summary>
    /// Each row names the flag, the least forward reach and the band of heights for the hand, in
    /// metres. Scanning may be held slightly lower and closer than paying.
    /// </summary>
    [Theory]
    [InlineData(PersonAnim.IsPaying, 0.3f, 0.9f, 1.35f)]
    [InlineData(PersonAnim.IsWorking, 0.25f, 0.8f, 1.3f)]
    public void Paying_and_scanning_hold_the_right_hand_forward_at_counter_height(string flag, float minForward, float minY, float maxY)
    {
        using var st = new PersonStage(Average);
        st.Anim.SetBool(flag, true);
        st.Run(1.2f);
        var hand = st.Local(st.Rig.handRight);
        Assert.True(hand.Z > minForward, flag + ": " + hand);
        Assert.InRange(hand.Y, minY, maxY);
        // The card point has to travel with the hand into the pose, not stay where it was at rest.
        Assert.InRange(Vector3.Distance(st.Local(st.Rig.cardPoint), hand), 0f, 0.12f);
    }

    [Fact]
    public void Carrying_on_layer_one_holds_both_hands_out_in_front()
    {
        using var st = new PersonStage(PeopleKit.RestockerLook);
        st.Run(0.5f);
        // Shows that the hand starts less than 15 cm in front, so the 25 cm asked for later must
        // come from carrying.
        Assert.True(st.Local(st.Rig.handLeft).Z < 0.15f);
        // Carrying is switched on by the weight of a layer and not by a flag, so it works together
        // with walking, which sets the legs.
        st.Anim.SetLayerWeight(PersonAnim.CarryLayerIndex, 1f);
        st.Anim.SetBool(PersonAnim.IsWalking, true);
        var hands = new List<Vector3>();
        st.Run(2f, 1.4f, _ => hands.Add(st.Local(st.Rig.handLeft)));
        // 2 s give 120 samples; the first 60 are left out while the arms come up and the walk gets
        // going.
        Assert.All(hands.Skip(60), h => Assert.True(h.Z > 0.25f, "the stack slipped: " + h));
        // Carrying, the arms no longer swing with the stride.
        Assert.True(hands.Skip(60).Max(h => h.Z) - hands.Skip(60).Min(h => h.Z) < 0.06f);
    }

    [Fact]
    public void Sneaking_crouches_and_running_leans_in_with_longer_strides()
    {
        // Returns the highest head position over the 2 s, with the deepest bend of the left knee
        // in degrees. The maximum covers the run from its first frame, so a low head must be low
        // throughout to pass.
        float HeadY(string flag, float speed, out float kneeBend)
        {
            using var st = new PersonStage(Average);
            // An empty name sets no flag, which gives the standing person the others are compared
            // with.
            if (flag != "") st.Anim.SetBool(flag, true);
            float y = 0f, knee = 0f;
            st.Run(2f, speed, _ =>
            {
                y = MathF.Max(y, st.Local(st.Rig.head).Y);
                var q = st.Rig.lowerLegLeft!.localRotation;
                // A quaternion's W is the cosine of half the angle, so 0.866 gives 60 degrees. Abs
                // is needed because q and -q are the same turn, and the clamp because rounding
                // could push W past 1, where Acos returns NaN.
                knee = MathF.Max(knee, 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * Mathf.Rad2Deg);
            });
            kneeBend = knee;
            return y;
        }

        float stand = HeadY("", 0f, out _);
        float walk = HeadY(PersonAnim.IsWalking, 1.4f, out float walkKnee);
        float sneak = HeadY(PersonAnim.IsSneaking, 1.2f, out _);
        float run = HeadY(PersonAnim.IsRunning, 4f, out float runKnee);
        Assert.True(sneak < stand - 0.15f, $"sneaking head {sneak} vs standing {stand}");
        Assert.True(walk > stand - 0.05f);
        Assert.True(run < stand, "a runner leans into the run");
        Assert.True(runKnee > walkKnee + 20f, $"knees: run {runKnee}, walk {walkKnee}");
    }

    [Fact]
    public void The_fall_lays_the_body_on_its_back_until_the_animator_is_reset()
    {
        using var st = new PersonStage(Average);
        st.Run(0.5f);
        st.Anim.SetTrigger(PersonAnim.IsFalling);
        st.Run(1.0f);
        var head = st.Local(st.Rig.head);
        Assert.True(head.Y < 0.45f, "still standing: " + head);
        Assert.True(head.Z < -0.8f, "fell backwards");
        // The Y of the body's up vector is 1 when upright and 0 when flat; 0.2 allows a tilt of
        // about 11 degrees either way.
        var up = st.Rig.body!.up;
        Assert.True(MathF.Abs(up.Y) < 0.2f, "the body lies flat");
        // Lying on the floor, not under it.
        var torsoBack = st.Root.transform.InverseTransformPoint(st.Rig.torso!.position);
        Assert.True(torsoBack.Y > 0.02f);
        // Past the state's length it still lies there: only the reset gets it up.
        st.Run(2.5f);
        Assert.True(st.Local(st.Rig.head).Y < 0.45f, "got up by itself");
        // Only the animator is reset; the pose has to notice this and stand the body up within the
        // second that follows.
        st.Anim.Rebind();
        st.Run(1.0f);
        Assert.True(st.Local(st.Rig.head).Y > 1.45f, "back on the feet after the reset");
    }

    [Fact]
    public void The_angry_stamp_raises_the_fists_and_then_lets_go()
    {
        using var st = new PersonStage(Average);
        st.Run(0.5f);
        float rest = st.Local(st.Rig.handRight).Y;
        st.Anim.SetTrigger(PersonAnim.IsAngry);
        float highest = 0f;
        // Follows the highest point over all frames, because the fists move and a single sample at
        // the end could miss the top.
        st.Run(1.5f, 0f, _ => highest = MathF.Max(highest, st.Local(st.Rig.handRight).Y));
        Assert.True(highest > rest + 0.3f, $"fists at {highest}, hands at rest {rest}");
        // A trigger stays set until a state change uses it up, so false here shows that the angry
        // state really began.
        Assert.False(st.Anim.GetTrigger(PersonAnim.IsAngry), "the animator's own state took the trigger");
        st.Run(2.5f);
        // The movement ends by itself: without a reset the hand must be back within 3 cm of its
        // resting height.
        Assert.InRange(st.Local(st.Rig.handRight).Y, rest - 0.03f, rest + 0.03f);
    }

    [Fact]
    public void The_shop_bag_hangs_clear_of_the_leg_and_stops_that_arm_swinging()
    {
        // Measures how far the left hand swings front to back while walking, and its average X,
        // both after the first second has been dropped.
        float Swing(bool bag, out float handX)
        {
            using var st = new PersonStage(Average);
            if (bag)
            {
                // An empty object under the bag point is enough: the pose reacts to something
                // hanging there, not to a bag mesh.
                var b = new GameObject("ShoppingBag");
                b.transform.SetParent(st.Rig.shoppingBagPoint, false);
            }
            st.Anim.SetBool(PersonAnim.IsWalking, true);
            var z = new List<float>();
            var x = new List<float>();
            st.Run(3f, 1.4f, _ =>
            {
                var h = st.Local(st.Rig.handLeft);
                z.Add(h.Z);
                x.Add(h.X);
            });
            handX = x.Skip(60).Average();
            return z.Skip(60).Max() - z.Skip(60).Min();
        }

        float free = Swing(false, out float freeX);
        float carrying = Swing(true, out float bagX);
        Assert.True(carrying < free * 0.5f, $"swing with bag {carrying}, without {free}");
        // The left side has negative X, so a smaller value means further out from the body.
        Assert.True(bagX < freeX - 0.03f, "the bag arm is held out to the side");
    }

    [Fact]
    public void The_same_frames_give_the_same_pose()
    {
        // Builds a fresh stage each time and goes through a walk and a change to waiting, so
        // blends between states are compared too, joint by joint.
        Quaternion[] Run()
        {
            using var st = new PersonStage(PeopleKit.VipLook, new Vector3(1f, 0f, 2f));
            st.Anim.SetBool(PersonAnim.IsWalking, true);
            st.Run(2f, 1.3f);
            st.Anim.SetBool(PersonAnim.IsWalking, false);
            st.Anim.SetBool(PersonAnim.IsWaiting, true);
            st.Anim.SetInteger(PersonAnim.WaitType, 3);
            st.Run(1f);
            return st.Root.GetComponentsInChildren<Transform>().Select(t => t.localRotation).ToArray();
        }

        // Compared without tolerance, so a pose that read the clock or an unseeded random number
        // would fail.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Posing_allocates_nothing_once_warmed_up()
    {
        using var st = new PersonStage(Average);
        var people = new List<(PersonPose pose, Animator anim, Transform root)>();
        for (int i = 0; i < 16; i++)
        {
            var go = new GameObject("P" + i);
            go.transform.position = new Vector3(i, 0, 0);
            PeopleKit.Build(go, PeopleKit.CustomerLook(i));
            var anim = go.GetComponent<Animator>()!;
            // Splits the 16 people between walking, waiting and shopping. The waiting ones are
            // numbers 1, 4, 7, 10 and 13, whose i % 5 values cover stances 0 to 4.
            anim.SetBool(i % 3 == 0 ? PersonAnim.IsWalking : i % 3 == 1 ? PersonAnim.IsWaiting : PersonAnim.IsShopping, true);
            anim.SetInteger(PersonAnim.WaitType, i % 5);
            var bag = new GameObject("Bag");
            bag.transform.SetParent(go.GetComponent<PersonRig>()!.shoppingBagPoint, false);
            people.Add((go.GetComponent<PersonPose>()!, anim, go.transform));
        }
        // Steps the animators and poses directly and not through the world, so only their own
        // allocations are counted. The animator goes first, so the pose works from the state of
        // the same frame.
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                // Looping over a List uses a struct enumerator and allocates nothing; going
                // through an interface here would add to the measured bytes.
                foreach (var (pose, anim, root) in people)
                {
                    root.position += new Vector3(0, 0, 0.02f);
                    anim.Step(PersonStage.Dt);
                    pose.Step(PersonStage.Dt);
                }
            }
        }

        // Work done once, such as filling caches, has to be over before measuring. The fall and
        // the angry stamp are then started and given 30 frames of their own, so that their first
        // use falls outside the count too.
        Frames(60);
        people[0].anim.SetTrigger(PersonAnim.IsFalling);
        people[1].anim.SetTrigger(PersonAnim.IsAngry);
        Frames(30);
        // This counter covers the current thread only, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
    }
}

[Collection(WorldCollection.Name)]
public sealed class PeoplePropsTests
{
    [Fact]
    public void The_carried_things_are_solid_and_sit_where_a_person_holds_them()
    {
        using var st = new PersonStage(PeopleLooks.Customers[1]);
        var rig = st.Rig;
        var bag = PeopleProps.ShoppingBag(rig.shoppingBagPoint!);
        var sack = PeopleProps.LootSack(rig.thiefBagPoint!);
        var card = PeopleProps.Card(rig.cardPoint!);
        var cash = PeopleProps.Cash(rig.cashPoint!);
        foreach (var go in new[] { bag, sack, card, cash })
        {
            // The bag is a body and its handles; every part is solid.
            var renderers = go.GetComponentsInChildren<MeshRenderer>();
            Assert.NotEmpty(renderers);
            foreach (var r in renderers)
            {
                var mesh = r.mesh!;
                MeshChecks.WindingMatchesNormals(mesh);
                Assert.True(MeshChecks.SignedVolume(mesh) > 0, mesh.name);
            }
        }
        // Nothing tells the rig about the props: having been made under its bag and sack points is
        // enough for both to count as carried.
        Assert.True(rig.CarriesShoppingBag && rig.CarriesThiefBag);
        st.Run(1f);
        // The bag hangs by the leg, clear of the floor and of the thigh.
        var bagBottom = st.Local(bag.transform, new Vector3(0, -0.34f, 0));
        Assert.InRange(bagBottom.Y, 0.04f, 0.5f);
        // The bag is in the left hand, where X is negative, so its bottom must hang more than 20
        // cm out from the middle of the body.
        Assert.True(bagBottom.X < -0.2f, "the bag swings into the leg: " + bagBottom);
        // The sack rides on the back, between the shoulders and the waist.
        var sackCentre = st.Local(sack.transform, new Vector3(0, -0.05f, -0.1f));
        // Behind the person Z is negative, so the sack's centre must lie more than 20 cm to the
        // back.
        Assert.True(sackCentre.Z < -0.2f && sackCentre.Y > 0.9f && sackCentre.Y < 1.5f, "sack at " + sackCentre);
        // Paying, the card reaches out in front at the till's height.
        st.Anim.SetBool(PersonAnim.IsPaying, true);
        st.Run(1f);
        var cardAt = st.Local(card.transform, new Vector3(0, -0.03f, 0));
        Assert.True(cardAt.Z > 0.4f && cardAt.Y > 0.9f && cardAt.Y < 1.4f, "card at " + cardAt);
        // Hidden, the bag no longer counts as carried.
        bag.SetActive(false);
        // The bag still hangs under its point, so the rig must look at whether it is active and
        // not only whether it is there.
        Assert.False(rig.CarriesShoppingBag);
    }
}

[Collection(WorldCollection.Name)]
public sealed class PeopleOnAgentsTests
{
    [Fact]
    public void A_navigation_agent_drives_the_stride_and_a_teleport_is_not_a_sprint()
    {
        using var st = new PersonStage(PeopleLooks.Customers[4]);
        var floor = new GameObject("Floor").AddComponent<NavSurface>();
        floor.size = new Vector2(30f, 30f);
        var agent = st.Root.AddComponent<NavMeshAgent>();
        agent.speed = 1.5f;
        agent.stoppingDistance = 0.2f;
        // A few frames for the agent and the floor to take effect before a path is asked for; the
        // next line demands that one is found.
        st.Run(0.2f);
        Assert.True(agent.SetDestination(new Vector3(0f, 0f, 6f)));
        st.Anim.SetBool(PersonAnim.IsWalking, true);
        var feet = new List<float>();
        // The speed passed is 0, so the stage does not move the person: the agent alone does, and
        // the pose has to find the speed from that.
        st.Run(3f, 0f, _ => feet.Add(st.Local(st.Rig.footLeft).Z));
        Assert.True(st.Root.transform.position.Z > 3f, "the agent walked");
        // Close to the agent's own 1.5 m/s, which shows that the pose's speed follows the real
        // movement.
        Assert.InRange(st.Pose.Speed, 1.2f, 1.6f);
        Assert.True(feet.Skip(30).Max() - feet.Skip(30).Min() > 0.25f, "the legs stood still while the agent walked");

        // Arrived and stopped as a state's exit does it: agent off, flag off; the legs come to rest.
        st.Run(4f);
        // 6 m at 1.5 m/s take about 4 s, so after 7 s of walking the agent has arrived and
        // switching it off does not cut the walk short.
        agent.enabled = false;
        st.Anim.SetBool(PersonAnim.IsWalking, false);
        st.Run(1f);
        Assert.True(st.Pose.Speed < 0.05f);
        var rest = st.Local(st.Rig.footLeft);
        Assert.InRange(rest.Z, -0.05f, 0.05f);

        // Put back at the street's start, metres away, in one frame: the body does not take that for running.
        st.Root.transform.position = new Vector3(-20f, 0f, -10f);
        float fastest = 0f;
        // The jump is some 25 m within one frame, which would read as about 1500 m/s if taken for
        // movement. The maximum over 30 frames also catches a burst that fades at once.
        st.Run(0.5f, 0f, _ => fastest = MathF.Max(fastest, st.Pose.Speed));
        Assert.True(fastest < 0.05f, "a teleport read as speed " + fastest);
    }
}
