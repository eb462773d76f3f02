using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>
/// The shop's cleaning corner and its dirt: the mop standing in a yellow wringer bucket by the store-room door,
/// and the dirt spots in the hall's aisles (footprints, mud, spilt drinks and scuffs painted as flat marks just
/// above the boards, with tin cans lying about), hidden until the day's customers have made the floor dirty.
/// </summary>
public static class DirtTemplates
{
    public static void AddToShop(GameObject root)
    {
        AddMopStand(root);
        AddDirt(root);
    }

    // ---- the mop and its bucket ----

    private static readonly Color BucketYellow = new(0.96f, 0.76f, 0.1f);
    private static readonly Color BucketShade = new(0.82f, 0.6f, 0.06f);
    private static readonly Color Steel = new(0.7f, 0.72f, 0.75f);
    private static readonly Color DarkSteel = new(0.36f, 0.38f, 0.41f);
    private static readonly Color Rubber = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Water = new(0.32f, 0.4f, 0.42f);
    private static readonly Color MopBlue = new(0.16f, 0.38f, 0.72f);
    private static readonly Color Strand = new(0.9f, 0.87f, 0.78f);
    private static readonly Color StrandShade = new(0.78f, 0.74f, 0.64f);

    /// <summary>The mop's resting pose in its bucket: head under the water, handle leaning back to the wall.</summary>
    public static readonly Vector3 MopRestPosition = new(0f, 0.1f, 0.02f);

    private static StoreItem AddMopStand(GameObject root)
    {
        var p = ShopLayout.MopStand;
        var point = root.transform.Find(p.Path);
        var stand = new GameObject("MopStand");
        stand.transform.SetParent(root.transform, false);
        stand.transform.localPosition = point != null ? point.localPosition : p.Position;
        stand.transform.localEulerAngles = new Vector3(0f, p.Yaw, 0f);

        BucketKit().BuildObject("Bucket", SharedMaterials.VertexColored, stand.transform);

        // The wringer's lever: it swings back when the mop is lifted out and drops when it is put back.
        var lever = new GameObject("WringerLever");
        lever.transform.SetParent(stand.transform, false);
        lever.transform.localPosition = new Vector3(0f, 0.47f, -0.15f);
        new ModelKit()
            .Box(new Vector3(0f, 0.015f, 0f), new Vector3(0.05f, 0.04f, 0.05f), DarkSteel)
            .Bar(new Vector3(0f, 0.02f, 0f), new Vector3(0f, 0.42f, -0.06f), 0.022f, Steel)
            .Bar(new Vector3(-0.07f, 0.43f, -0.06f), new Vector3(0.07f, 0.43f, -0.06f), 0.034f, Rubber)
            .BuildObject("Lever", SharedMaterials.VertexColored, lever.transform);
        var anim = stand.AddComponent<StandAnimation>();
        anim.objectToAnimate = lever.transform;
        anim.endPos = lever.transform.localPosition;
        anim.endRotation = new Vector3(-38f, 0f, 0f);

        var mop = BuildMop(stand.transform);
        var tool = mop.GetComponent<StoreItem>()!;
        tool.StandAnimation_ = anim;
        anim.tool = tool;
        // Out of sight until its controller's first frame shows it, while the player owns a mop.
        mop.SetActive(false);
        stand.AddComponent<StoreItemsController>().mop = mop;
        return tool;
    }

