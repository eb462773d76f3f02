using System.Numerics;
using Rackside.Desktop.Rendering;
using EMesh = Rackside.Engine.Rendering.Mesh;

namespace Rackside.Tests.Desktop;

public sealed class SurfaceBakerTests
{
    private static BakeLamp Point(Vector3 at, float range, float intensity = 1f) => new()
    {
        Position = at,
        InvRangeSq = 1f / (range * range),
        Color = new Vector3(intensity),
    };

    // A flat floor of size × size metres at y = 0, two triangles, normals up (clockwise from above in the engine's frame).
    private static EMesh Floor(float size)
    {
        float h = size * 0.5f;
        var m = new EMesh
        {
            vertices = [new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)],
            normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            triangles = [0, 1, 2, 0, 2, 3],
        };
        m.MarkChanged();
        return m;
    }

    [Theory]
    // lamp height above the point, range → expected light (falloff squared, full facing: nl 1 → 0.85 + 0.15)
    [InlineData(3f, 9f, 0.790123f)]
    [InlineData(6f, 9f, 0.308642f)]
    [InlineData(9f, 9f, 0f)]
    [InlineData(12f, 9f, 0f)]
    public void A_lamp_overhead_lights_as_the_shader_does(float height, float range, float expected)
    {
        var lamps = new[] { Point(new Vector3(0, height, 0), range) };
        var light = SurfaceBaker.LampLight(Vector3.Zero, Vector3.UnitY, lamps);
        float fall = MathF.Max(0f, 1f - height * height / (range * range));
        Assert.Equal(fall * fall, expected, 4);
        Assert.Equal(expected, light.X, 4);
        Assert.Equal(light.X, light.Z, 6);
    }

    [Fact]
    public void A_face_turned_away_keeps_only_the_wrap_share()
    {
        var lamps = new[] { Point(new Vector3(0, 3, 0), 9f) };
        var up = SurfaceBaker.LampLight(Vector3.Zero, Vector3.UnitY, lamps).X;
        var down = SurfaceBaker.LampLight(Vector3.Zero, -Vector3.UnitY, lamps).X;
        Assert.Equal(up * 0.15f, down, 5);
    }

    [Theory]
    [InlineData(20f, 3f)]
    [InlineData(40f, 2f)]
    [InlineData(9f, 3f)]
    public void The_grid_is_watertight_and_fine_where_the_lamps_reach(float size, float cell)
    {
        var lamps = new[] { Point(new Vector3(0, 3, 0), 9f) };
        var (pos, _, _, _, light, tris) = SurfaceBaker.Tessellate(Floor(size), Matrix4x4.Identity, lamps, cell);
        // Every edge inside is shared by two triangles running opposite ways; only the outline is single: no cracks.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        float area = 0f;
        for (int i = 0; i < tris.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                var a = pos[tris[i + k]];
                var b = pos[tris[i + (k + 1) % 3]];
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
            area += Vector3.Cross(pos[tris[i + 1]] - pos[tris[i]], pos[tris[i + 2]] - pos[tris[i]]).Length() * 0.5f;
        }
        float outline = 0f;
        foreach (var ((a, b), n) in edges)
        {
            Assert.Equal(1, n);
            if (!edges.ContainsKey((b, a))) outline += Vector3.Distance(a, b);
            // Edges a lamp reaches are no longer than the cell.
            var mid = (a + b) * 0.5f;
            if (Vector3.Distance(mid, new Vector3(0, 3, 0)) < 8f) Assert.True(Vector3.Distance(a, b) <= cell + 1e-3f, "edge " + a + "–" + b);
        }
        Assert.Equal(size * 4f, outline, 2);
        Assert.Equal(size * size, area, 1);
        // Each point carries the lamp's light where it is.
        for (int i = 0; i < pos.Length; i++) Assert.Equal(SurfaceBaker.LampLight(pos[i], Vector3.UnitY, lamps).X, light[i].X, 5);
    }

    // A slab 20 m square and 0.2 m thick: its top faces up, its underside down, like a ceiling or a floor.
    private static EMesh Slab()
    {
        var top = Floor(20f);
        var m = new EMesh
        {
            vertices = [.. top.vertices, .. top.vertices.Select(v => v - new Vector3(0, 0.2f, 0))],
            normals = [.. top.normals, .. top.normals.Select(n => -n)],
            uv = [.. top.uv, .. top.uv],
            triangles = [.. top.triangles, .. top.triangles.Select(t => t + 4).Reverse()],
        };
        m.MarkChanged();
        return m;
    }

    [Theory]
    // lamp height above the slab's top; negative: under its underside
    [InlineData(0.3f)]
    [InlineData(-0.5f)]
    public void A_lamp_cuts_finely_only_the_side_it_faces(float height)
    {
        var lamp = new Vector3(0.4f, height, -0.3f);
        var lamps = new[] { Point(lamp, 9f) };
        var (pos, nor, _, _, light, tris) = SurfaceBaker.Tessellate(Slab(), Matrix4x4.Identity, lamps, 3f);
        int litNear = 0, darkNear = 0;
        for (int i = 0; i < tris.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                var a = pos[tris[i + k]];
                var b = pos[tris[i + (k + 1) % 3]];
                // Wherever the lamp reaches, either side keeps edges no longer than the cell.
                if (Vector3.Distance((a + b) * 0.5f, lamp) < 6f) Assert.True(Vector3.Distance(a, b) <= 3f + 1e-3f, "edge " + a + "–" + b);
            }
            var centre = (pos[tris[i]] + pos[tris[i + 1]] + pos[tris[i + 2]]) / 3f;
            if (new Vector2(centre.X - lamp.X, centre.Z - lamp.Z).Length() > 1f) continue;
            if (Vector3.Dot(lamp - pos[tris[i]], nor[tris[i]]) > 0f) litNear++;
            else darkNear++;
        }
        // The side turned to the lamp gets its small bright pool; the other only the wrap share, at the cell's size.
        Assert.True(litNear >= 20, litNear + " triangles under the lamp on the side it faces");
        Assert.True(darkNear <= 8, darkNear + " triangles under the lamp on the side turned away");
        for (int i = 0; i < pos.Length; i++) Assert.Equal(SurfaceBaker.LampLight(pos[i], nor[i], lamps).X, light[i].X, 5);
    }

    [Fact]
    public void A_surface_no_lamp_reaches_keeps_its_triangles()
    {
        var lamps = new[] { Point(new Vector3(100, 3, 100), 9f) };
        var (pos, _, _, _, light, tris) = SurfaceBaker.Tessellate(Floor(20f), Matrix4x4.Identity, lamps, 3f);
        Assert.Equal(4, pos.Length);
        Assert.Equal(6, tris.Length);
        Assert.All(light, l => Assert.Equal(Vector3.Zero, l));
    }

    [Fact]
    public void The_world_scale_decides_the_grid()
    {
        var lamps = new[] { Point(new Vector3(0, 3, 0), 9f) };
        var small = SurfaceBaker.Tessellate(Floor(1f), Matrix4x4.Identity, lamps, 3f);
        var scaled = SurfaceBaker.Tessellate(Floor(1f), Matrix4x4.CreateScale(20f, 1f, 20f), lamps, 3f);
        Assert.Equal(4, small.Pos.Length);
        Assert.True(scaled.Pos.Length > 20, "a 1 m plane stretched to 20 m is cut up: " + scaled.Pos.Length);
    }

    [Theory]
    // normals to check the per-object light against the exact per-vertex sum, for one lamp
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0.6f, 0.8f, 0f)]
    public void One_lamp_per_object_equals_the_per_vertex_sum_at_the_centre(float nx, float ny, float nz)
    {
        var centre = new Vector3(1f, 1f, -2f);
        var lamps = new[] { Point(new Vector3(3f, 3.5f, 0f), 9f, 0.8f) };
        WorldRenderer.InstanceLamp(lamps, 1.5f, centre, out var light, out var dir);
        var n = Vector3.Normalize(new Vector3(nx, ny, nz));
        // The shader works in Raylib's frame: the normal goes there too.
        var rn = CoordinateFrame.ToRaylib(n);
        float k = 0.15f + 0.85f * (MathF.Max(Vector3.Dot(rn, new Vector3(dir.X, dir.Y, dir.Z)), 0f) + dir.W);
        var exact = SurfaceBaker.LampLight(centre, n, lamps) * 1.5f;
        Assert.Equal(exact.X, light.X * k, 4);
        Assert.Equal(0f, dir.W, 5);
    }

    [Fact]
    public void Lamps_on_opposite_sides_light_an_object_evenly()
    {
        var lamps = new[] { Point(new Vector3(-3f, 1f, 0f), 9f), Point(new Vector3(3f, 1f, 0f), 9f) };
        WorldRenderer.InstanceLamp(lamps, 1f, new Vector3(0f, 1f, 0f), out var light, out var dir);
        var both = SurfaceBaker.LampLight(new Vector3(0f, 1f, 0f), Vector3.Zero, lamps) / 0.15f;
        Assert.Equal(both.X, light.X, 4);
        Assert.Equal(0.5f, dir.W, 4);
        WorldRenderer.InstanceLamp([], 1f, Vector3.Zero, out var none, out _);
        Assert.Equal(Vector4.Zero, none);
    }
}
