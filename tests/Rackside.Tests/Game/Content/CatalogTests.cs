using System.Text.Json.Nodes;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Content;

public class CatalogTests
{
    private static readonly Catalog C = Catalog.Default;

    [Fact]
    public void EveryOrderableKindIsListedOnceWithSaneValues()
    {
        var ids = C.Products.Select(p => p.Id).ToList();
        var expected = Enumerable.Range(1, 66).Concat(Enumerable.Range(85, 30)).ToList();
        Assert.Equal(expected, ids);
        Assert.Equal(C.Products.Count, C.Products.Select(p => p.Kind).Distinct().Count());
        foreach (var p in C.Products)
        {
            Assert.False(string.IsNullOrWhiteSpace(p.Name), p.Kind);
            Assert.True(p.UnitPrice > 0 && p.UnitPrice < p.MarketPrice && p.MarketPrice < p.MaximumPrice, p.Kind);
            Assert.InRange(p.MarketPrice / p.UnitPrice, 1.4f, 2.1f);
            Assert.InRange(p.MaximumPrice / p.MarketPrice, 1.4f, 1.6f);
            Assert.True(p.TotalInBox > 0, p.Kind);
            Assert.Equal(p.Id >= 85, p.WearClass == Catalog.WearShoes);
            Assert.InRange(p.Colors.Count, 2, 3);
            Assert.True(p.IsShoes ? Silhouettes.HasShoe(p.Shape) : Silhouettes.HasGarment(p.Shape), p.Kind + " has no model for " + p.Shape);
        }
    }

    [Theory]
    [InlineData(1, "Adinos_MenShirt", "Male", "Top")]
    [InlineData(4, "Adinos_WomenDress", "Female", "Full")]
    [InlineData(17, "Burbery_MenUnderWear", "Male", "Bottom")]
    [InlineData(30, "Chennel_MenTshirt", "Male", "Top")]
    [InlineData(46, "succi_WomenSkirt", "Female", "Bottom")]
    [InlineData(57, "Xara_WomenJeans", "Female", "Bottom")]
    [InlineData(61, "Zendi_WomenFrok", "Female", "Full")]
    [InlineData(87, "Clerks_HighHeels", "Female", "Shoes")]
    [InlineData(114, "Pumma_PurpleHeavyBoots", "Female", "Shoes")]
    public void KindsKeepTheirExactNamesNumbersAndClasses(int id, string kind, string gender, string wear)
    {
        var p = C.GetProduct(id);
        Assert.NotNull(p);
        Assert.Same(p, C.GetProduct(kind));
        Assert.Equal(gender, p!.Gender);
        Assert.Equal(wear, p.WearClass);
    }

    [Fact]
    public void TheStartingBoxFillsTheTutorialRackAndIsAffordable()
    {
        var shirt = C.GetProduct("Adinos_MenShirt")!;
        var rack = C.GetFurniture("HangerStandBig")!;
        Assert.True(shirt.TotalInBox >= 10);
        Assert.True(rack.SlotsPerUnit >= 10);
        // A new shop has $150: a box of the first shirts and a big rack must fit in it.
        Assert.True(shirt.UnitPrice * shirt.TotalInBox + rack.Price < 150f);
    }

    [Fact]
    public void LicencesCoverEveryProductOnceAndStartWithAdinos()
    {
        var first = C.Licenses[0];
        Assert.Equal("Adinos", first.Brand);
        Assert.Equal(new[] { 1, 2, 3, 4 }, first.Products.Select(p => p.Id));
        var all = C.Licenses.SelectMany(l => l.Products).Select(p => p.Id).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.Equal(C.Products.Select(p => p.Id).OrderBy(i => i), all.OrderBy(i => i));
        Assert.Equal(C.Brands.Count, C.Licenses.Count);
        foreach (var l in C.Licenses)
        {
            Assert.All(l.Products, p => Assert.Equal(l.Brand, p.Brand));
            Assert.Equal(l.Products.Select(p => p.Id).OrderBy(i => i), l.Products.Select(p => p.Id));
            Assert.Same(l, C.LicenseOf(l.Products[0].Id));
        }
    }

    [Fact]
    public void DearerBrandsCostMoreAndUnlockLater()
    {
        // Compare brands by their price relative to the same garment at the budget brand, so shoes and clothes mix.
        double Average(string brand) => C.Products.Where(p => p.Brand == brand).Average(p => p.UnitPrice);
        var clothesBrands = C.Brands.Where(b => C.Products.Any(p => p.Brand == b.Key && !p.IsShoes)).ToList();
        double cheapest = clothesBrands.Min(b => Average(b.Key));
        double dearest = clothesBrands.Max(b => Average(b.Key));
        Assert.True(dearest >= 4 * cheapest, $"dearest {dearest:F2} vs cheapest {cheapest:F2}");
        Assert.Equal("Adinos", clothesBrands.MinBy(b => Average(b.Key))!.Key);

        var byTier = C.Licenses.OrderBy(l => C.GetBrand(l.Brand)!.Tier).ToList();
        Assert.Equal(C.Licenses, byTier);
        for (int i = 1; i < byTier.Count; i++)
        {
            Assert.True(byTier[i].Price > byTier[i - 1].Price);
            Assert.True(byTier[i].RequiredStoreLevel > byTier[i - 1].RequiredStoreLevel);
        }
        // Within a garment shape the price follows the tier.
        foreach (var shape in new[] { "shirt", "tshirt", "skirt", "top" })
        {
            var ordered = C.Products.Where(p => p.Shape == shape).OrderBy(p => C.GetBrand(p.Brand)!.Tier).ToList();
            var first = ordered.First();
            var last = ordered.Last();
            Assert.True(last.UnitPrice > 2 * first.UnitPrice, shape);
        }
    }

