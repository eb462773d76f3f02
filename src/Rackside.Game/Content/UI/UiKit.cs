using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>The game's panel look: one palette and a few builders, so every screen reads as the same game.</summary>
public static class Theme
{
    public static readonly Color Ink = Color.FromBytes(0x1F, 0x24, 0x33);
    public static readonly Color Paper = Color.FromBytes(0xFA, 0xF7, 0xF2);
    public static readonly Color PanelDark = new(0.09f, 0.1f, 0.14f, 0.86f);
    public static readonly Color PanelLight = Color.FromBytes(0xFF, 0xFD, 0xF8, 0xF5);
    public static readonly Color Accent = Color.FromBytes(0xD9, 0x5C, 0x40);
    public static readonly Color AccentDark = Color.FromBytes(0xA8, 0x3F, 0x2A);
    public static readonly Color Good = Color.FromBytes(0x3F, 0xA3, 0x5B);
    public static readonly Color Warn = Color.FromBytes(0xE0, 0x9F, 0x1F);
    public static readonly Color Muted = Color.FromBytes(0x8A, 0x8F, 0x9C);
    public static readonly Color Sky = Color.FromBytes(0x4A, 0x90, 0xD9);
    public static readonly Color White = Color.white;

    // The dark sheets of the shop, delivery, top-bar and pricing screens.
    public static readonly Color Backdrop = new(0.06f, 0.07f, 0.09f, 0.72f);
    public static readonly Color Sheet = new(0.11f, 0.13f, 0.17f, 0.98f);
    public static readonly Color Card = new(0.18f, 0.21f, 0.27f, 1f);
    public static readonly Color CardLight = new(0.25f, 0.29f, 0.36f, 1f);
    public static readonly Color Confirm = new(0.16f, 0.62f, 0.36f, 1f);
    public static readonly Color Danger = new(0.82f, 0.26f, 0.24f, 1f);
    public static readonly Color Info = new(0.2f, 0.46f, 0.86f, 1f);
    public static readonly Color Gold = new(0.96f, 0.74f, 0.2f, 1f);
    /// <summary>Secondary text on a dark sheet; <see cref="Muted"/> is the one for light panels.</summary>
    public static readonly Color MutedOnDark = new(0.72f, 0.76f, 0.82f, 1f);

    public const int TitleSize = 48;
    public const int HeadSize = 36;
    public const int BodySize = 30;
    public const int SmallSize = 24;
}

/// <summary>
/// The game's panel builders. Two ways to place a rect: by an anchor point of its parent (<see cref="At"/>, y up),
/// or by its top-left corner in reference pixels (the overloads taking left, top, width, height; y down).
/// </summary>
public static class UiKit
{
    /// <summary>A screen-space canvas that fills the window, scaled from 1920 × 1080.</summary>
    public static GameObject Canvas(string name, int sortingOrder, Transform? parent = null)
    {
        var go = new GameObject(name, rectTransform: true);
        if (parent != null) go.transform.SetParent(parent, false);
        go.layer = LayerMask.NameToLayer("UI");
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        go.rectTransform!.SetAnchorsStretch();
        return go;
    }

    /// <summary>An unplaced rect; with no parent it is a template to be parented later.</summary>
    public static RectTransform Rect(Transform? parent, string name)
    {
        var go = new GameObject(name, rectTransform: true);
        if (parent != null) go.transform.SetParent(parent, false);
        go.layer = LayerMask.NameToLayer("UI");
        return go.rectTransform!;
    }

    /// <summary>A rect placed by its top-left corner in the parent (reference pixels, y down).</summary>
    public static RectTransform Rect(Transform? parent, string name, float left, float top, float width, float height)
    {
        var rt = Rect(parent, name);
        rt.SetTopLeft(left, top, width, height);
        return rt;
    }

    /// <summary>A rect filling its parent minus margins.</summary>
    public static RectTransform FillRect(Transform parent, string name, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        var rt = Rect(parent, name);
        rt.SetAnchorsStretch(left, right, top, bottom);
        return rt;
    }

    /// <summary>Places a rect at an anchor point of its parent (0..1, y up) with a size and an offset.</summary>
    public static RectTransform At(this RectTransform rt, float ax, float ay, float w, float h, float x = 0, float y = 0)
    {
        rt.SetAnchorsPoint(new Vector2(ax, ay), new Vector2(w, h), new Vector2(x, y));
        return rt;
    }

    public static RectTransform Fill(this RectTransform rt, float inset = 0)
    {
        rt.SetAnchorsStretch(inset, inset, inset, inset);
        return rt;
    }

    public static Image Panel(Transform? parent, string name, Color color, float cornerRadius = 18f, bool blocks = true)
        => Graphic(Rect(parent, name), color, cornerRadius, blocks);

    public static Image Panel(Transform? parent, string name, float left, float top, float width, float height, Color color, float radius = 18f)
        => Graphic(Rect(parent, name, left, top, width, height), color, radius, true);