    private static ModelKit BucketKit()
    {
        var k = new ModelKit();
        // Tray on four casters.
        k.Box(new Vector3(0f, 0.06f, 0f), new Vector3(0.5f, 0.04f, 0.44f), BucketShade);
        foreach (var (x, z) in new[] { (-0.21f, -0.18f), (0.21f, -0.18f), (-0.21f, 0.18f), (0.21f, 0.18f) })
        {
            k.Cylinder(new Vector3(x, 0.01f, z), 0.028f, 0.028f, 0.04f, Rubber, 8, new Vector3(0f, 0f, 90f));
        }
        // The bucket, its water and a steel rim.
        k.Cylinder(new Vector3(0f, 0.08f, 0.02f), 0.17f, 0.2f, 0.3f, BucketYellow, 16);
        k.Cylinder(new Vector3(0f, 0.38f, 0.02f), 0.182f, 0.182f, 0.004f, Water, 16);
        // The wringer over the back half, with its press plate.
        k.Box(new Vector3(0f, 0.42f, -0.1f), new Vector3(0.3f, 0.1f, 0.16f), DarkSteel);
        k.Box(new Vector3(0f, 0.48f, -0.1f), new Vector3(0.26f, 0.02f, 0.12f), Steel);
        // The push handle behind.
        k.Bar(new Vector3(-0.2f, 0.08f, -0.2f), new Vector3(-0.2f, 0.62f, -0.24f), 0.022f, Steel);
        k.Bar(new Vector3(0.2f, 0.08f, -0.2f), new Vector3(0.2f, 0.62f, -0.24f), 0.022f, Steel);
        k.Bar(new Vector3(-0.21f, 0.62f, -0.24f), new Vector3(0.21f, 0.62f, -0.24f), 0.03f, Rubber);
        // A folded wet-floor sign leaning on the tray.
        k.Box(new Vector3(0.36f, 0.3f, 0.02f), new Vector3(0.03f, 0.58f, 0.3f), BucketYellow, new Vector3(0f, 0f, -8f));
        k.Box(new Vector3(0.385f, 0.36f, 0.02f), new Vector3(0.005f, 0.16f, 0.16f), Rubber, new Vector3(45f, 0f, -8f));
        return k;
    }

    private static GameObject BuildMop(Transform stand)
    {
        var mop = new GameObject("Mop") { layer = LayerMask.NameToLayer("Interactable") };
        mop.transform.SetParent(stand, false);
        mop.transform.localPosition = MopRestPosition;

        var k = new ModelKit();
        // A flat fringe mop: a strip of cotton cords under a blue plate, on an aluminium handle.
        for (int i = 0; i < 11; i++)
        {
            float x = -0.18f + i * 0.036f;
            float turn = (i * 37 % 11) - 5f;
            k.Box(new Vector3(x, 0.028f, 0f), new Vector3(0.032f, 0.05f, 0.17f), i % 2 == 0 ? Strand : StrandShade, new Vector3(0f, turn, 0f));
        }
        k.Box(new Vector3(0f, 0.064f, 0f), new Vector3(0.38f, 0.024f, 0.12f), MopBlue);
        k.Cylinder(new Vector3(0f, 0.07f, 0f), 0.026f, 0.018f, 0.06f, MopBlue, 10);
        var top = new Vector3(0f, 1.32f, -0.32f);
        k.Bar(new Vector3(0f, 0.12f, 0f), top, 0.024f, Steel);
        k.Bar(Vector3.Lerp(new Vector3(0f, 0.12f, 0f), top, 0.84f), top, 0.032f, Rubber);
        k.BuildObject("Model", SharedMaterials.VertexColored, mop.transform);

        var col = mop.AddComponent<BoxCollider>();
        // Nobody walks into a mop; the aim finds it all the same.
        col.isTrigger = true;
        col.center = new Vector3(0f, 0.7f, -0.16f);
        col.size = new Vector3(0.4f, 1.3f, 0.4f);

        var pickable = mop.AddComponent<PickableItem>();
        pickable.infoName = "Mop";
        pickable.instruction = "Take it to clean the dirt";
        pickable.meshContainer = mop.transform;
        pickable.highlighter = mop.AddComponent<Highlighter>();
        // Held low in front, head on the floor ahead, handle up to the hands.
        pickable.inHandPosition = new Vector3(0.25f, -1.0f, 0.55f);
        pickable.inHandRotation = new Vector3(-30f, 0f, 0f);

        var hud = new GameObject("Hud");
        hud.transform.SetParent(mop.transform, false);
        var marker = hud.AddComponent<HudMarker>();
        marker.offset = new Vector3(0f, 1.5f, 0f);
        marker.label = "Mop";
        hud.SetActive(false);
        pickable.hudElement = hud;

        pickable.touchInputObject = ItemTouchInput.Build(mop, pickable, col.center, col.size);

        // The head's sweep: a trigger on a body of its own, so it finds the cans it passes while it moves.
        var sweep = new GameObject("TriggerTrash") { layer = LayerMask.NameToLayer("Trigger"), tag = TincanRemover.SweepTag };
        sweep.transform.SetParent(mop.transform, false);
        var body = sweep.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var sweepCol = sweep.AddComponent<BoxCollider>();
        sweepCol.isTrigger = true;
        sweepCol.center = new Vector3(0f, 0.06f, 0f);
        sweepCol.size = new Vector3(0.46f, 0.14f, 0.24f);
        sweepCol.enabled = false;

        var tool = mop.AddComponent<StoreItem>();
        tool.type = ItemType.Mop;
        tool.Parent = stand;
        tool.StartPos = MopRestPosition;
        tool.StartRotation = Vector3.Zero;
        tool.highlightCollider = col;
        tool.triggerTrash = sweepCol;
        tool.mop = pickable;
        return mop;
    }

