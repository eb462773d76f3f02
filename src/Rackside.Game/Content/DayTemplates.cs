/*
 * Builds the open/closed sign as a registered template and adds the day's controls and panels to
 * the general panel. For the sign, Register must run first; AddSign then loads the template,
 * places a copy in the building and connects the entry trigger. BuildDayPanels is called while the
 * general panel is being built: it creates the pieces in drawing order and stores them in the
 * GameplayCanvasManager, which is how other code reaches them. The panels start hidden and get no
 * click handlers here. The two painted sign faces are cached in static fields behind one lock.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>
/// The shop day's pieces: the open/closed sign in the window by the door, and on the general panel the clock,
/// the open-shop button, the closing panel, the day report with its chart, the next-day screen, the thief alarm
/// and the level-up popup.
/// </summary>
public static class DayTemplates
{
    public const string SignPath = TemplatePaths.Sign;

    /// <summary>
    /// Width and height of the board in world units. The collider, frame, faces and chains are
    /// derived from it, but the 256 by 136 face texture is not, so a clearly different ratio would
    /// stretch the words.
    /// </summary>
    public static readonly Vector2 SignSize = new(0.8f, 0.42f);

    public static void Register() => Resources.Register(SignPath, BuildSign);

    // ---- The sign ---------------------------------------------------------------------------------------

    /// <summary>Puts the sign on its point in the window and hands it the door's entry trigger, when the building has one.</summary>
    public static void AddSign(GameObject environment)
    {
        // Without a registered template the building simply gets no sign, and nothing is reported.
        var template = Resources.Load(SignPath);
        if (template == null) return;
        var point = environment.transform.Find(ShopLayout.OpenClosedSign.Path);
        var sign = EngineObject.Instantiate(template, point == null ? environment.transform : point);
        sign.name = "OpenClosedSign";
        // With a point in the building, the sign takes its place from that parent. Without one it
        // hangs directly under the environment and needs the layout's own position and rotation.
        if (point == null)
        {
            sign.transform.localPosition = ShopLayout.OpenClosedSign.Position;
            sign.transform.localRotation = ShopLayout.OpenClosedSign.Rotation;
        }
        var item = sign.GetComponent<OpClShopItem>();
        var trigger = environment.transform.Find(ShopLayout.ShopTrigger.Name);
        // The trigger is optional: if the building lacks it, the sign is still placed and its
        // shopTrigger is left as the template had it.
        if (item != null && trigger != null) item.shopTrigger = trigger.gameObject;
    }

    private static Texture2D? _openTexture, _closedTexture;
    /// <summary>
    /// One gate serves both textures, so a thread asking for one face waits while the other is
    /// being painted.
    /// </summary>
    private static readonly object SignGate = new();

    // Locked: the faces may be painted ahead on a worker while the start goes on (EnvironmentTemplate.Register).
    public static Texture2D OpenTexture
    {
        get
        {
            // The lock makes the null check and the store one step; otherwise two threads could
            // both find null and paint the face twice. Later calls return the cached texture.
            lock (SignGate) return _openTexture ??= SignFace("OPEN", new Color(0.13f, 0.55f, 0.27f), "SignOpen");
        }
    }

    public static Texture2D ClosedTexture
    {
        get
        {
            lock (SignGate) return _closedTexture ??= SignFace("CLOSED", new Color(0.72f, 0.16f, 0.14f), "SignClosed");
        }
    }

    /// <summary>A painted face: a coloured board with a cream border and the word in bold strokes.</summary>
    private static Texture2D SignFace(string word, Color board, string name)
    {
        const int w = 256, h = 136;
        var c = new IconCanvas(w, h);
        var cream = new Color(0.98f, 0.95f, 0.86f);
        // Painted from back to front: cream over the full area, the board colour inset by 8 so
        // that a cream border remains, then a thin cream line at 16.
        c.FillRoundRect(0, 0, w, h, 18, cream);
        c.FillRoundRect(8, 8, w - 8, h - 8, 13, board);
        c.Stroke(IconCanvas.RoundRect(16, 16, w - 16, h - 16, 9), 3f, cream, true);
        float cap = 54f;
        float k = cap / StrokeFont.CapHeight;
        // k converts font units to pixels, so this is the word's width at the wanted letter
        // height.
        float width = StrokeFont.MeasureUnits(word) * k;
        if (width > w - 52)
        {
            // Shrinks a word that would leave less than 26 pixels on either side. Width grows in
            // proportion to letter height, so one pass is enough: a word 255 wide is scaled by 204
            // / 255 = 0.8, and the height drops from 54 to 43.2.
            cap *= (w - 52) / width;
            k = cap / StrokeFont.CapHeight;
            width = StrokeFont.MeasureUnits(word) * k;
        }
        // Centres the word both ways. At the full height of 54 the start is at y = 68 + 27 = 95,
        // half a letter from the middle. The stroke below is a fifth of the letter height, so
        // shrunken words get thinner lines.
        var strokes = StrokeFont.Layout(word, new Vector2((w - width) * 0.5f, h * 0.5f + cap * 0.5f), cap);
        c.Stroke(strokes, cap * 0.2f, cream);
        return c.ToTexture(name);
    }

    /// <summary>
    /// Builds the template in two parts: the root, which stays still and carries the item, collider
    /// and animation, and the Board child, which holds the frame and faces and is turned by the
    /// clips.
    /// </summary>
    private static GameObject BuildSign()
    {
        var root = new GameObject("OpenClosedSign") { layer = LayerMask.NameToLayer("Interactable") };
        var item = root.AddComponent<OpClShopItem>();
        item.infoName = "Open/Closed Sign";
        item.instruction = "Turn the sign to open or close the shop";
        item.highlighter = root.AddComponent<Highlighter>();

        // The aim ray and taps find the sign through a box around the board; it does not turn with the board.
        var body = root.AddComponent<BoxCollider>();
        // Reaches 0.02 past the board on each side, giving 0.84 by 0.46. The touch collider
        // further down copies this size, so it has to be set first.
        body.size = new Vector3(SignSize.X + 0.04f, SignSize.Y + 0.04f, 0.08f);

        var metal = new Color(0.2f, 0.21f, 0.23f);
        // A hook high in the window frame and one chain down to the board's ring.
        new ModelKit()
            .Box(new Vector3(0f, 1.07f, 0f), new Vector3(0.08f, 0.03f, 0.08f), metal)
            .Bar(new Vector3(0f, 1.06f, 0f), new Vector3(0f, SignSize.Y * 0.5f + 0.17f, 0f), 0.012f, metal)
            .BuildObject("Hook", SharedMaterials.VertexColored, root.transform);

        // The flip clips find this child by the name "Board"; renaming it here alone would leave
        // them without a target.
        var board = new GameObject("Board");
        board.transform.SetParent(root.transform, false);
        // The two slanted chains start at x = -0.288 and 0.288 on the top edge, 0.21 up, and meet
        // at 0.38, where the hook's chain ends. That point lies on the turning axis, so the chains
        // stay joined while the board turns. The 0.17 appears in the hook as well and must change
        // with it.
        float top = SignSize.Y * 0.5f;
        new ModelKit()
            .Box(Vector3.Zero, new Vector3(SignSize.X, SignSize.Y, 0.03f), new Color(0.3f, 0.2f, 0.12f))
            .Bar(new Vector3(-SignSize.X * 0.36f, top, 0f), new Vector3(0f, top + 0.17f, 0f), 0.01f, metal)
            .Bar(new Vector3(SignSize.X * 0.36f, top, 0f), new Vector3(0f, top + 0.17f, 0f), 0.01f, metal)
            .BuildObject("Frame", SharedMaterials.VertexColored, board.transform);
        item.openFaces = Faces(board.transform, "OpenFaces", OpenTexture);
        item.closedFaces = Faces(board.transform, "ClosedFaces", ClosedTexture);
        // Both words hang on the same board and one group is visible at a time. The template
        // starts closed, which matches the board's unturned position.
        item.openFaces.SetActive(false);

        var anim = root.AddComponent<Animation>();
        anim.playAutomatically = false;
        // The clips continue each other: opening turns from 0 to 180 degrees, closing from 180 to
        // 360, which is the starting position again. Playing one out of turn would make the board
        // jump by half a turn first.
        anim.AddClip(Flip(OpClShopItem.OpenClip, 0f));
        anim.AddClip(Flip(OpClShopItem.CloseClip, 180f));
        item.meshAnim = anim;

        // A second collider on its own layer for touch input. It is a trigger, passes to the same
        // item and starts inactive; the item holds the reference needed to switch it on.
        var touch = new GameObject("TouchInput") { layer = LayerMask.NameToLayer("TouchInput") };
        touch.transform.SetParent(root.transform, false);
        var touchCol = touch.AddComponent<BoxCollider>();
        touchCol.isTrigger = true;
        touchCol.size = body.size;
        touch.AddComponent<ItemTouchInput>().item = item;
        touch.SetActive(false);
        item.touchInputObject = touch;

        // The marker floats 0.45 above the sign's centre and hangs on the root, so it does not
        // swing round with the board.
        var hud = new GameObject("HudMarker");
        hud.transform.SetParent(root.transform, false);
        var marker = hud.AddComponent<HudMarker>();
        marker.offset = new Vector3(0f, 0.45f, 0f);
        marker.label = "Open the shop";
        hud.SetActive(false);
        item.hudElement = hud;
        return root;
    }

    /// <summary>The same word on both sides of the board, a hair off its surfaces.</summary>
    private static GameObject Faces(Transform board, string name, Texture2D texture)
    {
        var group = new GameObject(name);
        group.transform.SetParent(board, false);
        var mat = new Material(Color.white, name) { mainTexture = texture, textureScale = Vector2.One, emission = new Color(0.12f, 0.12f, 0.12f) };
        // The quad is 0.02 smaller than the board, which leaves a rim of 0.01 on each side. Both
        // faces share this mesh and the material.
        var mesh = Primitives.Quad(new Vector2(SignSize.X - 0.02f, SignSize.Y - 0.02f));
        // The frame is 0.03 thick, so its surfaces are at 0.015; placing the faces at 0.017 keeps
        // them from flickering against the wood. The back is turned by 180 degrees, so its word
        // reads the right way round from behind.
        foreach (var (z, yaw) in new[] { (-0.017f, 0f), (0.017f, 180f) })
        {
            var face = new GameObject(yaw == 0f ? "Front" : "Back");
            face.transform.SetParent(group.transform, false);
            face.transform.localPosition = new Vector3(0f, 0f, z);
            face.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
            var r = face.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.sharedMaterial = mat;
        }
        return group;
    }

    /// <summary>Half a turn of the board on its chain; the word changes while it is edge-on.</summary>
    private static AnimationClip Flip(string name, float from)
    {
        const float length = 0.6f;
        var clip = new AnimationClip(name, length);
        var track = clip.Track("Board", AnimatedProperty.LocalEulerAngles);
        track.interpolation = TweenInterpolation.Smooth;
        track.AddKey(0f, new Vector3(0f, from, 0f));
        track.AddKey(length, new Vector3(0f, from + 180f, 0f));
        // The clip only turns the board; swapping the words is left to the receiver of this event.
        // It fires at 0.3 of 0.6 seconds, when opening has reached 90 degrees and closing 270.
        // Moving it off the middle would make the swap visible.
        clip.AddEvent(length * 0.5f, OpClShopItem.FlipEvent);
        return clip;
    }

    // ---- The general panel's day side ---------------------------------------------------------------------

    /// <summary>Adds the day's controls and panels to the general panel.</summary>
    public static void BuildDayPanels(GameObject root, GameplayCanvasManager gm)
    {
        // Creation order is drawing order. The alarm and level-up card come first and are covered
        // by the closing backdrop, the report covers its own button, and the next-day screen
        // covers them all.
        var t = root.transform;
        // The clock's object only carries its manager and, unlike the panels, is left active.
        var clock = new GameObject("DayNightManager");
        clock.transform.SetParent(t, false);
        clock.AddComponent<DayNightManager>();

        gm.openShopBtn = UiKit.Button(t, "OpenShopBtn", "Open shop", Theme.Good, 34, "E");
        // Below the aimed object's caption and instruction line.
        gm.openShopBtn.rectTransform.At(0.5f, 0.5f, 300, 84, 0, -240);
        var pulse = gm.openShopBtn.gameObject.AddComponent<Animation>();
        pulse.playAutomatically = false;
        pulse.clip = Pulse();
        pulse.AddClip(pulse.clip);
        gm.openShopBtn.gameObject.SetActive(false);

        gm.thiefAlarmPanel = ThiefAlarm(t);
        (gm.levelUpPanel, gm.levelUpText) = LevelUp(t);

        (gm.dayEndPanel, gm.okBtn) = ClosingPanel(t);
        // Above the closing panel's backdrop, so it can be pressed with the panel open or closed.
        gm.dayEndReportBtn = UiKit.Button(t, "DayEndReportBtn", "Day report", Theme.Gold, 34, "Tab", Theme.Sheet);
        gm.dayEndReportBtn.rectTransform.At(0.5f, 1f, 320, 84, 0, -160);
        gm.dayEndReportBtn.gameObject.SetActive(false);
        // One call yields two references: the DayEndReport component, which sits on the panel
        // itself, and the next-day button through the out parameter.
        var report = ReportPanel(t, out var dayEndBtn);
        gm.dayEndReportPanel = report;
        gm.dayEndBtn = dayEndBtn;
        gm.nextDayLoadingPanel = NextDayPanel(t);
    }

    /// <summary>
    /// Makes a fresh clip per call, shared in design by the open-shop and gift buttons. The empty
    /// path targets the object that holds the Animation. The first and last keys are equal, so the
    /// loop restarts without a jump; at 0.4 seconds the button is 10 percent larger.
    /// </summary>
    internal static AnimationClip Pulse()
    {
        var clip = new AnimationClip("Pulse", 0.8f, WrapMode.Loop);
        var track = clip.Track("", AnimatedProperty.LocalScale);
        track.interpolation = TweenInterpolation.Smooth;
        track.AddKey(0f, Vector3.One).AddKey(0.4f, new Vector3(1.1f, 1.1f, 1f)).AddKey(0.8f, Vector3.One);
        return clip;
    }

    private static GameObject ThiefAlarm(Transform t)
    {
        var banner = UiKit.Panel(t, "ThiefAlarmPanel", Theme.Danger, 20f, false);
        // Covers 170 to 280 below the top edge. The level-up card starts at 300, so a taller or
        // lower banner would run into it.
        banner.rectTransform.At(0.5f, 1f, 900, 110, 0, -170);
        var title = UiKit.Label(banner.transform, "ThiefAlarmTitle", "Thief!", 44, Theme.White, TextAnchor.MiddleLeft, true);
        title.rectTransform.At(0f, 0.5f, 220, 100, 30, 0);
        var line = UiKit.Label(banner.transform, "ThiefAlarmText", "Someone is running off with your stock: catch them before they reach the street.", 26, Theme.White, TextAnchor.MiddleLeft);
        line.rectTransform.At(0f, 0.5f, 620, 100, 230, 0);
        banner.gameObject.SetActive(false);
        return banner.gameObject;
    }

    /// <summary>
    /// Returns the card with its text field, which is empty here; the caller needs both, one to
    /// show the card and one to write the message.
    /// </summary>
    private static (GameObject, Text) LevelUp(Transform t)
    {
        var card = UiKit.Panel(t, "LevelUpPanel", Theme.Sheet, 26f, false);
        // Under the thief banner's place, so both can show at once.
        card.rectTransform.At(0.5f, 1f, 760, 200, 0, -300);
        var badge = UiKit.Panel(card.transform, "LevelUpBadge", Theme.Gold, 40f, false);
        badge.rectTransform.At(0f, 0.5f, 130, 130, 35, 0);
        var star = UiKit.Label(badge.transform, "LevelUpStar", "★", 70, Theme.Sheet, TextAnchor.MiddleCenter, true);
        star.rectTransform.Fill();
        var title = UiKit.Label(card.transform, "LevelUpTitle", "Level up!", Theme.TitleSize, Theme.Gold, TextAnchor.MiddleLeft, true);
        title.rectTransform.At(0f, 1f, 560, 70, 190, -30);
        var text = UiKit.Label(card.transform, "LevelUpText", "", Theme.BodySize - 2, Theme.Paper, TextAnchor.UpperLeft);
        text.rectTransform.At(0f, 0f, 540, 90, 190, 20);
        card.gameObject.SetActive(false);
        return (card.gameObject, text);
    }

    /// <summary>
    /// Returns the full-screen backdrop, not the card, so one switch shows or hides the dimming,
    /// the ModalPanel and the card together. The OK button is handed back because its action is
    /// attached elsewhere.
    /// </summary>
    private static (GameObject, Button) ClosingPanel(Transform t)
    {
        var screen = UiKit.FillPanel(t, "DayEndPanel", Theme.Backdrop);
        screen.gameObject.AddComponent<ModalPanel>();
        var card = UiKit.Panel(screen.transform, "DayEndCard", Theme.Sheet, 28f);
        card.rectTransform.At(0.5f, 0.5f, 860, 460, 0, -60);
        var stripe = UiKit.Panel(card.transform, "Stripe", Theme.Gold, 6f, false);
        stripe.rectTransform.At(0.5f, 1f, 860, 12, 0, 0);
        var title = UiKit.Label(card.transform, "DayEndTitle", "Closing time", 60, Theme.Gold, TextAnchor.MiddleCenter, true);
        title.rectTransform.At(0.5f, 1f, 780, 90, 0, -50);
        var text = UiKit.Label(card.transform, "DayEndText",
            "The shop takes no more customers today. Those still inside finish their shopping and pay. Open the day report when you are ready to close the books.",
            Theme.BodySize, Theme.Paper);
        text.rectTransform.At(0.5f, 0.5f, 740, 170, 0, 10);
        var ok = UiKit.Button(card.transform, "OkBtn", "OK", Theme.Confirm, 36, "Enter");
        ok.rectTransform.At(0.5f, 0f, 260, 86, 0, 40);
        screen.gameObject.SetActive(false);
        return (screen.gameObject, ok);
    }

    /// <summary>
    /// This screen has no button, so the player cannot dismiss it; the code that shows it also has
    /// to take it away.
    /// </summary>
    private static GameObject NextDayPanel(Transform t)
    {
        var screen = UiKit.FillPanel(t, "NextDayLoadingPanel", Theme.Ink);
        screen.gameObject.AddComponent<ModalPanel>();
        var title = UiKit.Label(screen.transform, "NextDayTitle", "See you tomorrow", 90, Theme.Paper, TextAnchor.MiddleCenter, true);
        title.rectTransform.At(0.5f, 0.55f, 1400, 140);
        var sub = UiKit.Label(screen.transform, "NextDayText", "Saving the shop and opening the next day…", 38, Theme.Muted);
        sub.rectTransform.At(0.5f, 0.45f, 1400, 60);
        screen.gameObject.SetActive(false);
        return screen.gameObject;
    }

    /// <summary>The report: figures on the left, the chart of the last days on the right, the buttons below.</summary>
    private static DayEndReport ReportPanel(Transform t, out Button nextDay)
    {
        var screen = UiKit.FillPanel(t, "DayEndReportPanel", Theme.Backdrop);
        screen.gameObject.AddComponent<ModalPanel>();
        var report = screen.gameObject.AddComponent<DayEndReport>();
        // Under the top bar, which stays in sight with the cash.
        var sheet = UiKit.Panel(screen.transform, "ReportSheet", 160, 150, 1600, 900, Theme.Sheet, 28);
        var st = sheet.transform;
        UiKit.Panel(st, "Stripe", 0, 0, 1600, 12, Theme.Gold, 6).raycastTarget = false;
        // The calls with plain numbers measure x and y from the parent's top left corner with y
        // growing downwards, whereas At takes negative values to move down from the top.
        UiKit.Label(st, "ReportTitle", 60, 36, 700, 60, "End of day report", Theme.HeadSize, TextAnchor.MiddleLeft, true, Theme.MutedOnDark);
        report.dayText = UiKit.Label(st, "ReportDayText", 60, 92, 700, 90, "Day 1", 72, TextAnchor.MiddleLeft, true);

        // Figures: caption on the left, amount on the right of a 620-wide column.
        var rows = UiKit.Panel(st, "Figures", 60, 210, 640, 560, Theme.Card, 20);
        var rt = rows.transform;
        // Running position for the rows. Row reads it and moves it on by 66, so the order of the
        // calls below is the order on screen.
        float y = 20;
        (Text Caption, Text Value) Row(string name, string caption, Color color, int size = Theme.BodySize + 2)
        {
            // The caption box ends at 450 and the value box starts at 330. They overlap by 120,
            // which works while a left-aligned caption and a right-aligned amount are short enough
            // together.
            var cap = UiKit.Label(rt, name + "Caption", 30, y, 420, 58, caption, Theme.BodySize, TextAnchor.MiddleLeft, false, Theme.MutedOnDark);
            var val = UiKit.Label(rt, name + "Text", 330, y, 280, 58, "", size, TextAnchor.MiddleRight, true, color);
            y += 66;
            return (cap, val);
        }
        var loss = new Color(0.98f, 0.62f, 0.55f, 1f);
        report.totalCustomersText = Row("TotalCustomers", "Customers served", Theme.Paper).Value;
        report.satisfiedCustomersText = Row("SatisfiedCustomers", "Happy customers", Theme.Paper).Value;
        report.totalIncomeText = Row("TotalIncome", "Income", new Color(0.45f, 0.85f, 0.55f, 1f)).Value;
        report.totalCostsText = Row("TotalCosts", "Costs", loss).Value;
        (report.TaxHeader, report.totalTaxText) = Row("TotalTax", "Total Tax", loss);
        // The tax row is the one whose caption is kept as well, since the report holds a reference
        // to it. The name given by Row, "TotalTaxCaption", is replaced.
        report.TaxHeader.name = "TaxHeader";
        var line = UiKit.Panel(rt, "Divider", 30, y + 4, 580, 3, Theme.CardLight, 1);
        line.raycastTarget = false;
        y += 18;
        report.totalProfitText = Row("TotalProfit", "Profit", Theme.Paper, Theme.HeadSize + 4).Value;
        // Five rows bring y to 350, the divider to 368 and the profit row to 434, so the box spans
        // 440 to 536 of the card's 560. Another row of 66 would push it past the edge.
        var balBg = UiKit.Panel(rt, "BalanceBox", 16, y + 6, 608, 96, Theme.CardLight, 16);
        balBg.raycastTarget = false;
        UiKit.Label(balBg.transform, "BalanceCaption", 16, 0, 300, 96, "Cash for tomorrow", Theme.BodySize, TextAnchor.MiddleLeft, true, Theme.Paper);
        report.totalBalanceText = UiKit.Label(balBg.transform, "TotalBalanceText", 300, 0, 292, 96, "", Theme.TitleSize, TextAnchor.MiddleRight, true, Theme.Gold);

        report.chart = Chart(st);

        report.freeTaxBtn = UiKit.Button(st, "FreeTaxBtn", 60, 800, 400, 76, "Waive the tax  ▶ AD", Theme.Info, Theme.BodySize);
        // This form of UiKit.Button is called without a key, so the hint is set on the button
        // afterwards, as it is for the next two.
        report.freeTaxBtn.keyHint = "1";
        report.incBalanceBtn = UiKit.Button(st, "IncBalanceBtn", 480, 800, 400, 76, "+10% cash  ▶ AD", Theme.Info, Theme.BodySize);
        report.incBalanceBtn.keyHint = "2";
        nextDay = UiKit.Button(st, "DayEndBtn", 1140, 790, 400, 90, "Start next day", Theme.Confirm, Theme.HeadSize);
        nextDay.keyHint = "Enter";
        screen.gameObject.SetActive(false);
        return report;
    }

    private static DayChart Chart(Transform st)
    {
        var card = UiKit.Panel(st, "ChartCard", 740, 210, 800, 560, Theme.Card, 20);
        var ct = card.transform;
        var chart = card.gameObject.AddComponent<DayChart>();
        // The 14 is plain text, while the number of columns comes from DayHistory.MaxDays;
        // changing that constant does not change this title.
        UiKit.Label(ct, "ChartTitle", 30, 16, 500, 50, "Last 14 days", Theme.BodySize, TextAnchor.MiddleLeft, true, Theme.Paper);
        // Legend, right-aligned on the title line.
        float lx = 440;
        foreach (var (name, caption, color) in new[]
                 {
                     ("Income", "Income", new Color(0.45f, 0.85f, 0.55f, 1f)),
                     ("Costs", "Costs", new Color(0.98f, 0.52f, 0.45f, 1f)),
                     ("Profit", "Profit", chart.profitColor),
                 })
        {
            // Each entry is a swatch with its caption 24 further right, and entries are 112 apart:
            // 440, 552 and 664. The last caption ends at 778 on the 800 wide card, so a fourth
            // would not fit.
            UiKit.Panel(ct, "Legend" + name + "Swatch", lx, 33, 18, 18, color, 4).raycastTarget = false;
            UiKit.Label(ct, "Legend" + name, lx + 24, 18, 90, 48, caption, Theme.SmallSize, TextAnchor.MiddleLeft, false, Theme.MutedOnDark);
            lx += 112;
        }

        var plot = UiKit.Rect(ct, "Plot", 110, 90, 660, 380);
        chart.plot = plot;
        var back = UiKit.Panel(plot, "PlotBack", new Color(0f, 0f, 0f, 0.16f), 8f, false);
        back.rectTransform.Fill(-6);
        // The scale labels are 30 high and centred at 91 and 471, next to the plot's top edge at
        // 90 and bottom edge at 470. They have to move with the plot.
        chart.topLabel = UiKit.Label(ct, "ChartTop", 10, 76, 90, 30, "", Theme.SmallSize - 2, TextAnchor.MiddleRight, false, Theme.MutedOnDark);
        chart.bottomLabel = UiKit.Label(ct, "ChartBottom", 10, 456, 90, 30, "", Theme.SmallSize - 2, TextAnchor.MiddleRight, false, Theme.MutedOnDark);
        // Created before the bars, so the bars are drawn over it. No position is set here.
        var zero = UiKit.Panel(plot, "ZeroLine", Theme.MutedOnDark, 0f, false);
        chart.zeroLine = zero;
        // The income and cost colours repeat the legend's values and must stay equal to them; the
        // profit colour comes from the chart in both places.
        var incomeColor = new Color(0.45f, 0.85f, 0.55f, 1f);
        var costColor = new Color(0.98f, 0.52f, 0.45f, 1f);
        // The 660 is the plot's width and has to follow it. With 14 days a column would be about
        // 47 wide.
        float col = 660f / DayHistory.MaxDays;
        // Makes the full set of columns once, so the four lists have the same length and one index
        // means the same column in each. Bars are children of the plot, but the labels belong to
        // the card and add the plot's left offset of 110 themselves.
        for (int i = 0; i < DayHistory.MaxDays; i++)
        {
            chart.incomeBars.Add(Bar(plot, "Income_" + i, incomeColor));
            chart.costBars.Add(Bar(plot, "Cost_" + i, costColor));
            chart.profitBars.Add(Bar(plot, "Profit_" + i, chart.profitColor));
            var label = UiKit.Label(ct, "DayLabel_" + i, 110 + i * col, 478, col, 32, "", Theme.SmallSize - 4, TextAnchor.MiddleCenter, false, Theme.MutedOnDark);
            chart.dayLabels.Add(label);
        }
        UiKit.Label(ct, "ChartAxis", 110, 508, 660, 32, "day", Theme.SmallSize - 4, TextAnchor.MiddleCenter, false, Theme.MutedOnDark);
        // Added last, so it lies over the plot. It is left active, and the chart gets the
        // reference through which it can be hidden.
        var note = UiKit.Label(ct, "ChartNote", 140, 120, 600, 120, "Your first day. The chart fills in as the days go by.", Theme.BodySize - 4, TextAnchor.MiddleCenter, false, Theme.MutedOnDark);
        note.wrap = true;
        chart.emptyNote = note;
        return chart;
    }

    /// <summary>
    /// Creates a hidden bar with a colour but no size or place; these have to be set before it is
    /// shown.
    /// </summary>
    private static Image Bar(RectTransform plot, string name, Color color)
    {
        var img = UiKit.Panel(plot, name, color, 3f, false);
        img.gameObject.SetActive(false);
        return img;
    }
}
