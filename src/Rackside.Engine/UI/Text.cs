using System.Numerics;

namespace Rackside.Engine.UI;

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
