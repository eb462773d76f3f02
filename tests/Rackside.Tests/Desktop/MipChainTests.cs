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
}
