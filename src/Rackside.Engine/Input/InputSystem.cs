using System.Numerics;

namespace Rackside.Engine.Input;

/// <summary>
/// The touch-controls layer and the primary pointer, as the game reads them. Hosts write (SetAxis,
/// SetButton, Click, Pointer.Set) between frames; presses latch for the frame that follows and are cleared at
/// the end of that frame. "Touchpad" is a per-frame look delta and is cleared with them; other axes hold their
/// value until set again.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    /// <summary>See <see cref="Pointer.captured"/>.</summary>
    public bool PointerCaptured;

    public const string Joystick = "Joystick";
    public const string Touchpad = "Touchpad";

    /// <summary>
    /// A per-frame look delta already in degrees (x turns right, y looks up), from a mouse or a pad stick. Unlike
    /// "Touchpad" it is not scaled again by <see cref="Sensitivity"/>: the host applied the player's settings.
    /// </summary>
    public const string LookDegrees = "LookDegrees";

    /// <summary>Actions and their keys; the host writes keys with <see cref="SetKey"/>.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>
    /// True while the player plays by touch, so the on-screen joystick and look pad are wanted; a desktop host
    /// clears it while input comes from the keyboard, mouse or a pad.
    /// </summary>
    public bool TouchLayout { get; set; } = true;

    private readonly HashSet<string> _keysHeld = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _keysDown = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> _keysDownOrder = new();

    private readonly Dictionary<string, Vector2> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _held = new(StringComparer.Ordinal);
    private readonly HashSet<string> _down = new(StringComparer.Ordinal);
    private readonly HashSet<string> _up = new(StringComparer.Ordinal);
    private readonly HashSet<string> _clicked = new(StringComparer.Ordinal);

    private bool _pointerHeld;
    private bool _pointerDown;
    private bool _pointerUp;
    private Vector2 _pointerPosition;

    public InputSystem(Runtime rt) : base(rt)
    {
    }

    /// <summary>Before everything else in the frame; after the end-of-frame clearing.</summary>
    public override int Order => -100;

    /// <summary>When false every control reads zero or false; the host's writes are still kept.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Multiplies the "Touchpad" look delta.</summary>
    public float Sensitivity { get; set; } = 1f;

    // ---- reading ----

    public Vector2 GetAxis(string name)
    {
        if (!Enabled || !_axes.TryGetValue(name, out var v)) return Vector2.Zero;
        return name == Touchpad ? v * Sensitivity : v;
    }

    /// <summary>Whether a keyboard key is held ("W", "LeftShift").</summary>
    public bool GetKey(string key) => Enabled && _keysHeld.Contains(key);

    /// <summary>Whether a keyboard key went down this frame.</summary>
    public bool GetKeyDown(string key) => Enabled && _keysDown.Contains(key);

    /// <summary>The first key that went down this frame, for a rebinding that waits for one; null when none did.</summary>
    public string? FirstKeyDown => _keysDownOrder.Count > 0 ? _keysDownOrder[0] : null;

    /// <summary>Whether an action's key (or its second key) went down this frame.</summary>
    public bool GetActionDown(string action)
    {
        var b = Bindings.Get(action);
        if (b is null) return false;
        return GetKeyDown(b.Key) || (b.SecondKey.Length > 0 && GetKeyDown(b.SecondKey));
    }

    /// <summary>Whether an action's key (or its second key) is held.</summary>
    public bool GetAction(string action)
    {
        var b = Bindings.Get(action);
        if (b is null) return false;
        return GetKey(b.Key) || (b.SecondKey.Length > 0 && GetKey(b.SecondKey));
    }

    public bool GetButton(string name) => Enabled && _held.TryGetValue(name, out var h) && h;

    public bool GetButtonDown(string name) => Enabled && _down.Contains(name);

    public bool GetButtonUp(string name) => Enabled && _up.Contains(name);

    public bool WasClicked(string name) => Enabled && _clicked.Contains(name);

    // ---- host side ----

    public void SetAxis(string name, Vector2 value) => _axes[name] = value;

    /// <summary>Adds to an axis this frame (several mouse moves between two frames).</summary>
    public void AddAxis(string name, Vector2 delta) => _axes[name] = (_axes.TryGetValue(name, out var v) ? v : Vector2.Zero) + delta;

    public void SetButton(string name, bool held)
    {
        bool was = _held.TryGetValue(name, out var h) && h;
        if (held && !was) _down.Add(name);
        if (!held && was) _up.Add(name);
        _held[name] = held;
    }

    /// <summary>Host side: a keyboard key's state; going down latches <see cref="GetKeyDown"/> for the next frame.</summary>
    public void SetKey(string key, bool held)
    {
        if (held)
        {
            if (_keysHeld.Add(key) && _keysDown.Add(key)) _keysDownOrder.Add(key);
        }
        else _keysHeld.Remove(key);
    }

    /// <summary>A one-off action (the "Interact" tap): true for the next frame only.</summary>
    public void Click(string name) => _clicked.Add(name);

    /// <summary>Lets go of everything (the window lost focus).</summary>
    public void ReleaseAll()
    {
        foreach (var k in _held.Keys.ToArray())
        {
            if (_held[k]) SetButton(k, false);
        }
        _axes.Clear();
        _keysHeld.Clear();
        if (_pointerHeld) SetPointer(_pointerPosition, false);
    }

    // ---- pointer ----

    public bool PointerDown => Enabled && _pointerDown;
    public bool PointerHeld => Enabled && _pointerHeld;
    public bool PointerUp => Enabled && _pointerUp;

    /// <summary>Held as the device says, whether or not the controls are switched on.</summary>
    public bool PointerHeldAlways => _pointerHeld;

    public Vector2 PointerPosition => _pointerPosition;

    public void SetPointer(Vector2 position, bool held)
    {
        _pointerPosition = position;
        if (held && !_pointerHeld) _pointerDown = true;
        if (!held && _pointerHeld) _pointerUp = true;
        _pointerHeld = held;
    }

    public override void EndFrame()
    {
        _down.Clear();
        _up.Clear();
        _clicked.Clear();
        _axes.Remove(Touchpad);
        _axes.Remove(LookDegrees);
        _keysDown.Clear();
        _keysDownOrder.Clear();
        _pointerDown = false;
        _pointerUp = false;
    }
}

