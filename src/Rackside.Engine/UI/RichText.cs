/*
 * Turns tagged label text into styled runs, and measures and wraps plain text for layout. Parse
 * and Strip scan from left to right and share TryTag, so they agree on what is a tag and what
 * stays visible. Parse tracks open colours and bold depth, and Flush turns the buffered characters
 * into a run when the style changes. Separately, PreferredSize has Wrap break a label into lines
 * with the current measurer, then derives width from the widest line and height from the line
 * count. None of the static classes keeps state between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Rackside.Engine.UI;

/// <summary>
/// The rich-text subset the panels use: &lt;color=#RRGGBB&gt; or #RRGGBBAA (or a few colour names), &lt;b&gt;,
/// and &lt;i&gt; / &lt;size=n&gt; which are accepted and dropped. Tags nest; anything that is not one of these
/// stays as literal text, so a stray "&lt;" in a product name survives.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Names tried only after the value fails to parse as an HTML colour; lookup ignores case.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.white,
        ["black"] = Color.black,
        ["red"] = Color.red,
        ["green"] = Color.green,
        ["blue"] = Color.blue,
        ["yellow"] = Color.yellow,
        ["grey"] = Color.grey,
        ["gray"] = Color.grey,
        ["orange"] = new(1f, 0.65f, 0f, 1f),
        ["cyan"] = new(0f, 1f, 1f, 1f),
        ["magenta"] = new(1f, 0f, 1f, 1f),
    };

    private enum TagKind
    {
        None,
        ColorOpen,
        ColorClose,
        BoldOpen,
        BoldClose,
        /// <summary>
        /// Consumed like any tag but changes no style, so the text on both sides stays in one run.
        /// </summary>
        Ignored,
    }

    public static List<TextRun> Parse(string text, Color baseColor, bool baseBold = false)
    {
        var list = new List<TextRun>();
        Parse(text, baseColor, baseBold, list);
        return list;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it. The shortcut needs an empty list because
    /// Flush may have to join the first piece to a run already there. Empty text adds nothing.
    /// </summary>
    public static void Parse(string text, Color baseColor, bool baseBold, List<TextRun> into)
    {
        // Text without a tag is one run of itself: nothing to copy (a clock's label changes every game minute).
        if (into.Count == 0 && !text.Contains('<', StringComparison.Ordinal))
        {
            if (text.Length > 0) into.Add(new TextRun(text, baseColor, baseBold));
            return;
        }
        var colors = new Stack<Color>();
        int boldDepth = 0;
        var sb = new StringBuilder();
        // The style of the characters now in the buffer, which can differ from the style the tags
        // ask for until the next flush.
        Color runColor = baseColor;
        bool runBold = baseBold;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<' && TryTag(text, i, out int end, out var kind, out var tagColor))
            {
                Color nextColor = runColor;
                bool nextBold = runBold;
                switch (kind)
                {
                    case TagKind.ColorOpen:
                        colors.Push(tagColor);
                        break;
                    case TagKind.ColorClose:
                        // A closing tag with nothing open changes no style, yet is still removed
                        // from the output.
                        if (colors.Count > 0) colors.Pop();
                        break;
                    case TagKind.BoldOpen:
                        boldDepth++;
                        break;
                    case TagKind.BoldClose:
                        if (boldDepth > 0) boldDepth--;
                        break;
                }
                // The innermost open colour wins and closing it restores the one outside: in
                // "<color=red>a<color=blue>b</color>c</color>", a and c are red and b is blue.
                // Base bold cannot be switched off by a closing tag.
                nextColor = colors.Count > 0 ? colors.Peek() : baseColor;
                nextBold = baseBold || boldDepth > 0;
                // The buffer must be flushed before the style is replaced, or earlier text would
                // take the new look. Tags that leave the style as it was cause no split.
                if (nextColor != runColor || nextBold != runBold)
                {
                    Flush(sb, runColor, runBold, into);
                    runColor = nextColor;
                    runBold = nextBold;
                }
                i = end + 1;
                continue;
            }
            // A "<" that opens no tag is kept and the scan moves on by one character only, so a
            // real tag further along is still found.
            sb.Append(ch);
            i++;
        }
        Flush(sb, runColor, runBold, into);
    }

    /// <summary>
    /// Empties the buffer into the list, extending the last run if the style matches. For
    /// "a&lt;b&gt;&lt;/b&gt;c" the bold stretch is empty, so "c" joins "a" and one run "ac"
    /// results.
    /// </summary>
    private static void Flush(StringBuilder sb, Color c, bool bold, List<TextRun> into)
    {
        if (sb.Length == 0) return;
        var s = sb.ToString();
        sb.Clear();
        if (into.Count > 0)
        {
            var last = into[^1];
            if (last.color == c && last.bold == bold)
            {
                into[^1] = last with { text = last.text + s };
                return;
            }
        }
        into.Add(new TextRun(s, c, bold));
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out int end, out _, out _))
            {
                i = end + 1;
                continue;
            }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }

    /// <summary>
    /// Tests for a tag at the "&lt;" at start; on success, end is the index of its "&gt;". On false
    /// the out values mean nothing: end may be -1 and color may have been overwritten.
    /// </summary>
    private static bool TryTag(string text, int start, out int end, out TagKind kind, out Color color)
    {
        kind = TagKind.None;
        color = Color.white;
        // Takes the nearest ">", so in "5 < 6 <b>x" the first "<" gets the body "6 <b", which
        // matches nothing and stays literal; the second "<" then yields the bold tag.
        end = text.IndexOf('>', start + 1);
        if (end < 0) return false;
        var body = text.AsSpan(start + 1, end - start - 1).Trim();
        if (body.Length == 0 || body.Length > 40) return false;
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.BoldOpen;
            return true;
        }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.BoldClose;
            return true;
        }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.ColorClose;
            return true;
        }
        if (body.Equals("i", StringComparison.OrdinalIgnoreCase) || body.Equals("/i", StringComparison.OrdinalIgnoreCase)
            || body.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Ignored;
            return true;
        }
        if (body.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var v = body[5..].Trim().Trim('"');
            // The number is checked only to decide whether this is a tag: "size=20" and
            // "size=120%" are dropped, "size=big" stays visible.
            if (!float.TryParse(v.TrimEnd('%'), NumberStyles.Float, CultureInfo.InvariantCulture, out _)) return false;
            kind = TagKind.Ignored;
            return true;
        }
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = body[6..].Trim().Trim('"').ToString();
            if (Color.TryParseHtml(v, out color) || Named.TryGetValue(v, out color))
            {
                kind = TagKind.ColorOpen;
                return true;
            }
            return false;
        }
        return false;
    }
}

/// <summary>Measures text for layout. The Desktop installs one backed by its font; headless runs estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of the widest line and the height of all lines, in reference pixels.</summary>
    Vector2 Measure(string text, float fontSize, bool bold);
}

/// <summary>A deterministic estimate from character classes: narrow Latin glyphs, wide CJK glyphs.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();

    /// <summary>
    /// Line height as a multiple of font size. PreferredSize uses it too, whichever measurer is
    /// installed, so changing it resizes labels everywhere.
    /// </summary>
    public const float LineHeight = 1.2f;

    /// <summary>
    /// Sums per-character widths by rune, so a surrogate pair counts once. "Hi" at size 10 is (0.64
    /// + 0.26) * 10 = 9 wide, or 9.54 in bold, and 12 high. Empty text still has the height of one
    /// line.
    /// </summary>
    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        float widest = 0, line = 0;
        int lines = 1;
        float k = bold ? 1.06f : 1f;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0;
                lines++;
                continue;
            }
            line += CharWidth(rune.Value) * fontSize * k;
        }
        widest = MathF.Max(widest, line);
        return new Vector2(widest, lines * fontSize * LineHeight);
    }

    /// <summary>
    /// Width as a fraction of the font size. The m/w test must come before the A to Z range, which
    /// would otherwise claim M and W.
    /// </summary>
    private static float CharWidth(int cp)
    {
        if (cp == ' ') return 0.28f;
        if (cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFF60 or >= 0x1F300) return 1f;
        if (cp is 'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';') return 0.26f;
        if (cp is 'm' or 'w' or 'M' or 'W') return 0.82f;
        if (cp is >= 'A' and <= 'Z') return 0.64f;
        return 0.53f;
    }
}

/// <summary>Word wrapping and preferred sizes of labels, shared by layout and the renderer.</summary>
public static class TextLayout
{
    /// <summary>Splits into lines that fit <paramref name="maxWidth"/> (zero or less: only explicit breaks).</summary>
    public static List<string> Wrap(string plain, float fontSize, bool bold, float maxWidth, ITextMeasurer measurer)
    {
        var lines = new List<string>();
        foreach (var para in plain.Split('\n'))
        {
            // A paragraph that fits is kept as it is, spaces included; an empty one gives an empty
            // line, so the result has at least one line.
            if (maxWidth <= 0 || measurer.Measure(para, fontSize, bold).X <= maxWidth)
            {
                lines.Add(para);
                continue;
            }
            var words = para.Split(' ');
            var current = new StringBuilder();
            foreach (var w in words)
            {
                string attempt = current.Length == 0 ? w : current + " " + w;
                // Measures the whole candidate line, so spaces count. With the estimated measurer
                // at size 10 and a limit of 30, "aa bb" is 24 and "aa bb cc" is 37.4, giving "aa
                // bb" and "cc". A single word wider than the limit is not split and overflows on
                // its own line.
                if (current.Length > 0 && measurer.Measure(attempt, fontSize, bold).X > maxWidth)
                {
                    lines.Add(current.ToString());
                    current.Clear();
                    current.Append(w);
                }
                else
                {
                    current.Clear();
                    current.Append(attempt);
                }
            }
            lines.Add(current.ToString());
        }
        return lines;
    }

    /// <summary>Preferred size of a label wrapped to <paramref name="width"/> (zero: unwrapped).</summary>
    public static Vector2 PreferredSize(Text t, float width)
    {
        var m = UiQuery.Measurer;
        var plain = t.PlainText;
        var lines = Wrap(plain, t.fontSize, t.bold, t.wrap ? width : 0f, m);
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, m.Measure(l, t.fontSize, t.bold).X);
        // Height comes from the line count, not from the measurer: two lines at size 20 with
        // spacing 1 give 48. Both sizes round up so that the result is not smaller than the
        // measured text.
        float lh = t.fontSize * EstimatedTextMeasurer.LineHeight * t.lineSpacing;
        return new Vector2(MathF.Ceiling(w), MathF.Ceiling(lines.Count * lh));
    }
}
