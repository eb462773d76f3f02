/*
 * Sizes multi-line labels by splitting them at line breaks and measuring each line with the
 * painter that draws them.
 */
using System.Numerics;

namespace Rackside.Desktop.UI;

/// <summary>The layout's text measurer backed by the real fonts, so panels size labels as they are drawn.</summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly TextPainter _text;

    public FontTextMeasurer(TextPainter text) => _text = text;

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        var weight = bold ? FontWeight.Bold : FontWeight.Regular;
        float widest = 0;
        int lines = 1;
        var s = text.AsSpan();
        int start = 0;
        // The extra pass at i == Length closes the last line, so "ab\nc" gives two lines and empty
        // text still gets one line's height.
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            widest = MathF.Max(widest, _text.Measure(s.Slice(start, i - start), fontSize, weight));
            if (i < s.Length) lines++;
            start = i + 1;
        }
        return new Vector2(widest, lines * fontSize * EstimatedTextMeasurer.LineHeight);
    }
}
