using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Content;

public static partial class PeopleKit
{
    // ---- shapes ----

    private static int Sides(int lod) => lod == 0 ? 10 : 4;

    /// <summary>
    /// Feeds the general body blobs; the head picks its own, finer counts.
    /// </summary>
    private static int Rings(int lod) => lod == 0 ? 6 : 4;

    /// <summary>An upright elliptical tube between two heights, x radius given, z radius by ratio, capped.</summary>
    private static void Tube(MeshBuilder b, float yBottom, float yTop, float rBottom, float rTop, float zRatio, Color c, int sides, float x = 0, float z = 0)
    {
        // The shape is placed at the middle of its two heights: for -0.25 to 0 the centre is
        // -0.125 and the height 0.25.
        float h = yTop - yBottom;
        // An empty or upside-down span adds nothing, so callers may compute heights without
        // checking their order.
        if (h <= 1e-5f) return;
        b.At(new Vector3(x, (yBottom + yTop) * 0.5f, z), null, new Vector3(1, 1, zRatio)).Tint(c).Frustum(rBottom, rTop, h, sides);
    }

    private static void Blob(MeshBuilder b, Vector3 centre, Vector3 size, Color c, int sides, int rings, Vector3 eulerDeg = default)
    {
        // A sphere of radius 0.5 is one unit across, so size is the full width, height and depth,
        // not radii. Callers that think in radii double them: ra * 2.2f gives a ball of radius 1.1
        // * ra.
        b.At(centre, Quat.Euler(eulerDeg), size).Tint(c).Sphere(0.5f, sides, rings);
    }

    private static void Block(MeshBuilder b, Vector3 centre, Vector3 size, Color c, Vector3 eulerDeg = default)
    {
        // The size goes to Box itself and the scale stays null, unlike Blob, which scales a unit
        // sphere.
        b.At(centre, Quat.Euler(eulerDeg), null).Tint(c).Box(size);
    }

    private static Color Shade(Color c, float k) => ProductModels.Shade(c, k);

