/*
 * Paints the catalogue's pictures with IconCanvas and hands them out as cached sprites. Product,
 * Brand and Gender look a sprite up by key and, on a miss, build one whose texture holds a paint
 * delegate; the matching Paint method runs when that delegate is called. The Paint methods keep no
 * state, so they can also be called directly, as ContactSheet does to lay out the whole catalogue
 * without touching the cache. EncodePng turns such a sheet into a PNG.
 */
using System.Collections.Concurrent;
using System.Numerics;
using StbImageWriteSharp;

namespace Rackside.Game.Content;

/// <summary>The pictures of the catalogue: product icons, brand logos and gender symbols, painted in code once and shared.</summary>
public static class Icons
{
    public const int ProductSize = 128;
    /// <summary>
    /// PaintBrand places its text baselines, insets and corner radii in fixed pixels, so a new logo
    /// size needs those numbers changed with it.
    /// </summary>
    public const int LogoWidth = 256;
    public const int LogoHeight = 128;
    /// <summary>
    /// PaintGender's coordinates are written for a 128-pixel square and do not scale with this
    /// value.
    /// </summary>
    public const int GenderSize = 128;

    public static readonly Color MaleColor = Color.FromBytes(0x3A, 0x7B, 0xD5);
    public static readonly Color FemaleColor = Color.FromBytes(0xE7, 0x5A, 0x8C);

    /// <summary>
    /// One cache for three kinds of picture; the prefixes "icon:", "brand:" and "gender:" keep
    /// their keys apart. Two threads missing the same key may both build a sprite, but one is
    /// stored and both get that one, and the loser costs little because nothing has been painted
    /// yet.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    // Each icon is painted when its pixels are first read (drawn), not when the shop's panels are built.
    public static Sprite Product(ProductInfo p) => Cache.GetOrAdd("icon:" + p.Kind, _ => Deferred("Icon_" + p.Kind, ProductSize, ProductSize, () => PaintProduct(p)));

    /// <summary>
    /// The key alone decides the picture: a second BrandInfo with the same Key gets the sprite made
    /// from the first, even if its colours or name differ.
    /// </summary>
    public static Sprite Brand(BrandInfo b) => Cache.GetOrAdd("brand:" + b.Key, _ => Deferred("Brand_" + b.Key, LogoWidth, LogoHeight, () => PaintBrand(b)));

    public static Sprite Gender(Game.Gender gender) => Cache.GetOrAdd("gender:" + gender, _ => Deferred("Gender_" + gender, GenderSize, GenderSize, () => PaintGender(gender)));

    /// <summary>
    /// The sprite and its texture share one name; no pixel is painted here.
    /// </summary>
    private static Sprite Deferred(string name, int width, int height, Func<IconCanvas> paint) =>
        new(IconCanvas.Deferred(name, width, height, paint), name);

