/*
 * Builds the outfit designer's object trees in code and hands the builders to Resources under
 * template paths, so the rest of the game loads them like assets. BuildRoom leads: it creates the
 * DesignHandler, then the studio, cameras, lamps and tools, and passes the tools to BuildCanvas,
 * which wires them to tabs, sliders and buttons. Last it loads the garment by path and stores it
 * in the choice BuildCanvas added, so that order has to hold. The builders only place objects and
 * set references and opening values; the components they add do the work at run time. BuildEntry
 * serves both the room and the laptop.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// Templates of the outfit designer: the design room (a small photo studio with its turntable, cameras and panels),
/// the plain garment it paints, the garment a design is sold as, the loader of saved designs and a designs-list
/// entry for the laptop.
/// </summary>
public static class CustomizationTemplates
{
    /// <summary>Where the studio stands: far below the shop, out of sight of everything else.</summary>
    public static readonly Vector3 StudioPosition = new(0f, -60f, 0f);

    /// <summary>
    /// Serves as the last part of the garment's resource path both when registering and when
    /// loading, and as part of object names, so one change here keeps them in step.
    /// </summary>
    public const string ShirtGarment = "Shirt";

    /// <summary>Tool units in metres on the cloth: a brush of 0.2 is 3 cm across its radius, a stamp of 0.5 is 16 cm wide.</summary>
    public const float BrushMetresPerUnit = 0.15f;
    /// <summary>
    /// Multiplies a radius, not a width: 0.5 × 0.16 = 0.08 m from the middle to the edge, hence 16
    /// cm across.
    /// </summary>
    public const float StampMetresPerUnit = 0.16f;
    /// <summary>
    /// Half the stamp scale, as lettering uses larger radii: the opening 1.5 gives 0.12 m, and the
    /// slider's 1 to 3 gives 0.08 to 0.24 m.
    /// </summary>
    public const float TextMetresPerUnit = 0.08f;

    /// <summary>
    /// The order matters: entry 2 is the brush's opening colour and entry 0 the lettering's. The
    /// paint panel sets four to a row, so twelve fill three rows ending at 543; a fourth would
    /// start at 553 and run into the hint at 570.
    /// </summary>
    public static readonly Color[] Palette =
    {
        Color.FromBytes(0x1F, 0x24, 0x33), Color.white, Color.FromBytes(0xD9, 0x3B, 0x3B), Color.FromBytes(0xF2, 0x8C, 0x28),
        Color.FromBytes(0xF5, 0xD0, 0x2B), Color.FromBytes(0x3F, 0xA3, 0x5B), Color.FromBytes(0x2F, 0x9E, 0xA8), Color.FromBytes(0x2E, 0x5E, 0xC9),
        Color.FromBytes(0x7B, 0x4A, 0xC4), Color.FromBytes(0xE7, 0x5A, 0x8C), Color.FromBytes(0x8A, 0x5A, 0x36), Color.FromBytes(0x9A, 0xA0, 0xA8),
    };

    /// <summary>
    /// Has to run before anything loads these paths. The room and its garment are registered
    /// separately, and BuildRoom itself loads the garment by path, so dropping that entry would
    /// leave the room without its shirt.
    /// </summary>
    public static void Register()
    {
        Resources.Register(TemplatePaths.ShirtCustomization, BuildRoom);
        Resources.Register(TemplatePaths.DesignData, BuildLoader);
        Resources.Register(TemplatePaths.DesignTee, BuildDesignTee);
        Resources.Register(TemplatePaths.DesignGarmentsFolder + ShirtGarment, () => BuildGarment(ShirtGarment));
        // The entry has no parent here, as it is a template. Its width of 1130 selects
        // BuildEntry's wide layout and fits the 1160 of the laptop's list.
        Resources.Register(TemplatePaths.DesignOutfitEntry, () => BuildEntry<DesignOutfitBtn>(null, "DesignEntry", 1130).gameObject);
    }

    /// <summary>
    /// Only the holder is switched off, not the root: the loader sits on the root, which stays
    /// active, and reaches the holder through designOutfitParent.
    /// </summary>
    private static GameObject BuildLoader()
    {
        var root = new GameObject("DesignData");
        var loader = root.AddComponent<LoadCustomDesignData>();
        // The sold designs are templates the spawner copies: kept under a switched-off parent, never seen themselves.
        var parent = new GameObject("DesignOutfits");
        parent.transform.SetParent(root.transform, false);
        parent.SetActive(false);
        loader.designOutfitParent = parent.transform;
        return root;
    }

    /// <summary>The product every design is sold as: a tee on its hanger and folded, in plain white until dressed.</summary>
    private static GameObject BuildDesignTee()
    {
        // Built as design 0, with the first design's type and name. The prices are the same three
        // a new CustomClothData starts with, so change both places together.
        var info = new ProductInfo((int)ClotheDataType.CustomDesign_TShirt_1, ClotheDataType.CustomDesign_TShirt_1, OutfitData.DesignName(0),
            OutfitData.LabelName, OutfitData.LabelBrand.Key, Gender.Male, ClotheWearType.Top, "tshirt", 0.23f, 3.47f, 5.21f, 10, new[] { Color.white });
        // The ordinary product builder makes the whole tree; the lines below only swap the label,
        // meshes and materials, so this tee keeps the structure of other products.
        var root = ProductTemplates.Build(info, Catalog.Default);
        root.name = "DesignTee";
        var data = root.GetComponent<ClotheData>()!;
        data.brand = Icons.Brand(OutfitData.LabelBrand);
        // One material serves both the folded and the hanging cloth, so a change made to it shows
        // on both.
        var plain = new Material(Color.white, "DesignTee_Plain") { smoothness = 0.1f };
        if (data.clotheRenderer != null)
        {
            data.clotheRenderer.mesh = DesignArt.FoldedMesh;
            data.clotheRenderer.sharedMaterial = plain;
        }
        // Finds the hanging cloth by its path under the hanger mesh. If either is missing the step
        // is skipped and only the folded cloth gets the design mesh; renaming those objects in the
        // product builder would cause that without an error.
        var cloth = data.hangerMesh.OrNull()?.transform.Find("Hanger/Cloth");
        if (cloth != null)
        {
            // A Cloth object is expected to carry a renderer: unlike the lookup above, a missing
            // one throws here.
            var r = cloth.GetComponent<MeshRenderer>()!;
            r.mesh = DesignArt.TeeMesh;
            r.sharedMaterial = plain;
        }
        return root;
    }

    /// <summary>A plain garment for the turntable, its middle on the turntable's axis.</summary>
    private static GameObject BuildGarment(string name)
    {
        // Two levels are needed: the root stays on the turntable's axis, while the cloth beneath
        // it carries the offset that centres the mesh.
        var root = new GameObject(name);
        var cloth = new GameObject("Cloth");
        cloth.transform.SetParent(root.transform, false);
        // Shifts the cloth along y only, so x and z stay on the axis and the garment turns in
        // place instead of swinging round.
        cloth.transform.localPosition = new Vector3(0, DesignArt.CentreBelowHook, 0);
        var r = cloth.AddComponent<MeshRenderer>();
        r.mesh = DesignArt.TeeMesh;
        // Created anew for each garment built, so altering this garment's material leaves others
        // as they are.
        r.sharedMaterial = new Material(Color.white, name + "_Cloth") { smoothness = 0.1f };
        var paint = cloth.AddComponent<PaintableTexture>();
        // The texture size comes from DesignArt, as the mesh does; take both from there so that
        // paint and cloth stay matched.
        paint.width = DesignArt.TextureWidth;
        paint.height = DesignArt.TextureHeight;
        paint.baseColor = Color.white;
        return root;
    }

    // ----- The room -----

    private static GameObject BuildRoom()
    {
        // The handler is added first because the steps that follow store their cameras, turntable
        // and controls in it.
        var root = new GameObject("ShirtCustomization");
        // Only the root gets a world position. The parts are placed relative to it, so moving
        // StudioPosition moves the whole room.
        root.transform.position = StudioPosition;
        var handler = root.AddComponent<DesignHandler>();
        handler.outfitDtaSO = OutfitData.Default;

        BuildStudio(root.transform);
        // An empty pivot at the room's origin; both cameras stand on the negative z side of it.
        var turntable = new GameObject("Turntable");
        turntable.transform.SetParent(root.transform, false);
        handler.designObjectParent = turntable.transform;

        var view = new GameObject("DesignCamera") { tag = "MainCamera" };
        view.transform.SetParent(root.transform, false);
        // Taking the 40 degrees as the vertical angle, 1.15 m away shows about 2 × 1.15 × tan 20°
        // = 0.84 m of height at the turntable's axis. Change distance and angle together to keep
        // the garment framed.
        view.transform.localPosition = new Vector3(0f, 0.02f, -1.15f);
        var cam = view.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.depth = 50;
        cam.nearClipPlane = 0.05f;
        // Reaches past the studio's walls but ends well short of the shop, which lies 60 m above.
        cam.farClipPlane = 20f;
        handler.viewCamera = cam;

        var capture = new GameObject("CaptureCamera");
        capture.transform.SetParent(root.transform, false);
        // Level with the axis and slightly nearer than the view camera; with 38 degrees it takes
        // in about 2 × 1.1 × tan 19° = 0.76 m, a tighter frame for the picture.
        capture.transform.localPosition = new Vector3(0f, 0f, -1.1f);
        var cc = capture.AddComponent<Camera>();
        cc.fieldOfView = 38f;
        cc.farClipPlane = 20f;
        // Rendered on demand only: never the view of the window.
        cc.enabled = false;
        handler.captureCamera = cc;

        // The strongest lamp stands to the front left, a weaker one to the front right softens its
        // shadows, and the weakest lights the garment from above and behind.
        Lamp(root.transform, "KeyLight", new Vector3(-0.9f, 0.9f, -1.1f), 1.25f);
        Lamp(root.transform, "FillLight", new Vector3(1.0f, 0.3f, -0.9f), 0.7f);
        Lamp(root.transform, "BackLight", new Vector3(0f, 1.2f, 0.9f), 0.5f);

        // Tools live in the room; the tab shows the one it arms.
        var tools = new GameObject("Tools");
        tools.transform.SetParent(root.transform, false);
        var brushGo = new GameObject("BrushTool");
        brushGo.transform.SetParent(tools.transform, false);
        var brush = brushGo.AddComponent<PaintBrush>();
        brush.metresPerUnit = BrushMetresPerUnit;
        // Has to be set before BuildCanvas runs, since the paint panel copies brush.color into its
        // current-colour patch.
        brush.color = Palette[2];
        // A tab holds a single tool object, so the stamps share this parent and can be shown or
        // hidden together.
        var imageTools = new GameObject("ImageTools");
        imageTools.transform.SetParent(tools.transform, false);
        // Filled in the order of DesignArt.StampNames; BuildImagePanel relies on stamp i matching
        // name i.
        var stamps = new List<DecalStamp>();
        foreach (var stampName in DesignArt.StampNames)
        {
            var go = new GameObject("Stamp_" + stampName);
            go.transform.SetParent(imageTools.transform, false);
            var s = go.AddComponent<DecalStamp>();
            s.image = DesignArt.Stamp(stampName);
            s.metresPerUnit = StampMetresPerUnit;
            // Equal to the image panel's initialImageRadius and to its size slider's opening
            // value; change all three together, or the slider shows a size the stamp does not
            // have.
            s.radius = 0.5f;
            stamps.Add(s);
        }
        var textGo = new GameObject("TextTool");
        textGo.transform.SetParent(tools.transform, false);
        var textTool = textGo.AddComponent<DecalStamp>();
        textTool.metresPerUnit = TextMetresPerUnit;
        // The text size slider opens at this value, so keep it within that slider's range of 1 to
        // 3.
        textTool.radius = 1.5f;

        // Comes after the tools, which it takes as arguments, and before the garment is stored
        // below, because it creates the garment choice.
        BuildCanvas(root.transform, handler, brush, brushGo, imageTools, stamps, textTool);

        var shirt = Resources.Load<GameObject>(TemplatePaths.DesignGarmentsFolder + ShirtGarment);
        handler.shirtTemplate = shirt;
        // Index 0 exists only because BuildCanvas added the crew tee's choice. A choice added
        // ahead of it would receive the shirt instead, and with none the index would throw.
        handler.buttonTemplatePairs[0].template = shirt;
        return root;
    }

    /// <summary>
    /// The lamps share a slightly warm white and a range of 6, so only place and strength are
    /// passed in. The position is relative to the room.
    /// </summary>
    private static void Lamp(Transform parent, string name, Vector3 at, float intensity)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var l = go.AddComponent<Light>();
        l.type = LightKind.Point;
        l.color = new Color(1f, 0.97f, 0.92f);
        l.intensity = intensity;
        l.range = 6f;
    }

    /// <summary>A photo corner: a warm backdrop and floor, a round pedestal and a stand for the garment.</summary>
    private static void BuildStudio(Transform parent)
    {
        var wall = Color.FromBytes(0xE9, 0xE2, 0xD6);
        var floor = Color.FromBytes(0xCF, 0xC6, 0xB8);
        var kit = new ModelKit();
        // Boxes are given by centre and size: this floor is 0.04 thick round -0.62, so its top
        // lies at -0.60, where the pedestal starts. There is no front wall, which leaves the side
        // towards the cameras open.
        kit.Box(new Vector3(0, -0.62f, 0.4f), new Vector3(6f, 0.04f, 5f), floor);
        kit.Box(new Vector3(0, 1.2f, 1.6f), new Vector3(6f, 3.6f, 0.05f), wall);
        kit.Box(new Vector3(-2.2f, 1.2f, 0f), new Vector3(0.05f, 3.6f, 4f), ProductModels.Shade(wall, 0.94f));
        kit.Box(new Vector3(2.2f, 1.2f, 0f), new Vector3(0.05f, 3.6f, 4f), ProductModels.Shade(wall, 0.94f));
        kit.Box(new Vector3(0, 2.4f, 0.4f), new Vector3(6f, 0.05f, 5f), wall);
        var stand = Color.FromBytes(0x3A, 0x3F, 0x4A);
        // Cylinders are given by their base, so each starts where the last one ends: -0.60 + 0.06
        // = -0.54, then + 0.02 = -0.52, and the stand rises 0.34 to -0.18. Changing one height
        // means moving those above it.
        kit.Cylinder(new Vector3(0, -0.60f, 0.05f), 0.36f, 0.36f, 0.06f, Color.FromBytes(0x55, 0x5B, 0x66), 32);
        kit.Cylinder(new Vector3(0, -0.54f, 0.05f), 0.33f, 0.33f, 0.02f, Color.FromBytes(0xB8, 0x8A, 0x4A), 32);
        kit.Cylinder(new Vector3(0, -0.52f, 0.05f), 0.012f, 0.012f, 0.34f, stand, 10);
        // Each piece brought its own colour, so one vertex-coloured material serves the whole
        // studio.
        kit.BuildObject("Studio", SharedMaterials.VertexColored, parent);
    }

    /// <summary>
    /// Lays the panels out by their top left corner on a 1920 by 1080 plan: the right panel ends at
    /// 1390 + 500 = 1890, which leaves the same margin of 30 as on the left, and the turntable
    /// panel's middle is 660 + 300 = 960. The paint area is made first, so the panels lie over it
    /// and take the pointer where they cover it.
    /// </summary>
    private static void BuildCanvas(Transform room, DesignHandler handler, PaintBrush brush, GameObject brushGo, GameObject imageTools, List<DecalStamp> stamps, DecalStamp textTool)
    {
        var canvasGo = UiKit.Canvas("DesignCanvas", 60, room);
        // A full-screen panel: the cursor is free while it is open.
        canvasGo.AddComponent<ModalPanel>();
        var c = canvasGo.transform;

        // Behind everything, the pointer paints the garment seen through the middle of the screen.
        var area = UiKit.FillRect(c, "PaintArea");
        // Invisible, but needed: the pointer has to hit a graphic for the paint area to receive
        // it. The states below are clear as well, so hovering or pressing never tints the view.
        var areaImg = area.gameObject.AddComponent<Image>();
        areaImg.color = Color.clear;
        handler.paintArea = area.gameObject.AddComponent<PaintArea>();
        handler.paintArea.normalColor = Color.clear;
        handler.paintArea.highlightedColor = Color.clear;
        handler.paintArea.pressedColor = Color.clear;

        // ----- left: garment, tool tabs and the tools -----
        var left = UiKit.Panel(c, "ToolsPanel", 30, 30, 500, 1020, Theme.Sheet, 24);
        var l = left.transform;
        UiKit.Label(l, "Title", 30, 18, 440, 64, "Design Studio", Theme.TitleSize, TextAnchor.MiddleLeft, true);
        UiKit.Label(l, "GarmentCaption", 30, 92, 440, 36, "Garment", Theme.SmallSize, TextAnchor.MiddleLeft, false, Theme.MutedOnDark);
        var garmentBtn = UiKit.Button(l, "Garment_" + ShirtGarment, 30, 130, 210, 64, "Crew Tee", Theme.CardLight, Theme.BodySize);
        // The template is still missing here; BuildRoom fills it in after loading the garment.
        handler.buttonTemplatePairs.Add(new GarmentChoice { button = garmentBtn });
        handler.fill_Btn = UiKit.Button(l, "FillBtn", 260, 130, 210, 64, "Fill Colour", Theme.CardLight, Theme.BodySize);

        string[] tabNames = { "Paint", "Images", "Text" };
        var tabs = new Button[3];
        for (int i = 0; i < 3; i++) tabs[i] = UiKit.Button(l, "Tab_" + tabNames[i], 30 + i * 150, 220, 140, 64, tabNames[i], Theme.Card, Theme.BodySize);
        // The three panels cover the same rectangle, so only one should show at a time. They are
        // not switched off here; the pairs below give the handler what it needs to do so.
        var paintPanel = UiKit.Rect(l, "PaintPanel", 20, 300, 460, 700).gameObject;
        var imagePanel = UiKit.Rect(l, "ImagePanel", 20, 300, 460, 700).gameObject;
        var textPanel = UiKit.Rect(l, "TextPanel", 20, 300, 460, 700).gameObject;
        var textGo = textTool.gameObject;
        handler.panelButtonPairs.Add(new ToolTab { button = tabs[0], panel = paintPanel, tool = brushGo });
        handler.panelButtonPairs.Add(new ToolTab { button = tabs[1], panel = imagePanel, tool = imageTools });
        handler.panelButtonPairs.Add(new ToolTab { button = tabs[2], panel = textPanel, tool = textGo });

        BuildPaintPanel(paintPanel, brush);
        BuildImagePanel(imagePanel, stamps);
        // Also takes the canvas itself, because the lettering preview lies outside the left panel.
        BuildTextPanel(textPanel, textTool, c);

        // ----- right: saved designs with order controls, save and close -----
        var right = UiKit.Panel(c, "DesignsPanel", 1390, 30, 500, 1020, Theme.Sheet, 24);
        var rt = right.transform;
        UiKit.Label(rt, "Title", 30, 18, 300, 64, "Your Designs", Theme.TitleSize, TextAnchor.MiddleLeft, true);
        handler.closeDesignPanel_Btn = UiKit.Button(rt, "CloseDesignBtn", 400, 20, 80, 64, "X", Theme.Danger, Theme.HeadSize);
        handler.closeDesignPanel_Btn.keyHint = "Esc";
        var list = UiKit.Rect(rt, "DesignSelection", 20, 100, 460, 740);
        var content = UiKit.ScrollList(list, "DesignList", 0, 0, 460, 740, 10, out _);
        var selection = list.gameObject.AddComponent<DesignSelectionPanelUI>();
        selection.content = content;
        selection.outfitDtaSO = OutfitData.Default;
        // One hidden entry is made ahead for each design OutfitData can hold, so the selection
        // panel can fill and show them rather than create them. The width of 430 gives the compact
        // layout.
        for (int i = 0; i < OutfitData.Count; i++) BuildEntry<DesignOutfitSelectionBtn>(content, "DesignChoice_" + i, 430).gameObject.SetActive(false);
        selection.emptyText = UiKit.Label(list, "EmptyText", 20, 20, 420, 200, "Paint the tee, then press Save: each design you save can be ordered here.", Theme.BodySize, TextAnchor.UpperLeft, false, Theme.MutedOnDark);
        selection.emptyText.wrap = true;
        handler.designUI = selection;
        handler.content = content;
        handler.save_Btn = UiKit.Button(rt, "SaveDesignBtn", 30, 860, 440, 80, "Save Design", Theme.Confirm, Theme.HeadSize);
        handler.noticeText = UiKit.Label(rt, "Notice", 30, 950, 440, 56, "", Theme.SmallSize, TextAnchor.MiddleCenter, false, Theme.Gold);
        handler.noticeText.wrap = true;

        // ----- bottom middle: the turntable -----
        var turn = UiKit.Panel(c, "TurntablePanel", 660, 960, 600, 90, Theme.Sheet, 22);
        UiKit.Label(turn.transform, "TurnCaption", 24, 0, 140, 90, "Turn", Theme.BodySize, TextAnchor.MiddleLeft, true);
        var slider = UiKit.Slider(turn.transform, "TurntableSlider", 0f, 1f, 0f, Theme.Accent);
        slider.rectTransform.SetTopLeft(150, 30, 420, 30);
        handler.designObjectRotation_Slider = slider;
    }

    private static void BuildPaintPanel(GameObject panel, PaintBrush brush)
    {
        var t = panel.transform;
        var ui = panel.AddComponent<PaintPanelUI>();
        ui.brushTool = brush;
        // With BrushMetresPerUnit the range is a radius of 0.05 × 0.15 = 0.75 cm up to 15 cm. The
        // opening 0.2 is 3 cm.
        ui.brushSizeSlider = Captioned(t, "BrushSizeSlider", "Brush size", 0, 0.05f, 1f, 0.2f);
        ui.brushOpacitySlider = Captioned(t, "BrushOpacitySlider", "Opacity", 96, 0.05f, 1f, 1f);
        UiKit.Label(t, "ColourCaption", 10, 196, 300, 40, "Colour", Theme.SmallSize, TextAnchor.MiddleLeft, false, Theme.MutedOnDark);
        ui.currentColorImg = UiKit.Panel(t, "CurrentColour", 370, 192, 80, 48, brush.color, 12);
        ui.currentColorImg.raycastTarget = false;
        for (int i = 0; i < Palette.Length; i++)
        {
            // Swatch 6, for example, falls in row 1, column 2, and so at 10 + 2 × 112 = 234 across
            // and 256 + 100 = 356 down. Its rim starts 3 earlier both ways and is 6 larger, which
            // leaves an even edge of 3.
            int row = i / 4, col = i % 4;
            // A light rim, so the darkest swatch still reads against the panel.
            var rim = UiKit.Panel(t, "ColourRim_" + i, 7 + col * 112, 253 + row * 100, 102, 90, Theme.MutedOnDark, 18);
            rim.raycastTarget = false;
            var swatch = UiKit.Panel(t, "Colour_" + i, 10 + col * 112, 256 + row * 100, 96, 84, Palette[i], 16);
            var b = swatch.gameObject.AddComponent<Button>();
            b.targetGraphic = swatch;
            // Button and colour are added together, so index i means the same swatch in both
            // lists.
            ui.paletteButtons.Add(b);
            ui.paletteColors.Add(Palette[i]);
        }
        var hint = UiKit.Label(t, "PaintHint", 10, 570, 440, 110, "Hold the left mouse button on the tee to paint. Turn it with the slider below to paint the back.", Theme.SmallSize, TextAnchor.UpperLeft, false, Theme.MutedOnDark);
        hint.wrap = true;
    }

    private static void BuildImagePanel(GameObject panel, List<DecalStamp> stamps)
    {
        var t = panel.transform;
        var ui = panel.AddComponent<ImagePanelUI>();
        ui.initialImageRadius = 0.5f;
        // Copies the stamps in list order, and the previews below are added in that order too: one
        // index picks a tool and its picture.
        ui.toolList.AddRange(stamps);
        var frame = UiKit.Panel(t, "PreviewFrame", 105, 0, 250, 250, Theme.Paper, 20);
        frame.raycastTarget = false;
        for (int i = 0; i < stamps.Count; i++)
        {
            // The previews lie on top of each other, centred in the frame (15 + 220 + 15 = 250).
            // All are left on here, so showing just one is up to the panel.
            var img = UiKit.Icon(frame.transform, "Preview_" + DesignArt.StampNames[i], 15, 15, 220);
            img.sprite = new Sprite(stamps[i].image, "Preview_" + DesignArt.StampNames[i]);
            ui.imageList.Add(img.gameObject);
        }
        ui.imageNameText = UiKit.Label(t, "ImageName", 10, 258, 440, 44, "", Theme.BodySize, TextAnchor.MiddleCenter, true);
        // The range is that of the list index: four stamps would give 0 to 3. It needs at least
        // one stamp, as an empty list would put the maximum at -1.
        ui.imageSelectionSlider = Captioned(t, "ImageSelectionSlider", "Picture", 310, 0f, stamps.Count - 1, 0f);
        ui.imageSizeSlider = Captioned(t, "ImageSizeSlider", "Size", 404, 0.1f, 2f, 0.5f);
        // Runs from 0 to 1, whereas the text panel's angle slider runs from 0 to 180, so the two
        // values cannot be handled alike.
        ui.imageAngleSlider = Captioned(t, "ImageAngleSlider", "Turn", 498, 0f, 1f, 0f);
        var hint = UiKit.Label(t, "ImageHint", 10, 590, 440, 100, "Click the tee to print the picture there.", Theme.SmallSize, TextAnchor.UpperLeft, false, Theme.MutedOnDark);
        hint.wrap = true;
    }

    private static void BuildTextPanel(GameObject panel, DecalStamp textTool, Transform canvas)
    {
        var t = panel.transform;
        var ui = panel.AddComponent<TextPanelUI>();
        ui.textTool = textTool;
        ui.textColor = Palette[0];
        UiKit.Label(t, "TextCaption", 10, 0, 440, 40, "Your words", Theme.SmallSize, TextAnchor.MiddleLeft, false, Theme.MutedOnDark);
        var field = UiKit.Panel(t, "TextInput", 10, 44, 440, 70, Theme.Paper, 14);
        var input = field.gameObject.AddComponent<InputField>();
        input.characterLimit = 16;
        // Text and placeholder share one rectangle; the input field holds both so that the hint
        // can give way to what is typed.
        var shown = UiKit.Label(field.transform, "Text", 16, 0, 408, 70, "", Theme.HeadSize, TextAnchor.MiddleLeft, true, Theme.Ink);
        var placeholder = UiKit.Label(field.transform, "Placeholder", 16, 0, 408, 70, "Type here", Theme.HeadSize, TextAnchor.MiddleLeft, false, Theme.Muted);
        input.textComponent = shown;
        input.placeholder = placeholder;
        ui.textInput = input;
        // The lettering preview sits above the tee while the tab is open.
        var preview = UiKit.Panel(canvas, "TextDecalCanvas", 660, 30, 600, 90, Theme.Paper, 22);
        // Lets clicks on the strip go past its background instead of being stopped by it.
        preview.raycastTarget = false;
        ui.previewText = UiKit.Label(preview.transform, "TextPreview", 0, 0, 600, 90, "", Theme.TitleSize, TextAnchor.MiddleCenter, true, Theme.Ink);
        ui.textDecalCanvas = preview.gameObject;
        // Starts hidden, and needs its own switching through textDecalCanvas: as a child of the
        // canvas it does not vanish along with the text panel.
        preview.gameObject.SetActive(false);
        // Opens at the tool's own radius, so slider and stamp agree from the start.
        ui.textSizeSlider = Captioned(t, "TextSizeSlider", "Size", 134, 1f, 3f, textTool.radius);
        ui.textAngleSlider = Captioned(t, "TextAngleSlider", "Turn", 228, 0f, 180f, 0f);
        var hint = UiKit.Label(t, "TextHint", 10, 330, 440, 130, "Letters, numbers and ! print in the colour picked on the Paint tab. Click the tee to print.", Theme.SmallSize, TextAnchor.UpperLeft, false, Theme.MutedOnDark);
        hint.wrap = true;
    }

    /// <summary>A slider under its caption, across a tool panel.</summary>
    private static Slider Captioned(Transform t, string name, string caption, float top, float min, float max, float value)
    {
        // The slider sits 44 below its caption and is 30 high, so a pair takes up 74: one at 96
        // ends at 170. Callers leave at least 90 between one top and the next.
        UiKit.Label(t, name + "Caption", 10, top, 440, 40, caption, Theme.SmallSize, TextAnchor.MiddleLeft, false, Theme.MutedOnDark);
        var slider = UiKit.Slider(t, name, min, max, value, Theme.Accent);
        slider.rectTransform.SetTopLeft(10, top + 44, 440, 30);
        return slider;
    }

    /// <summary>The laptop's designs tab: the saved designs, made into entries when the tab opens.</summary>
    public static void BuildDesignsPage(Transform page)
    {
        // Only the empty list and its message are made here, unlike in the room, where the entries
        // are built ahead. The panel component goes on the page object itself.
        var content = UiKit.ScrollList(page, "DesignList", 0, 0, 1160, 776, 12, out _);
        var panel = page.gameObject.AddComponent<DesignPanelUI>();
        panel.content = content;
        panel.outfitDtaSO = OutfitData.Default;
        panel.emptyText = UiKit.Label(page, "EmptyText", 60, 60, 1040, 160,
            "No designs yet. With the Outfit Design licence, open the Design Studio, paint a tee and save it: it is sold here.",
            Theme.HeadSize, TextAnchor.UpperLeft, false, Theme.MutedOnDark);
        panel.emptyText.wrap = true;
    }

    /// <summary>A design's order card: picture, name, label, box and unit price, amount with plus and minus, total and add to cart.</summary>
    private static T BuildEntry<T>(Transform? parent, string name, float width) where T : DesignOutfitBtn, new()
    {
        // Two layouts share this code: 1130 gives a single row 156 high, while 430 gives a card
        // 210 high with price and amount moved below. Place any new control for both cases.
        bool wide = width > 600;
        float h = wide ? 156 : 210;
        var card = UiKit.Panel(parent, name, 0, 0, width, h, Theme.Card, 18);
        // Tells the scroll list's layout how tall the row is; it has to match the height of the
        // card.
        card.gameObject.AddComponent<LayoutElement>().preferredHeight = h;
        var t = card.transform;
        var e = card.gameObject.AddComponent<T>();
        // Only the room's entry type can be selected, so only there does the whole card become a
        // button. The laptop's entries have just their own small buttons.
        if (e.OrNull() is DesignOutfitSelectionBtn sel)
        {
            sel.selectBtn = card.gameObject.AddComponent<Button>();
            sel.selectBtn.targetGraphic = card;
        }
        var iconBg = UiKit.Panel(t, "IconBg", 14, 14, 100, 128, Color.white, 14);
        iconBg.raycastTarget = false;
        e.iconImg = UiKit.Icon(iconBg.transform, "Icon", 0, 4, 120);
        // Replaces the icon's square of 120 with 96 by 120, which leaves 2 at the sides and 4
        // above and below within the 100 by 128 background.
        e.iconImg.rectTransform.SetTopLeft(2, 4, 96, 120);
        e.nameText = UiKit.Label(t, "Name", 130, 10, wide ? 470 : 290, 48, "", Theme.HeadSize, TextAnchor.MiddleLeft, true);
        e.brandImg = UiKit.Rect(t, "Brand", 130, 64, 96, 48).gameObject.AddComponent<Image>();
        e.brandImg.preserveAspect = true;
        e.brandImg.raycastTarget = false;
        e.genderImg = UiKit.Icon(t, "Gender", 236, 64, 48);
        UiKit.Label(t, "BoxCaption", 296, 60, 70, 28, "In box", Theme.SmallSize, TextAnchor.MiddleLeft, false, Theme.MutedOnDark);
        e.countInBoxText = UiKit.Label(t, "CountInBox", 296, 88, 70, 34, "", Theme.BodySize, TextAnchor.MiddleLeft, true);
        UiKit.Label(t, "UnitCaption", wide ? 476 : 130, wide ? 60 : 120, 120, 28, "Unit price", Theme.SmallSize, TextAnchor.MiddleLeft, false, Theme.MutedOnDark);
        e.unitPriceText = UiKit.Label(t, "UnitPrice", wide ? 476 : 250, wide ? 92 : 116, 120, 36, "", Theme.BodySize, TextAnchor.MiddleLeft, true);
        float rowY = wide ? 43 : 150;
        // Minus, amount and plus are placed from this edge and span 162. In the compact card they
        // end at 130 + 162 = 292, just before the Add button at 300.
        float x0 = wide ? 640 : 130;
        e.minusBtn = UiKit.Button(t, "MinusBtn", x0, rowY, 54, 54, "-", Theme.CardLight, Theme.TitleSize);
        e.amountText = UiKit.Label(t, "Amount", x0 + 56, rowY, 50, 54, "1", Theme.HeadSize, TextAnchor.MiddleCenter, true);
        e.plusBtn = UiKit.Button(t, "PlusBtn", x0 + 108, rowY, 54, 54, "+", Theme.CardLight, Theme.TitleSize);
        if (wide)
        {
            e.totalPriceText = UiKit.Label(t, "TotalPrice", 890, 10, 224, 52, "", Theme.HeadSize, TextAnchor.MiddleCenter, true, Theme.Gold);
            e.addToCartBtn = UiKit.Button(t, "AddToCartBtn", 890, 70, 224, 70, "Add to Cart", Theme.Confirm, Theme.BodySize);
        }
        else
        {
            e.totalPriceText = UiKit.Label(t, "TotalPrice", 14, 150, 110, 54, "", Theme.BodySize, TextAnchor.MiddleCenter, true, Theme.Gold);
            e.addToCartBtn = UiKit.Button(t, "AddToCartBtn", 300, 150, 116, 54, "Add", Theme.Confirm, Theme.BodySize);
        }
        // Returns the component, not its object, with the texts still blank apart from the amount
        // of 1; whoever shows the entry has to fill them in.
        return e;
    }
}
