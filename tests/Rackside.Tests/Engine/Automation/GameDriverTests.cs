/*
 * Drives a small scene through GameDriver as a scripted player would, and checks what the game
 * sees of it. Build makes the world, the driver, a camera, a crate and some shelves, then a
 * logging component writes down the controls and pointer it reads in each Update. Tests queue
 * input on the driver, step the world and compare the log frame by frame, so an input that comes a
 * frame early, late or twice shows up. Input that a player could not give has to throw. Other
 * tests cover object lookup, aiming, panel controls and running for a given time.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Tests.Engine.UI;

namespace Rackside.Tests.Engine.Automation;

/// <summary>
/// xUnit does not run classes of one collection in parallel. These tests need that, since Pointer,
/// TouchControls, Screen and Runtime.Current are static and shared.
/// </summary>
[Collection(WorldCollection.Name)]
public class GameDriverTests
{
    /// <summary>What the controls read on each frame, as a behaviour would see them in Update.</summary>
    private sealed class InputLog : Component
    {
        /// <summary>
        /// One entry per Update, with an empty string for a frame without input, so an index into
        /// the list is a frame number counted from the last Clear.
        /// </summary>
        public readonly List<string> Frames = new();

        protected override void Update()
        {
            // The order of the checks below fixes the order of words in an entry, and the expected
            // strings in the tests depend on it.
            var parts = new List<string>();
            if (TouchControls.GetButtonDown("JumpBtn")) parts.Add("jump-down");
            if (TouchControls.GetButton("JumpBtn")) parts.Add("jump-held");
            if (TouchControls.GetButtonUp("JumpBtn")) parts.Add("jump-up");
            if (TouchControls.GetButton("SprintBtn")) parts.Add("sprint");
            if (TouchControls.WasClicked("Interact")) parts.Add("interact");
            var look = TouchControls.GetAxis("Touchpad");
            // Invariant formatting keeps the text the same on machines whose culture writes
            // decimals with a comma.
            if (look != Vector2.Zero) parts.Add(FormattableString.Invariant($"look {look.X},{look.Y}"));
            var move = TouchControls.GetAxis("Joystick");
            if (move != Vector2.Zero) parts.Add(FormattableString.Invariant($"move {move.X},{move.Y}"));
            if (Pointer.down) parts.Add("ptr-down");
            if (Pointer.held) parts.Add("ptr-held");
            if (Pointer.up) parts.Add("ptr-up");
            Frames.Add(string.Join(" ", parts));
        }
    }

    /// <summary>
    /// Holds what Build made. The fields are null until Build fills them, and disposing the scene
    /// disposes its world, so a test takes it with "using".
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public TestWorld World = null!;
        public GameDriver Driver = null!;
        public Camera Camera = null!;
        public Transform Crate = null!;
        public InputLog Log = null!;

        public void Dispose() => World.Dispose();
    }

    /// <summary>A camera at head height looking along +Z, a crate 5 m ahead, a shelf of named objects, an input log.</summary>
    private static Scene Build()
    {
        Screen.Reset();
        // The world has to exist before the first GameObject is made, as the objects below go into
        // it.
        var s = new Scene { World = TestWorld.Create() };
        s.Driver = new GameDriver(s.World.Host);
        var player = new GameObject("Player");
        player.transform.position = new Vector3(0, 1.6f, 0);
        var head = new GameObject("Head");
        // The head has no offset of its own, so the eye is at the player's position, 1.6 m up.
        head.transform.SetParent(player.transform, false);
        s.Camera = head.AddComponent<Camera>();
        head.tag = "MainCamera";

        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0, 1.6f, 5f);
        // Half a metre wide and centred on the crate's position, so a ray aimed at that position
        // hits it.
        crate.AddComponent<BoxCollider>().size = new Vector3(0.5f);
        s.Crate = crate.transform;

        var store = new GameObject("Store");
        var shelfA = new GameObject("ShelfA");
        shelfA.transform.SetParent(store.transform, false);
        // Two objects share the name Slot, an inactive one here and an active one under ShelfB, so
        // lookups have to choose by path and by active state.
        var hidden = new GameObject("Slot");
        hidden.transform.SetParent(shelfA.transform, false);
        hidden.AddComponent<BoxCollider>();
        hidden.SetActive(false);
        var shelfB = new GameObject("ShelfB");
        shelfB.transform.SetParent(store.transform, false);
        var slotB = new GameObject("Slot");
        slotB.transform.SetParent(shelfB.transform, false);
        slotB.AddComponent<BoxCollider>();

        s.Log = new GameObject("Log").AddComponent<InputLog>();
        // This step runs the log once, and the clear drops that entry. Frame 0 of a test's log is
        // then the first step after Build, with any input queued before it.
        s.World.Step();
        s.Log.Frames.Clear();
        return s;
    }

    [Fact]
    public void Finds_objects_by_name_path_and_component_type()
    {
        using var s = Build();
        var d = s.Driver;
        // A path matches from its end; a leading slash anchors it at a root.
        Assert.Equal("Store/ShelfB/Slot", GameDriver.PathOf(d.Get("Slot").transform));
        Assert.Equal("Store/ShelfB/Slot", GameDriver.PathOf(d.Get("ShelfB/Slot").transform));
        Assert.Equal("Store/ShelfB/Slot", GameDriver.PathOf(d.Get("/Store/ShelfB/Slot").transform));
        // ShelfB is not a root, so the anchored path finds nothing. The next path fails because it
        // skips ShelfB: the parts must be direct parent and child.
        Assert.Null(d.Find("/ShelfB/Slot"));
        Assert.Null(d.Find("Store/Slot"));
        Assert.Null(d.Find("ShelfA/Slot"));
        Assert.Equal("Store/ShelfA/Slot", GameDriver.PathOf(d.Get("ShelfA/Slot", includeInactive: true).transform));
        Assert.Same(s.Camera, d.Get<Camera>("Player/Head"));

        // Find gives null for a miss where Get throws, and the message has to help: here it says
        // that a match exists but is inactive.
        var err = Assert.Throws<GameDriverException>(() => d.Get("ShelfA/Slot"));
        Assert.Contains("inactive", err.Message);
        Assert.Contains("'Slot'", err.Message);
        err = Assert.Throws<GameDriverException>(() => d.Get("Till"));
        Assert.Contains("Store", err.Message); // lists what does exist
        // The crate exists but has no Rigidbody, so a missing component fails as a missing object
        // does.
        Assert.Throws<GameDriverException>(() => d.Get<Rigidbody>("Crate"));

        // The crate and ShelfB's slot are active; ShelfA's hidden slot makes the third.
        Assert.Equal(2, d.FindAll<BoxCollider>().Count);
        Assert.Equal(3, d.FindAll<BoxCollider>(includeInactive: true).Count);
        Assert.Same(s.Camera, d.FindFirst<Camera>());
    }

    /// <summary>
    /// Straight ahead and level, to the right and below, behind and above, and almost directly
    /// behind. The two level targets also check that a pitch of zero is not reported as looking
    /// down.
    /// </summary>
    public static TheoryData<Vector3> AimTargets => new()
    {
        new Vector3(0, 1.6f, 5f),
        new Vector3(3f, 0.2f, 1f),
        new Vector3(-2f, 4f, -6f),
        new Vector3(0.5f, 1.6f, -8f),
    };

    [Theory]
    [MemberData(nameof(AimTargets))]
    public void AimAt_faces_the_target_and_tells_the_registered_handler(Vector3 target)
    {
        using var s = Build();
        s.Crate.position = target;
        (float yaw, float pitch)? told = null;
        // The game's handler turns the body by the yaw; the camera, its child, then faces the target exactly.
        s.Driver.AimHandler = (cam, yaw, pitch) =>
        {
            told = (yaw, pitch);
            // Turning the body carries its child camera along, so the camera's final direction
            // depends on the handler's work as well as on AimAt. The checks below run after both.
            cam.transform.parent!.rotation = Quat.Euler(0, yaw, 0);
        };
        s.Driver.AimAt(s.Camera, s.Crate);

        var eye = s.Camera.transform.position;
        var want = Vector3.Normalize(target - eye);
        Assert.True(Vector3.Dot(s.Camera.transform.forward, want) > 0.9999f, "camera looks along " + s.Camera.transform.forward + ", not " + want);
        Assert.NotNull(told);
        // Yaw and pitch alone rebuild the same direction: positive pitch looks down.
        var rebuilt = Vector3.Transform(Vector3.UnitZ, Quat.Euler(told.Value.pitch, told.Value.yaw, 0));
        Assert.True(Vector3.Dot(rebuilt, want) > 0.9999f);
        // The target (3, 0.2, 1) is 1.4 m below the eye and 3.16 m away on the ground, so its
        // pitch is about +24 degrees and its yaw about 72.
        Assert.Equal(target.Y < eye.Y, told.Value.pitch > 0);
        // The body kept the yaw only, so the camera's local turn is pitch alone.
        Assert.True(MathF.Abs(s.Camera.transform.localEulerAngles.Y) < 0.01f || MathF.Abs(MathF.Abs(s.Camera.transform.localEulerAngles.Y) - 360f) < 0.01f);

        // A faced target projects to the middle of the screen, within half a pixel, and a ray back
        // through that point must reach the crate.
        var sp = s.Camera.WorldToScreenPoint(target);
        Assert.Equal(Screen.width / 2f, sp.X, 0.5f);
        Assert.Equal(Screen.height / 2f, sp.Y, 0.5f);
        Assert.True(Physics.Raycast(s.Camera.ScreenPointToRay(new Vector2(sp.X, sp.Y)), out var hit, 50f));
        Assert.Same(s.Crate.gameObject, hit.collider.gameObject);
    }

    [Fact]
    public void AimAt_refuses_a_point_at_the_eye()
    {
        using var s = Build();
        Assert.Throws<GameDriverException>(() => s.Driver.AimAt(s.Camera, s.Camera.transform.position));
    }

    [Fact]
    public void Presses_holds_axes_and_interact_reach_the_frames_that_follow()
    {
        using var s = Build();
        var d = s.Driver;
        d.Press("JumpBtn");
        d.Hold("SprintBtn", true);
        d.SetAxis("Joystick", new Vector2(0, 1));
        d.SetAxis("Touchpad", new Vector2(2, -1));
        d.Interact();
        // A press lasts one frame and its release shows on the next. The touchpad value and the
        // interact are used up by the first frame, while the hold and the joystick stay until they
        // are changed.
        d.Steps(3);
        d.Hold("SprintBtn", false);
        d.Step();
        Assert.Equal(new[]
        {
            "jump-down jump-held sprint interact look 2,-1 move 0,1",
            "jump-up sprint move 0,1",
            "sprint move 0,1",
            "move 0,1",
        }, s.Log.Frames);

        // Pressing a button the script holds would lose the hold: refused.
        d.Hold("JumpBtn", true);
        Assert.Throws<GameDriverException>(() => d.Press("JumpBtn"));
        Assert.Throws<GameDriverException>(() => d.Hold("", true));
    }

    [Fact]
    public void Tap_goes_down_on_the_next_frame_and_up_on_the_one_after_at_the_targets_screen_position()
    {
        using var s = Build();
        s.Crate.position = new Vector3(1.5f, 0.8f, 6f);
        // Taken before the tap, so it can be compared with where the pointer ended up.
        var at = s.Driver.ScreenPositionOf(s.Crate);
        s.Driver.Tap(s.Crate);
        Assert.True(s.Driver.PointerBusy);
        // One pointer can do one thing at a time: a second tap is refused while the first is still
        // queued or down.
        Assert.Throws<GameDriverException>(() => s.Driver.Tap(s.Crate));
        s.Driver.Steps(3);
        Assert.Equal(new[] { "ptr-down ptr-held", "ptr-up", "" }, s.Log.Frames);
        Assert.False(s.Driver.PointerBusy);
        Assert.Equal(at, Pointer.position);
        // The tap lands where the player sees the crate: a ray through it hits the crate.
        Assert.True(Physics.Raycast(s.Camera.ScreenPointToRay(Pointer.position), out var hit, 50f));
        Assert.Same(s.Crate.gameObject, hit.collider.gameObject);
    }

    /// <summary>
    /// The camera looks along +Z from the origin, so -4 is behind it, while 40 m aside or 30 m up
    /// at 5 m ahead lies far outside the view.
    /// </summary>
    public static TheoryData<Vector3, string> UntappablePlaces => new()
    {
        { new Vector3(0, 1.6f, -4f), "behind the camera" },
        { new Vector3(40f, 1.6f, 5f), "off the" },
        { new Vector3(0, 30f, 5f), "off the" },
    };

    [Theory]
    [MemberData(nameof(UntappablePlaces))]
    public void Tap_fails_loudly_where_a_player_could_not_tap(Vector3 where, string reason)
    {
        using var s = Build();
        s.Crate.position = where;
        var err = Assert.Throws<GameDriverException>(() => s.Driver.Tap(s.Crate));
        Assert.Contains(reason, err.Message);
        Assert.Contains("Crate", err.Message);
        // The refused tap must leave nothing queued, so the frame after it is empty.
        s.Driver.Step();
        Assert.Equal(new[] { "" }, s.Log.Frames);
    }

    [Fact]
    public void Tap_under_a_panel_fails_and_names_the_panel()
    {
        using var s = Build();
        var canvas = UiKit.Canvas();
        UiKit.Blocker(canvas.transform, "PausePanel");
        s.World.Step();
        var err = Assert.Throws<GameDriverException>(() => s.Driver.Tap(s.Crate));
        Assert.Contains("PausePanel", err.Message);
        Assert.False(Pointer.held);
    }

    /// <summary>
    /// At 60 frames a second 0.5 s is 30 held frames. A hold of 0 s still gets one, as a press has
    /// to be seen by some frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(0f, 1)]
    public void HoldPointer_holds_for_the_given_real_time_then_lets_go(float seconds, int heldFrames)
    {
        using var s = Build();
        // Measured in game time at this scale, the 0.5 s hold would end after 10 frames instead of
        // 30.
        Runtime.Current.Clock.timeScale = 3f; // a hold is a finger on the screen: real time, not game time
        var at = new Vector2(400, 300);
        s.Driver.HoldPointer(at, seconds);
        // Two frames more than the hold: one shows the release and one shows that nothing follows
        // it.
        s.Driver.Steps(heldFrames + 2);
        var f = s.Log.Frames;
        Assert.Equal("ptr-down ptr-held", f[0]);
        for (int i = 1; i < heldFrames; i++) Assert.Equal("ptr-held", f[i]);
        Assert.Equal("ptr-up", f[heldFrames]);
        Assert.Equal("", f[heldFrames + 1]);
        Assert.Equal(at, Pointer.position);
        // A point off the screen and a duration that is not a number are refused.
        Assert.Throws<GameDriverException>(() => s.Driver.HoldPointer(new Vector2(-5, 10), 1f));
        Assert.Throws<GameDriverException>(() => s.Driver.HoldPointer(at, float.NaN));
    }

    /// <summary>Where the pointer is on each frame it is held, as the controls and as a full-screen panel read it.</summary>
    private sealed class DragLog : Component
    {
        /// <summary>
        /// Held is what the controls see and OnPanel what a panel sees; the two differ when the
        /// controls are off.
        /// </summary>
        public readonly List<(float X, bool Held, bool OnPanel)> Frames = new();

        protected override void Update() => Frames.Add((Pointer.position.X, Pointer.held, Pointer.heldOnPanel));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Drag_moves_the_held_pointer_evenly_then_lets_go_and_a_panel_sees_it_with_the_controls_off(bool controlsOn)
    {
        using var s = Build();
        var log = new GameObject("DragLog").AddComponent<DragLog>();
        TouchControls.Enabled = controlsOn;
        s.World.Step();
        log.Frames.Clear();
        // Drag steps the world itself, which is why the log is read without a call to Steps.
        s.Driver.Drag(new Vector2(100, 200), new Vector2(300, 200), 4);
        // Four moves over 200 pixels are 50 each: the press at 100, then 150, 200, 250 and 300,
        // and a last frame at 300 for the release.
        Assert.Equal(new[] { 100f, 150f, 200f, 250f, 300f, 300f }, log.Frames.Select(f => f.X));
        Assert.Equal(new[] { true, true, true, true, true, false }, log.Frames.Select(f => f.OnPanel));
        // With the controls off Held stays false throughout, though the panel still sees the
        // pointer down.
        Assert.All(log.Frames, f => Assert.Equal(controlsOn && f.OnPanel, f.Held));

        // A press that would land on a panel is the panel's, as for a player.
        var canvas = UiKit.Canvas();
        UiKit.Blocker(canvas.transform, "Popup");
        s.World.Step();
        Assert.Throws<GameDriverException>(() => s.Driver.Drag(new Vector2(100, 200), new Vector2(300, 200), 4));
        Assert.Throws<GameDriverException>(() => s.Driver.Drag(new Vector2(100, 200), new Vector2(300, 200), 0));
        Assert.False(Pointer.heldOnPanel);
    }

    [Fact]
    public void Panel_wrappers_click_read_set_and_type_through_the_pointer()
    {
        using var s = Build();
        var canvas = UiKit.Canvas();
        int clicks = 0;
        var buy = UiKit.Button(canvas.transform, "BuyButton", 100, 100, onClick: () => clicks++);
        var label = UiKit.Rect(canvas.transform, "Price", 400, 100, 300, 60).gameObject.AddComponent<Text>();
        // ReadText is expected to give what a player reads, so the colour tags must be gone from
        // its result.
        label.text = "<color=#ff0000>$12</color>";
        var slider = UiKit.Rect(canvas.transform, "Volume", 100, 300, 400, 40).gameObject.AddComponent<Slider>();
        // The range has to be widened first so that 7 is a value the slider can take.
        slider.maxValue = 10f;
        var img = UiKit.Image(canvas.transform, "StoreName", 100, 400, 400, 60);
        var field = img.gameObject.AddComponent<InputField>();
        field.textComponent = UiKit.Rect(img.transform, "Text", 0, 0, 400, 60).gameObject.AddComponent<Text>();
        var submitted = new List<string>();
        field.onEndEdit.AddListener(submitted.Add);
        s.World.Step();

        s.Driver.Click("BuyButton");
        Assert.Equal(1, clicks);
        Assert.Equal("$12", s.Driver.ReadText("Price"));
        s.Driver.SetSlider("Volume", 7f);
        Assert.Equal(7f, slider.value);
        s.Driver.Type("StoreName", "Rack & Roll");
        // Typing also ends the edit, exactly once, which is what hands the text to the listener.
        Assert.Equal(new[] { "Rack & Roll" }, submitted);

        // Covered by a later panel: the click is refused rather than reaching through.
        UiKit.Blocker(canvas.transform, "Popup");
        Assert.Throws<UiAutomationException>(() => s.Driver.Click("BuyButton"));
        Assert.Equal(1, clicks);
        buy.interactable = false;
        // With direct, a button that is covered and not interactable still refuses the click.
        Assert.Throws<UiAutomationException>(() => s.Driver.Click("BuyButton", direct: true));
    }

    [Fact]
    public void RunUntil_and_RunFor_step_the_host()
    {
        using var s = Build();
        long start = Runtime.Current.Clock.frameCount;
        s.Driver.RunFor(0.5f);
        // 0.5 s at 60 frames a second is 30 frames.
        Assert.Equal(start + 30, Runtime.Current.Clock.frameCount);
        // The log already holds 30 entries, so the condition turns true after 10 more steps, well
        // inside the limit of 1 s. The exact count of 40 shows that stepping stops at once.
        Assert.True(s.Driver.RunUntil(() => s.Log.Frames.Count >= 40, 1f));
        Assert.Equal(40, s.Log.Frames.Count);
        // A condition that stays false ends at the time limit and is reported by the result, not
        // by an exception.
        Assert.False(s.Driver.RunUntil(() => false, 0.1f));
    }
}
