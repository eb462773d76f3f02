/*
 * Stacks children along a main axis, which the subclass picks through MainAxis, and aligns or
 * stretches them across it. Preferred adds up sizes along the main axis and takes the largest
 * across it. Arrange measures the children again, hands spare main-axis space to the flexible ones
 * and then places them in order. The two share only a reused child list, refilled in each call, so
 * neither needs the other to run first.
 */
using System.Numerics;

namespace Rackside.Engine.UI;

/// <summary>Rows or columns of children with spacing, padding and optional control of the children's sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    /// <summary>
    /// Has an effect only while childControlWidth is set; an uncontrolled child keeps its own
    /// width. The height pair works the same way.
    /// </summary>
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;

    [NotCloned]
    private List<RectTransform>? _kids;

    /// <summary>
    /// 0 lays out along X, 1 along Y; the width and height flags swap main and cross roles with it.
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
            // A controlled child of a column will get the full inner width, so its height is
            // measured against that; a row passes 0.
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

        // Up to 64 children the three buffers live on the stack; longer lists use the heap, so a
        // big list cannot exhaust the stack.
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
            Vector2 pref = controlMain || controlCross ? LayoutCalc.PreferredSize(k, kidWidth) : Vector2.Zero;
            mains[i] = controlMain ? (main == 0 ? pref.X : pref.Y) : cur;
            float f = le is null || !le.enabled ? -1 : (main == 0 ? le.flexibleWidth : le.flexibleHeight);
            // A positive flexible size is the child's weight. Otherwise, including a missing or
            // disabled LayoutElement (-1), force-expand gives weight 1 and no expansion gives 0.
            flex[i] = controlMain ? (f > 0 ? f : (expandMain ? 1 : 0)) : 0;
            float fc = le is null || !le.enabled ? -1 : (main == 0 ? le.flexibleHeight : le.flexibleWidth);
            float prefCross = main == 0 ? pref.Y : pref.X;
            // A controlled child fills the cross axis when expanded or flexible, else takes its
            // preferred size capped to the inner space. An uncontrolled one keeps its size, even
            // if larger.
            crosses[i] = controlCross ? ((expandCross || fc > 0) ? innerCross : MathF.Min(prefCross, innerCross)) : curCross;
            total += mains[i];
            flexSum += flex[i];
        }
        total += spacing * (kids.Count - 1);
        float extra = innerMain - total;
        if (extra > 0 && flexSum > 0)
        {
            // Spare space is split by weight: 300 inside, children of 50 and 100 and a gap of 10
            // leave 140, so weights 1 and 3 add 35 and 105. Without spare space nothing shrinks,
            // and the children run past the end.
            for (int i = 0; i < kids.Count; i++) mains[i] += extra * flex[i] / flexSum;
            total = innerMain;
        }
        // Alignment along the main axis matters only when no child took the spare space; after a
        // flexible split, total equals innerMain and lead is 0.
        float lead = MathF.Max(0, innerMain - total) * AlignFactor(childAlignment, main == 0 ? 0 : 1);
        float crossAlign = AlignFactor(childAlignment, main == 0 ? 1 : 0);
        float pos = lead;
        for (int i = 0; i < kids.Count; i++)
        {
            // Not clamped, so for a child larger than the inner space this offset can be negative.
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
