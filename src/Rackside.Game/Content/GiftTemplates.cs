/*
 * Registers builders that assemble the gift box and its possible contents in code, out of boxes,
 * cylinders, spheres and extruded outlines. Each builder collects its shapes in a ModelKit and
 * turns them into a single "Model" child that uses the shared vertex-colour material, so colour
 * lives in the mesh. The box builder also adds the collider, rigid body, labels, timer and marker
 * and wires them into the GiftBox component. The content builders return plain models whose origin
 * is meant for the floor of the box, where the "Content" holder sits. Box and contents meet only
 * through the resource paths and that holder, so positions in the content builders must be kept in
 * step with the box's size.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>
/// The gift box that turns up in the shop (a red parcel with a gold ribbon and bow, its lid lifted so the gift
/// shows) and what it can hold: an alarm clock for double game speed, a winged sneaker for double walking speed,
/// banknotes, a battery, staff cards for the free cashier and restocker, a VIP star, an empty little carton.
/// Everything faces -Z, into the shop, since the box stands near the front wall.
/// </summary>
public static class GiftTemplates
{
    /// <summary>
    /// Width, height and depth in metres. Walls, ribbon, lid and collider are computed from it, but
    /// the dot columns, the tissue, the heights of the gifts and the label heights are fixed
    /// numbers, so a new size means checking those by hand.
    /// </summary>
    public static readonly Vector3 BoxSize = new(0.9f, 0.46f, 0.8f);

    /// <summary>How far the lid is lifted on its back edge, in degrees.</summary>
    public const float LidOpen = 38f;

    /// <summary>
    /// These colours are written into the meshes, so a change here shows only in models built
    /// afterwards. Ink belongs to the contents, not the box: it draws the clock's marks and hands
    /// and a name line on the staff cards.
    /// </summary>
    private static readonly Color Wrap = Color.FromBytes(0xC8, 0x2E, 0x3A);
    private static readonly Color WrapInside = Color.FromBytes(0xF3, 0xE6, 0xD8);
    private static readonly Color Dot = Color.FromBytes(0xF7, 0xEE, 0xE2);
    private static readonly Color Ribbon = Color.FromBytes(0xF2, 0xC1, 0x3A);
    private static readonly Color RibbonDark = Color.FromBytes(0xD1, 0x9A, 0x1E);
    private static readonly Color Tissue = Color.FromBytes(0xFB, 0xDD, 0xE4);
    private static readonly Color TissueWhite = Color.FromBytes(0xFD, 0xF6, 0xF4);
    private static readonly Color Ink = Color.FromBytes(0x24, 0x27, 0x30);

    /// <summary>
    /// Passes the builder methods themselves, not finished objects. The two staff cards share one
    /// builder that needs to know the kind, so they are wrapped in lambdas to fit the parameterless
    /// signature.
    /// </summary>
    public static void Register()
    {
        Resources.Register(TemplatePaths.GiftBox, BuildGiftBox);
        Resources.Register(ContentPath(GiftType.Speed2X), BuildClock);
        Resources.Register(ContentPath(GiftType.Movement2X), BuildWingedSneaker);
        Resources.Register(ContentPath(GiftType.Restoker), () => BuildStaffCard(GiftType.Restoker));
        Resources.Register(ContentPath(GiftType.BlankGift), BuildEmptyCarton);
        Resources.Register(ContentPath(GiftType.FreeCash), BuildBanknotes);
        Resources.Register(ContentPath(GiftType.FreePowerUps), BuildBattery);
        Resources.Register(ContentPath(GiftType.Cashier), () => BuildStaffCard(GiftType.Cashier));
        Resources.Register(ContentPath(GiftType.VipCustomer), BuildVipStar);
    }

    /// <summary>
    /// The path ends in the enum member's name, so GiftType.Speed2X gives the folder followed by
    /// "Speed2X". Renaming a member therefore changes its path; code that looks a gift up should go
    /// through this method so both sides stay equal.
    /// </summary>
    public static string ContentPath(GiftType kind) => TemplatePaths.GiftContentFolder + kind;

    // ---- the box ----------------------------------------------------------------------------------------

    private static GameObject BuildGiftBox()
    {
        var root = new GameObject("GiftBox") { layer = LayerMask.NameToLayer("Interactable") };
        var size = BoxSize;
        var kit = new ModelKit();
        // Thickness of the walls and of the floor. The floor's top lies at this height, which is
        // why the content holder is raised by the same amount further down.
        const float t = 0.022f;
        kit.Box(new Vector3(0f, t * 0.5f, 0f), new Vector3(size.X, t, size.Z), WrapInside);
        // Four walls, red outside and paper-coloured inside, so the open top reads as a box and not a block.
        foreach (var (pos, wall) in new[]
        {
            (new Vector3(-size.X * 0.5f + t * 0.5f, size.Y * 0.5f, 0f), new Vector3(t, size.Y, size.Z)),
            (new Vector3(size.X * 0.5f - t * 0.5f, size.Y * 0.5f, 0f), new Vector3(t, size.Y, size.Z)),
            (new Vector3(0f, size.Y * 0.5f, -size.Z * 0.5f + t * 0.5f), new Vector3(size.X, size.Y, t)),
            (new Vector3(0f, size.Y * 0.5f, size.Z * 0.5f - t * 0.5f), new Vector3(size.X, size.Y, t)),
        })
        {
            kit.Box(pos, wall, Wrap);
            // The paper-coloured panel is as thick as its wall but moved 2 mm towards the middle,
            // so it stands proud inside and stays buried outside. For the left wall Sign(pos.X) is
            // -1, giving +0.002 in X, while its Z of 0 gives no shift.
            var inward = new Vector3(-MathF.Sign(pos.X) * 0.002f, 0f, -MathF.Sign(pos.Z) * 0.002f);
            // The panel is 4 mm lower than the wall and centred on it, so 2 mm of red remains
            // along the top. Only the long horizontal side is shortened, by 5 mm at each end,
            // which keeps the panel's ends inside the corners; the thickness is left alone because
            // it equals t.
            kit.Box(pos + inward, wall - new Vector3(wall.X > t ? 0.01f : 0f, 0.004f, wall.Z > t ? 0.01f : 0f), WrapInside);
        }
        WrapDots(kit, size);
        // The ribbon runs down the middle of every side and under the box.
        float rw = 0.085f, lift = 0.003f;
        // Layers are kept apart by small offsets. The ribbon's outer face lies 5 mm off the wall
        // (0.003 plus half of 0.004) and the rim band's 4 mm, so the ribbon stays in front where
        // they cross. Equal offsets would put two colours in one plane and make them flicker.
        kit.Box(new Vector3(0f, size.Y * 0.5f, -size.Z * 0.5f - lift), new Vector3(rw, size.Y + 0.004f, 0.004f), Ribbon);
        kit.Box(new Vector3(0f, size.Y * 0.5f, size.Z * 0.5f + lift), new Vector3(rw, size.Y + 0.004f, 0.004f), Ribbon);
        kit.Box(new Vector3(-size.X * 0.5f - lift, size.Y * 0.5f, 0f), new Vector3(0.004f, size.Y + 0.004f, rw), Ribbon);
        kit.Box(new Vector3(size.X * 0.5f + lift, size.Y * 0.5f, 0f), new Vector3(0.004f, size.Y + 0.004f, rw), Ribbon);
        // A rim band along the top edge.
        kit.Box(new Vector3(0f, size.Y - 0.012f, -size.Z * 0.5f - 0.002f), new Vector3(size.X + 0.004f, 0.024f, 0.004f), RibbonDark);
        kit.Box(new Vector3(0f, size.Y - 0.012f, size.Z * 0.5f + 0.002f), new Vector3(size.X + 0.004f, 0.024f, 0.004f), RibbonDark);
        kit.Box(new Vector3(-size.X * 0.5f - 0.002f, size.Y - 0.012f, 0f), new Vector3(0.004f, 0.024f, size.Z + 0.004f), RibbonDark);
        kit.Box(new Vector3(size.X * 0.5f + 0.002f, size.Y - 0.012f, 0f), new Vector3(0.004f, 0.024f, size.Z + 0.004f), RibbonDark);
        // The lid's origin is its hinge, so placing it at the rim and pitching it lifts the front
        // edge. The extra 0.02 matches the lid's overhang at the back. At 38 degrees the 0.84 m
        // deep lid rises about 0.52 m at the front, and its highest edge ends up near 1.06 m.
        kit.Append(Lid(size), new Vector3(0f, size.Y, size.Z * 0.5f + 0.02f), new Vector3(LidOpen, 0f, 0f));
        // Comes after the last shape, because the kit's collected pieces are turned into the
        // visible object here.
        kit.BuildObject("Model", SharedMaterials.VertexColored, root.transform);

        // Gifts are modelled with y = 0 on the inner floor, so the holder carries the floor's
        // thickness. It is a separate object from the model, which lets a gift be parented to it
        // without touching the box's own mesh.
        var holder = new GameObject("Content");
        holder.transform.SetParent(root.transform, false);
        holder.transform.localPosition = new Vector3(0f, t, 0f);

        // The aim finds the box and what stands in it.
        var body = root.AddComponent<BoxCollider>();
        // Reaches from the floor, y = 0, to 0.6, which is 0.14 above the 0.46 rim. The bottom must
        // stay at 0, or the box would float above or sink into the ground it rests on.
        body.center = new Vector3(0f, 0.3f, 0f);
        body.size = new Vector3(size.X, 0.6f, size.Z);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 20f;
        // Friction and both drags are shared with the loose products, so tuning them there changes
        // how the box slides and turns as well.
        rb.friction = ProductTemplates.LooseFriction;
        rb.drag = ProductTemplates.LooseDrag;
        rb.angularDrag = ProductTemplates.LooseAngularDrag;

        var box = root.AddComponent<GiftBox>();
        box.infoName = "Gift Box";
        box.instruction = "Watch an advert to open the gift";
        box.parent = holder.transform;
        box.highlighter = root.AddComponent<Highlighter>();

        // Takes its centre and size from the collider instead of repeating the numbers, so the two
        // keep agreeing when the collider changes. The body must therefore be sized before this
        // call.
        box.touchInput = ItemTouchInput.Build(root, box, body.center, body.size);

        var hud = new GameObject("HudMarker");
        hud.transform.SetParent(root.transform, false);
        var marker = hud.AddComponent<HudMarker>();
        marker.offset = new Vector3(0f, 1.6f, 0f);
        marker.label = "Gift box";
        // A newly built box starts with its marker hidden. The GiftBox gets the whole object, not
        // just the HudMarker, so the marker can be shown by activating it.
        hud.SetActive(false);
        box.hudElement = hud;

        // Both above the lifted lid, which would hide them from the front.
        box.captionText = Label(root.transform, "Caption", 1.14f, 0.075f, Color.white, new Color(0.55f, 0.12f, 0.18f, 0.92f));
        var timerLabel = Label(root.transform, "Countdown", 1.32f, 0.1f, Color.white, new Color(0.1f, 0.12f, 0.16f, 0.9f));
        var timer = root.AddComponent<GiftTimer>();
        timer.startTime = 60f;
        timer.timerText = timerLabel;
        // Formatted from startTime, so the label already shows the full time before the timer has
        // run. The start time has to be assigned first, or the text would come from the
        // component's default.
        timerLabel.text = GiftTimer.Format(timer.startTime);
        box.timer = timer;
        return root;
    }

    /// <summary>
    /// Gives both labels the same bold, camera-facing style and viewing distance; height is
    /// measured from the bottom of the box. No text is set here: the countdown is filled in by the
    /// caller, while the caption is only handed to the GiftBox.
    /// </summary>
    private static WorldLabel Label(Transform parent, string name, float height, float fontSize, Color text, Color plate)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0f, height, 0f);
        var label = go.AddComponent<WorldLabel>();
        label.fontSize = fontSize;
        label.bold = true;
        label.color = text;
        label.background = plate;
        label.billboard = true;
        label.maxDistance = 16f;
        return label;
    }

    /// <summary>The lid, hinged on its back edge (the origin), reaching towards -Z, with the ribbon cross and bow on top.</summary>
    private static ModelKit Lid(Vector3 size)
    {
        var lid = new ModelKit();
        // Adds 0.04 to width and depth, so the closed lid would overhang the box by 2 cm on every
        // side: 0.94 by 0.84 m for the present size.
        float w = size.X + 0.04f, d = size.Z + 0.04f, h = 0.1f;
        // Half a depth forward and half a height up puts the lower back edge exactly on the
        // origin. Moving this centre would move the hinge, and the lid would swing away from the
        // rim when tilted.
        var c = new Vector3(0f, h * 0.5f, -d * 0.5f);
        lid.Box(c, new Vector3(w, h, d), Wrap);
        // Lowered by 4 mm and narrower than the lid, so it shows only from below: the underside
        // gets the paper colour while the top and sides stay red.
        lid.Box(c - new Vector3(0f, 0.004f, 0f), new Vector3(w - 0.03f, h, d - 0.03f), WrapInside);
        // Each band is 4 mm higher than the lid on top and 3 mm longer at each end, but flush with
        // it at the bottom. The two share a top plane where they cross, which doesn't show because
        // they have the same colour.
        lid.Box(c + new Vector3(0f, 0.002f, 0f), new Vector3(0.085f, h + 0.004f, d + 0.006f), Ribbon);
        lid.Box(c + new Vector3(0f, 0.002f, 0f), new Vector3(w + 0.006f, h + 0.004f, 0.085f), Ribbon);
        // The bow: two loops, a knot and two tails.
        var top = new Vector3(0f, h, -d * 0.5f);
        lid.Sphere(top + new Vector3(-0.1f, 0.06f, 0f), new Vector3(0.2f, 0.09f, 0.11f), Ribbon, 6, 10);
        lid.Sphere(top + new Vector3(0.1f, 0.06f, 0f), new Vector3(0.2f, 0.09f, 0.11f), Ribbon, 6, 10);
        // The dark ellipsoids are smaller than the loops in width and height but slightly deeper,
        // 0.115 against 0.11, so they break through only at the front and back and read as the
        // hollows of the loops.
        lid.Sphere(top + new Vector3(-0.1f, 0.062f, 0f), new Vector3(0.12f, 0.05f, 0.115f), RibbonDark, 6, 10);
        lid.Sphere(top + new Vector3(0.1f, 0.062f, 0f), new Vector3(0.12f, 0.05f, 0.115f), RibbonDark, 6, 10);
        lid.Sphere(top + new Vector3(0f, 0.05f, 0f), new Vector3(0.07f, 0.07f, 0.07f), RibbonDark, 6, 10);
        lid.Box(top + new Vector3(-0.05f, 0.012f, -0.09f), new Vector3(0.05f, 0.008f, 0.16f), Ribbon, new Vector3(0f, 25f, 0f));
        lid.Box(top + new Vector3(0.05f, 0.012f, -0.09f), new Vector3(0.05f, 0.008f, 0.16f), Ribbon, new Vector3(0f, -25f, 0f));
        return lid;
    }

    /// <summary>Cream polka dots on the wrapping paper, a few to a side and clear of the ribbon.</summary>
    private static void WrapDots(ModelKit kit, Vector3 size)
    {
        float[] across = [-0.32f, -0.18f, 0.18f, 0.32f];
        float[] up = [0.1f, 0.23f, 0.36f];
        for (int i = 0; i < across.Length; i++)
        {
            for (int j = 0; j < up.Length; j++)
            {
                // The middle row is shifted by 0.05 to stagger the pattern. Its columns become
                // -0.27, -0.13, 0.23 and 0.37; with the dot radius of 0.022 the nearest one ends
                // at 0.108 from the middle, clear of the ribbon's 0.0425, and the farthest at
                // 0.392, inside the 0.45 half-width.
                float x = across[i] + ((j & 1) == 0 ? 0f : 0.05f);
                float y = up[j];
                kit.Cylinder(new Vector3(x, y, -size.Z * 0.5f - 0.001f), 0.022f, 0.022f, 0.003f, Dot, 10, new Vector3(-90f, 0f, 0f));
                // The opposite face uses the negated offset, as if the wall were turned half
                // round, so a viewer sees the same pattern on both. The rotation points each thin
                // cylinder outwards from its own wall.
                kit.Cylinder(new Vector3(-x, y, size.Z * 0.5f + 0.001f), 0.022f, 0.022f, 0.003f, Dot, 10, new Vector3(90f, 0f, 0f));
                // Scales the column to the shorter side walls: 0.37 becomes about 0.33, which
                // stays inside their 0.4 half-depth.
                float z = x * size.Z / size.X;
                kit.Cylinder(new Vector3(-size.X * 0.5f - 0.001f, y, z), 0.022f, 0.022f, 0.003f, Dot, 10, new Vector3(0f, 0f, 90f));
                kit.Cylinder(new Vector3(size.X * 0.5f + 0.001f, y, -z), 0.022f, 0.022f, 0.003f, Dot, 10, new Vector3(0f, 0f, -90f));
            }
        }
    }

    /// <summary>Crumpled tissue paper the small gifts sit on, so they show over the rim.</summary>
    private static void TissueNest(ModelKit kit)
    {
        (Vector3 at, Vector3 scale, bool white)[] puffs =
        [
            (new Vector3(-0.25f, 0.16f, -0.2f), new Vector3(0.34f, 0.26f, 0.3f), false),
            (new Vector3(0.24f, 0.17f, -0.18f), new Vector3(0.36f, 0.28f, 0.32f), true),
            (new Vector3(-0.22f, 0.18f, 0.18f), new Vector3(0.38f, 0.3f, 0.34f), true),
            (new Vector3(0.22f, 0.16f, 0.2f), new Vector3(0.36f, 0.26f, 0.32f), false),
            (new Vector3(0f, 0.14f, 0f), new Vector3(0.5f, 0.24f, 0.46f), false),
        ];
        // Each content builder adds this nest to its own kit, so the tissue belongs to the gift's
        // model and not to the box. A box with nothing under its holder shows its bare floor.
        foreach (var (at, scale, white) in puffs) kit.Sphere(at, scale, white ? TissueWhite : Tissue, 5, 9);
    }

    /// <summary>
    /// Adds no collider, layer or behaviour, so aiming and touching remain the business of the box
    /// around it.
    /// </summary>
    private static GameObject Content(string name, ModelKit kit)
    {
        var root = new GameObject(name);
        kit.BuildObject("Model", SharedMaterials.VertexColored, root.transform);
        return root;
    }

    // ---- the contents -----------------------------------------------------------------------------------

    /// <summary>A red twin-bell alarm clock with a fast-forward badge: a minute of double game speed.</summary>
    private static GameObject BuildClock()
    {
        var kit = new ModelKit();
        TissueNest(kit);
        var red = Color.FromBytes(0xE2, 0x4B, 0x3C);
        var gold = Color.FromBytes(0xE9, 0xB6, 0x3A);
        var c = new Vector3(0f, 0.52f, 0f);
        // A cylinder grows from its given point along its own up axis; the -90 degree turn makes
        // that -Z. This one starts at z = 0.045 and ends at -0.045, exactly where the white dial
        // begins.
        kit.Cylinder(c + new Vector3(0f, 0f, 0.045f), 0.15f, 0.15f, 0.09f, red, 18, new Vector3(-90f, 0f, 0f));
        kit.Cylinder(c + new Vector3(0f, 0f, -0.045f), 0.128f, 0.128f, 0.006f, Color.white, 18, new Vector3(-90f, 0f, 0f));
        for (int i = 0; i < 12; i++)
        {
            // Sine for X and cosine for Y start at twelve o'clock and run clockwise as seen from
            // the front: i = 3 gives 90 degrees and points right, at three. Every third mark is
            // 0.03 long, the others 0.015.
            float a = i * MathF.PI / 6f;
            var dir = new Vector3(MathF.Sin(a), MathF.Cos(a), 0f);
            float len = i % 3 == 0 ? 0.03f : 0.015f;
            kit.Bar(c + dir * 0.1f + new Vector3(0f, 0f, -0.053f), c + dir * (0.1f + len) + new Vector3(0f, 0f, -0.053f), 0.008f, Ink);
        }
        // Marks, hands and centre pin sit at -0.053, -0.056, -0.058 and -0.06, each a little
        // nearer the player, so they overlap in a fixed order.
        kit.Bar(c + new Vector3(0f, 0f, -0.056f), c + new Vector3(0f, 0.085f, -0.056f), 0.011f, Ink);
        kit.Bar(c + new Vector3(0f, 0f, -0.058f), c + new Vector3(0.06f, -0.02f, -0.058f), 0.013f, Ink);
        kit.Sphere(c + new Vector3(0f, 0f, -0.06f), new Vector3(0.02f, 0.02f, 0.01f), red, 4, 8);
        // Bells, hammer and feet.
        kit.Sphere(c + new Vector3(-0.1f, 0.14f, 0.01f), new Vector3(0.1f, 0.09f, 0.1f), gold, 6, 10);
        kit.Sphere(c + new Vector3(0.1f, 0.14f, 0.01f), new Vector3(0.1f, 0.09f, 0.1f), gold, 6, 10);
        kit.Bar(c + new Vector3(0f, 0.15f, 0.01f), c + new Vector3(0f, 0.2f, 0.01f), 0.012f, gold);
        kit.Bar(c + new Vector3(-0.1f, -0.11f, 0.02f), c + new Vector3(-0.12f, -0.18f, 0.02f), 0.02f, gold);
        kit.Bar(c + new Vector3(0.1f, -0.11f, 0.02f), c + new Vector3(0.12f, -0.18f, 0.02f), 0.02f, gold);
        // The fast-forward badge stuck on its shoulder.
        var badge = c + new Vector3(0.15f, -0.1f, -0.08f);
        kit.Cylinder(badge + new Vector3(0f, 0f, 0.01f), 0.06f, 0.06f, 0.012f, Color.FromBytes(0x2D, 0x6C, 0xD0), 14, new Vector3(-90f, 0f, 0f));
        Vector2[] tri = [new(-0.02f, -0.025f), new(0.02f, 0f), new(-0.02f, 0.025f)];
        kit.Extrude(Ccw(tri), 0.006f, Color.white, badge + new Vector3(-0.014f, 0f, -0.004f));
        kit.Extrude(Ccw(tri), 0.006f, Color.white, badge + new Vector3(0.016f, 0f, -0.004f));
        return Content("AlarmClock", kit);
    }

    /// <summary>A blue running shoe with white wings at the heel: half a minute of double walking speed.</summary>
    private static GameObject BuildWingedSneaker()
    {
        var kit = new ModelKit();
        TissueNest(kit);
        var blue = Color.FromBytes(0x2F, 0x7B, 0xD8);
        var sole = Color.FromBytes(0xF4, 0xF4, 0xF0);
        // The shoe gets a kit of its own around the origin, so that sole, upper and wings can be
        // lifted and tilted together in one Append.
        var shoe = new ModelKit();
        shoe.Box(new Vector3(0f, 0.02f, 0f), new Vector3(0.32f, 0.04f, 0.12f), sole);
        shoe.Box(new Vector3(-0.045f, 0.085f, 0f), new Vector3(0.2f, 0.09f, 0.11f), blue);
        shoe.Sphere(new Vector3(0.075f, 0.065f, 0f), new Vector3(0.17f, 0.09f, 0.112f), blue, 6, 10);
        shoe.Box(new Vector3(-0.1f, 0.14f, 0f), new Vector3(0.1f, 0.05f, 0.105f), blue);
        shoe.Box(new Vector3(-0.1f, 0.167f, 0f), new Vector3(0.11f, 0.012f, 0.11f), sole);
        // Each lace lies 0.035 further towards the toe and 0.012 lower than the last, following
        // the slope of the shoe. They are 4 mm wider than the upper, so their ends show on both
        // sides.
        for (int i = 0; i < 3; i++) shoe.Box(new Vector3(-0.02f + i * 0.035f, 0.128f - i * 0.012f, 0f), new Vector3(0.012f, 0.008f, 0.114f), Color.white);
        shoe.Bar(new Vector3(-0.15f, 0.05f, -0.057f), new Vector3(0.12f, 0.05f, -0.057f), 0.01f, Color.FromBytes(0xF2, 0xC1, 0x3A));
        Vector2[] wing =
        [
            new(0f, 0f), new(-0.07f, -0.005f), new(-0.13f, 0.02f), new(-0.1f, 0.045f), new(-0.17f, 0.06f),
            new(-0.13f, 0.09f), new(-0.2f, 0.11f), new(-0.14f, 0.14f), new(-0.19f, 0.18f), new(-0.08f, 0.15f), new(-0.02f, 0.08f),
        ];
        // The outline is listed clockwise, so Ccw reverses it. The same shape serves both sides of
        // the heel because it lies in the X/Y plane and only Z differs.
        shoe.Extrude(Ccw(wing), 0.012f, Color.white, new Vector3(-0.12f, 0.12f, -0.064f), new Vector3(0f, 0f, 0f));
        shoe.Extrude(Ccw(wing), 0.012f, Color.white, new Vector3(-0.12f, 0.12f, 0.064f), new Vector3(0f, 0f, 0f));
        kit.Append(shoe, new Vector3(0f, 0.4f, 0f), new Vector3(0f, 0f, 12f));
        return Content("WingedSneaker", kit);
    }

    /// <summary>Three bundles of banknotes and a few coins: free cash.</summary>
    private static GameObject BuildBanknotes()
    {
        var kit = new ModelKit();
        TissueNest(kit);
        var note = Color.FromBytes(0x5C, 0xA3, 0x63);
        var noteDark = Color.FromBytes(0x3B, 0x7A, 0x45);
        var band = Color.FromBytes(0xF1, 0xE2, 0xB8);
        var gold = Color.FromBytes(0xE9, 0xB6, 0x3A);
        void Bundle(Vector3 at, Vector3 euler)
        {
            // Each bundle is modelled around its own centre, so the angles turn it in place
            // instead of swinging it around the box's origin.
            var b = new ModelKit();
            b.Box(Vector3.Zero, new Vector3(0.3f, 0.05f, 0.14f), note);
            // The print is only on the upper face. That is why the standing bundle is pitched by
            // -65 degrees: it turns this face towards -Z, while a positive angle would show the
            // blank back.
            b.Box(new Vector3(0f, 0.0255f, 0f), new Vector3(0.27f, 0.002f, 0.11f), noteDark);
            b.Sphere(new Vector3(0f, 0.027f, 0f), new Vector3(0.06f, 0.004f, 0.08f), note, 4, 10);
            b.Box(Vector3.Zero, new Vector3(0.05f, 0.054f, 0.144f), band);
            kit.Append(b, at, euler);
        }
        Bundle(new Vector3(-0.1f, 0.37f, 0.02f), new Vector3(0f, 10f, 0f));
        Bundle(new Vector3(0.12f, 0.37f, -0.03f), new Vector3(0f, -15f, 0f));
        // The top bundle stands up against the others, its face to the player.
        Bundle(new Vector3(0f, 0.5f, 0.08f), new Vector3(-65f, 0f, 0f));
        for (int i = 0; i < 4; i++)
        {
            // Coins are 0.01 thick and climb by 0.012, while Z alternates between -0.12 and -0.09,
            // so they look like a loose, leaning pile without sharing a plane.
            kit.Cylinder(new Vector3(-0.22f + i * 0.03f, 0.4f + i * 0.012f, -0.12f + (i & 1) * 0.03f), 0.035f, 0.035f, 0.01f, gold, 12);
        }
        return Content("Banknotes", kit);
    }

    /// <summary>A green battery with a yellow lightning bolt: energy.</summary>
    private static GameObject BuildBattery()
    {
        var kit = new ModelKit();
        TissueNest(kit);
        var body = Color.FromBytes(0x2B, 0x2F, 0x38);
        var charge = Color.FromBytes(0x46, 0xC2, 0x6A);
        var metal = Color.FromBytes(0xC9, 0xCD, 0xD4);
        var bottom = new Vector3(0f, 0.3f, 0f);
        kit.Cylinder(bottom, 0.1f, 0.1f, 0.3f, body, 16);
        // Only 2 mm wider than the body and 0.2 of its 0.3 height, so the dark casing shows above
        // the green like the empty part of a charge gauge.
        kit.Cylinder(bottom + new Vector3(0f, 0.01f, 0f), 0.102f, 0.102f, 0.2f, charge, 16);
        kit.Cylinder(bottom + new Vector3(0f, 0.3f, 0f), 0.08f, 0.08f, 0.012f, metal, 14);
        kit.Cylinder(bottom + new Vector3(0f, 0.312f, 0f), 0.035f, 0.035f, 0.03f, metal, 10);
        kit.Cylinder(bottom - new Vector3(0f, 0.008f, 0f), 0.095f, 0.095f, 0.01f, metal, 14);
        Vector2[] bolt =
        [
            new(0.02f, 0.1f), new(-0.045f, -0.005f), new(-0.005f, -0.005f), new(-0.025f, -0.1f),
            new(0.05f, 0.02f), new(0.008f, 0.02f), new(0.04f, 0.1f),
        ];
        // The sleeve's radius is 0.102, so the flat bolt is set at 0.104 to stay in front of the
        // curved surface; nearer the axis its middle would sink in.
        kit.Extrude(Ccw(bolt), 0.01f, Color.FromBytes(0xFF, 0xD8, 0x3B), bottom + new Vector3(0f, 0.15f, -0.104f));
        return Content("Battery", kit);
    }

    /// <summary>A staff card on a lanyard: orange with a carton for the restocker, green with a till drawer for the cashier.</summary>
    private static GameObject BuildStaffCard(GiftType kind)
    {
        // Anything other than Cashier gets the restocker's card, so a further kind of staff would
        // need its own case here.
        bool cashier = kind == GiftType.Cashier;
        var kit = new ModelKit();
        TissueNest(kit);
        var header = cashier ? Color.FromBytes(0x2E, 0x9E, 0x5B) : Color.FromBytes(0xEE, 0x8A, 0x2B);
        var skin = Color.FromBytes(0xE8, 0xB8, 0x94);
        var shirt = cashier ? Color.FromBytes(0x2E, 0x9E, 0x5B) : Color.FromBytes(0xEE, 0x8A, 0x2B);
        var card = new ModelKit();
        card.Box(Vector3.Zero, new Vector3(0.22f, 0.3f, 0.012f), Color.white);
        // The card's front is at z = -0.006, and details are stacked towards the player from
        // there: the header ends at -0.0085 and its white label at -0.010. A new detail needs a Z
        // in front of whatever it covers.
        card.Box(new Vector3(0f, 0.12f, -0.007f), new Vector3(0.22f, 0.06f, 0.003f), header);
        card.Box(new Vector3(0f, 0.12f, -0.009f), new Vector3(0.05f, 0.016f, 0.002f), Color.white);
        // The portrait: a head over shoulders.
        card.Sphere(new Vector3(-0.045f, 0.03f, -0.009f), new Vector3(0.06f, 0.065f, 0.006f), skin, 5, 10);
        card.Sphere(new Vector3(-0.045f, -0.04f, -0.009f), new Vector3(0.1f, 0.06f, 0.006f), shirt, 5, 10);
        // White on the white card, this covers the lower end of the rounded shoulders, so the
        // portrait stops in a straight line at y = -0.06.
        card.Box(new Vector3(-0.045f, -0.075f, -0.009f), new Vector3(0.1f, 0.03f, 0.006f), Color.white);
        // Name lines.
        card.Box(new Vector3(0.055f, 0.04f, -0.008f), new Vector3(0.07f, 0.012f, 0.002f), Ink);
        card.Box(new Vector3(0.05f, 0.01f, -0.008f), new Vector3(0.06f, 0.01f, 0.002f), Color.FromBytes(0x9A, 0x9F, 0xAA));
        if (cashier)
        {
            // A till drawer with a coin.
            card.Box(new Vector3(0.055f, -0.06f, -0.009f), new Vector3(0.075f, 0.045f, 0.006f), Color.FromBytes(0x3C, 0x43, 0x52));
            card.Cylinder(new Vector3(0.055f, -0.06f, -0.012f), 0.015f, 0.015f, 0.004f, Color.FromBytes(0xE9, 0xB6, 0x3A), 10, new Vector3(-90f, 0f, 0f));
        }
        else
        {
            // A carton with its tape.
            card.Box(new Vector3(0.055f, -0.06f, -0.009f), new Vector3(0.07f, 0.05f, 0.006f), StoreTemplates.Cardboard);
            card.Box(new Vector3(0.055f, -0.06f, -0.0125f), new Vector3(0.012f, 0.05f, 0.002f), StoreTemplates.Tape);
        }
        // The clip and the lanyard loop over it.
        card.Box(new Vector3(0f, 0.158f, 0f), new Vector3(0.05f, 0.02f, 0.02f), Color.FromBytes(0xB8, 0xBD, 0xC6));
        card.Bar(new Vector3(0f, 0.165f, 0f), new Vector3(-0.09f, 0.3f, 0.02f), 0.014f, header);
        card.Bar(new Vector3(0f, 0.165f, 0f), new Vector3(0.09f, 0.3f, 0.02f), 0.014f, header);
        card.Bar(new Vector3(-0.09f, 0.3f, 0.02f), new Vector3(0.09f, 0.3f, 0.02f), 0.014f, header);
        kit.Append(card, new Vector3(0f, 0.5f, 0.02f), new Vector3(-12f, 0f, cashier ? -6f : 6f));
        return Content(cashier ? "CashierCard" : "RestockerCard", kit);
    }

    /// <summary>A gold star on a little stand: a VIP customer.</summary>
    private static GameObject BuildVipStar()
    {
        var kit = new ModelKit();
        TissueNest(kit);
        var gold = Color.FromBytes(0xF2, 0xC1, 0x3A);
        var goldDark = Color.FromBytes(0xC9, 0x8F, 0x1A);
        var purple = Color.FromBytes(0x6C, 0x3F, 0xB5);
        kit.Cylinder(new Vector3(0f, 0.3f, 0f), 0.09f, 0.07f, 0.05f, purple, 14);
        kit.Bar(new Vector3(0f, 0.35f, 0f), new Vector3(0f, 0.45f, 0f), 0.025f, goldDark);
        var centre = new Vector3(0f, 0.58f, 0f);
        kit.Extrude(Star(0.16f, 0.07f), 0.03f, goldDark, centre);
        // The lighter star is smaller and set forward, leaving the dark one visible as a border.
        // It is added only on the -Z side, the one that faces the shop.
        kit.Extrude(Star(0.13f, 0.055f), 0.012f, gold, centre + new Vector3(0f, 0f, -0.02f));
        return Content("VipStar", kit);
    }

    /// <summary>A small open carton with nothing in it: a gift that held only the surprise.</summary>
    private static GameObject BuildEmptyCarton()
    {
        var kit = new ModelKit();
        TissueNest(kit);
        var carton = new ModelKit();
        var size = new Vector3(0.26f, 0.16f, 0.2f);
        const float t = 0.008f;
        var inside = ProductModels.Shade(StoreTemplates.Cardboard, 0.8f);
        carton.Box(new Vector3(0f, t * 0.5f, 0f), new Vector3(size.X, t, size.Z), inside);
        carton.Box(new Vector3(-size.X * 0.5f, size.Y * 0.5f, 0f), new Vector3(t, size.Y, size.Z), StoreTemplates.Cardboard);
        carton.Box(new Vector3(size.X * 0.5f, size.Y * 0.5f, 0f), new Vector3(t, size.Y, size.Z), StoreTemplates.Cardboard);
        carton.Box(new Vector3(0f, size.Y * 0.5f, -size.Z * 0.5f), new Vector3(size.X, size.Y, t), StoreTemplates.Cardboard);
        carton.Box(new Vector3(0f, size.Y * 0.5f, size.Z * 0.5f), new Vector3(size.X, size.Y, t), StoreTemplates.Cardboard);
        // Flaps folded open.
        carton.Box(new Vector3(0f, size.Y + 0.045f, -size.Z * 0.5f - 0.03f), new Vector3(size.X, t, 0.1f), StoreTemplates.CardboardDark, new Vector3(-50f, 0f, 0f));
        carton.Box(new Vector3(0f, size.Y + 0.045f, size.Z * 0.5f + 0.03f), new Vector3(size.X, t, 0.1f), StoreTemplates.CardboardDark, new Vector3(50f, 0f, 0f));
        // The backward turn of the X axis tips the opening towards -Z, so the player can see that
        // the carton is empty.
        kit.Append(carton, new Vector3(0f, 0.3f, 0f), new Vector3(-15f, 20f, 0f));
        return Content("EmptyCarton", kit);
    }

    /// <summary>A five-pointed star outline, counter-clockwise, point up.</summary>
    private static Vector2[] Star(float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Even points take the outer radius, odd ones the inner. Starting at 90 degrees in
            // steps of 36, Star(0.16, 0.07) begins with (0, 0.16) and then about (-0.041, 0.057).
            // The angle only grows, so callers can extrude the result without Ccw.
            float r = (i & 1) == 0 ? outer : inner;
            float a = MathF.PI * 0.5f + i * MathF.PI / 5f;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return pts;
    }

    /// <summary>The outline turned counter-clockwise, as the extruder wants it, whichever way it was written.</summary>
    private static Vector2[] Ccw(Vector2[] pts)
    {
        float area = 0f;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            // Sums twice the signed area; the modulo joins the last point to the first. The
            // clock's triangle gives +0.002 and is kept, while the sneaker's wing gives about
            // -0.037 and is reversed.
            area += a.X * b.Y - b.X * a.Y;
        }
        // An empty or zero-area outline has no direction and also comes back unchanged. The caller
        // then holds the very array it passed in, not a copy.
        if (area >= 0f) return pts;
        // Reversing a clone leaves the caller's outline in the order it was written.
        var copy = (Vector2[])pts.Clone();
        Array.Reverse(copy);
        return copy;
    }
}
