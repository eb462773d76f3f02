using System.Numerics;
using System.Text;
using Raylib_cs;
using Rackside.Engine;

namespace Rackside.Desktop.Input;

/// <summary>
/// Feeds the keyboard, mouse and gamepad into the engine's touch-controls layer, pointer and screen panels.
/// In free play the cursor is captured: mouse movement looks, WASD moves, E or a click uses what is aimed at.
/// Esc, a modal panel, or losing focus frees the cursor; clicks then go to the panels.
/// </summary>
public sealed class DesktopInput
{
    /// <summary>The game sets this: true while a panel that needs the mouse is open (menus, the laptop, dialogs).</summary>
    public static Func<bool>? CursorShouldBeFree { get; set; }

    /// <summary>The game sets this: Esc (or the gamepad's B) asks for the pause panel.</summary>
    public static Action? PauseRequested { get; set; }

    /// <summary>Reference pixels of look per window pixel of mouse travel are scaled by this.</summary>
    public float MouseLookScale { get; set; } = 1f;

    /// <summary>Reference pixels per second of look at full right-stick deflection.</summary>
    public float StickLookSpeed { get; set; } = 900f;

    public const float StickDeadZone = 0.18f;

    private bool _releasedByPlayer;
    private bool _captured;
    private bool _wasFocused = true;
    private bool _leftWasDown;
    private readonly StringBuilder _typed = new(16);

    public bool Captured => _captured;

    /// <summary>Keys that may press a button showing the same hint, with the hint text they match.</summary>
    internal static readonly (KeyboardKey key, string hint)[] HintKeys = BuildHintKeys();

    private static (KeyboardKey, string)[] BuildHintKeys()
    {
        var list = new List<(KeyboardKey, string)>();
        for (var k = KeyboardKey.A; k <= KeyboardKey.Z; k++) list.Add((k, ((char)('A' + (k - KeyboardKey.A))).ToString()));
        for (var k = KeyboardKey.Zero; k <= KeyboardKey.Nine; k++) list.Add((k, ((char)('0' + (k - KeyboardKey.Zero))).ToString()));
        for (var k = KeyboardKey.F1; k <= KeyboardKey.F10; k++) list.Add((k, "F" + (1 + (k - KeyboardKey.F1))));
        // The number pad types digits and the point too (the till's card terminal).
        for (var k = KeyboardKey.Kp0; k <= KeyboardKey.Kp9; k++) list.Add((k, ((char)('0' + (k - KeyboardKey.Kp0))).ToString()));
        list.Add((KeyboardKey.Period, "."));
        list.Add((KeyboardKey.KpDecimal, "."));
        list.Add((KeyboardKey.KpEnter, "Enter"));
        list.Add((KeyboardKey.Tab, "Tab"));
        list.Add((KeyboardKey.Enter, "Enter"));
        list.Add((KeyboardKey.Space, "Space"));
        list.Add((KeyboardKey.Backspace, "Backspace"));
        list.Add((KeyboardKey.Minus, "-"));
        list.Add((KeyboardKey.KpSubtract, "-"));
        list.Add((KeyboardKey.Equal, "+"));
        list.Add((KeyboardKey.KpAdd, "+"));
        return list.ToArray();
    }

    /// <summary>Captured unless the player released it, a panel wants the mouse, or the window is not focused.</summary>
    public static bool ShouldCapture(bool releasedByPlayer, bool panelWantsCursor, bool focused) => !releasedByPlayer && !panelWantsCursor && focused;

    /// <summary>Reads this frame's input and writes it into the world; call before stepping the frame.</summary>
    public void Update(Runtime rt, float dt)
    {
        var ui = rt.Ui;
        var input = rt.Input;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        bool focused = Raylib.IsWindowFocused();
        if (!focused && _wasFocused) input.ReleaseAll();
        _wasFocused = focused;
        bool panelWants = CursorShouldBeFree?.Invoke() ?? false;
        bool typing = ui.FocusedInput != null;
        bool pad = Raylib.IsGamepadAvailable(0);

        // Esc (or B): release the cursor and ask for the pause panel; a focused text field takes it first.
        bool back = Raylib.IsKeyPressed(KeyboardKey.Escape) || (pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight));
        if (back)
        {
            if (typing) ui.PressKey(UiKey.Escape);
            else
            {
                _releasedByPlayer = true;
                PauseRequested?.Invoke();
            }
        }

        var mouse = Raylib.GetMousePosition();
        bool leftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool leftPressed = leftDown && !_leftWasDown;
        bool leftReleased = !leftDown && _leftWasDown;
        _leftWasDown = leftDown;