/// <summary>The on-screen controls as the game reads them: a movement joystick, a look touchpad, buttons, actions.</summary>
public static class TouchControls
{
    private static InputSystem S => Runtime.Current.Input;

    public static bool Enabled
    {
        get => S.Enabled;
        set => S.Enabled = value;
    }

    public static float Sensitivity
    {
        get => S.Sensitivity;
        set => S.Sensitivity = value;
    }

    public static Vector2 GetAxis(string name) => S.GetAxis(name);

    public static bool GetButton(string name) => S.GetButton(name);

    public static bool GetButtonDown(string name) => S.GetButtonDown(name);

    public static bool GetButtonUp(string name) => S.GetButtonUp(name);

    public static bool WasClicked(string name) => S.WasClicked(name);

    public static void SetAxis(string name, Vector2 value) => S.SetAxis(name, value);

    public static void AddAxis(string name, Vector2 delta) => S.AddAxis(name, delta);

    public static void SetButton(string name, bool held) => S.SetButton(name, held);

    public static void Click(string name) => S.Click(name);

    /// <summary>Whether a keyboard key went down this frame ("F1", "Enter", "Zero").</summary>
    public static bool GetKeyDown(string key) => S.GetKeyDown(key);

    /// <summary>Whether a keyboard key is held.</summary>
    public static bool GetKey(string key) => S.GetKey(key);

    /// <summary>Whether the key bound to a named action went down this frame; see <see cref="InputBindings"/>.</summary>
    public static bool GetActionDown(string action) => S.GetActionDown(action);

    public static bool GetAction(string action) => S.GetAction(action);

    public static InputBindings Bindings => S.Bindings;

    /// <summary>True while input comes from a touch screen (the on-screen sticks are wanted).</summary>
    public static bool TouchLayout => S.TouchLayout;
}

/// <summary>The primary pointer (mouse or first touch) in window pixels, origin top-left.</summary>
public static class Pointer
{
    private static InputSystem S => Runtime.Current.Input;

    /// <summary>Went down this frame.</summary>
    public static bool down => S.PointerDown;

    public static bool held => S.PointerHeld;

    /// <summary>
    /// Held even while the walking controls are switched off: for a full-screen panel's own view of the world (a
    /// preview turned by dragging), where the panel, not the player, has the pointer.
    /// </summary>
    public static bool heldOnPanel => S.PointerHeldAlways;

    /// <summary>Released this frame.</summary>
    public static bool up => S.PointerUp;

    public static Vector2 position => S.PointerPosition;

    public static int touchCount => S.PointerHeld ? 1 : 0;

    /// <summary>Host side: where the pointer is and whether it is held; edges are detected here.</summary>
    public static void Set(Vector2 position, bool held) => S.SetPointer(position, held);

    /// <summary>
    /// True while the host steers the view with a captured mouse: the pointer then sits at the screen centre and a
    /// click is the "Interact" action, so a tap on an object's own target must not count a second time.
    /// </summary>
    public static bool captured
    {
        get => S.PointerCaptured;
        set => S.PointerCaptured = value;
    }
}
