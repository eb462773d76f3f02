using Rackside.Desktop.Rendering;

namespace Rackside.Tests.Desktop;

/// <summary>The mip levels made on the CPU for textures and font atlases: sizes GL expects, texels that average.</summary>
public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(256, 256, 9)]
    [InlineData(256, 136, 9)] // the shop sign: 128×68, 64×34, 32×17, 16×8, 8×4, 4×2, 2×1, 1×1
    [InlineData(2048, 1024, 12)]
    [InlineData(3, 1, 2)]
    public void Levels_go_down_to_one_texel(int w, int h, int levels) => Assert.Equal(levels, MipChain.Levels(w, h));

    [Theory]
    [InlineData(4)]
    [InlineData(2)]
    public void Each_level_is_the_mean_of_the_four_texels_above_it(int channels)
    {
        // 4 × 2: level 1 is 2 × 1, level 2 is 1 × 1.
        var top = new byte[4 * 2 * channels];
        for (int i = 0; i < top.Length; i++) top[i] = (byte)(i * 7 % 256);
        var chain = MipChain.Build(top, 4, 2, out int levels, channels);
        Assert.Equal(3, levels);
        Assert.Equal((8 + 2 + 1) * channels, chain.Length);
        Assert.Equal(top, chain[..top.Length]);
        byte At(int x, int y, int k) => top[(y * 4 + x) * channels + k];
        for (int k = 0; k < channels; k++)
        {
            for (int x = 0; x < 2; x++)
            {
                int sum = At(2 * x, 0, k) + At(2 * x + 1, 0, k) + At(2 * x, 1, k) + At(2 * x + 1, 1, k);
                Assert.Equal((sum + 2) / 4, chain[8 * channels + x * channels + k]);
            }
            int last = (chain[8 * channels + k] + chain[9 * channels + k] + chain[8 * channels + k] + chain[9 * channels + k] + 2) / 4;
            Assert.Equal(last, chain[10 * channels + k]);
        }
    }

    [Fact]
    public void An_odd_edge_folds_into_the_last_texel_and_a_flat_colour_stays_flat()
    {
        // 3 × 3 of one colour: every level keeps it exactly, and the clamped third column is not read past the edge.
        var flat = new byte[3 * 3 * 4];
        for (int i = 0; i < flat.Length; i += 4)
        {
            flat[i] = 200;
            flat[i + 1] = 120;
            flat[i + 2] = 40;
            flat[i + 3] = 255;
        }
        var chain = MipChain.Build(flat, 3, 3, out int levels);
        Assert.Equal(2, levels);
        Assert.Equal(new byte[] { 200, 120, 40, 255 }, chain[^4..]);
    }

    // Texels the software GL's own mipmap gave for 2 × 2 blocks of a random texture: the row pairs rounded up at the
    // half, then the two rows; a plain mean of the four misses four of these.
    [Theory]
    [InlineData(5, 232, 212, 133, 146)]
    [InlineData(4, 28, 44, 94, 43)]
    [InlineData(139, 126, 185, 83, 134)]
    [InlineData(10, 179, 242, 205, 160)]
    [InlineData(245, 169, 41, 26, 121)]
    [InlineData(152, 247, 47, 69, 129)]
    public void Pairwise_levels_round_as_the_driver_did(byte topLeft, byte topRight, byte bottomLeft, byte bottomRight, byte expected)
    {
        var top = new byte[] { topLeft, topRight, bottomLeft, bottomRight };
        var chain = MipChain.Build(top, 2, 2, out _, channels: 1, MipRounding.Pairwise);
        Assert.Equal(expected, chain[4]);
    }

    [Theory]
    [InlineData(64, 32, 0, 1)]
    [InlineData(64, 32, 5, 6)]
    [InlineData(64, 32, 7, 20)]
    [InlineData(64, 32, 31, 32)]
    [InlineData(16, 1, 0, 1)]
    [InlineData(8, 5, 4, 5)]
    public void Refilling_the_rows_a_change_reached_gives_the_whole_chain_again(int w, int h, int row0, int row1)
    {
        foreach (var rounding in new[] { MipRounding.Box, MipRounding.Pairwise })
        {
            var top = Noise(w * h * 4, 7);
            var chain = MipChain.Build(top, w, h, out _, 4, rounding);
            // Change the rows, then refill only what they reach in the levels below.
            var changed = Noise(w * h * 4, 11);
            Array.Copy(changed, row0 * w * 4, top, row0 * w * 4, (row1 - row0) * w * 4);
            var below = chain[top.Length..];
            MipChain.FillBelow(top, w, h, below, 4, rounding, row0, row1);
            Assert.Equal(MipChain.Build(top, w, h, out _, 4, rounding)[top.Length..], below);
        }
    }

    [Theory]
    [InlineData(0, 1, 32, 0, 1)]
    [InlineData(5, 6, 32, 2, 3)]
    [InlineData(7, 20, 32, 3, 10)]
    [InlineData(0, 1, 1, 0, 1)] // a one-row level is read whole by its one-row child
    [InlineData(4, 5, 5, 0, 0)] // the odd last row of five is not read by the two rows below
    [InlineData(3, 3, 32, 0, 0)]
    public void The_rows_below_a_change_are_those_that_read_it(int row0, int row1, int height, int below0, int below1) =>
        Assert.Equal((below0, below1), MipChain.RowsBelow(row0, row1, height));

    private static byte[] Noise(int length, uint seed)
    {
        var b = new byte[length];
        for (int i = 0; i < b.Length; i++)
        {
            seed = seed * 1664525 + 1013904223;
            b[i] = (byte)(seed >> 24);
        }
        return b;
    }
}
