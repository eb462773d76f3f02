using System.Numerics;

namespace Rackside.Engine;

/// <summary>Anything drawn on a panel: a colour, and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;

    /// <summary>When set, this graphic catches pointer hits and blocks everything under it.</summary>
    public bool raycastTarget = true;

    /// <summary>The control whose state colour tints this graphic (set when a control targets it).</summary>
    internal Selectable? _tintSource;

    public RectTransform rectTransform => gameObject.rectTransform ?? throw new InvalidOperationException(name + " has no RectTransform: create panel objects with rectTransform: true");

    /// <summary>The tint from a selectable's state; white when none applies.</summary>
    public Color tint
    {
        get
        {
            var src = _tintSource;
            if (src is null || src.IsDestroyed || !ReferenceEquals(src.ResolvedTarget, this))
            {
                src = gameObject.GetComponent<Selectable>();
                if (src is not null && !ReferenceEquals(src.ResolvedTarget, this)) src = null;
            }
            return src is not null && src.enabled ? src.currentColor : Color.white;
        }
    }

    /// <summary>The colour to draw with: own colour × state tint × the alpha of enclosing canvas groups.</summary>
    public Color GetDrawColor(float groupAlpha = 1f)
    {
        var t = tint;
        return new Color(color.r * t.r, color.g * t.g, color.b * t.b, color.a * t.a * groupAlpha);
    }

    /// <summary>Product of the alphas of the canvas groups above (and on) this object.</summary>
    public float groupAlpha => UiQuery.GroupAlpha(transform);
}

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A filled or sprite-textured rectangle: panel backgrounds, icons, progress bars and rings.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;

    /// <summary>Rounded corners in reference pixels, for rounded panels and buttons.</summary>
    public float cornerRadius;
    public bool preserveAspect;

    /// <summary>Filled images show this fraction, 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(value);
    }

    /// <summary>Sizes the rect to the sprite's pixel size; nothing changes without a sprite.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var rt = gameObject.rectTransform;
        if (rt is null) return;
        var n = sprite.nativeSize;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = n;
    }

    /// <summary>The rect the sprite fills inside <paramref name="r"/>, letterboxed when aspect is preserved.</summary>
    public Rect GetDrawRect(Rect r)
    {
        if (!preserveAspect || sprite is null || sprite.rect.Width <= 0 || sprite.rect.Height <= 0 || r.width <= 0 || r.height <= 0) return r;
        float sa = sprite.rect.Width / sprite.rect.Height;
        float ra = r.width / r.height;
        if (ra > sa)
        {
            float w = r.height * sa;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / sa;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }

    /// <summary>For horizontal and vertical fills: the part of <paramref name="r"/> (y down) that is shown.</summary>
    public Rect GetFilledRect(Rect r)
    {
        if (type != ImageType.Filled) return r;
        float f = _fillAmount;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                return fillOrigin == 1 ? new Rect(r.xMax - r.width * f, r.y, r.width * f, r.height) : new Rect(r.x, r.y, r.width * f, r.height);
            case FillMethod.Vertical:
                // Origin 0 is the bottom; in y-down space that is the rect's max edge.
                return fillOrigin == 1 ? new Rect(r.x, r.y, r.width, r.height * f) : new Rect(r.x, r.yMax - r.height * f, r.width, r.height * f);
            default:
                return r;
        }
    }

    /// <summary>
    /// For radial fills: start angle and signed sweep in degrees, measured clockwise on screen from "up"
    /// (0 = up, 90 = right), so the renderer can draw the pie.
    /// </summary>
    public (float startDegrees, float sweepDegrees) GetRadialArc()
    {
        float start = (fillOrigin & 3) switch
        {
            0 => 180f,
            1 => 90f,
            2 => 0f,
            _ => 270f,
        };
        float sweep = 360f * _fillAmount * (fillClockwise ? 1f : -1f);
        return (start, sweep);
    }
}

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

/// <summary>A piece of text with one colour and weight.</summary>
public readonly record struct TextRun(string text, Color color, bool bold);

/// <summary>A text label. Rich text spans (colour, bold) are parsed into runs for drawing and for reading.</summary>
public sealed class Text : Graphic
{
    private string _text = "";

    public int fontSize = 28;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public FontStyle fontStyle = FontStyle.Normal;
    public bool richText = true;

    /// <summary>Wrap at word boundaries to the rect's width; otherwise lines run on.</summary>
    public bool wrap = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1f;

    [NotCloned]
    private List<TextRun>? _runs;

    [NotCloned]
    private string? _runsFor;

    [NotCloned]
    private Color _runsColor;

    [NotCloned]
    private bool _runsBold;

    [NotCloned]
    private bool _runsRich;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public bool bold => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;

    /// <summary>The text split into runs of one colour and weight; tags are gone. Cached until something changes.</summary>
    public IReadOnlyList<TextRun> GetRuns()
    {
        if (_runs is null || !ReferenceEquals(_runsFor, _text) || _runsColor != color || _runsBold != bold || _runsRich != richText)
        {
            _runs ??= new List<TextRun>();
            _runs.Clear();
            if (richText) RichText.Parse(_text, color, bold, _runs);
            else if (_text.Length > 0) _runs.Add(new TextRun(_text, color, bold));
            _runsFor = _text;
            _runsColor = color;
            _runsBold = bold;
            _runsRich = richText;
        }
        return _runs;
    }

    /// <summary>The text as the player reads it, without rich-text tags.</summary>
    public string PlainText => richText ? RichText.Strip(_text) : _text;

    /// <summary>Size of the text on one line per explicit line break, in reference pixels.</summary>
    public float preferredWidth => UiQuery.Measurer.Measure(PlainText, fontSize, bold).X;

    /// <summary>Height when wrapped to the current rect width.</summary>
    public float preferredHeight => TextLayout.PreferredSize(this, wrap ? (gameObject.rectTransform?.rect.width ?? 0f) : 0f).Y;

    /// <summary>Where a line of the given width starts inside <paramref name="r"/> (y down), by alignment.</summary>
    public Vector2 AlignLine(Rect r, float lineWidth, float blockHeight, int lineIndex)
    {
        float lh = fontSize * 1.2f * lineSpacing;
        int col = (int)alignment % 3;
        int row = (int)alignment / 3;
        float x = col switch
        {
            0 => r.x,
            1 => r.x + (r.width - lineWidth) * 0.5f,
            _ => r.xMax - lineWidth,
        };
        float y0 = row switch
        {
            0 => r.y,
            1 => r.y + (r.height - blockHeight) * 0.5f,
            _ => r.yMax - blockHeight,
        };
        return new Vector2(x, y0 + lineIndex * lh);
    }
}
