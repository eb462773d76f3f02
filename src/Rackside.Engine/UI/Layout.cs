/*
 * Sizes and positions UI children as a layout pass walks a canvas tree. LayoutTree goes from
 * parent to child: it fits an element to its content where asked, settles its size, lets its group
 * place the children, then recurses with that size. Measuring runs through PreferredSize, which
 * asks a group's Preferred, and a row or column in turn asks PreferredSize about its children.
 * Groups write their results straight into the children's rects; the child lists they hold are
 * scratch space, refilled on every call.
 */
using System.Numerics;

namespace Rackside.Engine;

/// <summary>Size wishes of one element inside a layout group. Negative means "not set".</summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout;
    public float minWidth = -1;
    public float minHeight = -1;
    public float preferredWidth = -1;
    public float preferredHeight = -1;
    /// <summary>
    /// Weight for sharing out spare room along a row or column, used only when the group controls
    /// that axis. Just values above zero count; across the group, any such value makes the child
    /// fill the inner size.
    /// </summary>
    public float flexibleWidth = -1;
    public float flexibleHeight = -1;
}

/// <summary>Base of the groups that place their children (the layout pass calls <see cref="Arrange"/>).</summary>
public abstract class LayoutGroup : Component
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    public RectTransform rectTransform => gameObject.rectTransform ?? throw new InvalidOperationException(name + " has no RectTransform");

    /// <summary>Preferred size of the group from its children (reference pixels); the width is the one it will get.</summary>
    internal abstract Vector2 Preferred(RectTransform self, float width);

    /// <summary>Sets the children's rects inside a group of the given size.</summary>
    internal abstract void Arrange(RectTransform self, Vector2 size);

    /// <summary>
    /// Refills the list with the children that take part, in sibling order, which is also the
    /// placing order. Preferred and Arrange both go through here, so they measure and place by the
    /// same selection.
    /// </summary>
    internal static void Children(RectTransform self, List<RectTransform> into)
    {
        into.Clear();
        for (int i = 0; i < self.childCount; i++)
        {
            if (self.GetChild(i) is not RectTransform c || !c.gameObject.activeSelf) continue;
            var le = c.gameObject.GetComponent<LayoutElement>();
            // A disabled LayoutElement cannot take its child out of the layout.
            if (le is not null && le.enabled && le.ignoreLayout) continue;
            into.Add(c);
        }
    }

    /// <summary>Places a child by its top-left corner relative to the parent's top-left (y down) and its size.</summary>
    internal static void Place(RectTransform child, float left, float top, float w, float h)
    {
        var p = child.pivot;
        // Both anchors sit on the parent's top-left corner, so the anchor span is zero and
        // sizeDelta is the full size.
        child.anchorMin = new Vector2(0, 1);
        child.anchorMax = new Vector2(0, 1);
        child.sizeDelta = new Vector2(w, h);
        // The anchored position locates the pivot, with y pointing up, hence the pivot offset and
        // the minus sign. With pivot (0.5, 0.5), left 10, top 20 and size 100 x 40 it becomes (60,
        // -40).
        child.anchoredPosition = new Vector2(left + p.X * w, -(top + (1 - p.Y) * h));
    }

    /// <summary>
    /// Relies on TextAnchor values running in rows of three: the remainder is the column, the
    /// quotient the row. Value 5 gives 1 on axis 0 (right end) and 0.5 on axis 1 (middle).
    /// </summary>
    internal static float AlignFactor(TextAnchor a, int axis) => axis == 0 ? ((int)a % 3) * 0.5f : ((int)a / 3) * 0.5f;
}

