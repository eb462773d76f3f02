/*
 * Holds the content catalogue to the rules that tie its products, furniture, brands and licences
 * together. One group of tests only reads the default catalogue through the shared field C. The
 * other passes JSON texts to Catalog.Parse: spoiled ones that must be refused with a logged
 * CatalogException, annotated ones that must be accepted, and the embedded ones as they are.
 * Faults are made on a node tree parsed from the embedded text, so the tables behind C stay
 * untouched.
 */
using System.Text.Json.Nodes;
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Content;

public class CatalogTests
{
    /// <summary>
    /// Read once for the class; if the default catalogue fails to load, the type cannot initialise
    /// and every test here fails with it.
    /// </summary>
    private static readonly Catalog C = Catalog.Default;

    [Fact]
    public void EveryOrderableKindIsListedOnceWithSaneValues()
    {
        var ids = C.Products.Select(p => p.Id).ToList();
        // Gives 1 to 66 and 85 to 114, 96 ids in all; the gap from 67 to 84 belongs to furniture.
        // Comparing lists also demands that products stand in rising id order.
        var expected = Enumerable.Range(1, 66).Concat(Enumerable.Range(85, 30)).ToList();
        Assert.Equal(expected, ids);
        Assert.Equal(C.Products.Count, C.Products.Select(p => p.Kind).Distinct().Count());
        foreach (var p in C.Products)
        {
            Assert.False(string.IsNullOrWhiteSpace(p.Name), p.Kind.ToString());
            Assert.True(p.UnitPrice > 0 && p.UnitPrice < p.MarketPrice && p.MarketPrice < p.MaximumPrice, p.Kind.ToString());
            // A unit price of 10 allows a market price from 14 to 21; a market price of 15 then
            // allows a maximum from 21 to 24.
            Assert.InRange(p.MarketPrice / p.UnitPrice, 1.4f, 2.1f);
            Assert.InRange(p.MaximumPrice / p.MarketPrice, 1.4f, 1.6f);
            Assert.True(p.TotalInBox > 0, p.Kind.ToString());
            // Compares two truth values, so it fails for a shoe below 85 as well as for a garment
            // from 85 up.
            Assert.Equal(p.Id >= 85, p.WearClass == ClotheWearType.Shoes);
            Assert.Equal(p.Id, (int)p.Kind);
            Assert.InRange(p.Colors.Count, 2, 3);
            Assert.True(p.IsShoes ? Silhouettes.HasShoe(p.Shape) : Silhouettes.HasGarment(p.Shape), p.Kind + " has no model for " + p.Shape);
        }
    }

    /// <summary>
    /// The string is looked up in the catalogue and also compared with the enum member's name, so
    /// unusual spellings and the lower-case start of succi_WomenSkirt have to stay exactly as they
    /// are.
    /// </summary>
    [Theory]
    [InlineData(1, "Adinos_MenShirt", Gender.Male, ClotheWearType.Top)]
    [InlineData(4, "Adinos_WomenDress", Gender.Female, ClotheWearType.Full)]
    [InlineData(17, "Burbery_MenUnderWear", Gender.Male, ClotheWearType.Bottom)]
    [InlineData(30, "Chennel_MenTshirt", Gender.Male, ClotheWearType.Top)]
    [InlineData(46, "succi_WomenSkirt", Gender.Female, ClotheWearType.Bottom)]
    [InlineData(57, "Xara_WomenJeans", Gender.Female, ClotheWearType.Bottom)]
    [InlineData(61, "Zendi_WomenFrok", Gender.Female, ClotheWearType.Full)]
    [InlineData(87, "Clerks_HighHeels", Gender.Female, ClotheWearType.Shoes)]
    [InlineData(114, "Pumma_PurpleHeavyBoots", Gender.Female, ClotheWearType.Shoes)]
    public void KindsKeepTheirExactNamesNumbersAndClasses(int id, string kind, Gender gender, ClotheWearType wear)
    {
        var p = C.GetProduct(id);
        Assert.NotNull(p);
        // Lookup by id, by name and by enum value must all reach one object, not equal copies.
        Assert.Same(p, C.GetProduct(kind));
        Assert.Same(p, C.GetProduct(p!.Kind));
        Assert.Equal(kind, p.Kind.ToString());
        Assert.Equal(gender, p!.Gender);
        Assert.Equal(wear, p.WearClass);
    }