    // ---- the dirt ----

    /// <summary>Half the length of the mop's strokes across a spot.</summary>
    public const float StrokeReach = 0.55f;

    /// <summary>Side of the square a spot covers, which the aim finds.</summary>
    public const float SpotSize = 1.4f;

    private static void AddDirt(GameObject root)
    {
        var go = new GameObject("Dirt");
        go.transform.SetParent(root.transform, false);
        var controller = go.AddComponent<DirtController>();
        var spots = ShopLayout.DirtSpots;
        for (int i = 0; i < spots.Count; i++)
        {
            var spot = BuildSpot(go.transform, spots[i], i);
            controller.dirtList.Add(spot);
            spot.SetActive(false);
        }
    }

    private static readonly string[] SpotNames = ["Muddy Footprints", "Spilt Soda", "Mud Stains", "Spilt Coffee", "Scuffed Floor"];

    private static GameObject BuildSpot(Transform parent, LayoutPoint at, int index)
    {
        var go = new GameObject("DirtSpot_" + index) { layer = LayerMask.NameToLayer("Interactable") };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at.Position;
        go.transform.localEulerAngles = new Vector3(0f, at.Yaw, 0f);

        var dirt = go.AddComponent<Dirt>();
        dirt.infoName = SpotNames[index % SpotNames.Length];
        dirt.instruction = "Clean it with the mop";
        dirt.highlighter = go.AddComponent<Highlighter>();

        var col = go.AddComponent<BoxCollider>();
        col.isTrigger = true;
        col.center = new Vector3(0f, 0.03f, 0f);
        col.size = new Vector3(SpotSize, 0.06f, SpotSize);
        dirt.dirtHighlightCollider = col;

        // Each spot has its own main mark and a few smaller ones around it.
        var marks = MarksOf(index);
        for (int m = 0; m < marks.Length; m++)
        {
            var (kind, offset, yaw, size) = marks[m];
            var mark = new GameObject("Mark_" + m);
            mark.transform.SetParent(go.transform, false);
            // Stacked a hair apart so overlapping marks never fight over the same depth.
            mark.transform.localPosition = new Vector3(offset.X, 0.009f + 0.003f * m, offset.Y);
            mark.transform.localEulerAngles = new Vector3(90f, yaw, 0f);
            var sr = mark.AddComponent<SpriteRenderer>();
            sr.sprite = DirtArt.Sprite(kind);
            sr.size = size;
            sr.color = Color.white;
            dirt.dirtObjects.Add(mark);
            dirt.dirtSpriteObjects.Add(sr);
        }

        // Cans lie along the line the mop sweeps, so its strokes take them all.
        var canSpots = new[] { new Vector2(-0.46f, 0.12f), new Vector2(0.38f, -0.14f), new Vector2(0.16f, 0.18f), new Vector2(-0.2f, -0.17f), new Vector2(0.56f, 0.06f) };
        for (int c = 0; c < canSpots.Length; c++)
        {
            var can = BuildCan(go.transform, "TinCan_" + c, (index + c) % CanColors.Length);
            can.transform.localPosition = new Vector3(canSpots[c].X, TinCanRadius, canSpots[c].Y);
            can.transform.localEulerAngles = new Vector3(0f, (index * 53 + c * 71) % 360, 0f);
            dirt.tinCanObjects.Add(can);
        }

        dirt.startPoint = Point(go.transform, "StartPoint", Vector3.Zero);
        dirt.targetPoint1 = Point(go.transform, "TargetPoint1", new Vector3(-StrokeReach, 0f, 0f));
        dirt.targetPoint2 = Point(go.transform, "TargetPoint2", new Vector3(StrokeReach, 0f, 0f));

        var dustGo = new GameObject("Dust");
        dustGo.transform.SetParent(go.transform, false);
        var dust = dustGo.AddComponent<ParticleSystem>();
        dust.sprite = DirtArt.Sprite(DirtArt.Kind.Dust);
        dust.startColor = new Color(0.86f, 0.8f, 0.7f, 0.85f);
        dust.emissionRate = 20f;
        dust.lifetime = 1.3f;
        // Sized for the puff inside its clear ring.
        dust.startSize = 0.18f / DirtArt.DustReach;
        dust.endSize = 0.6f / DirtArt.DustReach;
        dustGo.SetActive(false);
        dirt.dust = dust;

        var hint = new GameObject("TapToClean");
        hint.transform.SetParent(go.transform, false);
        hint.transform.localPosition = new Vector3(0f, 0.55f, 0f);
        var label = hint.AddComponent<WorldLabel>();
        label.text = "Tap to clean";
        label.color = Theme.Paper;
        label.fontSize = 0.11f;
        label.bold = true;
        label.maxDistance = 8f;
        label.background = new Color(0.08f, 0.1f, 0.14f, 0.78f);
        hint.SetActive(false);
        dirt.taptoClean = hint;

        dirt.touchInputObject = ItemTouchInput.Build(go, dirt, col.center, col.size);
        return go;
    }

