/*
 * Checks MergedMesh, which bakes several placed copies of one mesh into a single set of vertex and
 * index arrays. The tests place copies in engine space, mirror the matrices into Raylib's frame
 * and let Write fill plain arrays, which are then compared with positions worked out separately
 * from the engine-space matrices. Changed is tested on its own: it remembers what it was last
 * given, so the order of its calls matters. Capacity is a plain calculation, tested with counts on
 * both sides of a doubling.
 */
using System.Numerics;
using Rackside.Desktop.Rendering;
using EMesh = Rackside.Engine.Rendering.Mesh;

namespace Rackside.Tests.Desktop;

/// <summary>Far copies written out into one buffer: placed, wound and lit as the instanced draw would, rewritten only when they change.</summary>
public sealed class MergedMeshTests
{
    // A folded shirt's far block, tinted, with its own normals and picture coordinates.
    private static EMesh Block() => new MeshBuilder().Tint(new Color(0.2f, 0.4f, 0.8f)).At(new Vector3(0, 0.035f, 0)).Box(new Vector3(0.3f, 0.07f, 0.28f)).Build("Folded_Far");

    // Engine-space places: turned, squashed and moved apart, so a wrong matrix, offset or normal shows.
    private static readonly Matrix4x4[] Places =
    {
        Matrix4x4.CreateScale(1f, 2f, 0.5f) * Matrix4x4.CreateFromAxisAngle(Vector3.UnitY, 0.7f) * Matrix4x4.CreateTranslation(2f, 0.5f, 3f),
        Matrix4x4.CreateFromAxisAngle(Vector3.UnitX, 0.3f) * Matrix4x4.CreateTranslation(-1f, 1.2f, 6f),
        Matrix4x4.CreateTranslation(0.4f, 0f, -2f),
    };

    /// <summary>
    /// Returns a new array, so a test may edit the result without touching the shared Places.
    /// </summary>
    private static Matrix4x4[] InRaylib(Matrix4x4[] engine) => engine.Select(m => CoordinateFrame.MirrorZ(m)).ToArray();

    /// <summary>
    /// Two vectors per copy, laid out in pairs, so three copies need six. The level scales the
    /// first of each pair only.
    /// </summary>
    private static Vector4[] Light(int n, float level = 0.5f)
    {
        var l = new Vector4[n * 2];
        for (int i = 0; i < n; i++)
        {
            l[i * 2] = new Vector4(level, level * 0.9f, level * 0.8f, 0f);
            l[i * 2 + 1] = new Vector4(0f, 1f, 0f, 0.1f);
        }
        return l;
    }

    private sealed class Written
    {
        public float[] Pos = null!, Nor = null!, Uv = null!, Tan = null!;
        public byte[] Col = null!;
        public ushort[] Idx = null!;

        public Vector3 Position(int i) => new(Pos[i * 3], Pos[i * 3 + 1], Pos[i * 3 + 2]);

        public Vector3 Normal(int i) => new(Nor[i * 3], Nor[i * 3 + 1], Nor[i * 3 + 2]);
    }

    /// <summary>
    /// The arrays are sized exactly from the mesh and the number of copies: per vertex 3 floats of
    /// position, 3 of normal, 2 of uv, 4 of tangent and 4 colour bytes. The indices are ushort, so
    /// all copies together must stay within 65,536 vertices.
    /// </summary>
    private static Written Write(EMesh mesh, Matrix4x4[] worlds, Vector4[] light)
    {
        int v = mesh.vertices.Length * worlds.Length, t = mesh.triangles.Length * worlds.Length;
        var w = new Written { Pos = new float[v * 3], Nor = new float[v * 3], Uv = new float[v * 2], Col = new byte[v * 4], Tan = new float[v * 4], Idx = new ushort[t] };
        MergedMesh.Write(mesh, worlds, light, 1f, w.Pos, w.Nor, w.Uv, w.Col, w.Tan, w.Idx);
        return w;
    }

