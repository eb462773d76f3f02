/*
 * Builds in code the object trees for the loading screen, the general panel, the HUD and the
 * settings, and registers their builders under resource paths. Register is the entry point: it
 * hands over delegates, not finished objects. Each canvas builder creates a canvas, adds the
 * component that runs it and stores the controls it made in that component's fields, so those
 * assignments are the link between layout and behaviour. The general panel is completed by
 * TillTemplates and DayTemplates, and the settings card by BuildKeysPage; these calls come after
 * the controls their panels have to cover.
 */
using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>
/// Templates of the scene flow (loading screen, loading manager, HUD, settings) and the empty-but-valid systems
/// the gameplay composition spawns until their own subsystems provide them.
/// </summary>
public static class CoreTemplates
{
    public const string LoadingCanvasPath = TemplatePaths.LoadingCanvas;
    public const string LoadingManagerPath = TemplatePaths.LoadingManager;

    /// <summary>Tips on the loading screen; the last two are never drawn, so they are the least useful ones.</summary>
    public static readonly string[] Tips =
    {
        "Aim at a delivery box and press E to take its clothes into your stack.",
        "Your stack holds 10 garments or 6 pairs of shoes, never both at once.",
        "Hold the mouse on a rack to lift it, turn it with the rotate buttons and put it down where it fits.",
        "A price at or above the market price costs energy the first time it reaches each step.",
        "Customers compare your price with the product's maximum price: keep it fair and they buy.",
        "Turn the sign by the entrance to open the shop for customers.",
        "Orders arrive by truck one after another; spend energy to bring the next one at once.",
        "Every paying customer fills the store-level bar; new levels unlock more brands.",
        "Give change note by note and coin by coin from the till, then press OK.",
        "Dirt shows up after a few customers: keep the mop at hand.",
        "Open the laptop to order stock, furniture and tools.",
        "Rackside keeps your shop on this computer; every day ends with a report.",
    };

    /// <summary>
    /// Register and Fallback treat a taken path differently: the last two entries give way to a
    /// builder that is already there. A subsystem with its own tutorial manager or shirt
    /// customization therefore keeps it if it registered before this call.
    /// </summary>
    public static void Register()
    {
        Resources.Register(LoadingCanvasPath, BuildLoadingCanvas);
        Resources.Register(LoadingManagerPath, () => new GameObject("LoadingManager", typeof(LoadingManager)));
        Resources.Register(TemplatePaths.HudManager, BuildHudManager);
        Resources.Register(TemplatePaths.HudCanvas, BuildHudCanvas);
        // Wrapped in a lambda because the builder takes the root's name; it is public, so another
        // caller can build the same panel under a different name.
        Resources.Register(TemplatePaths.SettingCanvas, () => BuildSettingsCanvas("SettingCanvas"));

        Resources.Register(TemplatePaths.GenericCanvas, BuildGenericCanvas);
        Fallback(TemplatePaths.TutorialManager, () => new GameObject("TutorialManager", typeof(TutorialManager)));
        Fallback(TemplatePaths.ShirtCustomization, () => new GameObject("ShirtCustomization"));
    }

    /// <summary>
    /// Registers the builder only if the path is free at this moment. It does not watch the path
    /// afterwards, so the result depends on the order in which registrations run.
    /// </summary>
    private static void Fallback(string path, Func<GameObject> build)
    {
        if (!Resources.IsRegistered(path)) Resources.Register(path, build);
    }

