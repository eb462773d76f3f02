using System.Numerics;

namespace Rackside.Engine.UI;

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
        if (pw >= 0 && ph >= 0) return new Vector2(pw, ph);
        if (pw >= 0) width = pw;
        Vector2 natural;
        var group = go.GetComponent<LayoutGroup>();
        var text = go.GetComponent<Text>();
        if (group is not null && group.enabled) natural = group.Preferred(rt, width > 0 ? width : rt.rect.width);
        else if (text is not null && text.enabled) natural = TextLayout.PreferredSize(text, width > 0 ? width : rt.rect.width);
        else natural = rt.rect.size;
        if (hasLe)
        {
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

    // Bumped whenever a subtree may have gained a part that lays out: a fitter, group, slider, input field or
    // scroll view added anywhere, or any panel element given a new parent. Starts above the stamp of a new element.
    private static int s_partsVersion = 1;

    /// <summary>A fitter, group, slider, input field or scroll view: what the layout pass does something for.</summary>
    internal static bool TakesPartInLayout(Component c) => c is ContentSizeFitter or LayoutGroup or Slider or InputField or ScrollRect;

    /// <summary>Called when a component is added: one that lays out makes every element look again.</summary>
    internal static void OnComponentAdded(Component c)
    {
        if (TakesPartInLayout(c)) s_partsVersion++;
    }

    /// <summary>Called when a panel element is given a new parent: a subtree that lays out may have moved under another.</summary>
    internal static void OnReparented() => s_partsVersion++;

    /// <summary>
    /// Whether anything in this element's subtree (itself included, active or not, destroyed or not) lays out.
    /// A subtree with nothing that lays out is left alone by the pass, which would only work out sizes in it that
    /// nobody keeps: the labels on every rack and above every customer's head are such subtrees. Remembered per
    /// element until something that could change the answer happens anywhere.
    /// </summary>
    internal static bool HasLayoutParts(RectTransform rt)
    {
        if (rt._layoutPartsStamp == s_partsVersion) return rt._hasLayoutParts;
        bool has = false;
        var comps = rt.gameObject._components;
        for (int i = 0; i < comps.Count && !has; i++) has = TakesPartInLayout(comps[i]);
        // Every child is asked, so the whole subtree is stamped in this one walk.
        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is RectTransform c && HasLayoutParts(c)) has = true;
        }
        rt._layoutPartsStamp = s_partsVersion;
        rt._hasLayoutParts = has;
        return has;
    }

    /// <summary>Fits, arranges and recurses, top-down, so children see their parent's final size.</summary>
    public static void LayoutTree(RectTransform rt, Vector2 parentSize, bool isRoot)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy || !HasLayoutParts(rt)) return;
        // One walk over the object's components finds the first live one of each kind that takes part in layout
        // (as GetComponent would, five times over, for every element of every canvas in every frame).
        ContentSizeFitter? fitter = null;
        LayoutGroup? group = null;
        Slider? slider = null;
        InputField? field = null;
        ScrollRect? scroll = null;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case ContentSizeFitter f when fitter == null:
                    fitter = f;
                    break;
                case LayoutGroup g when group == null:
                    group = g;
                    break;
                case Slider sl when slider == null:
                    slider = sl;
                    break;
                case InputField fi when field == null:
                    field = fi;
                    break;
                case ScrollRect sr when scroll == null:
                    scroll = sr;
                    break;
            }
        }
        if (!isRoot && fitter != null && fitter.enabled) Fit(rt, fitter, parentSize);
        var size = isRoot ? parentSize : rt.ComputeSize(parentSize);
        if (group != null && group.enabled) group.Arrange(rt, size);
        if (slider != null) slider.UpdateVisuals();
        if (field != null) field.Refresh();
        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is RectTransform c) LayoutTree(c, size, false);
        }
        if (scroll != null && scroll.enabled) scroll.Clamp();
    }

    private static void Fit(RectTransform rt, ContentSizeFitter f, Vector2 parentSize)
    {
        var span = (rt.anchorMax - rt.anchorMin) * parentSize;
        var sd = rt.sizeDelta;
        if (f.horizontalFit != FitMode.Unconstrained)
        {
            float w = f.horizontalFit == FitMode.PreferredSize ? PreferredSize(rt, 0).X : MinSize(rt).X;
            sd.X = w - span.X;
        }
        if (f.verticalFit != FitMode.Unconstrained)
        {
            float width = span.X + sd.X;
            float h = f.verticalFit == FitMode.PreferredSize ? PreferredSize(rt, width).Y : MinSize(rt).Y;
            sd.Y = h - span.Y;
        }
        rt.sizeDelta = sd;
    }
}
