using System.Numerics;
using Rackside.Game.Content;
using Rackside.Tests.Engine.Rendering;

namespace Rackside.Tests.Game.Content;

public class ModelTests
{
    private static readonly Catalog C = Catalog.Default;

    /// <summary>
    /// Each shape name becomes a test case of its own, so a shape added to the catalogue is covered
    /// without a change here.
    /// </summary>
    public static TheoryData<string> GarmentShapes => new(Catalog.ClotheShapes);
    public static TheoryData<string> ShoeShapes => new(Catalog.ShoeShapes);

    /// <summary>
    /// Takes the colours of the first product with the shape. First throws when there is none, so
    /// each shape tested needs at least one product in the catalogue.
    /// </summary>
    private static IReadOnlyList<Color> ColorsOf(string shape) => C.Products.First(p => p.Shape == shape).Colors;

    [Fact]
    public void KitPartsFaceOutwards()
    {
        // One of each part, apart, so each face normal can be checked against its own part's centre.
        var parts = new (Vector3 center, Mesh mesh)[]
        {
            (new Vector3(0, 0, 0), new ModelKit().Box(Vector3.Zero, new Vector3(1, 2, 3), Color.white, new Vector3(10, 30, 5)).Build("box")),
            (new Vector3(0, 0.5f, 0), new ModelKit().Cylinder(Vector3.Zero, 0.5f, 0.3f, 1f, Color.white).Build("cyl")),
            (Vector3.Zero, new ModelKit().Sphere(Vector3.Zero, new Vector3(1, 0.6f, 1.4f), Color.white).Build("sphere")),
            (Vector3.Zero, new ModelKit().Extrude(new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1.2f, 1), new Vector2(-0.8f, 1.2f) }, 0.5f, Color.white, default, new Vector3(0, 90, 20)).Build("extrude")),
            (Vector3.Zero, new ModelKit().ExtrudeSoft(new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(0.2f, 0), new Vector2(1.2f, 1), new Vector2(-0.8f, 1.2f) }, 0.5f, Color.white, default, new Vector3(0, 90, 20)).Build("soft")),
            (new Vector3(0.5f, 0.5f, 0.5f), new ModelKit().Bar(Vector3.Zero, Vector3.One, 0.1f, Color.white).Build("bar")),
        };
        foreach (var (center, mesh) in parts)
        {
            MeshChecks.WindingMatchesNormals(mesh);
            for (int i = 0; i < mesh.triangles.Length; i += 3)
            {
                var a = mesh.vertices[mesh.triangles[i]];
                var b = mesh.vertices[mesh.triangles[i + 1]];
                var c = mesh.vertices[mesh.triangles[i + 2]];
                // The cross product of two edges is the face normal given by the winding, with a
                // length of twice the triangle's area.
                var face = Vector3.Cross(b - a, c - a);
                // A triangle shrunk to a line or point has no dependable normal, so it is left
                // out.
                if (face.LengthSquared() < 1e-12f) continue;
                // A positive dot product means the face looks away from the part's centre. This
                // works only while each face can be seen from that centre; the concave ExtrudeSoft
                // outline still qualifies, because its notch at (0.2, 0) stops short of the
                // origin.
                Assert.True(Vector3.Dot(face, (a + b + c) / 3 - center) > 0, mesh.name + " has a face turned inwards");
            }
            Assert.True(MeshChecks.SignedVolume(mesh) > 0, mesh.name);
        }
    }

    [Fact]
    public void ConcaveOutlinesTriangulateToTheirFullArea()
    {
        foreach (var shape in Catalog.ClotheShapes)
        {
            foreach (var part in Silhouettes.Garment(shape))
            {
                // The result is a flat list of indices into the outline, three to a triangle.
                var tris = Polygon2D.Triangulate(part.Outline);
                float area = 0;
                for (int i = 0; i < tris.Count; i += 3)
                {
                    var a = part.Outline[tris[i]];
                    var b = part.Outline[tris[i + 1]];
                    var c = part.Outline[tris[i + 2]];
                    // Half the cross product is the signed area, positive when the corners run
                    // counter-clockwise: (0,0), (1,0), (0,1) gives 0.5.
                    float t = ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) * 0.5f;
                    Assert.True(t > 0, shape + " has a flipped triangle");
                    area += t;
                }
                // As each triangle is positive, none can cancel another, so a missing or doubled
                // one shows up as a wrong total.
                Assert.Equal(Polygon2D.SignedArea(part.Outline), area, 5);
            }
        }
    }

    [Theory]
    [MemberData(nameof(GarmentShapes))]
    public void GarmentsAreSolidLowPolyAndSized(string shape)
    {
        var colors = ColorsOf(shape);
        var hanging = ProductModels.HangingClothMesh(shape, colors);
        var folded = ProductModels.FoldedMesh(shape, colors);
        // Garments that hang from the waist get a different hanger from those that hang by the
        // shoulders, and the flag picks between them.
        var hanger = ProductModels.HangerMesh(Silhouettes.HangsFromWaist(shape));
        foreach (var m in new[] { hanging, folded, hanger })
        {
            MeshChecks.WindingMatchesNormals(m);
            Assert.True(MeshChecks.SignedVolume(m) > 0, m.name + " is inside out");
        }
        // A full shop shows about 2,000 products, so each stays small.
        Assert.InRange(hanging.vertices.Length + hanger.vertices.Length, 40, 400);
        Assert.InRange(folded.vertices.Length, 24, 400);
        // Hanging garments are about half a metre to 80 cm long and below the hook; folded ones lie flat.
        float length = hanging.boundsMax.Y - hanging.boundsMin.Y;
        Assert.InRange(length, 0.15f, 0.8f);
        // The mesh's origin is the hook, so the whole garment must lie below Y = 0.
        Assert.True(hanging.boundsMax.Y < 0, shape + " rises above its hook");
        Assert.InRange(folded.boundsMax.Y - folded.boundsMin.Y, 0.02f, 0.1f);
        // Folded clothes rest on Y = 0; the small margin only absorbs rounding.
        Assert.True(folded.boundsMin.Y >= -1e-4f);
        // A stack 0.1 m thick must therefore be more than 0.25 m wide.
        Assert.True(folded.boundsMax.X - folded.boundsMin.X > 2.5f * (folded.boundsMax.Y - folded.boundsMin.Y));
        // The product's own colours show on the model.
        Assert.Contains(colors[0], hanging.colors!);
        // Reads the second colour, so the product that ColorsOf finds must have at least two.
        Assert.Contains(colors[1], hanging.colors!);
    }

    [Theory]
    [MemberData(nameof(ShoeShapes))]
    public void ShoesComeInPairs(string shape)
    {
        var m = ProductModels.ShoePairMesh(shape, ColorsOf(shape));
        MeshChecks.WindingMatchesNormals(m);
        Assert.True(MeshChecks.SignedVolume(m) > 0);
        Assert.InRange(m.vertices.Length, 40, 400);
        // The pair straddles X = 0, so equal counts on both sides mean both shoes have the same
        // detail. Vertices exactly on the plane count for neither.
        Assert.True(m.vertices.Count(v => v.X < 0) == m.vertices.Count(v => v.X > 0), "left and right shoes differ");
        Assert.InRange(m.boundsMax.Z - m.boundsMin.Z, 0.24f, 0.32f);
        Assert.True(m.boundsMin.Y >= -1e-4f);
    }

    [Fact]
    public void EveryProductMeshHasAFarStandIn()
    {
        foreach (var p in C.Products) CheckStandIns(p);
    }

    private static void CheckStandIns(ProductInfo p)
    {
        var meshes = p.IsShoes
            ? new[] { ProductModels.ShoePairMesh(p.Shape, p.Colors) }
            : new[] { ProductModels.HangingClothMesh(p.Shape, p.Colors), ProductModels.FoldedMesh(p.Shape, p.Colors), ProductModels.HangerMesh(Silhouettes.HangsFromWaist(p.Shape)) };
        foreach (var full in meshes)
        {
            var far = full.lowDetail;
            Assert.True(far is not null, full.name + " has no stand-in");
            Assert.InRange(full.lowDetailDistance, 4f, 12f);
            Assert.True(far.vertices.Length >= 8 && far.vertices.Length <= full.vertices.Length / 3, $"{far.name} has {far.vertices.Length} vertices for {full.vertices.Length}");
            MeshChecks.WindingMatchesNormals(far);
            Assert.True(MeshChecks.SignedVolume(far) > 0, far.name + " is inside out");
            // It stands where the full mesh stands and is no bigger, so nothing grows or jumps when it swaps in.
            const float tol = 1e-3f;
            Assert.True(Vector3.Min(far.boundsMin, full.boundsMin - new Vector3(tol)) == full.boundsMin - new Vector3(tol), far.name + " reaches below or behind the full mesh");
            Assert.True(Vector3.Max(far.boundsMax, full.boundsMax + new Vector3(tol)) == full.boundsMax + new Vector3(tol), far.name + " reaches past the full mesh");
            var fullSize = full.boundsMax - full.boundsMin;
            var farSize = far.boundsMax - far.boundsMin;
            // The hanger's stand-in is its bar alone, without the hook; products keep their silhouette's size.
            if (!full.name.EndsWith("Hanger", StringComparison.Ordinal)) Assert.True(farSize.X >= 0.6f * fullSize.X && farSize.Y >= 0.6f * fullSize.Y, far.name + " shrinks its silhouette");
            else Assert.True(farSize.X >= 0.8f * fullSize.X, far.name + " is narrower than its hanger");
            // No colour of its own, and a garment keeps its main colour.
            Assert.All(far.colors!, c => Assert.Contains(c, full.colors!));
            if (!p.IsShoes && !full.name.EndsWith("Hanger", StringComparison.Ordinal)) Assert.Contains(p.Colors[0], far.colors!);
            Assert.Null(far.lowDetail);
        }
        Assert.Same(meshes[0].lowDetail, (p.IsShoes ? ProductModels.ShoePairMesh(p.Shape, p.Colors) : ProductModels.HangingClothMesh(p.Shape, p.Colors)).lowDetail);
    }

    [Theory]
    [MemberData(nameof(GarmentShapes))]
    public void AFarShoulderHangerShowsOnlyWhereItsGarmentLetsItShow(string shape)
    {
        // Waist garments hang on the other hanger, so their cases end here without a check.
        if (Silhouettes.HangsFromWaist(shape)) return;
        var hanger = ProductModels.HangerMesh(false).lowDetail!;
        var garment = ProductModels.HangingClothMesh(shape, ColorsOf(shape)).lowDetail!;
        // The bar stays inside the garment's depth and below its shoulders' reach, so the cloth hides its top and
        // bottom: it keeps the faces that show through the neckline (front, back) and past narrow straps (its ends).
        Assert.True(hanger.boundsMin.Z >= garment.boundsMin.Z && hanger.boundsMax.Z <= garment.boundsMax.Z, shape + ": the far hanger sticks out of the cloth");
        Assert.True(hanger.boundsMin.Y >= garment.boundsMin.Y, shape + ": the far hanger hangs below the cloth");
        Assert.All(hanger.normals, n => Assert.True(MathF.Abs(n.Y) < 1e-4f, "a far hanger face looks up or down"));
        // A dot product above 0.999 means within about 2.6 degrees, so the bar needs a face
        // looking squarely along each of the four level directions.
        foreach (var axis in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
            Assert.Contains(hanger.normals, n => Vector3.Dot(n, axis) > 0.999f);
        var centre = (hanger.boundsMin + hanger.boundsMax) * 0.5f;
        for (int i = 0; i < hanger.vertices.Length; i++) Assert.True(Vector3.Dot(hanger.normals[i], hanger.vertices[i] - centre) > 0f, "a far hanger face looks inwards");
    }

    [Fact]
    public void SimplifiedOutlinesKeepTheirExtentAndDoNotCrossThemselves()
    {
        foreach (var part in Catalog.ClotheShapes.SelectMany(Silhouettes.Garment).Concat(Catalog.ShoeShapes.SelectMany(Silhouettes.Shoe)))
        {
            foreach (int max in new[] { 3, 5, 8 })
            {
                var s = OutlineSimplifier.Simplify(part.Outline, max);
                // With a limit of 3 a result of 4 points is still accepted; limits of 5 and 8 are
                // held exactly.
                Assert.InRange(s.Length, 3, Math.Max(max, 4));
                Assert.All(s, v => Assert.Contains(v, part.Outline));
                Assert.True(Polygon2D.SignedArea(s) > 0, "a simplified outline turned over");
                // Exact equality works because the simplified points are picked from the outline
                // and not computed.
                Assert.Equal(part.Outline.Max(v => v.X), s.Max(v => v.X));
                Assert.Equal(part.Outline.Min(v => v.Y), s.Min(v => v.Y));
                for (int i = 0; i < s.Length; i++)
                {
                    // Starts two edges on, because neighbouring edges share a corner.
                    for (int j = i + 2; j < s.Length; j++)
                    {
                        // The first and last edges also share a corner, s[0], so this pair is
                        // skipped. In a quadrilateral that leaves only edges 0 and 2, and 1 and 3.
                        if (i == 0 && j == s.Length - 1) continue;
                        Assert.False(Crosses(s[i], s[(i + 1) % s.Length], s[j], s[(j + 1) % s.Length]), "a simplified outline crosses itself");
                    }
                }
            }
        }
        // The point (0.5, 0.2) lies inside and (0.5, 1) lies on the top edge; both must go,
        // leaving the four corners counter-clockwise from the origin.
        var hull = OutlineSimplifier.ConvexHull(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0.2f), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 1) });
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) }, hull);
    }

    /// <summary>
    /// Two segments cross when the ends of each lie on opposite sides of the other. For (0,0)-(2,2)
    /// against (0,2)-(2,0) both products are -16, so the answer is true. Segments that only touch
    /// or lie in one line give a product of 0 and do not count.
    /// </summary>
    private static bool Crosses(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Positive when q lies to the left of the line from o to p, negative to the right, 0 on
        // it.
        static float Cr(Vector2 o, Vector2 p, Vector2 q) => (p.X - o.X) * (q.Y - o.Y) - (p.Y - o.Y) * (q.X - o.X);
        return Cr(a, b, c) * Cr(a, b, d) < 0 && Cr(c, d, a) * Cr(c, d, b) < 0;
    }

    [Fact]
    public void MeshesAreSharedPerShapeAndColours()
    {
        var a = C.GetProduct("Adinos_MenShirt")!;
        var b = C.GetProduct("Lavis_MenShirt")!;
        Assert.Same(ProductModels.HangingClothMesh(a.Shape, a.Colors), ProductModels.HangingClothMesh(a.Shape, a.Colors));
        // The two shirts must differ in shape or colours for this to hold, since those are what
        // the cache goes by.
        Assert.NotSame(ProductModels.HangingClothMesh(a.Shape, a.Colors), ProductModels.HangingClothMesh(b.Shape, b.Colors));
        Assert.Same(ProductModels.HangerMesh(false), ProductModels.HangerMesh(false));
    }

    [Fact]
    public void MannequinGarmentsFitEveryPose()
    {
        foreach (var pose in MannequinModels.Poses.Values)
        {
            var body = MannequinModels.BodyMesh(pose);
            MeshChecks.WindingMatchesNormals(body);
            Assert.InRange(body.boundsMax.Y, 1.6f, 2.1f);
            foreach (var shape in Catalog.ClotheShapes)
            {
                // The garment is built from the pose itself, so the pose's waist and shoulder
                // heights serve as the measure for the fit.
                var worn = MannequinModels.GarmentMesh(pose, shape, ColorsOf(shape));
                MeshChecks.WindingMatchesNormals(worn);
                // Upper garments sit on the torso, lower ones from the waist down.
                if (Silhouettes.HangsFromWaist(shape)) Assert.True(worn.boundsMax.Y <= pose.WaistY + 0.01f, shape);
                else Assert.True(worn.boundsMax.Y >= pose.ShoulderY, shape);
                Assert.True(worn.boundsMin.Y > 0.1f, shape + " reaches the floor");
            }
        }
    }
}