    /// <summary>
    /// Builds the loading screen with the highest canvas number of those here: 1000, against 600
    /// for settings, 12 for the general panel and 5 for the HUD. The root carries LoadingCanvas,
    /// while what is seen hangs under the Screen child.
    /// </summary>
    private static GameObject BuildLoadingCanvas()
    {
        var root = UiKit.Canvas("LoadingCanvas", 1000);
        var lc = root.AddComponent<LoadingCanvas>();
        var screen = UiKit.Panel(root.transform, "Screen", Theme.Ink, 0f);
        screen.rectTransform.Fill();
        lc.screen = screen.gameObject;

        var stripe = UiKit.Panel(screen.transform, "Stripe", Theme.Accent, 0f, false);
        stripe.rectTransform.SetAnchorsBottomStretch(10f, 0f);

        var title = UiKit.Label(screen.transform, "Title", GameInfo.Title, 150, Theme.Paper, TextAnchor.MiddleCenter, true);
        title.rectTransform.At(0.5f, 0.62f, 1400, 200);
        var sub = UiKit.Label(screen.transform, "Subtitle", "Opening the shop…", 40, Theme.Muted);
        sub.rectTransform.At(0.5f, 0.5f, 1400, 60);

        // Loading sits on its own object below the screen, so switching the screen off takes this
        // component and its slider, percentage, tip and version texts with it. The null-forgiving
        // access below holds because the object is created with a rect transform.
        var bar = new GameObject("Loading", rectTransform: true);
        bar.transform.SetParent(screen.transform, false);
        bar.rectTransform!.Fill();
        var loading = bar.AddComponent<Loading>();

        var slider = UiKit.Slider(bar.transform, "LoadingSlider", 0f, 1f, 0f, Theme.Accent);
        slider.rectTransform.At(0.5f, 0.36f, 1100, 28);
        // The slider is a progress bar, not a control: it takes no input and its handle is hidden.
        // The handle is checked first because a slider may come without one.
        slider.interactable = false;
        if (slider.handleRect != null) slider.handleRect.gameObject.SetActive(false);
        var pct = UiKit.Label(bar.transform, "Percent", "0%", 36, Theme.Paper, TextAnchor.MiddleCenter, true);
        pct.rectTransform.At(0.5f, 0.31f, 400, 50);
        var tip = UiKit.Label(bar.transform, "Tip", "", 38, Theme.Paper);
        tip.rectTransform.At(0.5f, 0.2f, 1500, 120);
        var version = UiKit.Label(bar.transform, "Version", "", 26, Theme.Muted, TextAnchor.LowerRight);
        version.rectTransform.At(1f, 0f, 400, 50, -30, 30);

        loading.loadingSlider = slider;
        loading.loadingTxt = pct;
        loading.instructText = tip;
        loading.versionTxt = version;
        // The strings are copied into the component's own list, in array order, so later changes
        // to that list leave the shared Tips array as it is.
        loading.instructions.AddRange(Tips);
        // About two and a half seconds at 60 frames a second.
        loading.fillSpeed = 34f;
        loading.SceneToLoad = GameScenes.Gameplay;
        loading.loadScene = true;
        // The filler is the Image on the slider's fill rect. With no fill rect the chain stops
        // early and the field becomes null instead of throwing.
        lc.loadingFiller = slider.fillRect.OrNull()?.GetComponent<Image>();
        // Only the child is switched off. The root and its LoadingCanvas stay active, and the
        // component can bring the screen back through the reference stored in lc.screen.
        screen.gameObject.SetActive(false);
        return root;
    }

