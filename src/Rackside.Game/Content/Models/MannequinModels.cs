/*
 * Describes the mannequin poses and builds their meshes: a bare body on a base, and garments
 * shaped over the same joints. Poses is filled once through Female or Male, and WithLegs completes
 * each pose with its knees and ankles. FurnitureModels looks a pose up by kind, calls BuildBody,
 * creates the two spots and then calls BuildClothes for each of them. BodyMesh and GarmentMesh
 * draw in the piece's space, with the floor at 0, and both rely on Limb and TorsoOutline, so a
 * changed joint moves body and clothes together. Finished meshes are cached by name.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>A mannequin's build and stance: joint points in the piece's own space (floor at y = 0, facing -z).</summary>
public sealed record MannequinPose(
    string Kind,
    bool Female,
    float HipY,
    float ShoulderY,
    float ShoulderHalf,
    float HipHalf,
    float WaistHalf,
    float Depth,
    Vector3 LeftElbow,
    Vector3 LeftHand,
    Vector3 RightElbow,
    Vector3 RightHand,
    Vector3 LeftKnee,
    Vector3 LeftAnkle,
    Vector3 RightKnee,
    Vector3 RightAnkle)
{
    /// <summary>
    /// Set 0.03 in and down from the shoulder's corner, so that the round end of the arm starts
    /// inside the torso. For the female build this is (-0.16, 1.37, 0).
    /// </summary>
    public Vector3 LeftShoulder => new(-ShoulderHalf + 0.03f, ShoulderY - 0.03f, 0);
    public Vector3 RightShoulder => new(ShoulderHalf - 0.03f, ShoulderY - 0.03f, 0);
    /// <summary>
    /// Hip joints sit at 55 percent of the half width, which leaves the legs apart but under the
    /// torso.
    /// </summary>
    public Vector3 LeftHip => new(-HipHalf * 0.55f, HipY, 0);
    public Vector3 RightHip => new(HipHalf * 0.55f, HipY, 0);
    /// <summary>
    /// The waist lies 38 percent of the way from hip to shoulder: 0.92 + 0.48 * 0.38 = 1.1024 for
    /// the female build, about 1.165 for the male.
    /// </summary>
    public float WaistY => HipY + (ShoulderY - HipY) * 0.38f;
}

/// <summary>
/// The five mannequins: a smooth body in a pose on a round base, and for every garment that may dress it a fitted
/// copy in the product's colours (upper body for tops and dresses, lower body for skirts, shorts and trousers).
/// </summary>
public static class MannequinModels
{
    public static readonly Color BodyColor = Color.FromBytes(0xEC, 0xE6, 0xDC);
    public static readonly Color BaseColor = Color.FromBytes(0x3A, 0x3A, 0x40);

    /// <summary>
    /// Body and garment keys carry the prefixes "body:" and "wear:", which keeps them apart. They
    /// hold only the pose's Kind and none of its measurements, so two poses must not share a Kind.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Mesh> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// The keys must equal the furniture kind names, since the furniture builder looks poses up by
    /// them, and the comparison is case-sensitive.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, MannequinPose> Poses = new Dictionary<string, MannequinPose>(StringComparer.Ordinal)
    {
        ["MannequinFemale_Pos1"] = Female("MannequinFemale_Pos1",
            new(-0.24f, 1.13f, 0.02f), new(-0.27f, 0.87f, 0.0f), new(0.24f, 1.13f, 0.02f), new(0.27f, 0.87f, 0.0f), 0f),
        ["MannequinFemale_Pos2"] = Female("MannequinFemale_Pos2",
            new(-0.24f, 1.13f, 0.02f), new(-0.27f, 0.87f, 0.0f), new(0.34f, 1.12f, 0.02f), new(0.17f, 0.94f, -0.05f), 6f),
        ["MannequinMale_Pos1"] = Male("MannequinMale_Pos1",
            new(-0.28f, 1.22f, 0.02f), new(-0.31f, 0.94f, 0.0f), new(0.28f, 1.22f, 0.02f), new(0.31f, 0.94f, 0.0f), 0f),
        ["MannequinMale_Pos2"] = Male("MannequinMale_Pos2",
            new(-0.27f, 1.22f, -0.08f), new(-0.29f, 0.97f, -0.2f), new(0.27f, 1.22f, 0.1f), new(0.29f, 0.97f, 0.18f), 14f),
        ["MannequinMale_Pos3"] = Male("MannequinMale_Pos3",
            new(-0.28f, 1.22f, 0.02f), new(-0.31f, 0.94f, 0.0f), new(0.45f, 1.52f, 0.0f), new(0.46f, 1.82f, -0.04f), 0f),
    };

    /// <summary>
    /// Elbows and hands are given per pose; the four leg joints are passed as default and hold no
    /// usable values until WithLegs replaces them.
    /// </summary>
    private static MannequinPose Female(string kind, Vector3 le, Vector3 lh, Vector3 re, Vector3 rh, float stride) =>
        WithLegs(new MannequinPose(kind, true, 0.92f, 1.40f, 0.19f, 0.17f, 0.12f, 0.19f, le, lh, re, rh, default, default, default, default), stride);

    private static MannequinPose Male(string kind, Vector3 le, Vector3 lh, Vector3 re, Vector3 rh, float stride) =>
        WithLegs(new MannequinPose(kind, false, 0.96f, 1.50f, 0.23f, 0.16f, 0.14f, 0.22f, le, lh, re, rh, default, default, default, default), stride);

    private static MannequinPose WithLegs(MannequinPose p, float strideDeg)
    {
        // The stride swings the left leg forward (-z) and the right leg back by the same angle.
        float s = strideDeg * Mathf.Deg2Rad;
        // Leg length is chosen so that a straight leg ends with its ankle at 0.08. At 14 degrees
        // the male ankles rise to about 0.106, both equally, as the cosine ignores the sign.
        float len = p.HipY - 0.08f;
        // t is the share of the leg's length: 0.5 gives the knee, 1 the ankle, so the legs are
        // always straight.
        Vector3 Leg(Vector3 hip, float a, float t) => hip + new Vector3(0, -MathF.Cos(a) * len * t, -MathF.Sin(a) * len * t);
        return p with
        {
            LeftKnee = Leg(p.LeftHip, s, 0.5f),
            LeftAnkle = Leg(p.LeftHip, s, 1f),
            RightKnee = Leg(p.RightHip, -s, 0.5f),
            RightAnkle = Leg(p.RightHip, -s, 1f),
        };
    }

    /// <summary>A round-ish limb from one point to another (a cylinder turned onto the segment).</summary>
    private static void Limb(ModelKit kit, Vector3 a, Vector3 b, float ra, float rb, Color c, int sides = 8)
    {
        var d = b - a;
        float len = d.Length();
        // Without this, a segment of no length would be divided by zero in the next step.
        if (len < 1e-5f) return;
        var n = d / len;
        // The cylinder runs along +y before it is turned: pitch tips it away from upright and yaw
        // swings it round. The clamp stops a rounding error just past 1 from making Acos return
        // NaN.
        float pitch = MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) * Mathf.Rad2Deg;
        float yaw = MathF.Atan2(n.X, n.Z) * Mathf.Rad2Deg;
        kit.Cylinder(a, ra, rb, len, c, sides, new Vector3(pitch, yaw, 0));
    }

    /// <summary>
    /// Gives the torso's front outline from hem to neck, widened by grow, so the body (grow 0) and
    /// the garments over it share one shape. Points run up the right side and down the left; a new
    /// point has to be put in at its place along that path, on both sides.
    /// </summary>
    private static Vector2[] TorsoOutline(MannequinPose p, float grow, float bottomY)
    {
        float sh = p.ShoulderHalf + grow, wa = p.WaistHalf + grow, hi = p.HipHalf + grow;
        // A short garment ends above the hips: its hem takes the width of the waist there.
        bool belowHips = bottomY < p.HipY + 0.06f;
        // Blends from waist width to hip width as the hem drops. A female "top" ends 0.04 below
        // the waist, and 0.04 / 0.1224 is about 0.33, so its hem is a third of the way to the
        // hips. The divisor stays positive only while shoulder and hip are more than about 0.16
        // apart.
        float hem = belowHips ? hi : wa + (hi - wa) * Math.Clamp((p.WaistY - bottomY) / (p.WaistY - p.HipY - 0.06f), 0f, 1f);
        var pts = new List<Vector2> { new(-hem, bottomY), new(hem, bottomY) };
        if (belowHips) pts.Add(new(hi, p.HipY + 0.06f));
        // Skipped when the hem is at or above the waist, where this point would double the hem or
        // fall below it. The same test guards the left side.
        if (bottomY < p.WaistY - 0.01f) pts.Add(new(wa, p.WaistY));
        pts.AddRange(new Vector2[]
        {
            new(sh - 0.02f, p.ShoulderY - 0.10f),
            new(sh, p.ShoulderY - 0.04f), new(sh - 0.06f, p.ShoulderY + grow), new(0.06f + grow, p.ShoulderY + 0.02f + grow),
            new(-0.06f - grow, p.ShoulderY + 0.02f + grow), new(-sh + 0.06f, p.ShoulderY + grow), new(-sh, p.ShoulderY - 0.04f),
            new(-sh + 0.02f, p.ShoulderY - 0.10f),
        });
        if (bottomY < p.WaistY - 0.01f) pts.Add(new(-wa, p.WaistY));
        if (belowHips) pts.Add(new(-hi, p.HipY + 0.06f));
        return Polygon2D.CounterClockwise(pts.ToArray());
    }

    /// <summary>The bare mannequin on its base.</summary>
    public static Mesh BodyMesh(MannequinPose p) => Cache.GetOrAdd("body:" + p.Kind, _ =>
    {
        var kit = new ModelKit();
        var c = BodyColor;
        kit.Cylinder(Vector3.Zero, 0.26f, 0.24f, 0.03f, BaseColor, 16);
        // The support pole stands behind the body and ends at HipY - 0.05, slightly above the
        // torso's lower edge.
        kit.Cylinder(new Vector3(0, 0.03f, 0.12f), 0.012f, 0.012f, p.HipY - 0.08f, BaseColor, 6);
        kit.Extrude(TorsoOutline(p, 0, p.HipY - 0.06f), p.Depth, c);
        Limb(kit, new Vector3(0, p.ShoulderY, 0), new Vector3(0, p.ShoulderY + 0.1f, 0), 0.045f, 0.042f, c);
        float headY = p.ShoulderY + (p.Female ? 0.2f : 0.21f);
        kit.Sphere(new Vector3(0, headY, 0), new Vector3(0.18f, 0.24f, 0.2f), c, 6, 10);
        foreach (var (s, e, h) in new[] { (p.LeftShoulder, p.LeftElbow, p.LeftHand), (p.RightShoulder, p.RightElbow, p.RightHand) })
        {
            Limb(kit, s, e, 0.045f, 0.038f, c);
            Limb(kit, e, h, 0.036f, 0.03f, c);
            // The hand is pushed 0.04 past the wrist along the forearm, which needs hand and elbow
            // to be different points.
            kit.Sphere(h + Vector3.Normalize(h - e) * 0.04f, new Vector3(0.06f, 0.09f, 0.06f), c, 4, 6);
        }
        foreach (var (hip, k, a) in new[] { (p.LeftHip, p.LeftKnee, p.LeftAnkle), (p.RightHip, p.RightKnee, p.RightAnkle) })
        {
            Limb(kit, hip, k, p.Female ? 0.07f : 0.075f, 0.05f, c);
            Limb(kit, k, a, 0.05f, 0.035f, c);
            // The foot is shifted towards -z, the way the figure faces. With the ankle at 0.08 its
            // sole is at 0.035, just above the base's top at 0.03.
            kit.Box(a + new Vector3(0, -0.02f, -0.05f), new Vector3(0.08f, 0.05f, 0.2f), c);
        }
        return kit.Build("Mannequin_" + p.Kind);
    });

    /// <summary>
    /// A garment fitted to the pose: tops and dresses on the upper body (dresses run down to the knee or calf),
    /// skirts, shorts, jeans and briefs on the lower body.
    /// </summary>
    public static Mesh GarmentMesh(MannequinPose p, string shape, IReadOnlyList<Color> colors) =>
        Cache.GetOrAdd("wear:" + p.Kind + ":" + shape + ":" + string.Join(",", colors.Select(c => c.ToHtml())), _ =>
    {
        // The colour list must not be empty, as the first entry is read directly. With one colour
        // the trim takes the main colour.
        var kit = new ModelKit();
        var c0 = colors[0];
        var c1 = colors[Math.Min(1, colors.Count - 1)];
        // The gap between body and cloth; without it the garment's surface would coincide with the
        // torso's.
        const float g = 0.018f;
        // The shape decides the geometry here, while BuildClothes picks the spot by WearClass, so
        // a product's two values have to agree.
        bool lower = Silhouettes.HangsFromWaist(shape);
        if (!lower)
        {
            float bottom = shape switch
            {
                "coat" => p.HipY - 0.22f,
                "top" => p.WaistY - 0.04f,
                _ => p.HipY - 0.02f,
            };
            // Overrides the default hem: the bodice stops just under the waist, overlapping by
            // 0.02 the flared skirt added further down.
            if (shape is "dress" or "frock") bottom = p.WaistY - 0.02f;
            kit.Extrude(TorsoOutline(p, g, bottom), p.Depth + g * 2, c0);
            string sleeve = shape switch
            {
                "shirt" or "coat" or "sweater" or "highneck" => "long",
                "tshirt" or "frock" => "short",
                _ => "none",
            };
            foreach (var (s, e, h) in new[] { (p.LeftShoulder, p.LeftElbow, p.LeftHand), (p.RightShoulder, p.RightElbow, p.RightHand) })
            {
                if (sleeve == "none") continue;
                if (sleeve == "short")
                {
                    // Short sleeves cover 55 percent of the upper arm and are wider than the arm
                    // inside, which is at most 0.045.
                    Limb(kit, s, Vector3.Lerp(s, e, 0.55f), 0.062f, 0.058f, c0);
                    continue;
                }
                Limb(kit, s, e, 0.06f, 0.052f, c0);
                Limb(kit, e, Vector3.Lerp(e, h, 0.92f), 0.052f, 0.045f, c0);
                // The cuff overlaps the sleeve's end and is slightly wider, so the trim colour
                // shows instead of being hidden inside.
                Limb(kit, Vector3.Lerp(e, h, 0.8f), Vector3.Lerp(e, h, 0.95f), 0.05f, 0.048f, c1);
            }
            // Puts trim 0.003 in front of the cloth so that the two surfaces do not coincide. With
            // a depth of 0.19 this is -(0.095 + 0.018) - 0.003 = -0.116.
            float front = -(p.Depth * 0.5f + g) - 0.003f;
            switch (shape)
            {
                case "shirt" or "coat":
                    kit.Box(new Vector3(0, (bottom + p.ShoulderY) * 0.5f, front), new Vector3(0.03f, p.ShoulderY - bottom - 0.05f, 0.006f), c1);
                    kit.Box(new Vector3(-0.05f, p.ShoulderY - 0.02f, front), new Vector3(0.08f, 0.05f, 0.008f), c1, new Vector3(0, 0, -25));
                    kit.Box(new Vector3(0.05f, p.ShoulderY - 0.02f, front), new Vector3(0.08f, 0.05f, 0.008f), c1, new Vector3(0, 0, 25));
                    break;
                case "highneck":
                    Limb(kit, new Vector3(0, p.ShoulderY - 0.01f, 0), new Vector3(0, p.ShoulderY + 0.09f, 0), 0.062f, 0.058f, c1);
                    break;
                case "sweater":
                    kit.Box(new Vector3(0, bottom + 0.025f, 0), new Vector3(p.HipHalf * 2 + g * 2 + 0.01f, 0.05f, p.Depth + g * 2 + 0.01f), c1);
                    break;
                case "tshirt" or "top":
                    kit.Box(new Vector3(0, (p.WaistY + p.ShoulderY) * 0.5f, front), new Vector3(0.12f, 0.1f, 0.005f), c1);
                    break;
            }
            if (shape is "dress" or "frock")
            {
                // Heights above the floor, not relative to the pose: 0.5 is level with the knee of
                // a straight female leg, 0.32 is on the calf.
                float hem = shape == "dress" ? 0.32f : 0.5f;
                float flare = shape == "dress" ? 0.30f : 0.36f;
                kit.Cylinder(new Vector3(0, hem, 0), flare, p.HipHalf + g + 0.02f, p.WaistY - hem, c0, 12, default, false);
                kit.Box(new Vector3(0, p.WaistY, 0), new Vector3(p.WaistHalf * 2 + g * 2 + 0.012f, 0.035f, p.Depth + g * 2 + 0.012f), c1);
            }
        }
        else
        {
            float top = p.WaistY;
            float hipBottom = p.HipY - 0.1f;
            switch (shape)
            {
                case "skirt":
                    {
                        float hem = p.HipY - 0.45f;
                        kit.Cylinder(new Vector3(0, hem, 0), p.HipHalf + 0.13f, p.HipHalf + g + 0.01f, top - hem, c0, 12, default, false);
                        kit.Box(new Vector3(0, top - 0.02f, 0), new Vector3(p.HipHalf * 2 + g * 2 + 0.02f, 0.04f, p.Depth + g * 2 + 0.02f), c1);
                        break;
                    }
                default:
                    {
                        // A hip block for everything but skirts. Shapes other than "jeans" and
                        // "shorts" get a reach of 0 and consist of just this block and the
                        // waistband.
                        var block = new[] { new Vector2(-p.HipHalf - g, hipBottom), new Vector2(p.HipHalf + g, hipBottom), new Vector2(p.HipHalf + g, top), new Vector2(-p.HipHalf - g, top) };
                        kit.Extrude(block, p.Depth + g * 2, c0);
                        kit.Box(new Vector3(0, top - 0.02f, 0), new Vector3(p.HipHalf * 2 + g * 2 + 0.01f, 0.04f, p.Depth + g * 2 + 0.01f), c1);
                        // Share of the leg covered, counted from hip to ankle with the knee at
                        // 0.5. Shorts at 0.42 cover 84 percent of the thigh; jeans at 0.97 cover
                        // the thigh and 94 percent of the shin.
                        float reach = shape switch { "jeans" => 0.97f, "shorts" => 0.42f, _ => 0f };
                        if (reach <= 0) break;
                        foreach (var (hip, k, a) in new[] { (p.LeftHip, p.LeftKnee, p.LeftAnkle), (p.RightHip, p.RightKnee, p.RightAnkle) })
                        {
                            // Starts 0.04 above the hip joint, inside the hip block, so no gap
                            // shows where the leg swings.
                            var start = hip + new Vector3(0, 0.04f, 0);
                            if (reach <= 0.5f)
                            {
                                Limb(kit, start, Vector3.Lerp(hip, k, reach * 2), 0.092f, 0.078f, c0);
                            }
                            else
                            {
                                Limb(kit, start, k, 0.09f, 0.068f, c0);
                                Limb(kit, k, Vector3.Lerp(k, a, (reach - 0.5f) * 2), 0.068f, 0.056f, c0);
                            }
                        }
                        break;
                    }
            }
        }
        return kit.Build("Worn_" + shape);
    });

    /// <summary>The body, under a "Body" child, and the base; spots are added by the furniture builder.</summary>
    public static GameObject BuildBody(MannequinPose pose, Transform parent) =>
        ProductModels.MeshObject("Body", BodyMesh(pose), parent);

    /// <summary>One hidden dressed copy per product that may dress the spot, named by its kind.</summary>
    public static void BuildClothes(MannequinPose pose, bool upper, Transform spot, Catalog catalog)
    {
        var clothes = new GameObject("Clothes");
        clothes.transform.SetParent(spot, false);
        // Only products of the pose's own gender are fitted; shoes are left out altogether.
        var gender = pose.Female ? Gender.Female : Gender.Male;
        foreach (var p in catalog.Products)
        {
            if (p.IsShoes || p.Gender != gender) continue;
            // Everything that is neither Top nor Full counts as lower wear, so each product that
            // passes the filter above goes to exactly one of the two spots.
            bool forUpper = p.WearClass is ClotheWearType.Top or ClotheWearType.Full;
            if (forUpper != upper) continue;
            // Garments are modelled from the floor up, so the spot's offset is taken back: for a
            // spot at height 1.25 the garment is moved by -1.25. This holds only while the spot is
            // an unturned direct child of the piece.
            var go = ProductModels.MeshObject(p.Kind.ToString(), GarmentMesh(pose, p.Shape, p.Colors), clothes.transform, -spot.localPosition);
            go.SetActive(false);
        }
    }
}
