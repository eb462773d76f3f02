/*
 * Checks that the ready-made shapes and the MeshBuilder give meshes of the right size, wound so
 * that Cross(b - a, c - a) points out of the solid. Shape tests turn a name into a mesh through
 * Make; builder tests chain placement, tint and parts, then inspect what Build returns. MeshChecks
 * supplies the comparison with the normals and the signed volume. Each test builds its own meshes,
 * so they can run in any order.
 */
using System.Numerics;

namespace Rackside.Tests.Engine.Rendering;

public sealed class PrimitivesTests
{
    /// <summary>
    /// A name added here needs its own arm in Make, where an unknown name falls through to the
    /// quad, and its own row in the bounds test.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "cylinder", "cone", "sphere", "capsule", "plane", "quad" };

    private static Mesh Make(string shape) => shape switch
    {
        "box" => Primitives.Box(2f, 1f, 0.5f),
        "cylinder" => Primitives.Cylinder(0.3f, 1.2f, 12),
        "cone" => Primitives.Cone(0.4f, 1f, 12),
        "sphere" => Primitives.Sphere(0.5f, 16, 9),
        "capsule" => Primitives.Capsule(0.25f, 1.8f, 12, 6),
        "plane" => Primitives.Plane(new Vector2(4, 3)),
        _ => Primitives.Quad(new Vector2(1, 2)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_are_clockwise_from_outside_and_agree_with_normals(string shape)
    {
        var m = Make(shape);
        // Runs first because it also proves that the index count divides by three and that the
        // indices are in range, which the loop below relies on. Degenerate triangles are refused,
        // so poles and tips may not hold any of zero area.
        MeshChecks.WindingMatchesNormals(m, allowDegenerate: false);
        int checkedFaces = 0;
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]];
            var b = m.vertices[m.triangles[i + 1]];
            var c = m.vertices[m.triangles[i + 2]];
            // The flat shapes pass through the origin, so their centroids lie in their own plane,
            // the dot product would be 0 and the test for more than 0 would fail.
            if (shape is not ("plane" or "quad"))
            {
                // Convex and centred: every face looks away from the centre.
                var geo = Vector3.Cross(b - a, c - a);
                var centroid = (a + b + c) / 3f;
                Assert.True(Vector3.Dot(geo, centroid) > 0, $"{shape}: triangle {i / 3} faces inwards");
            }
            checkedFaces++;
        }
        // Even a flat rectangle takes two triangles, so fewer means the loop saw no real shape.
        Assert.True(checkedFaces >= 2);
    }

    /// <summary>
    /// Sizes follow from the arguments in Make: a radius of 0.3 gives a width of 0.6, and the
    /// capsule's 1.8 includes its round ends. Side counts of 12 and 16 divide by four, so a ring
    /// can touch both axes and reach its full width.
    /// </summary>
    [Theory]
    [InlineData("box", 2f, 1f, 0.5f)]
    [InlineData("cylinder", 0.6f, 1.2f, 0.6f)]
    [InlineData("cone", 0.8f, 1f, 0.8f)]
    [InlineData("sphere", 1f, 1f, 1f)]
    [InlineData("capsule", 0.5f, 1.8f, 0.5f)]
    [InlineData("plane", 4f, 0f, 3f)]
    [InlineData("quad", 1f, 2f, 0f)]
    public void Bounds_match_the_requested_size_and_are_centred(string shape, float x, float y, float z)
    {
        var m = Make(shape);
        var size = m.boundsMax - m.boundsMin;
        Assert.Equal(x, size.X, 2);
        Assert.Equal(y, size.Y, 2);
        Assert.Equal(z, size.Z, 2);
        var centre = (m.boundsMax + m.boundsMin) * 0.5f;
        Assert.True(centre.Length() < 1e-3f);
        Assert.True(m.version > 0);
    }

    [Fact]
    public void Builder_places_parts_and_keeps_winding_under_a_mirroring_scale()
    {
        // The second At replaces the first placement: added to it, the sphere would sit at x = -3
        // and y = 1. The box spans y 0.5 to 1.5 and the sphere x 2.5 to 3.5, which gives the
        // bounds below.
        var mesh = new MeshBuilder()
            .At(new Vector3(0, 1, 0), null, new Vector3(-1, 1, 1)).Box(Vector3.One)
            .At(new Vector3(3, 0, 0)).Tint(Color.red).Sphere(0.5f)
            .Build("Parts");
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), mesh.boundsMin);
        Assert.Equal(1.5f, mesh.boundsMax.Y, 4);
        Assert.Equal(3.5f, mesh.boundsMax.X, 4);
        Assert.NotNull(mesh.colors);
        // A tint colours the parts added after it, so the box, added first, stays white.
        Assert.Equal(Color.white, mesh.colors![0]);
        Assert.Equal(Color.red, mesh.colors[^1]);
        var boxCentre = new Vector3(0, 1, 0);
        // The box comes first and has 12 triangles, hence 36 indices. Mirroring one axis turns a
        // triangle's winding round, so the builder has to turn it back for these faces to look
        // away from the box's centre.
        for (int i = 0; i < 36; i += 3)
        {
            var a = mesh.vertices[mesh.triangles[i]];
            var b = mesh.vertices[mesh.triangles[i + 1]];
            var c = mesh.vertices[mesh.triangles[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - boxCentre) > 0);
        }
    }

    // A solid part made by each of the builder's ways, under a placement that mirrors and turns it: it stays closed
    // and outward (positive volume of the expected size) and winds with its normals.
    public static TheoryData<string, double> Solids => new()
    {
        { "extruded L", 3.0 * 0.5 },
        { "soft extruded L", 3.0 * 0.5 },
        { "bar", 2.0 * 0.1 * 0.1 },
        { "cylinder", Math.PI * 0.25 * 2.0 },
        { "appended box", 1.0 },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_way_of_building_makes_closed_outward_solids_under_any_placement(string way, double volume)
    {
        // An L of area 3 (counter-clockwise), half a metre thick.
        Vector2[] l = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        // The scale only mirrors and the rotation keeps lengths, so the volume stays as listed.
        // The offset does not matter either, because the signed volume of a closed mesh is the
        // same wherever it stands.
        var b = new MeshBuilder().At(new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f), new Vector3(-1, 1, 1));
        switch (way)
        {
            case "extruded L":
                b.Extrude(l, 0.5f);
                break;
            case "soft extruded L":
                b.ExtrudeSoft(l, 0.5f);
                break;
            case "bar":
                b.Bar(new Vector3(0, 0, 0), new Vector3(0, 2, 0), 0.1f);
                break;
            case "cylinder":
                // Equal radii make the frustum a cylinder of radius 0.5 and height 2.
                b.Frustum(0.5f, 0.5f, 2f, 64);
                break;
            default:
                b.Append(new MeshBuilder().Tint(Color.red).Box(Vector3.One));
                break;
        }
        var mesh = b.Build(way);
        MeshChecks.WindingMatchesNormals(mesh);
        // The 2 % allowance covers round shapes made of flat sides: with 64 of them the cylinder
        // falls only about 0.16 % short of π · 0.25 · 2.
        Assert.Equal(volume, MeshChecks.SignedVolume(mesh), volume * 0.02);
        // The appended builder's own tint must survive being copied in.
        if (way == "appended box") Assert.Equal(Color.red, mesh.colors![0]);
    }

    [Fact]
    public void A_frustum_without_caps_is_an_open_tube()
    {
        var open = new MeshBuilder().Frustum(0.5f, 0.3f, 1f, 12, caps: false).Build();
        var closed = new MeshBuilder().Frustum(0.5f, 0.3f, 1f, 12).Build();
        // Each of the 12 sides is two triangles, 72 indices in all; the two caps add 12 triangles
        // each, another 72.
        Assert.Equal(12 * 2 * 3, open.triangles.Length);
        Assert.Equal(open.triangles.Length + 2 * 12 * 3, closed.triangles.Length);
        MeshChecks.WindingMatchesNormals(open, allowDegenerate: false);
    }
}
