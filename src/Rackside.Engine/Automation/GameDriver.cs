using System.Numerics;
using System.Text;

namespace Rackside.Engine.Automation;

/// <summary>Something a test or script asked the driver for could not be done as a player could do it.</summary>
public sealed class GameDriverException : Exception
{
    public GameDriverException(string message) : base(message)
    {
    }
}

/// <summary>
/// Turns the player's view: the yaw (around Y) and pitch (around X, positive looks down) in degrees that make the
/// camera face where it was asked to. The game registers one so its own look state (body yaw, head pitch) follows;
/// without one the driver turns only the camera.
/// </summary>
public delegate void AimHandler(Camera camera, float yaw, float pitch);

/// <summary>
/// Plays a headless world as a person would: finds objects, turns the view to them, holds and presses the
/// touch controls, taps objects and panel buttons, and steps time. Input given between frames is seen by the next
/// frame; presses and taps let go by themselves after that frame (a hold after its time), so a script only has to
/// step. Anything a player could not do (tapping an object behind the camera, a missing control) throws
/// <see cref="GameDriverException"/> or <see cref="UiAutomationException"/> saying what is wrong.
/// </summary>
public sealed class GameDriver
{
    private readonly DriverSchedule _schedule;

    public GameDriver(GameHost host)
    {
        Host = host;
        var rt = host.Runtime;
        _schedule = rt.GetSystem<DriverSchedule>() ?? rt.AddSystem(new DriverSchedule(rt));
    }

    public GameHost Host { get; }

    private Runtime World => Host.Runtime;

    /// <summary>Called by <see cref="AimAt(Camera, Vector3)"/> before the camera itself is turned.</summary>
    public AimHandler? AimHandler { get; set; }

    // ---- time ----

    public void Step(float dt = GameHost.DefaultFrame) => Host.Step(dt);

    public void Steps(int frames, float dt = GameHost.DefaultFrame) => Host.Steps(frames, dt);

    public void RunFor(float seconds, float dt = GameHost.DefaultFrame) => Host.RunFor(seconds, dt);

    public bool RunUntil(Func<bool> condition, float timeoutSeconds, float dt = GameHost.DefaultFrame) => Host.RunUntil(condition, timeoutSeconds, dt);

    // ---- finding ----

