/*
 * Exercises LabelAtlas, which packs font glyphs and pictures into one texture and hands back cells
 * in texture coordinates. The tests ask for glyphs and pictures, then read single texels back to
 * see that the right content sits behind each cell. Because V is a fraction of the atlas height, a
 * cell obtained before the atlas grows is out of date, and the tests ask for it again. The last
 * test rebuilds the smaller levels from the full-size texels and compares them with the atlas's
 * own after each stage of packing.
 */
using Rackside.Desktop.Rendering;
using ETexture = Rackside.Engine.Rendering.Texture2D;

namespace Rackside.Tests.Desktop;

/// <summary>The one texture world labels and card pictures share: glyphs and pictures packed once, apart, and findable after it grows.</summary>
[Collection(WorldCollection.Name)]
public sealed class LabelAtlasTests
{
    private static string FontFile(string name) => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", name);

    private static LabelAtlas NewAtlas() => new(FontFile("DejaVuSans.ttf"), FontFile("DejaVuSans-Bold.ttf"));

    /// <summary>
    /// Red holds the shade, green the column and blue the row, so one texel read back tells which
    /// picture it came from and where it lay. Texel (5, 7) of a picture of shade 40 reads (40, 5,
    /// 7, 255). Sides up to 256 keep column and row within a byte.
    /// </summary>
    private static ETexture Picture(int w, int h, byte shade)
    {
        var t = new ETexture(w, h);
        for (int i = 0; i < t.pixels.Length; i += 4)
        {
            t.pixels[i] = shade;
            t.pixels[i + 1] = (byte)(i / 4 % w);
            t.pixels[i + 2] = (byte)(i / 4 / w);
            t.pixels[i + 3] = 255;
        }
        return t;
    }

    /// <summary>
    /// The comparisons are strict, so cells that merely share an edge do not overlap.
    /// </summary>
    private static bool Overlap(AtlasCell a, AtlasCell b) => a.U0 < b.U1 && b.U0 < a.U1 && a.V0 < b.V1 && b.V0 < a.V1;

