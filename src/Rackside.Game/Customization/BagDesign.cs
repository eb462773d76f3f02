/*
 * Keeps the bag's choices as ordered lists and turns a stored choice or text into something a bag
 * can show. A bag refresh runs its saved indexes through Clamp and its saved text through Fit,
 * then hands the result to Print for each label. Stickers makes one texture per name, each with a
 * callback that has PaintSticker pick a drawing method by index and return the canvas. The art is
 * set out in canvas units with y growing downward, and shapes drawn later cover earlier ones.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// The choices of the shop's bag: paper colours, stickers and ink colours. The design panel and every bag model take
/// their arrays from here, so a stored index means the same choice on both.
/// </summary>
public static class BagDesign
{
    /// <summary>What fits across the face of a bag at a readable size.</summary>
    public const int TextLimit = 16;

    /// <summary>
    /// The drawing methods use fixed coordinates around a centre of (64, 64), so another size would
    /// need the art rescaled too.
    /// </summary>
    public const int StickerSize = 128;

    /// <summary>
    /// A saved design holds a position in this list, so moving or removing an entry changes the
    /// colour of bags already designed; new paints belong at the end.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Color Color)> Paints = new[]
    {
        ("Paper White", Color.FromBytes(0xF4, 0xEE, 0xE2)),
        ("Kraft Brown", Color.FromBytes(0xC8, 0xA0, 0x6E)),
        ("Shop Green", Color.FromBytes(0x1B, 0x7A, 0x5A)),
        ("Navy", Color.FromBytes(0x24, 0x33, 0x5C)),
        ("Berry Red", Color.FromBytes(0xB8, 0x2E, 0x45)),
        ("Sunflower", Color.FromBytes(0xF2, 0xC1, 0x3A)),
        ("Sky Blue", Color.FromBytes(0x6F, 0xB4, 0xE6)),
        ("Charcoal", Color.FromBytes(0x33, 0x35, 0x3A)),
    };

    public static readonly IReadOnlyList<(string Name, Color Color)> Inks = new[]
    {
        ("Ink Black", Color.FromBytes(0x1F, 0x24, 0x33)),
        ("White", Color.FromBytes(0xFA, 0xF7, 0xF2)),
        ("Gold", Color.FromBytes(0xE8, 0xB0, 0x2A)),
        ("Red", Color.FromBytes(0xC8, 0x2B, 0x2B)),
        ("Green", Color.FromBytes(0x1E, 0x8A, 0x4C)),
        ("Blue", Color.FromBytes(0x2A, 0x5C, 0xC8)),
    };

    /// <summary>
    /// The position also selects the case in PaintSticker, so a name added here needs a case of its
    /// own or it is drawn as the flower.
    /// </summary>
    public static readonly IReadOnlyList<string> StickerNames = new[] { "Shop Logo", "Star", "Heart", "Smile", "Leaf", "Flower" };

    /// <summary>
    /// Filled on the first read of Stickers and then handed out as the same array each time, so
    /// writing into it would change it for every holder.
    /// </summary>
    private static Sprite[]? _stickers;

    /// <summary>The sticker pictures, painted when first drawn.</summary>
    public static Sprite[] Stickers => _stickers ??= StickerNames.Select((n, i) =>
        new Sprite(new Texture2D(StickerSize, StickerSize, () => PaintSticker(i).ToRgba()) { name = "Sticker_" + i }, n)).ToArray();

    /// <summary>
    /// Builds a new array on each read, so a caller that changes its copy leaves Paints alone.
    /// </summary>
    public static Color[] PaintColors => Paints.Select(p => p.Color).ToArray();

    public static Color[] InkColors => Inks.Select(p => p.Color).ToArray();

    /// <summary>
    /// The world the warnings in _warned belong to; a different one empties the set.
    /// </summary>
    private static Runtime? _warnedIn;
    private static HashSet<string>? _warned;

    /// <summary>
    /// A stored choice held to the ones there are: a hand-edited preferences file must not break the bags. Said once
    /// per world and value in the log.
    /// </summary>
    public static int Clamp(int id, int count, string key)
    {
        // With nothing on offer there is no valid index and 0 is only a filler, so callers check
        // that their array has entries before indexing with the result.
        if (count <= 0) return 0;
        if (id >= 0 && id < count) return id;
        // The nearest end wins: with 8 paints, a stored 11 becomes 7 and a stored -3 becomes 0.
        int valid = Math.Clamp(id, 0, count - 1);
        var world = Runtime.HasCurrent ? Runtime.Current : null;
        // The null test covers a first call made with no world running, when both references are
        // null and would otherwise count as unchanged.
        if (!ReferenceEquals(_warnedIn, world) || _warned is null)
        {
            _warnedIn = world;
            _warned = new HashSet<string>(StringComparer.Ordinal);
        }
        // Add returns false for a pair already seen, which silences repeats. The key is part of
        // the pair, so the same bad number under two settings is reported for both.
        if (_warned.Add(key + "=" + id)) Log.Warn($"The saved bag choice {key} = {id} is not one of the {count} on offer; the bag uses {valid}");
        return valid;
    }

    /// <summary>Text held to what fits on a bag (whole characters as the player sees them).</summary>
    public static string Fit(string? text, int limit)
    {
        text ??= "";
        // Walks text elements rather than chars, so a letter with a combining accent, or a
        // surrogate pair, counts once and is not cut in half.
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(text);
        int n = 0, end = 0;
        while (e.MoveNext())
        {
            // Reached with n at the limit only when one more element exists, so text of exactly
            // the limit comes back whole. With a limit of 2, "abc" stops on its third element with
            // end at 2 and gives "ab".
            if (n == limit) return text[..end];
            end = e.ElementIndex + ((string)e.Current).Length;
            n++;
        }
        return text;
    }

    /// <summary>Prints the text on a bag face: as large as <paramref name="maxSize"/> allows while it fits <paramref name="width"/>.</summary>
    public static void Print(WorldLabel? label, string text, Color color, float maxSize, float width)
    {
        if (label == null) return;
        label.text = text;
        label.color = color;
        // Measured at size 1, so the width at any other size is taken as proportional. The label's
        // bold flag is read here and has to be set beforehand.
        float w = EstimatedTextMeasurer.Instance.Measure(text, 1f, label.bold).X;
        // For a width of 0.22 and a maximum of 0.032, text measuring 10 gets 0.022, while text
        // measuring 5 would get 0.044 and is held to 0.032. Text with no width takes the maximum,
        // which avoids dividing by zero.
        label.fontSize = w <= 0f ? maxSize : MathF.Min(maxSize, width / w);
    }

    // ----- Sticker art -----

    public static IconCanvas PaintSticker(int index)
    {
        var c = new IconCanvas(StickerSize, StickerSize);
        var centre = new Vector2(64, 64);
        switch (index)
        {
            case 0: Logo(c, centre); break;
            case 1: Star(c, centre); break;
            case 2: Heart(c, centre); break;
            case 3: Smile(c, centre); break;
            case 4: Leaf(c); break;
            default: Flower(c, centre); break;
        }
        return c;
    }

    private static readonly Color Outline = Color.FromBytes(0x2A, 0x2A, 0x30);
    private static readonly Color Cream = Color.FromBytes(0xFA, 0xF7, 0xF2);

    /// <summary>The shop's badge: a green roundel with a coat hanger.</summary>
    private static void Logo(IconCanvas c, Vector2 o)
    {
        c.FillCircle(o, 60, Cream);
        // Six units smaller than the cream disc beneath, which leaves a cream ring around the
        // green.
        c.FillCircle(o, 54, PeoplePalette.ShopGreen);
        c.Stroke(IconCanvas.Circle(o, 47), 3f, Cream, closed: true);
        // Hook, then the shoulders and the bar of the hanger.
        c.Stroke(new[] { new Vector2(64, 54), new Vector2(64, 46), new Vector2(70, 40), new Vector2(70, 33), new Vector2(64, 28), new Vector2(58, 32) }, 6f, Cream);
        c.Stroke(new[] { new Vector2(64, 54), new Vector2(98, 80), new Vector2(30, 80), new Vector2(64, 54) }, 7f, Cream);
        c.FillRoundRect(40, 88, 88, 96, 4, Color.FromBytes(0xE8, 0xB0, 0x2A));
    }

    private static void Star(IconCanvas c, Vector2 o)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Points lie 36 degrees apart starting at -90, which is straight up on this canvas;
            // even ones are tips at radius 58, odd ones notches at 24.
            float a = (-90f + i * 36f) * Mathf.Deg2Rad;
            float r = i % 2 == 0 ? 58f : 24f;
            pts[i] = o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r + new Vector2(0, 4);
        }
        // Stroked before the fill, so the fill hides the part of the line that falls inside the
        // shape.
        c.Stroke(pts, 7f, Outline, closed: true);
        c.FillPolygon(pts, Color.FromBytes(0xF5, 0xC2, 0x2E));
        var shine = pts.Select(p => o + (p - o) * 0.55f + new Vector2(-4, -2)).ToArray();
        c.FillPolygon(shine, Color.FromBytes(0xFB, 0xDE, 0x7A));
    }

    private static void Heart(IconCanvas c, Vector2 o)
    {
        var pts = new Vector2[64];
        for (int i = 0; i < pts.Length; i++)
        {
            // Stops one step short of a full turn, so the first point is not repeated; the closed
            // stroke joins the ends.
            float t = i / (float)pts.Length * MathF.PI * 2f;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            // The curve has y pointing up, hence the minus sign. Its x spans -16 to 16, which at
            // 3.4 reaches about 54 to either side of the centre.
            pts[i] = o + new Vector2(x, -y) * 3.4f + new Vector2(0, 4);
        }
        c.Stroke(pts, 7f, Outline, closed: true);
        c.FillPolygon(pts, Color.FromBytes(0xE0, 0x3B, 0x52));
        c.FillCircle(new Vector2(44, 46), 8, Color.FromBytes(0xF2, 0x8A, 0x98));
    }

    private static void Smile(IconCanvas c, Vector2 o)
    {
        c.FillCircle(o, 58, Outline);
        c.FillCircle(o, 52, Color.FromBytes(0xF7, 0xCF, 0x3D));
        c.FillCircle(new Vector2(46, 50), 7, Outline);
        c.FillCircle(new Vector2(82, 50), 7, Outline);
        var mouth = new List<Vector2>();
        for (int i = 0; i <= 16; i++)
        {
            // Sweeps from 25 to 155 degrees in 16 steps; 90 degrees points down here, so the arc
            // sags into a smile.
            float a = (25f + i * 130f / 16f) * Mathf.Deg2Rad;
            mouth.Add(o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 32f);
        }
        c.Stroke(mouth, 7f, Outline);
    }

    private static void Leaf(IconCanvas c)
    {
        var tip = new Vector2(106, 20);
        var stem = new Vector2(28, 102);
        var pts = new List<Vector2>();
        // Two arcs meeting at the tip and the stem, bulging to either side of the midrib.
        for (int side = 0; side < 2; side++)
        {
            for (int i = 0; i <= 16; i++)
            {
                // The second side runs back from tip to stem, so the points form one loop around
                // the leaf instead of crossing over it.
                float t = side == 0 ? i / 16f : 1f - i / 16f;
                var along = Vector2.Lerp(stem, tip, t);
                var normal = Vector2.Normalize(new Vector2(-(tip - stem).Y, (tip - stem).X));
                // The sine is zero at both ends and largest halfway, where each side stands 30
                // units off the midrib.
                float bulge = MathF.Sin(t * MathF.PI) * 30f * (side == 0 ? 1f : -1f);
                pts.Add(along + normal * bulge);
            }
        }
        c.Stroke(pts, 6f, Color.FromBytes(0x1E, 0x4D, 0x2B), closed: true);
        c.FillPolygon(pts, Color.FromBytes(0x4C, 0xA8, 0x4A));
        var vein = Color.FromBytes(0x2E, 0x7A, 0x34);
        c.Stroke(new[] { new Vector2(16, 114), stem, tip }, 4f, vein);
        for (int i = 1; i <= 3; i++)
        {
            var p = Vector2.Lerp(stem, tip, i / 4f);
            c.Stroke(new[] { p, p + new Vector2(2, -22) }, 3f, vein);
            c.Stroke(new[] { p, p + new Vector2(22, 2) }, 3f, vein);
        }
    }

    private static void Flower(IconCanvas c, Vector2 o)
    {
        // The outlines of all petals go down before any petal is filled. Neighbouring centres are
        // only about 37.6 apart, less than two radii of 26, so a single loop would draw dark
        // outlines over finished petals.
        for (int i = 0; i < 5; i++)
        {
            float a = (-90f + i * 72f) * Mathf.Deg2Rad;
            var p = o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 32f;
            c.FillCircle(p, 26, Outline);
        }
        for (int i = 0; i < 5; i++)
        {
            float a = (-90f + i * 72f) * Mathf.Deg2Rad;
            var p = o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 32f;
            c.FillCircle(p, 21, Color.FromBytes(0xF0, 0x8C, 0xB4));
        }
        c.FillCircle(o, 20, Outline);
        c.FillCircle(o, 16, Color.FromBytes(0xF7, 0xCF, 0x3D));
    }
}
