/*
 * Builds screen UI in code from one palette. Rect is the base step: it makes a child object on the
 * UI layer, Panel adds an image to it and Label a text, while Button and Slider are assembled from
 * those pieces. Builders return the component or rect they made, so callers can go on to place it
 * with At or Fill. No state is kept here besides the fixed colours.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>The game's panel look: one palette and a few builders, so every screen reads as the same game.</summary>
public static class Theme
{
    public static readonly Color Ink = Color.FromBytes(0x1F, 0x24, 0x33);
    public static readonly Color Paper = Color.FromBytes(0xFA, 0xF7, 0xF2);
    public static readonly Color PanelDark = new(0.09f, 0.1f, 0.14f, 0.86f);
    /// <summary>
    /// The fourth byte is alpha: 0xF5 of 255 is about 0.96, so a little of the scene still shows
    /// through.
    /// </summary>
    public static readonly Color PanelLight = Color.FromBytes(0xFF, 0xFD, 0xF8, 0xF5);
    public static readonly Color Accent = Color.FromBytes(0xD9, 0x5C, 0x40);
    public static readonly Color AccentDark = Color.FromBytes(0xA8, 0x3F, 0x2A);
    public static readonly Color Good = Color.FromBytes(0x3F, 0xA3, 0x5B);
    public static readonly Color Warn = Color.FromBytes(0xE0, 0x9F, 0x1F);
    public static readonly Color Muted = Color.FromBytes(0x8A, 0x8F, 0x9C);
    public static readonly Color Sky = Color.FromBytes(0x4A, 0x90, 0xD9);
    public static readonly Color White = Color.white;
}

public static class UiKit
{
    /// <summary>A screen-space canvas that fills the window, scaled from 1920 × 1080.</summary>
    public static GameObject Canvas(string name, int sortingOrder, Transform? parent = null)
    {
        var go = new GameObject(name, rectTransform: true);
        // False keeps the local values instead of the world placement, so the canvas follows its
        // parent's frame.
        if (parent is not null) go.transform.SetParent(parent, false);
        go.layer = LayerMask.NameToLayer("UI");
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        go.rectTransform!.SetAnchorsStretch();
        return go;
    }

    /// <summary>
    /// Sets no anchors or size, so the caller has to place the result, usually with At or Fill.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name)
    {
        var go = new GameObject(name, rectTransform: true);
        go.transform.SetParent(parent, false);
        go.layer = LayerMask.NameToLayer("UI");
        return go.rectTransform!;
    }

    /// <summary>Places a rect at an anchor point of its parent (0..1, y up) with a size and an offset.</summary>
    public static RectTransform At(this RectTransform rt, float ax, float ay, float w, float h, float x = 0, float y = 0)
    {
        // For example, ax 1 and ay 1 pick the parent's top right corner, and an offset of (-20,
        // -20) then shifts the rect left and down from it.
        rt.SetAnchorsPoint(new Vector2(ax, ay), new Vector2(w, h), new Vector2(x, y));
        return rt;
    }

    /// <summary>
    /// Stretches the rect over its parent, less the inset on all four sides; 0 covers the parent
    /// exactly.
    /// </summary>
    public static RectTransform Fill(this RectTransform rt, float inset = 0)
    {
        rt.SetAnchorsStretch(inset, inset, inset, inset);
        return rt;
    }

    public static Image Panel(Transform parent, string name, Color color, float cornerRadius = 18f, bool blocks = true)
    {
        var rt = Rect(parent, name);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = cornerRadius;
        // When false, pointer hits pass through to whatever lies behind, which suits purely
        // decorative images.
        img.raycastTarget = blocks;
        return img;
    }

    /// <summary>A full-screen, see-through input blocker behind a modal panel.</summary>
    public static Image Blocker(Transform parent, float dim = 0.45f)
    {
        // Blocking comes from Panel's default raycast target, not from the tint, and radius 0
        // leaves no open corners. It covers just its parent, so that parent must span the screen.
        var img = Panel(parent, "Blocker", new Color(0, 0, 0, dim), 0f);
        img.rectTransform.Fill();
        return img;
    }

    public static Text Label(Transform parent, string name, string text, int size = 32, Color? color = null,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var rt = Rect(parent, name);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color ?? Theme.Ink;
        t.alignment = align;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        // Text never takes pointer hits, so a tap on a button's caption reaches the button's
        // image.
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

    public static Slider Slider(Transform parent, string name, float min, float max, float value, Color fill)
    {
        // The track and the handle take pointer hits; the fill does not.
        var track = Panel(parent, name, new Color(0, 0, 0, 0.18f), 10f);
        var s = track.gameObject.AddComponent<Slider>();
        var fillArea = Rect(track.transform, "Fill Area");
        fillArea.Fill();
        var f = Panel(fillArea, "Fill", fill, 10f, false);
        // Both x anchors start at 0, so with zero offsets the fill has no width at first and spans
        // the full height.
        f.rectTransform.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        f.rectTransform.offsetMin = Vector2.Zero;
        f.rectTransform.offsetMax = Vector2.Zero;
        var handleArea = Rect(track.transform, "Handle Slide Area");
        handleArea.Fill();
        var h = Panel(handleArea, "Handle", Theme.White, 18f);
        h.rectTransform.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        // The x anchors coincide, so 36 is the handle's width; the y anchors stretch, so 12 is
        // added to the track's height: a 20 high track gets a 32 high handle.
        h.rectTransform.sizeDelta = new Vector2(36, 12);
        s.fillRect = f.rectTransform;
        s.handleRect = h.rectTransform;
        s.targetGraphic = h;
        s.minValue = min;
        s.maxValue = max;
        // Set after the range and without raising the change event, so building a slider does not
        // look like user input.
        s.SetValueWithoutNotify(value);
        return s;
    }
}