    [Fact]
    public void FurnitureKindsHaveTheUnitsTheirBehaviourNeeds()
    {
        Assert.Equal(Enumerable.Range(67, 18), C.Furniture.Select(f => f.Id));
        foreach (var f in C.Furniture)
        {
            Assert.True(f.Price > 0);
            if (f.Id is >= 79 and <= 83)
            {
                Assert.True(f.IsMannequin);
                Assert.Equal(f.Kind.Contains("Female", StringComparison.Ordinal) ? "Female" : "Male", f.MannequinGender);
                Assert.Equal(new[] { "Top", "Bottom" }, f.Spots);
            }
            else
            {
                Assert.False(f.IsMannequin);
            }
        }
        Assert.Equal("ShoeStand", C.GetFurniture(84)!.StorageType);
        Assert.True(C.GetFurniture("FoldedStand")!.FoldClothe);
        Assert.Equal("Decor", C.GetFurniture("FittingRoom")!.StorageType);
        Assert.True(C.MopCost > 0);
    }

    public static TheoryData<string, Action<JsonNode>, string> BadFiles => new()
    {
        { "products.json", n => n["products"]!.AsArray().RemoveAt(10), "product kind 11 is missing" },
        { "products.json", n => n["products"]![0]!["market_price"] = 1.0, "unit_Price < market_price" },
        { "products.json", n => n["products"]![2]!["Name"] = " ", "has no Name" },
        { "products.json", n => n["products"]![70]!["wearType"] = "Top", "must be Shoes" },
        { "products.json", n => n["products"]![5]!["TotalInBox"] = 0, "TotalInBox" },
        { "products.json", n => n["products"]![5]!["colors"]![0] = "blue", "expected #RRGGBB" },
        { "products.json", n => n["products"]![1]!["genderType"] = "Female", "against its kind name" },
        { "products.json", n => n["products"]![1]!["id"] = 3, "listed twice" },
        { "products.json", n => n["products"]![1]!["colour"] = "#FFFFFF", "colour" },
        { "licenses.json", n => n["licenses"]![1]!["products"]!.AsArray().Add("Adinos_MenShirt"), "already sold under licence 0" },
        { "licenses.json", n => n["licenses"]![2]!["products"]!.AsArray().RemoveAt(0), "is in no licence" },
        { "licenses.json", n => n["licenses"]![3]!["price"] = 1, "must not need a lower store level or cost less" },
        { "licenses.json", n => n["licenses"]![3]!["brand"] = "Nobody", "unknown brand" },
        { "furniture.json", n => n["furniture"]!.AsArray().RemoveAt(0), "furniture kind 67 is missing" },
        { "furniture.json", n => n["furniture"]![12]!["spots"] = new JsonArray("Top"), "exactly two units" },
        { "furniture.json", n => n["furniture"]![0]!["slotsPerUnit"] = 0, "without units or slots" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFaultyFileFailsWithAClearLoggedMessage(string file, Action<JsonNode> spoil, string expected)
    {
        var texts = new Dictionary<string, string>
        {
            ["products.json"] = Catalog.ReadEmbedded("products.json"),
            ["furniture.json"] = Catalog.ReadEmbedded("furniture.json"),
            ["licenses.json"] = Catalog.ReadEmbedded("licenses.json"),
        };
        var node = JsonNode.Parse(texts[file])!;
        spoil(node);
        texts[file] = node.ToJsonString();
        var logged = new List<string>();
        void Sink(LogLevel level, string message)
        {
            if (level == LogLevel.Error && message.Contains(file, StringComparison.Ordinal)) lock (logged) logged.Add(message);
        }
        Log.AddSink(Sink);
        try
        {
            var e = Assert.Throws<CatalogException>(() => Catalog.Parse(texts["products.json"], texts["furniture.json"], texts["licenses.json"]));
            Assert.Contains(file, e.Message, StringComparison.Ordinal);
            Assert.Contains(expected, e.Message, StringComparison.Ordinal);
            lock (logged) Assert.Contains(logged, l => l == e.Message);
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
    }

    [Fact]
    public void TheShippedFilesParseAgainToTheSameTables()
    {
        var again = Catalog.Parse(Catalog.ReadEmbedded("products.json"), Catalog.ReadEmbedded("furniture.json"), Catalog.ReadEmbedded("licenses.json"));
        Assert.Equal(C.Products.Select(p => (p.Kind, p.UnitPrice, p.Name)), again.Products.Select(p => (p.Kind, p.UnitPrice, p.Name)));
    }
}