    /// <summary>The general panel's buttons: rack placement bottom right, the laptop and price-label buttons under the crosshair.</summary>
    private static GameObject BuildGenericCanvas()
    {
        var root = UiKit.Canvas("GenericCanvas", 12);
        var gm = root.AddComponent<GameplayCanvasManager>();
        // Switches the button off and returns the same instance, so creating, binding, hiding and
        // storing fit in one expression. The buttons wrapped in it start invisible and appear when
        // other code activates them.
        Button Hidden(Button b)
        {
            b.gameObject.SetActive(false);
            return b;
        }
        // Turning has no control of its own: left is bound to OpenClose and right to Take. A
        // change to either control has to be weighed against rack placement too.
        gm.rotateLeft = Hidden(UiKit.Button(root.transform, "RotateLeftBtn", "Turn left", Theme.Sky, 34, "Q").Bound(GameControls.OpenClose));
        // The three placement buttons share the bottom right corner. Each is 220 wide and the
        // offsets -520, -280 and -40 are 240 apart, which leaves gaps of 20; a wider button needs
        // new offsets.
        gm.rotateLeft.rectTransform.At(1f, 0f, 220, 96, -520, 60);
        gm.rotateRight = Hidden(UiKit.Button(root.transform, "RotateRightBtn", "Turn right", Theme.Sky, 34, "R").Bound(GameControls.Take));
        gm.rotateRight.rectTransform.At(1f, 0f, 220, 96, -280, 60);
        gm.placeStorageBtn = Hidden(UiKit.Button(root.transform, "PlaceStorageBtn", "Put down", Theme.Good, 36, "F").Bound(GameControls.Place));
        gm.placeStorageBtn.rectTransform.At(1f, 0f, 220, 96, -40, 60);
        gm.laptopInteractionBtn = Hidden(UiKit.Button(root.transform, "LaptopBtn", "Open laptop", Theme.Accent, 34, "E").Bound(InputBindings.Interact));
        // The laptop, price-label and gift buttons, and the open-shop button from DayTemplates,
        // share this spot 240 below the centre. They would overlap if two were active together, so
        // whatever shows one has to hide the others.
        gm.laptopInteractionBtn.rectTransform.At(0.5f, 0.5f, 300, 84, 0, -240);
        gm.priceLabelBtn = Hidden(UiKit.Button(root.transform, "PriceLabelBtn", "Set price", Theme.Accent, 34, "E").Bound(InputBindings.Interact));
        gm.priceLabelBtn.rectTransform.At(0.5f, 0.5f, 300, 84, 0, -240);
        // A gift opens by watching an advert; the button says so.
        gm.giftBoxBtn = Hidden(UiKit.Button(root.transform, "GiftBoxBtn", "Watch ad: open gift", Theme.Gold, 34, "E", Theme.Sheet).Bound(InputBindings.Interact));
        gm.giftBoxBtn.rectTransform.At(0.5f, 0.5f, 420, 84, 0, -240);
        var giftPulse = gm.giftBoxBtn.gameObject.AddComponent<Animation>();
        // The pulse waits for an explicit start. The clip is both the default one and a member of
        // the clip list, and it scales the button's own transform.
        giftPulse.playAutomatically = false;
        giftPulse.clip = DayTemplates.Pulse();
        giftPulse.AddClip(giftPulse.clip);
        // Later children are drawn over earlier ones, so the till's panels cover the buttons
        // above, and the day's panels cover both. Moving these two calls up would let the buttons
        // show through open panels.
        TillTemplates.AddPaymentPanels(root.transform, gm);
        DayTemplates.BuildDayPanels(root, gm);
        return root;
    }

    private static GameObject BuildHudManager()
    {
        var go = new GameObject("HudManager");
        var hud = go.AddComponent<HudManager>();
        // The object is active but its component starts disabled, so HudManager has to be enabled
        // by other code before it runs.
        hud.enabled = false;
        return go;
    }

    private static GameObject BuildHudCanvas()
    {
        var root = UiKit.Canvas("HudCanvas", 5);
        var hud = root.AddComponent<HudCanvas>();
        var count = UiKit.Label(root.transform, "InstructionCount", "", 30, Theme.Paper, TextAnchor.MiddleCenter, true);
        count.rectTransform.At(0.5f, 1f, 200, 50, 0, -140);
        hud.instructionCountText = count;
        return root;
    }