    /// <summary>
    /// An object in the loaded scenes by name ("Leaf") or path ("Root/Child/Leaf"). A path matches from its end,
    /// so "Child/Leaf" finds the leaf under any "Child"; a leading "/" anchors it at a scene root. Inactive
    /// objects count only when asked for, and then active matches still win.
    /// </summary>
    public GameObject? Find(string nameOrPath, bool includeInactive = false)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        bool anchored = nameOrPath[0] == '/';
        var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        GameObject? inactive = null;
        foreach (var scene in World.Scenes.Loaded)
        {
            foreach (var root in scene.Roots)
            {
                var found = Search(root.transform, parts, anchored, includeInactive, ref inactive);
                if (found is not null) return found;
            }
        }
        return inactive;
    }

    /// <summary>Like <see cref="Find"/>, but a miss throws with the names that do exist.</summary>
    public GameObject Get(string nameOrPath, bool includeInactive = false)
    {
        var go = Find(nameOrPath, includeInactive);
        if (go is not null) return go;
        var hidden = includeInactive ? null : Find(nameOrPath, true);
        if (hidden is not null) throw new GameDriverException("'" + PathOf(hidden.transform) + "' exists but is inactive" + InactiveReason(hidden.transform));
        throw new GameDriverException("No object '" + nameOrPath + "' in the loaded scenes. Roots: " + RootNames() + ".");
    }

    /// <summary>The first component of a type on the named object.</summary>
    public T Get<T>(string nameOrPath, bool includeInactive = false) where T : class
    {
        var go = Get(nameOrPath, includeInactive);
        return go.GetComponent<T>() ?? throw new GameDriverException("'" + PathOf(go.transform) + "' has no " + typeof(T).Name);
    }

    /// <summary>Every component of a type in the loaded scenes, in scene order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class => EngineObject.FindObjectsOfType<T>(includeInactive);

    /// <summary>The first component of a type in the loaded scenes, or null.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class => EngineObject.FindObjectOfType<T>(includeInactive);

    private static GameObject? Search(Transform t, string[] parts, bool anchored, bool includeInactive, ref GameObject? inactive)
    {
        var go = t.gameObject;
        if (!go.IsDestroyed && Matches(t, parts, anchored))
        {
            if (go.activeInHierarchy) return go;
            if (includeInactive) inactive ??= go;
        }
        for (int i = 0; i < t.childCount; i++)
        {
            var f = Search(t.GetChild(i), parts, anchored, includeInactive, ref inactive);
            if (f is not null) return f;
        }
        return null;
    }

    private static bool Matches(Transform t, string[] parts, bool anchored)
    {
        Transform? x = t;
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            if (x is null || x.gameObject.name != parts[i]) return false;
            x = x.parent;
        }
        return !anchored || x is null;
    }

    public static string PathOf(Transform t)
    {
        var sb = new StringBuilder(t.gameObject.name);
        for (var p = t.parent; p is not null; p = p.parent) sb.Insert(0, p.gameObject.name + "/");
        return sb.ToString();
    }

    private static string InactiveReason(Transform t)
    {
        for (Transform? x = t; x is not null; x = x.parent)
        {
            if (!x.gameObject.activeSelf) return " (switched off: '" + x.gameObject.name + "')";
        }
        return "";
    }

    private string RootNames()
    {
        var names = new List<string>();
        foreach (var scene in World.Scenes.Loaded)
        {
            foreach (var r in scene.Roots)
            {
                if (names.Count < 30) names.Add(r.name);
            }
        }
        return names.Count == 0 ? "none" : string.Join(", ", names);
    }

    // ---- aiming ----

    /// <summary>Turns the view to face a target's position.</summary>
    public void AimAt(Camera cam, Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target) throw new GameDriverException("Cannot aim at a destroyed object");
        AimAt(cam, target.position);
    }

    /// <summary>
    /// Turns the view to face a point: the registered <see cref="AimHandler"/> gets the yaw and pitch first (the
    /// player's body and head), then the camera is set to look exactly there, so a ray from it hits the point now.
    /// </summary>
    public void AimAt(Camera cam, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(cam);
        if (!cam) throw new GameDriverException("Cannot aim a destroyed camera");
        var from = cam.transform.position;
        var dir = point - from;
        float len = dir.Length();
        if (len < 1e-5f) throw new GameDriverException("Cannot aim at a point the camera stands on");
        dir /= len;
        var (yaw, pitch) = YawPitch(dir);
        AimHandler?.Invoke(cam, yaw, pitch);
        cam.transform.rotation = Quat.Euler(pitch, yaw, 0f);
    }

    /// <summary>The yaw and pitch (degrees, positive pitch looks down) that face along a unit direction.</summary>
    public static (float yaw, float pitch) YawPitch(Vector3 dir)
    {
        float yaw = MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg;
        float pitch = -MathF.Asin(Math.Clamp(dir.Y, -1f, 1f)) * Mathf.Rad2Deg;
        return (yaw, pitch);
    }

    // ---- touch controls ----

    /// <summary>Holds or lets go of a touch-controls button ("SprintBtn", "CrouchBtn", "JumpBtn").</summary>
    public void Hold(string controlName, bool held)
    {
        RequireName(controlName, "control");
        _schedule.CancelButton(controlName);
        World.Input.SetButton(controlName, held);
    }

    /// <summary>
    /// Presses a keyboard key for one frame, as the desktop does ("Enter", "F1", "T"): <c>GetKeyDown</c> and the
    /// actions bound to it see it on the next frame, and it lets go at the end of that frame.
    /// </summary>
    public void PressKey(string key)
    {
        RequireName(key, "key");
        World.Input.SetKey(key, true);
        _schedule.ReleaseButtonAfterFrame(KeyPrefix + key, World.Clock.frameCount);
    }

    /// <summary>Holds a keyboard key down, or lets go of it.</summary>
    public void HoldKey(string key, bool held)
    {
        RequireName(key, "key");
        _schedule.CancelButton(KeyPrefix + key);
        World.Input.SetKey(key, held);
    }

    // Keys share the release list with the buttons under a name no button has.
    internal const string KeyPrefix = "\u0001key:";

    /// <summary>Presses a button for one frame: down on the next frame, up on the one after.</summary>
    public void Press(string controlName)
    {
        RequireName(controlName, "control");
        var input = World.Input;
        if (input.GetButton(controlName)) throw new GameDriverException("'" + controlName + "' is already held: let go of it before pressing it");
        input.SetButton(controlName, true);
        _schedule.ReleaseButtonAfterFrame(controlName, World.Clock.frameCount);
    }

    /// <summary>Sets an axis: "Joystick" holds its value until set again, "Touchpad" is a look delta for one frame.</summary>
    public void SetAxis(string name, Vector2 value)
    {
        RequireName(name, "axis");
        World.Input.SetAxis(name, value);
    }

    /// <summary>The "Interact" action for the next frame.</summary>
    public void Interact() => World.Input.Click("Interact");

    private static void RequireName(string name, string what)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new GameDriverException("A " + what + " needs a name");
    }

    // ---- pointer on the world ----

    /// <summary>
    /// Taps an object: the pointer goes down at its screen position (through the main camera) on the next frame and
    /// comes up on the one after. Throws when the object is behind the camera, off screen or under a panel.
    /// </summary>
    public void Tap(Transform target)
    {
        var at = ScreenPositionOf(target);
        PointerDownAt(at, "tap '" + PathOf(target) + "'");
        _schedule.ReleasePointerAfterFrame(World.Clock.frameCount);
    }

    /// <summary>Holds the pointer down at a window position for a span of real time (hold-to-pick), then lets go.</summary>
    public void HoldPointer(Vector2 position, float seconds)
    {
        if (!(seconds >= 0f)) throw new GameDriverException("A pointer hold needs a time of zero or more seconds, not " + seconds);
        RequireOnScreen(position, "hold the pointer");
        PointerDownAt(position, "hold the pointer");
        _schedule.ReleasePointerAt(World.Clock.unscaledTime + seconds, World.Clock.frameCount);
    }

    /// <summary>Holds the pointer on an object for a span of real time.</summary>
    public void HoldPointer(Transform target, float seconds) => HoldPointer(ScreenPositionOf(target), seconds);

    /// <summary>
    /// Drags the pointer as a mouse would: down at <paramref name="from"/> on the next frame, moved evenly to
    /// <paramref name="to"/> over <paramref name="frames"/> frames (stepping the world), then let go.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int frames, float dt = GameHost.DefaultFrame)
    {
        if (frames < 1) throw new GameDriverException("A drag needs at least one frame, not " + frames);
        RequireOnScreen(from, "start a drag");
        RequireOnScreen(to, "end a drag");
        PointerDownAt(from, "start a drag");
        Step(dt);
        for (int i = 1; i <= frames; i++)
        {
            World.Input.SetPointer(Vector2.Lerp(from, to, i / (float)frames), true);
            Step(dt);
        }
        World.Input.SetPointer(to, false);
        Step(dt);
    }

    /// <summary>True while a tap or hold the driver started has not let go yet.</summary>
    public bool PointerBusy => _schedule.PointerPending;

    /// <summary>Where an object is on the window through the main camera; throws when a player could not see it there.</summary>
    public Vector2 ScreenPositionOf(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target) throw new GameDriverException("Cannot tap a destroyed object");
        var cam = Camera.main ?? throw new GameDriverException("No camera is enabled, so nothing can be tapped");
        var sp = cam.WorldToScreenPoint(target.position);
        string name = PathOf(target);
        if (sp.Z <= cam.nearClipPlane)
        {
            throw new GameDriverException(FormattableString.Invariant($"'{name}' is behind the camera '{cam.name}' (depth {sp.Z:0.00}); aim at it first"));
        }
        var at = new Vector2(sp.X, sp.Y);
        RequireOnScreen(at, "tap '" + name + "'");
        return at;
    }

    private static void RequireOnScreen(Vector2 at, string what)
    {
        if (at.X >= 0 && at.Y >= 0 && at.X < Screen.width && at.Y < Screen.height) return;
        throw new GameDriverException(FormattableString.Invariant($"Cannot {what}: ({at.X:0}, {at.Y:0}) is off the {Screen.width} x {Screen.height} screen"));
    }

    private void PointerDownAt(Vector2 at, string what)
    {
        if (_schedule.PointerPending || World.Input.PointerHeld) throw new GameDriverException("Cannot " + what + ": the pointer is still held");
        // A panel under the pointer would take the press from the world, as it does for a player.
        if (World.Ui.HitTest(at) is { } hit)
        {
            throw new GameDriverException(FormattableString.Invariant($"Cannot {what} at ({at.X:0}, {at.Y:0}): the panel '{UiQuery.PathOf(hit.graphic.transform)}' covers it"));
        }
        World.Input.SetPointer(at, true);
    }

    // ---- panels ----

    public void Click(string buttonName, bool direct = false) => UiAutomation.Click(buttonName, direct);

    public string ReadText(string labelName) => UiAutomation.ReadText(labelName);

    public void SetSlider(string sliderName, float value) => UiAutomation.SetSlider(sliderName, value);

    public void Type(string inputName, string text, bool submit = true) => UiAutomation.Type(inputName, text, submit);

    public bool IsVisible(string nameOrPath) => UiAutomation.IsVisible(nameOrPath);
}

