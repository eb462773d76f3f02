using Rackside.Desktop.Rendering;
using Rackside.Game.Content;

namespace Rackside.Tests.Desktop;

/// <summary>
/// The mop's dust is a camera-facing square drawn over the floor: whatever texels of it reach the screen, at any
/// size, must fade to nothing before the square's edge, or the puff shows its outline.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class DustSpriteTests
{
    private static string FontFile(string name) => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", name);

    private static Rackside.Engine.Rendering.Texture2D Dust() => DirtArt.Sprite(DirtArt.Kind.Dust).texture!;

    /// <summary>The largest alpha in the outer ring of <paramref name="ring"/> texels of a square level.</summary>
    private static int RingAlpha(ReadOnlySpan<byte> level, int size, int ring)
    {
        int most = 0;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool inRing = x < ring || y < ring || x >= size - ring || y >= size - ring;
                if (inRing) most = Math.Max(most, level[(y * size + x) * 4 + 3]);
            }
        }
        return most;
    }

    [Fact]
    public void The_puff_is_white_soft_in_the_middle_and_clear_at_every_edge_down_the_mip_levels()
    {
        var tex = Dust();
        var px = tex.pixels;
        int size = tex.width;
        Assert.Equal(size, tex.height);
        int centre = ((size / 2) * size + size / 2) * 4 + 3;
        Assert.True(px[centre] > 150, "the middle of the puff is too faint to see: " + px[centre]);
        for (int i = 0; i < px.Length; i += 4)
        {
            // A transparent black texel would filter into a grey fringe round the puff.
            Assert.True(px[i] == 255 && px[i + 1] == 255 && px[i + 2] == 255, "a texel of the puff is not white at " + i / 4);
        }

        // Drawn small, the levels below take over: each keeps its outer texels clear down to 8 × 8.
        var chain = MipChain.Build(px, size, size, out int levels);
        int offset = 0;
        for (int level = 0, s = size; level < levels && s >= 8; level++, s /= 2)
        {
            int ring = Math.Max(1, s / 16);
            Assert.True(RingAlpha(chain.AsSpan(offset, s * s * 4), s, ring) == 0, $"the edge of the {s} x {s} level is not clear");
            offset += s * s * 4;
        }
    }

    [Fact]
    public void Packed_with_the_labels_the_puff_brings_no_edge_into_its_gutter()
    {
        using var atlas = new LabelAtlas(FontFile("DejaVuSans.ttf"), FontFile("DejaVuSans-Bold.ttf"));
        var tex = Dust();
        Assert.True(atlas.TryPicture(tex, out var cell));
        float du = 1f / LabelAtlas.Width, dv = 1f / atlas.Height;
        // The cell's own border and the texels just outside it, all round.
        for (int k = -3; k <= 0; k++)
        {
            for (int i = 0; i < tex.width; i++)
            {
                float u = cell.U0 + (i + 0.5f) * du, v = cell.V0 + (i + 0.5f) * dv;
                float top = cell.V0 + (k + 0.5f) * dv, bottom = cell.V1 - (k + 0.5f) * dv;
                float left = cell.U0 + (k + 0.5f) * du, right = cell.U1 - (k + 0.5f) * du;
                Assert.Equal(0, atlas.TexelAt(u, top).A);
                Assert.Equal(0, atlas.TexelAt(u, bottom).A);
                Assert.Equal(0, atlas.TexelAt(left, v).A);
                Assert.Equal(0, atlas.TexelAt(right, v).A);
            }
        }
    }
}
