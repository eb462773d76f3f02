using System.Numerics;
using Raylib_cs;
using Rackside.Engine;

namespace Rackside.Desktop.Input;

/// <summary>
/// Feeds the keyboard, mouse and gamepad into the engine's touch-controls layer, pointer and screen panels.
/// In free play the cursor is captured: mouse movement looks (in degrees per pixel), the bound keys move, a click
/// or the Interact key uses what is aimed at. Esc, a modal panel, or losing focus frees the cursor; clicks then
/// go to the panels. Everything is read through <see cref="IInputDevices"/>, so tests drive it without a window.
/// </summary>
public sealed class DesktopInput
{
    /// <summary>The game sets this: true while a panel that needs the mouse is open (menus, the laptop, dialogs).</summary>
    public static Func<bool>? CursorShouldBeFree { get; set; }

    /// <summary>The game sets this: Esc (or the gamepad's B) asks for the pause panel.</summary>
    public static Action? PauseRequested { get; set; }

    /// <summary>Degrees of turn per pixel of mouse travel at a look sensitivity of 1 (0.117 at the default 1.3).</summary>
    public const float MouseDegreesPerPixel = 0.09f;

    /// <summary>Degrees per second of turn at full right-stick deflection at a look sensitivity of 1.</summary>
    public const float StickDegreesPerSecond = 120f;

    public const float StickDeadZone = 0.18f;

    private readonly IInputDevices _devices;
    private bool _releasedByPlayer;
    private bool _captured;
    private bool _wasFocused = true;
    private bool _leftWasDown;
    private bool _panelWanted;

    public DesktopInput(IInputDevices devices)
    {
        _devices = devices;
    }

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

    /// <summary>The badge a key presses, by the key's keyboard name: "F" for "F", "0" for "Kp0", "." for "Period".</summary>
    private static readonly Dictionary<string, string> HintOfKey = HintKeys
        .GroupBy(k => k.key.ToString(), StringComparer.OrdinalIgnoreCase)
        .ToDictionary(g => g.Key, g => g.First().hint, StringComparer.OrdinalIgnoreCase);

    /// <summary>The badge text a key presses: its hint above, else its label (a key rebound to, say, "Shift").</summary>
    internal static string HintFor(string key) => HintOfKey.TryGetValue(key, out var h) ? h : InputBindings.LabelFor(key);

    /// <summary>Captured unless the player released it, a panel wants the mouse, or the window is not focused.</summary>
    public static bool ShouldCapture(bool releasedByPlayer, bool panelWantsCursor, bool focused) => !releasedByPlayer && !panelWantsCursor && focused;

    /// <summary>
    /// Mouse travel in window pixels (y down) as a look turn in degrees (x right, y up): the same feel at every
    /// window size, scaled by the look and mouse sensitivities, mouse up looking up unless inverted.
    /// </summary>
    public static Vector2 MouseLookDegrees(Vector2 pixels, float lookSensitivity, float mouseSensitivity, bool invertY)
    {
        float k = MouseDegreesPerPixel * lookSensitivity * mouseSensitivity;
        return new Vector2(pixels.X * k, (invertY ? pixels.Y : -pixels.Y) * k);
    }

    /// <summary>The right stick (y down) over a frame as a look turn in degrees (x right, y up).</summary>
    public static Vector2 StickLookDegrees(Vector2 stick, float lookSensitivity, bool invertY, float dt)
    {
        var s = DeadZone(stick) * (StickDegreesPerSecond * lookSensitivity * dt);
        return new Vector2(s.X, invertY ? s.Y : -s.Y);
    }

    /// <summary>Reads this frame's input and writes it into the world; call before stepping the frame.</summary>
    public void Update(Runtime rt, float dt)
    {
        var d = _devices;
        var ui = rt.Ui;
        var input = rt.Input;
        var bindings = input.Bindings;
        var centre = d.ScreenSize * 0.5f;
        bool focused = d.Focused;
        if (!focused && _wasFocused) input.ReleaseAll();
        _wasFocused = focused;
        bool panelWants = CursorShouldBeFree?.Invoke() ?? false;
        // A panel closing (pause, settings, the laptop) hands the view back, so Resume captures the mouse again.
        if (_panelWanted && !panelWants) _releasedByPlayer = false;
        _panelWanted = panelWants;
        bool typing = ui.FocusedInput != null;
        bool listening = bindings.Listening;
        bool pad = d.PadAvailable;

        // Keys go into the input layer as they are, for the game's own keys and for a rebinding waiting for one.
        var all = bindings.All;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            input.SetKey(b.Key, !typing && d.IsKeyDown(b.Key));
            if (b.SecondKey.Length > 0) input.SetKey(b.SecondKey, !typing && d.IsKeyDown(b.SecondKey));
        }
        if (!typing)
        {
            var pressed = d.KeysPressed;
            for (int i = 0; i < pressed.Count; i++) input.SetKey(pressed[i], true);
        }
        ReleaseLiftedKeys(input, d);

        // Esc (or B): release the cursor and ask for the pause panel; a focused text field or a rebinding takes it first.
        bool back = d.KeysPressed.Contains("Escape") || (pad && d.PadButtonPressed(GamepadButton.RightFaceRight));
        if (back && !listening)
        {
            if (typing) ui.PressKey(UiKey.Escape);
            else
            {
                if (!panelWants) _releasedByPlayer = true;
                PauseRequested?.Invoke();
            }
        }