/// <summary>Lets go of the driver's presses and taps at the end of the frame that saw them, after input is cleared.</summary>
internal sealed class DriverSchedule : EngineSystem
{
    private readonly List<(string name, int frame)> _buttons = new();
    private bool _pointerPending;
    private int _pointerFrame;
    private double _pointerAt;

    public DriverSchedule(Runtime rt) : base(rt)
    {
    }

    /// <summary>After the input system's own end-of-frame clearing, so a release set here is seen next frame.</summary>
    public override int Order => 1000;

    public bool PointerPending => _pointerPending;

    public void ReleaseButtonAfterFrame(string name, int frame)
    {
        CancelButton(name);
        _buttons.Add((name, frame));
    }

    public void CancelButton(string name) => _buttons.RemoveAll(b => b.name == name);

    public void ReleasePointerAfterFrame(int frame) => ReleasePointerAt(double.NegativeInfinity, frame);

    /// <summary>Released at the end of the first frame at or after <paramref name="frame"/> whose real time reached <paramref name="at"/>.</summary>
    public void ReleasePointerAt(double at, int frame)
    {
        _pointerPending = true;
        _pointerAt = at;
        _pointerFrame = frame;
    }

    public override void EndFrame()
    {
        var clock = Runtime.Clock;
        for (int i = _buttons.Count - 1; i >= 0; i--)
        {
            var (name, frame) = _buttons[i];
            if (clock.frameCount < frame) continue;
            _buttons.RemoveAt(i);
            if (name.StartsWith(GameDriver.KeyPrefix, StringComparison.Ordinal)) Runtime.Input.SetKey(name[GameDriver.KeyPrefix.Length..], false);
            else Runtime.Input.SetButton(name, false);
        }
        if (_pointerPending && clock.frameCount >= _pointerFrame && clock.unscaledTime >= _pointerAt - 1e-6)
        {
            _pointerPending = false;
            var input = Runtime.Input;
            if (input.PointerHeld) input.SetPointer(input.PointerPosition, false);
        }
    }
}
