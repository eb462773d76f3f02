using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>The product templates, one per orderable kind of the catalogue, at "Gameplay/Products/&lt;kind&gt;".</summary>
public static class ProductTemplates
{
    public const string Folder = TemplatePaths.ProductsFolder;

    public static void Register() => Register(Catalog.Default);

    public static void Register(Catalog catalog)
    {
        foreach (var p in catalog.Products)
        {
            var info = p;
            Resources.Register(Folder + p.Kind, () => Build(info, catalog));
        }
    }

    public static GameObject Build(ProductInfo p, Catalog catalog)
    {
        var root = new GameObject(p.Kind.ToString()) { layer = LayerMask.NameToLayer("Product") };
        var data = root.AddComponent<ClotheData>();
        data.ClotheDataType = p.Kind;
        data.unit_Price = p.UnitPrice;
        data.market_price = p.MarketPrice;
        data.maximum_price = p.MaximumPrice;
        data.Name = p.Name;
        data.genderType = p.Gender;
        data.wearType = p.WearClass;
        data.CompanyName = p.CompanyName;
        data.TotalInBox = p.TotalInBox;
        data.icon = Icons.Product(p);
        var brand = catalog.GetBrand(p.Brand);
        if (brand is not null) data.brand = Icons.Brand(brand);
        data.gender = Icons.Gender(p.Gender);

        var (pack, hanger) = ProductModels.BuildProductModels(p, root.transform);
        data.packMesh = pack;
        data.hangerMesh = hanger;
        data.clotheRenderer = pack.GetComponent<MeshRenderer>();
        var mesh = data.clotheRenderer!.mesh!;
        var min = mesh.boundsMin;
        var max = mesh.boundsMax;

        // Tags on the packed product: its picture, brand logo and gender symbol.
        float top = max.Y + 0.003f;
        data.iconImg = Label(root, "IconLabel", new Vector3(-0.06f, top, 0), new Vector2(0.07f, 0.07f));
        data.brandImg = Label(root, "BrandLabel", new Vector3(0.04f, top, 0.03f), new Vector2(0.08f, 0.04f));
        data.genderImg = Label(root, "GenderLabel", new Vector3(0.04f, top, -0.03f), new Vector2(0.035f, 0.035f));

        var pickable = root.AddComponent<PickableItem>();
        pickable.meshContainer = root.transform;
        pickable.highlighter = root.AddComponent<Highlighter>();
        pickable.infoName = p.Name;
        data.pickable = pickable;
        root.AddComponent<Throwable>();

        var col = root.AddComponent<BoxCollider>();
        col.center = (min + max) * 0.5f;
        col.size = Vector3.Max(max - min, new Vector3(0.02f));
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = data.wearType == ClotheWearType.Shoes ? 0.8f : 0.3f;
        // Cloth grips the floor and tumbles little: a thrown garment lands and stays about where it falls.
        rb.friction = LooseFriction;
        rb.bounciness = 0f;
        rb.drag = LooseDrag;
        rb.angularDrag = LooseAngularDrag;
        // A product starts with its physics off: it sits in a box, on a rack or in a stack until it is thrown or
        // restored loose, which switch it on.
        col.enabled = false;
        rb.isKinematic = true;
        rb.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        return root;
    }

    /// <summary>How loose products and boxes move once they are out of the hands.</summary>
    public const float LooseFriction = 1.2f;
    public const float LooseDrag = 0.6f;
    public const float LooseAngularDrag = 2f;

    private static SpriteRenderer Label(GameObject root, string name, Vector3 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = pos;
        go.transform.localEulerAngles = new Vector3(90, 0, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.size = size;
        return sr;
    }
}
