/*
 * Builds object trees in code and wires the references that their components work with. Register
 * ties the bag-design panel to its resource path; BuildCustomization then makes the studio first,
 * because the three page builders attach their panels to the preview bag it returns.
 * BuildDesignPage and BuildNameBoard are separate entry points that fill a parent supplied by the
 * caller. Swatch, Frame, Bar and TextField are the shared pieces, and the order in which children
 * and list entries are added matters, since buttons, pages and choices are matched by position.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// The bag-design panel with its preview studio, the design licences' page on the laptop, and the shop's name board.
/// </summary>
public static class BagDesignTemplates
{
    /// <summary>The preview studio sits deep under the town, out of every other camera's reach.</summary>
    public static readonly Vector3 StudioPosition = new(0f, -400f, 0f);

    /// <summary>The preview bag's size against a customer's.</summary>
    public const float PreviewScale = 2.2f;

    private static readonly Color Marker = Theme.Gold;

    /// <summary>
    /// Passes the method itself, not a finished panel, so this call does not run the builder
    /// directly.
    /// </summary>
    public static void Register() => Resources.Register(TemplatePaths.Customization, BuildCustomization);

    // ----- The bag-design panel -----

    private static GameObject BuildCustomization()
    {
        var root = new GameObject("Customization");
        var custom = root.AddComponent<Customization>();
        // Has to come before the pages, each of which stores renderers or labels of this preview
        // bag.
        var preview = BuildStudio(root.transform);

        var canvas = UiKit.Canvas("CustomizationCanvas", 60, root.transform);
        canvas.AddComponent<ModalPanel>();
        var ct = canvas.transform;
        // The top bar stays in sight but out of reach: the laptop or the speed buttons would open under the panel.
        var shield = UiKit.Panel(ct, "TopBarShield", new Color(0f, 0f, 0f, 0f), 0f);
        shield.rectTransform.SetAnchorsTopStretch(130);
        // Over the preview only words that let the drag through.
        var title = UiKit.Label(ct, "CustomizationTitle", "Bag Design", Theme.TitleSize + 8, Theme.Ink, TextAnchor.MiddleLeft, true);
        title.rectTransform.At(0f, 1f, 700, 80, 60, -160);
        var hint = UiKit.Label(ct, "RotateHint", "Drag the bag to turn it", Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft);
        hint.rectTransform.At(0f, 0f, 700, 60, 60, 40);

        var sheetImg = UiKit.Panel(ct, "DesignSheet", Theme.Sheet, 28f);
        sheetImg.rectTransform.At(1f, 0.5f, 760, 900, -30, -55);
        var sheet = sheetImg.transform;
        custom.closeBtn = UiKit.Button(sheet, "CloseCustomizationBtn", 650, 20, 90, 80, "X", Theme.Danger, Theme.HeadSize);
        custom.closeBtn.keyHint = "Esc";

        // One pass adds a button, its underline and its page at the same index, so the three lists
        // stay in step.
        string[] tabs = { "Paint", "Sticker", "Text" };
        for (int i = 0; i < tabs.Length; i++)
        {
            // A step of 200 leaves a gap of 10 between tabs; the third ends at 620, clear of the
            // close button at 650.
            var tab = UiKit.Button(sheet, "Tab_" + tabs[i], 30 + i * 200, 20, 190, 80, tabs[i], Theme.CardLight, Theme.HeadSize);
            custom.topBtns.Add(tab);
            custom.topBtnHighlighters.Add(UiKit.Panel(tab.transform, "Mark", 20, 70, 150, 8, Marker, 4).gameObject);
            var page = UiKit.Rect(sheet, tabs[i] + "Page", 30, 130, 700, 640);
            custom.panels.Add(page.gameObject);
        }
        // The fixed indexes follow the order of the tab names above, so reordering those means
        // changing these. The parts are passed by value but hold references, so all three pages
        // work on the same bag.
        custom.paintPanel = BuildPaintPage(custom.panels[0].transform, preview);
        custom.stickerPanel = BuildStickerPage(custom.panels[1].transform, preview);
        custom.writePanel = BuildWritePage(custom.panels[2].transform, preview);
        custom.saveBtn = UiKit.Button(sheet, "SaveCustomizationBtn", 30, 780, 700, 100, "Save Design", Theme.Confirm, Theme.TitleSize);
        return root;
    }

    /// <summary>A lit corner of a photo studio: a paper sweep, a turntable, the preview bag and the camera on it.</summary>
    private static BagModel.Parts BuildStudio(Transform parent)
    {
        var studio = new GameObject("BagStudio");
        studio.transform.SetParent(parent, false);
        // Relative to the panel's root, so the studio moves with it if the root is placed away
        // from the origin.
        studio.transform.localPosition = StudioPosition;
        var st = studio.transform;

        var kit = new ModelKit();
        // The sweep: bands from the floor up the back wall, lighter towards the top.
        for (int i = 0; i < 8; i++)
        {
            // Divided by 7, not 8, so the last of the eight bands reaches the lightest colour
            // exactly.
            float k = i / 7f;
            var c = Color.Lerp(Color.FromBytes(0xD9, 0xD2, 0xC6), Color.FromBytes(0xF6, 0xF1, 0xE8), k);
            // Each band is 0.56 tall on a step of 0.55; the small overlap keeps gaps from showing
            // between them.
            kit.Box(new Vector3(0f, 0.4f + i * 0.55f, 2.2f), new Vector3(12f, 0.56f, 0.05f), c);
        }
        kit.Box(new Vector3(0f, -0.03f, 0f), new Vector3(12f, 0.06f, 6f), Color.FromBytes(0xCF, 0xC7, 0xBA));
        // Tilted by 45 degrees to cover the corner where the floor meets the wall.
        kit.Box(new Vector3(0f, 0.15f, 2.1f), new Vector3(12f, 0.3f, 0.3f), Color.FromBytes(0xD4, 0xCC, 0xBF), new Vector3(-45f, 0f, 0f));
        // The turntable: a wooden plinth with a pale top.
        kit.Cylinder(new Vector3(0f, 0f, 0f), 0.62f, 0.6f, 0.08f, Color.FromBytes(0x8A, 0x62, 0x40), 32);
        // Sits on the plinth's height of 0.08 and adds 0.015, which puts the standing surface at
        // 0.095.
        kit.Cylinder(new Vector3(0f, 0.08f, 0f), 0.58f, 0.58f, 0.015f, Color.FromBytes(0xEE, 0xE6, 0xD8), 32);
        kit.BuildObject("StudioSet", SharedMaterials.VertexColored, st);

        var lamp = new GameObject("StudioLamp");
        lamp.transform.SetParent(st, false);
        lamp.transform.localPosition = new Vector3(-0.8f, 2.2f, -1.4f);
        var light = lamp.AddComponent<Light>();
        light.type = LightKind.Point;
        light.intensity = 1.4f;
        light.range = 8f;
        light.color = Color.FromBytes(0xFF, 0xF4, 0xE2);

        var turn = new GameObject("PreviewBagPivot");
        turn.transform.SetParent(st, false);
        // Equal to the height of the turntable's top, so the bag stands on it; change this
        // together with the two cylinders.
        turn.transform.localPosition = new Vector3(0f, 0.095f, 0f);
        // Starts partly turned, so a narrow side shows along with a wide face.
        turn.transform.localEulerAngles = new Vector3(0f, 20f, 0f);
        var parts = BagModel.Build(turn.transform, "PreviewBag", PreviewScale);

        var area = new GameObject("RotationArea");
        // Parented to the studio and not to the pivot, so the area stays still while the bag
        // turns.
        area.transform.SetParent(st, false);
        var box = area.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 0.5f, 0f);
        // With its centre at 0.5 the box spans heights -0.05 to 1.05, enough for the scaled bag,
        // whose handles end near 0.89 (0.36 * 2.2 + 0.095).
        box.size = new Vector3(0.9f, 1.1f, 0.9f);

        // The camera looks past the bag so it stands in the free half of the screen, left of the tool sheet.
        var camGo = new GameObject("PreviewCamera") { tag = "MainCamera" };
        camGo.transform.SetParent(st, false);
        camGo.transform.localPosition = new Vector3(0.72f, 0.62f, -1.75f);
        camGo.transform.localEulerAngles = new Vector3(6f, 0f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.depth = 50;
        cam.fieldOfView = 55f;
        // Reaches well past the back wall, about 4 away, and falls far short of the 400 between
        // the studio and the panel's root.
        cam.farClipPlane = 30f;

        // Added to the pivot, so the bag turns about the middle of its base. It needs both the
        // camera and the area, which is why it comes last.
        var rotate = turn.AddComponent<RotateWithMouse>();
        rotate.cam = cam;
        rotate.rotationAreaCollider = box;
        return parts;
    }

    private static PaintPanel BuildPaintPage(Transform page, BagModel.Parts preview)
    {
        var panel = page.gameObject.AddComponent<PaintPanel>();
        // The preview's paper is its own: the shop's bags wait for the save.
        preview.Body.sharedMaterial = BagModel.Paper.Clone("PreviewBagPaper");
        panel.bagMesh = preview.Body;
        // Taken from the same list that the loop below walks, so button i and colour i are the
        // same paint.
        panel.colors = BagDesign.PaintColors;
        UiKit.Label(page, "PaintCaption", 0, 0, 700, 50, "Paper colour", Theme.HeadSize, TextAnchor.MiddleLeft, true);
        for (int i = 0; i < BagDesign.Paints.Count; i++)
        {
            // Integer division gives the row, four swatches to each: i = 5 lands at x 175, y 320.
            float x = (i % 4) * 175, y = 70 + (i / 4) * 250;
            panel.paintBtns.Add(Swatch(page, "PaintBtn_" + i, x, y, 150));
            // The name is 20 wider than its swatch and starts 10 to the left, which keeps it
            // centred beneath.
            UiKit.Label(page, "PaintName_" + i, x - 10, y + 160, 170, 44, BagDesign.Paints[i].Name, Theme.SmallSize, TextAnchor.MiddleCenter, false, Theme.MutedOnDark);
        }
        return panel;
    }

    private static StickerPanel BuildStickerPage(Transform page, BagModel.Parts preview)
    {
        var panel = page.gameObject.AddComponent<StickerPanel>();
        panel.stickerSprites = BagDesign.Stickers;
        // Hands over the list itself, so the panel reaches the renderers on both faces of the
        // preview.
        panel.bagStickerImgs = preview.Stickers;
        // Gives both faces a picture from the start, so neither is blank before a choice is
        // applied.
        foreach (var s in preview.Stickers) s.sprite = BagDesign.Stickers[0];
        UiKit.Label(page, "StickerCaption", 0, 0, 700, 50, "Sticker", Theme.HeadSize, TextAnchor.MiddleLeft, true);
        for (int i = 0; i < BagDesign.StickerNames.Count; i++)
        {
            // Three to a row, so i = 4 lands at x 235, y 360.
            float x = (i % 3) * 235, y = 70 + (i / 3) * 290;
            var img = UiKit.Panel(page, "StickerBtn_" + i, x, y, 210, 210, Theme.Paper, 20);
            var btn = img.gameObject.AddComponent<Button>();
            btn.targetGraphic = img;
            // First child: the sticker; second: the marker.
            UiKit.Icon(img.transform, "StickerImg", 41, 41, 128);
            // Must follow the icon, because the marker's place as second child comes from the
            // order of creation.
            Frame(img.transform, 210, 210);
            panel.stickerBtns.Add(btn);
            UiKit.Label(page, "StickerName_" + i, x, y + 216, 210, 44, BagDesign.StickerNames[i], Theme.SmallSize, TextAnchor.MiddleCenter, false, Theme.MutedOnDark);
        }
        return panel;
    }

    private static WritePanel BuildWritePage(Transform page, BagModel.Parts preview)
    {
        var panel = page.gameObject.AddComponent<WritePanel>();
        panel.bagTexts = preview.Texts;
        panel.colors = BagDesign.InkColors;
        // Both text limits grow with the preview, just as the model enlarges its own label size;
        // at 2.2 the largest letters are 0.0704 and the width 0.484.
        panel.textMaxSize = BagModel.TextSize * PreviewScale;
        panel.textWidth = BagModel.TextWidth * PreviewScale;
        UiKit.Label(page, "TextCaption", 0, 0, 700, 50, "Printed text", Theme.HeadSize, TextAnchor.MiddleLeft, true);
        panel.inputField = TextField(page, "BagTextInput", 0, 70, 700, 100, "Type your text");
        UiKit.Label(page, "TextLimit", 0, 176, 700, 40, "Up to " + BagDesign.TextLimit + " letters, typed on the keyboard", Theme.SmallSize, TextAnchor.MiddleLeft, false, Theme.MutedOnDark);
        UiKit.Label(page, "InkCaption", 0, 260, 700, 50, "Ink colour", Theme.HeadSize, TextAnchor.MiddleLeft, true);
        for (int i = 0; i < BagDesign.Inks.Count; i++)
        {
            float x = (i % 3) * 235, y = 325 + (i / 3) * 160;
            // The 35 on either side of a 110 swatch centres it over the 180 wide name below.
            panel.paintBtns.Add(Swatch(page, "InkBtn_" + i, x + 35, y, 110));
            UiKit.Label(page, "InkName_" + i, x, y + 116, 180, 36, BagDesign.Inks[i].Name, Theme.SmallSize, TextAnchor.MiddleCenter, false, Theme.MutedOnDark);
        }
        return panel;
    }

    /// <summary>A square colour button whose first child is its marker (the page tints the button).</summary>
    private static Button Swatch(Transform parent, string name, float left, float top, float size)
    {
        // A pale mount behind, so the darkest inks and papers still stand out from the sheet.
        var mount = UiKit.Panel(parent, name + "_Mount", left - 4, top - 4, size + 8, size + 8, Theme.MutedOnDark, 21);
        // The mount is a sibling behind the button and 4 larger on each side; left as a target, it
        // would catch clicks along that rim.
        mount.raycastTarget = false;
        // White at first, leaving the colour to the page that owns the swatch.
        var img = UiKit.Panel(parent, name, left, top, size, size, Color.white, 18);
        var btn = img.gameObject.AddComponent<Button>();
        btn.targetGraphic = img;
        // The only child added to the button, which is what makes the marker the first one.
        Frame(img.transform, size, size);
        return btn;
    }

    /// <summary>The chosen-one marker: a gold frame just outside the button, hidden until chosen.</summary>
    private static void Frame(Transform button, float w, float h)
    {
        // Extends 8 beyond the button on every side: a 150 swatch gets a 166 frame. Bars 7 thick
        // then leave a gap of 1 between frame and button.
        var mark = UiKit.Rect(button, "Marker", -8, -8, w + 16, h + 16);
        const float t = 7f;
        Bar(mark, "Top", 0, 0, w + 16, t);
        Bar(mark, "Bottom", 0, h + 16 - t, w + 16, t);
        Bar(mark, "Left", 0, 0, t, h + 16);
        Bar(mark, "Right", w + 16 - t, 0, t, h + 16);
        // Hides the four bars together, so choosing a button means switching just this one object.
        mark.gameObject.SetActive(false);
    }

    private static void Bar(Transform parent, string name, float left, float top, float w, float h)
    {
        var bar = UiKit.Panel(parent, name, left, top, w, h, Marker, 3);
        // The bars are decoration and must not take clicks meant for the buttons around them.
        bar.raycastTarget = false;
    }

    /// <summary>A one-line text entry on a light plate with a placeholder.</summary>
    public static InputField TextField(Transform parent, string name, float left, float top, float width, float height, string placeholder)
    {
        var plate = UiKit.Panel(parent, name, left, top, width, height, Theme.Paper, 16);
        var field = plate.gameObject.AddComponent<InputField>();
        field.targetGraphic = plate;
        var text = UiKit.Label(plate.transform, "Text", 24, 0, width - 48, height, "", Theme.HeadSize, TextAnchor.MiddleLeft, true, Theme.Ink);
        // Typed markup shows as plain characters instead of changing the text's look.
        text.richText = false;
        // Has the same box and inset as the typed text, so the prompt stands exactly where the
        // first letters will appear.
        var hint = UiKit.Label(plate.transform, "Placeholder", 24, 0, width - 48, height, placeholder, Theme.HeadSize, TextAnchor.MiddleLeft, false, Theme.Muted);
        field.textComponent = text;
        field.placeholder = hint;
        return field;
    }

    // ----- The laptop's design licences -----

    /// <summary>The store-growth page selling the outfit designer and the bag design.</summary>
    public static void BuildDesignPage(Transform page)
    {
        // The second card starts at 584: this one's width of 560 plus a gap of 24.
        DesignCard<ShirtDesignBtn>(page, "DesignLicense_Outfit", 0, "Outfit Designer",
            "Paint your own T-shirts, stamp pictures and words on them, then order and sell them like any brand.", "Design Outfits");
        DesignCard<DesignBtn>(page, "DesignLicense_Bag", 584, "Bag Design",
            "Give the shop's paper bags your colour, a sticker and a line of text. Every customer carries them out.", "Design Bag");
    }

    /// <summary>
    /// T decides which licence behaviour the card carries; layout and wiring are the same for both,
    /// so a change here reaches both cards.
    /// </summary>
    private static void DesignCard<T>(Transform page, string name, float left, string title, string about, string designCaption) where T : DesignLicenseButton, new()
    {
        var card = UiKit.Panel(page, name, left, 20, 560, 440, Theme.Card, 22);
        var t = card.transform;
        var e = card.gameObject.AddComponent<T>();
        UiKit.Label(t, "Name", 30, 20, 500, 64, title, Theme.HeadSize, TextAnchor.MiddleLeft, true);
        var info = UiKit.Label(t, "Description", 30, 90, 500, 120, about, Theme.BodySize, TextAnchor.UpperLeft, false, Theme.MutedOnDark);
        info.wrap = true;
        // Parent of the level requirement, the price and the buy button, so a single switch
        // removes them all. The title and description stay outside it.
        var locked = UiKit.Rect(t, "DisableOnPurchase", 0, 0, 560, 440);
        e.disableOnPurchase = locked.gameObject;
        e.requiredStoreLvlText = UiKit.Label(locked, "RequiredStoreLvlText", 30, 230, 500, 42, "", Theme.BodySize, TextAnchor.MiddleLeft, true);
        e.priceText = UiKit.Label(locked, "PriceText", 30, 320, 260, 80, "", Theme.TitleSize, TextAnchor.MiddleLeft, true, Theme.Gold);
        e.purchaseBtn = UiKit.Button(locked, "PurchaseBtn", 310, 326, 220, 74, "Buy", Theme.Confirm, Theme.HeadSize);
        // Lies over the same strip as the price and the buy button, so it starts hidden; being
        // outside the locked group, it can show once that group is off.
        e.designBtn = UiKit.Button(t, "DesignBtn", 30, 326, 500, 74, designCaption, Theme.Info, Theme.HeadSize);
        e.designBtn.gameObject.SetActive(false);
    }

    // ----- The name board -----

    /// <summary>The shop's name over the entrance, editable in place.</summary>
    public static GameObject BuildNameBoard(Transform parent, Vector3 at, Vector2 size, string defaultName)
    {
        // The layer is looked up by name, so renaming it in the layer list has to be matched here.
        var go = new GameObject("NameBoardText") { layer = LayerMask.NameToLayer("Interactable") };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var label = go.AddComponent<WorldLabel>();
        label.text = defaultName;
        label.color = Theme.Paper;
        label.fontSize = 0.45f;
        label.maxDistance = 60f;
        label.bold = true;
        label.billboard = false;
        // The player types this text, so markup in it is shown as written.
        label.richText = false;
        label.background = new Color(0, 0, 0, 0);

        var body = go.AddComponent<BoxCollider>();
        // Shifted slightly towards -Z: with a thickness of 0.12 the box runs from -0.08 to 0.04
        // around the text.
        body.center = new Vector3(0f, 0f, -0.02f);
        body.size = new Vector3(size.X, size.Y, 0.12f);
        var item = go.AddComponent<StoreRenamInteraction>();
        item.infoName = "Shop Name";
        item.instruction = "Rename your shop";
        item.boardText = label;
        item.defaultName = defaultName;
        // Leaves 0.15 free at each end, so a board 4 wide gives the name 3.7.
        item.boardWidth = size.X - 0.3f;

        // Built after the collider is set, since it takes over that centre and size and so covers
        // the same area.
        item.touchInputObject = ItemTouchInput.Build(go, item, body.center, body.size);

        // While the name is typed: a strip low on the screen, under the board in view, with the field that takes the keys.
        var canvas = UiKit.Canvas("StoreNameCanvas", 70, go.transform);
        var bar = UiKit.Panel(canvas.transform, "StoreNameEditBar", Theme.Sheet, 24f);
        bar.rectTransform.At(0.5f, 0f, 1100, 200, 0, 250);
        UiKit.Label(bar.transform, "StoreNameCaption", 30, 14, 1040, 44, "Shop name", Theme.BodySize, TextAnchor.MiddleLeft, true, Theme.MutedOnDark);
        item.storeNameInputField = TextField(bar.transform, "StoreNameInput", 30, 62, 1040, 84, "Your shop's name");
        UiKit.Label(bar.transform, "StoreNameHint", 30, 150, 1040, 40, "Type on the keyboard; Enter or Esc to finish", Theme.SmallSize, TextAnchor.MiddleLeft, false, Theme.MutedOnDark);
        // The item gets the bar, not the canvas, so showing or hiding the bar leaves the canvas
        // itself active.
        item.editBar = bar.gameObject;
        bar.gameObject.SetActive(false);
        return go;
    }
}