    /// <summary>The settings panel, used on the menu and in the shop: sound and look on the left, the window on the right.</summary>
    public static GameObject BuildSettingsCanvas(string name)
    {
        var root = UiKit.Canvas(name, 600);
        // Added before the card, so it lies behind it and the card's controls stay on top.
        UiKit.Blocker(root.transform);
        var card = UiKit.Panel(root.transform, "Panel", Theme.PanelLight, 28f);
        card.rectTransform.At(0.5f, 0.5f, 1500, 940);
        card.color = Theme.Paper;
        var title = UiKit.Label(card.transform, "Title", "Settings", 56, Theme.Ink, TextAnchor.MiddleCenter, true);
        title.rectTransform.At(0.5f, 1f, 800, 90, 0, -60);
        // Two components share this card: SettingsUI gets sound, look, privacy and the closing
        // buttons, DesktopSettingsUI gets mouse, view, window and key controls. A new row must be
        // stored in the one that handles it.
        var ui = root.AddComponent<SettingsUI>();
        var pc = root.AddComponent<DesktopSettingsUI>();

        void Heading(string text, float x)
        {
            // Object names come from the visible text with its spaces removed, here and in the
            // rows: "Field of view" gives "FieldofviewSlider". Rewording a label therefore also
            // renames its objects.
            var h = UiKit.Label(card.transform, text.Replace(" ", "", StringComparison.Ordinal) + "Heading", text, 30, Theme.Muted, TextAnchor.MiddleLeft, true);
            h.rectTransform.At(0f, 1f, 600, 50, x, -120);
        }
        Text RowLabel(string label, float x, float y)
        {
            var l = UiKit.Label(card.transform, label.Replace(" ", "", StringComparison.Ordinal) + "Label", label, 32, Theme.Ink, TextAnchor.MiddleLeft, true);
            l.rectTransform.At(0f, 1f, 290, 56, x, y);
            return l;
        }
        (Slider s, Text t) SliderRow(string label, float x, float y, float min, float max)
        {
            // A row is 650 wide: the label takes 290, the slider runs from x + 300 to x + 530 and
            // the value from x + 540 to x + 650. The slider is 26 high in a 56 high row, so
            // lowering it by 15 centres it.
            RowLabel(label, x, y);
            string id = label.Replace(" ", "", StringComparison.Ordinal);
            // The slider starts at its minimum and the value text is empty; no saved setting is
            // read while building.
            var s = UiKit.Slider(card.transform, id + "Slider", min, max, min, Theme.Accent);
            s.rectTransform.At(0f, 1f, 230, 26, x + 300, y - 15);
            var v = UiKit.Label(card.transform, id + "Value", "", 32, Theme.Ink, TextAnchor.MiddleRight, true);
            v.rectTransform.At(0f, 1f, 110, 56, x + 540, y);
            return (s, v);
        }
        Button ButtonRow(string label, float x, float y, string buttonName)
        {
            RowLabel(label, x, y);
            var b = UiKit.Button(card.transform, buttonName, "", Theme.Sky, 30);
            b.rectTransform.At(0f, 1f, 230, 56, x + 300, y);
            return b;
        }

        // Rows span 60 to 710 and 790 to 1440 on the 1500 wide card, and follow each other in
        // steps of 80.
        const float left = 60, right = 790;
        Heading("Sound and look", left);
        (ui.musicSlider, ui.musicTxt) = SliderRow("Music", left, -180, 0f, 1f);
        (ui.sfxSlider, ui.sfxTxt) = SliderRow("Effects", left, -260, 0f, 1f);
        (ui.sensitivitySlider, ui.sensTxt) = SliderRow("Look", left, -340, 0.2f, 3f);
        (pc.mouseSlider, pc.mouseTxt) = SliderRow("Mouse", left, -420, PlayerSettings.MinMouseSensitivity, PlayerSettings.MaxMouseSensitivity);
        pc.invertYBtn = ButtonRow("Invert mouse Y", left, -500, "InvertYButton");
        (pc.fovSlider, pc.fovTxt) = SliderRow("Field of view", left, -580, PlayerSettings.MinFieldOfView, PlayerSettings.MaxFieldOfView);
        pc.swayBtn = ButtonRow("Head bob", left, -660, "HeadBobButton");

        Heading("Window", right);
        pc.fullscreenBtn = ButtonRow("Full screen", right, -180, "FullscreenButton");
        pc.windowSizeBtn = ButtonRow("Window size", right, -260, "WindowSizeButton");
        pc.vsyncBtn = ButtonRow("Vsync", right, -340, "VsyncButton");
        pc.frameRateBtn = ButtonRow("Frame rate", right, -420, "FrameRateButton");
        (pc.uiScaleSlider, pc.uiScaleTxt) = SliderRow("Panel size", right, -500, PlayerSettings.MinUiScale, PlayerSettings.MaxUiScale);
        pc.keysBtn = ButtonRow("Keys", right, -580, "KeysButton");
        // This caption is fixed, so it is set here, while the other row buttons leave the builder
        // blank. The search includes inactive children and relies on UiKit.Button having made a
        // Text child.
        pc.keysBtn.GetComponentInChildren<Text>(true)!.text = "Change keys";

        var privacy = UiKit.Button(card.transform, "PrivacyButton", "Privacy", Theme.Muted, 32);
        privacy.rectTransform.At(0f, 0f, 260, 80, 70, 50);
        ui.buttonPrivacyPolicy = privacy;
        var save = UiKit.Button(card.transform, "SaveButton", "Done", Theme.Good, 36, "Esc");
        save.rectTransform.At(1f, 0f, 260, 80, -70, 50);
        ui.buttonSave = save;
        var cross = UiKit.Button(card.transform, "CloseButton", "✕", Theme.Accent, 36);
        cross.rectTransform.At(1f, 1f, 70, 70, -30, -30);
        ui.crossbutton = cross;

        // Created after the rows, so when shown it lies over the lowest ones instead of pushing
        // them away.
        var note = UiKit.Panel(card.transform, "PrivacyNote", Theme.Ink, 18f);
        note.rectTransform.At(0.5f, 0f, 780, 150, 0, 170);
        var noteText = UiKit.Label(note.transform, "Text",
            "Rackside keeps your shop, settings and designs in its data folder on this computer and sends nothing anywhere.",
            28, Theme.Paper);
        noteText.rectTransform.Fill(18);
        note.gameObject.SetActive(false);
        ui.privacyPanel = note.gameObject;
        ui.panelRoot = root;
        // Last, so the key page covers the card when it is open.
        BuildKeysPage(card.transform, pc);
        return root;
    }

