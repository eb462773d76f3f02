/*
 * Registers a builder for each store-floor template and assembles the objects from code: models,
 * colliders, physics, touch targets and gameplay components. Register ties the resource paths to
 * the builders, with one furniture builder per catalogue entry. The two product boxes share
 * BoxRoot and then add their own slot points, while BuildFurniture starts from a ready model and
 * finds its parts by child name. Those names, such as Unit_0, Slot_ and StandPoint_, are therefore
 * a contract with the model code. Touch targets, HUD markers, price labels and the placement
 * detector are built switched off and wait for other code to show them.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// Templates of the store floor: the two product boxes, the furniture box and one piece per furniture kind at
/// "Gameplay/Furniture/&lt;kind&gt;".
/// </summary>
public static class StoreTemplates
{
    public const string ClothBoxPath = TemplatePaths.ClothBox;
    public const string ShoeBoxPath = TemplatePaths.ShoeBox;
    public const string FurnitureBoxPath = TemplatePaths.FurnitureBox;
    public const string FurnitureFolder = TemplatePaths.FurnitureFolder;

    /// <summary>
    /// StoreRoomTemplates paints its stock boxes with the cardboard and tape colours too, so a
    /// change here shows in the store room as well.
    /// </summary>
    public static readonly Color Cardboard = Color.FromBytes(0xC8, 0x9B, 0x62);
    public static readonly Color CardboardDark = Color.FromBytes(0xA6, 0x7B, 0x47);
    public static readonly Color CrateWood = Color.FromBytes(0xD2, 0xB0, 0x7A);
    public static readonly Color Tape = Color.FromBytes(0xE8, 0xD9, 0xA8);

    /// <summary>
    /// At 110 degrees the open lid leans 20 degrees past upright, away from the contents.
    /// </summary>
    private const float LidOpenAngle = 110f;
    private const float LidTime = 0.35f;

    public static void Register() => Register(Catalog.Default);

    public static void Register(Catalog catalog)
    {
        Resources.Register(ClothBoxPath, BuildClothBox);
        Resources.Register(ShoeBoxPath, BuildShoeBox);
        Resources.Register(FurnitureBoxPath, BuildFurnitureBox);
        foreach (var f in catalog.Furniture)
        {
            var info = f;
            // The path is the folder and the kind joined with nothing between, so the folder
            // constant has to end in its own separator. The lambda keeps the entry and the
            // catalogue for whenever the piece is built.
            Resources.Register(FurnitureFolder + f.Kind, () => BuildFurniture(info, catalog));
        }
    }

    // ---- Boxes ----

    /// <summary>Folded garments a crate holds: room for the catalogue's biggest box (a dozen tees).</summary>
    public const int ClothBoxSlots = 12;

    /// <summary>Pairs of shoes a shoe box holds: room for the catalogue's biggest shoe box.</summary>
    public const int ShoeBoxSlots = 6;

    /// <summary>An open wooden crate with two columns of six folded garments.</summary>
    public static GameObject BuildClothBox()
    {
        var size = new Vector3(0.72f, 0.34f, 0.34f);
        var kit = new ModelKit();
        OpenBoxWalls(kit, size, 0.02f, CrateWood);
        var root = BoxRoot("ClothBox", kit, size, BoxType.Opened, out var content);
        var spawner = content.gameObject.GetComponent<ClothSpawner>()!;
        // Fills a layer left then right before going up, so Point_0 and Point_1 lie at the bottom.
        // Twelve slots make six layers, and the last, at 0.025 + 5 * 0.055 = 0.30, still lies
        // below the crate's 0.34 rim. An odd slot count would lose one slot to the integer
        // division.
        for (int layer = 0, i = 0; layer < ClothBoxSlots / 2; layer++)
        {
            for (int col = 0; col < 2; col++, i++)
            {
                spawner.Points.Add(Point(content, "Point_" + i, new Vector3(col == 0 ? -0.17f : 0.17f, 0.025f + layer * 0.055f, 0f)));
            }
        }
        return root;
    }

    /// <summary>A cardboard shoe box with a hinged lid, holding six pairs side by side.</summary>
    public static GameObject BuildShoeBox()
    {
        var size = new Vector3(0.76f, 0.2f, 0.64f);
        var kit = new ModelKit();
        OpenBoxWalls(kit, size, 0.012f, Cardboard);
        var root = BoxRoot("ShoeBox", kit, size, BoxType.OpenClose, out var content);
        var spawner = content.gameObject.GetComponent<ClothSpawner>()!;
        // Six slots give two rows of three, at x -0.24, 0 and 0.24. Point_0 to Point_2 are the row
        // at negative z, the side away from the lid's hinge.
        for (int row = 0, i = 0; row < 2; row++)
        {
            for (int col = 0; col < ShoeBoxSlots / 2; col++, i++)
            {
                spawner.Points.Add(Point(content, "Point_" + i, new Vector3(-0.24f + col * 0.24f, 0.015f, row == 0 ? -0.15f : 0.15f)));
            }
        }
        AddLid(root, size, Cardboard);
        return root;
    }

    /// <summary>A flat-packed carton that holds one furniture piece until it is opened in the hands.</summary>
    public static GameObject BuildFurnitureBox()
    {
        var size = new Vector3(0.9f, 0.3f, 0.6f);
        var root = new GameObject("FurnitureBox") { layer = LayerMask.NameToLayer("Box") };
        var kit = new ModelKit();
        OpenBoxWalls(kit, size, 0.012f, CardboardDark);
        // The strip is 4 mm thick and centred 2 mm outside the wall, so its inner face lies flush
        // on the carton instead of inside it.
        kit.Box(new Vector3(0, size.Y * 0.5f, -size.Z * 0.5f - 0.002f), new Vector3(0.08f, size.Y, 0.004f), Tape);
        kit.BuildObject("Model", null, root.transform);

        var content = Point(root.transform, "Content", Vector3.Zero);
        var spawner = content.gameObject.AddComponent<ClothSpawner>();
        // This box does not go through BoxRoot, which would add a ClothBox; it carries a
        // FurnitureBox, and a PickableItem holds the name, highlighter, HUD and touch target that
        // ClothBox holds on the others.
        var box = root.AddComponent<FurnitureBox>();
        box.spawner = spawner;
        box.boxType = BoxType.OpenClose;

        var pickable = root.AddComponent<PickableItem>();
        pickable.meshContainer = root.transform;
        pickable.highlighter = root.AddComponent<Highlighter>();
        pickable.infoName = "Furniture Box";
        pickable.inHandPosition = new Vector3(0f, -0.45f, 0.9f);
        pickable.inHandRotation = Vector3.Zero;
        pickable.hudElement = Hud(root, size.Y + 0.3f);
        pickable.touchInputObject = TouchTarget(root, new Vector3(0, size.Y * 0.5f, 0), size);
        root.AddComponent<Throwable>();

        AddPhysics(root, size, 4f);
        AddLid(root, size, CardboardDark);
        root.AddComponent<FurnitureAppear>().item = box;
        return root;
    }

    private static GameObject BoxRoot(string name, ModelKit kit, Vector3 size, BoxType type, out Transform content)
    {
        // Expects a kit that already holds the walls. The content point gets its ClothSpawner
        // here, and the callers fetch that spawner without a null check before adding their slots.
        var root = new GameObject(name) { layer = LayerMask.NameToLayer("Box") };
        kit.BuildObject("Model", null, root.transform);
        content = Point(root.transform, "Content", Vector3.Zero);
        var spawner = content.gameObject.AddComponent<ClothSpawner>();
        var box = root.AddComponent<ClothBox>();
        box.spawner = spawner;
        box.boxType = type;
        // The shown name follows from the box type alone, so another kind of box built here with
        // OpenClose would also be called a shoe box.
        box.infoName = type == BoxType.OpenClose ? "Shoe Box" : "Clothes Box";
        box.highlighter = root.AddComponent<Highlighter>();
        box.touchInput = TouchTarget(root, new Vector3(0, size.Y * 0.5f, 0), size);
        box.hudElement = Hud(root, size.Y + 0.3f);
        AddPhysics(root, size, 3f);
        return root;
    }

    private static void OpenBoxWalls(ModelKit kit, Vector3 size, float t, Color color)
    {
        // The origin is the middle of the underside. Each wall is moved in by half its thickness,
        // so outer faces keep to the given size: with width 0.72 and thickness 0.02 the left wall
        // is centred at -0.35 and spans -0.36 to -0.34. The top is left open.
        var inner = ProductModels.Shade(color, 0.8f);
        kit.Box(new Vector3(0, t * 0.5f, 0), new Vector3(size.X, t, size.Z), inner);
        kit.Box(new Vector3(-size.X * 0.5f + t * 0.5f, size.Y * 0.5f, 0), new Vector3(t, size.Y, size.Z), color);
        kit.Box(new Vector3(size.X * 0.5f - t * 0.5f, size.Y * 0.5f, 0), new Vector3(t, size.Y, size.Z), color);
        kit.Box(new Vector3(0, size.Y * 0.5f, -size.Z * 0.5f + t * 0.5f), new Vector3(size.X, size.Y, t), color);
        kit.Box(new Vector3(0, size.Y * 0.5f, size.Z * 0.5f - t * 0.5f), new Vector3(size.X, size.Y, t), color);
    }

    /// <summary>A lid hinged on the back top edge, with the clip player's "Open" and "Close" clips.</summary>
    private static void AddLid(GameObject root, Vector3 size, Color color)
    {
        // The hinge point is the pivot, so the lid's parts are shifted back by half the depth to
        // cover the box while turning about its edge. The clips below address this child by the
        // name "Lid"; rename one and the other must follow.
        var hinge = Point(root.transform, "Lid", new Vector3(0, size.Y, size.Z * 0.5f));
        var kit = new ModelKit();
        kit.Box(new Vector3(0, 0.008f, -size.Z * 0.5f), new Vector3(size.X + 0.01f, 0.016f, size.Z + 0.01f), color);
        kit.Box(new Vector3(0, 0.017f, -size.Z * 0.5f), new Vector3(0.08f, 0.002f, size.Z + 0.01f), Tape);
        kit.BuildObject("LidModel", null, hinge);

        var anim = root.AddComponent<Animation>();
        anim.playAutomatically = false;
        // A positive x turn tips the lid's far edge up about the back hinge.
        anim.AddClip(new AnimationClip("Open", LidTime, WrapMode.Once)
            .AddKey("Lid", AnimatedProperty.LocalEulerAngles, 0f, Vector3.Zero)
            .AddKey("Lid", AnimatedProperty.LocalEulerAngles, LidTime, new Vector3(LidOpenAngle, 0, 0)));
        // Close starts at the angle where Open ends, so playing one after the other has no jump.
        anim.AddClip(new AnimationClip("Close", LidTime, WrapMode.Once)
            .AddKey("Lid", AnimatedProperty.LocalEulerAngles, 0f, new Vector3(LidOpenAngle, 0, 0))
            .AddKey("Lid", AnimatedProperty.LocalEulerAngles, LidTime, Vector3.Zero));
        var oc = root.AddComponent<OpenCloseAnimation>();
        oc.anim = anim;
        // Matches the pose as built: the hinge has no rotation, so the lid lies shut.
        oc.animState = AnimState.Close;
    }

    private static void AddPhysics(GameObject root, Vector3 size, float mass)
    {
        // Boxes stand on their origin, so the collider's centre is raised by half the height; at
        // zero it would reach as far below the floor as above it.
        var col = root.AddComponent<BoxCollider>();
        col.center = new Vector3(0, size.Y * 0.5f, 0);
        col.size = size;
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.friction = ProductTemplates.LooseFriction;
        rb.drag = ProductTemplates.LooseDrag;
        rb.angularDrag = ProductTemplates.LooseAngularDrag;
    }

    // ---- Furniture ----

    public static GameObject BuildFurniture(FurnitureInfo info, Catalog catalog)
    {
        var root = FurnitureModels.Build(info, catalog);
        root.layer = LayerMask.NameToLayer("Furniture");
        var kind = info.Kind;
        var fp = new Vector3(info.Footprint.x, info.Footprint.y, info.Footprint.z);

        var storage = root.AddComponent<Storage>();
        storage.productType = kind;
        storage.storageType = info.StorageType;
        storage.interactableToWorker = info.InteractableToWorker;
        // Stand points keep the order of the model's children.
        foreach (var child in root.transform.Children)
        {
            if (child.gameObject.name.StartsWith("StandPoint_", StringComparison.Ordinal)) storage.standPoints.Add(child);
        }

        for (int u = 0; u < info.Units; u++)
        {
            var unitTr = root.transform.Find("Unit_" + u);
            if (unitTr == null)
            {
                // A missing unit is logged and skipped, and the rest of the piece is still built.
                // List positions then close up: with Unit_1 missing out of three, Unit_2 sits at
                // index 1 of HangerContainers but is still named as number 3.
                Log.Error(info.Kind + " model lacks Unit_" + u);
                continue;
            }
            storage.HangerContainers.Add(BuildUnit(unitTr, info, u, storage));
        }

        // The solid base: low where display units sit above it, so aiming reaches the units; full height for decor.
        float baseHeight = SolidBaseHeight(info);
        // For a piece 1.8 tall with display units the base is 0.5 high and centred at 0.25; with
        // no units it is 1.8 high and centred at 0.9.
        var col = root.AddComponent<BoxCollider>();
        col.center = new Vector3(0, baseHeight * 0.5f, 0);
        col.size = new Vector3(fp.X, baseHeight, fp.Z);
        // Fitting rooms are set up by FittingRoom.AddTo and get no full-footprint obstacle here.
        if (kind == ClotheDataType.FittingRoom) FittingRoom.AddTo(root);
        else
        {
            var obstacle = root.AddComponent<NavObstacle>();
            obstacle.center = new Vector3(0, fp.Y * 0.5f, 0);
            obstacle.size = fp;
            // Carried about, a rack would rebake the customers' walkable floor on every frame it moves.
            obstacle.carveOnlyStationary = true;
        }

        var highlighter = root.AddComponent<Highlighter>();
        var item = root.AddComponent<StorageItem>();
        item.storage = storage;
        item.infoName = info.Name;
        item.highlighter = highlighter;
        item.hudElement = Hud(root, fp.Y + 0.3f);
        // The hand container sits 1.18 m above the floor while the player looks level, so the piece stands on the floor.
        item.inPlayerPosition = new Vector3(0f, -1.18f, 0.9f + MathF.Max(fp.X, fp.Z) * 0.5f + 0.5f);

        var touch = TouchTarget(root, new Vector3(0, baseHeight * 0.5f, 0), new Vector3(fp.X, baseHeight, fp.Z));
        // The hold component must sit on the same object as the touch collider, because it counts
        // a ray hit only when the collider's object is its own.
        var hold = touch.AddComponent<StorageTouchInput>();
        hold.item = item;
        item.touchInputObject = touch;

        // The detector shares the piece's own highlighter, so the good and bad colours tint the
        // piece itself.
        item.placeDetector = BuildDetector(root, fp, highlighter);
        var saver = root.AddComponent<StorageSavingSystem>();
        saver.storageSaving = storage;
        return root;
    }

    /// <summary>The solid base: low where display units sit above it, so aiming reaches the units; full height for decor.</summary>
    private static float SolidBaseHeight(FurnitureInfo info) => info.Units > 0 ? MathF.Min(0.5f, info.Footprint.y) : info.Footprint.y;

    private static HangerContainer BuildUnit(Transform unitTr, FurnitureInfo info, int index, Storage storage)
    {
        var go = unitTr.gameObject;
        go.layer = LayerMask.NameToLayer("Interactable");
        var unit = go.AddComponent<HangerContainer>();
        unit.foldClothe = info.FoldClothe;
        unit.storage = storage;
        // Units count from zero, while shown names count from one: the first of three ends in "
        // 1". A lone unit takes the plain name.
        unit.infoName = info.Units > 1 ? info.Name + " " + (index + 1) : info.Name;
        // The storage type decides first; the mannequin and folding flags matter only for types
        // other than shoe stands and decor, with mannequin ahead of folding.
        unit.instruction = info.StorageType switch
        {
            StorageType.ShoeStand => "Place shoes here, or take a pair",
            StorageType.Decor => "A place to show off a product",
            _ => info.IsMannequin ? "Dress the mannequin" : info.FoldClothe ? "Stack folded clothes here, or take one" : "Hang clothes here, or take one off",
        };
        unit.highlighter = go.AddComponent<Highlighter>();
        foreach (var child in unitTr.Children)
        {
            if (child.gameObject.name.StartsWith("Slot_", StringComparison.Ordinal)) unit.Points.Add(child);
        }

        // Aim volume around the slots, reaching down to where garments hang.
        var min = new Vector3(float.MaxValue);
        // The two start at opposite extremes, so the first slot replaces both and later ones only
        // widen the range.
        var max = new Vector3(float.MinValue);
        foreach (var s in unit.Points)
        {
            min = Vector3.Min(min, s.localPosition);
            max = Vector3.Max(max, s.localPosition);
        }
        // Without slots the extremes would survive and give the collider a huge inverted size, so
        // the volume shrinks to the unit's origin plus the margins below.
        if (unit.Points.Count == 0) min = max = Vector3.Zero;
        bool hanging = !info.FoldClothe && info.StorageType == StorageType.ClothStand && !info.IsMannequin;
        // A shelf that sits inside the piece's solid base reaches out past the base's front, so aiming low at it
        // finds the shelf and not the base under it (the lowest shoe shelf).
        float depth = 0.22f;
        // With a footprint 0.4 deep and the slots' lowest z at -0.1, depth becomes 0.2 + 0.05 +
        // 0.1 = 0.35. The volume then reaches z -0.45, past the base's front at -0.2 when the unit
        // itself stands at z 0.
        if (unitTr.localPosition.Y + min.Y - 0.02f < SolidBaseHeight(info)) depth = MathF.Max(depth, info.Footprint.z * 0.5f + 0.05f + MathF.Abs(min.Z));
        var below = new Vector3(0.22f, hanging ? 0.85f : info.IsMannequin ? 0.3f : 0.02f, depth);
        var above = new Vector3(0.22f, hanging ? 0.12f : 0.3f, depth);
        var aim = go.AddComponent<BoxCollider>();
        aim.isTrigger = true;
        // Spans from the lowest slot less its margin to the highest plus its own. For hanging
        // slots at y 1.5 that is 0.65 to 1.62, so height 0.97 and centre 1.135.
        aim.center = (min - below + max + above) * 0.5f;
        aim.size = max + above - (min - below);

        if (info.IsMannequin)
        {
            var spot = go.AddComponent<MannequinSpot>();
            // A mannequin with no gender in the catalogue counts as male.
            spot.genderType = info.MannequinGender ?? Gender.Male;
            // Unit_0 is the upper body and any later unit the lower, so the model has to number
            // them in that order.
            spot.wearType = index == 0 ? ClotheWearType.Top : ClotheWearType.Bottom;
            var clothes = unitTr.Find("Clothes");
            var list = new List<MannequinClothe>();
            if (clothes != null)
            {
                foreach (var g in clothes.Children)
                {
                    // Garment objects are matched to kinds by exact, case-sensitive name; a child
                    // whose name is no kind gets no component and stays out of the list.
                    if (!Enum.TryParse<ClotheDataType>(g.gameObject.name, false, out var type)) continue;
                    var mc = g.gameObject.AddComponent<MannequinClothe>();
                    mc.type = type;
                    list.Add(mc);
                }
            }
            spot.clothes = list.ToArray();
            unit.mannequin = spot;
        }

        var display = unitTr.Find("DisplayPoint");
        if (display != null) go.AddComponent<ShoeDisplay>().DisplayPoint = display;

        var labelPoint = unitTr.Find("PriceLabel");
        // A unit whose model has no PriceLabel point is left without a label here.
        if (labelPoint != null) unit.infoLabel = BuildPriceLabel(labelPoint);
        return unit;
    }

    /// <summary>A small card with the kind's picture, brand, gender and selling price; hidden until stocked.</summary>
    private static InfoLabel BuildPriceLabel(Transform point)
    {
        var go = new GameObject("InfoLabel");
        go.transform.SetParent(point, false);
        var kit = new ModelKit();
        kit.Box(Vector3.Zero, new Vector3(0.24f, 0.14f, 0.008f), FurnitureModels.White);
        // The card's front is its negative z side, at -0.004. The yellow band covers -0.004 to
        // -0.005 and the pictures stand at -0.006, so each layer clears the one behind it.
        kit.Box(new Vector3(0, -0.04f, -0.0045f), new Vector3(0.22f, 0.045f, 0.001f), Color.FromBytes(0xFF, 0xD3, 0x4D));
        kit.BuildObject("Card", null, go.transform);
        var label = go.AddComponent<InfoLabel>();
        label.productImg = CardSprite(go, "ProductImg", new Vector3(-0.075f, 0.025f, -0.006f), new Vector2(0.07f, 0.07f));
        label.brandImg = CardSprite(go, "BrandImg", new Vector3(0.03f, 0.035f, -0.006f), new Vector2(0.1f, 0.05f));
        label.genderImg = CardSprite(go, "GenderImg", new Vector3(0.095f, 0.035f, -0.006f), new Vector2(0.03f, 0.03f));
        var textGo = new GameObject("Price");
        textGo.transform.SetParent(go.transform, false);
        // The price floats just above the card, so it reads from both sides of the rack and from across the aisle.
        textGo.transform.localPosition = new Vector3(0, 0.13f, 0f);
        var price = textGo.AddComponent<WorldLabel>();
        price.text = "$0.00";
        price.fontSize = 0.06f;
        price.color = Color.black;
        price.background = Color.FromBytes(0xFF, 0xD3, 0x4D, 0xF0);
        price.billboard = true;
        price.bold = true;
        label.price = price;

        var itemGo = new GameObject("InfoLabelItem") { layer = LayerMask.NameToLayer("Interactable") };
        itemGo.transform.SetParent(go.transform, false);
        var itemCol = itemGo.AddComponent<BoxCollider>();
        itemCol.isTrigger = true;
        // The aim takes the card and the price floating over it: the price is what a player points at to change it.
        itemCol.size = new Vector3(0.26f, 0.3f, 0.06f);
        // With a height of 0.3 this spans y -0.08 to 0.22, taking in the card (-0.07 to 0.07) and
        // the price at 0.13.
        itemCol.center = new Vector3(0f, 0.07f, 0f);
        var labelItem = itemGo.AddComponent<InfoLabelItem>();
        labelItem.infoName = "Price Label";
        // Placed on the label's root, above the card and price, because the item object itself has
        // nothing to draw.
        labelItem.highlighter = go.AddComponent<Highlighter>();
        labelItem.touchInputObject = TouchTarget(itemGo, itemCol.center, itemCol.size);
        label.OnPriceLabelInteract = labelItem;
        go.SetActive(false);
        return label;
    }

    private static SpriteRenderer CardSprite(GameObject parent, string name, Vector3 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = pos;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.size = size;
        // Printed on the card's front: from behind, the card hides it.
        sr.frontOnly = true;
        return sr;
    }

    /// <summary>The footprint trigger with its floor outline; switched on only while the piece is carried.</summary>
    private static StoragePlaceDetector BuildDetector(GameObject root, Vector3 fp, Highlighter highlighter)
    {
        var go = new GameObject("PlaceDetector") { layer = LayerMask.NameToLayer("Ignore Raycast") };
        go.transform.SetParent(root.transform, false);
        // Lifted off the floor so standing on it never counts as an overlap.
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // A piece 1.8 tall gets a volume from 0.10 to 1.80. The sides are drawn in 1 cm each, so a
        // piece set flush against a wall does not overlap it, and the 0.05 minimum keeps thin or
        // flat footprints from giving a zero or negative size.
        trigger.center = new Vector3(0, fp.Y * 0.5f + 0.05f, 0);
        trigger.size = new Vector3(MathF.Max(0.05f, fp.X - 0.02f), MathF.Max(0.05f, fp.Y - 0.1f), MathF.Max(0.05f, fp.Z - 0.02f));
        // Kinematic and without gravity, the detector moves with the piece instead of falling or
        // being pushed.
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;

        var kit = new ModelKit();
        var line = new Color(1f, 1f, 1f, 0.9f);
        const float w = 0.03f, y = 0.01f;
        // Each strip is centred on a footprint edge, so the outline reaches 1.5 cm beyond the
        // piece on each side.
        kit.Box(new Vector3(0, y, -fp.Z * 0.5f), new Vector3(fp.X, 0.01f, w), line);
        kit.Box(new Vector3(0, y, fp.Z * 0.5f), new Vector3(fp.X, 0.01f, w), line);
        kit.Box(new Vector3(-fp.X * 0.5f, y, 0), new Vector3(w, 0.01f, fp.Z), line);
        kit.Box(new Vector3(fp.X * 0.5f, y, 0), new Vector3(w, 0.01f, fp.Z), line);
        var boundary = kit.BuildObject("BoundaryLine", null, go.transform);

        var detector = go.AddComponent<StoragePlaceDetector>();
        detector.boundaryLine = boundary;
        detector.highlighter = highlighter;
        // StoragePlaceDetector.Activate switches this object on and Deactivate switches it off
        // again.
        go.SetActive(false);
        return detector;
    }

    // ---- Shared parts ----

    private static Transform Point(Transform parent, string name, Vector3 pos)
    {
        var go = new GameObject(name);
        // Parented without keeping the world pose, so the position is read relative to the parent.
        go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        return go.transform;
    }

    /// <summary>
    /// The collider is a trigger, so it stops no bodies, and its own layer lets StorageTouchInput
    /// cast rays at touch targets alone. The target is returned switched off.
    /// </summary>
    private static GameObject TouchTarget(GameObject root, Vector3 center, Vector3 size)
    {
        var go = new GameObject("TouchInput") { layer = LayerMask.NameToLayer("TouchInput") };
        go.transform.SetParent(root.transform, false);
        var col = go.AddComponent<BoxCollider>();
        col.isTrigger = true;
        col.center = center;
        col.size = size;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Height is measured from the root's origin, which lies at floor level, so callers pass the
    /// object's height plus 0.3 to float the marker above its top.
    /// </summary>
    private static GameObject Hud(GameObject root, float height)
    {
        var go = new GameObject("Hud");
        go.transform.SetParent(root.transform, false);
        var marker = go.AddComponent<HudMarker>();
        marker.offset = new Vector3(0, height, 0);
        go.SetActive(false);
        return go;
    }
}