    /// <summary>The marks of one spot: its kind of mess first, then smaller ones of other kinds round it.</summary>
    private static (DirtArt.Kind Kind, Vector2 Offset, float Yaw, Vector2 Size)[] MarksOf(int index) => (index % 5) switch
    {
        0 => [(DirtArt.Kind.Footprints, new(0f, 0f), 0f, new(1f, 1.4f)), (DirtArt.Kind.Mud, new(0.35f, 0.3f), 30f, new(0.6f, 0.6f)), (DirtArt.Kind.Footprints, new(-0.35f, -0.1f), 20f, new(0.8f, 1.1f)), (DirtArt.Kind.Scuffs, new(0.1f, -0.4f), 60f, new(0.7f, 0.5f)), (DirtArt.Kind.Soda, new(-0.3f, 0.4f), 0f, new(0.5f, 0.5f))],
        1 => [(DirtArt.Kind.Soda, new(0f, 0f), 0f, new(1.2f, 1.2f)), (DirtArt.Kind.Rings, new(-0.4f, 0.35f), 0f, new(0.55f, 0.55f)), (DirtArt.Kind.Footprints, new(0.3f, -0.2f), 160f, new(0.7f, 1f)), (DirtArt.Kind.Mud, new(-0.35f, -0.35f), 200f, new(0.5f, 0.5f)), (DirtArt.Kind.Scuffs, new(0.4f, 0.35f), 110f, new(0.6f, 0.45f))],
        2 => [(DirtArt.Kind.Mud, new(0f, 0f), 0f, new(1.2f, 1.2f)), (DirtArt.Kind.Mud, new(0.45f, -0.35f), 120f, new(0.5f, 0.5f)), (DirtArt.Kind.Scuffs, new(-0.35f, 0.3f), 10f, new(0.8f, 0.55f)), (DirtArt.Kind.Footprints, new(-0.2f, -0.3f), 250f, new(0.7f, 1f)), (DirtArt.Kind.Rings, new(0.35f, 0.4f), 70f, new(0.45f, 0.45f))],
        3 => [(DirtArt.Kind.Coffee, new(0f, 0f), 0f, new(1.1f, 1.1f)), (DirtArt.Kind.Rings, new(0.4f, 0.4f), 40f, new(0.55f, 0.55f)), (DirtArt.Kind.Scuffs, new(-0.35f, -0.35f), 100f, new(0.7f, 0.5f)), (DirtArt.Kind.Footprints, new(0.3f, -0.3f), 20f, new(0.7f, 1f)), (DirtArt.Kind.Coffee, new(-0.45f, 0.35f), 140f, new(0.45f, 0.45f))],
        _ => [(DirtArt.Kind.Scuffs, new(0f, 0f), 0f, new(1.3f, 1f)), (DirtArt.Kind.Footprints, new(0.3f, 0.2f), 300f, new(0.7f, 1f)), (DirtArt.Kind.Mud, new(-0.4f, -0.3f), 75f, new(0.55f, 0.55f)), (DirtArt.Kind.Soda, new(0.4f, -0.35f), 0f, new(0.5f, 0.5f)), (DirtArt.Kind.Footprints, new(-0.35f, 0.35f), 320f, new(0.6f, 0.9f))],
    };