    /// <summary>The key page over the settings card: every action of the controls table with its key.</summary>
    private static void BuildKeysPage(Transform card, DesktopSettingsUI pc)
    {
        var page = UiKit.Panel(card, "KeysPanel", Theme.Paper, 28f);
        page.rectTransform.Fill();
        var title = UiKit.Label(page.transform, "Title", "Keys", 56, Theme.Ink, TextAnchor.MiddleCenter, true);
        title.rectTransform.At(0.5f, 1f, 800, 90, 0, -40);
        var hint = UiKit.Label(page.transform, "Hint", "Click a key, then press the new one. Esc keeps the old key; Esc itself always pauses.", 26, Theme.Muted, TextAnchor.MiddleCenter);
        hint.rectTransform.At(0.5f, 1f, 1300, 44, 0, -120);
        var bindings = TouchControls.Bindings;
        var all = bindings.All;
        // Rounds up, so an odd action goes to the left column: 15 actions give 8 and 7. With no
        // actions this is 0, but the loop does not run, so the remainder below never divides by
        // zero.
        int perColumn = (all.Count + 1) / 2;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            float x = i < perColumn ? 60 : 790;
            // The remainder restarts the row count in the right column: with 16 actions, i = 8
            // gives row 0 again. The eighth row ends 774 below the top and the bottom buttons
            // begin at 810, so more than 16 actions would run into them.
            float y = -180 - (i % perColumn) * 76;
            var l = UiKit.Label(page.transform, "KeyLabel_" + b.Action, b.Label, 26, Theme.Ink, TextAnchor.MiddleLeft, true);
            l.rectTransform.At(0f, 1f, 430, 62, x, y);
            var key = UiKit.Button(page.transform, "KeyButton_" + b.Action, b.KeyLabel, Theme.Sky, 30);
            key.rectTransform.At(0f, 1f, 200, 62, x + 440, y);
            // The two lists run in parallel: the button at an index changes the action at that
            // same index. Add to both or to neither.
            pc.keyButtons.Add(key);
            pc.keyActions.Add(b.Action);
        }
        pc.keysResetBtn = UiKit.Button(page.transform, "KeysResetButton", "Default keys", Theme.Muted, 32);
        pc.keysResetBtn.rectTransform.At(0f, 0f, 300, 80, 70, 50);
        pc.keysBackBtn = UiKit.Button(page.transform, "KeysBackButton", "Back", Theme.Good, 36);
        pc.keysBackBtn.rectTransform.At(1f, 0f, 260, 80, -70, 50);
        pc.keysPanel = page.gameObject;
        page.gameObject.SetActive(false);
    }
}
