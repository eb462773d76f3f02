/*
 * Builds furniture and product models from the default catalogue and checks the object trees that
 * come back: child names and their order, positions, active flags and shared meshes. Each test
 * opens a game world first, builds inside it, and disposes it on leaving. Children are looked up
 * by name, so renaming or reordering them in a builder breaks these tests. Positions are compared
 * with the footprint in world space, which works only while a built piece stands at the origin.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Content;

/// <summary>
/// xunit runs the tests of one collection one after another, so no two of them have a world open at
/// the same time.
/// </summary>
[Collection(WorldCollection.Name)]
public class TemplateObjectTests
{
    private static readonly Catalog C = Catalog.Default;

    /// <summary>
    /// The second argument of Range is a count, not an end: 18 ids from 67 give 67 to 84. Furniture
    /// added outside that span is not covered until the numbers change.
    /// </summary>
    public static TheoryData<int> FurnitureIds => new(Enumerable.Range(67, 18));

    /// <summary>
    /// Looks at direct children only and keeps their order, which the sequence comparisons and the
    /// neighbour checks rely on.
    /// </summary>
    private static List<Transform> Named(Transform t, string prefix) =>
        t.Children.Where(c => c.gameObject.name.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    [Theory]
    [MemberData(nameof(FurnitureIds))]
    public void FurnitureHasItsUnitsSlotsAndPoints(int id)
    {
        using var world = TestWorld.Game();
        var info = C.GetFurniture(id)!;
        var root = FurnitureModels.Build(info, C);
        Assert.Equal(info.Kind.ToString(), root.name);
        Assert.NotNull(root.transform.Find("Model")!.GetComponent<MeshRenderer>()!.mesh);

        var units = Named(root.transform, "Unit_");
        // Compares whole sequences: with two units the names must be Unit_0 then Unit_1, so a
        // missing, extra or swapped unit fails.
        Assert.Equal(Enumerable.Range(0, info.Units).Select(i => "Unit_" + i), units.Select(u => u.gameObject.name));
        // Half the footprint plus a centimetre of tolerance: a piece 1.2 wide gives hx = 0.61.
        float hx = info.Footprint.x * 0.5f + 0.01f, hz = info.Footprint.z * 0.5f + 0.01f;
        foreach (var unit in units)
        {
            var slots = Named(unit, "Slot_");
            Assert.Equal(Enumerable.Range(0, info.SlotsPerUnit).Select(i => "Slot_" + i), slots.Select(s => s.gameObject.name));
            Assert.NotNull(unit.Find("PriceLabel"));
            foreach (var s in slots)
            {
                var p = s.position;
                Assert.True(MathF.Abs(p.X) <= hx && MathF.Abs(p.Z) <= hz && p.Y > 0 && p.Y < info.Footprint.y + 0.01f, $"{s.gameObject.name} of {unit.gameObject.name} lies outside the piece at {p}");
            }
            if (!info.IsMannequin && !info.FoldClothe)
            {
                // Neighbouring slots leave room for a garment or a pair of shoes.
                for (int i = 1; i < slots.Count; i++) Assert.True(Vector3.Distance(slots[i].position, slots[i - 1].position) >= 0.1f);
            }
            // Slot 0 is the lowest, and each later one must be strictly higher; equal heights
            // fail.
            if (info.FoldClothe)
            {
                // Folded clothes stack upwards in fill order.
                for (int i = 1; i < slots.Count; i++) Assert.True(slots[i].position.Y > slots[i - 1].position.Y);
            }
            if (info.StorageType == StorageType.ShoeStand) Assert.NotNull(unit.Find("DisplayPoint"));
        }

        var stands = Named(root.transform, "StandPoint_");
        if (info.StorageType != StorageType.Decor)
        {
            Assert.NotEmpty(stands);
            foreach (var s in stands)
            {
                var p = s.position;
                // Being clear of the footprint on one axis is enough: a point at X = 0 passes if
                // its Z lies beyond hz.
                Assert.True(MathF.Abs(p.X) > hx || MathF.Abs(p.Z) > hz, "a customer would stand inside " + info.Kind);
                // Compared to three decimals, so stand points must be at floor height.
                Assert.Equal(0f, p.Y, 3);
            }
        }
        if (info.Kind == ClotheDataType.FittingRoom)
        {
            var enter = root.transform.Find("EnterPoint")!.position;
            var inside = root.transform.Find("InsidePoint")!.position;
            // Only Z counts here, so an entry point beside the booth, beyond hx alone, would fail.
            Assert.True(MathF.Abs(enter.Z) > hz, "the entry point must be outside the booth");
            Assert.True(MathF.Abs(inside.X) < hx && MathF.Abs(inside.Z) < hz, "the inside point must be in the booth");
            Assert.NotNull(root.transform.Find("Curtain")!.GetComponent<MeshRenderer>());
        }
    }

    [Theory]
    [InlineData("MannequinFemale_Pos1", Gender.Female)]
    [InlineData("MannequinMale_Pos3", Gender.Male)]
    public void MannequinSpotsHoldAFittedGarmentPerMatchingKind(string kind, Gender gender)
    {
        using var world = TestWorld.Game();
        var root = FurnitureModels.Build(C.GetFurniture(kind)!, C);
        var upper = root.transform.Find("Unit_0/Clothes")!;
        var lower = root.transform.Find("Unit_1/Clothes")!;
        // Catalogue order is kept through these filters, and the garments under each spot must
        // follow it.
        var mine = C.Products.Where(p => p.Gender == gender && !p.IsShoes).ToList();
        var expectUpper = mine.Where(p => p.WearClass is ClotheWearType.Top or ClotheWearType.Full).Select(p => p.Kind.ToString());
        var expectLower = mine.Where(p => p.WearClass == ClotheWearType.Bottom).Select(p => p.Kind.ToString());
        Assert.Equal(expectUpper, upper.Children.Select(c => c.gameObject.name));
        Assert.Equal(expectLower, lower.Children.Select(c => c.gameObject.name));
        // Two empty lists would compare equal above, so this makes sure there was a lower garment
        // to check.
        Assert.NotEmpty(lower.Children);
        foreach (var c in upper.Children.Concat(lower.Children))
        {
            // Garments start switched off, so a new mannequin shows none of them.
            Assert.False(c.gameObject.activeSelf);
            Assert.NotNull(c.gameObject.GetComponent<MeshRenderer>()!.mesh);
            // The garment is drawn in the mannequin's space, whatever the spot's own height.
            Assert.Equal(Vector3.Zero, c.position);
        }
    }

    [Fact]
    public void ProductModelsFollowTheItemLayout()
    {
        using var world = TestWorld.Game();
        foreach (var kind in new[] { "Adinos_MenShirt", "Xara_WomenJeans", "Nyke_Vintage" })
        {
            var p = C.GetProduct(kind)!;
            var root = new GameObject(kind);
            var (pack, hanger) = ProductModels.BuildProductModels(p, root.transform);
            // Just one of the two looks starts active: the packed one.
            Assert.True(pack.activeSelf);
            Assert.False(hanger.activeSelf);
            var first = hanger.transform.GetChild(0);
            if (p.IsShoes)
            {
                // Shoe shelves copy the hanger model's first child as their showcase pair.
                Assert.Same(pack.GetComponent<MeshRenderer>()!.mesh, first.gameObject.GetComponent<MeshRenderer>()!.mesh);
            }
            else
            {
                // The cloth is the first child of the hanger's first child, where the packed look takes its material.
                var cloth = first.GetChild(0).gameObject.GetComponent<MeshRenderer>()!;
                // Same compares references, so asking again with an equal shape and colours must
                // return the very mesh the model uses, not an identical copy.
                Assert.Same(ProductModels.HangingClothMesh(p.Shape, p.Colors), cloth.mesh);
                Assert.Same(ProductModels.FoldedMesh(p.Shape, p.Colors), pack.GetComponent<MeshRenderer>()!.mesh);
            }
        }
    }
}
