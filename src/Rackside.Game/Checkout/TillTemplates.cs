/*
 * Builds the checkout's objects and screens in code. Register hands three builders to Resources
 * under their paths: BuildRegister makes the till and fills in the fields of its MonitorUI and
 * CashGenerator, while BuildNote and BuildCoin make the money. AddPaymentPanels is a separate
 * entry that builds the cash, card and VIP panels on a canvas and stores them in the
 * GameplayCanvasManager. Pictures, tints and values come from MoneyArt by index, so button ids and
 * drawer slots follow its order, largest first. The payment panels are left switched off for other
 * code to show.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// The till's templates: the register on the counter (screen, card terminal, cash drawer, with the monitor and the
/// change generator on its root), the note and the coin that land on the counter, and the payment panels of the
/// general panel. The register's root stands on the counter top; its forward axis points from the cashier towards
/// the customer, so the screen faces whoever serves.
/// </summary>
public static class TillTemplates
{
    public const string RegisterPath = TemplatePaths.Register;
    public const string CashPath = TemplatePaths.Cash;
    public const string CoinPath = TemplatePaths.Coin;

    /// <summary>Keyboard keys of the denominations on the cash screen, largest note first.</summary>
    public static readonly string[] DenominationKeys = ["1", "2", "3", "4", "5", "6", "7", "8", "9", "0"];

    /// <summary>
    /// Key hint of both the cash screen's Take back button and the terminal's Back key.
    /// </summary>
    public const string BackKey = "Backspace";
    public const string ConfirmKey = "Enter";

    public static void Register()
    {
        Resources.Register(RegisterPath, BuildRegister);
        Resources.Register(CashPath, BuildNote);
        Resources.Register(CoinPath, BuildCoin);
    }

    // ---- the register on the counter

    private static readonly Color Casing = Color.FromBytes(0x2B, 0x2F, 0x38);
    private static readonly Color CasingLight = Color.FromBytes(0x4A, 0x50, 0x5C);
    private static readonly Color ScreenGlass = Color.FromBytes(0x10, 0x2A, 0x2E);
    private static readonly Color Steel = Color.FromBytes(0xA7, 0xAD, 0xB6);
    private static readonly Color DrawerInside = Color.FromBytes(0x1C, 0x1E, 0x23);

    /// <summary>Where the screen stands on the register, and its tilt back towards the cashier.</summary>
    private static readonly Vector3 ScreenCentre = new(0.12f, 0.36f, 0.1f);
    /// <summary>
    /// Degrees about x, shared by the casing, the glass, the Screen object and Tilted, so the text
    /// stays parallel to the glass when it changes.
    /// </summary>
    private const float ScreenTilt = -12f;

    private static GameObject BuildRegister()
    {
        var root = new GameObject("Register");
        // The steps below fill in both components' references. MonitorUI skips a label or panel
        // that is null, so a forgotten one gives a blank screen and no error.
        var monitor = root.AddComponent<MonitorUI>();
        var generator = root.AddComponent<CashGenerator>();

        // Stand, neck and the screen's casing; the glass is the face towards -z, the cashier.
        var body = new ModelKit()
            .Box(new Vector3(0.12f, 0.01f, 0.12f), new Vector3(0.22f, 0.02f, 0.16f), Casing)
            .Box(new Vector3(0.12f, 0.12f, 0.13f), new Vector3(0.05f, 0.22f, 0.04f), CasingLight)
            .Box(ScreenCentre + new Vector3(0f, 0f, 0.012f), new Vector3(0.46f, 0.3f, 0.03f), Casing, new Vector3(ScreenTilt, 0f, 0f))
            .Box(ScreenCentre + Tilted(new Vector3(0f, 0f, -0.004f)), new Vector3(0.43f, 0.27f, 0.004f), ScreenGlass, new Vector3(ScreenTilt, 0f, 0f));
        body.BuildObject("Monitor", null, root.transform);

        var screen = new GameObject("Screen");
        screen.transform.SetParent(root.transform, false);
        // The glass is centred at -0.004 and is 0.004 thick, so its face is at -0.006 and the text
        // at -0.008 floats 0.002 in front. Any further back and the glass would hide it.
        screen.transform.localPosition = ScreenCentre + Tilted(new Vector3(0f, 0f, -0.008f));
        screen.transform.localEulerAngles = new Vector3(ScreenTilt, 0f, 0f);

        // Left on, unlike the cash and card panels, which share the space under the total.
        var total = Panel(screen.transform, "TotalPanel");
        Caption(total.transform, "TotalCaption", "TOTAL", new Vector2(-0.19f, 0.1f), 0.026f, new Color(0.6f, 0.9f, 0.85f, 1f));
        monitor.totalBillText = Caption(total.transform, "TotalBillText", "$0.00", new Vector2(0.06f, 0.085f), 0.06f, Color.white, bold: true);
        monitor.totalPanel = total;

        var cash = Panel(screen.transform, "CashPanel");
        monitor.recievedText = Row(cash.transform, "Recieved", "Received", 0.02f, Color.white);
        monitor.ChangeText = Row(cash.transform, "Change", "Change", -0.032f, new Color(1f, 0.85f, 0.35f, 1f));
        monitor.ReturnedText = Row(cash.transform, "Returned", "Returned", -0.084f, MonitorUI.RefusedColor);
        // Off until MonitorUI.UpdateCashPanel shows it; ResetMonitor hides it again. It overlaps
        // the card panel, so only one of them may be on at a time.
        cash.SetActive(false);
        monitor.cashPanel = cash;

        var card = Panel(screen.transform, "CardPanel");
        Caption(card.transform, "CardCaption", "CARD PAYMENT", new Vector2(0f, 0.0f), 0.03f, new Color(0.55f, 0.8f, 1f, 1f), bold: true);
        Caption(card.transform, "CardHint", "Key the amount on the terminal", new Vector2(0f, -0.05f), 0.024f, new Color(0.8f, 0.85f, 0.9f, 1f));
        card.SetActive(false);
        monitor.cardPanel = card;

        BuildTerminal(root.transform);
        BuildDrawer(root.transform, generator);

        // The change lands on a dark rubber mat in front of the register, notes beside coins.
        new ModelKit()
            .Box(new Vector3(-0.22f, 0.002f, 0.19f), new Vector3(0.5f, 0.004f, 0.26f), Color.FromBytes(0x22, 0x3A, 0x33))
            .Box(new Vector3(-0.22f, 0.0025f, 0.19f), new Vector3(0.47f, 0.004f, 0.23f), Color.FromBytes(0x2C, 0x4A, 0x41))
            .BuildObject("ChangeMat", null, root.transform);
        // Both points sit at y 0.006, above the mat's top at 0.0045 (0.0025 plus half of 0.004),
        // so they are clear of the rubber.
        generator.cashCenter = Point(root.transform, "CashCenter", new Vector3(-0.3f, 0.006f, 0.19f));
        generator.coinCenter = Point(root.transform, "CoinCenter", new Vector3(-0.06f, 0.006f, 0.19f));
        generator.cashArea = new Vector3(0.22f, 0f, 0.12f);
        generator.coinArea = new Vector3(0.1f, 0f, 0.12f);
        // The money's pictures are painted when a shop opens round the till (CashGenerator.Start), not for the till
        // that stands behind the title screen.
        return root;
    }

    /// <summary>
    /// Turns an offset from the screen's own axes into the register's, so a shift along z moves
    /// square to the tilted glass instead of level.
    /// </summary>
    private static Vector3 Tilted(Vector3 v) => Vector3.Transform(v, Quat.Euler(ScreenTilt, 0f, 0f));

    private static GameObject Panel(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    private static WorldLabel Caption(Transform parent, string name, string text, Vector2 at, float size, Color color, bool bold = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(at.X, at.Y, 0f);
        var label = go.AddComponent<WorldLabel>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.bold = bold;
        // Fixed in the screen's plane; a billboard would turn towards the viewer and cut through
        // the glass.
        label.billboard = false;
        label.richText = false;
        label.maxDistance = 8f;
        return label;
    }

    /// <summary>A caption on the left and its amount on the right, on one line of the screen.</summary>
    private static WorldLabel Row(Transform parent, string name, string caption, float y, Color valueColor)
    {
        // Only the amount's label is returned, since the caption's text does not change
        // afterwards.
        Caption(parent, name + "Caption", caption, new Vector2(-0.12f, y), 0.024f, new Color(0.75f, 0.85f, 0.85f, 1f));
        return Caption(parent, name + "Text", "$0.00", new Vector2(0.09f, y), 0.04f, valueColor, bold: true);
    }

    private static Transform Point(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go.transform;
    }

    /// <summary>The card terminal: a slim handset with a small screen, a keypad and a card slot.</summary>
    private static void BuildTerminal(Transform parent)
    {
        var kit = new ModelKit()
            .Box(new Vector3(0f, 0.018f, 0f), new Vector3(0.085f, 0.036f, 0.17f), Casing, new Vector3(-8f, 0f, 0f))
            .Box(new Vector3(0f, 0.04f, 0.045f), new Vector3(0.066f, 0.004f, 0.05f), ScreenGlass, new Vector3(-8f, 0f, 0f))
            .Box(new Vector3(0f, 0.03f, 0.085f), new Vector3(0.06f, 0.012f, 0.006f), DrawerInside, new Vector3(-8f, 0f, 0f));
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                // Each row goes 0.018 towards the cashier and 0.0025 down, which follows the 8
                // degree tilt (0.018 × tan 8° ≈ 0.0025), so the keys stay level with the casing.
                // The last key, at (0.022, 0.0305, -0.054), gets the confirm colour.
                var key = new Vector3(-0.022f + c * 0.022f, 0.038f - r * 0.0025f, 0.0f - r * 0.018f);
                bool ok = r == 3 && c == 2;
                kit.Box(key, new Vector3(0.016f, 0.005f, 0.012f), ok ? Theme.Confirm : CasingLight, new Vector3(-8f, 0f, 0f));
            }
        }
        var go = kit.BuildObject("CardTerminal", null, parent);
        go.transform.localPosition = new Vector3(-0.42f, 0f, -0.12f);
        go.transform.localEulerAngles = new Vector3(0f, 12f, 0f);
        // The screen of the handset glows a little, as a live terminal does.
        var glow = new GameObject("TerminalScreen");
        glow.transform.SetParent(go.transform, false);
        glow.transform.localPosition = new Vector3(0f, 0.0425f, 0.045f);
        // 90 degrees would lay the label flat; 82 leaves the handset's 8 degree tilt. Its height
        // of 0.0425 is just above the screen block's top, at about 0.042.
        glow.transform.localEulerAngles = new Vector3(82f, 0f, 0f);
        var label = glow.AddComponent<WorldLabel>();
        label.text = "PAY";
        label.fontSize = 0.014f;
        label.color = new Color(0.55f, 0.9f, 1f, 1f);
        label.billboard = false;
        label.bold = true;
        label.maxDistance = 5f;
    }

    /// <summary>The open cash drawer: a steel tray with note slots at the back and coin cups at the front.</summary>
    private static void BuildDrawer(Transform parent, CashGenerator generator)
    {
        var kit = new ModelKit()
            .Box(new Vector3(0f, 0.035f, 0f), new Vector3(0.44f, 0.07f, 0.3f), Casing)
            .Box(new Vector3(0f, 0.066f, 0f), new Vector3(0.41f, 0.008f, 0.27f), DrawerInside);
        // Five note slots, each showing the top of a stack in its note's colour.
        for (int i = 0; i < 5; i++)
        {
            // Slot centres are 0.082 apart around the middle: -0.164, -0.082, 0, 0.082, 0.164. The
            // index is MoneyArt's, so the fifty has the lowest x.
            float x = -0.164f + i * 0.082f;
            // The divider stands in the 0.012 gap between stacks: a stack ends 0.035 from its
            // centre and the divider spans 0.036 to 0.042.
            kit.Box(new Vector3(x + 0.039f, 0.075f, 0.035f), new Vector3(0.006f, 0.012f, 0.17f), Steel);
            kit.Box(new Vector3(x, 0.073f, 0.035f), new Vector3(0.07f, 0.006f, 0.15f), NoteColour(i));
        }
        // Five coin cups at the front.
        for (int i = 0; i < 5; i++)
        {
            // Same spacing as the notes, so cups line up with slots. The fifth cup is the one-cent
            // coin's, hence the copper that MoneyArt also paints it in.
            float x = -0.164f + i * 0.082f;
            kit.Box(new Vector3(x, 0.071f, -0.095f), new Vector3(0.07f, 0.004f, 0.06f), Steel);
            kit.Cylinder(new Vector3(x, 0.073f, -0.095f), 0.016f, 0.016f, 0.006f, i == 4 ? Color.FromBytes(0xC8, 0x7A, 0x4A) : Color.FromBytes(0xC9, 0xCD, 0xD3), 14);
        }
        kit.Box(new Vector3(0f, 0.077f, -0.06f), new Vector3(0.41f, 0.014f, 0.006f), Steel);
        var go = kit.BuildObject("CashDrawer", null, parent);
        go.transform.localPosition = new Vector3(0.14f, 0f, -0.2f);
        // A child of the drawer, so it moves along with it; 0.12 clears the casing's top at 0.07.
        var spawn = Point(go.transform, "SpawnPoint", new Vector3(0f, 0.12f, 0.03f));
        generator.spawnPoint = spawn;
    }

    private static Color NoteColour(int index) => MoneyArt.Tint(index);

    // ---- the change that lands on the counter

    /// <summary>A note: a paper-thin sheet with its picture on the side that faces up once it lies flat.</summary>
    private static GameObject BuildNote()
    {
        // Modelled standing up in the x-y plane with its picture towards -z, so it has to be
        // turned to lie on the counter.
        var root = new ModelKit()
            .Box(Vector3.Zero, new Vector3(0.15f, 0.064f, 0.001f), Color.FromBytes(0xE8, 0xE4, 0xD8))
            .BuildObject("Cash");
        var face = new GameObject("Picture");
        face.transform.SetParent(root.transform, false);
        // The sheet's face is at -0.0005, so the picture sits 0.0003 in front of it; in the same
        // plane the two would flicker.
        face.transform.localPosition = new Vector3(0f, 0f, -0.0008f);
        var sprite = face.AddComponent<SpriteRenderer>();
        sprite.size = new Vector2(0.15f, 0.064f);
        // Index 0 is the fifty. The sprite comes from MoneyArt's cache and is shared, so give a
        // note another sprite rather than altering this one.
        sprite.sprite = MoneyArt.Note(0);
        return root;
    }

    /// <summary>A coin: a short metal disc with its face picture on top once it lies flat.</summary>
    private static GameObject BuildCoin()
    {
        // The quarter turn about x makes the disc's flat side face along z, the same way round as
        // the note.
        var root = new ModelKit()
            .Cylinder(new Vector3(0f, 0f, -0.0012f), 0.014f, 0.014f, 0.0024f, Color.FromBytes(0xB8, 0xBC, 0xC2), 16, new Vector3(-90f, 0f, 0f))
            .BuildObject("Coin");
        var face = new GameObject("Picture");
        face.transform.SetParent(root.transform, false);
        face.transform.localPosition = new Vector3(0f, 0f, -0.0014f);
        var sprite = face.AddComponent<SpriteRenderer>();
        // Twice the disc's radius of 0.014, so the picture reaches the rim.
        sprite.size = new Vector2(0.028f, 0.028f);
        sprite.sprite = MoneyArt.Coin(0);
        return root;
    }

    // ---- the payment panels of the general panel

    /// <summary>Adds the cash screen, the card terminal, the leave-counter button and the VIP tip panel to the general panel.</summary>
    public static void AddPaymentPanels(Transform canvas, GameplayCanvasManager manager)
    {
        // Meant for one call per manager: a second would build another set and leave the fields
        // pointing at the new one.
        manager.cashPaymentUI = BuildCashPanel(canvas);
        manager.cardPaymentUI = BuildCardPanel(canvas);

        var leave = UiKit.Button(canvas, "LeaveCounterBtn", "Leave counter", Theme.Accent, 34, "Q");
        leave.rectTransform.At(1f, 0f, 300, 96, -40, 60);
        // The button's press is what takes the player off the counter.
        leave.gameObject.AddComponent<CheckoutButton>().button = leave;
        leave.gameObject.SetActive(false);
        manager.leaveCounterBtn = leave.gameObject;

        var vip = UiKit.Panel(canvas, "VipTipPanel", Theme.Sheet, 28f);
        vip.rectTransform.At(0.5f, 0.5f, 860, 420);
        var crown = UiKit.Label(vip.transform, "Title", "VIP customer", Theme.TitleSize, Theme.Gold, TextAnchor.MiddleCenter, true);
        crown.rectTransform.At(0.5f, 1f, 780, 80, 0, -50);
        // The amount is typed into the text, so change it together with PaymentItem.VipTip, which
        // is what is added to cash and income.
        var body = UiKit.Label(vip.transform, "Body", "Your VIP customer paid the bill and tipped $500 on top. Keep the shop looking its best!",
            Theme.BodySize, Theme.White);
        body.rectTransform.At(0.5f, 0.5f, 760, 150, 0, 20);
        var ok = UiKit.Button(vip.transform, "VipTipOkBtn", "Great!", Theme.Confirm, 36, ConfirmKey);
        ok.rectTransform.At(0.5f, 0f, 280, 96, 0, 40);
        vip.gameObject.SetActive(false);
        manager.vipTipPanel = vip.gameObject;
        manager.vipTipOkBtn = ok;
    }

    private static CashPaymentUI BuildCashPanel(Transform canvas)
    {
        const float width = 1640, height = 410;
        var sheet = UiKit.Panel(canvas, "CashPaymentPanel", Theme.Sheet, 26f);
        sheet.rectTransform.At(0.5f, 0f, width, height, 0, 24);
        var ui = sheet.gameObject.AddComponent<CashPaymentUI>();

        UiKit.Label(sheet.transform, "Title", 40, 18, 420, 56, "Give change", Theme.HeadSize, bold: true);
        ui.dueText = UiKit.Label(sheet.transform, "DueText", 470, 18, 440, 56, "Change due $0.00", Theme.HeadSize, bold: true, color: Theme.Gold);
        ui.givenText = UiKit.Label(sheet.transform, "GivenText", 920, 18, 420, 56, "Handed back $0.00", Theme.BodySize, TextAnchor.MiddleRight, color: Theme.MutedOnDark);

        // The ids index MoneyArt's tables. The order here also fixes the keys and the unpacking
        // below, so a moved entry would land in the wrong field.
        var notes = new (string name, int id)[] { ("Cash50", 0), ("Cash20", 1), ("Cash10", 2), ("Cash5", 3), ("Cash1", 4) };
        var coins = new (string name, int id)[] { ("Coin50", 0), ("Coin25", 1), ("Coin10", 2), ("Coin5", 3), ("Coin1", 4) };
        var made = new List<(Button b, ButtonPulse p)>();
        for (int i = 0; i < 5; i++)
        {
            made.Add(Denomination(sheet.transform, ui, notes[i].name, true, notes[i].id, 40 + i * 262, 92, DenominationKeys[i]));
        }
        for (int i = 0; i < 5; i++)
        {
            // Coins take the second half of the keys: i = 0 is the 50 cent coin on key 6, i = 4
            // the 1 cent coin on key 0. They follow the notes in the list, at 5 to 9.
            made.Add(Denomination(sheet.transform, ui, coins[i].name, false, coins[i].id, 40 + i * 262, 252, DenominationKeys[5 + i]));
        }
        (ui.cash50, ui.cash50Animator) = made[0];
        (ui.cash20, ui.cash20Animator) = made[1];
        (ui.cash10, ui.cash10Animator) = made[2];
        (ui.cash5, ui.cash5Animator) = made[3];
        (ui.cash1, ui.cash1Animator) = made[4];
        (ui.coin50, ui.coin50Animator) = made[5];
        (ui.coin25, ui.coin25Animator) = made[6];
        (ui.coin10, ui.coin10Animator) = made[7];
        (ui.coin5, ui.coin5Animator) = made[8];
        (ui.coin1, ui.coin1Animator) = made[9];

        ui.resetBtn = UiKit.Button(sheet.transform, "CashResetBtn", 1380, 92, 220, 130, "Take back", Theme.CardLight, Theme.BodySize);
        ui.resetBtn.keyHint = BackKey;
        // Made before its button, so that it comes earlier among the sheet's children and lies
        // beneath.
        var okGlow = Glow(sheet.transform, "OkayGlow", 1380, 252, 220, 140, Theme.Gold);
        ui.okayBtn = UiKit.Button(sheet.transform, "CashOkayBtn", 1380, 252, 220, 140, "OK", Theme.Confirm, Theme.TitleSize);
        ui.okayBtn.keyHint = ConfirmKey;
        ui.okayAnimator = ui.okayBtn.gameObject.AddComponent<ButtonPulse>();
        ui.okayAnimator.glow = okGlow;
        sheet.gameObject.SetActive(false);
        return ui;
    }

    private static (Button, ButtonPulse) Denomination(Transform sheet, CashPaymentUI ui, string name, bool note, int id, float left, float top, string key)
    {
        const float w = 250, h = 140;
        var glow = Glow(sheet, name + "Glow", left, top, w, h, Theme.Gold);
        var face = UiKit.Panel(sheet, name, left, top, w, h, Theme.Card, 16f);
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.keyHint = key;
        // Amount and caption come from the tables that the picture's id also indexes, which keeps
        // them in step: id 1 is 20 as a note and 0.25 as a coin.
        float value = note ? MoneyArt.NoteValues[id] : MoneyArt.CoinValues[id];
        var picture = note
            ? UiKit.Icon(face.transform, "Picture", 12, 10, 226)
            : UiKit.Icon(face.transform, "Picture", (w - 84) * 0.5f, 8, 84);
        // Resized to keep the painted 320 by 136 shape (226 × 136 / 320 ≈ 96). A coin's picture is
        // square already and sits centred, (250 - 84) / 2 = 83 from the left.
        if (note) picture.rectTransform.SetTopLeft(12, 10, 226, 96);
        picture.sprite = note ? MoneyArt.Note(id) : MoneyArt.Coin(id);
        UiKit.Label(face.transform, "Caption", 0, h - 40, w, 36, MoneyArt.Caption(value), Theme.SmallSize, TextAnchor.MiddleCenter, true);
        var cash = face.gameObject.AddComponent<Cash>();
        cash.Cashbtn = button;
        cash.Amount = value;
        cash.id = id;
        // Needed beside the id, since notes and coins both use 0 to 4.
        cash.isCash = note;
        cash.cashPaymentUI = ui;
        var pulse = face.gameObject.AddComponent<ButtonPulse>();
        pulse.glow = glow;
        pulse.picture = picture;
        pulse.button = button;
        return (button, pulse);
    }

    /// <summary>The halo behind a button that its attention animation pulses; hidden until then.</summary>
    private static Image Glow(Transform parent, string name, float left, float top, float w, float h, Color color)
    {
        // Sticks out 9 on each side: a 250 by 140 button at (40, 92) gets a 268 by 158 halo at
        // (31, 83), still short of the next column 12 away.
        var glow = UiKit.Panel(parent, name, left - 9, top - 9, w + 18, h + 18, color, 22f);
        // The halo reaches past its button, so it must not catch taps there.
        glow.raycastTarget = false;
        glow.gameObject.SetActive(false);
        return glow;
    }

    private static CardPaymentUI BuildCardPanel(Transform canvas)
    {
        const float width = 560, height = 870;
        var sheet = UiKit.Panel(canvas, "CardPaymentPanel", Theme.Sheet, 30f);
        sheet.rectTransform.At(1f, 0.5f, width, height, -60, -70);
        var ui = sheet.gameObject.AddComponent<CardPaymentUI>();
        UiKit.Label(sheet.transform, "Title", 30, 18, 500, 56, "Card terminal", Theme.HeadSize, bold: true);
        var display = UiKit.Panel(sheet.transform, "Display", 30, 84, 500, 140, ScreenGlass, 16f);
        UiKit.Label(display.transform, "Caption", 20, 10, 460, 36, "Amount to charge", Theme.SmallSize, color: new Color(0.55f, 0.8f, 0.85f, 1f));
        ui.totalText = UiKit.Label(display.transform, "TotalText", 20, 46, 460, 84, "$", 64, TextAnchor.MiddleRight, true);

        var layout = new[] { "7", "8", "9", "4", "5", "6", "1", "2", "3", ".", "0", "<" };
        var keys = new List<Button>();
        var pulses = new List<ButtonPulse>();
        for (int i = 0; i < layout.Length; i++)
        {
            // The remainder gives the column and integer division the row: i = 7, the key 2, is in
            // column 1 and row 2, so left is 30 + 175 = 205 and top 244 + 248 = 492.
            float left = 30 + i % 3 * 175, top = 244 + i / 3 * 124;
            var glow = Glow(sheet.transform, "KeyGlow_" + i, left, top, 150, 112, Color.white);
            bool remove = layout[i] == "<";
            var key = UiKit.Button(sheet.transform, remove ? "RemoveBtn" : "Key_" + (layout[i] == "." ? "Point" : layout[i]),
                left, top, 150, 112, remove ? "Back" : layout[i], remove ? Theme.CardLight : Theme.Card, remove ? Theme.BodySize : 54);
            // The digits are also hints on the cash screen, where 5 is the one-dollar note, so a
            // key would be ambiguous with both panels up.
            key.keyHint = remove ? BackKey : layout[i];
            var pulse = key.gameObject.AddComponent<ButtonPulse>();
            pulse.glow = glow;
            if (remove)
            {
                // Back types nothing, so it gets no Number and is handed to the panel directly.
                ui.RemoveBtn = key;
            }
            else
            {
                var number = key.gameObject.AddComponent<Number>();
                number.toAdd = layout[i];
                // Number.Start binds the tap only if this is set by then, so it has to be filled
                // in as soon as the component is added.
                number.numberBtn = key;
                number.cardPaymentUI = ui;
            }
            // Both lists grow together, so a button and its pulse share an index.
            keys.Add(key);
            pulses.Add(pulse);
        }
        var okGlow = Glow(sheet.transform, "OkayGlow", 30, 748, 500, 100, Color.white);
        ui.OkayBtn = UiKit.Button(sheet.transform, "CardOkayBtn", 30, 748, 500, 100, "OK", Theme.Confirm, Theme.TitleSize);
        ui.OkayBtn.keyHint = ConfirmKey;
        var okPulse = ui.OkayBtn.gameObject.AddComponent<ButtonPulse>();
        okPulse.glow = okGlow;
        // The confirm key is the last key, as the guided payment expects.
        keys.Add(ui.OkayBtn);
        pulses.Add(okPulse);
        // Thirteen entries: the keys in layout order at 0 to 11, with 7 at 0, the digit 0 at 10
        // and Back at 11, then OK at 12. Changing the layout moves these positions.
        ui.btns = keys.ToArray();
        ui.btnAnimators = pulses.ToArray();
        sheet.gameObject.SetActive(false);
        return ui;
    }
}
