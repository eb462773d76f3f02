/*
 * Turns three embedded JSON texts into checked, indexed tables of products, brands, licences and
 * furniture. The first use of Default runs LoadEmbedded, which hands the texts to Parse; Parse is
 * also open to callers that bring their own. Parse deserialises into private DTOs, then the Read
 * methods check them and build the public records in dependency order: brands, then products, then
 * licences. A fault goes through Fail, which logs it and builds the exception for the caller to
 * throw. The private constructor runs only once the checks have passed, and fills the dictionaries
 * that the lookups use.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>One orderable product kind: what the order list, the price editor and the models show.</summary>
public sealed record ProductInfo(
    int Id,
    ClotheDataType Kind,
    string Name,
    string CompanyName,
    string Brand,
    Gender Gender,
    ClotheWearType WearClass,
    string Shape,
    float UnitPrice,
    float MarketPrice,
    float MaximumPrice,
    int TotalInBox,
    IReadOnlyList<Color> Colors)
{
    /// <summary>
    /// For catalogue products this agrees with an id of FirstShoe or above: ReadProducts demands
    /// wearType Shoes there and refuses it for clothes.
    /// </summary>
    public bool IsShoes => WearClass == ClotheWearType.Shoes;

    /// <summary>The colour at an index, falling back to the last one so models may ask for more than a product has.</summary>
    public Color ColorAt(int index) => Colors[Math.Min(index, Colors.Count - 1)];
}

/// <summary>A brand: its display name, its place in the price ladder and its logo's look.</summary>
public sealed record BrandInfo(string Key, string CompanyName, int Tier, Color LogoBackground, Color LogoForeground, string Monogram);

/// <summary>Size of a furniture piece on the floor (x across, y up, z deep), in metres.</summary>
public readonly record struct Size3(float x, float y, float z);

/// <summary>One furniture kind: its order entry, its display units and how it stands in the shop.</summary>
public sealed record FurnitureInfo(
    int Id,
    ClotheDataType Kind,
    string Name,
    float Price,
    StorageType StorageType,
    int Units,
    int SlotsPerUnit,
    bool FoldClothe,
    bool InteractableToWorker,
    Gender? MannequinGender,
    IReadOnlyList<ClotheWearType> Spots,
    Size3 Footprint)
{
    /// <summary>
    /// ReadFurniture lets a gender through only with two units and the spots Top, Bottom in that
    /// order, so a true value also promises that layout.
    /// </summary>
    public bool IsMannequin => MannequinGender is not null;
}

/// <summary>A product licence: a brand's line, bought once the store is big enough.</summary>
public sealed record LicenseInfo(int LicenseId, string Brand, int RequiredStoreLevel, int Price, IReadOnlyList<ProductInfo> Products);

/// <summary>Raised when a content file does not hold what the game needs; the message names the file and the fault.</summary>
public sealed class CatalogException : Exception
{
    public CatalogException(string message) : base(message)
    {
    }

    public CatalogException(string message, Exception inner) : base(message, inner)
    {
    }
}

/// <summary>
/// The shop's content tables: products, brands, licences and furniture, read once from the data files embedded in
/// the game. A faulty file stops the start with a log line saying what is wrong, so bad content never ships quietly.
/// </summary>
public sealed partial class Catalog
{
    /// <summary>
    /// The three id ranges touch without gaps: clothes 1-66, furniture 67-84, shoes 85-114. The
    /// checks in ReadProducts and ReadFurniture use these constants, but their error texts spell
    /// the ranges out as digits, so change both together.
    /// </summary>
    public const int FirstClothe = 1;
    public const int LastClothe = 66;
    public const int FirstFurniture = 67;
    public const int LastFurniture = 84;
    public const int FirstShoe = 85;
    public const int LastShoe = 114;

    /// <summary>
    /// Matched exactly, case included, against the "shape" field of ids 1-66. A garment with a new
    /// shape is refused until its name is added here; shoes are checked against ShoeShapes instead.
    /// </summary>
    public static readonly IReadOnlyList<string> ClotheShapes = new[] { "shirt", "tshirt", "coat", "sweater", "highneck", "top", "dress", "frock", "skirt", "shorts", "jeans", "underwear" };
    public static readonly IReadOnlyList<string> ShoeShapes = new[] { "sneakers", "boots", "heels", "sandals", "slippers", "formal", "runner" };

    /// <summary>
    /// One thread runs the load while others wait for its result. Lazy also keeps an exception from
    /// the factory, so after a failed load each later use of Default rethrows it without reading
    /// the files again.
    /// </summary>
    private static readonly Lazy<Catalog> Shared = new(LoadEmbedded, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly Dictionary<int, ProductInfo> _byId = new();
    /// <summary>
    /// Keyed by the enum member's name, with case significant, so a string lookup needs the exact
    /// spelling.
    /// </summary>
    private readonly Dictionary<string, ProductInfo> _byKind = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BrandInfo> _brands = new(StringComparer.Ordinal);
    private readonly Dictionary<int, FurnitureInfo> _furnitureById = new();
    private readonly Dictionary<string, FurnitureInfo> _furnitureByKind = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps a product id to its licence, the reverse of LicenseInfo.Products. One value per id is
    /// enough because ReadLicenses refuses a product listed under two licences.
    /// </summary>
    private readonly Dictionary<int, LicenseInfo> _licenseOf = new();

    /// <summary>
    /// Does no checking of its own: a duplicate id would silently replace the earlier entry in the
    /// dictionaries. It relies on Parse, its only caller, having refused duplicates and sorted the
    /// lists.
    /// </summary>
    private Catalog(List<ProductInfo> products, List<BrandInfo> brands, List<LicenseInfo> licenses, List<FurnitureInfo> furniture, int mopCost)
    {
        Products = products;
        Brands = brands;
        Licenses = licenses;
        Furniture = furniture;
        MopCost = mopCost;
        foreach (var p in products)
        {
            _byId[p.Id] = p;
            _byKind[p.Kind.ToString()] = p;
        }
        foreach (var b in brands) _brands[b.Key] = b;
        foreach (var f in furniture)
        {
            _furnitureById[f.Id] = f;
            _furnitureByKind[f.Kind.ToString()] = f;
        }
        foreach (var l in licenses)
        {
            foreach (var p in l.Products) _licenseOf[p.Id] = l;
        }
    }

    /// <summary>The game's own content, read on first use.</summary>
    public static Catalog Default => Shared.Value;

    /// <summary>Every orderable product in kind order (clothes, then shoes).</summary>
    public IReadOnlyList<ProductInfo> Products { get; }

    /// <summary>Brands from the cheapest to the dearest.</summary>
    public IReadOnlyList<BrandInfo> Brands { get; }

    /// <summary>Licences in id order; licence 0 is owned from the start.</summary>
    public IReadOnlyList<LicenseInfo> Licenses { get; }

    /// <summary>The furniture kinds in kind order.</summary>
    public IReadOnlyList<FurnitureInfo> Furniture { get; }

    /// <summary>Cash price of the mop on the tools list.</summary>
    public int MopCost { get; }

    public ProductInfo? GetProduct(int id) => _byId.TryGetValue(id, out var p) ? p : null;

    public ProductInfo? GetProduct(string kind) => _byKind.TryGetValue(kind, out var p) ? p : null;

    /// <summary>
    /// The cast works as an id because CheckKinds has held each record's id equal to the number of
    /// its kind.
    /// </summary>
    public ProductInfo? GetProduct(ClotheDataType kind) => _byId.TryGetValue((int)kind, out var p) ? p : null;

    public BrandInfo? GetBrand(string key) => _brands.TryGetValue(key, out var b) ? b : null;

    /// <summary>
    /// Returns null for product ids as well as unknown ones, since furniture has its own
    /// dictionary; GetProduct likewise returns null for 67-84.
    /// </summary>
    public FurnitureInfo? GetFurniture(int id) => _furnitureById.TryGetValue(id, out var f) ? f : null;

    public FurnitureInfo? GetFurniture(string kind) => _furnitureByKind.TryGetValue(kind, out var f) ? f : null;

    public FurnitureInfo? GetFurniture(ClotheDataType kind) => _furnitureById.TryGetValue((int)kind, out var f) ? f : null;

    /// <summary>
    /// Uses the id as a list index, which holds because ReadLicenses demands that licence i sits at
    /// position i. Ids outside the list give null.
    /// </summary>
    public LicenseInfo? GetLicense(int licenseId) => licenseId >= 0 && licenseId < Licenses.Count ? Licenses[licenseId] : null;

    /// <summary>The licence that sells a product kind, or null for kinds no licence holds.</summary>
    public LicenseInfo? LicenseOf(int productId) => _licenseOf.TryGetValue(productId, out var l) ? l : null;

    private static Catalog LoadEmbedded() => Parse(ReadEmbedded("products.json"), ReadEmbedded("furniture.json"), ReadEmbedded("licenses.json"));

    /// <summary>The text of one embedded content file ("products.json", "furniture.json", "licenses.json").</summary>
    internal static string ReadEmbedded(string file) => ReadResource(typeof(Catalog).Assembly, file);

    private static string ReadResource(Assembly asm, string file)
    {
        // Compares only the end of the resource name, so whatever prefix the build puts before
        // "Content.Data." does not matter. No match leaves name null, which becomes the "not
        // embedded" fault below.
        string? name = asm.GetManifestResourceNames().FirstOrDefault(n => n.EndsWith("Content.Data." + file, StringComparison.Ordinal));
        using var stream = name is null ? null : asm.GetManifestResourceStream(name);
        if (stream is null) throw Fail(file, "the data file is not embedded in the game");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Reads and checks the three content files; throws <see cref="CatalogException"/> (logged) on the first fault.</summary>
    public static Catalog Parse(string productsJson, string furnitureJson, string licensesJson)
    {
        // All three texts are deserialised before any content check, so malformed JSON in the last
        // file is reported ahead of a bad price in the first.
        var productFile = Deserialize<ProductFile>(productsJson, "products.json");
        var furnitureFile = Deserialize<FurnitureFile>(furnitureJson, "furniture.json");
        var licenseFile = Deserialize<LicenseFile>(licensesJson, "licenses.json");

        // Order matters here: products check their brand against this dictionary, and licences
        // check both brands and products. Furniture depends on none of them.
        var brands = ReadBrands(licenseFile);
        var products = ReadProducts(productFile, brands);
        var licenses = ReadLicenses(licenseFile, products, brands);
        var furniture = ReadFurniture(furnitureFile);
        // A missing mopCost stays at the int default 0 and is refused here too.
        if (licenseFile.mopCost <= 0) throw Fail("licenses.json", "mopCost must be a positive price, found " + licenseFile.mopCost);
        // The dictionary serves the checks above; the catalogue gets a list sorted by ascending
        // tier, whatever order the file used.
        return new Catalog(products, brands.Values.OrderBy(b => b.Tier).ToList(), licenses, furniture, licenseFile.mopCost);
    }

    /// <summary>
    /// T must be one of the types registered on ContentJson, because the reader is looked up there
    /// by type. A further file shape needs its own JsonSerializable attribute before it can be read
    /// this way.
    /// </summary>
    private static T Deserialize<T>(string json, string file) where T : class
    {
        try
        {
            var shape = (JsonTypeInfo<T>)ContentJson.Default.GetTypeInfo(typeof(T))!;
            // The null case is a file holding the JSON literal null. Text with no JSON at all
            // raises JsonException and is reported by the catch below. The CatalogException thrown
            // here is not a JsonException, so it passes the catch and is logged once.
            return JsonSerializer.Deserialize(json, shape) ?? throw Fail(file, "the file is empty");
        }
        catch (JsonException e)
        {
            // Covers syntax errors, values of the wrong type and, through the Disallow setting on
            // ContentJson, field names the DTOs lack. A misspelt field therefore stops the load
            // instead of quietly leaving a default value.
            throw Fail(file, "not valid JSON for the game's content (" + e.Message + ")", e);
        }
    }

    /// <summary>
    /// The readers of the three files, generated when the game is compiled: working them out by reflection at run
    /// time was a twentieth of the game's start.
    /// </summary>
    [JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
    [JsonSerializable(typeof(ProductFile))]
    [JsonSerializable(typeof(FurnitureFile))]
    [JsonSerializable(typeof(LicenseFile))]
    private sealed partial class ContentJson : JsonSerializerContext;

    /// <summary>
    /// Builds the brands by key, with case significant. Tiers must be 1 or more, and a repeated key
    /// is a fault rather than an overwrite.
    /// </summary>
    private static Dictionary<string, BrandInfo> ReadBrands(LicenseFile file)
    {
        var brands = new Dictionary<string, BrandInfo>(StringComparer.Ordinal);
        if (file.brands is null || file.brands.Count == 0) throw Fail("licenses.json", "no brands are listed");
        foreach (var b in file.brands)
        {
            string where = "brand \"" + b.key + "\"";
            if (string.IsNullOrWhiteSpace(b.key) || string.IsNullOrWhiteSpace(b.CompanyName) || string.IsNullOrWhiteSpace(b.monogram))
                throw Fail("licenses.json", where + " needs a key, a CompanyName and a monogram");
            if (b.tier <= 0) throw Fail("licenses.json", where + " needs a tier of 1 or more");
            if (!brands.TryAdd(b.key, new BrandInfo(b.key, b.CompanyName, b.tier, ParseColor(b.logoBackground, "licenses.json", where), ParseColor(b.logoForeground, "licenses.json", where), b.monogram)))
                throw Fail("licenses.json", where + " is listed twice");
        }
        return brands;
    }

    /// <summary>
    /// Converts the product records after checking them one by one, then checks the set as a whole.
    /// The range, duplicate and gap checks together leave exactly one record per orderable id: 66
    /// clothes and 30 shoes, 96 in all.
    /// </summary>
    private static List<ProductInfo> ReadProducts(ProductFile file, Dictionary<string, BrandInfo> brands)
    {
        const string F = "products.json";
        if (file.products is null) throw Fail(F, "no \"products\" list");
        var seen = new HashSet<int>();
        var kinds = new HashSet<string>(StringComparer.Ordinal);
        var list = new List<ProductInfo>();
        foreach (var p in file.products)
        {
            // Built before any check so that each message can name the record, even one whose kind
            // is missing.
            string where = "product " + p.id + " (" + (p.kind ?? "no kind") + ")";
            bool orderable = (p.id >= FirstClothe && p.id <= LastClothe) || (p.id >= FirstShoe && p.id <= LastShoe);
            if (!orderable) throw Fail(F, where + " is not an orderable clothing or shoe kind (1-66, 85-114)");
            if (!seen.Add(p.id)) throw Fail(F, where + " is listed twice");
            if (string.IsNullOrWhiteSpace(p.kind) || !kinds.Add(p.kind)) throw Fail(F, where + " needs a unique kind name");
            if (string.IsNullOrWhiteSpace(p.Name)) throw Fail(F, where + " has no Name");
            if (string.IsNullOrWhiteSpace(p.CompanyName)) throw Fail(F, where + " has no CompanyName");
            if (p.brand is null || !brands.TryGetValue(p.brand, out var brand)) throw Fail(F, where + " names an unknown brand \"" + p.brand + "\"");
            // The company name is written both on the product and on its brand, so the two copies
            // must match exactly. Renaming a brand means editing both files.
            if (brand.CompanyName != p.CompanyName) throw Fail(F, where + " has CompanyName \"" + p.CompanyName + "\" but its brand is \"" + brand.CompanyName + "\"");
            var type = ReadKind(p.kind, F, where);
            var gender = ReadEnum<Gender>(p.genderType, F, where, "genderType");
            var wear = ReadEnum<ClotheWearType>(p.wearType, F, where, "wearType");
            // One comparison is enough, since the range check above has already ruled out the
            // furniture ids between clothes and shoes.
            bool shoe = p.id >= FirstShoe;
            if (shoe)
            {
                if (wear != ClotheWearType.Shoes) throw Fail(F, where + " is a shoe kind, so its wearType must be Shoes");
                if (p.shape is null || !ShoeShapes.Contains(p.shape)) throw Fail(F, where + " has shoe shape \"" + p.shape + "\"; expected one of " + string.Join(", ", ShoeShapes));
            }
            else
            {
                if (wear is not (ClotheWearType.Top or ClotheWearType.Bottom or ClotheWearType.Full)) throw Fail(F, where + " has wearType \"" + p.wearType + "\"; clothes are Top, Bottom or Full");
                if (p.shape is null || !ClotheShapes.Contains(p.shape)) throw Fail(F, where + " has garment shape \"" + p.shape + "\"; expected one of " + string.Join(", ", ClotheShapes));
                // The match is case-sensitive, so "_Men" is not found inside "_Women". A garment
                // kind containing "_Men" must be Male, and one without it must not be. Shoes skip
                // this rule.
                bool menKind = p.kind.Contains("_Men", StringComparison.Ordinal);
                if ((gender == Gender.Male) != menKind) throw Fail(F, where + " has genderType " + p.genderType + " against its kind name");
            }
            // Prices must rise strictly: 10, 15, 20 passes, while 10, 10, 20 fails because the
            // unit price is not below the market price. A price left out of the file reads as 0,
            // which also fails.
            if (!(p.unit_Price > 0 && p.unit_Price < p.market_price && p.market_price < p.maximum_price))
                throw Fail(F, where + " needs 0 < unit_Price < market_price < maximum_price, found " + Money(p.unit_Price) + ", " + Money(p.market_price) + ", " + Money(p.maximum_price));
            if (p.TotalInBox <= 0) throw Fail(F, where + " needs TotalInBox of 1 or more");
            if (p.colors is null || p.colors.Count < 2 || p.colors.Count > 3) throw Fail(F, where + " needs two or three colours");
            // ToArray parses the colours at once, so a bad one is reported here against this
            // product and not when a colour is first read.
            var colors = p.colors.Select(c => ParseColor(c, F, where)).ToArray();
            list.Add(new ProductInfo(p.id, type, p.Name, p.CompanyName, p.brand, gender, wear, p.shape, p.unit_Price, p.market_price, p.maximum_price, p.TotalInBox, colors));
        }
        // Looks for gaps in the ids. On reaching 67 the counter jumps to 85, so the furniture
        // range is skipped and 85 itself is tested in that same pass.
        for (int id = FirstClothe; id <= LastShoe; id++)
        {
            if (id == FirstFurniture) id = FirstShoe;
            if (!seen.Contains(id)) throw Fail(F, "product kind " + id + " is missing");
        }
        CheckKinds(F, "product", list.Select(p => (p.Id, p.Kind)));
        // Records may stand in any order in the file; sorting gives the ascending order that
        // Products promises. The ids are unique by now, so no ties arise.
        list.Sort((a, b) => a.Id.CompareTo(b.Id));
        return list;
    }

    /// <summary>
    /// Turns the licence records into a list where position equals id, and checks that they split
    /// the products completely: each product belongs to exactly one licence.
    /// </summary>
    private static List<LicenseInfo> ReadLicenses(LicenseFile file, List<ProductInfo> products, Dictionary<string, BrandInfo> brands)
    {
        const string F = "licenses.json";
        if (file.licenses is null || file.licenses.Count == 0) throw Fail(F, "no licences are listed");
        // Cannot meet a duplicate key: ids are unique and CheckKinds has tied each kind to its id,
        // so the kind names differ too.
        var byKind = products.ToDictionary(p => p.Kind.ToString(), StringComparer.Ordinal);
        // Remembers which licence first claimed a kind, both to refuse a second claim and to name
        // the earlier licence in the message.
        var owner = new Dictionary<string, int>(StringComparer.Ordinal);
        var list = new List<LicenseInfo>();
        for (int i = 0; i < file.licenses.Count; i++)
        {
            var l = file.licenses[i];
            string where = "licence " + l.licenseID;
            // GetLicense indexes the list by id, so a gap or swap here would make it return the
            // wrong licence. Ids 0, 1, 3 fail at the third entry, where i is 2.
            if (l.licenseID != i) throw Fail(F, where + " is out of place: licences are numbered 0, 1, 2 … in order");
            if (l.brand is null || !brands.ContainsKey(l.brand)) throw Fail(F, where + " names an unknown brand \"" + l.brand + "\"");
            if (l.products is null || l.products.Count == 0) throw Fail(F, where + " holds no products");
            if (l.requiredStoreLevel < 1) throw Fail(F, where + " needs a required store level of 1 or more");
            if (l.price < 0) throw Fail(F, where + " has a negative price");
            var items = new List<ProductInfo>();
            foreach (var kind in l.products)
            {
                if (!byKind.TryGetValue(kind, out var p)) throw Fail(F, where + " lists \"" + kind + "\", which is not an orderable product");
                // Also catches a kind repeated within one licence; the message then names that
                // same licence twice.
                if (!owner.TryAdd(kind, i)) throw Fail(F, where + " lists \"" + kind + "\", already sold under licence " + owner[kind]);
                // Ids must ascend within a licence, so 3, 5, 4 fails at 4. Unlike the product
                // list, this one is not sorted for the file's author. Equal ids cannot reach this
                // line, as the owner check stops them.
                if (items.Count > 0 && items[^1].Id > p.Id) throw Fail(F, where + " lists its products out of kind order at \"" + kind + "\"");
                items.Add(p);
            }
            if (i > 0)
            {
                var prev = list[i - 1];
                // Store level may stay the same from one licence to the next, but price must rise
                // strictly. After level 2 at 500, level 2 at 600 passes, while level 3 at 500 is
                // refused.
                if (l.requiredStoreLevel < prev.RequiredStoreLevel || l.price <= prev.Price)
                    throw Fail(F, where + " must not need a lower store level or cost less than licence " + prev.LicenseId);
            }
            list.Add(new LicenseInfo(i, l.brand, l.requiredStoreLevel, l.price, items));
        }
        // Runs after all licences are read, since a product may be claimed by the last one. Adding
        // a product to products.json therefore also means listing it in licenses.json.
        foreach (var p in products)
        {
            if (!owner.ContainsKey(p.Kind.ToString())) throw Fail(F, "product \"" + p.Kind + "\" is in no licence, so it could never be ordered");
        }
        return list;
    }

    /// <summary>
    /// Works like ReadProducts: check each record, then the gaps, then the kinds against the ids.
    /// It leaves exactly 18 pieces, ids 67-84, in ascending order.
    /// </summary>
    private static List<FurnitureInfo> ReadFurniture(FurnitureFile file)
    {
        const string F = "furniture.json";
        if (file.furniture is null) throw Fail(F, "no \"furniture\" list");
        var seen = new HashSet<int>();
        var list = new List<FurnitureInfo>();
        foreach (var f in file.furniture)
        {
            string where = "furniture " + f.id + " (" + (f.kind ?? "no kind") + ")";
            if (f.id < FirstFurniture || f.id > LastFurniture) throw Fail(F, where + " is not a furniture kind (67-84)");
            if (!seen.Add(f.id)) throw Fail(F, where + " is listed twice");
            if (string.IsNullOrWhiteSpace(f.kind) || string.IsNullOrWhiteSpace(f.Name)) throw Fail(F, where + " needs a kind and a Name");
            if (f.price <= 0) throw Fail(F, where + " needs a positive price");
            var type = ReadKind(f.kind, F, where);
            var storageType = ReadEnum<StorageType>(f.storageType, F, where, "storageType");
            if (f.units < 0 || f.slotsPerUnit < 0) throw Fail(F, where + " has a negative unit or slot count");
            // Only Decor may have zero units or slots; other storage types need at least one of
            // both. Negative counts were refused just above for Decor as well.
            if (storageType != StorageType.Decor && (f.units == 0 || f.slotsPerUnit == 0)) throw Fail(F, where + " is a display piece without units or slots");
            // A missing spots list counts as empty, which is what a piece that is not a mannequin
            // needs. ToList parses the names at once, so a bad one fails here.
            var spots = (f.spots ?? new List<string>()).Select(x => ReadEnum<ClotheWearType>(x, F, where, "spots")).ToList();
            Gender? mannequin = null;
            if (f.mannequinGender is not null)
            {
                mannequin = ReadEnum<Gender>(f.mannequinGender, F, where, "mannequinGender");
                // The order counts as well as the content: ["Bottom", "Top"] is refused, so code
                // reading Spots can rely on index 0 being Top and index 1 being Bottom.
                if (f.units != 2 || spots.Count != 2 || spots[0] != ClotheWearType.Top || spots[1] != ClotheWearType.Bottom)
                    throw Fail(F, where + " is a mannequin, so it needs exactly two units with spots [\"Top\", \"Bottom\"]");
            }
            else if (spots.Count != 0)
            {
                throw Fail(F, where + " lists mannequin spots without a mannequinGender");
            }
            // A coordinate left out of the footprint reads as 0, so it is refused like a written
            // zero.
            if (f.footprint is null || f.footprint.x <= 0 || f.footprint.y <= 0 || f.footprint.z <= 0) throw Fail(F, where + " needs a positive footprint {x, y, z}");
            list.Add(new FurnitureInfo(f.id, type, f.Name, f.price, storageType, f.units, f.slotsPerUnit, f.foldClothe, f.interactableToWorker, mannequin, spots, new Size3(f.footprint.x, f.footprint.y, f.footprint.z)));
        }
        for (int id = FirstFurniture; id <= LastFurniture; id++)
        {
            if (!seen.Contains(id)) throw Fail(F, "furniture kind " + id + " is missing");
        }
        CheckKinds(F, "furniture", list.Select(f => (f.Id, f.Kind)));
        list.Sort((a, b) => a.Id.CompareTo(b.Id));
        return list;
    }

    /// <summary>The kind a record names; <see cref="CheckKinds"/> then holds it to the record's id.</summary>
    private static ClotheDataType ReadKind(string kind, string file, string where) => ReadEnum<ClotheDataType>(kind, file, where, "kind");

    /// <summary>Every record's id is the number of the game's kind it names (saves and prices are keyed by it).</summary>
    private static void CheckKinds(string file, string what, IEnumerable<(int Id, ClotheDataType Kind)> records)
    {
        foreach (var (id, kind) in records)
        {
            // Catches a valid kind name put on the wrong record. If id 5 names the kind numbered
            // 6, ReadKind accepts the name and this comparison refuses the pair. The enum lookups
            // and the int casts depend on it.
            if ((int)kind != id) throw Fail(file, what + " " + id + " (" + kind + ") names kind " + kind + ", which is kind " + (int)kind + " of the game, not " + id);
        }
    }

    /// <summary>A field spelt as one of the game's names for it (case as written), else a fault naming the allowed ones.</summary>
    private static T ReadEnum<T>(string? value, string file, string where, string field) where T : struct, Enum
    {
        // Enum.TryParse also accepts digits, so "3" would pass as a name; the int test stops that.
        // It can also combine a comma-separated list into one value, and IsDefined refuses a
        // result that is no member of the enum.
        if (value is not null && !int.TryParse(value, out _) && Enum.TryParse<T>(value, false, out var parsed) && Enum.IsDefined(parsed)) return parsed;
        var names = Enum.GetNames<T>();
        // Up to eight names are listed in full; for a larger enum the message gives only the
        // type's name, to keep the log line readable.
        string allowed = names.Length <= 8 ? "; expected " + string.Join(", ", names) : "; not a " + typeof(T).Name + " of the game";
        throw Fail(file, where + " has " + field + " \"" + value + "\"" + allowed);
    }

    /// <summary>
    /// Null, as from a missing field, takes the same fault path as unreadable text, so callers can
    /// pass DTO fields straight in.
    /// </summary>
    private static Color ParseColor(string? hex, string file, string where)
    {
        if (hex is null || !Color.TryParseHtml(hex, out var c)) throw Fail(file, where + " has colour \"" + hex + "\"; expected #RRGGBB");
        return c;
    }

    private static string Money(float v) => Utilities.MoneyText(v);

    /// <summary>
    /// Returns the exception instead of throwing it. Callers write "throw Fail(...)", which lets
    /// the compiler see that the path ends there and makes the call usable after "??". The log line
    /// is written on the call itself, so call it only when the result will be thrown.
    /// </summary>
    private static CatalogException Fail(string file, string message, Exception? inner = null)
    {
        string line = "Content file " + file + ": " + message;
        Log.Error(line);
        return inner is null ? new CatalogException(line) : new CatalogException(line, inner);
    }

    // The file shapes, named as the files spell them.
    private sealed class ProductFile
    {
        public List<ProductDto>? products { get; set; }
    }

    /// <summary>
    /// Property names must match the JSON fields exactly, case included, so renaming one breaks the
    /// file format. Fields absent from the file keep their defaults, null or 0, which ReadProducts
    /// then refuses.
    /// </summary>
    private sealed class ProductDto
    {
        public int id { get; set; }
        public string? kind { get; set; }
        public string? Name { get; set; }
        public string? CompanyName { get; set; }
        public string? brand { get; set; }
        public string? genderType { get; set; }
        public string? wearType { get; set; }
        public string? shape { get; set; }
        public float unit_Price { get; set; }
        public float market_price { get; set; }
        public float maximum_price { get; set; }
        public int TotalInBox { get; set; }
        public List<string>? colors { get; set; }
    }

    private sealed class FurnitureFile
    {
        public List<FurnitureDto>? furniture { get; set; }
    }

    private sealed class FurnitureDto
    {
        public int id { get; set; }
        public string? kind { get; set; }
        public string? Name { get; set; }
        public float price { get; set; }
        public string? storageType { get; set; }
        public int units { get; set; }
        public int slotsPerUnit { get; set; }
        /// <summary>
        /// No check covers this flag or the next one: left out of the file, they quietly read as
        /// false.
        /// </summary>
        public bool foldClothe { get; set; }
        public bool interactableToWorker { get; set; }
        /// <summary>
        /// Null marks an ordinary piece, and ReadFurniture then requires spots to be empty or
        /// absent.
        /// </summary>
        public string? mannequinGender { get; set; }
        public List<string>? spots { get; set; }
        public SizeDto? footprint { get; set; }
    }

    private sealed class SizeDto
    {
        public float x { get; set; }
        public float y { get; set; }
        public float z { get; set; }
    }

    private sealed class LicenseFile
    {
        public int mopCost { get; set; }
        public List<BrandDto>? brands { get; set; }
        public List<LicenseDto>? licenses { get; set; }
    }

    private sealed class BrandDto
    {
        /// <summary>
        /// The empty default makes a missing key fail the blank check in ReadBrands; CompanyName
        /// and monogram work the same way.
        /// </summary>
        public string key { get; set; } = "";
        public string CompanyName { get; set; } = "";
        public int tier { get; set; }
        public string? logoBackground { get; set; }
        public string? logoForeground { get; set; }
        public string monogram { get; set; } = "";
    }

    private sealed class LicenseDto
    {
        public int licenseID { get; set; }
        public string? brand { get; set; }
        public int requiredStoreLevel { get; set; }
        /// <summary>
        /// Zero is allowed, and a missing price also reads as 0. Since prices must rise from
        /// licence to licence, only licence 0 can be free.
        /// </summary>
        public int price { get; set; }
        public List<string>? products { get; set; }
    }
}
