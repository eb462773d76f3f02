using System.Collections.Concurrent;
using System.Numerics;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// The pictures of the till's money, painted in code: five notes, each with its own tint and its value in big
/// figures, and five coins, silver with the one-cent coin in copper. The cash screen's buttons and the change on
/// the counter share them, so the button the player presses shows the note that lands on the counter.
/// </summary>
public static class MoneyArt
{
    /// <summary>Notes by picture index: 50, 20, 10, 5 and 1 dollars.</summary>
    public static readonly float[] NoteValues = [50f, 20f, 10f, 5f, 1f];

    /// <summary>Coins by picture index: 50, 25, 10, 5 and 1 cents.</summary>
    public static readonly float[] CoinValues = [0.5f, 0.25f, 0.1f, 0.05f, 0.01f];

    private static readonly Color[] NoteTints =
    [
        Color.FromBytes(0xC9, 0x6F, 0x8E), // 50: rose
        Color.FromBytes(0x4F, 0x9A, 0x62), // 20: green
        Color.FromBytes(0xD8, 0x8A, 0x3A), // 10: amber
        Color.FromBytes(0x4C, 0x7F, 0xC4), // 5: blue
        Color.FromBytes(0x7E, 0x8C, 0x5A), // 1: olive
    ];

    private static readonly ConcurrentDictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    /// <summary>The colour a note is printed in.</summary>
    public static Color Tint(int index) => NoteTints[Math.Clamp(index, 0, NoteTints.Length - 1)];

    // Painted when first drawn: the cash screen is built with the shop, long before (or, headless, without) a look at it.
    public static Sprite Note(int index) => Cache.GetOrAdd("note" + index, _ => new Sprite(IconCanvas.Deferred("Note_" + index, NoteWidth, NoteHeight, () => PaintNote(index)), "Note_" + index));

    public static Sprite Coin(int index) => Cache.GetOrAdd("coin" + index, _ => new Sprite(IconCanvas.Deferred("Coin_" + index, CoinSize, CoinSize, () => PaintCoin(index)), "Coin_" + index));

    public static Sprite[] Notes() => [.. Enumerable.Range(0, NoteValues.Length).Select(Note)];

    public static Sprite[] Coins() => [.. Enumerable.Range(0, CoinValues.Length).Select(Coin)];

    /// <summary>The caption of a denomination: "$50" for a note, "25¢" for a coin.</summary>
    public static string Caption(float value) => value >= 1f ? "$" + value.ToString("0", System.Globalization.CultureInfo.InvariantCulture) : (int)MathF.Round(value * 100f) + "¢";

    public const int NoteWidth = 320;
    public const int NoteHeight = 136;
    public const int CoinSize = 128;

    private static IconCanvas PaintNote(int index)
    {
        var tint = NoteTints[Math.Clamp(index, 0, NoteTints.Length - 1)];
        string value = ((int)NoteValues[Math.Clamp(index, 0, NoteValues.Length - 1)]).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var c = new IconCanvas(NoteWidth, NoteHeight);
        var paper = Mix(tint, Color.white, 0.72f);
        var ink = Mix(tint, Color.black, 0.45f);
        c.FillRoundRect(0, 0, NoteWidth, NoteHeight, 8, paper);
        // A guilloche border and a frame, as printed notes have.
        c.Stroke(IconCanvas.RoundRect(8, 8, NoteWidth - 8, NoteHeight - 8, 6), 3f, ink, true);
        c.Stroke(IconCanvas.RoundRect(14, 14, NoteWidth - 14, NoteHeight - 14, 4), 1.2f, Mix(tint, Color.white, 0.3f), true);
        for (int i = 0; i < 9; i++)
        {
            float x = 110 + i * 12;
            c.Stroke(Wave(new Vector2(x, 22), new Vector2(x, NoteHeight - 22), 4f, 5), 1.2f, Mix(tint, Color.white, 0.45f));
        }
        // The portrait medallion in the middle.
        var mid = new Vector2(NoteWidth * 0.5f, NoteHeight * 0.5f);
        c.FillCircle(mid, 40, Mix(tint, Color.white, 0.5f));
        c.Stroke(IconCanvas.Circle(mid, 40), 3f, ink, true);
        c.FillCircle(mid + new Vector2(0, -8), 13, ink);
        c.FillPolygon([mid + new Vector2(-24, 34), mid + new Vector2(-18, 14), mid + new Vector2(18, 14), mid + new Vector2(24, 34)], ink);
        // The value, big at the left and small in the corners.
        Figures(c, value, new Vector2(26, NoteHeight * 0.5f + 26), 52, ink, 7f);
        Figures(c, value, new Vector2(NoteWidth - 26 - Width(value, 22), 40), 22, ink, 3.2f);
        Figures(c, value, new Vector2(NoteWidth - 26 - Width(value, 22), NoteHeight - 18), 22, ink, 3.2f);
        return c;
    }

