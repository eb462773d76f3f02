/*
 * Feeds scripted device readings through DesktopInput into a running game and checks the result:
 * view angles, walking, key badges, the joystick and cursor capture. A frame has a fixed order:
 * the input update reads the devices, the game steps, then EndFrame drops the momentary readings.
 * The cursor hook is static, so both test classes put back the value they found.
 */
using System.Numerics;
using Raylib_cs;
using Rackside.Desktop.Input;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Tests.Game.Playthrough;

namespace Rackside.Tests.Desktop;

/// <summary>A keyboard, mouse and pad whose every reading a test sets; the cursor state it is told is kept.</summary>
public sealed class ScriptedDevices : IInputDevices
{
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public bool Focused { get; set; } = true;
    public Vector2 MousePosition { get; set; } = new(640, 360);
    public Vector2 MouseDelta { get; set; }
    public bool MouseLeftDown { get; set; }
    public float Wheel { get; set; }
    /// <summary>
    /// Held keys stay down over frames until the test removes them, whereas entries in Pressed last
    /// for one frame. Case is ignored in key names here.
    /// </summary>
    public HashSet<string> Held { get; } = new(StringComparer.OrdinalIgnoreCase);
    public List<string> Pressed { get; } = new();
    public IReadOnlyList<string> KeysPressed => Pressed;
    public string TypedText { get; set; } = "";
    public string Clipboard { get; set; } = "";
    public bool PadAvailable { get; set; }
    public Vector2 PadLeftStick { get; set; }
    public Vector2 PadRightStick { get; set; }
    public int TouchCount { get; set; }
    /// <summary>
    /// Changes only through SetCursorCaptured, so it shows the last state the input code asked for.
    /// </summary>
    public bool CursorCaptured { get; private set; }

    public bool IsKeyDown(string key) => Held.Contains(key);
    /// <summary>
    /// Key repeats and pad buttons are fixed at false; of the pad, a test can script its presence
    /// and the two sticks.
    /// </summary>
    public bool IsKeyRepeated(string key) => false;
    public bool PadButtonDown(GamepadButton button) => false;
    public bool PadButtonPressed(GamepadButton button) => false;
    public void SetCursorCaptured(bool captured) => CursorCaptured = captured;

    /// <summary>Clears what lasts one frame only.</summary>
    public void EndFrame()
    {
        MouseDelta = Vector2.Zero;
        Pressed.Clear();
    }
}

/// <summary>The desktop's mapping from mouse, keys and pad onto the player's view and controls, in a real shop.</summary>
[Collection(WorldCollection.Name)]
public sealed class DesktopInputMappingTests : IDisposable
{
    private readonly PlayerHands _p = new(3);
    private readonly ScriptedDevices _dev = new();
    private readonly DesktopInput _input;
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the hook as it was
    /// before the constructor replaces it.
    /// </summary>
    private readonly Func<bool>? _hookBefore = DesktopInput.CursorShouldBeFree;
    private readonly List<string> _errors = new();

    public DesktopInputMappingTests()
    {
        Log.AddSink(Sink);
        // Set before the first frame, whose outcome is the captured cursor asserted below.
        DesktopInput.CursorShouldBeFree = GameHostHooks.CursorShouldBeFree;
        _input = new DesktopInput(_dev);
        Frame();
        Assert.True(_input.Captured, "free play in the shop should capture the cursor");
    }

    /// <summary>
    /// Collects errors from the whole test, including those no assertion looks at; Dispose fails
    /// the test if there were any.
    /// </summary>
    private void Sink(LogLevel level, string message)
    {
        if (level >= LogLevel.Error) _errors.Add(message);
    }

    /// <summary>
    /// The input update comes first so the step sees this frame's readings. Clearing them last
    /// means that mouse travel or a key press set by a test counts for one frame.
    /// </summary>
    private void Frame()
    {
        _input.Update(_p.Host.Runtime, PlayerHands.Frame);
        _p.Steps(1);
        _dev.EndFrame();
    }

    private float Yaw => _p.Player.transform.eulerAngles.Y;