    /// <summary>A garment seen from the front, or a pair of shoes from the side, filling the square with a dark rim.</summary>
    public static IconCanvas PaintProduct(ProductInfo p)
    {
        var canvas = new IconCanvas(ProductSize, ProductSize);
        var parts = p.IsShoes ? Silhouettes.Shoe(p.Shape) : Silhouettes.Garment(p.Shape);
        // The bounds start inside out, so the first outline point replaces both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var part in parts)
        {
            foreach (var v in part.Outline)
            {
                min = Vector2.Min(min, v);
                max = Vector2.Max(max, v);
            }
        }
        // Shoes show a second shoe behind the first, so leave room for it.
        var behind = p.IsShoes ? new Vector2(-0.035f, 0.03f) : Vector2.Zero;
        // Widens the box to hold the shifted shoe as well: the left edge moves by 0.035 and the
        // top by 0.03. For garments the shift is zero and nothing changes.
        min = Vector2.Min(min, min + behind);
        max = Vector2.Max(max, max + behind);
        const float margin = 10f;
        var size = max - min;
        // The longer side fills 108 pixels and the shorter is centred. An outline 0.5 wide and 1
        // high gives a scale of 108, a left offset of 37 and a bottom offset of 10.
        float k = (ProductSize - margin * 2) / MathF.Max(size.X, size.Y);
        var offset = new Vector2((ProductSize - size.X * k) * 0.5f, (ProductSize - size.Y * k) * 0.5f);
        // Outlines have y up and the canvas has y down, so y is subtracted from the canvas size;
        // without that, pictures would stand on their heads.
        Vector2[] Map(IEnumerable<Vector2> pts, Vector2 shift) =>
            pts.Select(v => new Vector2(offset.X + (v.X + shift.X - min.X) * k, ProductSize - offset.Y - (v.Y + shift.Y - min.Y) * k)).ToArray();

        void Paint(Vector2 shift, float shade)
        {
            for (int i = 0; i < parts.Count; i++)
            {
                var c = ProductModels.Shade(ProductModels.PartColor(p.Colors, parts, i), shade);
                var poly = Map(parts[i].Outline, shift);
                // A main part is stroked before it is filled, so the fill hides the inner half of
                // the 4-pixel line and about 2 pixels show outside. A detail is filled first and
                // keeps its whole thin line on top.
                if (!parts[i].Detail) canvas.Stroke(poly, 4f, Rim(c), closed: true);
                canvas.FillPolygon(poly, c);
                if (parts[i].Detail) canvas.Stroke(poly, 1.2f, Rim(c).WithAlpha(0.7f), closed: true);
            }
        }

        // The rear shoe goes first and darker, so the front one covers it and stands out.
        if (p.IsShoes) Paint(behind, 0.78f);
        Paint(Vector2.Zero, 1f);
        return canvas;
    }

    /// <summary>A rim a good deal darker than the colour; pale colours get a grey rim so white cloth still shows.</summary>
    private static Color Rim(Color c)
    {
        // Weighted brightness, with green counting most. White gives 1 and takes the grey rim; a
        // red of 0.8, 0.2, 0.2 gives about 0.38 and takes a darker shade of itself.
        float lum = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
        return lum > 0.8f ? new Color(0.55f, 0.55f, 0.58f, 1f) : ProductModels.Shade(c, 0.55f);
    }

    /// <summary>A rounded badge in the brand's colour with its monogram and its name.</summary>
    public static IconCanvas PaintBrand(BrandInfo b)
    {
        var canvas = new IconCanvas(LogoWidth, LogoHeight);
        canvas.FillRoundRect(4, 4, LogoWidth - 4, LogoHeight - 4, 22, b.LogoBackground);
        canvas.Stroke(IconCanvas.RoundRect(12, 12, LogoWidth - 12, LogoHeight - 12, 15), 3f, b.LogoForeground, closed: true);
        // Longer monograms get smaller capitals, but are not fitted to the badge: two letters at
        // 48 take 76.8 pixels, three at 40 about 101, and each further letter adds about 37.
        float cap = b.Monogram.Length > 2 ? 40f : 48f;
        float k = cap / StrokeFont.CapHeight;
        float w = StrokeFont.MeasureUnits(b.Monogram) * k;
        canvas.Stroke(StrokeFont.Layout(b.Monogram, new Vector2((LogoWidth - w) * 0.5f, 72), cap), 8f, b.LogoForeground);
        string name = b.CompanyName.ToUpperInvariant();
        float nameCap = 14f;
        float nameW = StrokeFont.MeasureUnits(name) * nameCap / StrokeFont.CapHeight;
        // Names wider than 216 pixels are shrunk to fit. Twenty letters measure 257.6 pixels at
        // height 14, so the height drops to about 11.7 and the width becomes exactly 216.
        if (nameW > LogoWidth - 40)
        {
            nameCap *= (LogoWidth - 40) / nameW;
            nameW = LogoWidth - 40;
        }
        canvas.Stroke(StrokeFont.Layout(name, new Vector2((LogoWidth - nameW) * 0.5f, 104), nameCap), 2.6f, b.LogoForeground);
        return canvas;
    }

