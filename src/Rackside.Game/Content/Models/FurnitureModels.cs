/*
 * Builds each furniture kind as a tree of game objects: a child with the visible mesh, plus empty
 * children marking where goods, price labels and customers go. Build picks the layout by the
 * kind's name and places points through Rail, Unit, Stand and Point, while ModelMesh draws
 * matching geometry under the same name. The two share only RailY, so their other coordinates have
 * to be changed together. Meshes sit in a static cache and are shared between pieces, whereas the
 * object trees are made anew on each call. Mannequin kinds get their body and garments from
 * MannequinModels.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>
/// The furniture pieces: a model, and the named points their behaviour needs. Display units are children
/// "Unit_0", "Unit_1" … each with slots "Slot_0" … in fill order and a "PriceLabel" anchor; shoe shelves add a
/// "DisplayPoint"; mannequin spots hold "Clothes" (one hidden fitted garment per product kind). Customers stand at
/// "StandPoint_0" …; the fitting room has "Curtain", "EnterPoint" and "InsidePoint". Pieces face -z, floor at y = 0.
/// </summary>
public static class FurnitureModels
{
    public static readonly Color Chrome = Color.FromBytes(0xC4, 0xC8, 0xCE);
    public static readonly Color DarkMetal = Color.FromBytes(0x3B, 0x3E, 0x45);
    public static readonly Color Oak = Color.FromBytes(0xB8, 0x8A, 0x5A);
    public static readonly Color DarkWood = Color.FromBytes(0x6B, 0x48, 0x2E);
    public static readonly Color White = Color.FromBytes(0xF2, 0xF0, 0xEC);

    /// <summary>
    /// Keyed by kind name, plus the key "Curtain" for the fitting room's curtain, so no kind may
    /// take that name. Repeated calls return the same Mesh instance, and a change to it would show
    /// on every piece that uses it.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Mesh> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Read by both the slot layout and the drawn frame of the big hanger stand, which keeps its
    /// garments on the rail when the height changes.
    /// </summary>
    private const float RailY = 1.45f;

    /// <summary>Builds the piece of a furniture kind as a fresh object tree.</summary>
    public static GameObject Build(FurnitureInfo info, Catalog catalog)
    {
        // This name selects the layout, the mesh and the mannequin pose. A kind whose name matches
        // no string falls through to the default branch without an error.
        string kind = info.Kind.ToString();
        var root = new GameObject(kind);
        ProductModels.MeshObject("Model", ModelMesh(kind), root.transform);
        switch (kind)
        {
            case "HangerStandBig":
                // The last argument, the label position, is in the piece's space; Rail converts it
                // to the unit's space.
                Rail(root, 0, info.SlotsPerUnit, new Vector3(-0.72f, RailY, 0), new Vector3(0.72f, RailY, 0), new Vector3(0, 0.3f, -0.3f));
                // A stand point's yaw of 0 looks along +z, so a customer in front of the piece
                // faces it; the point behind it needs 180.
                Stand(root, 0, new Vector3(0, 0, -0.85f));
                Stand(root, 1, new Vector3(0, 0, 0.85f), 180);
                break;
            case "HangerStandSmall":
                Rail(root, 0, info.SlotsPerUnit, new Vector3(-0.36f, 1.35f, 0), new Vector3(0.36f, 1.35f, 0), new Vector3(0, 0.3f, -0.26f));
                Stand(root, 0, new Vector3(0, 0, -0.8f));
                break;
            case "HangerStandRound":
                // Only four directions exist: a fifth unit would fall into the last case and land
                // on the left arm.
                for (int u = 0; u < info.Units; u++)
                {
                    // Arms point front, right, back and left; each arm is one unit.
                    var dir = u switch { 0 => -Vector3.UnitZ, 1 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => -Vector3.UnitX };
                    // Slots run from 0.24 to 0.66 out from the pole, just inside the drawn arms,
                    // which end at 0.68.
                    var up = new Vector3(0, 1.35f, 0);
                    // The arm's price label sits low on the floor stand past its end, below the hanging garments, where a
                    // crouching player can read and reach it (on the pole it was hidden inside the arm's clothes).
                    Rail(root, u, info.SlotsPerUnit, dir * 0.24f + up, dir * 0.66f + up, dir * 0.8f + new Vector3(0, 0.2f, 0));
                    // The yaw turns the customer back towards the pole. For the right arm dir is
                    // (1, 0, 0), so Atan2(-1, 0) gives -90 degrees, which looks along -x.
                    Stand(root, u, dir * 1.05f, MathF.Atan2(-dir.X, -dir.Z) * Mathf.Rad2Deg);
                }
                break;
            case "HangerStandTriple":
                for (int u = 0; u < info.Units; u++)
                {
                    // Rails rise towards the back: units 0, 1 and 2 get z = -0.45, 0, 0.45 and y =
                    // 1.2, 1.45, 1.7. ModelMesh repeats these formulas and has to stay in step.
                    float z = -0.45f + u * 0.45f, y = 1.2f + u * 0.25f;
                    Rail(root, u, info.SlotsPerUnit, new Vector3(-0.45f, y, z), new Vector3(0.45f, y, z), new Vector3(-0.58f, y - 0.1f, z - 0.03f));
                }
                Stand(root, 0, new Vector3(0, 0, -1.05f));
                Stand(root, 1, new Vector3(-0.95f, 0, 0), 90);
                break;
            case "HangerStandTee":
                // The single drawn bar carries two units, one on each side of the pole, with a gap
                // of 0.36 between their ends.
                Rail(root, 0, info.SlotsPerUnit, new Vector3(-0.72f, 1.4f, 0), new Vector3(-0.18f, 1.4f, 0), new Vector3(-0.1f, 1.1f, -0.04f));
                Rail(root, 1, info.SlotsPerUnit, new Vector3(0.18f, 1.4f, 0), new Vector3(0.72f, 1.4f, 0), new Vector3(0.1f, 1.1f, -0.04f));
                Stand(root, 0, new Vector3(-0.45f, 0, -0.8f));
                Stand(root, 1, new Vector3(0.45f, 0, -0.8f));
                break;
            case "FoldedStand":
                for (int u = 0; u < info.Units; u++)
                {
                    // Units fill a two by two grid, front row first: 0 is front at x = -0.34, 1 is
                    // front at 0.34, 2 and 3 repeat that at the back. From unit 4 on, places would
                    // coincide with the back row.
                    float x = u % 2 == 0 ? -0.34f : 0.34f, z = u < 2 ? -0.2f : 0.2f;
                    var unit = Unit(root, u, new Vector3(x, 0.76f, z));
                    // Slots stack upwards, so slot 3 lies 0.18 above slot 0.
                    for (int s = 0; s < info.SlotsPerUnit; s++) Point(unit, "Slot_" + s, new Vector3(0, s * 0.06f, 0), default);
                    // Front labels end at z = -0.2 - 0.21 = -0.41, just outside the table edge at
                    // -0.4. Back labels mirror this and turn 180 to be read from behind.
                    Point(unit, "PriceLabel", new Vector3(0, -0.12f, z < 0 ? -0.21f : 0.21f), new Vector3(0, z < 0 ? 0 : 180, 0));
                }
                Stand(root, 0, new Vector3(0, 0, -0.95f));
                Stand(root, 1, new Vector3(0, 0, 0.95f), 180);
                break;
            case "ShoesStand":
                for (int u = 0; u < info.Units; u++)
                {
                    // Shelves sit at 0.12, 0.54 and 0.96, as drawn in ModelMesh. The display point
                    // subtracts this same height, so it ends at 1.40 in the piece's space for each
                    // shelf; change both expressions together.
                    var unit = Unit(root, u, new Vector3(0, 0.12f + u * 0.42f, 0));
                    // Four slots span x = -0.42 to 0.42. A fifth would land at 0.70, beyond the
                    // side panel at 0.6.
                    for (int s = 0; s < info.SlotsPerUnit; s++) Point(unit, "Slot_" + s, new Vector3(-0.42f + s * 0.28f, 0.02f, 0.02f), default);
                    Point(unit, "PriceLabel", new Vector3(-0.5f, 0.0f, -0.2f), default);
                    // The showcase pairs stand on the top board, one per shelf.
                    Point(unit, "DisplayPoint", new Vector3(-0.38f + u * 0.38f, 1.40f - (0.12f + u * 0.42f), -0.02f), new Vector3(0, -20 + u * 20, 0));
                }
                Stand(root, 0, new Vector3(0, 0, -0.8f));
                break;
            case "FittingRoom":
                // The curtain mesh starts at its own x = 0 and is 1.16 wide, so this offset makes
                // it reach from post to post, -0.58 to 0.58.
                ProductModels.MeshObject("Curtain", CurtainMesh(), root.transform, new Vector3(-0.58f, 0, -0.6f));
                Point(root, "EnterPoint", new Vector3(0, 0, -1.0f), default);
                // Turned 180 so that whoever stands inside looks out towards the curtain.
                Point(root, "InsidePoint", new Vector3(0, 0, 0.1f), new Vector3(0, 180, 0));
                break;
            default:
                // Kinds without a layout, such as the decor pieces, end here with only their
                // model: no units and no stand points.
                if (MannequinModels.Poses.TryGetValue(kind, out var pose)) BuildMannequin(root, info, pose, catalog);
                break;
        }
        return root;
    }

    /// <summary>
    /// Adds the body, then two fixed units, upper and lower, whatever info.Units says. The units
    /// have to be placed before the clothes are built, because BuildClothes reads their positions.
    /// </summary>
    private static void BuildMannequin(GameObject root, FurnitureInfo info, MannequinPose pose, Catalog catalog)
    {
        MannequinModels.BuildBody(pose, root.transform);
        // Halfway between waist and shoulder. For the female build that is (1.1024 + 1.40) / 2,
        // about 1.25.
        var upper = Unit(root, 0, new Vector3(0, (pose.WaistY + pose.ShoulderY) * 0.5f, 0));
        var lower = Unit(root, 1, new Vector3(0, pose.HipY, 0));
        foreach (var unit in new[] { upper, lower })
        {
            // The slots of a unit share one point, since a mannequin's goods are shown as fitted
            // garments and not laid out side by side.
            for (int s = 0; s < info.SlotsPerUnit; s++) Point(unit, "Slot_" + s, Vector3.Zero, default);
        }
        // Subtracting the unit's height brings both labels to 0.02 above the floor, next to the
        // base, on opposite sides.
        Point(upper, "PriceLabel", new Vector3(0.22f, 0.02f - upper.localPosition.Y, -0.22f), default);
        Point(lower, "PriceLabel", new Vector3(-0.22f, 0.02f - lower.localPosition.Y, -0.22f), default);
        MannequinModels.BuildClothes(pose, true, upper, catalog);
        MannequinModels.BuildClothes(pose, false, lower, catalog);
        Stand(root, 0, new Vector3(0, 0, -0.8f));
    }

    /// <summary>
    /// The name is a contract: the index in "Unit_n" is how a unit is told from its siblings.
    /// </summary>
    private static Transform Unit(GameObject root, int index, Vector3 pos) => Point(root.transform, "Unit_" + index, pos, default);

    /// <summary>A rail unit: slots evenly along it, garments turned side-on to the rail as on a real rack.</summary>
    private static void Rail(GameObject root, int index, int slots, Vector3 from, Vector3 to, Vector3 labelPos)
    {
        // The unit sits at the rail's midpoint, so slot and label positions below are made
        // relative to it. Both ends must differ, or the direction cannot be normalised.
        var unit = Unit(root, index, (from + to) * 0.5f);
        var dir = Vector3.Normalize(to - from);
        // The slot's +z axis is turned along the rail; a rail running along +x gives Atan2(1, 0),
        // which is 90 degrees.
        float yaw = MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg;
        float len = (to - from).Length();
        // Each slot gets an equal share of the rail and sits in its middle, half a step from the
        // ends. With a length of 1.44 and 8 slots the step is 0.18, and slot 0 is 0.09 from the
        // start.
        float step = len / slots;
        for (int s = 0; s < slots; s++)
        {
            var p = from + dir * (step * (s + 0.5f)) - unit.localPosition;
            Point(unit, "Slot_" + s, p, new Vector3(0, yaw, 0));
        }
        Point(unit, "PriceLabel", labelPos - unit.localPosition, default);
    }

    /// <summary>
    /// Yaw is in degrees, and the position is on the floor in the piece's space.
    /// </summary>
    private static void Stand(GameObject root, int index, Vector3 pos, float yaw = 0) =>
        Point(root.transform, "StandPoint_" + index, pos, new Vector3(0, yaw, 0));

    /// <summary>
    /// Position and angles are local to the parent, so they are set after the new object is
    /// attached to it.
    /// </summary>
    private static Transform Point(Transform parent, string name, Vector3 pos, Vector3 euler)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        go.transform.localEulerAngles = euler;
        return go.transform;
    }

    private static Transform Point(GameObject parent, string name, Vector3 pos, Vector3 euler) => Point(parent.transform, name, pos, euler);

    /// <summary>The static model of a kind (mannequin bodies are made by <see cref="MannequinModels"/>).</summary>
    public static Mesh ModelMesh(string kind) => Cache.GetOrAdd(kind, k =>
    {
        // Runs on the first request for a kind. GetOrAdd may run it twice when threads race, but
        // it keeps one result, so the body must only build and have no other effect.
        var kit = new ModelKit();
        switch (k)
        {
            case "HangerStandBig": RackFrame(kit, 0.8f, RailY, 0.28f); break;
            case "HangerStandSmall": RackFrame(kit, 0.44f, 1.35f, 0.24f); break;
            case "HangerStandRound":
                kit.Cylinder(Vector3.Zero, 0.32f, 0.3f, 0.04f, DarkMetal, 16);
                kit.Cylinder(new Vector3(0, 0.04f, 0), 0.025f, 0.025f, 1.33f, Chrome, 10);
                // Two crossed bars form the four arms, each reaching 0.68 from the pole.
                kit.Box(new Vector3(0, 1.35f, 0), new Vector3(1.36f, 0.025f, 0.025f), Chrome);
                kit.Box(new Vector3(0, 1.35f, 0), new Vector3(0.025f, 0.025f, 1.36f), Chrome);
                kit.Sphere(new Vector3(0, 1.39f, 0), new Vector3(0.06f, 0.06f, 0.06f), Chrome, 4, 8);
                break;
            case "HangerStandTriple":
                // Draws three rails whatever the furniture data says; Build places units by
                // info.Units, so that count has to be 3 to match.
                for (int u = 0; u < 3; u++)
                {
                    float z = -0.45f + u * 0.45f, y = 1.2f + u * 0.25f;
                    kit.Box(new Vector3(0, y, z), new Vector3(1.0f, 0.022f, 0.022f), Chrome);
                    kit.Box(new Vector3(-0.52f, y * 0.5f, z), new Vector3(0.035f, y, 0.035f), DarkMetal);
                    kit.Box(new Vector3(0.52f, y * 0.5f, z), new Vector3(0.035f, y, 0.035f), DarkMetal);
                }
                kit.Box(new Vector3(-0.52f, 0.02f, 0), new Vector3(0.06f, 0.04f, 1.2f), DarkMetal);
                kit.Box(new Vector3(0.52f, 0.02f, 0), new Vector3(0.06f, 0.04f, 1.2f), DarkMetal);
                break;
            case "HangerStandTee":
                kit.Box(new Vector3(0, 0.02f, 0), new Vector3(0.6f, 0.04f, 0.5f), DarkMetal);
                kit.Box(new Vector3(0, 0.72f, 0), new Vector3(0.04f, 1.4f, 0.04f), Chrome);
                kit.Box(new Vector3(0, 1.4f, 0), new Vector3(1.5f, 0.025f, 0.025f), Chrome);
                kit.Box(new Vector3(-0.76f, 1.4f, 0), new Vector3(0.03f, 0.05f, 0.05f), DarkMetal);
                kit.Box(new Vector3(0.76f, 1.4f, 0), new Vector3(0.03f, 0.05f, 0.05f), DarkMetal);
                break;
            case "FoldedStand":
                // The top surface is at 0.74. Folded goods start at 0.76, and the two thin strips
                // below divide the top into the four quarters used by the units.
                Table(kit, 1.4f, 0.8f, 0.74f, Oak, DarkWood);
                kit.Box(new Vector3(0, 0.2f, 0), new Vector3(1.28f, 0.03f, 0.68f), DarkWood);
                kit.Box(new Vector3(0, 0.755f, 0), new Vector3(0.02f, 0.03f, 0.78f), DarkWood);
                kit.Box(new Vector3(0, 0.755f, 0), new Vector3(1.38f, 0.03f, 0.02f), DarkWood);
                break;
            case "DecorTable":
                Table(kit, 1.2f, 0.7f, 0.72f, White, Oak);
                kit.Cylinder(new Vector3(0.35f, 0.74f, 0.1f), 0.06f, 0.08f, 0.22f, Color.FromBytes(0x2A, 0x9D, 0x8F), 10);
                kit.Sphere(new Vector3(0.35f, 1.0f, 0.1f), new Vector3(0.16f, 0.12f, 0.16f), Color.FromBytes(0x5F, 0xA8, 0x4E), 4, 8);
                kit.Box(new Vector3(-0.3f, 0.76f, 0), new Vector3(0.3f, 0.04f, 0.24f), Color.FromBytes(0x8D, 0xB6, 0xE0));
                kit.Box(new Vector3(-0.3f, 0.8f, 0), new Vector3(0.3f, 0.04f, 0.24f), Color.FromBytes(0xF2, 0x7C, 0x6E));
                break;
            case "BeanBag":
                {
                    var c = Color.FromBytes(0xE7, 0x6F, 0x51);
                    kit.Sphere(new Vector3(0, 0.24f, 0), new Vector3(0.85f, 0.48f, 0.85f), c, 6, 12);
                    kit.Sphere(new Vector3(0, 0.44f, 0.18f), new Vector3(0.6f, 0.32f, 0.4f), ProductModels.Shade(c, 0.9f), 5, 10);
                    break;
                }
            case "DecorStand":
                kit.Box(new Vector3(0, 0.03f, 0), new Vector3(0.42f, 0.06f, 0.42f), White);
                kit.Cylinder(new Vector3(0, 0.06f, 0), 0.14f, 0.12f, 0.86f, White, 8);
                kit.Box(new Vector3(0, 0.94f, 0), new Vector3(0.38f, 0.04f, 0.38f), White);
                kit.Cylinder(new Vector3(0, 0.96f, 0), 0.07f, 0.1f, 0.16f, Color.FromBytes(0x26, 0x46, 0x53), 10);
                kit.Cylinder(new Vector3(0, 1.12f, 0), 0.1f, 0.05f, 0.06f, Color.FromBytes(0x26, 0x46, 0x53), 10);
                for (int i = 0; i < 3; i++)
                {
                    // 2.1 radians is about 120 degrees, which spreads the three stems almost
                    // evenly around the vase.
                    float a = i * 2.1f;
                    var tip = new Vector3(MathF.Sin(a) * 0.08f, 1.3f, MathF.Cos(a) * 0.08f);
                    kit.Bar(new Vector3(0, 1.15f, 0), tip, 0.01f, Color.FromBytes(0x4C, 0x8C, 0x4A));
                    kit.Sphere(tip, new Vector3(0.06f, 0.06f, 0.06f), Color.FromBytes(0xF4, 0xD3, 0x5E), 4, 6);
                }
                break;
            case "DecorPlantRed": Plant(kit, Color.FromBytes(0xD6, 0x28, 0x28), Color.FromBytes(0xB5, 0x65, 0x3B)); break;
            case "DecorPlantBlue": Plant(kit, Color.FromBytes(0x3A, 0x7B, 0xD5), Color.FromBytes(0xE8, 0xE4, 0xDA)); break;
            case "FittingRoom":
                {
                    var wall = Color.FromBytes(0xE9, 0xE1, 0xD3);
                    // Floor, back, two sides and roof only: the front at z = -0.6 stays open for
                    // the curtain, which is a separate object so that it can move.
                    kit.Box(new Vector3(0, 0.02f, 0), new Vector3(1.2f, 0.04f, 1.2f), DarkWood);
                    kit.Box(new Vector3(0, 1.1f, 0.58f), new Vector3(1.2f, 2.2f, 0.04f), wall);
                    kit.Box(new Vector3(-0.58f, 1.1f, 0), new Vector3(0.04f, 2.2f, 1.2f), wall);
                    kit.Box(new Vector3(0.58f, 1.1f, 0), new Vector3(0.04f, 2.2f, 1.2f), wall);
                    kit.Box(new Vector3(0, 2.22f, 0), new Vector3(1.24f, 0.05f, 1.24f), DarkWood);
                    kit.Bar(new Vector3(-0.58f, 2.1f, -0.6f), new Vector3(0.58f, 2.1f, -0.6f), 0.02f, Chrome);
                    kit.Box(new Vector3(0, 1.3f, 0.555f), new Vector3(0.45f, 1.1f, 0.01f), Color.FromBytes(0xB9, 0xD6, 0xE8));
                    kit.Box(new Vector3(0.4f, 0.23f, 0.3f), new Vector3(0.3f, 0.04f, 0.4f), Oak);
                    kit.Box(new Vector3(0.4f, 0.11f, 0.3f), new Vector3(0.04f, 0.2f, 0.3f), Oak);
                    kit.Bar(new Vector3(-0.5f, 1.7f, 0.5f), new Vector3(-0.5f, 1.7f, 0.4f), 0.015f, Chrome);
                    break;
                }
            case "ShoesStand":
                {
                    kit.Box(new Vector3(-0.6f, 0.72f, 0), new Vector3(0.04f, 1.44f, 0.42f), White);
                    kit.Box(new Vector3(0.6f, 0.72f, 0), new Vector3(0.04f, 1.44f, 0.42f), White);
                    kit.Box(new Vector3(0, 0.72f, 0.2f), new Vector3(1.2f, 1.44f, 0.02f), Oak);
                    // Same heights as the units in Build; the boards are tilted by 4 degrees,
                    // while the slots above them stay level.
                    for (int u = 0; u < 3; u++) kit.Box(new Vector3(0, 0.12f + u * 0.42f, 0), new Vector3(1.16f, 0.03f, 0.4f), White, new Vector3(-4, 0, 0));
                    kit.Box(new Vector3(0, 1.42f, 0), new Vector3(1.24f, 0.04f, 0.44f), White);
                    kit.Box(new Vector3(0, 0.03f, 0), new Vector3(1.2f, 0.06f, 0.42f), DarkWood);
                    break;
                }
        }
        // Mannequin kinds match no case and arrive here with nothing added, as their shape comes
        // from BuildBody.
        return kit.Build(k);
    });

    /// <summary>
    /// Posts stand at plus and minus half. Callers pass 0.08 more than the outermost end of the
    /// slot rail (0.8 for 0.72, 0.44 for 0.36), which keeps garments off the posts.
    /// </summary>
    private static void RackFrame(ModelKit kit, float half, float railY, float footHalf)
    {
        foreach (float x in new[] { -half, half })
        {
            kit.Box(new Vector3(x, railY * 0.5f, 0), new Vector3(0.035f, railY, 0.035f), Chrome);
            kit.Box(new Vector3(x, 0.02f, 0), new Vector3(0.05f, 0.04f, footHalf * 2), DarkMetal);
        }
        kit.Bar(new Vector3(-half - 0.02f, railY, 0), new Vector3(half + 0.02f, railY, 0), 0.025f, Chrome);
        kit.Box(new Vector3(0, 0.12f, 0), new Vector3(half * 2, 0.025f, 0.025f), DarkMetal);
    }

    /// <summary>
    /// h is the height of the top surface. The top is 0.05 thick, so the legs are h - 0.05 tall and
    /// end at its underside.
    /// </summary>
    private static void Table(ModelKit kit, float w, float d, float h, Color top, Color legs)
    {
        kit.Box(new Vector3(0, h - 0.025f, 0), new Vector3(w, 0.05f, d), top);
        // Insets the leg centres by 0.06 from the edges; for the 1.4 by 0.8 table they stand at
        // 0.64 and 0.34.
        float lx = w * 0.5f - 0.06f, lz = d * 0.5f - 0.06f;
        foreach (var (x, z) in new[] { (-lx, -lz), (lx, -lz), (-lx, lz), (lx, lz) })
            kit.Box(new Vector3(x, (h - 0.05f) * 0.5f, z), new Vector3(0.05f, h - 0.05f, 0.05f), legs);
    }

    private static void Plant(ModelKit kit, Color flower, Color pot)
    {
        var leaf = Color.FromBytes(0x3E, 0x8E, 0x41);
        kit.Cylinder(Vector3.Zero, 0.16f, 0.22f, 0.34f, pot, 10);
        kit.Cylinder(new Vector3(0, 0.34f, 0), 0.23f, 0.23f, 0.04f, ProductModels.Shade(pot, 0.85f), 10);
        kit.Cylinder(new Vector3(0, 0.37f, 0), 0.2f, 0.2f, 0.01f, Color.FromBytes(0x4A, 0x33, 0x22), 10);
        kit.Sphere(new Vector3(0, 0.62f, 0), new Vector3(0.46f, 0.42f, 0.46f), leaf, 5, 8);
        kit.Sphere(new Vector3(0.1f, 0.8f, -0.05f), new Vector3(0.3f, 0.3f, 0.3f), ProductModels.Shade(leaf, 1.1f), 4, 8);
        for (int i = 0; i < 7; i++)
        {
            // Angle, radius and height follow cycles of different length, so the flowers look
            // scattered yet come out the same each time. Flower 5 gets angle 4.5, radius 0.24 and
            // height 0.77. The last angle, 5.4, stays below a full turn, so no two share a
            // direction.
            float a = i * 0.9f, r = 0.16f + (i % 3) * 0.04f;
            var p = new Vector3(MathF.Sin(a) * r, 0.68f + (i % 4) * 0.09f, MathF.Cos(a) * r);
            kit.Sphere(p, new Vector3(0.08f, 0.07f, 0.08f), flower, 3, 6);
            kit.Sphere(p + new Vector3(0, 0.03f, 0), new Vector3(0.03f, 0.03f, 0.03f), Color.FromBytes(0xF4, 0xD3, 0x5E), 2, 4);
        }
    }

    /// <summary>A pleated curtain across the fitting room's front; its pivot sits at the left post so it can be drawn aside.</summary>
    public static Mesh CurtainMesh() => Cache.GetOrAdd("Curtain", _ =>
    {
        var kit = new ModelKit();
        var c = Color.FromBytes(0x8E, 0x1B, 0x2A);
        const int folds = 8;
        // Eight folds share the width, 0.145 each.
        float w = 1.16f / folds;
        for (int i = 0; i < folds; i++)
        {
            float x = i * w;
            // Neighbouring folds turn 20 degrees in opposite directions, which narrows them to
            // about 94 percent; the factor 1.06 makes up for it, so no gaps open between them.
            kit.Box(new Vector3(x + w * 0.5f, 1.1f, (i % 2 == 0) ? -0.015f : 0.015f), new Vector3(w * 1.06f, 1.92f, 0.012f), i % 2 == 0 ? c : ProductModels.Shade(c, 0.82f), new Vector3(0, i % 2 == 0 ? 20 : -20, 0));
        }
        // The step of 2 and the inclusive end put five rings at x = 0 to 1.16, one at each edge.
        // The 90 degree turn lays them along z.
        for (int i = 0; i <= folds; i += 2) kit.Cylinder(new Vector3(i * w, 2.08f, 0), 0.018f, 0.018f, 0.03f, FurnitureModels.Chrome, 6, new Vector3(90, 0, 0));
        return kit.Build("Curtain");
    });
}