    /// <summary>
    /// Gives the signed shortest turn, from -180 up to but not including 180. From 350 to 10 the
    /// difference is -340, adding 540 gives 200, and taking off 180 leaves 20. The 540 is needed
    /// because the remainder of a negative number is negative in C#.
    /// </summary>
    private static float DeltaAngle(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;

    /// <summary>
    /// Runs after each test. The assertion stands last, so a logged error cannot keep the static
    /// settings and the game from being cleaned up.
    /// </summary>
    public void Dispose()
    {
        DesktopInput.CursorShouldBeFree = _hookBefore;
        PlayerSettings.InvertY = false;
        Log.RemoveSink(Sink);
        _p.Dispose();
        Assert.Empty(_errors);
    }

    /// <summary>
    /// The expected angle is travel × look × 0.09: 100 × 1.3 × 0.09 = 11.7, and a look setting of
    /// 2.6 doubles it to 23.4. Screen y grows downwards, so a travel of -100 pitches up, and
    /// invert-Y reverses that.
    /// </summary>
    [Theory]
    // mouse travel (px, y down), invert-Y, look setting → expected turn right and pitch up, in degrees
    [InlineData(100f, 0f, false, 1.3f, 11.7f, 0f)]
    [InlineData(-100f, 0f, false, 1.3f, -11.7f, 0f)]
    [InlineData(0f, -100f, false, 1.3f, 0f, 11.7f)]
    [InlineData(0f, 100f, false, 1.3f, 0f, -11.7f)]
    [InlineData(0f, -100f, true, 1.3f, 0f, -11.7f)]
    [InlineData(100f, 0f, false, 2.6f, 23.4f, 0f)]
    public void Mouse_travel_turns_the_view_by_degrees_per_pixel(float dx, float dy, bool invert, float look, float turn, float pitchUp)
    {
        PlayerSettings.InvertY = invert;
        EventsManager.DoFireOnUpdateSensitivity(look);
        // Gives the new settings a frame before the starting angles are read, so that only the
        // mouse travel lies between the two readings.
        Frame();
        float yaw0 = Yaw, pitch0 = _p.Player.rotation;
        _dev.MouseDelta = new Vector2(dx, dy);
        Frame();
        Assert.Equal(turn, DeltaAngle(yaw0, Yaw), 2);
        Assert.Equal(pitchUp, _p.Player.rotation - pitch0, 2);
        // Positive pitch looks up: the camera's forward rises with it.
        if (pitchUp != 0f) Assert.Equal(MathF.Sign(pitchUp), MathF.Sign(_p.Camera.transform.forward.Y));
    }

    [Fact]
    public void The_default_feel_is_a_tenth_of_a_degree_per_pixel_whatever_the_window()
    {
        float atDefault = DesktopInput.MouseLookDegrees(Vector2.UnitX, DB.Sensitivity, PlayerSettings.MouseSensitivity, false).X;
        Assert.InRange(atDefault, 0.1f, 0.15f);
        // The middle of the look slider lands in the same range.
        Assert.InRange(DesktopInput.MouseLookDegrees(Vector2.UnitX, (0.2f + 3f) / 2f, 1f, false).X, 0.1f, 0.15f);

        // Doubles the window in both directions; the same 100 pixels must still turn the view by
        // the same angle.
        _dev.ScreenSize = new Vector2(2560, 1440);
        float yaw0 = Yaw;
        _dev.MouseDelta = new Vector2(100f, 0f);
        Frame();
        Assert.Equal(100f * atDefault, DeltaAngle(yaw0, Yaw), 2);
    }

    [Fact]
    public void The_right_stick_turns_in_degrees_per_second_and_the_touchpad_keeps_its_scale()
    {
        float look = DB.Sensitivity;
        _dev.PadAvailable = true;
        _dev.PadRightStick = new Vector2(1f, 0f);
        float yaw0 = Yaw;
        // Sixty frames are expected to add up to one second's turn. That turn must stay below 180
        // degrees, or DeltaAngle would wrap it. Comparing to whole degrees leaves room for
        // rounding summed over the frames.
        for (int i = 0; i < 60; i++) Frame();
        Assert.Equal(DesktopInput.StickDegreesPerSecond * look, DeltaAngle(yaw0, Yaw), 0);
        _dev.PadRightStick = Vector2.Zero;
        _dev.PadAvailable = false;

        // A touch drag of one unit turns rotSensitivity times the look setting, as it always did.
        yaw0 = Yaw;
        // Sets the axis directly and steps the game without Frame, so DesktopInput has no part in
        // this half of the test.
        _p.Driver.SetAxis(InputSystem.Touchpad, new Vector2(1f, 0f));
        _p.Steps(1);
        Assert.Equal(_p.Player.rotSensitivity * look, DeltaAngle(yaw0, Yaw), 2);
    }

    [Fact]
    public void Bound_keys_walk_and_a_rebound_key_walks_instead_and_shows_on_the_badges()
    {
        var bindings = _p.Host.Runtime.Input.Bindings;
        var start = _p.Player.transform.position;
        _dev.Held.Add("W");
        for (int i = 0; i < 30; i++) Frame();
        _dev.Held.Clear();
        Frame();
        var walked = _p.Player.transform.position - start;
        // The dot product measures the distance along the facing direction, so walking sideways or
        // backwards would not pass.
        Assert.True(Vector3.Dot(walked, _p.Player.transform.forward) > 0.5f, "W did not walk forward: " + walked);

        // A rebinding takes effect at once and is also stored in the preferences under the
        // action's name.
        Assert.True(bindings.Rebind(InputBindings.MoveForward, "I"));
        Assert.Equal("I", PlayerPrefs.GetString(InputBindings.PrefPrefix + InputBindings.MoveForward));
        start = _p.Player.transform.position;
        // The old key is tried first and must leave the player in place; only then is the new one
        // held.
        _dev.Held.Add("W");
        for (int i = 0; i < 20; i++) Frame();
        Assert.True(Vector3.Distance(start, _p.Player.transform.position) < 0.01f, "W still walks after the rebinding");
        _dev.Held.Clear();
        _dev.Held.Add("I");
        for (int i = 0; i < 20; i++) Frame();
        _dev.Held.Clear();
        Assert.True(Vector3.Distance(start, _p.Player.transform.position) > 0.3f, "the new key does not walk");

        // The Place button's badge follows its action's key.
        var place = UiAutomation.FindComponent<Button>("PlaceBtn");
        Assert.Equal("F", place.keyHint);
        Assert.True(bindings.Rebind("Place", "T"));
        // Read without a frame in between, so the badge must follow the rebinding immediately.
        Assert.Equal("T", place.keyHint);
        // Taking a key another action has swaps the two, so no key does two things.
        Assert.True(bindings.Rebind("Place", "R"));
        // Place had T and asks for R, which belongs to Take, so Take receives T in exchange.
        Assert.Equal("R", bindings.KeyOf("Place"));
        Assert.Equal("T", bindings.KeyOf("Take"));
        // Escape cannot be given to an action; Rebind refuses it by returning false.
        Assert.False(bindings.Rebind("Place", "Escape"));
    }

    [Fact]
    public void Keyboard_and_mouse_hide_the_on_screen_joystick_and_a_touch_shows_it_again()
    {
        var joystick = UiAutomation.FindComponent<RectTransform>("Joystick").gameObject;
        _dev.MouseDelta = new Vector2(5f, 0f);
        Frame();
        // EndFrame has cleared the mouse travel by now, so this frame shows that the joystick
        // stays hidden once the mouse rests.
        Frame();
        Assert.False(joystick.activeInHierarchy);
        Assert.True(_p.Driver.IsVisible("InteractBtn") || UiAutomation.FindComponent<Button>("InteractBtn").keyHint == "E");
        _dev.TouchCount = 2;
        Frame();
        Frame();
        Assert.True(joystick.activeInHierarchy);
    }

    [Fact]
    public void Esc_frees_the_cursor_for_the_pause_panel_and_Resume_takes_it_back()
    {
        DesktopInput.PauseRequested = GameHostHooks.PauseRequested;
        try
        {
            // Counts as pressed in the first frame only; the second runs without it, so the pause
            // has to last beyond the key press.
            _dev.Pressed.Add("Escape");
            Frame();
            Frame();
            Assert.True(PauseMenu.IsPaused);
            Assert.False(_input.Captured);
            _p.Driver.Click("ResumeButton");
            Frame();
            Frame();
            Assert.False(PauseMenu.IsPaused);
            Assert.True(_input.Captured, "Resume should give the view back without a click");
        }
        finally
        {
            DesktopInput.PauseRequested = null;
        }
    }
}

/// <summary>From the title screen into the shop with the desktop's mapping, as a player with a mouse does it.</summary>
[Collection(WorldCollection.Name)]
public sealed class TitleScreenCursorTests
{
    [Fact]
    public void Settings_closed_with_Esc_on_the_title_screen_then_Play_captures_the_cursor()
    {
        var free = DesktopInput.CursorShouldBeFree;
        var pause = DesktopInput.PauseRequested;
        DesktopInput.CursorShouldBeFree = GameHostHooks.CursorShouldBeFree;
        DesktopInput.PauseRequested = GameHostHooks.PauseRequested;
        try
        {
            using var host = TestWorld.Game(2, "", GameScenes.Menu);
            var dev = new ScriptedDevices();
            var input = new DesktopInput(dev);
            // Keeps the same order as the other class: read the devices, step the game, drop the
            // momentary readings.
            void Frame()
            {
                input.Update(host.Runtime, GameHost.DefaultFrame);
                host.Step();
                dev.EndFrame();
            }
            Frame();
            Assert.False(input.Captured);
            UiAutomation.Click("DeclineButton");
            Frame();
            UiAutomation.Click("SettingsButton");
            Frame();
            Assert.True(UiAutomation.IsVisible("KeysButton"));
            // Esc is expected to close the settings here, which shows in the keys button no longer
            // being visible.
            dev.Pressed.Add("Escape");
            Frame();
            Frame();
            Assert.False(UiAutomation.IsVisible("KeysButton"));
            UiAutomation.Click("PlayButton");
            bool captured = false;
            // Waits for the shop to open and capture the cursor, stopping at the first captured
            // frame and giving up after 600.
            for (int i = 0; i < 600 && !captured; i++)
            {
                Frame();
                captured = input.Captured;
            }
            // The scene is checked first, so a shop that did not open is told apart from one that
            // opened with a free cursor.
            Assert.Equal(GameScenes.Gameplay, SceneManager.GetActiveScene().name);
            Assert.True(captured, "the shop opened with the cursor still free");
        }
        finally
        {
            // The game host is disposed when the try block ends, so it still has the test's hooks
            // while it shuts down.
            DesktopInput.CursorShouldBeFree = free;
            DesktopInput.PauseRequested = pause;
        }
    }
}