    [Theory]
    [InlineData("$29.90", true)]
    [InlineData("$1,250.00", false)]
    [InlineData("Classic Oxford Shirt", false)]
    public void Price_glyphs_are_packed_apart_and_measure_what_they_advance(string text, bool bold)
    {
        using var atlas = NewAtlas();
        var cells = new List<AtlasCell>();
        float advance = 0;
        foreach (char c in text)
        {
            Assert.True(atlas.TryGlyph(bold, c, out var g), "no glyph for '" + c + "'");
            advance += g.Advance;
            // A space draws nothing but still moves the pen: its advance is already added above,
            // and it gets no cell to compare.
            if (c == ' ')
            {
                Assert.Equal(0f, g.Width);
                continue;
            }
            Assert.True(g.Width > 0 && g.Height > 0 && g.Advance > 0);
            // A second ask finds the same cell rather than packing the glyph again.
            Assert.True(atlas.TryGlyph(bold, c, out var again));
            Assert.Equal(g, again);
            // Repeated characters return an equal cell and are kept once, otherwise the pairwise
            // check would report a glyph as overlapping itself. "$29.90" leaves five cells.
            if (!cells.Contains(g)) cells.Add(g);
        }
        for (int i = 0; i < cells.Count; i++)
        {
            for (int j = i + 1; j < cells.Count; j++) Assert.False(Overlap(cells[i], cells[j]), "two glyphs share texels");
            Assert.False(Overlap(cells[i], atlas.White));
        }
        // Advances are in units of the size glyphs are rasterised at, so scaling their plain sum
        // by 0.06 / GlyphSize must give the measured width, with no kerning between pairs.
        Assert.Equal(advance * 0.06f / LabelAtlas.GlyphSize, atlas.Measure(text, 0.06f, bold), 4);
        // The glyphs are white at their coverage, the plate texel opaque white.
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)255), atlas.TexelAt(atlas.White.U0, atlas.White.V0));
        Assert.False(atlas.TryGlyph(bold, 0xE000, out _), "a private-use codepoint the font lacks is reported missing");
    }

    [Fact]
    public void Pictures_are_copied_once_repainted_in_place_and_found_again_after_the_atlas_grows()
    {
        using var atlas = NewAtlas();
        var icon = Picture(128, 128, 40);
        Assert.True(atlas.TryPicture(icon, out var cell));
        Assert.True(atlas.TryPicture(icon, out var same));
        Assert.Equal(cell, same);
        // Texel (5, 7) of the picture, through the cell's coordinates.
        float U(AtlasCell c, int x) => c.U0 + (x + 0.5f) / 128f * (c.U1 - c.U0);
        // The half aims at the middle of a texel: x = 5 gives 5.5 / 128 of the way across the
        // cell, clear of its neighbours. The 128 fits the icon alone, not the logos.
        float V(AtlasCell c, int y) => c.V0 + (y + 0.5f) / 128f * (c.V1 - c.V0);
        Assert.Equal(((byte)40, (byte)5, (byte)7, (byte)255), atlas.TexelAt(U(cell, 5), V(cell, 7)));

        // Changes the red byte of texel (5, 7), at (7 * 128 + 5) * 4 = 3604. Apply and then
        // another TryPicture come before the texel is read, and the cell must not move.
        icon.pixels[(7 * 128 + 5) * 4] = 200;
        icon.Apply();
        Assert.True(atlas.TryPicture(icon, out var repainted));
        Assert.Equal(cell, repainted);
        Assert.Equal(200, atlas.TexelAt(U(cell, 5), V(cell, 7)).R);

        // Enough logos to outgrow the first size: the first picture keeps its texels at its new coordinates.
        int before = atlas.Height;
        var logos = new List<(ETexture Tex, AtlasCell Cell)>();
        for (int i = 0; i < 24; i++)
        {
            var logo = Picture(256, 128, (byte)(60 + i));
            Assert.True(atlas.TryPicture(logo, out var lc));
            logos.Add((logo, lc));
        }
        Assert.True(atlas.Height > before);
        Assert.True(atlas.TryPicture(icon, out var moved));
        Assert.Equal(200, atlas.TexelAt(U(moved, 5), V(moved, 7)).R);
        var last = logos[^1];
        Assert.True(atlas.TryPicture(last.Tex, out var lastCell));
        // The last logo has i = 23, hence shade 83; half a texel in from the cell's corner is the
        // centre of its first texel.
        Assert.Equal(60 + 23, atlas.TexelAt(lastCell.U0 + 0.5f / LabelAtlas.Width, lastCell.V0 + 0.5f / atlas.Height).R);
        // All cells compared here are fetched after the growth, so they are fractions of the same
        // height.
        for (int i = 0; i < logos.Count; i++)
        {
            atlas.TryPicture(logos[i].Tex, out var a);
            Assert.False(Overlap(a, moved));
            for (int j = i + 1; j < logos.Count; j++)
            {
                atlas.TryPicture(logos[j].Tex, out var b);
                Assert.False(Overlap(a, b));
            }
        }

        // Past the largest size a picture is refused, and drawn from its own texture instead.
        bool refused = false;
        // Each call makes a new texture, so none is found as already packed and the atlas must
        // fill up. The loop stops at the first refusal.
        for (int i = 0; i < 200 && !refused; i++) refused = !atlas.TryPicture(Picture(256, 256, 1), out _);
        Assert.True(refused);
        Assert.Equal(LabelAtlas.MaxHeight, atlas.Height);
    }

    [Fact]
    public void The_smaller_levels_follow_every_glyph_and_picture_packed_or_repainted_since()
    {
        using var atlas = NewAtlas();
        void LevelsMatchTheTexels()
        {
            int w = LabelAtlas.Width, h = atlas.Height;
            var top = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    var t = atlas.TexelAt((x + 0.5f) / w, (y + 0.5f) / h);
                    int i = (y * w + x) * 4;
                    (top[i], top[i + 1], top[i + 2], top[i + 3]) = (t.R, t.G, t.B, t.A);
                }
            }
            // The comparison is exact, so the reference must be built with the same pairwise
            // rounding the atlas uses.
            var chain = MipChain.Build(top, w, h, out int levels, 4, MipRounding.Pairwise);
            // The chain stores its levels one after another. Level 0 is the input itself and is
            // skipped; each later level begins lw * lh * 4 bytes after the one before.
            int offset = top.Length;
            for (int level = 1, lw = w / 2, lh = h / 2; level < levels; level++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
            {
                for (int y = 0; y < lh; y++)
                {
                    for (int x = 0; x < lw; x++)
                    {
                        int i = offset + (y * lw + x) * 4;
                        Assert.Equal((chain[i], chain[i + 1], chain[i + 2], chain[i + 3]), atlas.MipTexelAt(level, x, y));
                    }
                }
                offset += lw * lh * 4;
            }
        }

        foreach (char c in "$29.90") atlas.TryGlyph(true, c, out _);
        // Checked after each stage, so rows missed by one update show up before a later one can
        // rebuild them.
        LevelsMatchTheTexels();
        // More glyphs on the same shelf, a picture, then the picture repainted: each reaches only some rows.
        foreach (char c in "Classic Oxford Shirt") atlas.TryGlyph(false, c, out _);
        var icon = Picture(128, 128, 90);
        Assert.True(atlas.TryPicture(icon, out _));
        LevelsMatchTheTexels();
        // Changes one green byte, from 3 to 17, at column 3 of row 100, so the smaller levels
        // differ in very few texels.
        icon.pixels[(100 * 128 + 3) * 4 + 1] = 17;
        icon.Apply();
        Assert.True(atlas.TryPicture(icon, out _));
        LevelsMatchTheTexels();
        // Grown: every level is laid out again at the new height.
        int before = atlas.Height;
        // Stops as soon as the height changes; if 40 pictures do not bring that about, the next
        // assertion fails.
        for (int i = 0; atlas.Height == before && i < 40; i++) Assert.True(atlas.TryPicture(Picture(256, 128, (byte)i), out _));
        Assert.True(atlas.Height > before);
        LevelsMatchTheTexels();
    }
}