    /// <summary>A panel filling its parent, square unless given a radius.</summary>
    public static Image FillPanel(Transform parent, string name, Color color, float radius = 0f)
        => Graphic(FillRect(parent, name), color, radius, true);

    private static Image Graphic(RectTransform rt, Color color, float cornerRadius, bool blocks)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = cornerRadius;
        img.raycastTarget = blocks;
        return img;
    }

    /// <summary>A picture that keeps its aspect and lets clicks through.</summary>
    public static Image Icon(Transform parent, string name, float left, float top, float size)
    {
        var img = Rect(parent, name, left, top, size, size).gameObject.AddComponent<Image>();
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A full-screen, see-through input blocker behind a modal panel.</summary>
    public static Image Blocker(Transform parent, float dim = 0.45f)
    {
        var img = Panel(parent, "Blocker", new Color(0, 0, 0, dim), 0f);
        img.rectTransform.Fill();
        return img;
    }

    public static Text Label(Transform parent, string name, string text, int size = 32, Color? color = null,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
        => TextOn(Rect(parent, name), text, size, color ?? Theme.Ink, align, bold);

    /// <summary>A one-line label placed by its top-left corner; white unless told, and it never wraps.</summary>
    public static Text Label(Transform parent, string name, float left, float top, float width, float height, string text,
        int size = Theme.BodySize, TextAnchor anchor = TextAnchor.MiddleLeft, bool bold = false, Color? color = null)
    {
        var t = TextOn(Rect(parent, name, left, top, width, height), text, size, color ?? Theme.White, anchor, bold);
        t.wrap = false;
        return t;
    }

    private static Text TextOn(RectTransform rt, string text, int size, Color color, TextAnchor align, bool bold)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A rounded button with a centred label and an optional key hint badge.</summary>
    public static Button Button(Transform parent, string name, string label, Color color, int fontSize = 34, string keyHint = "", Color? textColor = null)
    {
        var img = Panel(parent, name, color, 16f);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.keyHint = keyHint;
        var t = Label(img.transform, "Text", label, fontSize, textColor ?? Theme.White, TextAnchor.MiddleCenter, true);
        t.rectTransform.Fill(6);
        return b;
    }

    /// <summary>A placed rounded button with a bold centred caption in the child "Label".</summary>
    public static Button Button(Transform parent, string name, float left, float top, float width, float height, string caption,
        Color color, int size = Theme.BodySize)
    {
        var img = Panel(parent, name, left, top, width, height, color, MathF.Min(16f, height * 0.3f));
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var label = Label(img.transform, "Label", 0, 0, width, height, caption, size, TextAnchor.MiddleCenter, true);
        label.rectTransform.SetAnchorsStretch();
        return b;
    }

    /// <summary>A vertical scroll list: viewport clipped to the rect, content growing with its rows.</summary>
    public static RectTransform ScrollList(Transform parent, string name, float left, float top, float width, float height, float spacing, out ScrollRect scroll)
    {
        var view = Panel(parent, name, left, top, width, height, new Color(0, 0, 0, 0.18f), 12f);
        view.gameObject.AddComponent<RectMask2D>();
        scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = Rect(view.transform, "Content", 0, 0, width, 0);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.sizeDelta = new Vector2(0, 0);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = spacing;
        layout.padding = new RectOffset { left = 10, right = 10, top = 10, bottom = 10 };
        layout.childForceExpandHeight = false;
        layout.childControlHeight = false;
        var fit = content.gameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = FitMode.PreferredSize;
        scroll.content = content;
        scroll.viewport = view.rectTransform;
        scroll.vertical = true;
        return content;
    }

    /// <summary>The game's one money text (<see cref="Utilities.MoneyText"/>), at hand where panels are built.</summary>
    public static string Money(float value) => Utilities.MoneyText(value);

    /// <summary>Presses the button with a named action's key and shows that key, whatever it is rebound to.</summary>
    public static Button Bound(this Button b, string action)
    {
        b.keyAction = action;
        return b;
    }

    public static Slider Slider(Transform parent, string name, float min, float max, float value, Color fill)
    {
        var track = Panel(parent, name, new Color(0, 0, 0, 0.18f), 10f);
        var s = track.gameObject.AddComponent<Slider>();
        var fillArea = Rect(track.transform, "Fill Area");
        fillArea.Fill();
        var f = Panel(fillArea, "Fill", fill, 10f, false);
        f.rectTransform.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        f.rectTransform.offsetMin = Vector2.Zero;
        f.rectTransform.offsetMax = Vector2.Zero;
        var handleArea = Rect(track.transform, "Handle Slide Area");
        handleArea.Fill();
        var h = Panel(handleArea, "Handle", Theme.White, 18f);
        h.rectTransform.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        h.rectTransform.sizeDelta = new Vector2(36, 12);
        s.fillRect = f.rectTransform;
        s.handleRect = h.rectTransform;
        s.targetGraphic = h;
        s.minValue = min;
        s.maxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }
}