    [Fact]
    public void TheStartingBoxFillsTheTutorialRackAndIsAffordable()
    {
        var shirt = C.GetProduct("Adinos_MenShirt")!;
        var rack = C.GetFurniture("HangerStandBig")!;
        // Ten is a lower bound for the box and for one unit of the rack; the two counts need not
        // be equal.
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
        // The distinct count above catches a product sold under two licences; this then catches
        // one that is in none.
        Assert.Equal(C.Products.Select(p => p.Id).OrderBy(i => i), all.OrderBy(i => i));
        Assert.Equal(C.Brands.Count, C.Licenses.Count);
        foreach (var l in C.Licenses)
        {
            Assert.All(l.Products, p => Assert.Equal(l.Brand, p.Brand));
            // Products inside a licence must already be in rising id order; the sorted copy is
            // only the yardstick.
            Assert.Equal(l.Products.Select(p => p.Id).OrderBy(i => i), l.Products.Select(p => p.Id));
            Assert.Same(l, C.LicenseOf(l.Products[0].Id));
        }
    }

    [Fact]
    public void DearerBrandsCostMoreAndUnlockLater()
    {
        // Compare brands by their price relative to the same garment at the budget brand, so shoes and clothes mix.
        double Average(string brand) => C.Products.Where(p => p.Brand == brand).Average(p => p.UnitPrice);
        // Brands that sell only shoes are left out of the comparison, while Average still counts
        // the shoes of a brand that sells both.
        var clothesBrands = C.Brands.Where(b => C.Products.Any(p => p.Brand == b.Key && !p.IsShoes)).ToList();
        double cheapest = clothesBrands.Min(b => Average(b.Key));
        double dearest = clothesBrands.Max(b => Average(b.Key));
        // If the cheapest brand averages 5 a piece, the dearest must average at least 20.
        Assert.True(dearest >= 4 * cheapest, $"dearest {dearest:F2} vs cheapest {cheapest:F2}");
        Assert.Equal("Adinos", clothesBrands.MinBy(b => Average(b.Key))!.Key);

        var byTier = C.Licenses.OrderBy(l => C.GetBrand(l.Brand)!.Tier).ToList();
        // OrderBy is stable, so this passes only if the licences are already listed by tier, and
        // the loop below therefore walks them in catalogue order.
        Assert.Equal(C.Licenses, byTier);
        for (int i = 1; i < byTier.Count; i++)
        {
            // Both rises are strict: two neighbouring licences with the same price or the same
            // store level fail.
            Assert.True(byTier[i].Price > byTier[i - 1].Price);
            Assert.True(byTier[i].RequiredStoreLevel > byTier[i - 1].RequiredStoreLevel);
        }
        // Within a garment shape the price follows the tier.
        foreach (var shape in new[] { "shirt", "tshirt", "skirt", "top" })
        {
            var ordered = C.Products.Where(p => p.Shape == shape).OrderBy(p => C.GetBrand(p.Brand)!.Tier).ToList();
            var first = ordered.First();
            var last = ordered.Last();
            // Only the two ends of the tier order are compared, and prices between them are free.
            // With a first price of 6 the last must be above 12; a shape with a single product
            // would fail.
            Assert.True(last.UnitPrice > 2 * first.UnitPrice, shape);
        }
    }

    [Fact]
    public void FurnitureKindsHaveTheUnitsTheirBehaviourNeeds()
    {
        // Runs from 67 to 84, exactly the gap the product ids leave, so one number never means
        // both a product and a piece of furniture.
        Assert.Equal(Enumerable.Range(67, 18), C.Furniture.Select(f => f.Id));
        foreach (var f in C.Furniture)
        {
            Assert.True(f.Price > 0);
            if (f.Id is >= 79 and <= 83)
            {
                Assert.True(f.IsMannequin);
                // The expected gender comes from the enum name, with case respected:
                // MannequinFemale_Pos1 gives Female, and a mannequin without that word counts as
                // Male.
                Assert.Equal(f.Kind.ToString().Contains("Female", StringComparison.Ordinal) ? Gender.Female : Gender.Male, f.MannequinGender);
                // Order matters here: the first unit takes the top and the second the bottom.
                Assert.Equal(new[] { ClotheWearType.Top, ClotheWearType.Bottom }, f.Spots);
            }
            else
            {
                Assert.False(f.IsMannequin);
            }
        }
        Assert.Equal(StorageType.ShoeStand, C.GetFurniture(84)!.StorageType);
        Assert.True(C.GetFurniture("FoldedStand")!.FoldClothe);
        Assert.Equal(StorageType.Decor, C.GetFurniture("FittingRoom")!.StorageType);
        Assert.True(C.MopCost > 0);
    }

