using System.Numerics;

namespace Rackside.Tests.Engine.Rendering;

public sealed class PrimitivesTests
{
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
        Assert.NotEmpty(m.triangles);
        Assert.Equal(0, m.triangles.Length % 3);
        Assert.Equal(m.vertices.Length, m.normals.Length);
        Assert.Equal(m.vertices.Length, m.uv.Length);
        int checkedFaces = 0;
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]];
            var b = m.vertices[m.triangles[i + 1]];
            var c = m.vertices[m.triangles[i + 2]];
            // The engine's convention: Cross(b - a, c - a) is the outward normal of a clockwise-front triangle.
            var geo = Vector3.Cross(b - a, c - a);
            Assert.True(geo.LengthSquared() > 1e-12f, $"{shape}: degenerate triangle at {i}");
            var vn = m.normals[m.triangles[i]] + m.normals[m.triangles[i + 1]] + m.normals[m.triangles[i + 2]];
            Assert.True(Vector3.Dot(geo, vn) > 0, $"{shape}: triangle {i / 3} faces against its normals");
            if (shape is not ("plane" or "quad"))
            {
                // Convex and centred: every face looks away from the centre.
                var centroid = (a + b + c) / 3f;
                Assert.True(Vector3.Dot(geo, centroid) > 0, $"{shape}: triangle {i / 3} faces inwards");
            }
            checkedFaces++;
        }
        Assert.True(checkedFaces >= 2);
    }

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
        var mesh = new MeshBuilder()
            .At(new Vector3(0, 1, 0), null, new Vector3(-1, 1, 1)).Box(Vector3.One)
            .At(new Vector3(3, 0, 0)).Tint(Color.red).Sphere(0.5f)
            .Build("Parts");
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), mesh.boundsMin);
        Assert.Equal(1.5f, mesh.boundsMax.Y, 4);
        Assert.Equal(3.5f, mesh.boundsMax.X, 4);
        Assert.NotNull(mesh.colors);
        Assert.Equal(Color.white, mesh.colors![0]);
        Assert.Equal(Color.red, mesh.colors[^1]);
        var boxCentre = new Vector3(0, 1, 0);
        for (int i = 0; i < 36; i += 3)
        {
            var a = mesh.vertices[mesh.triangles[i]];
            var b = mesh.vertices[mesh.triangles[i + 1]];
            var c = mesh.vertices[mesh.triangles[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - boxCentre) > 0);
        }
    }
}
