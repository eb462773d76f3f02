/*
 * Checks the shop's painted icons on three levels: the anti-aliased fills and strokes of
 * IconCanvas, the product, brand and gender pictures that Icons paints with it, and the PNG
 * encoding of the contact sheet. Canvases are read as RGBA bytes, four to a pixel and row by row
 * from the top, then judged by alpha coverage, hash or centre of ink. The contact sheet test also
 * writes docs/screenshots/icons.png in the repository when the bytes differ, so a change to the
 * pictures leaves a changed file in the working tree.
 */
using System.Numerics;
using System.Security.Cryptography;
using Rackside.Game;
using Rackside.Game.Content;
using StbImageSharp;

namespace Rackside.Tests.Game.Content;

public class IconTests
{
    private static readonly Catalog C = Catalog.Default;

    /// <summary>
    /// Index i % 4 == 3 picks the alpha byte of each pixel. Scaled to 0..1 and added up, these give
    /// the painted area in pixels, so a half-covered pixel counts 0.5.
    /// </summary>
    private static float AlphaSum(IconCanvas c) => c.ToRgba().Where((_, i) => i % 4 == 3).Sum(a => a / 255f);

    [Fact]
    public void FillsCoverTheirExactAreaWithSoftEdges()
    {
        var square = new IconCanvas(64, 64);
        square.FillPolygon(new[] { new Vector2(10.25f, 10.25f), new Vector2(30.75f, 10.25f), new Vector2(30.75f, 20.5f), new Vector2(10.25f, 20.5f) }, Color.red);
        // Precision 0 compares both sides rounded to whole pixels: the exact area is 210.125, so
        // the sum must round to 210.
        Assert.Equal(20.5f * 10.25f, AlphaSum(square), 0);
        var px = square.ToRgba();
        // Corner pixels take exactly their covered share (0.75 x 0.75 and 0.75 x 0.5); inner ones are opaque red.
        Assert.InRange(px[(10 * 64 + 10) * 4 + 3], 142, 144);
        // Pixel (30, 20) is covered for 0.75 of its width and 0.5 of its height; 0.375 x 255 is
        // 95.6, and the range allows for rounding either way.
        Assert.InRange(px[(20 * 64 + 30) * 4 + 3], 95, 97);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, px.Skip((15 * 64 + 20) * 4).Take(4).ToArray());

        var disc = new IconCanvas(64, 64);
        disc.FillCircle(new Vector2(32, 32), 20, Color.blue);
        Assert.InRange(AlphaSum(disc), MathF.PI * 400 * 0.98f, MathF.PI * 400 * 1.01f);