    private static IconCanvas PaintCoin(int index)
    {
        bool copper = index == CoinValues.Length - 1;
        var metal = copper ? Color.FromBytes(0xC8, 0x7A, 0x4A) : Color.FromBytes(0xC9, 0xCD, 0xD3);
        var dark = Mix(metal, Color.black, 0.42f);
        var c = new IconCanvas(CoinSize, CoinSize);
        var mid = new Vector2(CoinSize * 0.5f, CoinSize * 0.5f);
        c.FillCircle(mid, CoinSize * 0.5f - 1, Mix(metal, Color.black, 0.2f));
        c.FillCircle(mid, CoinSize * 0.5f - 8, metal);
        c.Stroke(IconCanvas.Circle(mid, CoinSize * 0.5f - 12), 1.5f, Mix(metal, Color.white, 0.5f), true);
        // A shine across the upper left.
        c.FillCircle(mid + new Vector2(-18, -20), 16, new Color(1, 1, 1, 0.25f));
        string value = ((int)MathF.Round(CoinValues[Math.Clamp(index, 0, CoinValues.Length - 1)] * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        float cap = value.Length > 1 ? 40 : 48;
        float w = Width(value, cap) + 6 + cap * 0.55f;
        var origin = new Vector2(mid.X - w * 0.5f, mid.Y + cap * 0.5f);
        Figures(c, value, origin, cap, dark, 6f);
        Cent(c, new Vector2(origin.X + Width(value, cap) + 6, origin.Y), cap * 0.55f, dark, 4.5f);
        return c;
    }

    // ---- figures: digits drawn as strokes in a 4 × 6 box, baseline at y 0, y up

    private static readonly Dictionary<char, Vector2[][]> Digits = new()
    {
        ['0'] = [Ellipse(2, 3, 2, 3, 0, 360)],
        ['1'] = [[new(0.8f, 4.6f), new(2.2f, 6), new(2.2f, 0)], [new(0.8f, 0), new(3.6f, 0)]],
        ['2'] = [Concat(Ellipse(2, 4.2f, 1.9f, 1.8f, 160, -30), [new(0, 0), new(4, 0)])],
        ['5'] = [Concat([new(3.8f, 6), new(0.4f, 6), new(0.2f, 3.4f)], Ellipse(1.9f, 1.9f, 2.1f, 1.9f, 110, -160))],
        ['6'] = [Concat(Ellipse(2, 3, 2, 3, 60, 180), Ellipse(2, 1.9f, 2, 1.9f, 180, 540))],
        ['8'] = [Ellipse(2, 4.5f, 1.6f, 1.5f, 0, 360), Ellipse(2, 1.5f, 2, 1.5f, 0, 360)],
        ['9'] = [Concat(Ellipse(2, 4.1f, 2, 1.9f, 0, 360), Ellipse(2, 3, 2, 3, 0, -120))],
        ['3'] = [Ellipse(2, 4.5f, 1.8f, 1.5f, 150, -90), Ellipse(2, 1.5f, 2, 1.5f, 90, -150)],
        ['4'] = [[new(3, 0), new(3, 6), new(0, 1.8f), new(4, 1.8f)]],
        ['7'] = [[new(0, 6), new(4, 6), new(1.4f, 0)]],
    };

    private static float Width(string text, float cap) => text.Length == 0 ? 0 : ((text.Length - 1) * 5.4f + 4f) * cap / 6f;

    /// <summary>Paints figures with the baseline-left corner at <paramref name="origin"/> (canvas pixels, y down).</summary>
    private static void Figures(IconCanvas c, string text, Vector2 origin, float cap, Color color, float stroke)
    {
        float k = cap / 6f;
        var lines = new List<IReadOnlyList<Vector2>>();
        for (int i = 0; i < text.Length; i++)
        {
            if (!Digits.TryGetValue(text[i], out var strokes)) continue;
            float x0 = origin.X + i * 5.4f * k;
            foreach (var s in strokes) lines.Add(s.Select(p => new Vector2(x0 + p.X * k, origin.Y - p.Y * k)).ToArray());
        }
        c.Stroke(lines, stroke, color);
    }

    private static void Cent(IconCanvas c, Vector2 origin, float cap, Color color, float stroke)
    {
        float k = cap / 6f;
        var arc = Ellipse(2, 3, 2, 2.6f, 50, 310).Select(p => new Vector2(origin.X + p.X * k, origin.Y - p.Y * k)).ToArray();
        var bar = new[] { new Vector2(origin.X + 2.2f * k, origin.Y + 0.8f * k), new Vector2(origin.X + 1.8f * k, origin.Y - 6.8f * k) };
        c.Stroke(new IReadOnlyList<Vector2>[] { arc, bar }, stroke, color);
    }

    private static Vector2[] Ellipse(float cx, float cy, float rx, float ry, float fromDeg, float toDeg)
    {
        int steps = Math.Max(8, (int)(MathF.Abs(toDeg - fromDeg) / 12f));
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
        }
        return pts;
    }

    private static Vector2[] Concat(Vector2[] a, Vector2[] b) => [.. a, .. b];

    private static Vector2[] Wave(Vector2 from, Vector2 to, float amplitude, int bumps)
    {
        const int steps = 40;
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            var p = Vector2.Lerp(from, to, t);
            pts[i] = p + new Vector2(MathF.Sin(t * bumps * MathF.PI * 2f) * amplitude, 0);
        }
        return pts;
    }

    private static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1f);
}
