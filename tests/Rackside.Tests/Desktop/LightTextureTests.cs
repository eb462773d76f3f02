/*
 * Checks LightTexture, which bakes lamp light on flat-faced meshes into a small texture, against
 * the light SurfaceBaker computes directly. Most tests build a box, place a few lamps near it,
 * call LightTexture.Build and read the result through Shown, which finds the triangle under a
 * world point and samples the texture there. Others look at the structure of the result: vertex
 * and patch counts, texture size, and the null returned for meshes it does not take. A second
 * class runs the same build on the shop's real floor, walls and ceiling and compares the vertex
 * cost with per-vertex light.
 */
using System.Numerics;
using Rackside.Desktop.Rendering;
using Rackside.Game.Content;
using EMesh = Rackside.Engine.Rendering.Mesh;

namespace Rackside.Tests.Desktop;

public sealed class LightTextureTests
{
    /// <summary>
    /// The lamp is grey, so its light is the same in all three channels and the tests can compare X
    /// alone. The range is stored as an inverse square: 9 m becomes 1 / 81, and a range of zero
    /// would divide by zero.
    /// </summary>
    private static BakeLamp Point(Vector3 at, float range = 9f, float intensity = 1f) => new()
    {
        Position = at,
        InvRangeSq = 1f / (range * range),
        Color = new Vector3(intensity),
    };

