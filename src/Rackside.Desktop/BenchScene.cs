/*
 * Builds a fixed shop scene for the renderer: room, street, lights, stocked furniture, people,
 * camera and a heads-up panel. Register hands Build to the scene manager, and Build then runs from
 * top to bottom, sharing meshes and materials between many objects and counting products,
 * furniture and people as it places them. World objects go through Make, while BuildHud lays out
 * the panel with the Rect, Image and Label helpers in top-left coordinates. Positions and colours
 * come from loop indices and constants, with no random numbers, so the layout is the same on each
 * run. The counts are published in LastCounts at the end of Build.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Desktop;

/// <summary>
/// A generic, fully stocked shop made of primitives: the render test scene and the render benchmark's load
/// (2,000 product meshes, 40 furniture pieces, 12 of the game's people, ceiling lights, windows onto a street). It
/// knows nothing of the game's rules; it only fills the scene graph the way a busy shop would.
/// </summary>
public static class BenchScene
{
    public const string Name = "bench";

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>Counts of what <see cref="Build"/> puts in, for the benchmark's report and the tests.</summary>
    public static (int products, int furniture, int people) LastCounts { get; private set; }

    /// <summary>
    /// Colours both the product materials and the sign's stripes. Product code takes indices modulo
    /// the length, so colours may be added, but the order decides which product gets which colour.
    /// </summary>
    private static readonly Color[] Palette =
    {
        new(0.16f, 0.23f, 0.48f), new(0.78f, 0.17f, 0.16f), new(0.88f, 0.66f, 0.16f), new(0.1f, 0.56f, 0.56f),
        new(0.93f, 0.93f, 0.9f), new(0.13f, 0.13f, 0.15f), new(0.43f, 0.48f, 0.2f), new(0.92f, 0.52f, 0.62f),
        new(0.56f, 0.57f, 0.6f), new(0.31f, 0.43f, 0.64f),
    };

    /// <summary>
    /// Needs a current Runtime, whose render settings it changes in place. The room spans x from
    /// -10 to 10 and z from 0 to 14, with the floor at y = 0; the street lies at negative z. Most
    /// positions below are worked out from these numbers.
    /// </summary>
    public static void Build()
    {
        int products = 0, furniture = 0, people = 0;
        var rs = Runtime.Current.Rendering.Settings;
        rs.ambientLight = new Color(0.34f, 0.34f, 0.38f);
        rs.skybox.color = new Color(0.55f, 0.72f, 0.95f);
        rs.skybox.SetFloat("_Exposure", 1f);
        rs.fogColor = new Color(0.72f, 0.8f, 0.9f);

        var productMats = new Material[Palette.Length];
        // One material per palette colour, shared by all the products, so 2,000 objects use only
        // ten product materials.
        for (int i = 0; i < Palette.Length; i++) productMats[i] = new Material(Palette[i], "Cloth" + i) { smoothness = 0.1f };

        // Room: floor, ceiling, walls; the front wall (z = 0) has three wide windows onto the street.
        var floorTex = Checker(64, new Color(0.74f, 0.62f, 0.46f), new Color(0.68f, 0.56f, 0.4f));
        // The repeat of 10 by 7 keeps the proportions of the 20 by 14 floor, so the planks are not
        // stretched.
        var floorMat = new Material(Color.white, "Floor") { mainTexture = floorTex, textureScale = new Vector2(10, 7), smoothness = 0.35f };
        var wallMat = new Material(new Color(0.9f, 0.88f, 0.83f), "Wall");
        var accentMat = new Material(new Color(0.2f, 0.42f, 0.38f), "Accent");
        var ceilingMat = new Material(new Color(0.95f, 0.95f, 0.95f), "Ceiling");
        var glassMat = new Material(new Color(0.7f, 0.85f, 0.95f, 0.22f), "Glass") { transparent = true, smoothness = 0.9f };
        Make("Floor", Primitives.Plane(new Vector2(20, 14)), floorMat, new Vector3(0, 0, 7));
        // Centred at 3.45 and 0.1 thick, the ceiling has its underside at 3.4, exactly the height
        // of the walls. The side and back walls are likewise pushed out by half their thickness,
        // so their inner faces lie on the room's edge.
        Make("Ceiling", Primitives.Box(20, 0.1f, 14), ceilingMat, new Vector3(0, 3.45f, 7));
        Make("BackWall", Primitives.Box(20, 3.4f, 0.2f), wallMat, new Vector3(0, 1.7f, 14.1f));
        Make("LeftWall", Primitives.Box(0.2f, 3.4f, 14), accentMat, new Vector3(-10.1f, 1.7f, 7));
        Make("RightWall", Primitives.Box(0.2f, 3.4f, 14), wallMat, new Vector3(10.1f, 1.7f, 7));
        var pillar = Primitives.Box(1.25f, 3.4f, 0.25f);
        // Pillars and windows share a step of 6.25, which is one pillar of 1.25 plus one pane of
        // 5. Changing any of the three means changing the others.
        for (int i = 0; i < 4; i++) Make("Pillar", pillar, wallMat, new Vector3(-9.4f + i * 6.25f, 1.7f, -0.1f));
        Make("Sill", Primitives.Box(20, 0.5f, 0.25f), wallMat, new Vector3(0, 0.25f, -0.1f));
        Make("Header", Primitives.Box(20, 0.6f, 0.25f), accentMat, new Vector3(0, 3.1f, -0.1f));
        // The pane fills the height between sill and header: the sill ends at 0.5, the header
        // starts at 2.8, and 2.3 centred on 1.65 covers just that.
        var pane = Primitives.Box(5f, 2.3f, 0.03f);
        for (int i = 0; i < 3; i++) Make("Window", pane, glassMat, new Vector3(-6.3f + i * 6.25f, 1.65f, -0.1f));

        // The street outside: pavement, road, and a row of houses opposite with lit windows.
        Make("Pavement", Primitives.Plane(new Vector2(60, 4)), new Material(new Color(0.62f, 0.62f, 0.6f), "Pavement"), new Vector3(0, -0.02f, -2.2f));
        Make("Road", Primitives.Plane(new Vector2(60, 8)), new Material(new Color(0.22f, 0.22f, 0.24f), "Road"), new Vector3(0, -0.04f, -8.2f));
        Make("Grass", Primitives.Plane(new Vector2(120, 120)), new Material(new Color(0.36f, 0.52f, 0.28f), "Grass"), new Vector3(0, -0.06f, 0));
        var houseColors = new[] { new Color(0.8f, 0.5f, 0.38f), new Color(0.85f, 0.8f, 0.62f), new Color(0.55f, 0.62f, 0.72f), new Color(0.72f, 0.42f, 0.42f) };
        var lit = new Material(new Color(0.95f, 0.85f, 0.55f), "LitWindow") { emission = new Color(0.6f, 0.5f, 0.25f) };
        var windowMesh = Primitives.Box(1.1f, 1.2f, 0.05f);
        for (int i = 0; i < 8; i++)
        {
            float x = -28 + i * 8f;
            // Varies the heights without random numbers: the eight houses come out 6, 8, 10, 7, 9,
            // 6, 8 and 10 high.
            float h = 6 + (i * 37 % 5);
            var house = Make("House", Primitives.Box(7.2f, h, 6), new Material(houseColors[i % houseColors.Length], "House" + i), new Vector3(x, h * 0.5f, -16));
            _ = house;
            // One row of windows per full 3 units of height, so a house 8 high gets two rows and
            // one 10 high gets three.
            for (int f = 0; f < (int)(h / 3); f++)
            {
                // The house fronts are at z = -13; at -12.97 the thin window boxes stand just
                // proud of them and are not hidden inside the wall.
                for (int w = 0; w < 3; w++) Make("HouseWindow", windowMesh, lit, new Vector3(x - 2.2f + w * 2.2f, 1.8f + f * 3f, -12.97f));
            }
        }

        // Ceiling lights: a fixture and a point light in a 3 x 2 grid, plus the sun through the windows.
        var fixture = Primitives.Box(1.2f, 0.06f, 0.3f);
        var fixtureMat = new Material(Color.white, "LampPanel") { emission = new Color(0.9f, 0.9f, 0.85f), unlit = true };
        for (int i = 0; i < 6; i++)
        {
            // The remainder picks the column (x = -6, 0, 6) and the quotient the row (z = 4, 10);
            // lamp 4 lands at x = 0, z = 10.
            var p = new Vector3(-6 + (i % 3) * 6, 3.35f, 4 + (i / 3) * 6);
            Make("Lamp", fixture, fixtureMat, p);
            var lgo = new GameObject("ShopLight");
            // The light hangs below the fixture, clear of the panel's box.
            lgo.transform.position = p - new Vector3(0, 0.2f, 0);
            var l = lgo.AddComponent<Light>();
            l.type = LightKind.Point;
            l.color = new Color(1f, 0.95f, 0.86f);
            l.intensity = 0.9f;
            l.range = 9f;
        }
        var sun = new GameObject("Sun");
        // Points down and towards positive z, from the street side into the room.
        sun.transform.rotation = Quat.LookRotation(new Vector3(0.35f, -0.8f, 0.45f));
        var sl = sun.AddComponent<Light>();
        sl.type = LightKind.Directional;
        sl.color = new Color(1f, 0.96f, 0.88f);
        sl.intensity = 0.55f;

        // Furniture: 16 clothing rails, 12 wall shelves, 8 tables, a till counter, two podiums and a fitting room.
        var metal = new Material(new Color(0.7f, 0.72f, 0.75f), "Chrome") { smoothness = 0.8f };
        var wood = new Material(new Color(0.55f, 0.38f, 0.24f), "Wood") { smoothness = 0.3f };
        var whiteWood = new Material(new Color(0.92f, 0.9f, 0.86f), "WhiteWood");
        // Modelled around a point on the floor, so a rail is placed with y = 0. Cylinders stand
        // upright, hence the quarter turn for the bar; its 1.64 length reaches the outer sides of
        // both posts, 1.6 between centres plus two radii of 0.02.
        var railMesh = new MeshBuilder()
            .At(new Vector3(-0.8f, 0.75f, 0)).Cylinder(0.02f, 1.5f, 8)
            .At(new Vector3(0.8f, 0.75f, 0)).Cylinder(0.02f, 1.5f, 8)
            .At(new Vector3(0, 1.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)).Cylinder(0.015f, 1.64f, 8)
            .At(new Vector3(-0.8f, 0.02f, 0)).Box(new Vector3(0.08f, 0.04f, 0.5f))
            .At(new Vector3(0.8f, 0.02f, 0)).Box(new Vector3(0.08f, 0.04f, 0.5f))
            .Build("Rail");
        // Its height on the rail is built into the mesh, so shirts are placed at the rail's own
        // position with only a sideways offset.
        var garment = new MeshBuilder()
            .At(new Vector3(0, 1.1f, 0)).Box(new Vector3(0.035f, 0.7f, 0.46f))
            .At(new Vector3(0, 1.42f, 0)).Box(new Vector3(0.03f, 0.06f, 0.3f))
            .Build("HangingShirt");
        // Past a few metres the hanger is lost inside the shirt's outline: the body alone stands in.
        garment.lowDetail = new MeshBuilder().At(new Vector3(0, 1.1f, 0)).Box(new Vector3(0.035f, 0.7f, 0.46f)).Build("HangingShirtFar");
        garment.lowDetailDistance = 6f;
        for (int r = 0; r < 16; r++)
        {
            // Four rails to a row and four rows: rail 6 is column 2 of row 1, at x = -0.3, z =
            // 5.4.
            var pos = new Vector3(-7.5f + (r % 4) * 3.6f, 0, 3 + (r / 4) * 2.4f);
            Make("Rail", railMesh, metal, pos);
            furniture++;
            for (int g = 0; g < 40; g++)
            {
                // Shirts hang 0.039 apart and are 0.035 thick, so neighbours do not touch, and
                // forty of them span -0.76 to 0.76, inside the posts at 0.8. Dividing by 8 gives
                // five colour blocks per rail; rail 1 uses colours 3 to 7.
                Make("Shirt", garment, productMats[(r * 3 + g / 8) % productMats.Length], pos + new Vector3(-0.76f + g * 0.039f, 0, 0));
                products++;
            }
        }
        // The back panel is on the positive z side, which the quarter turns below bring round to
        // face the wall. The four boards are 0.45 apart, and the stacking of the products relies
        // on that step.
        var shelfMesh = new MeshBuilder()
            .At(new Vector3(0, 1f, 0.23f)).Box(new Vector3(2f, 2f, 0.04f))
            .At(new Vector3(-0.98f, 1f, 0)).Box(new Vector3(0.04f, 2f, 0.5f))
            .At(new Vector3(0.98f, 1f, 0)).Box(new Vector3(0.04f, 2f, 0.5f))
            .At(new Vector3(0, 0.1f, 0)).Box(new Vector3(2f, 0.03f, 0.5f))
            .At(new Vector3(0, 0.55f, 0)).Box(new Vector3(2f, 0.03f, 0.5f))
            .At(new Vector3(0, 1f, 0)).Box(new Vector3(2f, 0.03f, 0.5f))
            .At(new Vector3(0, 1.45f, 0)).Box(new Vector3(2f, 0.03f, 0.5f))
            .Build("Shelf");
        var folded = Primitives.Box(0.3f, 0.07f, 0.28f);
        var hat = new MeshBuilder().Cylinder(0.1f, 0.09f, 12).At(new Vector3(0, -0.04f, 0)).Cylinder(0.16f, 0.012f, 12).Build("Hat");
        hat.lowDetail = new MeshBuilder().Cylinder(0.1f, 0.09f, 6).At(new Vector3(0, -0.04f, 0)).Cylinder(0.16f, 0.012f, 6).Build("HatFar");
        hat.lowDetailDistance = 6f;
        for (int s = 0; s < 12; s++)
        {
            // Six along each side wall, backs to the wall.
            bool left = s < 6;
            // The step of 2.1 leaves 0.1 between shelves that are 2 wide.
            float z = 2.2f + (s % 6) * 2.1f;
            var pos = new Vector3(left ? -9.7f : 9.7f, 0, z);
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, left ? -MathF.PI / 2 : MathF.PI / 2);
            Make("Shelf", shelfMesh, whiteWood, pos, rot);
            furniture++;
            for (int level = 0; level < 4; level++)
            {
                for (int stack = 0; stack < 5; stack++)
                {
                    for (int k = 0; k < 4; k++)
                    {
                        // Given in the shelf's own space. The lowest board's top is at 0.115 and a
                        // folded item is 0.07 high, so a centre at 0.15 rests on the board; each
                        // further item adds 0.075, leaving a sliver of air between them.
                        var local = new Vector3(-0.76f + stack * 0.38f, 0.15f + level * 0.45f + k * 0.075f, 0);
                        // Hats fill the top board of shelves 3, 7 and 11, which makes 60 hats
                        // among the 960 shelf products.
                        bool hats = s % 4 == 3 && level == 3;
                        var mesh = hats ? hat : folded;
                        // Hats are taller than folded clothes, so they start higher and are
                        // stacked 0.085 apart instead of 0.075.
                        if (hats) local.Y += 0.02f + k * 0.01f;
                        // The offset is turned with the shelf before its position is added;
                        // without that, products on the side walls would stick out into the room
                        // in a line.
                        Make(hats ? "Hat" : "Folded", mesh, productMats[(s + level * 2 + stack) % productMats.Length], pos + Vector3.Transform(local, rot), rot);
                        products++;
                    }
                }
            }
        }
        var tableMesh = new MeshBuilder()
            .At(new Vector3(0, 0.72f, 0)).Box(new Vector3(1.4f, 0.06f, 0.8f))
            .At(new Vector3(-0.62f, 0.35f, -0.32f)).Box(new Vector3(0.06f, 0.7f, 0.06f))
            .At(new Vector3(0.62f, 0.35f, -0.32f)).Box(new Vector3(0.06f, 0.7f, 0.06f))
            .At(new Vector3(-0.62f, 0.35f, 0.32f)).Box(new Vector3(0.06f, 0.7f, 0.06f))
            .At(new Vector3(0.62f, 0.35f, 0.32f)).Box(new Vector3(0.06f, 0.7f, 0.06f))
            .Build("Table");
        for (int t = 0; t < 8; t++)
        {
            // Tables 0 to 3 stand by the windows and 4 to 7 along the back wall, both rows at x =
            // -6, -2, 2 and 6.
            var pos = new Vector3(-6f + (t % 4) * 4f, 0, t < 4 ? 1.4f : 12.6f);
            Make("Table", tableMesh, wood, pos);
            furniture++;
            for (int i = 0; i < 50; i++)
            {
                // Splits the index into five stacks across, two deep and five high: item 37 is
                // column 2, row 1, fourth from the bottom. Colour depends on the column only, so
                // each stack is of one colour.
                int col = i % 5, row = i / 5 % 2, k = i / 10;
                Make("Folded", folded, productMats[(t * 2 + col) % productMats.Length], pos + new Vector3(-0.52f + col * 0.26f, 0.79f + k * 0.075f, -0.18f + row * 0.36f));
                products++;
            }
        }
        var counterMat = new Material(new Color(0.25f, 0.3f, 0.36f), "Counter");
        var till = Make("TillCounter", Primitives.Box(2.4f, 1f, 0.7f), counterMat, new Vector3(7.2f, 0.5f, 12.2f));
        // The marker gives the counter a label of its own, apart from the object's name.
        till.AddComponent<HudMarker>().label = "Till";
        var register = Make("Register", Primitives.Box(0.4f, 0.25f, 0.35f), new Material(new Color(0.1f, 0.1f, 0.12f), "Register") { smoothness = 0.7f }, new Vector3(7.6f, 1.12f, 12.2f));
        // What the player aims at is outlined; a box waiting to be unpacked pulses in its own colour.
        register.GetComponent<MeshRenderer>()!.highlighted = true;
        var box = Make("DeliveryBox", Primitives.Box(0.6f, 0.4f, 0.45f), new Material(new Color(0.7f, 0.52f, 0.32f), "Cardboard"), new Vector3(5.6f, 0.2f, 11.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f));
        box.GetComponent<MeshRenderer>()!.colorOverride = new Color(0.95f, 0.75f, 0.35f);
        Make("Podium", Primitives.Cylinder(0.6f, 0.3f, 24), whiteWood, new Vector3(-3, 0.15f, 0.9f));
        Make("Podium", Primitives.Cylinder(0.6f, 0.3f, 24), whiteWood, new Vector3(3, 0.15f, 0.9f));
        Make("FittingRoom", Primitives.Box(1.8f, 2.4f, 1.6f), accentMat, new Vector3(-8.8f, 1.2f, 13f));
        // Stands for the till counter, two podiums and the fitting room, and brings 16 + 12 + 8 to
        // 40. The register and delivery box are left out; anything added to the count here changes
        // what LastCounts reports.
        furniture += 4;

        // People: the game's own jointed bodies in a dozen looks, posed in waiting stances, in the aisles.
        for (int p = 0; p < 12; p++)
        {
            var root = new GameObject("Person" + p);
            // Two rows of six, with every third person back in line and the others 0.4 or 0.8
            // further in. Person 7 stands at x = -4.9, z = 9.8.
            root.transform.position = new Vector3(-8f + (p % 6) * 3.1f, 0, 2.2f + (p / 6) * 7.2f + (p % 3) * 0.4f);
            root.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p * 1.7f);
            Rackside.Game.Content.PeopleKit.Build(root, Rackside.Game.Content.PeopleKit.CustomerLook(p));
            // Looked up only after the body is built, because the bare root has no animator of its
            // own.
            var anim = root.GetComponent<Rackside.Engine.Animation.Animator>();
            // Only odd-numbered people get a waiting pose; they take types 1, 3, 0, 2, 4 and 1, so
            // all five values from 0 to 4 occur. The even ones keep the animator's starting state.
            if (anim != null && p % 2 == 1)
            {
                anim.SetBool(Rackside.Game.Content.PersonAnim.IsWaiting, true);
                anim.SetInteger(Rackside.Game.Content.PersonAnim.WaitType, p % 5);
            }
            people++;
        }

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        // Stands near the back corner by the till and looks across the shop towards the front, so
        // rails, tables, windows and street lie ahead of it.
        cam.transform.position = new Vector3(8.6f, 2.3f, 13.2f);
        cam.transform.LookAt(new Vector3(-1f, 0.9f, 3f));
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 62f;
        c.farClipPlane = 200f;

        // A box in the player's hands: drawn last, never cut by the counter it overlaps.
        var held = Make("HeldBox", Primitives.Box(0.34f, 0.22f, 0.28f), new Material(new Color(0.72f, 0.53f, 0.33f), "HeldCardboard"), Vector3.Zero);
        int overlay = Runtime.Current.Rendering.OverlayLayer;
        // A negative number means there is no overlay layer; the box then keeps its default layer
        // and is drawn like any other object.
        if (overlay >= 0) held.layer = overlay;
        held.transform.SetParent(cam.transform, false);
        // Set after parenting, so the numbers are relative to the camera: right of centre, below
        // eye level and a little ahead.
        held.transform.localPosition = new Vector3(0.5f, -0.42f, 0.95f);
        held.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.25f);

        // A shop sign: a sprite on the far side wall.
        var sign = new GameObject("Sign");
        // The left wall's inner face is at x = -10, so the sign floats 0.03 in front of it and
        // does not fight with the wall's surface.
        sign.transform.position = new Vector3(-9.97f, 2.75f, 7f);
        sign.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var sr = sign.AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite(Stripes(), "SignStripes");
        sr.size = new Vector2(3.2f, 0.5f);
        BuildHud();
        var tag = new GameObject("PriceTag");
        tag.transform.position = new Vector3(6f, 1.5f, 12.6f);
        var wl = tag.AddComponent<WorldLabel>();
        wl.text = "<color=#FFE066>$24.99</color>\nLinen shirt";
        wl.fontSize = 0.12f;
        wl.background = new Color(0.1f, 0.12f, 0.16f, 0.8f);
        wl.bold = true;
        wl.maxDistance = 40f;
        // Written last, so the counts describe a completed build; if Build throws, the earlier
        // values remain.
        LastCounts = (products, furniture, people);
    }

    /// <summary>A heads-up panel with every kind of element, so the panel drawing is seen and timed with the world.</summary>
    private static void BuildHud()
    {
        var canvasGo = new GameObject("Hud", rectTransform: true);
        canvasGo.AddComponent<Canvas>();
        var panel = Rect(canvasGo.transform, "Panel", 32, 32, 560, 300);
        var bg = panel.gameObject.AddComponent<Image>();
        bg.color = new Color(0.08f, 0.1f, 0.14f, 0.82f);
        bg.cornerRadius = 18;
        var title = Label(panel, "Title", 28, 20, 500, 50, "Rackside Outfitters", 38, true);
        title.color = Color.white;
        var cash = Label(panel, "Cash", 28, 76, 500, 40, "Cash <color=#7CFC00>$1,250</color>  ·  Day <b>3</b>  ·  <color=#FFB347>Busy</color>", 28, false);
        cash.color = new Color(0.85f, 0.88f, 0.92f);
        var track = Image(panel, "StockTrack", 28, 130, 380, 22, new Color(1, 1, 1, 0.15f), 11);
        _ = track;
        // Has the same rectangle as the track, which shows through where the bar is not filled.
        // The 0.68 and the "Stock 68%" label are separate constants and have to be changed
        // together.
        var bar = Image(panel, "StockBar", 28, 130, 380, 22, new Color(0.3f, 0.8f, 0.5f), 11);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0.68f;
        Label(panel, "StockLabel", 420, 124, 120, 32, "Stock 68%", 24, false).color = new Color(0.8f, 0.85f, 0.9f);
        var ring = Image(panel, "Clock", 470, 16, 64, 64, new Color(1f, 0.8f, 0.25f), 0);
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2;
        ring.fillAmount = 0.4f;
        var field = Image(panel, "NameField", 28, 172, 320, 48, new Color(1, 1, 1, 0.92f), 8);
        var input = field.gameObject.AddComponent<InputField>();
        var ft = Label(field.rectTransform, "Text", 14, 6, 300, 36, "", 26, false);
        ft.color = new Color(0.1f, 0.1f, 0.12f);
        ft.alignment = TextAnchor.MiddleLeft;
        ft.wrap = false;
        // The field is given its text component before its text. The sample mixes accented Latin,
        // Cyrillic and Greek letters, so the font has to supply glyphs from all three scripts.
        input.textComponent = ft;
        input.text = "Áo dài · Жакет · Ωmega";
        var btn = Image(panel, "RestockButton", 370, 172, 160, 48, new Color(0.95f, 0.55f, 0.2f), 10);
        var b = btn.gameObject.AddComponent<Button>();
        b.keyHint = "E";
        var bl = Label(btn.rectTransform, "Label", 0, 0, 160, 48, "Restock", 26, true);
        bl.alignment = TextAnchor.MiddleCenter;
        bl.color = Color.white;
        var sliderGo = Rect(panel, "Volume", 28, 246, 300, 24);
        var slider = sliderGo.gameObject.AddComponent<Slider>();
        Image(sliderGo, "Track", 0, 8, 300, 8, new Color(1, 1, 1, 0.2f), 4);
        var fillArea = Rect(sliderGo, "Fill Area", 0, 8, 300, 8);
        var fill = Rect(fillArea, "Fill", 0, 0, 300, 8);
        // The zero offsets replace the fixed top-left placement that Rect gave, as do the size,
        // position and pivot set on the handle below. Both parts are assigned to the slider before
        // its value is set.
        fill.offsetMin = Vector2.Zero;
        fill.offsetMax = Vector2.Zero;
        var fillImg = fill.gameObject.AddComponent<Image>();
        fillImg.color = new Color(0.4f, 0.7f, 1f);
        fillImg.cornerRadius = 4;
        var handleArea = Rect(sliderGo, "Handle Area", 0, 0, 300, 24);
        var handle = Rect(handleArea, "Handle", 0, 0, 24, 24);
        handle.sizeDelta = new Vector2(24, 0);
        handle.anchoredPosition = Vector2.Zero;
        handle.pivot = new Vector2(0.5f, 0.5f);
        var hImg = handle.gameObject.AddComponent<Image>();
        hImg.color = Color.white;
        hImg.cornerRadius = 12;
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.value = 0.7f;

        // A clipped list on the right: the rows run past its bottom edge.
        var listPanel = Rect(canvasGo.transform, "Orders", 1560, 32, 328, 300);
        var lbg = listPanel.gameObject.AddComponent<Image>();
        lbg.color = new Color(0.08f, 0.1f, 0.14f, 0.82f);
        lbg.cornerRadius = 18;
        Label(listPanel, "Heading", 20, 14, 300, 40, "Deliveries", 30, true).color = Color.white;
        var viewport = Rect(listPanel, "Viewport", 12, 60, 304, 228);
        viewport.gameObject.AddComponent<RectMask2D>();
        // Ten rows of 56 make 560, against a viewport of 228, so four rows show whole and the mask
        // cuts off the rest. The 10 has to match the number of items below.
        var content = Rect(viewport, "Content", 0, 0, 304, 10 * 56);
        var sr = listPanel.gameObject.AddComponent<ScrollRect>();
        sr.viewport = viewport;
        sr.content = content;
        string[] items = { "Denim jackets ×12", "Linen shirts ×24", "Wool hats ×30", "Chinos ×16", "Scarves ×40", "Trainers ×8", "Rain coats ×10", "Socks ×60", "Belts ×20", "Polo shirts ×18" };
        for (int i = 0; i < items.Length; i++)
        {
            // Rows are 50 high on a step of 56, leaving gaps of 6; the alternating tint tells
            // neighbours apart.
            var row = Image(content, "Row" + i, 0, i * 56, 304, 50, i % 2 == 0 ? new Color(1, 1, 1, 0.08f) : new Color(1, 1, 1, 0.04f), 8);
            Label(row.rectTransform, "Text", 14, 8, 280, 34, items[i], 24, false).color = new Color(0.88f, 0.9f, 0.94f);
        }
    }

    /// <summary>
    /// Creates an interface object under the parent first and then places it, with left and top
    /// measured from the parent's top-left corner. The object is created with a rect transform, so
    /// the result is not null.
    /// </summary>
    private static RectTransform Rect(Transform parent, string name, float left, float top, float width, float height)
    {
        var go = new GameObject(name, rectTransform: true);
        go.transform.SetParent(parent, false);
        go.rectTransform!.SetTopLeft(left, top, width, height);
        return go.rectTransform!;
    }

    /// <summary>
    /// Shares its name with the component: a call such as Image(...) means this method, while Image
    /// as a type argument means the component. Callers that need a filled shape change the type
    /// afterwards.
    /// </summary>
    private static Image Image(Transform parent, string name, float left, float top, float width, float height, Color color, float radius)
    {
        var img = Rect(parent, name, left, top, width, height).gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        return img;
    }

    private static Text Label(Transform parent, string name, float left, float top, float width, float height, string text, int size, bool bold)
    {
        var t = Rect(parent, name, left, top, width, height).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        return t;
    }

    /// <summary>
    /// Mesh and material are passed by reference and shared, so changing one later affects each
    /// object made with it; per-object looks go on the renderer instead. Without a rotation the
    /// object stays unturned.
    /// </summary>
    private static GameObject Make(string name, Mesh mesh, Material mat, Vector3 position, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = mat;
        return go;
    }

    private static Texture2D Stripes()
    {
        var t = new Texture2D(64, 8) { name = "SignStripes" };
        for (int y = 0; y < 8; y++)
        {
            // 64 pixels in bands of 8 give eight stripes, so only the first eight palette colours
            // appear on the sign.
            for (int x = 0; x < 64; x++) t.SetPixel(x, y, Palette[(x / 8) % Palette.Length]);
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Planks are 16 pixels wide in rows 32 high. At size 64 that is four planks and two rows, an
    /// even number of each, so the alternation carries on across the edges when the texture
    /// repeats.
    /// </summary>
    private static Texture2D Checker(int size, Color a, Color b)
    {
        var t = new Texture2D(size, size) { name = "FloorBoards" };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Staggered planks with a dark seam.
                int plank = (x / 16 + (y / 32) % 2) % 2;
                // Seams are one pixel wide and take the plank's colour at 0.8 strength. In the
                // second row the upright seams shift by 8, to x = 8, 24, 40 and 56.
                bool seam = y % 32 == 0 || (x + (y / 32 % 2) * 8) % 16 == 0;
                var c = plank == 0 ? a : b;
                t.SetPixel(x, y, seam ? c * 0.8f : c);
            }
        }
        t.Apply();
        return t;
    }
}