        var mouse = d.MousePosition;
        bool leftDown = d.MouseLeftDown;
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
            d.SetCursorCaptured(capture);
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
            float wheel = d.Wheel;
            if (wheel != 0) ui.Scroll(pointer, wheel);
        }
        else if (leftReleased && ui.PointerHeld)
        {
            ui.PointerUp(pointer);
        }

        if (typing) Typing(ui, d);

        // Movement and look.
        var move = Vector2.Zero;
        var look = Vector2.Zero;
        bool free = !typing && !listening;
        if (free)
        {
            if (input.GetAction(InputBindings.MoveForward)) move.Y += 1;
            if (input.GetAction(InputBindings.MoveBack)) move.Y -= 1;
            if (input.GetAction(InputBindings.MoveRight)) move.X += 1;
            if (input.GetAction(InputBindings.MoveLeft)) move.X -= 1;
        }
        bool invert = PlayerSettings.InvertY;
        float lookSetting = input.Sensitivity;
        if (pad)
        {
            var ls = d.PadLeftStick;
            move += DeadZone(new Vector2(ls.X, -ls.Y));
            look += StickLookDegrees(d.PadRightStick, lookSetting, invert, dt);
        }
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        input.SetAxis(InputSystem.Joystick, move);
        if (_captured) look += MouseLookDegrees(d.MouseDelta, lookSetting, PlayerSettings.MouseSensitivity, invert);
        if (look != Vector2.Zero) input.AddAxis(InputSystem.LookDegrees, look);

        // The on-screen sticks are for fingers; keyboard, mouse and pad hide them until a touch comes again.
        if (d.TouchCount > 0) input.TouchLayout = true;
        else if (move != Vector2.Zero || look != Vector2.Zero || d.KeysPressed.Count > 0 || _captured) input.TouchLayout = false;

        // Buttons: a visible button showing the key takes it; otherwise the free-play controls do.
        bool hinted = free && PressHintedButtons(ui, d);
        input.SetButton("SprintBtn", free && (input.GetAction(InputBindings.Sprint) || (pad && d.PadButtonDown(GamepadButton.LeftThumb))));
        input.SetButton("CrouchBtn", free && (input.GetAction(InputBindings.Crouch) || (pad && d.PadButtonDown(GamepadButton.RightFaceLeft))) && !IsHinted(ui, bindings.LabelOf(InputBindings.Crouch)));
        input.SetButton("JumpBtn", free && (input.GetAction(InputBindings.Jump) || (pad && d.PadButtonDown(GamepadButton.RightFaceUp))) && !IsHinted(ui, bindings.LabelOf(InputBindings.Jump)));
        bool interact = (free && input.GetActionDown(InputBindings.Interact) && !hinted)
            || (_captured && leftPressed && !overUi)
            || (pad && d.PadButtonPressed(GamepadButton.RightFaceDown));
        if (interact) input.Click("Interact");
    }

    private readonly List<string> _held = new();

    /// <summary>Keys pressed in passing (not bound) are let go once the keyboard says they are up.</summary>
    private void ReleaseLiftedKeys(InputSystem input, IInputDevices d)
    {
        var pressed = d.KeysPressed;
        for (int i = 0; i < pressed.Count; i++)
        {
            if (!_held.Contains(pressed[i])) _held.Add(pressed[i]);
        }
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            if (d.IsKeyDown(_held[i])) continue;
            if (input.Bindings.ActionOfKey(_held[i]) is null) input.SetKey(_held[i], false);
            _held.RemoveAt(i);
        }
    }

    private static bool IsHinted(UiSystem ui, string hint) => ui.ButtonForKey(hint) != null;

    private static bool PressHintedButtons(UiSystem ui, IInputDevices d)
    {
        bool any = false;
        var pressed = d.KeysPressed;
        for (int i = 0; i < pressed.Count; i++)
        {
            string key = pressed[i];
            if (key == "Escape") continue;
            var b = ui.ButtonForKey(HintFor(key));
            if (b == null) b = ui.ButtonForKey(InputBindings.LabelFor(key));
            if (b == null) continue;
            b.Press();
            any = true;
        }
        return any;
    }

    private static void Typing(UiSystem ui, IInputDevices d)
    {
        string typed = d.TypedText;
        if (typed.Length > 0) ui.TypeText(typed);
        bool ctrl = d.IsKeyDown("LeftControl") || d.IsKeyDown("RightControl");
        if (ctrl && d.KeysPressed.Contains("V"))
        {
            var clip = d.Clipboard;
            if (!string.IsNullOrEmpty(clip)) ui.Paste(clip);
        }
        Edit(ui, d, "Backspace", UiKey.Backspace);
        Edit(ui, d, "Delete", UiKey.Delete);
        Edit(ui, d, "Left", UiKey.Left);
        Edit(ui, d, "Right", UiKey.Right);
        Edit(ui, d, "Home", UiKey.Home);
        Edit(ui, d, "End", UiKey.End);
        Edit(ui, d, "Enter", UiKey.Enter);
        Edit(ui, d, "KpEnter", UiKey.Enter);
    }

    private static void Edit(UiSystem ui, IInputDevices d, string key, UiKey uiKey)
    {
        if (d.KeysPressed.Contains(key) || d.IsKeyRepeated(key)) ui.PressKey(uiKey);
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