    /// <summary>A box of the given size centred on the origin: six faces of four vertices each, normals out.</summary>
    internal static EMesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Picks an axis in the plane of the face: X for top and bottom, Y for the sides. Using
            // Y throughout would make the cross product zero on the top and bottom.
            var a = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var b = Vector3.Cross(n, a);
            int first = verts.Count;
            foreach (var (s, t) in new[] { (-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f) })
            {
                // The sum in brackets is a corner of a cube from -1 to 1, scaled per axis by the
                // half size. For n = +X the corners run (1,-1,-1), (1,-1,1), (1,1,1), (1,1,-1).
                verts.Add((n + a * s + b * t) * h);
                normals.Add(n);
                uv.Add(new Vector2(s * 0.5f + 0.5f, t * 0.5f + 0.5f));
            }
            // With this corner order the cross product of a triangle's first two edges points
            // against n. Reordering the corners or the indices would flip the winding of the whole
            // box.
            tris.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        var m = new EMesh { vertices = [.. verts], normals = [.. normals], uv = [.. uv], triangles = [.. tris] };
        m.MarkChanged();
        return m;
    }

    /// <summary>What the GPU shows at a world point of the surface facing along a normal: the texture read where the point falls.</summary>
    private static Vector3 Shown(LightTexture lt, in Matrix4x4 world, Vector3 p, Vector3 normal)
    {
        var scale2 = SurfaceBaker.AxisScaleSquared(world);
        for (int t = 0; t < lt.Tris.Length; t += 3)
        {
            int ia = lt.Tris[t], ib = lt.Tris[t + 1], ic = lt.Tris[t + 2];
            // Dividing by the squared scale before the transform keeps a normal perpendicular
            // under uneven scale. With scale (2, 1, 0.5), a normal along (1, 1, 0) becomes (0.5,
            // 1, 0), still at right angles to the slope, which turns from (1, -1, 0) to (2, -1,
            // 0).
            var n = Vector3.Normalize(Vector3.TransformNormal(lt.Nor[ia] / scale2, world));
            // Faces turned more than about 8 degrees from the wanted normal are skipped, so the
            // underside of a thin slab is never read for its top.
            if (Vector3.Dot(n, normal) < 0.99f) continue;
            var a = Vector3.Transform(lt.Pos[ia], world);
            var b = Vector3.Transform(lt.Pos[ib], world);
            var c = Vector3.Transform(lt.Pos[ic], world);
            // The point must lie within 1 mm of the triangle's plane, which rules out parallel
            // faces at another height.
            if (MathF.Abs(Vector3.Dot(p - a, n)) > 1e-3f) continue;
            // Barycentric weights; inside (with a hair of slack) when all three are non-negative.
            var v0 = b - a;
            var v1 = c - a;
            var v2 = p - a;
            float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
            float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
            float den = d00 * d11 - d01 * d01;
            float wb = (d11 * d20 - d01 * d21) / den, wc = (d00 * d21 - d01 * d20) / den, wa = 1f - wb - wc;
            // The slack matters for points on a box edge or on the diagonal between two triangles,
            // where rounding could put them just outside both. The first triangle that accepts the
            // point is used.
            if (wa < -1e-4f || wb < -1e-4f || wc < -1e-4f) continue;
            // Blends the corners' light coordinates by the same weights, as a rasteriser does
            // across a flat triangle.
            return lt.Sample(lt.LightUv[ia] * wa + lt.LightUv[ib] * wb + lt.LightUv[ic] * wc);
        }
        // A point that is on no face stops the test instead of passing for darkness.
        throw new InvalidOperationException("no face of the surface at " + p);
    }

    public static TheoryData<string> Placements => new() { "as built", "turned and moved", "stretched" };

    /// <summary>
    /// Vectors multiply from the left, so the turn is applied before the move. The stretch makes a
    /// 24 × 16 m slab 48 × 8 m but leaves Y alone, so heights above and below it hold in each
    /// placement. Other names, "as built" among them, give the identity.
    /// </summary>
    private static Matrix4x4 Placement(string name) => name switch
    {
        "turned and moved" => Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(-30f, 0f, 4f),
        "stretched" => Matrix4x4.CreateScale(2f, 1f, 0.5f),
        _ => Matrix4x4.Identity,
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_texture_shows_the_lamps_light_under_them_between_them_and_at_the_edges(string placement)
    {
        // A ceiling-like slab 24 × 16 m, 0.1 m thick, with two lamps a quarter of a metre under it and one far above.
        var world = Placement(placement);
        var slab = Box(new Vector3(24f, 0.1f, 16f));
        var under = Vector3.Transform(new Vector3(0f, -0.05f, 0f), world);
        var down = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitY / SurfaceBaker.AxisScaleSquared(world), world));
        var lampA = Vector3.Transform(new Vector3(-3f, -0.3f, 1f), world);
        var lampB = Vector3.Transform(new Vector3(3.5f, -0.3f, -1.5f), world);
        // The third lamp hangs 2.95 m over the slab's top with a range of 6 m, so the top face is
        // lit as well.
        var lamps = new[] { Point(lampA), Point(lampB), Point(Vector3.Transform(new Vector3(0f, 3f, 0f), world), 6f) };
        var lt = LightTexture.Build(slab, world, lamps)!;
        Assert.NotNull(lt);
        // Stepping 0.25 m against the downward normal goes from lamp A up to the underside,
        // straight over the lamp. The light there sets the scale for the tolerance below.
        float peak = SurfaceBaker.LampLight(lampA + down * -0.25f, down, lamps).X;
        var local = new List<Vector3>
        {
            new(-3f, -0.05f, 1f), new(3.5f, -0.05f, -1.5f),            // under each lamp: the pool's brightest point
            new(-2.8f, -0.05f, 1.1f), new(-3.3f, -0.05f, 0.7f),       // inside the pool
            new(-2.4f, -0.05f, 1f), new(3.5f, -0.05f, -0.7f),         // its rim
            new(0.25f, -0.05f, -0.25f), new(-8f, -0.05f, 5f),         // between and away from the lamps
            new(-12f, -0.05f, -8f), new(12f, -0.05f, 8f), new(12f, -0.05f, 0.3f), // corners and an edge
        };
        foreach (var q in local)
        {
            var p = Vector3.Transform(q, world);
            var exact = SurfaceBaker.LampLight(p, down, lamps);
            var shown = Shown(lt, world, p, down);
            // The allowance is 3% of the peak plus 3% of the exact value. The first part keeps dim
            // points from failing over tiny differences; the second widens it where the light is
            // strong.
            Assert.True(MathF.Abs(exact.X - shown.X) <= 0.03f * peak + 0.03f * exact.X, $"at {q}: the lamps give {exact.X}, the texture {shown.X} (peak {peak})");
            Assert.Equal(shown.X, shown.Z, 3);
        }
        // The top of the slab only gets the far lamp over it, evenly.
        var top = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY / SurfaceBaker.AxisScaleSquared(world), world));
        var above = Vector3.Transform(new Vector3(1f, 0.05f, 1f), world);
        float overTop = SurfaceBaker.LampLight(above, top, lamps).X;
        // No share of the peak is allowed here: the top is lit smoothly from afar, so the error
        // must stay within 2% of its own light.
        Assert.True(MathF.Abs(overTop - Shown(lt, world, above, top).X) <= 0.02f * overTop, "on top: " + overTop + " against " + Shown(lt, world, above, top).X);
    }

    [Fact]
    public void The_per_vertex_grid_and_the_texture_agree_where_the_grid_has_its_points()
    {
        var slab = Box(new Vector3(20f, 0.1f, 20f));
        var lamps = new[] { Point(new Vector3(0.4f, -0.3f, -0.3f)), Point(new Vector3(-5f, -0.3f, 4f)) };
        // Under the identity, mesh and world space coincide, so the grid's positions can be passed
        // straight to Shown.
        var (pos, nor, _, _, light, _) = SurfaceBaker.Tessellate(slab, Matrix4x4.Identity, lamps);
        var lt = LightTexture.Build(slab, Matrix4x4.Identity, lamps)!;
        float peak = light.Max(l => l.X);
        int compared = 0;
        for (int i = 0; i < pos.Length; i++)
        {
            // Just the underside, which faces the lamps, is compared.
            if (nor[i].Y > -0.5f) continue;
            var shown = Shown(lt, Matrix4x4.Identity, pos[i], nor[i]);
            Assert.True(MathF.Abs(shown.X - light[i].X) <= 0.03f * peak + 0.03f * light[i].X, $"at {pos[i]}: grid {light[i].X}, texture {shown.X}");
            compared++;
        }
        // Guards against a pass in which hardly any grid point was compared.
        Assert.True(compared > 50, compared + " grid points compared under the slab");
    }

    [Theory]
    // box size → the faces keep their own four vertices each, whatever the lamps
    [InlineData(24f, 0.1f, 16f)]
    [InlineData(0.2f, 3.6f, 30f)]
    public void A_box_keeps_its_own_vertices(float x, float y, float z)
    {
        var box = Box(new Vector3(x, y, z));
        // One lamp sits 0.25 m above the top and the other 1 m below the bottom, whatever the
        // height: for y = 3.6 that is 2.05 and -2.8.
        var lamps = new[] { Point(new Vector3(0.5f, y * 0.5f + 0.25f, 0.5f)), Point(new Vector3(2f, -y * 0.5f - 1f, 3f)) };
        var lt = LightTexture.Build(box, Matrix4x4.Identity, lamps)!;
        // Six faces of four vertices make 24, and each face gets a patch of its own.
        Assert.Equal(24, lt.Pos.Length);
        Assert.Equal(box.triangles.Length, lt.Tris.Length);
        Assert.Equal(6, lt.Patches);
        Assert.True(lt.Width * lt.Height <= LightTexture.MaxTexels);
        Assert.All(lt.LightUv, u => Assert.InRange(u.X, 0f, 1f));
        Assert.All(lt.LightUv, u => Assert.InRange(u.Y, 0f, 1f));
    }

    [Fact]
    public void Far_apart_pieces_of_one_plane_do_not_share_a_patch()
    {
        // Two 2 m floor tiles 200 m apart at the same height: one patch spanning both would be all gap.
        var a = Box(new Vector3(2f, 0.1f, 2f));
        var m = new EMesh
        {
            vertices = [.. a.vertices, .. a.vertices.Select(v => v + new Vector3(200f, 0f, 0f))],
            normals = [.. a.normals, .. a.normals],
            uv = [.. a.uv, .. a.uv],
            triangles = [.. a.triangles, .. a.triangles.Select(t => t + a.vertices.Length)],
        };
        m.MarkChanged();
        var lamps = new[] { Point(new Vector3(0f, 0.3f, 0f)), Point(new Vector3(200f, 0.3f, 0f)) };
        var lt = LightTexture.Build(m, Matrix4x4.Identity, lamps)!;
        // Two boxes of six faces. Merging faces by plane alone would give 8, because the tops, the
        // bottoms and both pairs of Z sides line up.
        Assert.Equal(12, lt.Patches);
        Assert.True(lt.Width * lt.Height < 4000, lt.Width + " × " + lt.Height + " texels");
        float atA = Shown(lt, Matrix4x4.Identity, new Vector3(0f, 0.05f, 0f), Vector3.UnitY).X;
        float atB = Shown(lt, Matrix4x4.Identity, new Vector3(200f, 0.05f, 0f), Vector3.UnitY).X;
        // Each lamp is 0.25 m over its own tile and far out of range of the other, so the two
        // centres should be equally bright.
        Assert.Equal(atA, atB, 2);
        Assert.Equal(SurfaceBaker.LampLight(new Vector3(0f, 0.05f, 0f), Vector3.UnitY, lamps).X, atA, 1);
    }

    [Fact]
    public void A_lamp_moved_or_added_changes_the_texture_and_one_out_of_reach_does_not()
    {
        var slab = Box(new Vector3(20f, 0.1f, 20f));
        var down = -Vector3.UnitY;
        // The two spots are 9 m apart in X and 5 m in Z, about 10.3 m, which is beyond the 9 m
        // range. A lamp under one therefore gives the other no direct light.
        var here = new Vector3(-4f, -0.05f, 2f);
        var there = new Vector3(5f, -0.05f, -3f);
        var first = LightTexture.Build(slab, Matrix4x4.Identity, [Point(here - new Vector3(0, 0.25f, 0))])!;
        var moved = LightTexture.Build(slab, Matrix4x4.Identity, [Point(there - new Vector3(0, 0.25f, 0))])!;
        var added = LightTexture.Build(slab, Matrix4x4.Identity, [Point(here - new Vector3(0, 0.25f, 0)), Point(there - new Vector3(0, 0.25f, 0))])!;
        var outOfReach = LightTexture.Build(slab, Matrix4x4.Identity, [Point(here - new Vector3(0, 0.25f, 0)), Point(new Vector3(80f, 0f, 80f))])!;

        Assert.True(Shown(first, Matrix4x4.Identity, here, down).X > 0.8f);
        Assert.True(Shown(first, Matrix4x4.Identity, there, down).X < 0.05f);
        Assert.True(Shown(moved, Matrix4x4.Identity, here, down).X < 0.05f);
        Assert.True(Shown(moved, Matrix4x4.Identity, there, down).X > 0.8f);
        Assert.True(Shown(added, Matrix4x4.Identity, here, down).X > 0.8f);
        Assert.True(Shown(added, Matrix4x4.Identity, there, down).X > 0.8f);
        // Pixels and width must match exactly, so a lamp that reaches nothing may not affect the
        // texture's layout either.
        Assert.Equal(first.Pixels, outOfReach.Pixels);
        Assert.Equal(first.Width, outOfReach.Width);
    }

    [Fact]
    public void Curved_or_broken_meshes_are_left_to_the_per_vertex_bake()
    {
        // The lamp is 2 m up and within range of both meshes, so a null result cannot be put down
        // to missing light.
        var lamps = new[] { Point(new Vector3(0f, 2f, 0f)) };
        // A quad whose normals lean apart: a smooth-shaded curve, not a flat face.
        var curved = new EMesh
        {
            vertices = [new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5)],
            normals = [Vector3.Normalize(new Vector3(-1, 1, 0)), Vector3.Normalize(new Vector3(-1, 1, 0)), Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.Normalize(new Vector3(1, 1, 0))],
            triangles = [0, 1, 2, 0, 2, 3],
        };
        curved.MarkChanged();
        Assert.Null(LightTexture.Build(curved, Matrix4x4.Identity, lamps));
        var broken = Box(new Vector3(5f, 1f, 5f));
        // Index 999 lies past the box's 24 vertices; Build has to return null for it instead of
        // throwing.
        broken.triangles = [.. broken.triangles[..^1], 999];
        Assert.Null(LightTexture.Build(broken, Matrix4x4.Identity, lamps));
    }

    [Fact]
    public void Vertex_colours_and_picture_coordinates_go_with_their_vertices()
    {
        var box = Box(new Vector3(6f, 3f, 6f));
        // Red rises and blue falls with the vertex index, so no two vertices share a colour and a
        // swapped pair is noticed.
        box.colors = box.vertices.Select((v, i) => new Rackside.Engine.Rendering.Color(i / 24f, 0.5f, 1f - i / 24f)).ToArray();
        box.MarkChanged();
        var lt = LightTexture.Build(box, Matrix4x4.Identity, [Point(new Vector3(0f, 2f, 0f))])!;
        Assert.NotNull(lt.Col);
        // Vertices are matched through the triangle corners, so the check holds even if Build
        // stores them in another order. The triangles themselves must keep their order.
        for (int t = 0; t < box.triangles.Length; t++)
        {
            int src = box.triangles[t], dst = lt.Tris[t];
            Assert.Equal(box.vertices[src], lt.Pos[dst]);
            Assert.Equal(box.uv[src], lt.Uv[dst]);
            Assert.Equal(box.colors[src], lt.Col![dst]);
        }
    }
}