    /// <summary>Radius of a can; it lies on its side, so its axis is this far above the floor.</summary>
    public const float TinCanRadius = 0.04f;

    private static readonly (Color Body, Color Band)[] CanColors =
    [
        (new Color(0.78f, 0.1f, 0.12f), new Color(0.95f, 0.95f, 0.95f)),
        (new Color(0.1f, 0.45f, 0.22f), new Color(0.92f, 0.82f, 0.3f)),
        (new Color(0.12f, 0.3f, 0.7f), new Color(0.85f, 0.88f, 0.92f)),
        (new Color(0.95f, 0.55f, 0.1f), new Color(0.2f, 0.2f, 0.22f)),
    ];

    private static GameObject BuildCan(Transform parent, string name, int look)
    {
        var go = new GameObject(name) { layer = LayerMask.NameToLayer("Trigger") };
        go.transform.SetParent(parent, false);
        var (body, band) = CanColors[look];
        const float len = 0.14f;
        var k = new ModelKit();
        // Lying on its side along local X: steel ends, a coloured body with a band round the middle.
        var side = new Vector3(0f, 0f, 90f);
        k.Cylinder(new Vector3(len * 0.5f, 0f, 0f), TinCanRadius * 0.92f, TinCanRadius * 0.92f, 0.008f, Steel, 12, side);
        k.Cylinder(new Vector3(len * 0.5f - 0.008f, 0f, 0f), TinCanRadius, TinCanRadius, len - 0.016f, body, 12, side);
        k.Cylinder(new Vector3(0.018f, 0f, 0f), TinCanRadius * 1.01f, TinCanRadius * 1.01f, 0.036f, band, 12, side);
        k.Cylinder(new Vector3(-len * 0.5f + 0.008f, 0f, 0f), TinCanRadius * 0.92f, TinCanRadius * 0.92f, 0.008f, Steel, 12, side);
        k.BuildObject("Model", SharedMaterials.VertexColored, go.transform);
        var col = go.AddComponent<BoxCollider>();
        col.isTrigger = true;
        col.size = new Vector3(len, TinCanRadius * 2f, TinCanRadius * 2f);
        go.AddComponent<TincanRemover>();
        return go;
    }

    private static Transform Point(Transform parent, string name, Vector3 pos)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        return go.transform;
    }
}
