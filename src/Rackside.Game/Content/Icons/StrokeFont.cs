/*
 * Turns text into lists of points that IconCanvas can stroke. Layout asks Letter for each
 * character's strokes, then scales, flips and shifts them into pixels; MeasureUnits gives the
 * matching width beforehand, so callers can centre or shrink a text. Letter parses a glyph's
 * definition on first use through Line or Arc and keeps the result in a shared, locked cache.
 */
using System.Globalization;
using System.Numerics;

namespace Rackside.Game.Content;

/// <summary>
/// A tiny single-stroke capital font for logos: every letter is a few lines on a 4 × 6 grid (y up from the
/// baseline); "@cx,cy,rx,ry,from,to" draws an elliptic arc (degrees, counter-clockwise from +x).
/// </summary>
public static class StrokeFont
{
    /// <summary>
    /// Divide a wanted pixel height by this to get the scale from font units to pixels.
    /// </summary>
    public const float CapHeight = 6f;
    /// <summary>
    /// Step from one letter's left edge to the next: 4 units of letter and 1.6 of gap. It is the
    /// same for narrow letters, spaces and unknown characters, which is why a width follows from
    /// the text's length alone.
    /// </summary>
    public const float Advance = 5.6f;

    /// <summary>
    /// Within a definition, "|" separates strokes, a space separates points and a comma separates x
    /// from y. An arc takes up a whole stroke. Keys must be capitals, because lookups convert to
    /// upper case first.
    /// </summary>
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['A'] = "0,0 2,6 4,0|0.75,2.2 3.25,2.2",
        ['B'] = "0,0 0,6 2.6,6 3.5,5.3 3.5,3.7 2.6,3 0,3|2.6,3 3.8,2.3 3.8,0.7 2.8,0 0,0",
        ['C'] = "@2,3,2,3,40,320",
        ['D'] = "0,0 0,6 1.8,6 3.3,5.1 4,3 3.3,0.9 1.8,0 0,0",
        ['E'] = "4,6 0,6 0,0 4,0|0,3 3,3",
        ['F'] = "4,6 0,6 0,0|0,3 3,3",
        ['G'] = "@2,3,2,3,40,330|2.3,2.5 3.9,2.5 3.9,0.8",
        ['H'] = "0,0 0,6|4,0 4,6|0,3 4,3",
        ['I'] = "2,0 2,6|0.8,6 3.2,6|0.8,0 3.2,0",
        ['J'] = "4,6 4,1.6 3.3,0.3 2,0 0.7,0.3 0,1.6",
        ['K'] = "0,0 0,6|4,6 0,2.2|1.4,3.3 4,0",
        ['L'] = "0,6 0,0 4,0",
        ['M'] = "0,0 0,6 2,2.4 4,6 4,0",
        ['N'] = "0,0 0,6 4,0 4,6",
        ['O'] = "@2,3,2,3,0,360",
        ['P'] = "0,0 0,6 2.8,6 3.8,5.2 3.8,3.8 2.8,3 0,3",
        ['Q'] = "@2,3,2,3,0,360|2.5,1.4 4.2,-0.4",
        ['R'] = "0,0 0,6 2.8,6 3.8,5.2 3.8,3.8 2.8,3 0,3|2.2,3 4,0",
        ['S'] = "3.8,5.1 3,6 1,6 0.2,5.2 0.2,3.9 1,3.2 3,2.8 3.8,2.1 3.8,0.8 3,0 1,0 0.2,0.9",
        ['T'] = "0,6 4,6|2,6 2,0",
        ['U'] = "0,6 0,1.6 0.7,0.3 2,0 3.3,0.3 4,1.6 4,6",
        ['V'] = "0,6 2,0 4,6",
        ['W'] = "0,6 1,0 2,4 3,0 4,6",
        ['X'] = "0,6 4,0|0,0 4,6",
        ['Y'] = "0,6 2,3 4,6|2,3 2,0",
        ['Z'] = "0,6 4,6 0,0 4,0",
        ['-'] = "0.8,3 3.2,3",
        ['&'] = "4,0 0.6,4.4 0.8,5.6 2,6 3,5.4 3,4.6 0.4,2.2 0.4,0.9 1.4,0 2.6,0 4,1.8",
        ['0'] = "@2,3,1.8,3,0,360",
        ['1'] = "0.8,4.8 2,6 2,0|0.8,0 3.2,0",
        ['2'] = "0.2,4.8 1,5.8 3,5.8 3.8,4.8 3.8,3.8 0,0 4,0",
        ['3'] = "0.2,5.2 1,6 3,6 3.8,5.2 3.8,3.8 3,3 1.4,3|3,3 3.9,2.2 3.9,0.8 3,0 1,0 0.1,0.8",
        ['4'] = "3,0 3,6 0,1.8 4,1.8",
        ['5'] = "3.8,6 0.4,6 0.2,3.3 1.2,3.7 2.8,3.7 3.8,2.8 3.8,0.9 2.8,0 1,0 0.1,0.8",
        ['6'] = "3.4,5.5 2.5,6 1.4,6 0.3,4.6 0.1,2 0.6,0.6 1.6,0 2.6,0 3.6,0.7 3.8,1.9 3.3,3.1 2.2,3.6 1,3.4 0.2,2.4",
        ['7'] = "0,6 4,6 1.4,0",
        ['8'] = "@2,4.5,1.6,1.5,0,360|@2,1.5,1.9,1.5,0,360",
        ['9'] = "0.6,0.5 1.5,0 2.6,0 3.7,1.4 3.9,4 3.4,5.4 2.4,6 1.4,6 0.4,5.3 0.2,4.1 0.7,2.9 1.8,2.4 3,2.6 3.8,3.6",
        ['!'] = "2,6 2,1.8|2,0.4 2,0",
        ['.'] = "2,0.4 2,0",
    };

    /// <summary>
    /// Strokes already parsed, by capital letter. Letter hands out these very lists, so callers
    /// must not change them; Layout builds new arrays instead.
    /// </summary>
    private static readonly Dictionary<char, List<Vector2[]>> Parsed = new();
    private static readonly object Gate = new();

    /// <summary>The strokes of a letter in font units, or none for a space or an unknown character.</summary>
    public static IReadOnlyList<Vector2[]> Letter(char ch)
    {
        ch = char.ToUpperInvariant(ch);
        // Lookup and insertion share one lock, since a plain Dictionary does not allow a write
        // alongside other access and icons may be painted on several threads.
        lock (Gate)
        {
            if (Parsed.TryGetValue(ch, out var cached)) return cached;
            var strokes = new List<Vector2[]>();
            if (Glyphs.TryGetValue(ch, out var def))
            {
                foreach (var part in def.Split('|'))
                {
                    strokes.Add(part.StartsWith('@') ? Arc(part[1..]) : Line(part));
                }
            }
            // Characters without a glyph are stored too, as an empty list, so they draw nothing
            // yet still take up their step in Layout.
            Parsed[ch] = strokes;
            return strokes;
        }
    }

    /// <summary>
    /// A space counts as present although it has no glyph, so false means a character that would
    /// leave an unintended blank.
    /// </summary>
    public static bool Has(char ch) => Glyphs.ContainsKey(char.ToUpperInvariant(ch)) || ch == ' ';

    /// <summary>Width of a text in font units (letters are 4 wide with a gap between).</summary>
    public static float MeasureUnits(string text) => text.Length == 0 ? 0 : (text.Length - 1) * Advance + 4f;

    /// <summary>The text's strokes in pixels: the baseline-left corner at <paramref name="origin"/>, capitals <paramref name="capPx"/> tall.</summary>
    public static List<Vector2[]> Layout(string text, Vector2 origin, float capPx)
    {
        float k = capPx / CapHeight;
        var result = new List<Vector2[]>();
        for (int i = 0; i < text.Length; i++)
        {
            // At a capital height of 48 the scale is 8, so letters start 44.8 pixels apart: 89.6,
            // then 134.4.
            float x0 = origin.X + i * Advance * k;
            foreach (var s in Letter(text[i]))
            {
                // y is subtracted because the font counts up from the baseline and pixels count
                // down.
                result.Add(s.Select(p => new Vector2(x0 + p.X * k, origin.Y - p.Y * k)).ToArray());
            }
        }
        return result;
    }

    private static Vector2[] Line(string def) =>
        def.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(ParsePoint).ToArray();

    /// <summary>
    /// Parsing uses the invariant culture because the definitions write decimals with a point;
    /// under a culture with a decimal comma, "2.5" would fail or be misread.
    /// </summary>
    private static Vector2 ParsePoint(string s)
    {
        var xy = s.Split(',');
        return new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Reads six numbers: centre x and y, radius x and y, then start and end angle.
    /// </summary>
    private static Vector2[] Arc(string def)
    {
        var v = def.Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        // One step per 15 degrees, at least six. The C, from 40 to 320 degrees, gets 18 steps and
        // 19 points; a full turn gets 24 steps, and its last point falls back on the first, so the
        // ring closes even as an open stroke.
        int steps = Math.Max(6, (int)(MathF.Abs(v[5] - v[4]) / 15f));
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (v[4] + (v[5] - v[4]) * i / steps) * MathF.PI / 180f;
            pts[i] = new Vector2(v[0] + MathF.Cos(a) * v[2], v[1] + MathF.Sin(a) * v[3]);
        }
        return pts;
    }
}