/// <summary>
/// Measures the saving on the room EnvironmentBuilder makes, with its own lights as bake lamps. For
/// each of three surfaces it adds up the vertices of the per-vertex cut, those kept with a light
/// texture, and the texels spent.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class ShopLightTextureTests
{
    [Fact]
    public void The_shops_room_keeps_its_own_vertices_and_small_textures()
    {
        using var w = TestWorld.Game();
        var root = EnvironmentBuilder.Build().transform;
        var lamps = new List<BakeLamp>();
        foreach (var l in root.GetComponentsInChildren<Light>())
        {
            // Directional lights have no position or range to bake from, and lights that are
            // inactive or at zero intensity add nothing.
            if (l.type == LightKind.Directional || !l.gameObject.activeInHierarchy || l.intensity <= 0f) continue;
            // The light's colour is left out and its intensity used for all channels; this test
            // looks at sizes, not at hues.
            lamps.Add(new BakeLamp { Position = l.transform.position, InvRangeSq = 1f / (l.range * l.range), Color = new Vector3(l.intensity) });
        }
        // The per-vertex cut depends on the lamps, so a room with few of them lit would make the
        // comparison below mean little.
        Assert.True(lamps.Count >= 8, lamps.Count + " lamps lit");
        int before = 0, after = 0;
        long texels = 0;
        foreach (var name in new[] { "Floor", "Walls", "Ceiling" })
        {
            var r = root.GetComponentsInChildren<MeshRenderer>().First(x => x.gameObject.name == name);
            var world = r.transform.localToWorldMatrix;
            var lt = LightTexture.Build(r.mesh!, world, lamps.ToArray());
            Assert.True(lt != null, name + " is made of flat faces and takes its light from a texture");
            // Box faces share no vertices, so the surface draws exactly the vertices it was built with.
            Assert.Equal(r.mesh!.vertices.Length, lt!.Pos.Length);
            before += SurfaceBaker.Tessellate(r.mesh!, world, lamps.ToArray()).Pos.Length;
            after += lt.Pos.Length;
            // Widened to long before multiplying, so the product is not computed in int.
            texels += (long)lt.Width * lt.Height;
        }
        // The room must need less than a fifth of the per-vertex vertices.
        Assert.True(after * 5 < before, $"room: {after} vertices with the light texture against {before} cut for per-vertex light");
        // Four bytes a texel: the room's light in well under a couple of megabytes.
        Assert.True(texels * 4 < 2_000_000, texels + " texels");
    }
}
