using System.Numerics;
using Raylib_cs;

namespace Rackside.Desktop.Input;

/// <summary>
/// What the desktop's input mapping reads from the machine and the one thing it changes there (the cursor).
/// The window reads Raylib; tests give scripted devices, so the mapping from mouse, keys and pad to the game's
/// controls is tested without a window.
/// </summary>
public interface IInputDevices
{
    Vector2 ScreenSize { get; }
    bool Focused { get; }
    Vector2 MousePosition { get; }

    /// <summary>Mouse travel since the last frame, in window pixels, y down.</summary>
    Vector2 MouseDelta { get; }
    bool MouseLeftDown { get; }
    float Wheel { get; }

    /// <summary>Whether a key is held, by its keyboard name ("W", "LeftShift", "F1").</summary>
    bool IsKeyDown(string key);

    /// <summary>The keys that went down since the last frame, in order.</summary>
    IReadOnlyList<string> KeysPressed { get; }

    /// <summary>Whether a key fired an auto-repeat this frame (held Backspace in a text field).</summary>
    bool IsKeyRepeated(string key);

    /// <summary>Characters typed since the last frame.</summary>
    string TypedText { get; }
    string Clipboard { get; }

    bool PadAvailable { get; }
    Vector2 PadLeftStick { get; }

    /// <summary>The right stick, y down as the pad reports it.</summary>
    Vector2 PadRightStick { get; }
    bool PadButtonDown(GamepadButton button);
    bool PadButtonPressed(GamepadButton button);

    /// <summary>Fingers on a touch screen.</summary>
    int TouchCount { get; }

    void SetCursorCaptured(bool captured);
}

/// <summary>The real keyboard, mouse, pad and touch screen through Raylib.</summary>
public sealed class RaylibInputDevices : IInputDevices
{
    private static readonly (string name, KeyboardKey key)[] Keys = Enum.GetValues<KeyboardKey>()
        .Where(k => k != KeyboardKey.Null)
        .Select(k => (k.ToString(), k))
        .ToArray();

    private static readonly Dictionary<string, KeyboardKey> ByName = Keys
        .GroupBy(k => k.name, StringComparer.OrdinalIgnoreCase)
        .ToDictionary(g => g.Key, g => g.First().key, StringComparer.OrdinalIgnoreCase);

    private readonly List<string> _pressed = new(8);
    private readonly System.Text.StringBuilder _typed = new(16);

    public static bool TryKey(string name, out KeyboardKey key) => ByName.TryGetValue(name, out key);

    /// <summary>Reads the queues Raylib fills between frames; call once at the start of each frame.</summary>
    public void Poll()
    {
        _pressed.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            if (Enum.IsDefined(key)) _pressed.Add(key.ToString());
        }
        _typed.Clear();
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 0x20 || cp == 0x7F || cp > 0x10FFFF || (cp >= 0xD800 && cp <= 0xDFFF)) continue;
            _typed.Append(char.ConvertFromUtf32(cp));
        }
    }

    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    public bool Focused => Raylib.IsWindowFocused();
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public Vector2 MouseDelta => Raylib.GetMouseDelta();
    public bool MouseLeftDown => Raylib.IsMouseButtonDown(MouseButton.Left);
    public float Wheel => Raylib.GetMouseWheelMove();
    public bool IsKeyDown(string key) => TryKey(key, out var k) && Raylib.IsKeyDown(k);
    public IReadOnlyList<string> KeysPressed => _pressed;
    public bool IsKeyRepeated(string key) => TryKey(key, out var k) && Raylib.IsKeyPressedRepeat(k);
    public string TypedText => _typed.ToString();
    public string Clipboard => Raylib.GetClipboardText_() ?? "";
    public bool PadAvailable => Raylib.IsGamepadAvailable(0);
    public Vector2 PadLeftStick => new(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
    public Vector2 PadRightStick => new(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
    public bool PadButtonDown(GamepadButton button) => Raylib.IsGamepadButtonDown(0, button);
    public bool PadButtonPressed(GamepadButton button) => Raylib.IsGamepadButtonPressed(0, button);
    /// <summary>
    /// Raylib reports a held mouse button as one touch point on a desktop, so a single point with the button down
    /// is the mouse; a touch screen that comes through as a mouse reads as one too.
    /// </summary>
    public int TouchCount
    {
        get
        {
            int n = Raylib.GetTouchPointCount();
            if (n > 1) return n;
            return n == 1 && !Raylib.IsMouseButtonDown(MouseButton.Left) ? 1 : 0;
        }
    }

    public void SetCursorCaptured(bool captured)
    {
        if (captured) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }
}
