/*
 * Checks that FarStacks.Collapse replaces a pile of close-set blocks with one stretched copy and
 * leaves unrelated blocks alone. The tests build a box mesh, hand over world matrices with two
 * light vectors per copy, and read back the returned count and the front of the two output arrays.
 * Covered measures the space filled before and after, so a join that grows, sinks or shortens a
 * pile fails. Blocks that must stay apart, and a mesh that is not a box, are tried last.
 */
using System.Numerics;
using Rackside.Desktop.Rendering;
using EMesh = Rackside.Engine.Rendering.Mesh;

namespace Rackside.Tests.Desktop;

public sealed class FarStacksTests
{
    // A folded garment's far block: 30 × 7 × 28 cm, resting on its base.
    private static EMesh Block()
    {
        // The box is centred at 0.035, so it spans 0 to 0.07 and the origin lies on its base.
        // Stretching Y in a world matrix then grows it upward without moving its foot.
        var m = new MeshBuilder().At(new Vector3(0, 0.035f, 0)).Box(new Vector3(0.3f, 0.07f, 0.28f)).Build("Folded_Far");
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// Two vectors per block: the first holds level * (i + 1) in X, so blocks 0, 1 and 2 carry 1, 2
    /// and 3, and a mean shows which blocks went into it.
    /// </summary>
    private static Vector4[] Light(int n, float level = 1f)
    {
        var l = new Vector4[n * 2];
        for (int i = 0; i < n; i++)
        {
            l[i * 2] = new Vector4(level * (i + 1), 0f, 0f, 0f);
            l[i * 2 + 1] = new Vector4(0f, 1f, 0f, 0f);
        }
        return l;
    }

    // The space the copies fill, from the corners of the block each world puts down.
    private static (Vector3 Min, Vector3 Max) Covered(EMesh mesh, ReadOnlySpan<Matrix4x4> worlds)
    {
        // The corners start inverted so that the first vertex sets both; with no worlds they stay
        // inverted.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var w in worlds)
        {
            foreach (var v in mesh.vertices)
            {
                var p = Vector3.Transform(v, w);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }

    [Theory]
    // blocks per pile, gap between blocks (m), yaw (degrees), piles side by side → copies written
    [InlineData(4, 0.005f, 0f, 1, 1)]
    [InlineData(5, 0.0f, 90f, 1, 1)]
    [InlineData(4, 0.007f, 33f, 3, 3)]
    [InlineData(4, 0.02f, 0f, 1, 4)]
    [InlineData(1, 0.005f, 0f, 5, 5)]
    public void A_pile_of_far_blocks_is_written_as_one_block_as_tall_as_the_pile(int blocks, float gap, float yaw, int piles, int expected)
    {
        var mesh = Block();
        var rot = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f);
        var worlds = new List<Matrix4x4>();
        // Nearest first, as the renderer hands them over: the piles interleaved, not one after another.
        for (int k = 0; k < blocks; k++)
        {
            // With a gap of 0.005 the blocks start 0.075 m apart, so four of them fill 3 * 0.075 +
            // 0.07 = 0.295 m.
            for (int p = 0; p < piles; p++) worlds.Add(rot * Matrix4x4.CreateTranslation(3f + p * 0.35f, 0.8f + k * (0.07f + gap), -2f));
        }
        var input = worlds.ToArray();
        var outWorlds = new Matrix4x4[input.Length];
        var outLight = new Vector4[input.Length * 2];
        int n = new FarStacks().Collapse(mesh, input, Light(input.Length), outWorlds, outLight);

        // Gaps from 0 to 7 mm join; the 20 mm case keeps its four blocks, and the five single
        // blocks have nothing to join.
        Assert.Equal(expected, n);
        var before = Covered(mesh, input);
        var after = Covered(mesh, outWorlds.AsSpan(0, n));
        // Joined or not, the blocks cover the same space: nothing grows, sinks or leaves a pile short.
        Assert.Equal(before.Min.X, after.Min.X, 4);
        Assert.Equal(before.Min.Y, after.Min.Y, 4);
        Assert.Equal(before.Min.Z, after.Min.Z, 4);
        Assert.Equal(before.Max.X, after.Max.X, 4);
        Assert.Equal(before.Max.Y, after.Max.Y, 4);
        Assert.Equal(before.Max.Z, after.Max.Z, 4);
    }

    [Fact]
    public void A_pile_takes_the_mean_light_of_its_blocks_and_stands_where_its_first_block_came()
    {
        var mesh = Block();
        var worlds = new[]
        {
            Matrix4x4.CreateTranslation(5f, 0.87f, 0f),
            Matrix4x4.CreateTranslation(1f, 0f, 0f),
            Matrix4x4.CreateTranslation(5f, 0.8f, 0f),
        };
        var light = Light(3);
        var outWorlds = new Matrix4x4[3];
        var outLight = new Vector4[6];
        int n = new FarStacks().Collapse(mesh, worlds, light, outWorlds, outLight);

        Assert.Equal(2, n);
        // The pile first (its top block came first), then the lone block.
        Assert.Equal(5f, outWorlds[0].M41, 5);
        Assert.Equal(0.8f, outWorlds[0].M42, 5);
        // Two blocks of 0.07 m fill 0.8 to 0.94, so Y is scaled by 0.14 / 0.07 = 2 from the lower
        // block's base.
        Assert.Equal(2f, outWorlds[0].M22, 4);
        Assert.Equal(worlds[1], outWorlds[1]);
        Assert.Equal((1f + 3f) / 2f, outLight[0].X, 5);
        Assert.Equal(2f, outLight[2].X, 5);
    }

    [Fact]
    public void Blocks_turned_differently_scaled_differently_or_overlapping_stay_apart_and_other_meshes_pass_through()
    {
        var mesh = Block();
        // The second and third blocks start exactly where the one below would end, at 0.87 and
        // 0.94, so only the turn or the scale can keep them apart. The last two start 0.03 m apart
        // and overlap by 0.04 m.
        var worlds = new[]
        {
            Matrix4x4.CreateTranslation(0f, 0.8f, 0f),
            Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateTranslation(0f, 0.87f, 0f),
            Matrix4x4.CreateScale(1.2f) * Matrix4x4.CreateTranslation(0f, 0.94f, 0f),
            Matrix4x4.CreateTranslation(0f, 1.1f, 0f),
            Matrix4x4.CreateTranslation(0f, 1.13f, 0f),
        };
        var outWorlds = new Matrix4x4[5];
        var outLight = new Vector4[10];
        var stacks = new FarStacks();
        Assert.Equal(5, stacks.Collapse(mesh, worlds, Light(5), outWorlds, outLight));

        var cylinder = new MeshBuilder().Cylinder(0.1f, 0.07f, 8).Build("Hat");
        cylinder.RecalculateBounds();
        Assert.False(FarStacks.IsBlock(cylinder));
        Assert.True(FarStacks.IsBlock(mesh));
        var pile = new[] { Matrix4x4.CreateTranslation(0f, 0f, 0f), Matrix4x4.CreateTranslation(0f, 0.07f, 0f) };
        // A step of 0.07 m would join two of the blocks, but a mesh that fails IsBlock is copied
        // through unchanged. The output arrays are longer than this input, so just their first two
        // entries count.
        Assert.Equal(2, stacks.Collapse(cylinder, pile, Light(2), outWorlds, outLight));
        Assert.Equal(pile, outWorlds.AsSpan(0, 2).ToArray());
    }
}