/// <summary>Rows or columns of children with spacing, padding and optional control of the children's sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    /// <summary>
    /// Expanding along the main axis gives a child without a positive flexible size a weight of 1;
    /// across it, the child fills the inner size. Neither has an effect on an axis the group does
    /// not control.
    /// </summary>
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;

    [NotCloned]
    private List<RectTransform>? _kids;

    /// <summary>
    /// 0 lays out along the width, 1 along the height; the shared code picks widths or heights by
    /// it.
    /// </summary>
    protected abstract int MainAxis { get; }

    private List<RectTransform> Kids()
    {
        _kids ??= new List<RectTransform>();
        return _kids;
    }

    internal override Vector2 Preferred(RectTransform self, float width)
    {
        var kids = Kids();
        Children(self, kids);
        int main = MainAxis;
        float innerW = MathF.Max(0, width - padding.horizontal);
        float sumMain = 0, maxCross = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            bool controlW = childControlWidth, controlH = childControlHeight;
            // A column knows its children's width before measuring, so wrapped text gets the right
            // height. A row does not, and passes 0, which makes PreferredSize fall back on the
            // child's current width.
            float kidWidth = main == 1 ? (controlW ? innerW : k.sizeDelta.X) : 0f;
            var pref = LayoutCalc.PreferredSize(k, kidWidth);
            float w = controlW ? pref.X : k.rect.width;
            float h = controlH ? pref.Y : k.rect.height;
            if (main == 0)
            {
                sumMain += w;
                maxCross = MathF.Max(maxCross, h);
            }
            else
            {
                sumMain += h;
                maxCross = MathF.Max(maxCross, w);
            }
        }
        // Gaps lie only between children: three widths of 50 with spacing 10 and horizontal
        // padding 20 make 190.
        if (kids.Count > 1) sumMain += spacing * (kids.Count - 1);
        return main == 0
            ? new Vector2(sumMain + padding.horizontal, maxCross + padding.vertical)
            : new Vector2(maxCross + padding.horizontal, sumMain + padding.vertical);
    }

    internal override void Arrange(RectTransform self, Vector2 size)
    {
        var kids = Kids();
        Children(self, kids);
        if (kids.Count == 0) return;
        int main = MainAxis;
        float innerW = MathF.Max(0, size.X - padding.horizontal);
        float innerH = MathF.Max(0, size.Y - padding.vertical);
        float innerMain = main == 0 ? innerW : innerH;
        float innerCross = main == 0 ? innerH : innerW;
        bool controlMain = main == 0 ? childControlWidth : childControlHeight;
        bool controlCross = main == 0 ? childControlHeight : childControlWidth;
        bool expandMain = main == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool expandCross = main == 0 ? childForceExpandHeight : childForceExpandWidth;

        // Up to 64 children the working arrays live on the stack; longer lists use the heap to
        // keep stack use bounded.
        Span<float> mains = kids.Count <= 64 ? stackalloc float[kids.Count] : new float[kids.Count];
        Span<float> crosses = kids.Count <= 64 ? stackalloc float[kids.Count] : new float[kids.Count];
        Span<float> flex = kids.Count <= 64 ? stackalloc float[kids.Count] : new float[kids.Count];
        float total = 0, flexSum = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            var le = k.gameObject.GetComponent<LayoutElement>();
            float cur = main == 0 ? k.rect.width : k.rect.height;
            float curCross = main == 0 ? k.rect.height : k.rect.width;
            float kidWidth = main == 1 ? (controlCross ? innerW : k.sizeDelta.X) : 0f;
            // Measuring can walk a whole subtree, so it is skipped when neither axis is
            // controlled; the zero is then never used as a size.
            Vector2 pref = controlMain || controlCross ? LayoutCalc.PreferredSize(k, kidWidth) : Vector2.Zero;
            mains[i] = controlMain ? (main == 0 ? pref.X : pref.Y) : cur;
            float f = le is null || !le.enabled ? -1 : (main == 0 ? le.flexibleWidth : le.flexibleHeight);
            // An uncontrolled child keeps its size and so gets no weight.
            flex[i] = controlMain ? (f > 0 ? f : (expandMain ? 1 : 0)) : 0;
            float fc = le is null || !le.enabled ? -1 : (main == 0 ? le.flexibleHeight : le.flexibleWidth);
            float prefCross = main == 0 ? pref.Y : pref.X;
            // A controlled child is cut to the inner cross size, while an uncontrolled one may
            // exceed it.
            crosses[i] = controlCross ? ((expandCross || fc > 0) ? innerCross : MathF.Min(prefCross, innerCross)) : curCross;
            total += mains[i];
            flexSum += flex[i];
        }
        total += spacing * (kids.Count - 1);
        float extra = innerMain - total;
        // Spare room is split by weight. With 300 inside, sizes 50 and 100, spacing 10 and weights
        // 1 and 3, the extra 140 splits into 35 and 105, giving 85 and 205. The flexSum test also
        // prevents a division by zero. Nothing shrinks when the children are too long.
        if (extra > 0 && flexSum > 0)
        {
            for (int i = 0; i < kids.Count; i++) mains[i] += extra * flex[i] / flexSum;
            total = innerMain;
        }
        // Alignment along the main axis matters only if room is left over. Children that are too
        // long start at the leading padding and run past the far end.
        float lead = MathF.Max(0, innerMain - total) * AlignFactor(childAlignment, main == 0 ? 0 : 1);
        float crossAlign = AlignFactor(childAlignment, main == 0 ? 1 : 0);
        float pos = lead;
        for (int i = 0; i < kids.Count; i++)
        {
            // Negative when the child is larger than the inner size: 140 in 100, centred, starts
            // at -20 and sticks out equally on both sides.
            float crossOff = (innerCross - crosses[i]) * crossAlign;
            if (main == 0) Place(kids[i], padding.left + pos, padding.top + crossOff, mains[i], crosses[i]);
            else Place(kids[i], padding.left + crossOff, padding.top + pos, crosses[i], mains[i]);
            pos += mains[i] + spacing;
        }
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}

