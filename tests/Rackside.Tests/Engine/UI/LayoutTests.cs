/*
 * Checks where rectangles end up: first from anchors, offsets and screen scaling, then from layout
 * groups and size fitters. Tests of the groups build a hierarchy, call Step to run the layout
 * pass, and read the results with GetScreenRect, which is in canvas units measured from the top
 * left. Anchors, pivots and offsets count y upwards, so vertical signs flip between what a test
 * sets and what it expects. Only the scaling test changes the static Screen, and it restores it.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Tests.Engine.UI;

[Collection(WorldCollection.Name)]
public class LayoutTests
{
    /// <summary>
    /// The scale is the geometric mean of the two ratios to 1920 × 1080. For 2560 × 1080 these are
    /// 4/3 and 1, so the scale is √(4/3) ≈ 1.1547, and dividing the window by it gives 2217.03 ×
    /// 935.31.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Screens => new()
    {
        // window, expected scale factor, expected canvas size
        { 1920, 1080, 1f, 1920f, 1080f },
        { 1280, 720, 2f / 3f, 1920f, 1080f },
        { 3840, 2160, 2f, 1920f, 1080f },
        // Wider than the reference: the canvas gets wider too, matched halfway in log space.
        { 2560, 1080, 1.1547005f, 2217.0253f, 935.3074f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchors_and_stretch_follow_the_scaled_screen(int sw, int sh, float scale, float cw, float ch)
    {
        using var w = TestWorld.Create();
        // Screen is static, so the resolution has to be put back even when an assertion fails, or
        // later tests would run with this window size.
        try
        {
            var canvas = UiKit.Canvas();
            // Set after the canvas exists and read back without a step, so the scale has to follow
            // the window at once.
            Screen.SetResolution(sw, sh);
            Assert.Equal(new Vector2(sw, sh), Camera.ScreenSize);
            Assert.Equal(scale, canvas.scaleFactor, 4);
            var size = canvas.referenceSize;
            Assert.Equal(cw, size.X, 2);
            Assert.Equal(ch, size.Y, 2);

            // Stretched with insets: left 10, right 20, top 30, bottom 40.
            var stretch = new GameObject("Stretch", rectTransform: true).rectTransform!;
            stretch.SetParent(canvas.transform, false);
            stretch.SetAnchorsStretch(10, 20, 30, 40);
            // The insets take 10 + 20 from the width and 30 + 40 from the height, and the corner
            // lies at the left and top insets.
            UiKit.AssertRect(new Rect(10, 30, cw - 30, ch - 70), stretch.GetScreenRect());
            // The same rectangle in window pixels: at 1280 × 720 the width of 1890 becomes 1260.
            UiKit.AssertRect(new Rect(10, 30, cw - 30, ch - 70).Scaled(scale), stretch.GetPixelRect(), 0.05f);
            Assert.Equal(new Vector2(cw - 30, ch - 70).X, stretch.rect.width, 2);

            // Bottom-right corner anchor with the pivot there: 200 × 100 box 16 in from both edges.
            var corner = new GameObject("Corner", rectTransform: true).rectTransform!;
            corner.SetParent(stretch, false);
            corner.SetAnchorsPoint(new Vector2(1, 0), new Vector2(200, 100), new Vector2(-16, 16));
            var r = corner.GetScreenRect();
            // The parent is the inset rectangle, so its right and bottom insets count too. At 1920
            // × 1080 the corner is at x = 1920 - 20 - 16 - 200 = 1684 and y = 1080 - 40 - 16 - 100
            // = 924.
            UiKit.AssertRect(new Rect(cw - 20 - 16 - 200, ch - 40 - 16 - 100, 200, 100), r);

            // Centred, scaled 2× about its pivot: twice the size around the same centre.
            var centred = new GameObject("Centred", rectTransform: true).rectTransform!;
            centred.SetParent(canvas.transform, false);
            centred.sizeDelta = new Vector2(100, 50);
            centred.localScale = new Vector3(2, 2, 1);
            UiKit.AssertRect(new Rect(cw / 2 - 100, ch / 2 - 50, 200, 100), centred.GetScreenRect());

            // Pointer hits are in window pixels: the corner box's centre in pixels hits it.
            corner.gameObject.AddComponent<Image>();
            w.Step();
            // The rectangle is in canvas units, so its centre is multiplied by the scale to get
            // the window position that HitTest expects.
            Assert.Equal("Corner", w.Host.Runtime.Ui.HitTest(r.center * scale)?.gameObject.name);
        }
        finally
        {
            Screen.Reset();
        }
    }

    [Fact]
    public void Offsets_move_edges_and_keep_the_other_edge()
    {
        using var w = TestWorld.Create();
        var canvas = UiKit.Canvas();
        var rt = new GameObject("Box", rectTransform: true).rectTransform!;
        rt.SetParent(canvas.transform, false);
        // An off-centre pivot makes the test stricter: a change of size spreads unevenly around
        // it, so the position has to be corrected to hold the opposite edges still.
        rt.pivot = new Vector2(0.25f, 0.75f);
        rt.sizeDelta = new Vector2(100, 100);
        var before = rt.GetScreenRect();
        rt.offsetMin += new Vector2(-10, -20); // left edge 10 further left, bottom 20 lower
        var after = rt.GetScreenRect();
        // The top stays at before.y because y grows downwards here and only the bottom moved.
        // Raising the top by 5 afterwards does lower y.
        UiKit.AssertRect(new Rect(before.x - 10, before.y, 110, 120), after);
        rt.offsetMax = rt.offsetMax + new Vector2(5, 5); // right edge 5 right, top 5 up
        UiKit.AssertRect(new Rect(before.x - 10, before.y - 5, 115, 125), rt.GetScreenRect());
    }

    [Fact]
    public void Vertical_group_stacks_children_with_padding_spacing_and_a_fitted_height()
    {
        using var w = TestWorld.Create();
        var canvas = UiKit.Canvas();
        var list = UiKit.Rect(canvas.transform, "List", 100, 50, 400, 10);
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 20, 5, 15);
        group.spacing = 8;
        group.childForceExpandHeight = false;
        // The fitter replaces the list's starting height of 10 with the sum of its rows, gaps and
        // padding.
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var heights = new[] { 40f, 60f, 30f };
        var rows = new List<RectTransform>();
        for (int i = 0; i < heights.Length; i++)
        {
            var row = UiKit.Rect(list, "Row" + i, 0, 0, 50, 10);
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = heights[i];
            rows.Add(row);
        }
        // An inactive child must add neither its height of 500 nor a gap.
        var hidden = UiKit.Rect(list, "Hidden", 0, 0, 50, 500);
        hidden.gameObject.SetActive(false);
        w.Step();

        // The height comes to 166. Rows are 400 - 10 - 20 = 370 wide and start at 50 + 5 = 55,
        // then 55 + 40 + 8 = 103, then 103 + 60 + 8 = 171.
        UiKit.AssertRect(new Rect(100, 50, 400, 5 + 40 + 8 + 60 + 8 + 30 + 15), list.GetScreenRect());
        UiKit.AssertRect(new Rect(110, 55, 370, 40), rows[0].GetScreenRect());
        UiKit.AssertRect(new Rect(110, 103, 370, 60), rows[1].GetScreenRect());
        UiKit.AssertRect(new Rect(110, 171, 370, 30), rows[2].GetScreenRect());

        // A row added later (the cart growing) is placed on the next pass.
        var extra = UiKit.Rect(list, "Row3", 0, 0, 50, 10);
        extra.gameObject.AddComponent<LayoutElement>().preferredHeight = 20;
        w.Step();
        // The new row starts at 171 + 30 + 8 = 209, and the list grows by its height and one gap,
        // from 166 to 194.
        UiKit.AssertRect(new Rect(110, 209, 370, 20), extra.GetScreenRect());
        Assert.Equal(5 + 40 + 8 + 60 + 8 + 30 + 8 + 20 + 15, list.GetScreenRect().height, 2);
    }

    [Fact]
    public void Horizontal_group_aligns_fixed_children_and_grid_fills_rows()
    {
        using var w = TestWorld.Create();
        var canvas = UiKit.Canvas();
        var bar = UiKit.Rect(canvas.transform, "Bar", 0, 0, 1000, 100);
        var h = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        // With control of both axes off, the children keep their own sizes and the group only
        // places them.
        h.childControlWidth = false;
        h.childControlHeight = false;
        h.spacing = 10;
        h.childAlignment = TextAnchor.MiddleCenter;
        var a = UiKit.Rect(bar, "A", 0, 0, 100, 40);
        var b = UiKit.Rect(bar, "B", 0, 0, 200, 60);
        w.Step();
        // 310 wide block centred in 1000: starts at 345; each centred vertically.
        UiKit.AssertRect(new Rect(345, 30, 100, 40), a.GetScreenRect());
        // B starts after A and the gap, 345 + 100 + 10 = 455, and (100 - 60) / 2 = 20 centres it
        // vertically.
        UiKit.AssertRect(new Rect(455, 20, 200, 60), b.GetScreenRect());

        var grid = UiKit.Rect(canvas.transform, "Catalogue", 100, 200, 700, 10);
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(200, 150);
        g.spacing = new Vector2(20, 10);
        g.padding = new RectOffset(10, 10, 10, 10);
        grid.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        // The 1 × 1 sizes are throwaway, as the grid gives its children the cell size.
        var cells = Enumerable.Range(0, 7).Select(i => UiKit.Rect(grid, "Item" + i, 0, 0, 1, 1)).ToList();
        w.Step();
        // (700 - 20 + 20) / 220 → 3 columns; 7 items → 3 rows.
        UiKit.AssertRect(new Rect(110, 210, 200, 150), cells[0].GetScreenRect());
        UiKit.AssertRect(new Rect(330, 210, 200, 150), cells[1].GetScreenRect());
        // The fourth item opens the second row, at 210 + 150 + 10 = 370.
        UiKit.AssertRect(new Rect(110, 370, 200, 150), cells[3].GetScreenRect());
        UiKit.AssertRect(new Rect(110, 530, 200, 150), cells[6].GetScreenRect());
        // The last row holds a single item but counts at full height, for a total of 490.
        Assert.Equal(10 + 3 * 150 + 2 * 10 + 10, grid.GetScreenRect().height, 2);
    }

    [Fact]
    public void Wrapped_text_grows_a_fitted_row()
    {
        using var w = TestWorld.Create();
        var canvas = UiKit.Canvas();
        var list = UiKit.Rect(canvas.transform, "List", 0, 0, 300, 10);
        list.gameObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var label = UiKit.Rect(list, "Label", 0, 0, 10, 10).gameObject.AddComponent<Text>();
        label.fontSize = 20;
        label.text = "short";
        w.Step();
        float one = list.GetScreenRect().height;
        // One line at font size 20 is 24 high, the unit for the line count below.
        Assert.Equal(24f, one, 1);
        label.text = string.Join(' ', Enumerable.Repeat("wrapping words", 12));
        w.Step();
        float many = list.GetScreenRect().height;
        Assert.True(many >= one * 3, "wrapped text should take several lines, height " + many);
        // Wraps the same text at the list's width of 300, the width the group gives the label in
        // place of its initial 10.
        var lines = TextLayout.Wrap(label.PlainText, 20, false, 300, EstimatedTextMeasurer.Instance);
        // A line may exceed the width only when it is a single word, with no space to break at.
        Assert.All(lines, l => Assert.True(EstimatedTextMeasurer.Instance.Measure(l, 20, false).X <= 300 || !l.Contains(' ')));
        Assert.Equal(lines.Count * 24f, many, 1);
    }

    // A column of two 40-high rows under a vertical group.
    private static (RectTransform List, RectTransform Second) Column(Transform parent, string name)
    {
        var list = UiKit.Rect(parent, name, 0, 0, 200, 200);
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childForceExpandHeight = false;
        // Overwritten on each turn, so after the loop it holds the lower row, which belongs 40
        // below the top of the list.
        RectTransform second = null!;
        for (int i = 0; i < 2; i++)
        {
            second = UiKit.Rect(list, name + "Row" + i, 0, 0, 50, 10);
            second.gameObject.AddComponent<LayoutElement>().preferredHeight = 40;
        }
        return (list, second);
    }

    [Fact]
    public void A_plain_subtree_already_laid_out_is_laid_out_again_once_it_gains_a_group_by_any_road()
    {
        using var w = TestWorld.Create();
        var canvas = UiKit.Canvas();
        // Panels with nothing that lays out, passed over by the layout pass frame after frame.
        var plain = UiKit.Rect(canvas.transform, "Plain", 100, 100, 600, 600);
        var deep = UiKit.Rect(UiKit.Rect(plain, "Inner", 0, 0, 600, 600), "Deep", 0, 0, 600, 600);
        var target = UiKit.Rect(plain, "Target", 0, 0, 600, 600);
        var spawnPoint = UiKit.Rect(plain, "SpawnPoint", 0, 0, 600, 600);
        var hidden = UiKit.Rect(plain, "Hidden", 0, 0, 600, 600);
        hidden.gameObject.SetActive(false);
        // Several passes run first, so that the panels have already been seen as holding nothing
        // to arrange before a group appears.
        w.Steps(3);

        // A group added deep inside it.
        var a = UiKit.Rect(deep, "A", 0, 0, 200, 200);
        var a1 = UiKit.Rect(a, "A1", 0, 0, 50, 10);
        var a2 = UiKit.Rect(a, "A2", 0, 0, 50, 10);
        a1.gameObject.AddComponent<LayoutElement>().preferredHeight = 40;
        a2.gameObject.AddComponent<LayoutElement>().preferredHeight = 40;
        // LayoutElement only states a wish and arranges nothing by itself, so the subtree still
        // has no group after these steps.
        w.Steps(2);
        a.gameObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        w.Step();
        Assert.Equal(a.GetScreenRect().y + 40, a2.GetScreenRect().y, 2);

        // A column built away from any canvas, then moved under another plain panel.
        var away = new GameObject("Away", rectTransform: true).rectTransform!;
        var (b, b2) = Column(away, "B");
        w.Step();
        // Here the group arrives with a moved subtree, not as an added component, and the pass has
        // to notice that as well.
        b.SetParent(target, false);
        w.Step();
        Assert.Equal(b.GetScreenRect().y + 40, b2.GetScreenRect().y, 2);

        // A copy of a column spawned straight under a third.
        var copy = EngineObject.Instantiate(b.gameObject, spawnPoint).rectTransform!;
        var copy2 = (RectTransform)copy.GetChild(1);
        // The source was already arranged, so its copy could look right without any layout.
        // Pushing the row out of place proves that a pass ran on the copy.
        copy2.anchoredPosition = new Vector2(0, 300);
        w.Step();
        Assert.Equal(copy.GetScreenRect().y + 40, copy2.GetScreenRect().y, 2);

        // A column put inside the hidden panel while hidden is arranged once the panel shows.
        var (c, c2) = Column(hidden, "C");
        // Moved out of place for the same reason, so the later position must come from the pass
        // after the panel is shown.
        c2.anchoredPosition = new Vector2(0, 300);
        w.Steps(2);
        hidden.gameObject.SetActive(true);
        w.Step();
        Assert.Equal(c.GetScreenRect().y + 40, c2.GetScreenRect().y, 2);

        // And a row moved out of an arranged column into a plain panel is left where it is put.
        b2.SetParent(plain, false);
        b2.anchoredPosition = new Vector2(7, -9);
        w.Step();
        // The row's old group must no longer drive it, so the position set by hand survives the
        // step.
        Assert.Equal(new Vector2(7, -9), b2.anchoredPosition);
    }
}