    /// <summary>
    /// The weights add up to 1, so a grey of 0.7 gives 0.7. LowerLegMesh compares the result with
    /// 0.6 to tell pale shoes from dark ones.
    /// </summary>
    private static float Luma(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;

    /// <summary>
    /// Both arm meshes ask this, so sleeve and forearm agree. A kind left out, such as Blouse or
    /// WorkVest, gets a sleeve to mid upper arm and a bare forearm.
    /// </summary>
    private static bool LongSleeves(TopKind t) => t is TopKind.Shirt or TopKind.Sweater or TopKind.Hoodie or TopKind.Jacket or TopKind.Suit;

    /// <summary>
    /// TopColor of a work vest is the vest itself; its sleeves belong to the shirt beneath, which
    /// TorsoMesh also paints in the accent colour. LowerArmMesh reads TopColor directly, which
    /// holds only while WorkVest is not a long-sleeved kind.
    /// </summary>
    private static Color SleeveColor(PersonLook l) => l.Top == TopKind.WorkVest ? l.TopAccent : l.TopColor;

    /// <summary>
    /// Skirts of both lengths and shorts answer false, which gives the lower leg bare skin and,
    /// close up, a sock.
    /// </summary>
    private static bool LongBottoms(BottomKind k) => k is BottomKind.Trousers or BottomKind.Jeans;

    // ---- parts ----

    private static Mesh HipsMesh(PersonLook l, Dims d, int lod)
    {
        var b = new MeshBuilder();
        int n = Sides(lod);
        float s = d.S;
        // Heights are measured from the hip joint. WaistY lies 0.09 * S above it, so the top edge
        // comes to 0.11 * s, a little past the torso's joint, and the torso reaches down over it.
        float top = d.WaistY - d.HipY + 0.02f * s;
        // Tube multiplies its x radius by this ratio, so HipHalf wide comes out exactly Depth
        // deep.
        float zr = d.Depth / d.HipHalf;
        var pants = l.BottomColor;
        if (l.Bottom is BottomKind.Skirt or BottomKind.LongSkirt)
        {
            // The skirt hangs from the waist and flares so the thighs swing inside it.
            float hem = l.Bottom == BottomKind.Skirt ? -0.30f * s : -(d.LegTop - d.AnkleY) * 0.72f;
            float flare = l.Bottom == BottomKind.Skirt ? 1.42f : 1.55f;
            Tube(b, -0.06f * s, top, d.HipHalf * 1.06f, d.WaistHalf * 1.02f, zr * 1.02f, pants, n);
            // The long skirt's hem takes 72% of the leg from its top to the ankle. At a height of
            // 1.75 m that is (0.889 - 0.07) * 0.72, about 0.59 below the hip joint, against 0.30
            // for the short one. The skirt is part of the hips mesh and does not bend with the
            // legs, hence the flare.
            Tube(b, hem, -0.06f * s, d.HipHalf * flare, d.HipHalf * 1.06f, zr * 0.95f, pants, n);
            Tube(b, top - 0.035f * s, top, d.WaistHalf * 1.06f, d.WaistHalf * 1.06f, zr * 1.02f, Shade(pants, 0.78f), n);
        }
        else
        {
            Tube(b, -0.11f * s, top, d.HipHalf, d.WaistHalf * 1.02f, zr, pants, n);
            // A belt where the trousers meet the top, with a buckle in front.
            var belt = l.Bottom == BottomKind.Jeans ? Color.FromBytes(0x5A, 0x3A, 0x22) : Shade(pants, 0.55f);
            Tube(b, top - 0.04f * s, top, d.WaistHalf * 1.06f, d.WaistHalf * 1.06f, zr * 1.02f, belt, n);
            if (lod == 0)
            {
                var buckle = l.Top == TopKind.Suit ? PeoplePalette.Gold : Color.FromBytes(0xB8, 0xBC, 0xC2);
                // The z repeats the belt's own radius and depth ratio to land on its front
                // surface, then adds 3 mm. A change to the belt's factors has to be made here too,
                // or the buckle sinks in or floats.
                Block(b, new Vector3(0, top - 0.02f * s, d.WaistHalf * 1.06f * zr * 1.02f + 0.003f), new Vector3(0.04f, 0.03f, 0.01f) * s, buckle);
            }
        }
        return b.Build(l.Name + "_Hips" + (lod > 0 ? "_Far" : ""));
    }

    /// <summary>
    /// Modelled from the waist joint up, with len reaching the shoulders. The bare garment and neck
    /// are made first for both levels of detail; the far version then adds at most one shape and
    /// returns, while the near one goes on to the details of its top.
    /// </summary>
    private static Mesh TorsoMesh(PersonLook l, Dims d, int lod)
    {
        var b = new MeshBuilder();
        int n = Sides(lod), r = Rings(lod);
        float s = d.S, len = d.TorsoLength;
        bool fine = lod == 0;
        var top = l.TopColor;
        var accent = l.TopAccent;
        // A work vest is worn over a plain shirt in the accent colour.
        var shirt = l.Top == TopKind.WorkVest ? accent : top;
        float flare = l.Top is TopKind.Blouse or TopKind.Jacket or TopKind.Suit ? 1.08f : 1f;
        // Depth over half width at waist, chest and shoulders. A tube has one ratio for both ends,
        // so the calls below use the mean of two. For an average man at 1.75 m, zw is 0.745 and zc
        // 0.655, mean 0.70, so the chest end is 0.165 * 0.70 = 0.115 deep.
        float zw = d.Depth / d.WaistHalf, zc = d.Depth / d.ChestHalf, zs = d.Depth * 0.95f / d.ShoulderHalf;
        // Starts 0.07 * s below the waist joint while the hips end 0.02 * s above it, so the
        // overlap covers the waist when the torso leans.
        Tube(b, -0.07f * s, len * 0.42f, d.WaistHalf * 1.04f * flare, d.ChestHalf, (zw + zc) * 0.5f, shirt, n);
        Tube(b, len * 0.42f, len * 0.84f, d.ChestHalf, d.ShoulderHalf * 0.93f, (zc + zs) * 0.5f, shirt, n);
        // Sloping shoulders up to the neck.
        Tube(b, len * 0.84f, len + 0.035f * s, d.ShoulderHalf * 0.93f, 0.075f * s, zs * 1.1f, shirt, n);
        // The neck, into the head.
        Tube(b, len - 0.01f * s, len + (d.NeckTopY - d.ShoulderY) + 0.06f * s, 0.052f * s, 0.048f * s, 1f, l.Skin, Math.Max(4, n - 2));

        float front = d.Depth; // z of the chest's front surface
        float neckBase = len + 0.01f * s;
        // Far away only the garment's big shapes and colours are left to see.
        if (!fine)
        {
            if (l.Top is TopKind.Suit or TopKind.Jacket) Block(b, new Vector3(0, len * 0.6f, front + 0.002f * s), new Vector3(0.08f * s, len * 0.7f, 0.01f * s), l.Top == TopKind.Suit ? PeoplePalette.White : accent);
            // One vest-coloured band stands in for the vest, from the bottom of the lower silver
            // stripe to the top of the upper one.
            if (l.Top == TopKind.WorkVest) Tube(b, len * 0.18f, len * 0.58f, d.ChestHalf * 1.05f, d.ChestHalf * 1.08f, zc * 1.03f, top, n);
            return b.Build(l.Name + "_Torso_Far");
        }

        switch (l.Top)
        {
            case TopKind.TShirt:
                Tube(b, len - 0.005f * s, len + 0.03f * s, 0.068f * s, 0.062f * s, 1f, accent, n);
                if (fine) Block(b, new Vector3(0, len * 0.6f, front + (l.Female ? 0.03f : 0.006f) * s), new Vector3(0.12f, 0.08f, 0.01f) * s, accent);
                break;
            case TopKind.Shirt:
                Collar(b, len, s, Shade(top, 1.12f), front);
                if (fine)
                {
                    Block(b, new Vector3(0, len * 0.45f, front + 0.004f * s), new Vector3(0.025f, len * 0.85f, 0.008f * s), Shade(top, 0.85f));
                    Block(b, new Vector3(-d.ChestHalf * 0.45f, len * 0.68f, front + 0.004f * s), new Vector3(0.07f, 0.07f, 0.008f) * s, Shade(top, 0.9f));
                }
                break;
            case TopKind.Sweater:
                Tube(b, -0.07f * s, -0.02f * s, d.WaistHalf * 1.07f, d.WaistHalf * 1.06f, zw, Shade(top, 0.8f), n);
                Tube(b, len - 0.005f * s, len + 0.035f * s, 0.07f * s, 0.064f * s, 1f, Shade(top, 0.8f), n);
                Tube(b, len * 0.52f, len * 0.62f, d.ChestHalf * 1.06f, d.ChestHalf * 1.08f, zc * 1.04f, accent, n);
                break;
            case TopKind.Hoodie:
                Blob(b, new Vector3(0, neckBase - 0.01f * s, -front * 0.55f), new Vector3(0.26f, 0.13f, 0.16f) * s, Shade(top, 0.88f), n, r);
                Block(b, new Vector3(0, len * 0.2f, front * (l.Shape == BodyShape.Broad ? 1.35f : 1.02f)), new Vector3(d.WaistHalf * 1.2f, 0.11f * s, 0.02f * s), Shade(top, 0.85f));
                if (fine)
                {
                    Block(b, new Vector3(-0.03f * s, len * 0.8f, front + 0.01f * s), new Vector3(0.008f, 0.1f, 0.008f) * s, accent);
                    Block(b, new Vector3(0.03f * s, len * 0.8f, front + 0.01f * s), new Vector3(0.008f, 0.1f, 0.008f) * s, accent);
                }
                break;
            case TopKind.Jacket:
                // Open front over a shirt in the accent colour, lapels turned back.
                Block(b, new Vector3(0, len * 0.52f, front * (l.Female ? 1.2f : 1f) + 0.003f * s), new Vector3(0.075f * s, len * 0.92f, 0.01f * s), accent);
                Lapels(b, len, s, front, Shade(top, 0.75f));
                Tube(b, len - 0.01f * s, len + 0.04f * s, 0.075f * s, 0.07f * s, 1f, top, n);
                break;
            case TopKind.Blouse:
                // A V at the neck shows skin; a trim in the accent colour at the hem.
                Block(b, new Vector3(0, len + 0.004f * s, front * 0.72f), new Vector3(0.075f, 0.075f, 0.03f) * s, l.Skin, new Vector3(0, 0, 45));
                // Carries the same flare as the torso, so at 1.1 it stays outside the blouse's own
                // 1.04.
                Tube(b, -0.07f * s, -0.04f * s, d.WaistHalf * 1.1f * flare, d.WaistHalf * 1.1f * flare, zw, accent, n);
                break;
            case TopKind.Suit:
                {
                    var shirtWhite = PeoplePalette.White;
                    // The layers are kept apart by depth. Adding half of each thickness, the front
                    // faces lie at 0.007 for the shirt, 0.012 for the lapels, 0.014 for the long
                    // accent strip and 0.018 for the short piece at its top, all times s past
                    // front. Keep that order when moving one, or a layer vanishes behind the next.
                    Block(b, new Vector3(0, len * 0.72f, front + 0.002f * s), new Vector3(0.085f * s, len * 0.5f, 0.01f * s), shirtWhite);
                    Block(b, new Vector3(0, len * 0.66f, front + 0.01f * s), new Vector3(0.028f * s, len * 0.55f, 0.008f * s), accent);
                    Block(b, new Vector3(0, len * 0.93f, front + 0.012f * s), new Vector3(0.034f, 0.03f, 0.012f) * s, accent);
                    Lapels(b, len, s, front, Shade(top, 1.6f));
                    Tube(b, len - 0.01f * s, len + 0.035f * s, 0.066f * s, 0.062f * s, 1f, shirtWhite, n);
                    if (fine)
                    {
                        for (int i = 0; i < 2; i++) Block(b, new Vector3(0.045f * s, len * (0.2f + i * 0.14f), front + 0.006f * s), new Vector3(0.018f, 0.018f, 0.01f) * s, PeoplePalette.Gold);
                        Block(b, new Vector3(-d.ChestHalf * 0.55f, len * 0.7f, front + 0.006f * s), new Vector3(0.05f, 0.025f, 0.01f) * s, PeoplePalette.Gold);
                    }
                    break;
                }
            case TopKind.UniformPolo:
                Collar(b, len, s, accent, front);
                // The shop's logo patch on the left of the chest and a name badge on the right.
                Block(b, new Vector3(-d.ChestHalf * 0.45f, len * 0.7f, front + (l.Female ? 0.03f : 0.006f) * s), new Vector3(0.07f, 0.06f, 0.012f) * s, accent);
                // Stands 0.004 * s proud of the patch behind it (0.016 against 0.012 at the front
                // faces), so the accent shows as a border. Both offsets grow by 0.024 for a female
                // look, which keeps that gap.
                if (fine) Block(b, new Vector3(-d.ChestHalf * 0.45f, len * 0.7f, front + (l.Female ? 0.037f : 0.013f) * s), new Vector3(0.04f, 0.035f, 0.006f) * s, top);
                Block(b, new Vector3(d.ChestHalf * 0.45f, len * 0.7f, front + (l.Female ? 0.03f : 0.006f) * s), new Vector3(0.075f, 0.03f, 0.012f) * s, PeoplePalette.Gold);
                break;
            case TopKind.WorkVest:
                {
                    // The high-visibility vest over the shirt, with two silver reflective bands.
                    float zv = zw * 1.02f;
                    // Slightly wider than the shirt under it, 1.09 against 1.04 at the waist and
                    // 1.06 against 1 at the chest, so the shirt does not show through.
                    Tube(b, -0.05f * s, len * 0.42f, d.WaistHalf * 1.09f, d.ChestHalf * 1.06f, zv, top, n);
                    Tube(b, len * 0.42f, len * 0.86f, d.ChestHalf * 1.06f, d.ShoulderHalf * 0.86f, (zc + zs) * 0.5f * 1.03f, top, n);
                    var silver = Color.FromBytes(0xD8, 0xDC, 0xE0);
                    // The radii go from 0.5 to 0.62 of the way from waist to chest, so the stripe
                    // follows the widening vest and stays just outside it.
                    Tube(b, len * 0.18f, len * 0.26f, d.WaistHalf * 1.12f + (d.ChestHalf - d.WaistHalf) * 0.5f, d.WaistHalf * 1.12f + (d.ChestHalf - d.WaistHalf) * 0.62f, zv, silver, n);
                    Tube(b, len * 0.5f, len * 0.58f, d.ChestHalf * 1.09f, d.ChestHalf * 1.08f, zc * 1.03f, silver, n);
                    Tube(b, len - 0.005f * s, len + 0.03f * s, 0.068f * s, 0.062f * s, 1f, Shade(accent, 0.8f), n);
                    break;
                }
        }
        return b.Build(l.Name + "_Torso" + (lod > 0 ? "_Far" : ""));
    }

    /// <summary>
    /// The front pair mirror each other across x: mirroring flips the y and z angles and keeps the
    /// x angle. The third block closes the collar behind the neck.
    /// </summary>
    private static void Collar(MeshBuilder b, float len, float s, Color c, float front)
    {
        Block(b, new Vector3(-0.04f * s, len + 0.005f * s, front * 0.62f), new Vector3(0.07f, 0.04f, 0.015f) * s, c, new Vector3(-20, 20, -25));
        Block(b, new Vector3(0.04f * s, len + 0.005f * s, front * 0.62f), new Vector3(0.07f, 0.04f, 0.015f) * s, c, new Vector3(-20, -20, 25));
        Block(b, new Vector3(0, len + 0.03f * s, -front * 0.35f), new Vector3(0.13f, 0.045f, 0.02f) * s, c);
    }

    /// <summary>
    /// Shared by jacket and suit. Each strip is centred at 74% of the torso and is 40% long, so
    /// before its tilt it spans 54% to 94%.
    /// </summary>
    private static void Lapels(MeshBuilder b, float len, float s, float front, Color c)
    {
        Block(b, new Vector3(-0.055f * s, len * 0.74f, front + 0.006f * s), new Vector3(0.04f * s, len * 0.4f, 0.012f * s), c, new Vector3(0, 0, -14));
        Block(b, new Vector3(0.055f * s, len * 0.74f, front + 0.006f * s), new Vector3(0.04f * s, len * 0.4f, 0.012f * s), c, new Vector3(0, 0, 14));
    }

    /// <summary>
    /// Hangs from the shoulder joint at the origin to the elbow at -len. Build puts this one mesh
    /// on both arms, so nothing here may differ between left and right.
    /// </summary>
    private static Mesh UpperArmMesh(PersonLook l, Dims d, int lod)
    {
        var b = new MeshBuilder();
        int n = lod == 0 ? Sides(lod) - 2 : 4, r = Rings(lod);
        var sleeve = SleeveColor(l);
        float ra = d.ArmRadius, len = d.UpperArm;
        // A ball of radius about 1.1 * ra around the joint fills the shoulder as the arm swings.
        Blob(b, new Vector3(0, -0.012f * d.S, 0), new Vector3(ra * 2.2f, ra * 2.3f, ra * 2.2f), sleeve, n, r);
        if (LongSleeves(l.Top))
        {
            Tube(b, -len, 0, ra * 0.9f * 1.08f, ra * 1.08f, 1f, sleeve, n);
        }
        else
        {
            float cut = -len * 0.5f;
            Tube(b, cut, 0, ra * 1.12f, ra * 1.18f, 1f, sleeve, n);
            if (l.Top == TopKind.UniformPolo && lod == 0) Tube(b, cut, cut + 0.02f * d.S, ra * 1.16f, ra * 1.16f, 1f, l.TopAccent, n);
            // The bare arm starts 0.01 * S inside the sleeve and is thinner there (0.95 against
            // 1.12), so no gap shows at the cut.
            Tube(b, -len, cut + 0.01f * d.S, ra * 0.88f, ra * 0.95f, 1f, l.Skin, n);
        }
        return b.Build(l.Name + "_UpperArm" + (lod > 0 ? "_Far" : ""));
    }

    /// <summary>
    /// Hangs from the elbow joint to the wrist at -len, with the hand below it. The ball at the
    /// origin closes the elbow when the arm bends, and 1.12 thickens ball and forearm alike under a
    /// long sleeve.
    /// </summary>
    private static Mesh LowerArmMesh(PersonLook l, Dims d, int lod)
    {
        var b = new MeshBuilder();
        int n = lod == 0 ? Sides(lod) - 2 : 4, r = Rings(lod);
        float rf = d.ForeRadius, len = d.ForeArm, s = d.S;
        bool longSleeve = LongSleeves(l.Top);
        var fore = longSleeve ? l.TopColor : l.Skin;
        Blob(b, Vector3.Zero, new Vector3(rf * 2.3f, rf * 2.3f, rf * 2.3f) * (longSleeve ? 1.12f : 1f), fore, n, r);
        Tube(b, -len, 0, rf * 0.78f * (longSleeve ? 1.12f : 1f), rf * (longSleeve ? 1.12f : 1f), 1f, fore, n);
        if (longSleeve)
        {
            var cuff = l.Top switch
            {
                TopKind.Suit => PeoplePalette.White,
                TopKind.Shirt => Shade(l.TopColor, 0.85f),
                _ => Shade(l.TopColor, 0.78f),
            };
            // At 0.92 * rf the cuff lies just outside the sleeve's end, which is 0.78 * 1.12 =
            // 0.874 * rf.
            Tube(b, -len - 0.005f * s, -len + 0.03f * s, rf * 0.92f, rf * 0.92f, 1f, cuff, n);
        }
        // The hand: a flat palm with the thumb forward, symmetric so both sides share the mesh.
        float hy = -len - d.HandLength * 0.5f;
        // The centre matches the Hand joint in Build, where the bag, product, card and cash points
        // hang, so move both together. HandLength already includes S, so it is divided by s to
        // cancel the scaling of the whole vector.
        Blob(b, new Vector3(0, hy, 0.004f * s), new Vector3(0.046f, d.HandLength / s, 0.088f) * s, l.Skin, n, r);
        if (lod == 0) Blob(b, new Vector3(0, hy + 0.025f * s, 0.045f * s), new Vector3(0.028f, 0.07f, 0.03f) * s, Shade(l.Skin, 0.95f), n, r, new Vector3(20, 0, 0));
        return b.Build(l.Name + "_LowerArm" + (lod > 0 ? "_Far" : ""));
    }

    private static Mesh UpperLegMesh(PersonLook l, Dims d, int lod)
    {
        var b = new MeshBuilder();
        int n = lod == 0 ? Sides(lod) - 1 : 4, r = Rings(lod);
        float rt = d.ThighRadius, len = d.Thigh;
        bool skirt = l.Bottom is BottomKind.Skirt or BottomKind.LongSkirt;
        // Skirts are modelled with the hips, so the thigh beneath them is bare skin.
        var thigh = skirt ? l.Skin : l.BottomColor;
        Blob(b, new Vector3(0, -0.02f * d.S, 0), new Vector3(rt * 2.1f, rt * 2.2f, rt * 2.1f), thigh, n, r);
        // Tied to the shin so the two meshes meet at the knee. Bare, the thigh ends at 1.1 * rs,
        // the radius of the lower leg's knee ball. In trousers it ends at 1.188 * rs, just inside
        // that ball's 1.21 * rs.
        float knee = d.ShinRadius * 1.1f;
        if (l.Bottom == BottomKind.Shorts)
        {
            float cut = -len * 0.58f;
            Tube(b, cut, 0, rt * 1.02f, rt * 1.08f, 1f, l.BottomColor, n);
            Tube(b, -len, cut + 0.01f * d.S, knee, rt * 0.9f, 1f, l.Skin, n);
        }
        else
        {
            Tube(b, -len, 0, knee * (skirt ? 1f : 1.08f), rt, 1f, thigh, n);
        }
        return b.Build(l.Name + "_UpperLeg" + (lod > 0 ? "_Far" : ""));
    }

    /// <summary>
    /// Hangs from the knee joint to the ankle at -len, with the shoe below. Build uses the one mesh
    /// for both legs, so the shoe has no left or right shape.
    /// </summary>
    private static Mesh LowerLegMesh(PersonLook l, Dims d, int lod)
    {
        var b = new MeshBuilder();
        int n = lod == 0 ? Sides(lod) - 2 : 4, r = Rings(lod);
        float s = d.S, len = d.Shin, rs = d.ShinRadius;
        bool covered = LongBottoms(l.Bottom);
        var shin = covered ? l.BottomColor : l.Skin;
        float k = covered ? 1.1f : 1f;
        Blob(b, Vector3.Zero, new Vector3(rs * 2.2f, rs * 2.2f, rs * 2.2f) * k, shin, n, r);
        Tube(b, -len, 0, rs * 0.72f * k, rs * k, 1f, shin, n);
        if (covered)
        {
            Tube(b, -len - 0.01f * s, -len + 0.03f * s, rs * 0.84f, rs * 0.84f, 1f, Shade(l.BottomColor, 0.85f), n);
        }
        else if (lod == 0)
        {
            Tube(b, -len - 0.01f * s, -len + 0.05f * s, rs * 0.8f, rs * 0.8f, 1f, PeoplePalette.White, n);
        }
        // The shoe: a rounded upper on a sole, its toe forward of the ankle.
        float ankle = d.AnkleY;
        // The power softens the build's effect: a broad W of 1.17 widens the foot by only about
        // 6%.
        float w = 0.1f * s * MathF.Pow(d.W, 0.4f) * (l.Female ? 0.9f : 1f);
        float footLen = 0.255f * s * (l.Female ? 0.92f : 1f);
        float soleH = 0.025f * s;
        // Puts the sole on the root's ground plane when the leg is straight: Thigh and Shin are
        // each half of LegTop - AnkleY, so LegTop less both and less the ankle is zero.
        float bottom = -len - ankle;
        // Pale shoes take a darker shade of themselves, so the sole still stands out. Other shoes
        // get a dark sole when long bottoms go with a suit, shirt or sweater, and a white one
        // otherwise; the pattern takes in all three tops, so LongBottoms applies to each.
        var sole = Luma(l.ShoeColor) > 0.6f ? Shade(l.ShoeColor, 0.78f) : (LongBottoms(l.Bottom) && l.Top is TopKind.Suit or TopKind.Shirt or TopKind.Sweater ? Shade(l.ShoeColor, 0.55f) : PeoplePalette.White);
        Block(b, new Vector3(0, bottom + soleH * 0.5f, footLen * 0.22f), new Vector3(w * 1.04f, soleH, footLen), sole);
        // With ankle - soleH as the unit, the upper spans -0.4 to 1.1 above the sole's top: its
        // underside is hidden in the sole and its top just passes the ankle.
        Blob(b, new Vector3(0, bottom + soleH + (ankle - soleH) * 0.35f, footLen * 0.24f), new Vector3(w, (ankle - soleH) * 1.5f, footLen * 0.98f), l.ShoeColor, n, r);
        Tube(b, bottom + soleH, -len + 0.02f * s, rs * 0.95f, rs * 0.85f, 1f, l.ShoeColor, n);
        return b.Build(l.Name + "_LowerLeg" + (lod > 0 ? "_Far" : ""));
    }

    // ---- the head ----

    private static Mesh HeadMesh(PersonLook l, Dims d, int lod)
    {
        var b = new MeshBuilder();
        bool fine = lod == 0;
        // The head gets more sides than the body in both versions; sn and sr are for small pieces
        // such as ears and eyes.
        int n = fine ? 14 : 7, r = fine ? 9 : 5;
        int sn = fine ? 8 : 5, sr = fine ? 5 : 3;
        float s = d.S;
        var size = d.HeadSize;
        // The skull's centre measured from the head joint at the top of the neck, 0.114 * S up.
        var c = new Vector3(0, d.HeadCenterY - d.NeckTopY, 0.005f * s);
        var skin = l.Skin;
        Blob(b, c, size, skin, n, r);
        // Jaw and chin, a little narrower and forward.
        Blob(b, c + new Vector3(0, -0.055f * s, 0.022f * s), new Vector3(size.X * 0.78f, size.Y * 0.5f, size.Z * 0.78f), skin, n, r);
        Blob(b, c + new Vector3(size.X * 0.5f, 0, -0.005f * s), new Vector3(0.022f, 0.055f, 0.04f) * s, Shade(skin, 0.93f), sn, sr);
        Blob(b, c + new Vector3(-size.X * 0.5f, 0, -0.005f * s), new Vector3(0.022f, 0.055f, 0.04f) * s, Shade(skin, 0.93f), sn, sr);

        // Finds the z of the skull's front surface by solving the ellipsoid for z, so features sit
        // on the curve. Both arguments are offsets from the head's centre, so callers add c.Y to
        // the height themselves. For an eye of an average man (0.037, 0.012), q is 0.80 and z
        // about 0.097. The floor of 0.05 keeps the root real for points at or beyond the outline.
        // The jaw is not counted.
        float FrontZ(float x, float y)
        {
            float ax = size.X * 0.5f, ay = size.Y * 0.5f, az = size.Z * 0.5f;
            float q = 1f - (x * x) / (ax * ax) - (y * y) / (ay * ay);
            return c.Z + az * MathF.Sqrt(MathF.Max(0.05f, q));
        }

        float eyeY = 0.012f * s, eyeX = 0.037f * s;
        var eyeDark = Color.FromBytes(0x2A, 0x1E, 0x18);
        if (fine)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * eyeX;
                float z = FrontZ(x, eyeY);
                Blob(b, new Vector3(x, c.Y + eyeY, z - 0.004f * s), new Vector3(0.032f, 0.022f, 0.014f) * s, PeoplePalette.White, sn, sr);
                // The dark part's front reaches 0.0065 * s past the skull against 0.003 * s for
                // the white, so it is not swallowed.
                Blob(b, new Vector3(x, c.Y + eyeY - 0.001f * s, z + 0.0015f * s), new Vector3(0.016f, 0.018f, 0.01f) * s, eyeDark, sn, sr);
                // A bald look takes its brows from the skin instead of HairColor.
                var brow = l.Hair == HairStyle.Bald ? Shade(skin, 0.6f) : Shade(l.HairColor, 0.9f);
                Block(b, new Vector3(x, c.Y + eyeY + 0.03f * s, FrontZ(x, eyeY + 0.03f * s) + 0.001f * s), new Vector3(0.036f, 0.009f, 0.012f) * s, brow, new Vector3(0, -side * 18, side * 6));
            }
            float noseZ = FrontZ(0, -0.02f * s);
            Block(b, new Vector3(0, c.Y - 0.018f * s, noseZ + 0.006f * s), new Vector3(0.022f, 0.045f, 0.03f) * s, Shade(skin, 0.92f), new Vector3(-12, 0, 0));
            var lips = Color.Lerp(skin, Color.FromBytes(0xA8, 0x40, 0x48), l.Female ? 0.55f : 0.32f);
            // The jaw bulges about 0.013 ahead of the skull at this height, which FrontZ does not
            // know, hence the larger offset of 0.017.
            Block(b, new Vector3(0, c.Y - 0.058f * s, FrontZ(0, -0.058f * s) + 0.017f * s), new Vector3(0.042f, 0.011f, 0.012f) * s, lips);
        }
        else
        {
            // Far away the eyes read as two dark marks.
            for (int side = -1; side <= 1; side += 2) Block(b, new Vector3(side * eyeX, c.Y + eyeY, FrontZ(side * eyeX, eyeY)), new Vector3(0.026f, 0.018f, 0.01f) * s, eyeDark);
        }