        // A click on the open world (not on a panel) takes the cursor back.
        if (!_captured && _releasedByPlayer && !panelWants && leftPressed && !ui.IsPointerOverUi(mouse))
        {
            _releasedByPlayer = false;
            leftPressed = false;
        }
        bool capture = ShouldCapture(_releasedByPlayer, panelWants, focused);
        if (capture != _captured)
        {
            _captured = capture;
            if (capture) Raylib.DisableCursor();
            else Raylib.EnableCursor();
        }

        var pointer = _captured ? centre : mouse;
        bool overUi = ui.IsPointerOverUi(pointer);
        Pointer.Set(pointer, leftDown);
        Pointer.captured = _captured;

        // Panels: the pointer while free, or the screen centre when a captured click lands on a panel.
        if (!_captured || overUi)
        {
            ui.PointerMove(pointer);
            if (leftPressed) ui.PointerDown(pointer);
            if (leftReleased) ui.PointerUp(pointer);
            float wheel = Raylib.GetMouseWheelMove();
            if (wheel != 0) ui.Scroll(pointer, wheel);
        }
        else if (leftReleased && ui.PointerHeld)
        {
            ui.PointerUp(pointer);
        }

        if (typing)
        {
            Typing(ui);
        }

        // Movement and look.
        var move = Vector2.Zero;
        var look = Vector2.Zero;
        if (!typing)
        {
            if (Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up)) move.Y += 1;
            if (Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down)) move.Y -= 1;
            if (Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right)) move.X += 1;
            if (Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left)) move.X -= 1;
        }
        if (pad)
        {
            move += DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
            var rs = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
            look += rs * StickLookSpeed * dt;
        }
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        input.SetAxis(InputSystem.Joystick, move);
        if (_captured)
        {
            // Window pixels to reference pixels, so the look speed does not depend on the window size.
            look += Raylib.GetMouseDelta() * (1920f / MathF.Max(1, w)) * MouseLookScale;
        }
        if (look != Vector2.Zero) input.AddAxis(InputSystem.Touchpad, look);

        // Buttons: a visible button with the key's hint takes the key; otherwise the free-play controls do.
        bool hinted = false;
        if (!typing) hinted = PressHintedButtons(ui);
        bool free = !typing;
        input.SetButton("SprintBtn", free && (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) || (pad && Raylib.IsGamepadButtonDown(0, GamepadButton.LeftThumb))));
        input.SetButton("CrouchBtn", free && (Raylib.IsKeyDown(KeyboardKey.C) || (pad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft))) && !IsHinted(ui, "C"));
        input.SetButton("JumpBtn", free && (Raylib.IsKeyDown(KeyboardKey.Space) || (pad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp))) && !IsHinted(ui, "Space"));
        bool interact = (free && Raylib.IsKeyPressed(KeyboardKey.E) && !hinted)
            || (_captured && leftPressed && !overUi)
            || (pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown));
        if (interact) input.Click("Interact");
    }

    private static bool IsHinted(UiSystem ui, string hint) => ui.ButtonForKey(hint) != null;

    private static bool PressHintedButtons(UiSystem ui)
    {
        bool any = false;
        foreach (var (key, hint) in HintKeys)
        {
            if (!Raylib.IsKeyPressed(key)) continue;
            var b = ui.ButtonForKey(hint);
            if (b == null) continue;
            b.Press();
            any = true;
        }
        return any;
    }

    private void Typing(UiSystem ui)
    {
        _typed.Clear();
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 0x20 || cp == 0x7F || cp > 0x10FFFF || (cp >= 0xD800 && cp <= 0xDFFF)) continue;
            _typed.Append(char.ConvertFromUtf32(cp));
        }
        if (_typed.Length > 0) ui.TypeText(_typed.ToString());
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            var clip = Raylib.GetClipboardText_();
            if (!string.IsNullOrEmpty(clip)) ui.Paste(clip);
        }
        Edit(ui, KeyboardKey.Backspace, UiKey.Backspace);
        Edit(ui, KeyboardKey.Delete, UiKey.Delete);
        Edit(ui, KeyboardKey.Left, UiKey.Left);
        Edit(ui, KeyboardKey.Right, UiKey.Right);
        Edit(ui, KeyboardKey.Home, UiKey.Home);
        Edit(ui, KeyboardKey.End, UiKey.End);
        Edit(ui, KeyboardKey.Enter, UiKey.Enter);
        Edit(ui, KeyboardKey.KpEnter, UiKey.Enter);
    }

    private static void Edit(UiSystem ui, KeyboardKey key, UiKey uiKey)
    {
        if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) ui.PressKey(uiKey);
    }

    public static Vector2 DeadZone(Vector2 v)
    {
        float len = v.Length();
        if (len < StickDeadZone) return Vector2.Zero;
        // Rescale so movement starts from zero at the edge of the dead zone.
        float k = (MathF.Min(len, 1f) - StickDeadZone) / (1f - StickDeadZone);
        return v / len * k;
    }
}
