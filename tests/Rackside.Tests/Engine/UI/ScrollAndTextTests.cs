/*
 * Checks how rich text markup becomes styled runs, and how a scrolling list answers wheel, drag,
 * clicks and automation. RichTextTests calls the parser alone and needs no world.
 * ScrollAndTextTests starts a TestWorld in every test; its scroll tests then get a list from Build
 * and feed pointer input to the runtime's Ui, checking content offset, normalized position and hit
 * results after each step. Those steps build on one another, so the offset left by one is the
 * start of the next.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Tests.Engine.UI;

public class RichTextTests
{
    /// <summary>
    /// 0.2 × 255 = 51 = 0x33, which is why uncoloured runs appear as #333333 in the cases.
    /// </summary>
    private static readonly Color Base = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>
    /// Neighbouring runs of equal style merge: dropping the i and size tags leaves "a b c" as one
    /// run. A stray closing tag disappears, but an opening tag with an unreadable colour stays as
    /// text together with its closing tag.
    /// </summary>
    public static TheoryData<string, (string text, string color, bool bold)[]> Cases => new()
    {
        { "plain", new[] { ("plain", "#333333", false) } },
        { "Total: <color=#FF0000>12$</color> today", new[] { ("Total: ", "#333333", false), ("12$", "#FF0000", false), (" today", "#333333", false) } },
        { "<color=#00FF0080>half</color>", new[] { ("half", "#00FF00", false) } },
        { "<color=#0000FF>a<color=#FF0000>b</color>c</color>", new[] { ("a", "#0000FF", false), ("b", "#FF0000", false), ("c", "#0000FF", false) } },
        { "<b>Bold</b> <color=#FFFFFF><b>both</b></color>", new[] { ("Bold", "#333333", true), (" ", "#333333", false), ("both", "#FFFFFF", true) } },
        { "a <i>b</i> <size=30>c</size>", new[] { ("a b c", "#333333", false) } },
        // Not tags: kept as written.
        { "x < y > z <color=nope>q</color>", new[] { ("x < y > z <color=nope>q", "#333333", false) } },
        { "</b>stray</color>", new[] { ("stray", "#333333", false) } },
        { "", Array.Empty<(string, string, bool)>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Tags_become_runs_of_colour_and_weight(string input, (string text, string color, bool bold)[] expected)
    {
        var runs = RichText.Parse(input, Base);
        // ToHtml gives six digits here, so the alpha of #00FF0080 goes unseen and needs its own
        // test.
        Assert.Equal(expected, runs.Select(r => (r.text, r.color.ToHtml(), r.bold)).ToArray());
        // Strip must agree with Parse on what counts as a tag: the run texts joined in order are
        // the stripped text.
        Assert.Equal(string.Concat(expected.Select(e => e.text)), RichText.Strip(input));
    }

    [Fact]
    public void Eight_digit_colours_keep_their_alpha()
    {
        var runs = RichText.Parse("<color=#11223344>x</color>", Base);
        Assert.Equal(0x44 / 255f, runs[0].color.a, 4);
    }
}

[Collection(WorldCollection.Name)]
public class ScrollAndTextTests
{
    [Fact]
    public void Labels_give_runs_and_plain_text_and_automation_reads_them()
    {
        using var w = TestWorld.Create();
        var t = UiKit.Rect(UiKit.Canvas().transform, "Money", 0, 0, 200, 40).gameObject.AddComponent<Text>();
        t.color = Color.white;
        t.fontStyle = FontStyle.Bold;
        t.text = "Cash <color=#00FF00>$120</color>";
        // Run 0 is "Cash "; run 1 takes its colour from the tag and its weight from fontStyle, as
        // the markup has no bold tag.
        var (text, color, bold) = t.GetRuns()[1];
        Assert.Equal(("$120", Color.green, true), (text, color, bold));
        Assert.Equal("Cash $120", t.PlainText);
        Assert.Equal("Cash $120", UiAutomation.ReadText("Money"));
        // With markup off the tags are ordinary characters, so the whole string is a single run.
        t.richText = false;
        Assert.Single(t.GetRuns());
        Assert.Equal(t.text, t.PlainText);
        Assert.Throws<UiAutomationException>(() => UiAutomation.ReadText("Nope"));
    }

    /// <summary>
    /// The rows' click listeners append their index to clicked, so it holds the clicks in order.
    /// </summary>
    private sealed record Catalogue(ScrollRect scroll, RectTransform content, List<Button> rows, List<int> clicked);

    /// <summary>A 400-tall viewport over 20 rows of 100 with spacing 0: 1600 hidden.</summary>
    private static Catalogue Build(TestWorld w)
    {
        var canvas = UiKit.Canvas();
        var view = UiKit.Image(canvas.transform, "Viewport", 100, 100, 500, 400);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = new GameObject("Content", rectTransform: true).rectTransform!;
        content.SetParent(view.transform, false);
        content.SetAnchorsTopStretch(10);
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        scroll.content = content;
        var clicked = new List<int>();
        var rows = new List<Button>();
        for (int i = 0; i < 20; i++)
        {
            // A for loop has one variable for all its closures; without this copy every row would
            // report 20.
            int n = i;
            // Every row is created at 0, 0; the layout group is what stacks them.
            var b = UiKit.Button(content, "Row" + i, 0, 0, 500, 100, () => clicked.Add(n));
            b.gameObject.AddComponent<LayoutElement>().preferredHeight = 100;
            rows.Add(b);
        }
        // A frame must pass before the tests read the content's laid-out height of 2000.
        w.Step();
        return new Catalogue(scroll, content, rows, clicked);
    }

    [Fact]
    public void Wheel_scrolls_the_list_within_its_ends_and_clips_hits_to_the_viewport()
    {
        using var w = TestWorld.Create();
        var ui = w.Host.Runtime.Ui;
        var c = Build(w);
        Assert.Equal(2000f, c.content.GetScreenRect().height, 1);
        Assert.Equal(1f, c.scroll.verticalNormalizedPosition, 3);
        // Row 5 lies below the viewport: clipped, so the pointer cannot reach it there.
        Assert.Null(ui.HitTest(new Vector2(300, 650)));
        // The viewport starts at y 100, so y 150 is 50 into the content, inside row 0.
        Assert.Equal("Row0", ui.HitTest(new Vector2(300, 150))?.gameObject.name);

        var heard = new List<Vector2>();
        c.scroll.onValueChanged.AddListener(heard.Add);
        // This overload of Scroll takes no position, so the pointer is first put over the list.
        ui.PointerMove(new Vector2(300, 300));
        Assert.True(ui.Scroll(-5f)); // five notches down, 60 each
        Assert.Single(heard);
        // Position 1 is the top and 0 the bottom: 300 of 1600 hidden units gives 1 - 0.1875 =
        // 0.8125.
        Assert.Equal(1f - 300f / 1600f, heard[0].Y, 3);
        Assert.Equal(300f, c.content.anchoredPosition.Y, 2);
        Assert.Equal(1f - 300f / 1600f, c.scroll.verticalNormalizedPosition, 3);
        // The same point is now 50 + 300 = 350 into the content, which is row 3.
        Assert.Equal("Row3", ui.HitTest(new Vector2(300, 150))?.gameObject.name);

        // 100 notches ask for 6000, far past the 1600 available, so the offset stops at the end.
        ui.Scroll(-100f);
        Assert.Equal(0f, c.scroll.verticalNormalizedPosition, 3);
        Assert.Equal("Row19", ui.HitTest(new Vector2(300, 450))?.gameObject.name);
        ui.Scroll(100f);
        Assert.Equal(1f, c.scroll.verticalNormalizedPosition, 3);
        Assert.False(ui.Scroll(new Vector2(1500, 900), -1f)); // not over the list

        c.scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(800f, c.content.anchoredPosition.Y, 2);
        // Row 9's centre is at 950 in the content; less the offset of 800 it is 150 below the
        // viewport's top.
        UiAutomation.Click("Row9"); // its centre is in view at half way
        Assert.Equal(new[] { 9 }, c.clicked);
        c.scroll.verticalNormalizedPosition = 1f;
        // At the top, row 15's centre lies at 1550, outside the 400 in view, and automation
        // refuses to click it.
        Assert.Throws<UiAutomationException>(() => UiAutomation.Click("Row15"));
    }

    [Fact]
    public void Dragging_scrolls_and_a_press_that_became_a_drag_does_not_click()
    {
        using var w = TestWorld.Create();
        var ui = w.Host.Runtime.Ui;
        var c = Build(w);
        ui.PointerDown(new Vector2(300, 450));
        Assert.True(c.rows[3].isPressed);
        ui.PointerMove(new Vector2(300, 445)); // under the drag threshold: still a press
        Assert.True(c.rows[3].isPressed);
        Assert.Equal(0f, c.content.anchoredPosition.Y, 2);
        ui.PointerMove(new Vector2(300, 250)); // 200 up: the list follows the finger
        Assert.False(c.rows[3].isPressed);
        // The offset equals the whole way from the press, 450 - 250, including the 5 moved below
        // the threshold.
        Assert.Equal(200f, c.content.anchoredPosition.Y, 2);
        Assert.False(ui.PointerUp(new Vector2(300, 250)));
        Assert.Empty(c.clicked);
        // Dragging past the top end stops there.
        ui.PointerDown(new Vector2(300, 150));
        // 550 down from an offset of 200 would end at -350.
        ui.PointerMove(new Vector2(300, 700));
        ui.PointerUp(new Vector2(300, 700));
        Assert.Equal(1f, c.scroll.verticalNormalizedPosition, 3);
        // A plain tap on a row still clicks it.
        Assert.True(UiKit.Click(new Vector2(300, 150)));
        Assert.Equal(new[] { 0 }, c.clicked);
    }
}