        // Strokes count overlapping joints once.
        var line = new IconCanvas(64, 64);
        line.Stroke(new[] { new Vector2(10, 32), new Vector2(32, 32), new Vector2(54, 32) }, 4f, Color.black);
        // The bare line covers 44 x 4 = 176 pixels. The upper bound adds a full disc of radius 2,
        // about 12.6 pixels, so round ends pass as well as flat ones.
        Assert.InRange(AlphaSum(line), 44 * 4 * 0.98f, (44 * 4 + MathF.PI * 4) * 1.02f);
    }

    [Fact]
    public void EveryProductHasItsOwnIcon()
    {
        var hashes = new Dictionary<string, string>();
        foreach (var p in C.Products)
        {
            var canvas = Icons.PaintProduct(p);
            Assert.Equal(Icons.ProductSize, canvas.Width);
            var px = canvas.ToRgba();
            int opaque = 0;
            for (int i = 3; i < px.Length; i += 4) if (px[i] > 128) opaque++;
            float cover = opaque / (float)(canvas.Width * canvas.Height);
            // A blank canvas scores 0 and a fully filled one 1, so both fail.
            Assert.InRange(cover, 0.12f, 0.85f);
            // The corners stay transparent so the icon sits on any panel.
            Assert.Equal(0, px[3]);
            var hash = Convert.ToHexString(SHA256.HashData(px));
            // The message is built even when the check passes, so it uses GetValueOrDefault; the
            // indexer would throw for a hash not seen yet.
            Assert.False(hashes.ContainsKey(hash), p.Kind + " looks exactly like " + hashes.GetValueOrDefault(hash));
            hashes[hash] = p.Kind.ToString();
        }
        // Painting again gives the same picture, and the cached sprite is one texture per kind.
        var shirt = C.GetProduct(1)!;
        Assert.Equal(Icons.PaintProduct(shirt).ToRgba(), Icons.PaintProduct(shirt).ToRgba());
        Assert.Same(Icons.Product(shirt), Icons.Product(shirt));
        Assert.Equal(128, Icons.Product(shirt).texture!.width);
    }

    [Fact]
    public void BrandLogosAndGenderSymbolsDiffer()
    {
        Assert.All(C.Brands, b => Assert.All(b.CompanyName + b.Monogram, ch => Assert.True(StrokeFont.Has(ch), $"no glyph for '{ch}'")));
        var logos = C.Brands.Select(b => Convert.ToHexString(SHA256.HashData(Icons.PaintBrand(b).ToRgba()))).ToList();
        Assert.Equal(logos.Count, logos.Distinct().Count());
        var sprite = Icons.Brand(C.Brands[0]);
        Assert.Equal((256, 128), (sprite.texture!.width, sprite.texture.height));

        var male = Icons.PaintGender(Gender.Male);
        var female = Icons.PaintGender(Gender.Female);
        Assert.NotEqual(male.ToRgba(), female.ToRgba());
        // The male arrow points to the upper right of its ring; the female cross hangs straight below hers.
        var m = InkCentre(male);
        var f = InkCentre(female);
        // Rows count downwards, so a smaller Y lies higher in the picture.
        Assert.True(m.X > 58 && m.Y < 70, "male symbol centre " + m);
        Assert.True(f.Y > 52 && MathF.Abs(f.X - 64) < 0.5f, "female symbol centre " + f);
    }

    [Theory]
    [InlineData("product")]
    [InlineData("brand")]
    [InlineData("gender")]
    public void A_cached_icon_is_the_painted_picture_once_its_pixels_are_read(string kind)
    {
        // The last arm takes "gender" and also any other string, so a new kind needs its own arm
        // as well as its InlineData.
        var (sprite, painted) = kind switch
        {
            "product" => (Icons.Product(C.GetProduct(2)!), Icons.PaintProduct(C.GetProduct(2)!)),
            "brand" => (Icons.Brand(C.Brands[^1]), Icons.PaintBrand(C.Brands[^1])),
            _ => (Icons.Gender(Gender.Female), Icons.PaintGender(Gender.Female)),
        };
        var texture = sprite.texture!;
        Assert.Equal((painted.Width, painted.Height), (texture.width, texture.height));
        Assert.Equal((painted.Width, painted.Height), (sprite.rect.Width, sprite.rect.Height));
        // Applied from the start, so a renderer uploads it the first time it meets it.
        Assert.True(texture.version > 0);
        // The pixels are first read here, after the version check, so that check cannot pass
        // merely because of a read.
        Assert.Equal(painted.ToRgba(), texture.pixels);
        Assert.Same(texture.pixels, texture.pixels);
    }

    /// <summary>
    /// Averages the pixel centres weighted by alpha; a single opaque pixel at (10, 20) gives (10.5,
    /// 20.5). A fully transparent canvas divides 0 by 0, and the resulting NaN fails the
    /// comparisons in the caller.
    /// </summary>
    private static Vector2 InkCentre(IconCanvas c)
    {
        var px = c.ToRgba();
        double sx = 0, sy = 0, sum = 0;
        for (int y = 0; y < c.Height; y++)
        {
            for (int x = 0; x < c.Width; x++)
            {
                double a = px[(y * c.Width + x) * 4 + 3];
                sx += a * (x + 0.5);
                sy += a * (y + 0.5);
                sum += a;
            }
        }
        return new Vector2((float)(sx / sum), (float)(sy / sum));
    }

    [Fact]
    public void ContactSheetIsWrittenAsAReadablePng()
    {
        var (w, h, rgba) = Icons.ContactSheet(C);
        var png = Icons.EncodePng(w, h, rgba);
        var decoded = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((w, h), (decoded.Width, decoded.Height));
        Assert.Equal(rgba, decoded.Data);

        // Keep the preview in the repository up to date for reviewing the pictures by eye.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Rackside.sln"))) dir = dir.Parent;
        // The climb ends with null at the drive's root, so without a solution file above the
        // output folder the test fails here and writes nothing.
        Assert.NotNull(dir);
        var target = Path.Combine(dir!.FullName, "docs", "screenshots", "icons.png");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // Identical bytes are not written again, which leaves the file untouched as long as the
        // painting and the encoding are repeatable.
        if (!File.Exists(target) || !File.ReadAllBytes(target).AsSpan().SequenceEqual(png)) File.WriteAllBytes(target, png);
    }
}