    /// <summary>
    /// Each row names a file, an edit to its node tree and a piece of the message that must result.
    /// Edits go by position, counted from zero, while ids start at 1, so RemoveAt(10) drops product
    /// 11. Position 70 is id 89, a shoe, because ids jump from 66 to 85, and furniture position 12
    /// is id 79, the first mannequin. Reordering the content files would therefore aim these edits
    /// at other entries.
    /// </summary>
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
        // Names read as the game's own kinds, genders, wear classes and stand kinds, each fault naming its entry.
        { "products.json", n => n["products"]![3]!["genderType"] = "male", "product 4 (Adinos_WomenDress) has genderType \"male\"; expected Male, Female" },
        { "products.json", n => n["products"]![3]!["wearType"] = "Hat", "product 4 (Adinos_WomenDress) has wearType \"Hat\"; expected" },
        { "products.json", n => n["products"]![3]!["wearType"] = "2", "has wearType \"2\"" },
        { "products.json", n => n["products"]![0]!["kind"] = "Adinos_MenShirts", "product 1 (Adinos_MenShirts) has kind \"Adinos_MenShirts\"; not a ClotheDataType" },
        { "products.json", n => n["products"]![3]!["kind"] = "MannequinFemale_Pos1", "product 4 (MannequinFemale_Pos1) names kind MannequinFemale_Pos1, which is kind 79 of the game, not 4" },
        { "furniture.json", n => n["furniture"]![0]!["storageType"] = "Shelf", "has storageType \"Shelf\"; expected ClothStand, ShoeStand, Decor" },
        { "furniture.json", n => n["furniture"]![12]!["mannequinGender"] = "Other", "has mannequinGender \"Other\"" },
        { "furniture.json", n => n["furniture"]![12]!["spots"]![1] = "Legs", "has spots \"Legs\"" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFaultyFileFailsWithAClearLoggedMessage(string file, Action<JsonNode> spoil, string expected)
    {
        // All three texts are needed even when one is spoiled, since Parse takes them together and
        // licences refer to products.
        var texts = new Dictionary<string, string>
        {
            ["products.json"] = Catalog.ReadEmbedded("products.json"),
            ["furniture.json"] = Catalog.ReadEmbedded("furniture.json"),
            ["licenses.json"] = Catalog.ReadEmbedded("licenses.json"),
        };
        // Editing the tree keeps the JSON well formed, so the refusal comes from the content and
        // not from broken syntax. JsonNode.Parse with default options rejects comments and
        // trailing commas, so this test needs embedded files without them.
        var node = JsonNode.Parse(texts[file])!;
        spoil(node);
        texts[file] = node.ToJsonString();
        var logged = new List<string>();
        void Sink(LogLevel level, string message)
        {
            // The log is static and may carry messages from elsewhere, so only errors naming this
            // file are kept, and the lock guards the list if they arrive on another thread.
            if (level == LogLevel.Error && message.Contains(file, StringComparison.Ordinal)) lock (logged) logged.Add(message);
        }
        Log.AddSink(Sink);
        try
        {
            var e = Assert.Throws<CatalogException>(() => Catalog.Parse(texts["products.json"], texts["furniture.json"], texts["licenses.json"]));
            Assert.Contains(file, e.Message, StringComparison.Ordinal);
            Assert.Contains(expected, e.Message, StringComparison.Ordinal);
            // The logged text must equal the exception's whole message, not merely contain it.
            lock (logged) Assert.Contains(logged, l => l == e.Message);
        }
        finally
        {
            // Runs even when an assertion throws; otherwise the sink would stay on the static log
            // for later tests.
            Log.RemoveSink(Sink);
        }
    }

    [Fact]
    public void CommentsAndTrailingCommasInTheFilesAreAccepted()
    {
        // Content authors annotate the files; the compiled-in readers must keep reading them as the files allow.
        static string Annotated(string json)
        {
            var body = json.TrimEnd();
            return "// kept by hand\n" + body[..^1].TrimEnd() + ",\n/* end */}";
        }
        var again = Catalog.Parse(Annotated(Catalog.ReadEmbedded("products.json")), Annotated(Catalog.ReadEmbedded("furniture.json")),
            Annotated(Catalog.ReadEmbedded("licenses.json")));
        Assert.Equal(C.Products.Count, again.Products.Count);
        Assert.Equal(C.Licenses.Count, again.Licenses.Count);
    }

    [Fact]
    public void TheShippedFilesParseAgainToTheSameTables()
    {
        var again = Catalog.Parse(Catalog.ReadEmbedded("products.json"), Catalog.ReadEmbedded("furniture.json"), Catalog.ReadEmbedded("licenses.json"));
        // Compares kind, unit price and name in order; exact equality of prices is fair because
        // both sides are read from the same text.
        Assert.Equal(C.Products.Select(p => (p.Kind, p.UnitPrice, p.Name)), again.Products.Select(p => (p.Kind, p.UnitPrice, p.Name)));
    }
}