        Hair(b, l, c, size, s, n, r);

        switch (l.Accessory)
        {
            case Accessory.Glasses:
            case Accessory.Sunglasses:
                {
                    bool sun = l.Accessory == Accessory.Sunglasses;
                    // A colour equal to default counts as not chosen and falls back; the other
                    // accessories follow the same rule with their own fallbacks.
                    var frame = l.AccessoryColor == default ? PeoplePalette.Black : l.AccessoryColor;
                    var lens = sun ? Color.FromBytes(0x14, 0x16, 0x1C) : Color.FromBytes(0xC8, 0xDC, 0xE8);
                    for (int side = -1; side <= 1; side += 2)
                    {
                        float x = side * eyeX;
                        // The extra 0.011 * s leaves the back of the frame at 0.008, clear of the
                        // eye's front at 0.0065.
                        float z = FrontZ(x, eyeY) + 0.011f * s;
                        Block(b, new Vector3(x, c.Y + eyeY, z), new Vector3(sun ? 0.05f : 0.046f, sun ? 0.034f : 0.034f, 0.006f) * s, sun ? lens : frame);
                        // Clear glasses are a frame plate with a smaller lens standing 0.001 * s
                        // in front of it; sunglasses are one dark plate.
                        if (!sun && fine) Block(b, new Vector3(x, c.Y + eyeY, z + 0.002f * s), new Vector3(0.036f, 0.024f, 0.004f) * s, lens);
                        // Arms back to the ears.
                        Block(b, new Vector3(side * size.X * 0.5f, c.Y + eyeY + 0.005f * s, c.Z + size.Z * 0.15f), new Vector3(0.006f, 0.008f, size.Z * 0.55f / s) * s, frame);
                    }
                    // For glasses the bridge of 0.03 just covers the gap between plates, 0.074 -
                    // 0.046 = 0.028. For sunglasses it runs as a bar across both lenses.
                    Block(b, new Vector3(0, c.Y + eyeY + 0.012f * s, FrontZ(0, eyeY) + 0.014f * s), new Vector3(sun ? 0.115f : 0.03f, 0.007f, 0.006f) * s, frame);
                    break;
                }
            case Accessory.Cap:
                {
                    var cap = l.AccessoryColor == default ? PeoplePalette.Navy : l.AccessoryColor;
                    // Wider than the usual hair shell, 1.12 against 1.08, so that hair is tucked
                    // in at the sides; the curly shell at 1.16 still shows.
                    Blob(b, c + new Vector3(0, 0.045f * s, -0.004f * s), new Vector3(size.X * 1.12f, size.Y * 0.78f, size.Z * 1.1f), cap, n, r);
                    Block(b, new Vector3(0, c.Y + 0.058f * s, c.Z + size.Z * 0.55f), new Vector3(size.X * 0.9f, 0.012f * s, 0.1f * s), Shade(cap, 0.8f), new Vector3(8, 0, 0));
                    break;
                }
            case Accessory.Beard:
                {
                    var beard = l.AccessoryColor == default ? l.HairColor : l.AccessoryColor;
                    Blob(b, c + new Vector3(0, -0.07f * s, 0.03f * s), new Vector3(size.X * 0.86f, size.Y * 0.42f, size.Z * 0.8f), beard, n, r);
                    if (fine)
                    {
                        Block(b, new Vector3(0, c.Y - 0.042f * s, FrontZ(0, -0.042f * s) + 0.012f * s), new Vector3(0.06f, 0.014f, 0.014f) * s, beard);
                        // The beard comes forward to about the depth of the lips made earlier, so
                        // a smaller pair is set further out, at 0.03 instead of 0.017.
                        var lips = Color.Lerp(skin, Color.FromBytes(0xA8, 0x40, 0x48), 0.3f);
                        Block(b, new Vector3(0, c.Y - 0.06f * s, FrontZ(0, -0.058f * s) + 0.03f * s), new Vector3(0.036f, 0.01f, 0.01f) * s, lips);
                    }
                    break;
                }
            case Accessory.Earrings:
                if (fine)
                {
                    var gold = l.AccessoryColor == default ? PeoplePalette.Gold : l.AccessoryColor;
                    Blob(b, c + new Vector3(size.X * 0.53f, -0.035f * s, 0), new Vector3(0.016f, 0.016f, 0.016f) * s, gold, sn, sr);
                    Blob(b, c + new Vector3(-size.X * 0.53f, -0.035f * s, 0), new Vector3(0.016f, 0.016f, 0.016f) * s, gold, sn, sr);
                }
                break;
        }
        return b.Build(l.Name + "_Head" + (lod > 0 ? "_Far" : ""));
    }

    /// <summary>
    /// Adds to the head's own builder, so hair moves rigidly with the head. Each style but bald
    /// starts from one common shell, and the switch adds its extra pieces; Buzz has none.
    /// </summary>
    private static void Hair(MeshBuilder b, PersonLook l, Vector3 c, Vector3 size, float s, int n, int r)
    {
        if (l.Hair == HairStyle.Bald) return;
        var hair = l.HairColor;
        var dark = Shade(hair, 0.85f);
        // The shell: a little larger than the skull, raised and set back so the face and forehead stay clear.
        float grow = l.Hair switch { HairStyle.Buzz => 1.035f, HairStyle.Curly => 1.16f, _ => 1.08f };
        var shell = new Vector3(size.X * grow, size.Y * (l.Hair == HairStyle.Buzz ? 0.94f : 0.98f), size.Z * grow);
        // For an average man the usual shell ends at z 0.086 while the face reaches 0.108, so the
        // face stays clear even though the shell is larger. Raising grow or lessening the setback
        // brings hair over the forehead.
        Blob(b, c + new Vector3(0, 0.028f * s, -0.03f * s), shell, hair, n, r);
        switch (l.Hair)
        {
            case HairStyle.Short:
                Blob(b, c + new Vector3(0, 0.085f * s, 0.03f * s), new Vector3(size.X * 0.92f, 0.06f * s, size.Z * 0.62f), hair, n, r);
                break;
            case HairStyle.SidePart:
                Blob(b, c + new Vector3(0.018f * s, 0.088f * s, 0.03f * s), new Vector3(size.X * 0.95f, 0.07f * s, size.Z * 0.7f), hair, n, r, new Vector3(0, 0, -10));
                Blob(b, c + new Vector3(-0.045f * s, 0.072f * s, 0.05f * s), new Vector3(0.06f, 0.04f, 0.07f) * s, dark, n, r);
                break;
            case HairStyle.Curly:
                for (int i = 0; i < 6; i++)
                {
                    // Six curls, 60 degrees apart, in a ring round the crown. The doubled angle in
                    // the height makes them uneven: 0.012 * s up at 0 degrees, 0.006 * s down at
                    // 60.
                    float a = i / 6f * MathF.Tau;
                    var at = c + new Vector3(MathF.Sin(a) * size.X * 0.38f, 0.08f * s + MathF.Cos(a * 2f) * 0.012f * s, MathF.Cos(a) * size.Z * 0.36f - 0.02f * s);
                    // Curls use half the head's detail, with floors: 7 by 4 close up, and far away
                    // 5 by 3 where halving would give 3 by 2.
                    Blob(b, at, new Vector3(0.085f, 0.075f, 0.085f) * s, i % 2 == 0 ? hair : dark, Math.Max(5, n / 2), Math.Max(3, r / 2));
                }
                break;
            case HairStyle.Bob:
                Blob(b, c + new Vector3(0, -0.025f * s, -0.03f * s), new Vector3(size.X * 1.2f, size.Y * 0.8f, size.Z * 1.06f), hair, n, r);
                Blob(b, c + new Vector3(0, 0.075f * s, 0.045f * s), new Vector3(size.X * 0.95f, 0.06f * s, size.Z * 0.55f), hair, n, r);
                break;
            case HairStyle.Long:
                // Reaches about 0.26 below the head's centre on an average man, some 0.14 past the
                // neck joint, so it falls behind the shoulders.
                Blob(b, c + new Vector3(0, -0.1f * s, -0.045f * s), new Vector3(size.X * 1.14f, size.Y * 1.35f, size.Z * 0.75f), hair, n, r);
                for (int side = -1; side <= 1; side += 2)
                {
                    // Size.Y is already in metres, so dividing by s undoes the scaling of the
                    // vector.
                    Blob(b, c + new Vector3(side * size.X * 0.47f, -0.06f * s, 0.01f * s), new Vector3(0.05f, size.Y / s * 0.95f, 0.07f) * s, dark, n, r);
                }
                Blob(b, c + new Vector3(0, 0.075f * s, 0.045f * s), new Vector3(size.X * 0.95f, 0.055f * s, size.Z * 0.55f), hair, n, r, new Vector3(0, 0, 8));
                break;
            case HairStyle.Ponytail:
                Blob(b, c + new Vector3(0, 0.035f * s, -size.Z * 0.58f), new Vector3(0.06f, 0.06f, 0.06f) * s, dark, n, r);
                Blob(b, c + new Vector3(0, -0.07f * s, -size.Z * 0.66f), new Vector3(0.065f, 0.2f, 0.065f) * s, hair, n, r, new Vector3(-14, 0, 0));
                break;
            case HairStyle.Bun:
                Blob(b, c + new Vector3(0, 0.1f * s, -size.Z * 0.35f), new Vector3(0.095f, 0.085f, 0.095f) * s, dark, n, r);
                break;
        }
    }
}
