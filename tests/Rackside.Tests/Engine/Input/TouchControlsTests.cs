/*
 * Tests the static input state that touch controls write and game code reads: buttons, clicks and
 * axes in TouchControls, and the position and press in Pointer. Input is set between frames, and
 * stepping the world is what ends the one-frame signals (press and release edges, clicks, the
 * touchpad's delta), while held buttons and the joystick keep their values. Reader samples the
 * buttons from inside Update, where game code would see them.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Tests.Engine.Input;

[Collection(WorldCollection.Name)]
public class TouchControlsTests
{
    /// <summary>Records what game code sees in Update, frame by frame.</summary>
    private sealed class Reader : Component
    {
        public readonly List<string> Seen = new();

        protected override void Update()
        {
            // One character per question, with a dash for no: H held, D pressed, U released, C
            // clicked. A fresh press together with a click reads "HD-C".
            Seen.Add($"{(TouchControls.GetButton("JumpBtn") ? "H" : "-")}{(TouchControls.GetButtonDown("JumpBtn") ? "D" : "-")}{(TouchControls.GetButtonUp("JumpBtn") ? "U" : "-")}{(TouchControls.WasClicked("Interact") ? "C" : "-")}");
        }
    }

    [Fact]
    public void Presses_latch_for_exactly_one_frame_and_holds_last()
    {
        using var w = TestWorld.Create();
        var r = new GameObject("r").AddComponent<Reader>();
        w.Step();
        // Drops the entry of the idle first frame, so that Seen starts with the first input.
        r.Seen.Clear();

        TouchControls.SetButton("JumpBtn", true);
        TouchControls.Click("Interact");
        w.Steps(3);
        TouchControls.SetButton("JumpBtn", true); // still held: no new edge
        w.Step();
        TouchControls.SetButton("JumpBtn", false);
        w.Steps(2);
        // Down and up between two frames still counts as a press in the next frame.
        TouchControls.SetButton("JumpBtn", true);
        TouchControls.SetButton("JumpBtn", false);
        w.Step();
        // The steps above are 3 + 1 + 2 + 1, one entry each. In the last one the press and the
        // release are both latched, yet the button is no longer held.
        Assert.Equal(new[] { "HD-C", "H---", "H---", "H---", "--U-", "----", "-DU-" }, r.Seen);
    }

    [Fact]
    public void Disabled_layer_reads_nothing_and_sensitivity_scales_only_the_touchpad()
    {
        using var w = TestWorld.Create();
        TouchControls.SetAxis("Joystick", new Vector2(0.5f, 1f));
        TouchControls.SetAxis("Touchpad", new Vector2(2f, -4f));
        TouchControls.SetButton("SprintBtn", true);
        TouchControls.Click("Interact");
        // Set after the axes were written and still effective below, so the factor is applied on
        // reading: (2, -4) * 1.5 = (3, -6).
        TouchControls.Sensitivity = 1.5f;
        Assert.Equal(new Vector2(0.5f, 1f), TouchControls.GetAxis("Joystick"));
        Assert.Equal(new Vector2(3f, -6f), TouchControls.GetAxis("Touchpad"));

        // Disabling only hides the state and does not reset it: the button is still held once the
        // layer is enabled again.
        TouchControls.Enabled = false;
        Assert.Equal(Vector2.Zero, TouchControls.GetAxis("Joystick"));
        Assert.Equal(Vector2.Zero, TouchControls.GetAxis("Touchpad"));
        Assert.False(TouchControls.GetButton("SprintBtn"));
        Assert.False(TouchControls.GetButtonDown("SprintBtn"));
        Assert.False(TouchControls.WasClicked("Interact"));

        TouchControls.Enabled = true;
        Assert.True(TouchControls.GetButton("SprintBtn"));
        w.Step();
        // The touchpad is a per-frame look delta; the joystick holds its value.
        Assert.Equal(Vector2.Zero, TouchControls.GetAxis("Touchpad"));
        Assert.Equal(new Vector2(0.5f, 1f), TouchControls.GetAxis("Joystick"));
        Assert.False(TouchControls.GetButtonDown("SprintBtn"));
        Assert.True(TouchControls.GetButton("SprintBtn"));
        // An axis that was never set reads as zero and does not throw.
        Assert.Equal(Vector2.Zero, TouchControls.GetAxis("Unknown"));
    }

    [Fact]
    public void Pointer_reports_down_held_and_up_edges_per_frame()
    {
        using var w = TestWorld.Create();
        // The edge can be read at once, without a step, and lasts until the next step has run.
        Pointer.Set(new Vector2(10, 20), true);
        Assert.True(Pointer.down);
        Assert.True(Pointer.held);
        Assert.Equal(1, Pointer.touchCount);
        w.Step();
        Assert.False(Pointer.down);
        Assert.True(Pointer.held);
        // A release still moves the position, while the touch count drops to 0 immediately.
        Pointer.Set(new Vector2(30, 40), false);
        Assert.True(Pointer.up);
        Assert.Equal(new Vector2(30, 40), Pointer.position);
        Assert.Equal(0, Pointer.touchCount);
        w.Step();
        Assert.False(Pointer.up);
        Assert.False(Pointer.held);
    }
}
