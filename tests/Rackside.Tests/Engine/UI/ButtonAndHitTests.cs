/*
 * Checks which button or graphic receives a pointer press, and what that does to handlers, tint
 * and draw order. The tests each create a TestWorld first, build canvases and controls with UiKit,
 * and then act along two routes: raw pointer calls on the runtime's Ui, and UiAutomation, which
 * looks a button up by name and throws when it can't be clicked. Handlers write to a local log or
 * counter, so the assertions see exactly which ones ran. Positions count from the top left of the
 * screen, with y growing downwards.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Tests.Engine.UI;

/// <summary>
/// xUnit runs test classes of the same collection one after another. That matters here because the
/// tests go through static entry points such as Resources and UiAutomation.
/// </summary>
[Collection(WorldCollection.Name)]
public class ButtonAndHitTests
{
    [Fact]
    public void Replacing_handlers_runs_only_the_new_one_and_clicks_need_down_and_up_on_the_same_button()
    {
        using var w = TestWorld.Create();
        // Announced before the throwing handler further down runs, since that exception ends up in
        // the log instead of reaching the test.
        w.ExpectError("InvalidOperationException: boom");
        var canvas = UiKit.Canvas();
        var log = new List<string>();
        var a = UiKit.Button(canvas.transform, "A", 100, 100, onClick: () => log.Add("old"));
        var b = UiKit.Button(canvas.transform, "B", 400, 100, onClick: () => log.Add("b"));
        a.onClick.AddListener(() => log.Add("old2"));
        // The handler passed to UiKit.Button and the one added here share one list, so
        // RemoveAllListeners has to drop both.
        Assert.Equal(2, a.onClick.listenerCount);
        a.onClick.RemoveAllListeners();
        a.onClick.AddListener(() => log.Add("new"));
        Assert.Equal(1, a.onClick.listenerCount);
        w.Step();

        // The point lies 50 right of and 20 below A's corner at (100, 100). The same offset from
        // B's corner gives (450, 120).
        Assert.True(UiKit.Click(new Vector2(150, 120)));
        Assert.Equal(new[] { "new" }, log);
        Assert.Same(a, w.Host.Runtime.Ui.LastClickedButton);

        // Down on A, up on B: nobody clicks.
        var ui = w.Host.Runtime.Ui;
        // The press marks A, and the release over B clears that mark without clicking either
        // button, so the log keeps its single entry.
        ui.PointerDown(new Vector2(150, 120));
        Assert.True(a.isPressed);
        Assert.False(ui.PointerUp(new Vector2(450, 120)));
        Assert.False(a.isPressed);
        Assert.Equal(new[] { "new" }, log);

        // A handler that throws is logged and the next handler still runs.
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => log.Add("b2"));
        // B now holds three handlers in the order added: log "b", throw, log "b2". Finding "b2" in
        // the log proves that the exception didn't cut the round short.
        UiAutomation.Click("B");
        Assert.Equal(new[] { "new", "b", "b2" }, log);
    }

    /// <summary>
    /// Each row pairs a situation with a fragment of the refusal message. The first string must
    /// match a case label in the test's switch: an unmatched one would leave the button working,
    /// and the expected exception would not come.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "self inactive", "hidden" },
        { "parent inactive", "inactive: 'Panel'" },
        { "not interactable", "not interactable" },
        { "group not interactable", "canvas group" },
        { "component disabled", "disabled" },
        { "missing", "No panel object named" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_hidden_or_disabled_button_refuses_clicks_loudly_and_runs_no_handler(string situation, string message)
    {
        using var w = TestWorld.Create();
        var canvas = UiKit.Canvas();
        var panel = UiKit.Rect(canvas.transform, "Panel", 0, 0, 1920, 1080);
        int clicks = 0;
        // The button sits under the panel so that switching off the parent, or its group, can be
        // told apart from switching off the button itself.
        var b = UiKit.Button(panel, "Buy", 100, 100, onClick: () => clicks++);
        switch (situation)
        {
            case "self inactive": b.gameObject.SetActive(false); break;
            case "parent inactive": panel.gameObject.SetActive(false); break;
            case "not interactable": b.interactable = false; break;
            case "group not interactable": panel.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case "component disabled": b.enabled = false; break;
            // Renaming makes the lookup of "Buy" fail while the button stays fully usable, which
            // is why the pointer checks below leave this situation out.
            case "missing": b.gameObject.name = "Other"; break;
        }
        w.Step();
        var ex = Assert.Throws<UiAutomationException>(() => UiAutomation.Click("Buy"));
        Assert.Contains(message, ex.Message);
        // Asking for a direct click does not get round the refusal either.
        Assert.Throws<UiAutomationException>(() => UiAutomation.Click("Buy", direct: true));
        if (situation != "missing")
        {
            // A real pointer press there does nothing either.
            Assert.False(UiKit.Click(new Vector2(150, 120)));
            // Press called on the component itself reports false as well, so the refusal doesn't
            // depend on the hit test.
            Assert.False(b.Press());
        }
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Hits_go_to_the_top_most_graphic_by_sorting_order_then_sibling_order_then_children()
    {
        using var w = TestWorld.Create();
        var ui = w.Host.Runtime.Ui;
        var high = UiKit.Canvas("High", sortingOrder: 5);
        var low = UiKit.Canvas("Low", sortingOrder: 0); // enabled later, still under
        // On screen LowBack covers 0 to 600 on both axes, First 100 to 400, Second 200 to 500, and
        // ChildOfFirst 100 to 150, because its position counts from First's corner.
        var lowBack = UiKit.Image(low.transform, "LowBack", 0, 0, 600, 600);
        var first = UiKit.Image(low.transform, "First", 100, 100, 300, 300);
        var second = UiKit.Image(low.transform, "Second", 200, 200, 300, 300);
        var child = UiKit.Image(first.transform, "ChildOfFirst", 0, 0, 50, 50);
        var highImg = UiKit.Image(high.transform, "HighImg", 1000, 0, 200, 200);
        var passThrough = UiKit.Image(high.transform, "Glass", 0, 0, 100, 100);
        // Glass lies over LowBack at (50, 50) on the higher canvas, so only its raycastTarget
        // setting lets the hit go on to LowBack.
        passThrough.raycastTarget = false;
        w.Step();

        // Gives null when no graphic lies under the point, as at (1500, 900).
        string? At(float x, float y) => ui.HitTest(new Vector2(x, y))?.gameObject.name;
        Assert.Equal("Second", At(250, 250)); // later sibling over earlier
        Assert.Equal("First", At(150, 150));
        Assert.Equal("ChildOfFirst", At(110, 110)); // child over its parent
        Assert.Equal("LowBack", At(50, 50)); // the glass lets it through
        Assert.Equal("HighImg", At(1100, 100));
        Assert.Null(At(1500, 900));

        // An image on the higher canvas covering the low one wins although the low canvas came later.
        var cover = UiKit.Image(high.transform, "Cover", 0, 0, 1000, 1000);
        Assert.Equal("Cover", At(250, 250));
        // Order -1 puts the whole High canvas beneath Low, whose order is 0, so Second shows
        // through although Cover still spans the point.
        high.sortingOrder = -1;
        Assert.Equal("Second", At(250, 250));
        // With order 5 restored, Cover would win again if it were active. Nothing else on High
        // reaches (250, 250).
        cover.gameObject.SetActive(false);
        high.sortingOrder = 5;
        Assert.Equal("Second", At(250, 250));

        // Draw order is the reverse of hit order.
        var order = ui.EnumerateCanvases().Select(c => c.name).ToArray();
        Assert.Equal(new[] { "Low", "High" }, order);
        var items = new List<UiDrawItem>();
        // The list starts with the canvas object and goes depth first, parent before children.
        // First's child therefore comes before Second, and whatever is drawn last lies on top.
        ui.GetDrawList(low, items);
        Assert.Equal(new[] { "Low", "LowBack", "First", "ChildOfFirst", "Second" }, items.Select(i => i.gameObject.name));
    }

    [Fact]
    public void A_blocker_in_front_catches_clicks_and_automation_says_what_covers_the_button()
    {
        using var w = TestWorld.Create();
        var canvas = UiKit.Canvas();
        int clicks = 0;
        UiKit.Button(canvas.transform, "Sell", 100, 100, onClick: () => clicks++);
        var popup = UiKit.Canvas("Popup", sortingOrder: 10);
        var blocker = UiKit.Blocker(popup.transform);
        blocker.color = Color.clear; // invisible still blocks
        w.Step();

        // Far from the button only the blocker is there, so a clear graphic still counts as UI
        // under the pointer.
        Assert.True(w.Host.Runtime.Ui.IsPointerOverUi(new Vector2(1800, 1000)));
        // The refusal names the covering object by its path, canvas first, which tells the caller
        // what to close.
        var ex = Assert.Throws<UiAutomationException>(() => UiAutomation.Click("Sell"));
        Assert.Contains("Popup/Blocker", ex.Message);
        Assert.False(UiKit.Click(new Vector2(150, 120)));
        Assert.Equal(0, clicks);

        // A group that lets hits through takes the blocker out of the way.
        popup.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        UiAutomation.Click("Sell");
        Assert.Equal(1, clicks);
        popup.gameObject.SetActive(false);
        // A path works as well as a bare name; this one names the canvas and then the button.
        UiAutomation.Click("Canvas/Sell");
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Hover_and_press_state_and_tint_follow_the_pointer()
    {
        using var w = TestWorld.Create();
        var ui = w.Host.Runtime.Ui;
        var canvas = UiKit.Canvas();
        var b = UiKit.Button(canvas.transform, "Ok", 100, 100);
        b.highlightedColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        var img = b.GetComponent<Image>()!;
        // A red image separates tint from colour: the drawn colour is their product, so (1, 0, 0)
        // under a tint of 0.5 grey gives (0.5, 0, 0).
        img.color = new Color(1f, 0f, 0f, 1f);
        w.Step();
        Assert.Equal(Color.white, img.tint);
        ui.PointerMove(new Vector2(150, 120));
        Assert.True(b.isHovered);
        Assert.Same(b, ui.HoveredButton);
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), img.GetDrawColor());
        ui.PointerDown(new Vector2(150, 120));
        // The pointer is still over the button here, so the pressed tint takes precedence over the
        // highlight.
        Assert.Equal(b.pressedColor, img.tint);
        ui.PointerUp(new Vector2(150, 120));
        ui.PointerMove(new Vector2(900, 900));
        Assert.False(b.isHovered);
        Assert.Null(ui.HoveredButton);
        b.keyHint = "F";
        // The lookup ignores case: the hint is "F" and the key asked for is "f".
        Assert.Same(b, ui.ButtonForKey("f"));
        // The tint changes at once, without a step, and the button stops answering to its key.
        b.interactable = false;
        Assert.Equal(b.disabledColor, img.tint);
        Assert.Null(ui.ButtonForKey("F"));
    }

    /// <summary>
    /// Gives the handler a component as its target, so copying the object can point the handler at
    /// the copy's own Counter. The count in n shows which instance was hit.
    /// </summary>
    private sealed class Counter : Component
    {
        public int n;

        public void Hit() => n++;
    }

    [Fact]
    public void A_spawned_panel_gets_its_own_handler_list_and_layout()
    {
        using var w = TestWorld.Create();
        // The factory builds the object that Load hands back below. It adds the handler in code,
        // so the copy has to carry over a live delegate as well as plain field values.
        Resources.Register("UI/Row", () =>
        {
            var root = new GameObject("Row", rectTransform: true);
            root.rectTransform!.sizeDelta = new Vector2(300, 40);
            root.rectTransform.pivot = new Vector2(0, 1);
            root.AddComponent<Image>();
            var btn = root.AddComponent<Button>();
            btn.keyHint = "F";
            var counter = root.AddComponent<Counter>();
            btn.onClick.AddListener(counter.Hit);
            return root;
        });
        var canvas = UiKit.Canvas();
        var template = Resources.Load("UI/Row")!;
        var copy = EngineObject.Instantiate(template, canvas.transform);
        var copyBtn = copy.GetComponent<Button>()!;
        Assert.Equal(new Vector2(300, 40), copy.rectTransform!.sizeDelta);
        Assert.Equal(new Vector2(0, 1), copy.rectTransform.pivot);
        // Sharing one event object would let a panel that clears its handlers also clear those of
        // the template, which the last assertion checks.
        Assert.NotSame(template.GetComponent<Button>()!.onClick, copyBtn.onClick);
        copyBtn.onClick.Invoke();
        // The handler was retargeted to the copy's own component.
        Assert.Equal(1, copy.GetComponent<Counter>()!.n);
        Assert.Equal(0, template.GetComponent<Counter>()!.n);
        copyBtn.onClick.RemoveAllListeners();
        Assert.Equal(1, template.GetComponent<Button>()!.onClick.listenerCount);
    }

    [Fact]
    public void A_nested_canvas_with_its_own_order_draws_and_hits_above_a_later_canvas()
    {
        using var w = TestWorld.Create();
        var ui = w.Host.Runtime.Ui;
        var hud = UiKit.Canvas("Hud");
        var tip = UiKit.Rect(hud.transform, "Tip", 0, 0, 300, 300);
        var nested = tip.gameObject.AddComponent<Canvas>();
        // With its own order of 20 the Tip canvas leaves Hud's place in the sequence and comes
        // after Panel at 10, although it is a child of Hud.
        nested.overrideSorting = true;
        nested.sortingOrder = 20;
        UiKit.Image(tip, "TipImg", 0, 0, 300, 300);
        var panel = UiKit.Canvas("Panel", sortingOrder: 10);
        UiKit.Image(panel.transform, "PanelImg", 0, 0, 600, 600);
        w.Step();
        Assert.Equal(new[] { "Hud", "Panel", "Tip" }, ui.EnumerateCanvases().Select(c => c.name));
        // Both images cover (100, 100), so the order decides. At (400, 400) the tip has ended at
        // 300 and only the panel remains.
        Assert.Equal("TipImg", ui.HitTest(new Vector2(100, 100))?.gameObject.name);
        Assert.Equal("PanelImg", ui.HitTest(new Vector2(400, 400))?.gameObject.name);
        // The Hud's own draw list leaves the nested canvas to its own turn.
        var items = new List<UiDrawItem>();
        ui.GetDrawList(hud, items);
        Assert.Equal(new[] { "Hud" }, items.Select(i => i.gameObject.name));
    }

    [Fact]
    public void World_labels_are_listed_while_active_and_know_their_range()
    {
        using var w = TestWorld.Create();
        var ui = w.Host.Runtime.Ui;
        var go = new GameObject("Shirt");
        go.transform.position = new Vector3(1, 0, 2);
        var label = go.AddComponent<WorldLabel>();
        label.text = "<color=#00FF00>$12</color>";
        label.offset = new Vector3(0, 0.5f, 0);
        label.maxDistance = 5;
        // The label is listed as soon as it is added, with no step in between.
        Assert.Contains(label, ui.WorldLabels);
        // The object's position plus the offset: (1, 0, 2) + (0, 0.5, 0).
        Assert.Equal(new Vector3(1, 0.5f, 2), label.worldPosition);
        Assert.Equal("$12", label.PlainText);
        Assert.Equal(Color.green, label.GetRuns()[0].color);
        // Range is measured from the offset position: 2 to -2.9 is 4.9, inside the limit of 5,
        // while 2 to -3.1 is 5.1 and outside.
        Assert.True(label.InRange(new Vector3(1, 0.5f, -2.9f)));
        Assert.False(label.InRange(new Vector3(1, 0.5f, -3.1f)));
        go.SetActive(false);
        Assert.DoesNotContain(label, ui.WorldLabels);
    }
}
