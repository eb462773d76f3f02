/*
 * Exercises the slider, input field and toggle through pointer, keyboard and automation calls, and
 * checks the value each ends up with and the notifications it sends. Listeners append to lists, so
 * the tests can assert the order and number of events as well as the last value. Keyboard calls on
 * Ui go to the focused field, which means a test has to click or activate the field before typing.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Tests.Engine.UI;

[Collection(WorldCollection.Name)]
public class ControlTests
{
    [Theory]
    // min, max, whole, start, set, expected, notified
    [InlineData(0f, 1f, false, 0f, 0.25f, 0.25f, true)]
    [InlineData(0f, 1f, false, 0f, 1.5f, 1f, true)]
    [InlineData(0f, 1f, false, 0.5f, -3f, 0f, true)]
    [InlineData(0f, 1f, false, 1f, 7f, 1f, false)] // clamps to where it already is: no change, no notice
    [InlineData(0f, 10f, true, 0f, 3.4f, 3f, true)]
    [InlineData(0f, 10f, true, 0f, 3.5f, 4f, true)]
    [InlineData(0f, 10f, true, 3f, 3.2f, 3f, false)]
    [InlineData(5f, 20f, true, 5f, float.NaN, 5f, false)]
    public void Slider_clamps_rounds_and_notifies_only_on_change(float min, float max, bool whole, float start, float set, float expected, bool notified)
    {
        using var w = TestWorld.Create();
        var s = UiKit.Rect(UiKit.Canvas().transform, "S", 0, 0, 400, 40).gameObject.AddComponent<Slider>();
        // The range and rounding are set before the starting value, because a start such as 5 in a
        // range of 5 to 20 has to fit the limits already in force.
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        // Sets the start silently, so the list holds only what the assignment under test causes.
        s.SetValueWithoutNotify(start);
        var heard = new List<float>();
        s.onValueChanged.AddListener(heard.Add);
        s.value = set;
        Assert.Equal(expected, s.value);
        // The listener receives the stored value, not the requested one: asking for 1.5 reports 1.
        // Asking for 3.2 from 3 rounds back to 3 and reports nothing, and NaN leaves the value
        // alone.
        Assert.Equal(notified ? new[] { expected } : Array.Empty<float>(), heard);
    }

    [Fact]
    public void Slider_drags_along_its_track_and_moves_fill_and_handle()
    {
        using var w = TestWorld.Create();
        var canvas = UiKit.Canvas();
        var s = UiKit.Rect(canvas.transform, "Volume", 100, 100, 400, 40);
        // Gives the track a graphic, since pointer hits go to graphics.
        s.gameObject.AddComponent<Image>();
        var slider = s.gameObject.AddComponent<Slider>();
        var fillArea = new GameObject("FillArea", rectTransform: true).rectTransform!;
        fillArea.SetParent(s, false);
        fillArea.SetAnchorsStretch();
        var fill = new GameObject("Fill", rectTransform: true).rectTransform!;
        fill.SetParent(fillArea, false);
        // With no size of its own the fill is as large as its anchors make it, so its width
        // follows the slider's value.
        fill.sizeDelta = Vector2.Zero;
        slider.fillRect = fill;
        slider.maxValue = 100;
        slider.wholeNumbers = true;
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);
        w.Step();
        var ui = w.Host.Runtime.Ui;
        ui.PointerDown(new Vector2(200, 120)); // a quarter along
        Assert.Equal(25f, slider.value);
        // The track runs from x 100 to 500, so the value is (x - 100) / 400 of the maximum: 400
        // gives 0.75, or 75.
        ui.PointerMove(new Vector2(400, 130));
        Assert.Equal(75f, slider.value);
        ui.PointerMove(new Vector2(900, 130)); // beyond the end clamps
        ui.PointerUp(new Vector2(900, 130));
        Assert.Equal(100f, slider.value);
        // The release at the same spot as the last move adds no fourth entry.
        Assert.Equal(new[] { 25f, 75f, 100f }, heard);
        slider.value = 50;
        w.Step();
        // At 50 of 100 the fill takes half of the 400 wide track.
        UiKit.AssertRect(new Rect(100, 100, 200, 40), fill.GetScreenRect());
        UiAutomation.SetSlider("Volume", 10);
        Assert.Equal(10f, slider.value);
        slider.interactable = false;
        Assert.Throws<UiAutomationException>(() => UiAutomation.SetSlider("Volume", 20));
    }

    /// <summary>
    /// Builds a field at (100, 100), 400 by 60, with text and placeholder children, and returns it
    /// unfocused with two lists that record its change and end-of-edit events from then on.
    /// </summary>
    private static (InputField field, List<string> changes, List<string> ended) Field(TestWorld w)
    {
        var canvas = UiKit.Canvas();
        var img = UiKit.Image(canvas.transform, "Name", 100, 100, 400, 60);
        var field = img.gameObject.AddComponent<InputField>();
        field.textComponent = UiKit.Rect(img.transform, "Text", 0, 0, 400, 60).gameObject.AddComponent<Text>();
        field.placeholder = UiKit.Rect(img.transform, "Placeholder", 0, 0, 400, 60).gameObject.AddComponent<Text>();
        var changes = new List<string>();
        var ended = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ended.Add);
        w.Step();
        return (field, changes, ended);
    }

    [Fact]
    public void Typing_edits_at_the_caret_with_whole_unicode_characters()
    {
        using var w = TestWorld.Create();
        var ui = w.Host.Runtime.Ui;
        var (field, changes, ended) = Field(w);
        Assert.False(ui.TypeText("ignored")); // nothing focused
        Assert.True(field.placeholder!.enabled);

        UiKit.Click(new Vector2(150, 120)); // clicking the field focuses it
        Assert.True(field.isFocused);
        Assert.Same(field, ui.FocusedInput);
        ui.TypeText("Ana");
        ui.PressKey(UiKey.Left);
        ui.PressKey(UiKey.Left);
        // Two steps left from 3 put the caret at 1. The emoji takes two UTF-16 units, which moves
        // the caret to 3.
        ui.TypeText("👗");
        Assert.Equal("A👗na", field.text);
        Assert.Equal(3, field.caretPosition); // after the surrogate pair
        ui.PressKey(UiKey.Backspace); // removes the emoji whole
        Assert.Equal("Ana", field.text);
        ui.PressKey(UiKey.Home);
        ui.PressKey(UiKey.Delete);
        Assert.Equal("na", field.text);
        ui.PressKey(UiKey.End);
        ui.TypeText("ï\u0301s\n"); // combining accent stays with its letter; the break is dropped
        Assert.Equal("naï\u0301s", field.text);
        // The text is five units long. The first step passes "s" to 4, and the second passes
        // letter and accent together to 2, so Delete then removes both.
        ui.PressKey(UiKey.Left);
        ui.PressKey(UiKey.Left);
        Assert.Equal(2, field.caretPosition);
        ui.PressKey(UiKey.Delete);
        Assert.Equal("nas", field.text);
        // Pasted text treats a line break differently from typed text: the pair \r\n becomes one
        // space instead of being dropped.
        ui.Paste("ş\r\nü");
        Assert.Equal("naş üs", field.text);
        Assert.Equal("naş üs", field.textComponent!.text);
        Assert.False(field.placeholder.enabled);
        ui.PressKey(UiKey.Enter);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "naş üs" }, ended);
        Assert.Equal("naş üs", changes[^1]);
        // Three insertions by typing, three deletions and one paste make seven. Caret moves and
        // Enter add none.
        Assert.Equal(7, changes.Count); // one per edit, not per character
    }

    [Fact]
    public void Limits_content_types_and_focus_loss()
    {
        using var w = TestWorld.Create();
        var ui = w.Host.Runtime.Ui;
        var (field, _, ended) = Field(w);
        field.characterLimit = 4;
        field.ActivateInputField();
        ui.TypeText("a👗bcdef");
        Assert.Equal("a👗bc", field.text); // four characters, five UTF-16 units
        field.text = "";
        // Zero doesn't mean that no characters are allowed, as the typing below still gets
        // through.
        field.characterLimit = 0;
        field.contentType = InputContentType.IntegerNumber;
        // The letter is refused, and so is the minus, because it isn't at the start. After Home
        // the same minus is accepted.
        ui.TypeText("1x2-3");
        Assert.Equal("123", field.text);
        ui.PressKey(UiKey.Home);
        ui.TypeText("-");
        Assert.Equal("-123", field.text);
        // Pressing elsewhere ends the edit.
        UiKit.Click(new Vector2(1500, 900));
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "-123" }, ended);
        Assert.False(ui.TypeText("9"));
        // Automation replaces the whole text, giving "42" and not "-12342", and also finishes the
        // edit, hence the second entry in ended.
        UiAutomation.Type("Name", "42");
        Assert.Equal("42", field.text);
        Assert.Equal(new[] { "-123", "42" }, ended);
    }

    [Fact]
    public void Toggle_flips_on_click_and_hides_its_mark()
    {
        using var w = TestWorld.Create();
        var canvas = UiKit.Canvas();
        var img = UiKit.Image(canvas.transform, "Music", 100, 100, 60, 60);
        var t = img.gameObject.AddComponent<Toggle>();
        t.graphic = UiKit.Image(img.transform, "Check", 10, 10, 40, 40);
        var heard = new List<bool>();
        t.onValueChanged.AddListener(heard.Add);
        w.Step();
        // The mark spans 110 to 150, so this click lands on the child image and still has to reach
        // the toggle on its parent. The toggle starts on, so the first click turns it off. With
        // the mark hidden, the second click meets the parent's own image.
        UiKit.Click(new Vector2(130, 130));
        Assert.False(t.isOn);
        Assert.False(t.graphic.enabled);
        UiKit.Click(new Vector2(130, 130));
        Assert.True(t.isOn);
        Assert.Equal(new[] { false, true }, heard);
    }
}