/// <summary>Children stacked, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Cells of one size, filled row by row from the top-left (the shop catalogue).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    [NotCloned]
    private List<RectTransform>? _kids;

    private int Columns(float width, int count)
    {
        if (constraint == GridConstraint.FixedColumnCount) return Math.Max(1, constraintCount);
        // Rounds up: 7 children in 2 rows need 4 columns. Cells still fill row by row, so fewer
        // rows may result than asked for: 5 children with a count of 4 give 2 columns and 3 rows.
        if (constraint == GridConstraint.FixedRowCount) return Math.Max(1, (count + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount));
        float inner = width - padding.horizontal;
        // One spacing is added because n columns have n - 1 gaps: 320 inside, cells of 100 and
        // spacing 10 give 330 / 110 = 3. The small constant keeps rounding from losing a column
        // that just fits.
        return Math.Max(1, (int)MathF.Floor((inner + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
    }

    internal override Vector2 Preferred(RectTransform self, float width)
    {
        _kids ??= new List<RectTransform>();
        Children(self, _kids);
        int n = _kids.Count;
        int cols = Columns(width, n);
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        // An empty grid still reports one cell of width, but no rows, so its height is the
        // vertical padding alone.
        int usedCols = Math.Min(cols, Math.Max(n, 1));
        float w = padding.horizontal + usedCols * cellSize.X + Math.Max(0, usedCols - 1) * spacing.X;
        float h = padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        return new Vector2(w, h);
    }

    internal override void Arrange(RectTransform self, Vector2 size)
    {
        _kids ??= new List<RectTransform>();
        Children(self, _kids);
        int n = _kids.Count;
        if (n == 0) return;
        int cols = Columns(size.X, n);
        int rows = (n + cols - 1) / cols;
        int usedCols = Math.Min(cols, n);
        float blockW = usedCols * cellSize.X + (usedCols - 1) * spacing.X;
        float blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        // The block of cells is aligned as a whole, so a part-filled last row stays at the block's
        // left edge. A block larger than the group gets no offset.
        float offX = MathF.Max(0, size.X - padding.horizontal - blockW) * AlignFactor(childAlignment, 0);
        float offY = MathF.Max(0, size.Y - padding.vertical - blockH) * AlignFactor(childAlignment, 1);
        for (int i = 0; i < n; i++)
        {
            int c = i % cols, r = i / cols;
            Place(_kids[i], padding.left + offX + c * (cellSize.X + spacing.X), padding.top + offY + r * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}

public enum FitMode
{
    Unconstrained,
    /// <summary>
    /// Takes the LayoutElement's minimum sizes; an unset minimum, or no enabled element, gives 0.
    /// </summary>
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rect to its content's preferred size (a catalogue list that grows with its rows).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;
}

/// <summary>Preferred sizes and the top-down layout pass over one canvas tree.</summary>
internal static class LayoutCalc
{
    /// <summary>Preferred size of an element given the width it will have (for wrapping text and stacked groups).</summary>
    public static Vector2 PreferredSize(RectTransform rt, float width)
    {
        var go = rt.gameObject;
        var le = go.GetComponent<LayoutElement>();
        bool hasLe = le is not null && le.enabled;
        float pw = hasLe && le!.preferredWidth >= 0 ? le.preferredWidth : -1;
        float ph = hasLe && le!.preferredHeight >= 0 ? le.preferredHeight : -1;
        // With both preferred sizes set the content is not measured and the minimums are not
        // consulted.
        if (pw >= 0 && ph >= 0) return new Vector2(pw, ph);
        // A fixed width replaces the offered one, so the height is measured at the width the
        // element asks for.
        if (pw >= 0) width = pw;
        Vector2 natural;
        var group = go.GetComponent<LayoutGroup>();
        var text = go.GetComponent<Text>();
        // An enabled group takes precedence over text on the same object. A width of 0 or less
        // means unknown and is replaced by the current one.
        if (group is not null && group.enabled) natural = group.Preferred(rt, width > 0 ? width : rt.rect.width);
        else if (text is not null && text.enabled) natural = TextLayout.PreferredSize(text, width > 0 ? width : rt.rect.width);
        else natural = rt.rect.size;
        if (hasLe)
        {
            // Minimums raise only measured sizes: preferredWidth 80 with minWidth 120 still
            // returns 80.
            if (le!.minWidth >= 0) natural.X = MathF.Max(natural.X, le.minWidth);
            if (le.minHeight >= 0) natural.Y = MathF.Max(natural.Y, le.minHeight);
        }
        return new Vector2(pw >= 0 ? pw : natural.X, ph >= 0 ? ph : natural.Y);
    }

    private static Vector2 MinSize(RectTransform rt)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        if (le is null || !le.enabled) return Vector2.Zero;
        return new Vector2(MathF.Max(0, le.minWidth), MathF.Max(0, le.minHeight));
    }

    /// <summary>Fits, arranges and recurses, top-down, so children see their parent's final size.</summary>
    public static void LayoutTree(RectTransform rt, Vector2 parentSize, bool isRoot)
    {
        if (!rt.gameObject.activeInHierarchy) return;
        if (!isRoot)
        {
            var fitter = rt.gameObject.GetComponent<ContentSizeFitter>();
            // Must come before the size is computed, as it changes sizeDelta. The root is not
            // fitted; its size is given by the caller.
            if (fitter is not null && fitter.enabled) Fit(rt, fitter, parentSize);
        }
        var size = isRoot ? parentSize : rt.ComputeSize(parentSize);
        var group = rt.gameObject.GetComponent<LayoutGroup>();
        // Runs before the recursion, because it writes the child rects from which the children's
        // own sizes are computed.
        if (group is not null && group.enabled) group.Arrange(rt, size);
        var slider = rt.gameObject.GetComponent<Slider>();
        slider?.UpdateVisuals();
        var field = rt.gameObject.GetComponent<InputField>();
        field?.Refresh();
        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is RectTransform c) LayoutTree(c, size, false);
        }
        var scroll = rt.gameObject.GetComponent<ScrollRect>();
        // Clamped after the children, since a fitter on one of them may just have changed the
        // content's size.
        if (scroll is not null && scroll.enabled) scroll.Clamp();
    }

    private static void Fit(RectTransform rt, ContentSizeFitter f, Vector2 parentSize)
    {
        // The part of the size that comes from stretched anchors; sizeDelta holds only the
        // difference. Anchors 0 to 1 in a parent 400 wide with a wanted width of 250 give -150.
        var span = (rt.anchorMax - rt.anchorMin) * parentSize;
        var sd = rt.sizeDelta;
        if (f.horizontalFit != FitMode.Unconstrained)
        {
            float w = f.horizontalFit == FitMode.PreferredSize ? PreferredSize(rt, 0).X : MinSize(rt).X;
            sd.X = w - span.X;
        }
        if (f.verticalFit != FitMode.Unconstrained)
        {
            // Width is settled first because wrapped text and stacked groups get their height from
            // it. If the width is unconstrained, this is the one it already has.
            float width = span.X + sd.X;
            float h = f.verticalFit == FitMode.PreferredSize ? PreferredSize(rt, width).Y : MinSize(rt).Y;
            sd.Y = h - span.Y;
        }
        rt.sizeDelta = sd;
    }
}
