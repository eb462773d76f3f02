/*
 * Creates UI objects in code and returns the component a caller goes on to configure. Rect and
 * Fill make a bare object and set its anchors; Panel, FillPanel, Label and Icon add one graphic to
 * such an object, and Button and ScrollList are composed from those. No created object is cached,
 * so a second call with the same name builds a second object. Parents have to exist before their
 * children, because positions are given in the parent's space.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// Builders for the ordering, top-bar and pricing panels: rects placed by their top-left corner in the parent
/// (reference pixels, y down), rounded cards, big labels and labelled buttons, in one palette.
/// </summary>
public static class PanelKit
{
    /// <summary>
    /// Components are red, green, blue and alpha from 0 to 1. Backdrop's alpha of 0.72 lets what
    /// lies behind it show through, while Card and CardLight are opaque.
    /// </summary>
    public static readonly Color Backdrop = new(0.06f, 0.07f, 0.09f, 0.72f);
    public static readonly Color Sheet = new(0.11f, 0.13f, 0.17f, 0.98f);
    public static readonly Color Card = new(0.18f, 0.21f, 0.27f, 1f);
    public static readonly Color CardLight = new(0.25f, 0.29f, 0.36f, 1f);
    public static readonly Color Accent = new(0.16f, 0.62f, 0.36f, 1f);
    public static readonly Color Danger = new(0.82f, 0.26f, 0.24f, 1f);
    public static readonly Color Info = new(0.2f, 0.46f, 0.86f, 1f);
    public static readonly Color Gold = new(0.96f, 0.74f, 0.2f, 1f);
    public static readonly Color Muted = new(0.72f, 0.76f, 0.82f, 1f);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// BodySize has to stay const, because Label and Button use it as a default argument.
    /// </summary>
    public const int TitleSize = 48;
    public const int HeadSize = 36;
    public const int BodySize = 30;
    public const int SmallSize = 24;

    public static Canvas Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name, rectTransform: true);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        return c;
    }

    /// <summary>
    /// Anchors and pivot sit at the top-left corner, so left and top are plain distances from the
    /// parent's corner. Top is negated because anchoredPosition grows upwards: left 20, top 30
    /// becomes (20, -30). A null parent leaves the object at the root.
    /// </summary>
    public static RectTransform Rect(Transform? parent, string name, float left, float top, float width, float height)
    {
        var go = new GameObject(name, rectTransform: true);
        if (parent is not null) go.transform.SetParent(parent, false);
        var rt = go.rectTransform!;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(width, height);
        rt.anchoredPosition = new Vector2(left, -top);
        return rt;
    }

    /// <summary>A rect filling its parent minus margins.</summary>
    public static RectTransform Fill(Transform parent, string name, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        var go = new GameObject(name, rectTransform: true);
        go.transform.SetParent(parent, false);
        // Margins go in the order left, right, top, bottom, which named arguments make harder to
        // mix up.
        go.rectTransform!.SetAnchorsStretch(left, right, top, bottom);
        return go.rectTransform!;
    }

    public static Image Panel(Transform? parent, string name, float left, float top, float width, float height, Color color, float radius = 18f)
    {
        var img = Rect(parent, name, left, top, width, height).gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        return img;
    }

    public static Image FillPanel(Transform parent, string name, Color color, float radius = 0f)
    {
        var img = Fill(parent, name).gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        return img;
    }

    public static Text Label(Transform parent, string name, float left, float top, float width, float height, string text,
        int size = BodySize, TextAnchor anchor = TextAnchor.MiddleLeft, bool bold = false, Color? color = null)
    {
        var t = Rect(parent, name, left, top, width, height).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = anchor;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        // The colour parameter is nullable because Color.white is no compile-time constant and so
        // cannot be the default value itself.
        t.color = color ?? Color.white;
        // Taps pass through the text to whatever lies beneath, which is how a button's caption
        // leaves the click to the button's image.
        t.raycastTarget = false;
        t.wrap = false;
        return t;
    }

    /// <summary>A rounded button with a centred caption in the child "Label".</summary>
    public static Button Button(Transform parent, string name, float left, float top, float width, float height, string caption,
        Color color, int size = BodySize)
    {
        // The corner radius is 30% of the height, capped at 16: a height of 40 gives 12, and a
        // height of 60 would give 18 but gets 16.
        var img = Panel(parent, name, left, top, width, height, color, MathF.Min(16f, height * 0.3f));
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var label = Label(img.transform, "Label", 0, 0, width, height, caption, size, TextAnchor.MiddleCenter, true);
        // Stretched anchors replace the fixed rect from Label, so the caption follows the button
        // if it is resized later.
        label.rectTransform.SetAnchorsStretch();
        return b;
    }

    public static Image Icon(Transform parent, string name, float left, float top, float size)
    {
        var img = Rect(parent, name, left, top, size, size).gameObject.AddComponent<Image>();
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A vertical scroll list: viewport clipped to the rect, content growing with its rows.</summary>
    public static RectTransform ScrollList(Transform parent, string name, float left, float top, float width, float height, float spacing, out ScrollRect scroll)
    {
        var view = Panel(parent, name, left, top, width, height, new Color(0, 0, 0, 0.18f), 12f);
        view.gameObject.AddComponent<RectMask2D>();
        scroll = view.gameObject.AddComponent<ScrollRect>();
        // The width passed here is overridden below: with anchors spanning the view from left to
        // right, a sizeDelta of 0 means exactly as wide as the view.
        var content = Rect(view.transform, "Content", 0, 0, width, 0);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.sizeDelta = new Vector2(0, 0);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = spacing;
        layout.padding = new RectOffset { left = 10, right = 10, top = 10, bottom = 10 };
        layout.childForceExpandHeight = false;
        // Rows keep their own heights, so each row needs one set before it is added.
        layout.childControlHeight = false;
        var fit = content.gameObject.AddComponent<ContentSizeFitter>();
        // The fitter drives the content height from the layout: three rows of 100 with a spacing
        // of 10 give 300 + 20 + 20 of padding, so 340.
        fit.verticalFit = FitMode.PreferredSize;
        scroll.content = content;
        scroll.viewport = view.rectTransform;
        scroll.vertical = true;
        // Rows belong under the returned content, not under the view, or they would neither be
        // laid out nor scroll.
        return content;
    }

    public static string Money(float value) => "$" + Utilities.FormatToTwoDecimalPlaces(value);
}