    /// <summary>The male symbol (a ring with an arrow to the upper right) or the female one (a ring over a cross).</summary>
    public static IconCanvas PaintGender(Game.Gender gender)
    {
        var canvas = new IconCanvas(GenderSize, GenderSize);
        // Any value other than Male is painted as the female symbol.
        bool male = gender == Game.Gender.Male;
        var c = male ? MaleColor : FemaleColor;
        if (male)
        {
            var ring = new Vector2(52, 76);
            canvas.Stroke(IconCanvas.Circle(ring, 30), 11f, c, closed: true);
            var dir = Vector2.Normalize(new Vector2(1, -1));
            var tip = new Vector2(110, 18);
            // The shaft stops 14 pixels short of the tip so that its round cap, 5.5 in radius,
            // stays hidden inside the arrowhead.
            canvas.Stroke(new[] { ring + dir * 30, tip - dir * 14 }, 11f, c);
            var side = new Vector2(-dir.Y, dir.X);
            canvas.FillPolygon(new[] { tip, tip - dir * 30 + side * 17, tip - dir * 30 - side * 17 }, c);
        }
        else
        {
            var ring = new Vector2(64, 46);
            canvas.Stroke(IconCanvas.Circle(ring, 30), 11f, c, closed: true);
            // The stem starts at y 76, the lowest point of the ring's centre line (46 + 30), so
            // the two join.
            canvas.Stroke(new[] { new Vector2(64, 76), new Vector2(64, 120) }, 11f, c);
            canvas.Stroke(new[] { new Vector2(44, 100), new Vector2(84, 100) }, 11f, c);
        }
        return canvas;
    }

    /// <summary>Every product icon, brand logo and gender symbol on one sheet, for checking them by eye.</summary>
    public static (int width, int height, byte[] rgba) ContactSheet(Catalog catalog)
    {
        const int cols = 12, cell = ProductSize + 8;
        // Rounds up to whole rows: 12 products need one row, 13 need two.
        int productRows = (catalog.Products.Count + cols - 1) / cols;
        const int logoCols = 6;
        int logoRows = (catalog.Brands.Count + logoCols - 1) / logoCols;
        int width = cols * cell + 8;
        // The last term is the three 8-pixel gaps: above the products, above the logos and above
        // the gender symbols. It must match the steps of y below, or the last row would run past
        // the array.
        int height = productRows * cell + logoRows * (LogoHeight + 8) + GenderSize + 8 * 3;
        var sheet = new byte[width * height * 4];
        // The background must be opaque here, because Blit writes colour and leaves the sheet's
        // alpha alone.
        for (int i = 0; i < sheet.Length; i += 4)
        {
            sheet[i] = 0xF4;
            sheet[i + 1] = 0xF1;
            sheet[i + 2] = 0xEA;
            sheet[i + 3] = 0xFF;
        }
        int y = 8;
        for (int i = 0; i < catalog.Products.Count; i++)
        {
            Blit(sheet, width, PaintProduct(catalog.Products[i]), 8 + (i % cols) * cell, y + (i / cols) * cell);
        }
        y += productRows * cell + 8;
        for (int i = 0; i < catalog.Brands.Count; i++)
        {
            Blit(sheet, width, PaintBrand(catalog.Brands[i]), 8 + (i % logoCols) * (LogoWidth + 8), y + (i / logoCols) * (LogoHeight + 8));
        }
        y += logoRows * (LogoHeight + 8) + 8;
        Blit(sheet, width, PaintGender(Game.Gender.Male), 8, y);
        Blit(sheet, width, PaintGender(Game.Gender.Female), 8 + GenderSize + 8, y);
        return (width, height, sheet);
    }

    /// <summary>
    /// Blends a canvas onto the opaque sheet with its top-left corner at (ox, oy). Nothing is
    /// clipped, so the caller must leave room for the whole picture.
    /// </summary>
    private static void Blit(byte[] dst, int dstWidth, IconCanvas src, int ox, int oy)
    {
        var px = src.ToRgba();
        for (int y = 0; y < src.Height; y++)
        {
            for (int x = 0; x < src.Width; x++)
            {
                int s = (y * src.Width + x) * 4;
                int d = ((oy + y) * dstWidth + ox + x) * 4;
                float a = px[s + 3] / 255f;
                // The source has straight alpha, so it is weighted here: black at alpha 51 (0.2)
                // over 244 gives 195.
                for (int c = 0; c < 3; c++) dst[d + c] = (byte)MathF.Round(px[s + c] * a + dst[d + c] * (1 - a));
            }
        }
    }

    /// <summary>PNG bytes of an RGBA8 image (row 0 at the top).</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