    [Fact]
    public void Copies_land_where_their_own_draws_would_put_them_facing_out_with_their_colours()
    {
        var mesh = Block();
        var w = Write(mesh, InRaylib(Places), Light(Places.Length));
        int vc = mesh.vertices.Length, tc = mesh.triangles.Length / 3;
        for (int c = 0; c < Places.Length; c++)
        {
            for (int i = 0; i < vc; i++)
            {
                // Transforms in engine space and converts afterwards, while Write was given
                // matrices already mirrored; both routes must reach the same point.
                var expected = CoordinateFrame.ToRaylib(Vector3.Transform(mesh.vertices[i], Places[c]));
                Assert.True(Vector3.Distance(expected, w.Position(c * vc + i)) < 1e-5f, "copy " + c + " vertex " + i + " is out of place");
                Assert.Equal(mesh.uv[i].X, w.Uv[(c * vc + i) * 2]);
                // The red of the tint as a byte: 0.2 × 255 = 51.
                Assert.Equal(51, w.Col[(c * vc + i) * 4]);
            }
            for (int k = 0; k < tc; k++)
            {
                int a = w.Idx[(c * tc + k) * 3], b = w.Idx[(c * tc + k) * 3 + 1], d = w.Idx[(c * tc + k) * 3 + 2];
                // Every triangle of a copy uses that copy's vertices only.
                Assert.All(new[] { a, b, d }, x => Assert.InRange(x, c * vc, c * vc + vc - 1));
                // Counter-clockwise from outside in Raylib's frame, agreeing with the normals written (squashed copies too).
                var face = Vector3.Cross(w.Position(b) - w.Position(a), w.Position(d) - w.Position(a));
                Assert.True(Vector3.Dot(face, w.Normal(a)) > 0f, "copy " + c + " triangle " + k + " faces in");
            }
        }
    }

    [Fact]
    public void A_moved_copy_moves_in_the_merged_buffer_and_the_others_stay()
    {
        var mesh = Block();
        // Cloned because Places is static and shared; the edit below would otherwise leak into the
        // other tests.
        var places = (Matrix4x4[])Places.Clone();
        var light = Light(places.Length);
        var before = Write(mesh, InRaylib(places), light);
        var step = new Vector3(0.25f, 0f, -0.5f);
        // Multiplied on the right, the translation applies after the copy's own turn, so each of
        // its vertices moves by exactly this step.
        places[1] *= Matrix4x4.CreateTranslation(step);
        var after = Write(mesh, InRaylib(places), light);
        int vc = mesh.vertices.Length;
        for (int i = 0; i < vc * places.Length; i++)
        {
            var moved = after.Position(i) - before.Position(i);
            // Vertices lie copy after copy, so the whole-number division i / vc gives the copy's
            // index.
            var expected = i / vc == 1 ? CoordinateFrame.ToRaylib(step) : Vector3.Zero;
            Assert.True(Vector3.Distance(expected, moved) < 1e-5f, "vertex " + i + " moved by " + moved);
        }
        Assert.Equal(before.Idx, after.Idx);
    }

    [Theory]
    [InlineData("nothing", false)]
    [InlineData("moved", true)]
    [InlineData("relit", true)]
    [InlineData("mesh edited", true)]
    [InlineData("one fewer", true)]
    [InlineData("another mesh", true)]
    public void The_buffers_are_written_again_only_when_the_copies_change(string change, bool written)
    {
        var mesh = Block();
        var worlds = InRaylib(Places);
        var light = Light(worlds.Length);
        var merged = new MergedMesh();
        // The first call has nothing to compare with, so it must report a change; it also sets the
        // state the next call is judged against.
        Assert.True(merged.Changed(mesh, worlds, light, 1f));
        var next = mesh;
        switch (change)
        {
            case "moved":
                // Edits the array already handed over, so the change shows only if Changed kept
                // the values and not just the reference.
                worlds[2] *= Matrix4x4.CreateTranslation(0f, 0.001f, 0f);
                break;
            case "relit":
                light = Light(worlds.Length, 0.6f);
                break;
            case "mesh edited":
                // The mesh object stays the same, so only its change mark can give the edit away.
                mesh.MarkChanged();
                break;
            case "one fewer":
                // Lights go in pairs, so two copies keep four vectors.
                worlds = worlds[..2];
                light = light[..4];
                break;
            case "another mesh":
                // Equal in shape but a different object, which must count as a change.
                next = Block();
                break;
        }
        Assert.Equal(written, merged.Changed(next, worlds, light, 1f));
        // Once written, the same copies again need nothing.
        Assert.False(merged.Changed(next, worlds, light, 1f));
    }

    [Theory]
    [InlineData(0, 16)]
    [InlineData(12, 16)]
    [InlineData(13, 16)]
    [InlineData(14, 32)]
    [InlineData(388, 512)]
    [InlineData(410, 512)]
    [InlineData(411, 1024)]
    [InlineData(2000, 4096)]
    public void Tables_grow_to_a_power_of_two_with_a_quarter_to_spare(int count, int capacity)
    {
        // The spare is a whole-number quarter: 13 + 3 = 16 still fits 16, but 14 + 3 = 17 needs
        // 32. Likewise 410 + 102 = 512 fits, and 411 + 102 = 513 goes to 1024. Even a count of 0
        // gets 16.
        int got = MergedMesh.Capacity(count);
        Assert.Equal(capacity, got);
        Assert.True(got >= count + count / 4);
    }
}
